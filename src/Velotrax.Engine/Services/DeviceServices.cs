using System.Diagnostics;
using System.Globalization;
using System.Text;
using Velotrax.Engine.Core;

namespace Velotrax.Engine.Services;

/// <summary>
/// What the game asks of the device: a stable identifier per machine, the system language,
/// opening a web page in the browser, and quitting (a request the host reads).
/// </summary>
public sealed class DeviceServices
{
    public const string IdentifierFileName = "device-id";

    private readonly Func<ProcessStartInfo, bool> _startProcess;
    private readonly CultureInfo _uiCulture;
    private readonly Func<string, string?> _environment;
    private string? _identifier;
    private readonly object _identifierGate = new();

    public string DataFolder { get; }
    /// <summary>Where refusals and failures are reported.</summary>
    public Log Log { get; }

    /// <param name="dataFolder">the installation's data folder (the identifier file lives there)</param>
    /// <param name="startProcess">starts the browser process; the default really starts it (tests pass their own)</param>
    /// <param name="uiCulture">the system's interface culture; default <see cref="CultureInfo.CurrentUICulture"/></param>
    /// <param name="environment">environment lookup for LC_ALL, LC_MESSAGES and LANG; default the process environment</param>
    /// <param name="machineIdFiles">where the machine's identifier is read; default <see cref="MachineIdFiles"/></param>
    /// <param name="writeCache">false when this process may not write the data folder: the cache file is only read</param>
    /// <param name="log">the game's log (its world's); the process log when not given</param>
    public DeviceServices(string dataFolder, Func<ProcessStartInfo, bool>? startProcess = null,
        CultureInfo? uiCulture = null, Func<string, string?>? environment = null, string[]? machineIdFiles = null,
        bool writeCache = true, Log? log = null)
    {
        Log = log ?? Log.Process;
        _machineIdFiles = machineIdFiles ?? MachineIdFiles;
        _writeCache = writeCache;
        DataFolder = Path.GetFullPath(dataFolder);
        _startProcess = startProcess ?? StartDetached;
        _uiCulture = uiCulture ?? CultureInfo.CurrentUICulture;
        _environment = environment ?? Environment.GetEnvironmentVariable;
        var (code, name) = DetectLanguage();
        LanguageCode = code;
        LanguageName = name;
    }

    // ---- identifier ----

    /// <summary>Where the machine's own identifier is looked for, in order (systemd's, then D-Bus's copy).</summary>
    public static readonly string[] MachineIdFiles = ["/etc/machine-id", "/var/lib/dbus/machine-id"];

    // mixed into the machine's identifier so the game's identifier does not give the machine's away
    private const string IdentifierSalt = "velotrax-device/1:";

    /// <summary>
    /// The device's identifier: a salted hash of the machine's own identifier, so every installation on one machine
    /// has the same one. The "device-id" file in the data folder is a cache of it; only on a machine without an
    /// identifier of its own is the file the source (a random identifier made on first use).
    /// </summary>
    public string DeviceUniqueIdentifier
    {
        get
        {
            var id = Volatile.Read(ref _identifier);
            if (id != null) return id;
            lock (_identifierGate) return _identifier ??= ResolveIdentifier();
        }
    }

    /// <summary>
    /// Works the identifier out on the thread pool now (reading the machine's identifier and the cache, hashing,
    /// writing the cache), so that its first reader in a frame, the start-up load, finds it ready. A failure is left
    /// for that reader to meet, as without this.
    /// </summary>
    public Task PrepareIdentifier() => Task.Run(() =>
    {
        try { _ = DeviceUniqueIdentifier; }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    });

    /// <summary>Identifiers this installation used before the current one (from the cache), newest first; saves made with them can be re-keyed.</summary>
    public IReadOnlyList<string> FormerIdentifiers
    {
        get
        {
            _ = DeviceUniqueIdentifier;
            return _former;
        }
    }

    private List<string> _former = new();
    private readonly string[] _machineIdFiles;
    private readonly bool _writeCache;

    // a different salt: a secret cannot be worked out from the identifier the game sends to its services
    private const string SecretSalt = "velotrax-secret/1:";

