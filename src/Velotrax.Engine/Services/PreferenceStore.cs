using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Velotrax.Engine.Core;

namespace Velotrax.Engine.Services;

/// <summary>
/// Text and integer values under text keys, kept in one readable JSON file per installation
/// ("prefs.json" in the data folder). Changes live in memory until <see cref="Save"/> flushes them:
/// a temp file is written and synced, the previous file is kept as "prefs.json.bak", and the temp file
/// is renamed over the old one. A file that cannot be read is set aside (never deleted) and the store
/// starts from the backup, or empty. Main thread only.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    private readonly SortedDictionary<string, Entry> _values = new(StringComparer.Ordinal);
    // bytes of the file now under the main name, when it is one we know to be good
    private byte[]? _mainBytes;
    private bool _dirty;

    private readonly record struct Entry(string? text, int number)
    {
        public bool IsInt => text == null;
    }

    /// <summary>Folder holding the file.</summary>
    public string Folder { get; }
    public string FilePath { get; }
    public string BackupPath => FilePath + ".bak";
    /// <summary>True when there are changes not yet flushed.</summary>
    public bool HasUnsavedChanges => _dirty;
    public int Count => _values.Count;

    /// <summary>Where the store reports damaged and unwritable files.</summary>
    public Log Log { get; }

    /// <param name="folder">the folder holding the file</param>
    /// <param name="log">the game's log (its world's); the process log when not given</param>
    public PreferenceStore(string folder, Log? log = null)
    {
        Log = log ?? Log.Process;
        Folder = Path.GetFullPath(folder);
        Directory.CreateDirectory(Folder);
        FilePath = Path.Combine(Folder, FileName);
        Load();
    }

    // ---- values ----
    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(Clean(key), out var e) && !e.IsInt ? e.text! : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(Clean(key), out var e) && e.IsInt ? e.number : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(Clean(key));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(Clean(key), new Entry(Clean(value), 0));
    }

    public void SetInt(string key, int value) => Put(Clean(key), new Entry(null, value));

    public void DeleteKey(string key)
    {
        if (_values.Remove(Clean(key))) _dirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _dirty = true;
    }

    private void Put(string key, Entry e)
    {
        if (_values.TryGetValue(key, out var old) && old == e) return;
        _values[key] = e;
        _dirty = true;
    }

    // the file is UTF-8: a lone surrogate cannot be stored, so it becomes U+FFFD now rather than after a restart
    private static string Clean(string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        foreach (var ch in s)
            if (char.IsSurrogate(ch)) return Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(s));
        return s;
    }

    // ---- flushing ----

    /// <summary>Writes every value to disk if anything changed since the last flush; false when the write failed (the changes stay pending).</summary>
    public bool Save()
    {
        if (!_dirty) return true;
        var data = Serialize();
        try
        {
            // the file being replaced becomes the backup first, so a crash at any point leaves a good file
            if (_mainBytes != null) AtomicFile.WriteAllBytes(BackupPath, _mainBytes);
            AtomicFile.WriteAllBytes(FilePath, data);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"preferences: could not write {FilePath}: {ex.Message}");
            return false;
        }
        _mainBytes = data;
        _dirty = false;
        return true;
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var (k, e) in _values)
            {
                if (e.IsInt) w.WriteNumber(k, e.number);
                else w.WriteString(k, e.text);
            }
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    // ---- loading ----
    private void Load()
    {
        AtomicFile.SweepStaleTemps(FilePath);
        AtomicFile.SweepStaleTemps(BackupPath);

        if (File.Exists(FilePath))
        {
            byte[]? bytes = TryRead(FilePath, out var readError);
            string? parseError = null;
            if (bytes != null && TryParse(bytes, out var values, out parseError))
            {
                Adopt(values);
                _mainBytes = bytes;
                return;
            }
            string why = readError ?? parseError ?? "unreadable";
            string? aside = SetAside();
            string where = aside != null ? $"set aside as {Path.GetFileName(aside)}" : "could not be moved aside";
            if (TryLoadBackup(out var restored))
            {
                Adopt(restored);
                Log.Warn($"preferences: {FilePath} is damaged ({why}); {where}, restored from {Path.GetFileName(BackupPath)}");
            }
            else
                Log.Warn($"preferences: {FilePath} is damaged ({why}); {where}, no usable backup, starting empty");
            return;
        }

        // no main file but a backup: the last flush died between its two renames, or the file was removed
        if (File.Exists(BackupPath) && TryLoadBackup(out var fromBackup))
        {
            Adopt(fromBackup);
            Log.Warn($"preferences: {FilePath} is missing; restored from {Path.GetFileName(BackupPath)}");
        }
    }

    private void Adopt(Dictionary<string, Entry> values)
    {
        foreach (var (k, v) in values) _values[k] = v;
    }

    private bool TryLoadBackup(out Dictionary<string, Entry> values)
    {
        values = null!;
        if (!File.Exists(BackupPath)) return false;
        var bytes = TryRead(BackupPath, out _);
        return bytes != null && TryParse(bytes, out values, out _);
    }

    private string? SetAside()
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        string target = $"{FilePath}.corrupt-{stamp}";
        for (int n = 1; File.Exists(target); n++) target = $"{FilePath}.corrupt-{stamp}-{n}";
        try { File.Move(FilePath, target); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // cannot move it: it stays where it is and the next flush replaces it (the backup is untouched)
            return null;
        }
        return target;
    }

    private static byte[]? TryRead(string path, out string? error)
    {
        error = null;
        try { return File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = ex.Message;
            return null;
        }
    }

    private static bool TryParse(byte[] bytes, out Dictionary<string, Entry> values, out string? error)
    {
        values = new Dictionary<string, Entry>(StringComparer.Ordinal);
        error = null;
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "not a JSON object";
                return false;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String:
                        values[p.Name] = new Entry(p.Value.GetString()!, 0);
                        break;
                    case JsonValueKind.Number when p.Value.TryGetInt32(out int n):
                        values[p.Name] = new Entry(null, n);
                        break;
                    default:
                        error = $"value of '{p.Name}' is neither text nor a 32-bit integer";
                        return false;
                }
            }
            return true;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException)
        {
            error = ex.Message;
            return false;
        }
    }
}
