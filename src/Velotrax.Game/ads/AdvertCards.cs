using System.Globalization;
using Velotrax.Engine.Core;
using Velotrax.Game.Locale;

namespace Velotrax.Game.Ads;

/// <summary>The kinds of advert the house layer can show.</summary>
public enum AdvertKind
{
    banner = 0,
    interstitial = 1,
    nativeExpress = 2,
    rewarded = 3,
}

/// <summary>
/// One house advert card: what it promotes and how it reads in each of the game's languages (title, text and action
/// button, indexed like the language table; English first).
/// </summary>
public sealed record AdvertCard(AdvertKind kind, string id, string promotes, Color color, string[] titles, string[] texts, string[] buttons)
{
    public string Title(int indexLanguage) => titles[AllLanguages.ValidIndex(indexLanguage)];
    public string Text(int indexLanguage) => texts[AllLanguages.ValidIndex(indexLanguage)];
    public string Button(int indexLanguage) => buttons[AllLanguages.ValidIndex(indexLanguage)];
}

/// <summary>
/// The advert cards, read from the content data file "ads/cards.txt". A card is one line
/// <c>kind | id | promotes | r,g,b | title | text | button</c> in English, followed by one line
/// <c>LANG | title | text | button</c> for every other language of the game, LANG being its short code.
/// </summary>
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

    /// <summary>The path of the card file in <paramref name="dir"/> (<see cref="DefaultDir"/> when not given).</summary>
    public static string PathIn(string? dir = null) => Path.Combine(dir ?? DefaultDir, FileName);

    /// <summary>Reads the cards of <paramref name="dir"/>; a missing or broken file gives no cards (every load then fails) and one log line.</summary>
    /// <param name="dir">the cards' folder; <see cref="DefaultDir"/> when not given</param>
    /// <param name="log">the game's log for a broken file; the process log when not given</param>
    public static AdvertCards Load(string? dir = null, Log? log = null)
    {
        string path = PathIn(dir);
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

    /// <summary>Parses the card lines; a malformed line, or a card without the texts of every language, throws naming its file and line.</summary>
    public static AdvertCards Parse(IReadOnlyList<string> lines, string source = "cards")
    {
        var cards = new List<AdvertCard>();
        var ids = new HashSet<string>(StringComparer.Ordinal);
        int languages = AllLanguages.listLangShort.Length;
        string?[]? titles = null, texts = null, buttons = null;
        string[] head = [];
        int headLine = 0;

        void Finish()
        {
            if (titles == null) return;
            var missing = new List<string>();
            for (int l = 0; l < languages; l++) if (titles[l] == null) missing.Add(AllLanguages.listLangShort[l]);
            if (missing.Count > 0)
                throw new FormatException($"{source}:{headLine}: card '{head[1]}' has no texts in {string.Join(", ", missing)}");
            var kind = head[0] switch
            {
                "interstitial" => AdvertKind.interstitial,
                "rewarded" => AdvertKind.rewarded,
                "banner" => AdvertKind.banner,
                _ => AdvertKind.nativeExpress,
            };
            cards.Add(new AdvertCard(kind, head[1], head[2], ParseColor(head[3], source, headLine), Filled(titles), Filled(texts!), Filled(buttons!)));
            titles = texts = buttons = null;
        }

        for (int i = 0; i < lines.Count; i++)
        {
            string line = lines[i].Trim();
            int n = i + 1;
            if (line.Length == 0 || line[0] == '#') continue;
            string[] f = line.Split('|');
            for (int k = 0; k < f.Length; k++) f[k] = f[k].Trim();
            if (f.Length == 7)
            {
                Finish();
                if (f[0] is not ("interstitial" or "rewarded" or "banner" or "native"))
                    throw new FormatException($"{source}:{n}: unknown advert kind '{f[0]}'");
                if (f[1].Length == 0) throw new FormatException($"{source}:{n}: the card needs an id");
                if (!ids.Add(f[1])) throw new FormatException($"{source}:{n}: a second card with the id '{f[1]}'");
                ParseColor(f[3], source, n);
                head = f;
                headLine = n;
                titles = new string?[languages];
                texts = new string?[languages];
                buttons = new string?[languages];
                SetTexts(0, f[4], f[5], f[6], source, n);
            }
            else if (f.Length == 4)
            {
                if (titles == null) throw new FormatException($"{source}:{n}: a translation line needs its card above it");
                int lang = AllLanguages.IndexOfShortCode(f[0]);
                if (lang < 0) throw new FormatException($"{source}:{n}: unknown language '{f[0]}'");
                if (lang == 0) throw new FormatException($"{source}:{n}: the English texts are the card line's own");
                if (titles[lang] != null) throw new FormatException($"{source}:{n}: a second {f[0]} line for card '{head[1]}'");
                if ((f[3].Length == 0) != (buttons![0]!.Length == 0))
                    throw new FormatException($"{source}:{n}: the {f[0]} button must be empty exactly when the English one is");
                SetTexts(lang, f[1], f[2], f[3], source, n);
            }
            else
            {
                throw new FormatException(
                    $"{source}:{n}: expected 7 fields separated by '|' for a card or 4 (LANG | title | text | button) for its translation, found {f.Length}");
            }
        }
        Finish();
        return new AdvertCards(cards);

        void SetTexts(int lang, string title, string text, string button, string src, int line)
        {
            if (title.Length == 0 || text.Length == 0)
                throw new FormatException($"{src}:{line}: the card needs a title and a text");
            titles![lang] = title;
            texts![lang] = text;
            buttons![lang] = button;
        }
    }

    private static string[] Filled(string?[] texts) => Array.ConvertAll(texts, t => t ?? "");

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
