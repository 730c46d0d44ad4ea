using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Velotrax.Engine.Core;

namespace Velotrax.Engine.Services;

/// <summary>How a <see cref="PreferenceStore"/> reaches the disk.</summary>
public sealed record PreferenceStoreOptions
{
    /// <summary>
    /// Writes happen on a writer thread of the store's own: <see cref="PreferenceStore.Save"/> only asks for one, so the
    /// caller never waits on the disk. Off: <see cref="PreferenceStore.Save"/> writes before it returns.
    /// </summary>
    public bool Background { get; init; }

    /// <summary>Nothing is ever written (another process owns the folder, or it cannot be written); values live in memory.</summary>
    public bool ReadOnly { get; init; }

    /// <summary>How long the writer waits after the first request of a burst for the rest of it.</summary>
    public TimeSpan Gather { get; init; } = TimeSpan.FromMilliseconds(20);

    /// <summary>How long the writer waits before it tries a failed write again.</summary>
    public TimeSpan RetryAfter { get; init; } = TimeSpan.FromSeconds(1);
    /// <summary>The game's log (its world's) for damaged and unwritable files; the process log when not given.</summary>
    public Log? Log { get; init; }
}

/// <summary>
/// Text and integer values under text keys, kept in one readable JSON file per installation ("prefs.json" in the
/// data folder). Changes live in memory until <see cref="Save"/> asks for them to be written: a temp file is written
/// and synced, the previous file is kept as "prefs.json.bak", and the temp file is renamed over the old one. Every
/// write holds every value as it stood at one moment, so writes land in the order they were made and values changed
/// together (<see cref="SetStrings"/>) are always written together. With a background writer the writes of a burst
/// are gathered into one, and the file is at most one gathering pause and one write behind the memory.
/// A file that cannot be read is set aside (never deleted) and the store starts from the backup, or empty; an entry
/// of a kind the store does not hold reads as absent and is kept in the file as it was, the rest loads.
/// Setters and getters belong to one thread (the game's main thread); the writer only takes snapshots.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "prefs.json";

    private readonly object _gate = new();
    private readonly SortedDictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly PreferenceStoreOptions _options;
    // bytes of the file now under the main name, when it is one we know to be good (writer side only)
    private byte[]? _mainBytes;
    // every change bumps _version; _written is the newest version on disk; _requested the newest one asked for
    private long _version, _written, _requested;
    private bool _urgent, _closing, _failing;
    private Thread? _writer;

    // text, an integer (text null) or, for an entry read from the file that is neither, its JSON as it stood
    private readonly record struct Entry(string? text, int number, string? raw = null)
    {
        public bool IsInt => text == null && raw == null;
        public bool IsText => text != null;
    }

    /// <summary>Folder holding the file.</summary>
    public string Folder { get; }
    public string FilePath { get; }
    public string BackupPath => FilePath + ".bak";
    /// <summary>Nothing is written by this store (see <see cref="PreferenceStoreOptions.ReadOnly"/>).</summary>
    public bool IsReadOnly => _options.ReadOnly;
    /// <summary>True when there are changes not yet on disk.</summary>
    public bool HasUnsavedChanges { get { lock (_gate) return _written != _version; } }
    public int Count { get { lock (_gate) return _values.Count; } }
    /// <summary>Files written by this store so far (a burst of saves gathered into one counts once).</summary>
    public long WritesDone { get { lock (_gate) return _writes; } }
    private long _writes;

    /// <summary>Where the store reports damaged and unwritable files: <see cref="PreferenceStoreOptions.Log"/>, else the process log.</summary>
    public Log Log { get; }

    public PreferenceStore(string folder) : this(folder, new PreferenceStoreOptions()) { }

    public PreferenceStore(string folder, PreferenceStoreOptions options)
    {
        _options = options ?? throw new ArgumentNullException(nameof(options));
        Log = options.Log ?? Log.Process;
        Folder = Path.GetFullPath(folder);
        if (!options.ReadOnly) Directory.CreateDirectory(Folder);
        FilePath = Path.Combine(Folder, FileName);
        Load();
        if (options.Background && !options.ReadOnly)
        {
            _writer = new Thread(WriterLoop) { IsBackground = true, Name = "preferences writer", Priority = ThreadPriority.BelowNormal };
            _writer.Start();
        }
    }

    // ---- values ----
    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate) return _values.TryGetValue(Clean(key), out var e) && e.IsText ? e.text! : defaultValue;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return _values.TryGetValue(Clean(key), out var e) && e.IsInt ? e.number : defaultValue;
    }

    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(Clean(key));
    }

    /// <summary>Every key, in ordinal order.</summary>
    public List<string> Keys()
    {
        lock (_gate) return new List<string>(_values.Keys);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var k = Clean(key);
        var e = new Entry(Clean(value), 0);
        lock (_gate) Put(k, e);
    }

    /// <summary>Sets two texts at once: no write ever holds one of them without the other.</summary>
    public void SetStrings(string key1, string value1, string key2, string value2)
    {
        ArgumentNullException.ThrowIfNull(value1);
        ArgumentNullException.ThrowIfNull(value2);
        string k1 = Clean(key1), k2 = Clean(key2);
        var e1 = new Entry(Clean(value1), 0);
        var e2 = new Entry(Clean(value2), 0);
        lock (_gate)
        {
            Put(k1, e1);
            Put(k2, e2);
        }
    }

    public void SetInt(string key, int value)
    {
        var k = Clean(key);
        lock (_gate) Put(k, new Entry(null, value));
    }

    public void DeleteKey(string key)
    {
        var k = Clean(key);
        lock (_gate)
            if (_values.Remove(k)) _version++;
    }

    /// <summary>Removes two keys at once (see <see cref="SetStrings"/>).</summary>
    public void DeleteKeys(string key1, string key2)
    {
        string k1 = Clean(key1), k2 = Clean(key2);
        lock (_gate)
        {
            bool removed = _values.Remove(k1);
            removed |= _values.Remove(k2);
            if (removed) _version++;
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count == 0) return;
            _values.Clear();
            _version++;
        }
    }

    private void Put(string key, Entry e)
    {
        if (_values.TryGetValue(key, out var old) && old == e) return;
        _values[key] = e;
        _version++;
    }

    // the file is UTF-8: a lone surrogate cannot be stored, so it becomes U+FFFD now rather than after a restart
    private static string Clean(string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        foreach (var ch in s)
            if (char.IsSurrogate(ch)) return Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(s));
        return s;
    }

    // ---- writing ----

    /// <summary>
    /// Asks for every value to be written if anything changed since the last write. Without a background writer the
    /// write happens now and false means it failed (the changes stay pending); with one this never waits and is false
    /// only when the last attempt failed. A read-only store returns false when it holds changes it cannot keep.
    /// </summary>
    public bool Save()
    {
        if (_options.ReadOnly) return !HasUnsavedChanges;
        if (_writer == null) return WriteSnapshot();
        lock (_gate)
        {
            if (_written == _version) return true;
            if (_requested < _version)
            {
                _requested = _version;
                Monitor.PulseAll(_gate);
            }
            return !_failing;
        }
    }

    /// <summary>Asks the writer to write what is pending without its gathering pause (the window lost focus); never waits.</summary>
    public void WriteSoon()
    {
        if (_writer == null) return;
        lock (_gate)
        {
            if (_written == _version) return;
            _requested = _version;
            _urgent = true;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Writes everything changed so far and waits for it to be on disk; false on failure or time-out.</summary>
    public bool Flush(TimeSpan? timeout = null)
    {
        if (_options.ReadOnly) return !HasUnsavedChanges;
        if (_writer == null) return WriteSnapshot();
        var deadline = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(5));
        lock (_gate)
        {
            long target = _version;
            if (_written >= target) return true;
            _requested = Math.Max(_requested, target);
            _urgent = true;
            Monitor.PulseAll(_gate);
            // a failing writer retries on its own schedule; one attempt made after this call is enough to report
            int attempts = _attempts;
            while (_written < target)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !_writer.IsAlive) return false;
                if (_failing && _attempts > attempts) return false;
                Monitor.Wait(_gate, left);
            }
            return true;
        }
    }

    private int _attempts;

    /// <summary>Writes what is pending, waits for it, and stops the writer. The store stays readable; later saves write synchronously.</summary>
    public bool Close(TimeSpan? timeout = null)
    {
        bool ok = Flush(timeout);
        var writer = _writer;
        if (writer == null) return ok;
        lock (_gate)
        {
            _closing = true;
            Monitor.PulseAll(_gate);
        }
        writer.Join(timeout ?? TimeSpan.FromSeconds(5));
        _writer = null;
        return ok;
    }

    public void Dispose() => Close();

    private void WriterLoop()
    {
        while (true)
        {
            lock (_gate)
            {
                while (_requested <= _written && !_closing) Monitor.Wait(_gate);
                if (_closing && _requested <= _written) return;
                // the rest of a burst (the saves of one game over, both halves of a setting) joins this write
                var until = DateTime.UtcNow + _options.Gather;
                while (!_urgent && !_closing)
                {
                    var left = until - DateTime.UtcNow;
                    if (left <= TimeSpan.Zero) break;
                    Monitor.Wait(_gate, left);
                }
                _urgent = false;
            }
            if (WriteSnapshot()) continue;
            lock (_gate)
            {
                // the disk refused: try again later, or at once when asked to flush or close
                if (!_urgent && !_closing) Monitor.Wait(_gate, _options.RetryAfter);
                if (_closing) return;
            }
        }
    }

    // one write of every value as it stands now; safe on the writer thread and, without one, on the caller's
    private bool WriteSnapshot()
    {
        KeyValuePair<string, Entry>[] snapshot;
        long version;
        lock (_gate)
        {
            version = _version;
            if (_written == version) return true;
            snapshot = new KeyValuePair<string, Entry>[_values.Count];
            int i = 0;
            foreach (var kv in _values) snapshot[i++] = kv;
        }
        var data = Serialize(snapshot);
        string? error = null;
        try
        {
            // the file being replaced becomes the backup first, so a crash at any point leaves a good file
            if (_mainBytes != null) AtomicFile.WriteAllBytes(BackupPath, _mainBytes);
            AtomicFile.WriteAllBytes(FilePath, data);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = ex.Message;
        }
        bool logFailure;
        lock (_gate)
        {
            _attempts++;
            logFailure = error != null && !_failing;
            if (error == null)
            {
                _mainBytes = data;
                _writes++;
                if (version > _written) _written = version;
                if (_failing) Log.Info($"preferences: {FilePath} written again");
                _failing = false;
            }
            else _failing = true;
            Monitor.PulseAll(_gate);
        }
        // one line per run of failures, not one per retry
        if (logFailure) Log.Error($"preferences: could not write {FilePath}: {error}");
        return error == null;
    }

    private static byte[] Serialize(KeyValuePair<string, Entry>[] values)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var (k, e) in values)
            {
                if (e.raw != null)
                {
                    w.WritePropertyName(k);
                    w.WriteRawValue(e.raw, skipInputValidation: false);
                }
                else if (e.IsInt) w.WriteNumber(k, e.number);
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
        if (!_options.ReadOnly)
        {
            AtomicFile.SweepStaleTemps(FilePath);
            AtomicFile.SweepStaleTemps(BackupPath);
        }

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
            // a store that may not write leaves the file where it is for the process that may
            string? aside = _options.ReadOnly ? null : SetAside();
            string where = aside != null ? $"set aside as {Path.GetFileName(aside)}" : "left in place";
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
        lock (_gate)
            foreach (var (k, v) in values) _values[k] = v;
    }

    private bool TryLoadBackup(out Dictionary<string, Entry> values)
    {
        values = null!;
        if (!File.Exists(BackupPath)) return false;
        var bytes = TryRead(BackupPath, out _);
        return bytes != null && TryParse(bytes, out values, out _, quiet: true);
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

    private bool TryParse(byte[] bytes, out Dictionary<string, Entry> values, out string? error, bool quiet = false)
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
                        // this entry alone reads as absent (its default applies); it stays in the file until it is set
                        values[p.Name] = new Entry(null, 0, p.Value.GetRawText());
                        if (!quiet)
                            Log.Warn($"preferences: in {FilePath}, '{p.Name}' is neither text nor a 32-bit integer; it reads as absent");
                        break;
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
