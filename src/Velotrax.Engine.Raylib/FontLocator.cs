using System.Diagnostics;
using Velotrax.Engine.Core;

namespace Velotrax.Engine.Raylib;

/// <summary>A font file on disk, and the face inside it for collections (.ttc).</summary>
public readonly record struct FontFile(string path, int index);

/// <summary>
/// Finds system TTF/OTF files for the scripts the game shows. Known Debian paths are tried first (no process
/// start); fontconfig's <c>fc-list</c> is asked only for a script none of them covers.
/// </summary>
public static class FontLocator
{
    public const string DejaVuSans = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public const string DejaVuSansBold = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    private static readonly string[] LatinRegular =
    {
        DejaVuSans,
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
    };

    private static readonly string[] LatinBold =
    {
        DejaVuSansBold,
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
    };

    private static readonly string[] CjkRegular =
    {
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/truetype/droid/DroidSansFallback.ttf",
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
    };

    private static readonly string[] CjkBold =
    {
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc",
        "/usr/share/fonts/noto-cjk/NotoSansCJK-Bold.ttc",
    };

    /// <summary>Script probes: a language for fontconfig and a letter the chosen font must have.</summary>
    internal static readonly (string lang, int probe)[] Scripts =
    {
        ("vi", 0x1EC7),  // ệ
        ("ru", 0x0416),  // Ж
        ("ar", 0x0639),  // ع
        ("ja", 0x30BF),  // タ
        ("ko", 0xC7AC),  // 재
        ("zh", 0x70B9),  // 点
    };

    /// <summary>Font files to try for a chain, best first: the Latin face, then faces that add other scripts.</summary>
    internal static IEnumerable<FontFile> Candidates(bool bold)
    {
        foreach (var p in bold ? LatinBold : LatinRegular)
            if (File.Exists(p)) yield return new FontFile(p, 0);
        if (bold)
            foreach (var p in LatinRegular)
                if (File.Exists(p)) yield return new FontFile(p, 0);
        if (bold)
            foreach (var p in CjkBold)
                if (File.Exists(p)) yield return new FontFile(p, 0);
        foreach (var p in CjkRegular)
            if (File.Exists(p)) yield return new FontFile(p, 0);
    }

    /// <summary>Asks fontconfig for files that cover <paramref name="lang"/>; sans faces first, serif and mono last.</summary>
    internal static List<FontFile> FontConfigList(string lang)
    {
        var found = new List<FontFile>();
        try
        {
            var psi = new ProcessStartInfo("fc-list")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add(":lang=" + lang);
            psi.ArgumentList.Add("file");
            psi.ArgumentList.Add("index");
            using var p = Process.Start(psi);
            if (p == null) return found;
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit(5000);
            foreach (var raw in output.Split('\n'))
            {
                // "/path/font.ttc: :index=2"
                var line = raw.Trim();
                if (line.Length == 0) continue;
                int colon = line.IndexOf(": ", StringComparison.Ordinal);
                string path = colon < 0 ? line.TrimEnd(':') : line[..colon];
                int index = 0;
                int at = line.IndexOf("index=", StringComparison.Ordinal);
                if (at >= 0) int.TryParse(line.AsSpan(at + 6), out index);
                var ext = Path.GetExtension(path).ToLowerInvariant();
                if (ext is not (".ttf" or ".otf" or ".ttc")) continue;
                found.Add(new FontFile(path, index));
            }
        }
        catch (Exception ex)
        {
            RaylibLog.Target.Warn($"fc-list :lang={lang} failed: {ex.Message}");
        }
        found.Sort((a, b) =>
        {
            int c = Rank(a.path).CompareTo(Rank(b.path));
            return c != 0 ? c : a.index.CompareTo(b.index);
        });
        return found;
    }

    private static int Rank(string path)
    {
        var name = Path.GetFileName(path);
        int r = 0;
        if (name.Contains("Serif", StringComparison.OrdinalIgnoreCase)) r += 4;
        if (name.Contains("Mono", StringComparison.OrdinalIgnoreCase)) r += 4;
        if (name.Contains("Bold", StringComparison.OrdinalIgnoreCase)) r += 1;
        if (!name.Contains("Sans", StringComparison.OrdinalIgnoreCase)) r += 2;
        return r;
    }
}
