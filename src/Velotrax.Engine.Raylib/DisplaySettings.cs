using System.Globalization;
using System.Text;

namespace Velotrax.Engine.Raylib;

/// <summary>
/// The window's settings kept in the data folder between runs ("display.txt"): the windowed size and place, full
/// screen, the frame cap and vertical sync. Plain lines ("window 100 80 540 900 0", "fps 60", "vsync on"); a damaged
/// or missing line keeps its default. Written whole to a temporary file and moved over the old one.
/// </summary>
public sealed record DisplaySettings
{
    public const string FileName = "display.txt";

    public WindowPlacement? window { get; init; }
    /// <summary>Frame cap, 0 = uncapped.</summary>
    public int fps { get; init; } = 60;
    public bool vsync { get; init; } = true;

    public static DisplaySettings Load(string dataDir)
    {
        var d = new DisplaySettings();
        string path = Path.Combine(dataDir, FileName);
        if (!File.Exists(path)) return d;
        try
        {
            foreach (var raw in File.ReadLines(path))
            {
                var line = raw.Trim();
                int sp = line.IndexOf(' ');
                if (sp <= 0) continue;
                string key = line[..sp], value = line[(sp + 1)..].Trim();
                switch (key)
                {
                    case "window" when WindowPlacement.Parse(value) is { } p:
                        d = d with { window = p };
                        break;
                    case "fps" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) && f is >= 0 and <= 1000:
                        d = d with { fps = f };
                        break;
                    case "vsync" when value is "on" or "off":
                        d = d with { vsync = value == "on" };
                        break;
                }
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return d;
    }

    public void Save(string dataDir)
    {
        var sb = new StringBuilder();
        if (window is { } w) sb.Append("window ").Append(w).Append('\n');
        sb.Append("fps ").Append(fps.ToString(CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("vsync ").Append(vsync ? "on" : "off").Append('\n');
        string path = Path.Combine(dataDir, FileName), tmp = path + ".tmp";
        File.WriteAllText(tmp, sb.ToString());
        File.Move(tmp, path, overwrite: true);
    }
}