    /// <summary>
    /// A secret for <paramref name="purpose"/> that every installation on this machine shares and that nobody can
    /// work out from <see cref="DeviceUniqueIdentifier"/> (a differently salted hash of the machine's identifier);
    /// null on a machine without an identifier of its own. 64 lower-case hex digits.
    /// </summary>
    public string? MachineSecret(string purpose)
    {
        var machine = ReadMachineId();
        if (machine == null) return null;
        var hash = System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(SecretSalt + purpose + ":" + machine.Trim()));
        return Convert.ToHexStringLower(hash);
    }

    /// <summary>The game's identifier for a machine identifier: 32 lower-case hex digits.</summary>
    public static string IdentifierFromMachineId(string machineId)
    {
        var hash = System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(IdentifierSalt + machineId.Trim()));
        return Convert.ToHexStringLower(hash)[..32];
    }

    private string? ReadMachineId()
    {
        foreach (var path in _machineIdFiles)
        {
            try
            {
                if (!File.Exists(path)) continue;
                var text = File.ReadAllText(path, Encoding.ASCII).Trim();
                // an empty file or "uninitialized" (a first boot) is no identifier
                if (IsValidIdentifier(text)) return text;
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return null;
    }

    private string ResolveIdentifier()
    {
        string path = Path.Combine(DataFolder, IdentifierFileName);
        var cached = ReadCache(path, out bool damaged, out string? cachedMachine);
        var machine = ReadMachineId();
        if (machine != null)
        {
            string id = IdentifierFromMachineId(machine);
            // an identifier this installation made itself before the machine's was used is kept as a former one, so
            // saves made with it still load; another machine's identifier (a copied folder) is not
            _former = cached.FindAll(c => c != id);
            if (cachedMachine != id || damaged)
            {
                if (damaged) Log.Warn($"device: {path} was damaged; rewritten from the machine's identifier");
                TryWriteCache(path, id, _former);
            }
            return id;
        }

        if (cached.Count > 0)
        {
            _former = cached.GetRange(1, cached.Count - 1);
            return cached[0];
        }
        return CreateRandomIdentifier(path, damaged);
    }

    // one identifier a line: "machine <id>" for one made from a machine's identifier, a bare one for one made at
    // random by this installation (the one in use first, when there is no machine identifier); other lines are dropped
    private const string MachinePrefix = "machine ";

    private static List<string> ReadCache(string path, out bool damaged, out string? machine)
    {
        var ids = new List<string>();
        damaged = false;
        machine = null;
        try
        {
            if (!File.Exists(path)) return ids;
            foreach (var line in File.ReadAllLines(path, Encoding.ASCII))
            {
                var t = line.Trim();
                if (t.Length == 0) continue;
                if (t.StartsWith(MachinePrefix, StringComparison.Ordinal) && IsValidIdentifier(t[MachinePrefix.Length..]))
                    machine ??= t[MachinePrefix.Length..];
                else if (IsValidIdentifier(t)) { if (!ids.Contains(t)) ids.Add(t); }
                else damaged = true;
            }
            if (ids.Count == 0 && machine == null) damaged = true;
        }
        catch (IOException) { damaged = true; }
        catch (UnauthorizedAccessException) { damaged = true; }
        return ids;
    }

    private void TryWriteCache(string path, string id, List<string> former)
    {
        if (!_writeCache) return;
        var sb = new StringBuilder(MachinePrefix).Append(id).Append('\n');
        foreach (var f in former) sb.Append(f).Append('\n');
        try
        {
            Directory.CreateDirectory(DataFolder);
            AtomicFile.WriteAllBytes(path, Encoding.ASCII.GetBytes(sb.ToString()));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"device: could not write {path}: {ex.Message}");
        }
    }

    private string CreateRandomIdentifier(string path, bool hadDamagedFile)
    {
        string id = Guid.NewGuid().ToString("N");
        if (!_writeCache) return id;
        Directory.CreateDirectory(DataFolder);
        var data = Encoding.ASCII.GetBytes(id + "\n");
        if (hadDamagedFile)
        {
            // an unreadable file is replaced; keep what it held next to it for whoever wants to look
            try { File.Copy(path, path + ".bad", overwrite: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            AtomicFile.WriteAllBytes(path, data);
            Log.Warn($"device: {path} held no valid identifier; made a new one");
            return id;
        }

        // a second copy of the game may be starting at the same moment: the first file to land wins
        string tmp = AtomicFile.TempPath(path);
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(data);
            fs.Flush(flushToDisk: true);
        }
        try
        {
            File.Move(tmp, path, overwrite: false);
            return id;
        }
        catch (IOException)
        {
            AtomicFile.TryDelete(tmp);
            var again = ReadCache(path, out _, out _);
            return again.Count > 0 ? again[0] : throw new IOException($"cannot read {path}");
        }
    }

    private static bool IsValidIdentifier(string s)
    {
        if (s.Length != 32) return false;
        foreach (var c in s)
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        return true;
    }

    // ---- language ----

    /// <summary>Two-letter ISO 639-1 code of the system language, lower case ("en", "vi"); "en" when nothing is set.</summary>
    public string LanguageCode { get; }

    /// <summary>English name of the system language without region ("English", "Vietnamese").</summary>
    public string LanguageName { get; }

    private (string code, string name) DetectLanguage()
    {
        var culture = _uiCulture;
        if (IsInvariant(culture)) culture = FromEnvironment() ?? culture;
        if (IsInvariant(culture)) culture = CultureInfo.GetCultureInfo("en");
        var neutral = culture;
        // up to the language itself: zh-Hans-CN → zh-Hans → zh ("Chinese")
        while (!IsInvariant(neutral.Parent)) neutral = neutral.Parent;
        return (culture.TwoLetterISOLanguageName, neutral.EnglishName);
    }

    private static bool IsInvariant(CultureInfo c) => c.Name.Length == 0 || c.TwoLetterISOLanguageName == "iv";

    // the runtime reads these too, but an invariant culture (LANG=C, missing ICU data) ends up here
    private CultureInfo? FromEnvironment()
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = _environment(name);
            if (string.IsNullOrWhiteSpace(v)) continue;
            // "vi_VN.UTF-8@latin" → "vi-VN"
            int cut = v.IndexOfAny(['.', '@']);
            var tag = (cut >= 0 ? v[..cut] : v).Replace('_', '-');
            if (tag is "C" or "POSIX") continue;
            try
            {
                var c = CultureInfo.GetCultureInfo(tag);
                if (!IsInvariant(c)) return c;
            }
            catch (CultureNotFoundException) { }
        }
        return null;
    }

    // ---- web pages ----

    /// <summary>
    /// Opens an absolute http or https address in the system browser; anything else is refused (false).
    /// The address goes to the opener as one argument, never through a shell.
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) ||
            string.IsNullOrEmpty(uri.Host))
        {
            Log.Warn($"device: refused to open '{url}': only http and https addresses are opened");
            return false;
        }
        var psi = BrowserStartInfo(uri.AbsoluteUri);
        try
        {
            return _startProcess(psi);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warn($"device: could not open the browser: {ex.Message}");
            return false;
        }
    }

    /// <summary>The process that opens <paramref name="absoluteUrl"/>: xdg-open on Linux, open on macOS, the shell on Windows.</summary>
    public static ProcessStartInfo BrowserStartInfo(string absoluteUrl)
    {
        ProcessStartInfo psi;
        if (OperatingSystem.IsWindows())
            // the address was checked to be http(s); the shell only maps it to the browser
            return new ProcessStartInfo(absoluteUrl) { UseShellExecute = true };
        psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(absoluteUrl);
        psi.RedirectStandardInput = false;
        return psi;
    }

    private static bool StartDetached(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi);
        return p != null;
    }

    // ---- quitting ----

    /// <summary>The game asked to quit; the host ends the frame loop when it sees this.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Raised once, when quitting is first asked for.</summary>
    public event Action? Quitting;

    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Quitting?.Invoke();
    }
}
