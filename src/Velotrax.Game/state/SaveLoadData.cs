using Velotrax.Engine.Core;
using Velotrax.Engine.Services;

namespace Velotrax.Game.State;

/// <summary>
/// The preference store with a check copy: a text stored under a key is also stored enciphered under the key
/// followed by "mh", and a load accepts the text only when the copy deciphers back to it. That turns away
/// hand-edited values, stores copied from another device and texts the cipher cannot carry. It is a tamper
/// check, not secrecy: the plain value sits beside its copy. Main thread only.
/// </summary>
public sealed class SaveLoadData
{
    /// <summary>The 67 symbols the cipher carries; their order is fixed for the life of every installation.</summary>
    public const string alphabet = "0123456789abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ;-.,/";

    /// <summary>Number of symbols in <see cref="alphabet"/>.</summary>
    public const int alphabetLength = 67;

    /// <summary>Appended to a key to name its check copy.</summary>
    public const string checkSuffix = "mh";

    /// <summary>Characters of the device identifier that make the key.</summary>
    public const int deviceKeyLength = 5;

    // index of each ascii character in the alphabet, -1 for the rest
    private static readonly sbyte[] indexOfChar = BuildIndex();

    private static sbyte[] BuildIndex()
    {
        if (alphabet.Length != alphabetLength) throw new InvalidOperationException("cipher alphabet must hold 67 symbols");
        var table = new sbyte[128];
        Array.Fill(table, (sbyte)-1);
        for (int i = 0; i < alphabet.Length; i++)
        {
            if (table[alphabet[i]] >= 0) throw new InvalidOperationException("cipher alphabet repeats a symbol");
            table[alphabet[i]] = (sbyte)i;
        }
        return table;
    }

    /// <summary>The store the values live in.</summary>
    public PreferenceStore Store { get; }

    /// <summary>The cipher key: the built-in default until start-up derives the device's own.</summary>
    public string khoaBiMat { get; set; }

    /// <summary>The key this wrapper started with (the deployment's default).</summary>
    public string defaultKey { get; }

    public SaveLoadData(PreferenceStore store, string? defaultCipherKey = null)
    {
        Store = store ?? throw new ArgumentNullException(nameof(store));
        defaultKey = defaultCipherKey ?? GameSettings.Default.defaultCipherKey;
        khoaBiMat = defaultKey;
    }

    /// <summary>Creates the wrapper over <paramref name="store"/> and registers both as services of <paramref name="world"/>.</summary>
    public static SaveLoadData Install(World world, PreferenceStore store, GameSettings? settings = null)
    {
        var data = new SaveLoadData(store, (settings ?? GameSettings.Default).defaultCipherKey);
        world.SetService(store);
        world.SetService(data);
        return data;
    }

    /// <summary>
    /// The cipher key of a device: the first five characters of its identifier. A shorter or missing identifier
    /// is padded with the leading characters of <paramref name="fallbackKey"/> (the deployment's default key), so
    /// it is still five characters and the same on every launch of that device.
    /// </summary>
    public static string DeviceKey(string? deviceIdentifier, string fallbackKey)
    {
        var id = deviceIdentifier ?? "";
        if (id.Length >= deviceKeyLength) return id[..deviceKeyLength];
        var padded = id + fallbackKey;
        return padded.Length > deviceKeyLength ? padded[..deviceKeyLength] : padded;
    }

    /// <summary>Uses the key derived from <paramref name="deviceIdentifier"/> from now on (see <see cref="DeviceKey"/>).</summary>
    public void UseDeviceKey(string? deviceIdentifier) => khoaBiMat = DeviceKey(deviceIdentifier, defaultKey);

    // ---- guarded text values ----

    /// <summary>Raised on the saving thread with the key and the text of every <see cref="SaveData"/>, once it is in the store.</summary>
    public event Action<string, string>? Saved;

    /// <summary>Stores <paramref name="data"/> under <paramref name="varName"/>, with its check copy when <paramref name="MaHoa"/>, then flushes.</summary>
    public void SaveData(string varName, string data, bool MaHoa)
    {
        data ??= "";
        // the value and its copy are set together, so no write of the file holds one without the other
        if (MaHoa) Store.SetStrings(varName, data, varName + checkSuffix, MaHoaVigenere(data, khoaBiMat));
        else Store.SetString(varName, data);
        Store.Save();
        Saved?.Invoke(varName, data);
    }

    /// <summary>
    /// The text under <paramref name="varName"/>; with <paramref name="MaHoa"/>, only when its check copy is present
    /// and deciphers to it. Empty text for an absent or rejected value.
    /// </summary>
    public string LoadData(string varName, bool MaHoa)
    {
        string plain = Store.GetString(varName, "");
        if (!MaHoa) return plain;
        string copy = Store.GetString(varName + checkSuffix, "");
        if (plain.Length > 0 && copy.Length > 0)
            return GiaiMaVigenere(copy, khoaBiMat) == plain ? plain : "";
        return "";
    }

