using System.Globalization;
using System.Text;

namespace Velotrax.Server;

/// <summary>How the player's own texts are made safe for the lists other players read.</summary>
public static class PlayerInput
{
    public const string FallbackName = "Player";

    /// <summary>
    /// Cleans a player name instead of refusing it, so an odd name never locks its player off the boards:
    /// the list separators (";" and line breaks, tabs) become spaces, control and direction-override characters
    /// are dropped, runs of spaces shrink to one, and the result is cut to <paramref name="maxLength"/>
    /// without splitting a character. A name with nothing left becomes <see cref="FallbackName"/>.
    /// </summary>
    public static string CleanName(string raw, int maxLength)
    {
        var sb = new StringBuilder(Math.Min(raw.Length, maxLength * 2));
        bool space = true; // drops leading spaces
        foreach (var rune in raw.EnumerateRunes())
        {
            int v = rune.Value;
            bool separator = v is ';' or '\t' or '\n' or '\r' or '\v' or '\f' or 0x85 or 0x2028 or 0x2029;
            if (separator || Rune.IsWhiteSpace(rune))
            {
                if (!space)
                    sb.Append(' ');
                space = true;
                continue;
            }
            if (Rune.IsControl(rune) || IsBidiControl(v) || v == 0xFFFD || Rune.GetUnicodeCategory(rune) == UnicodeCategory.Surrogate)
                continue;
            sb.Append(rune.ToString());
            space = false;
        }
        var name = sb.ToString().TrimEnd();
        if (name.Length > maxLength)
            name = CutToLength(name, maxLength).TrimEnd();
        return name.Length == 0 ? FallbackName : name;
    }

    /// <summary>The marks that reorder the text around them (embeddings, overrides, isolates and their ends).</summary>
    public static bool IsBidiControl(int v) =>
        v is 0x061C or 0x200E or 0x200F or (>= 0x202A and <= 0x202E) or (>= 0x2066 and <= 0x2069);

    // whole text elements only, so an accent or a surrogate pair is never cut in half
    private static string CutToLength(string s, int maxLength)
    {
        var e = StringInfo.GetTextElementEnumerator(s);
        int end = 0;
        while (e.MoveNext())
        {
            int next = e.ElementIndex + ((string)e.Current).Length;
            if (next > maxLength)
                break;
            end = next;
        }
        return s[..end];
    }

    /// <summary>
    /// The avatar address to store: "Null" stays, an address on one of <paramref name="allowedOrigins"/> stays,
    /// every other well-formed web address becomes "Null" (other players' games download these pictures, so they
    /// may only come from this service). A malformed value is refused.
    /// </summary>
    public static string Avatar(string v, IReadOnlyCollection<string> allowedOrigins)
    {
        if (v == "Null")
            return v;
        if (!Uri.TryCreate(v, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || v.Contains(' ') || !string.IsNullOrEmpty(uri.UserInfo))
            throw new BadInputException("field \"avatar\" must be \"Null\" or an http(s) address");
        return allowedOrigins.Contains(Origin(uri)) ? v : "Null";
    }

    /// <summary>"scheme://host:port" in lower case, the port always written.</summary>
    public static string Origin(Uri u) => $"{u.Scheme}://{u.IdnHost}:{u.Port}".ToLowerInvariant();

    /// <summary>The installation secret: 16 to 128 visible ASCII characters without separators.</summary>
    public static string Secret(string v)
    {
        if (v.Length is < 16 or > 128 || !v.All(c => c is > ' ' and < (char)0x7F && c != ';'))
            throw new BadInputException("field \"secret\" must be 16 to 128 visible ASCII characters");
        return v;
    }
}
