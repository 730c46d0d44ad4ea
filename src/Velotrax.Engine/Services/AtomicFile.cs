namespace Velotrax.Engine.Services;

/// <summary>Whole-file writes that never leave a half-written file under the real name.</summary>
internal static class AtomicFile
{
    /// <summary>Suffix of the temp file written beside the target before it is renamed over it.</summary>
    public static string TempPath(string path) => $"{path}.tmp-{Environment.ProcessId}";

    /// <summary>Writes a temp file in the same folder, flushes it to disk and renames it over <paramref name="path"/>.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data)
    {
        string tmp = TempPath(path);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(data);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    public static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Removes temp files of <paramref name="path"/> left by writers that died more than an hour ago.</summary>
    public static void SweepStaleTemps(string path)
    {
        var dir = Path.GetDirectoryName(path);
        if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return;
        var cutoff = DateTime.UtcNow.AddHours(-1);
        try
        {
            foreach (var f in Directory.EnumerateFiles(dir, Path.GetFileName(path) + ".tmp-*"))
                if (File.GetLastWriteTimeUtc(f) < cutoff) TryDelete(f);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