    /// <summary>Removes <paramref name="varName"/> and its check copy, then flushes.</summary>
    public void DeleteVar(string varName)
    {
        Store.DeleteKeys(varName, varName + checkSuffix);
        Store.Save();
    }

    /// <summary>
    /// Re-enciphers, with the current key, every check copy that was made with the key of one of
    /// <paramref name="formerIdentifiers"/> (an identifier this installation used before) and still matches its value.
    /// Values that match under no key are left as they are. Returns how many values were re-keyed.
    /// </summary>
    public int Rekey(IEnumerable<string>? formerIdentifiers)
    {
        if (formerIdentifiers == null) return 0;
        var formerKeys = new List<string>();
        foreach (var id in formerIdentifiers)
        {
            var k = DeviceKey(id, defaultKey);
            if (k != khoaBiMat && !formerKeys.Contains(k)) formerKeys.Add(k);
        }
        if (formerKeys.Count == 0) return 0;
        int changed = 0;
        foreach (var key in Store.Keys())
        {
            string copyKey = key + checkSuffix;
            if (!Store.HasKey(copyKey)) continue;
            string plain = Store.GetString(key, ""), copy = Store.GetString(copyKey, "");
            if (plain.Length == 0 || copy.Length == 0 || GiaiMaVigenere(copy, khoaBiMat) == plain) continue;
            foreach (var old in formerKeys)
            {
                if (GiaiMaVigenere(copy, old) != plain) continue;
                Store.SetStrings(key, plain, copyKey, MaHoaVigenere(plain, khoaBiMat));
                changed++;
                break;
            }
        }
        if (changed > 0)
        {
            Store.Save();
            Store.Log.Info($"preferences: {changed} saved values moved to this device's key");
        }
        return changed;
    }

    // ---- plain integer values ----

    /// <summary>The plain integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or not an integer.</summary>
    public int GetInt(string key, int defaultValue) => Store.GetInt(key, defaultValue);

    /// <summary>Sets a plain integer; it reaches the disk with the next <see cref="Flush"/> (or guarded save).</summary>
    public void SetInt(string key, int value) => Store.SetInt(key, value);

    /// <summary>Writes pending changes to disk.</summary>
    public void Flush() => Store.Save();

    // ---- the cipher ----

    /// <summary>Index of <paramref name="c"/> in <see cref="alphabet"/>, or -1.</summary>
    public static int IndexInAlphabet(char c) => c < 128 ? indexOfChar[c] : -1;

    /// <summary>
    /// The shift for each position of <paramref name="chuoi"/>: the alphabet index of the key character at that
    /// position, the key repeated or cut to the text's length. Key characters outside the alphabet are skipped,
    /// so later shifts move forward and the last positions keep 0.
    /// </summary>
    public static int[] ViTriPhanTuKhoa(string chuoi, string khoa)
    {
        int m = chuoi.Length, k = khoa.Length;
        var shifts = new int[m];
        // an empty key shifts nothing
        if (k == 0) return shifts;
        int j = 0;
        for (int i = 0; i < m; i++)
        {
            // the stretched key (cut, or repeated with its head appended) has khoa[i mod k] at position i
            int p = IndexInAlphabet(khoa[i % k]);
            if (p >= 0) shifts[j++] = p;
        }
        return shifts;
    }

    /// <summary>Enciphers <paramref name="banro"/> with <paramref name="khoa"/>; characters outside the alphabet are dropped.</summary>
    public static string MaHoaVigenere(string banro, string khoa)
    {
        var shifts = ViTriPhanTuKhoa(banro, khoa);
        var result = new char[banro.Length];
        int n = 0;
        for (int i = 0; i < banro.Length; i++)
        {
            int p = IndexInAlphabet(banro[i]);
            if (p < 0) continue;
            result[n++] = alphabet[(shifts[i] + p) % alphabetLength];
        }
        return new string(result, 0, n);
    }

    /// <summary>Deciphers <paramref name="banma"/> with <paramref name="khoa"/>; characters outside the alphabet are dropped.</summary>
    public static string GiaiMaVigenere(string banma, string khoa)
    {
        var shifts = ViTriPhanTuKhoa(banma, khoa);
        var result = new char[banma.Length];
        int n = 0;
        for (int i = 0; i < banma.Length; i++)
        {
            int p = IndexInAlphabet(banma[i]);
            if (p < 0) continue;
            int d = p - shifts[i];
            if (d < 0) d += alphabetLength;
            result[n++] = alphabet[d];
        }
        return new string(result, 0, n);
    }
}
