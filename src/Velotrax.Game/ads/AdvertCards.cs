using System.Globalization;
using Velotrax.Engine.Core;

namespace Velotrax.Game.Ads;

/// <summary>The kinds of advert the house layer can show.</summary>
public enum AdvertKind
{
    banner = 0,
    interstitial = 1,
    nativeExpress = 2,
    rewarded = 3,
}

/// <summary>One house advert card: what it promotes and how it reads.</summary>
public sealed record AdvertCard(AdvertKind kind, string id, string promotes, Color color, string title, string text, string button);

/// <summary>The advert cards, read from the content data file "ads/cards.txt".</summary>
public sealed class AdvertCards
{
    public const string FileName = "cards.txt";

    private readonly List<AdvertCard> _cards;

    public AdvertCards(IEnumerable<AdvertCard> cards) => _cards = new List<AdvertCard>(cards);

    public IReadOnlyList<AdvertCard> All => _cards;

    /// <summary>The cards of one kind, in file order.</summary>
    public List<AdvertCard> OfKind(AdvertKind kind)
    {
        var list = new List<AdvertCard>();
        foreach (var c in _cards) if (c.kind == kind) list.Add(c);
        return list;
    }

    /// <summary>The folder the game's advert cards ship in, next to the binaries.</summary>
    public static string DefaultDir => Path.Combine(AppContext.BaseDirectory, "content", "ads");

    /// <summary>Reads the cards of <paramref name="dir"/>; a missing or broken file gives no cards (every load then fails) and one log line.</summary>
    /// <param name="dir">the cards' folder; <see cref="DefaultDir"/> when not given</param>
    /// <param name="log">the game's log for a broken file; the process log when not given</param>
    public static AdvertCards Load(string? dir = null, Log? log = null)
    {
        string path = Path.Combine(dir ?? DefaultDir, FileName);
        try
        {
            return Parse(File.ReadAllLines(path), path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
            (log ?? Log.Process).Warn($"advert cards: {ex.Message}; no house adverts");
            return new AdvertCards([]);
        }
    }

    /// <summary>Parses the card lines; a malformed line throws naming its file and line.</summary>
    public static AdvertCards Parse(IReadOnlyList<string> lines, string source = "cards")
    {
        var cards = new List<AdvertCard>();
        for (int i = 0; i < lines.Count; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            string[] f = line.Split('|');
            if (f.Length != 7) throw new FormatException($"{source}:{i + 1}: expected 7 fields separated by '|', found {f.Length}");
            for (int k = 0; k < f.Length; k++) f[k] = f[k].Trim();
            var kind = f[0] switch
            {
                "interstitial" => AdvertKind.interstitial,
                "rewarded" => AdvertKind.rewarded,
                "banner" => AdvertKind.banner,
                "native" => AdvertKind.nativeExpress,
                _ => throw new FormatException($"{source}:{i + 1}: unknown advert kind '{f[0]}'"),
            };
            if (f[1].Length == 0) throw new FormatException($"{source}:{i + 1}: the card needs an id");
            cards.Add(new AdvertCard(kind, f[1], f[2], ParseColor(f[3], source, i + 1), f[4], f[5], f[6]));
        }
        return new AdvertCards(cards);
    }

    private static Color ParseColor(string text, string source, int line)
    {
        string[] p = text.Split(',');
        if (p.Length != 3) throw new FormatException($"{source}:{line}: colour '{text}' is not r,g,b");
        var b = new byte[3];
        for (int i = 0; i < 3; i++)
            if (!byte.TryParse(p[i].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out b[i]))
                throw new FormatException($"{source}:{line}: colour part '{p[i]}' is not 0 … 255");
        return Color.FromBytes(b[0], b[1], b[2]);
    }
}
