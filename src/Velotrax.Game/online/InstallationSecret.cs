using System.Security.Cryptography;
using System.Text;
using Velotrax.Engine.Core;

namespace Velotrax.Game.Online;

/// <summary>
/// A random secret made once per installation and kept in its own file in the data folder (readable by the user
/// only, never in the preference file, never logged). The score service ties the device identifier to it, so a
/// guessed identifier cannot overwrite someone else's name and score.
/// </summary>
public static class InstallationSecret
{
    public const string FileName = "score-secret";
    private const int Bytes = 32;

    /// <summary>The secret of the installation in <paramref name="dataFolder"/>, made on first use.</summary>
    /// <param name="dataFolder">the installation's data folder</param>
    /// <param name="log">the game's log for a secret that cannot be kept; the process log when not given</param>
    public static string LoadOrCreate(string dataFolder, Log? log = null)
    {
        Directory.CreateDirectory(dataFolder);
        string path = Path.Combine(dataFolder, FileName);
        var existing = TryRead(path);
        if (existing != null) return existing;

        string secret = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(Bytes));
        var data = Encoding.ASCII.GetBytes(secret + "\n");
        string tmp = $"{path}.tmp-{Environment.ProcessId}";
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var fs = new FileStream(tmp, options))
            {
                fs.Write(data);
                fs.Flush(flushToDisk: true);
            }
            // a second copy of the game starting at the same moment: the first file to land wins
            File.Move(tmp, path, overwrite: File.Exists(path) && TryRead(path) == null);
            return secret;
        }
        catch (IOException)
        {
            TryDelete(tmp);
            var landed = TryRead(path);
            if (landed != null) return landed;
            (log ?? Log.Process).Warn($"score: cannot keep the installation secret in {dataFolder}; posts use a secret for this session only");
            return secret;
        }
        catch (UnauthorizedAccessException)
        {
            TryDelete(tmp);
            (log ?? Log.Process).Warn($"score: cannot keep the installation secret in {dataFolder}; posts use a secret for this session only");
            return secret;
        }
    }

    private static string? TryRead(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var text = File.ReadAllText(path, Encoding.ASCII).Trim();
            return IsValid(text) ? text : null;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    public static bool IsValid(string s)
    {
        if (s.Length != Bytes * 2) return false;
        foreach (var c in s)
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        return true;
    }
}
