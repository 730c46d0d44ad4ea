using System.Globalization;

namespace Velotrax.Engine.UI;

/// <summary>
/// The direction a world's UI reads in. The game registers one as a world service; without it the UI reads left
/// to right. In a right-to-left UI a paragraph with any right-to-left letter, or with no letter at all, is laid
/// out right to left, so a sentence of the language stays right to left even when it starts with a Latin key
/// name or a number; elsewhere a paragraph takes the direction of its first letter.
/// </summary>
public interface ITextDirection
{
    bool rightToLeft { get; }
}

/// <summary>
/// A compact form of the Unicode bidirectional algorithm without explicit embeddings: weak types W1–W7, neutrals
/// N1–N2, implicit levels, trailing spaces (L1), reversal (L2) and mirrored brackets. The paragraph's level is
/// found once for the whole paragraph and then used for each of its lines, as the algorithm asks.
/// </summary>
internal static class Bidi
{
    internal enum T : byte { L, R, AL, EN, AN, ES, ET, CS, NSM, WS, ON }

    /// <summary>Left-to-right mark and right-to-left mark: invisible strong letters that set a run's direction.</summary>
    public const char Lrm = '\u200E', Rlm = '\u200F';

    public static bool IsRtl(int cp) =>
        cp is >= 0x0590 and <= 0x08FF or >= 0xFB1D and <= 0xFDFF or >= 0xFE70 and <= 0xFEFE or Rlm;

    internal static bool IsMark(int cp) =>
        cp is >= 0x064B and <= 0x065F or 0x0670 or >= 0x06D6 and <= 0x06DC or >= 0x06DF and <= 0x06E4
            or 0x06E7 or 0x06E8 or >= 0x06EA and <= 0x06ED or >= 0x0300 and <= 0x036F;

    internal static T TypeOf(int cp)
    {
        if (cp == Lrm) return T.L;
        if (cp == Rlm) return T.R;
        if (cp is >= '0' and <= '9' or >= 0x06F0 and <= 0x06F9 or >= 0x2070 and <= 0x2079) return T.EN;
        if (cp is >= 0x0660 and <= 0x0669 or 0x066B or 0x066C) return T.AN;
        if (IsMark(cp) || cp is >= 0x0591 and <= 0x05BD) return T.NSM;
        if (cp is >= 0x0590 and <= 0x05FF or >= 0xFB1D and <= 0xFB4F) return T.R;
        if (IsRtl(cp)) return T.AL;
        switch (cp)
        {
            case '+' or '-' or 0x2212: return T.ES;
            case '#' or '$' or '%' or 0x00B0 or 0x00A2 or 0x00A3 or 0x00A5 or 0x20AC or 0x066A: return T.ET;
            case ',' or '.' or ':' or '/' or 0x00A0 or 0x060C: return T.CS;
            case ' ' or '\t' or 0x3000: return T.WS;
        }
        if (cp > 0x10FFFF || cp < 0) return T.ON;
        var cat = CharUnicodeInfo.GetUnicodeCategory(cp);
        return cat switch
        {
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.SpacingCombiningMark
                or UnicodeCategory.OtherNumber or UnicodeCategory.LetterNumber => T.L,
            UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark => T.NSM,
            UnicodeCategory.CurrencySymbol => T.ET,
            UnicodeCategory.SpaceSeparator => T.WS,
            _ => T.ON,
        };
    }

    public static int Mirror(int cp) => cp switch
    {
        '(' => ')', ')' => '(', '[' => ']', ']' => '[', '{' => '}', '}' => '{', '<' => '>', '>' => '<',
        0x00AB => 0x00BB, 0x00BB => 0x00AB, 0x2039 => 0x203A, 0x203A => 0x2039,
        _ => cp,
    };

    /// <summary>1 when the first strong letter of <paramref name="cps"/> reads right to left, else 0.</summary>
    public static int FirstStrongLevel(IReadOnlyList<int> cps, int start, int count)
    {
        for (int i = start; i < start + count; i++)
        {
            var t = TypeOf(cps[i]);
            if (t == T.L) return 0;
            if (t is T.R or T.AL) return 1;
        }
        return 0;
    }

    /// <summary>The level of a paragraph of the UI (see <see cref="ITextDirection"/>).</summary>
    public static int ParagraphLevel(string text, int start, int end, bool uiRightToLeft)
    {
        bool anyL = false;
        for (int i = start; i < end; i++)
        {
            int cp = char.IsHighSurrogate(text[i]) && i + 1 < end ? char.ConvertToUtf32(text[i], text[i + 1]) : text[i];
            var t = TypeOf(cp);
            if (t is T.R or T.AL)
            {
                if (uiRightToLeft || !anyL) return 1;
            }
            else if (t == T.L)
            {
                if (!uiRightToLeft) return 0;
                anyL = true;
            }
            if (cp > 0xFFFF) i++;
        }
        return uiRightToLeft && !anyL ? 1 : 0;
    }

    /// <summary>Whether <paramref name="text"/> has a right-to-left letter between <paramref name="start"/> and <paramref name="end"/>.</summary>
    public static bool HasRtl(string text, int start, int end)
    {
        for (int i = start; i < end; i++)
            if (IsRtl(text[i])) return true;
        return false;
    }

    /// <summary>The embedding level of each codepoint of one line whose paragraph has level <paramref name="para"/>.</summary>
    public static void Levels(IReadOnlyList<int> cps, int start, int n, int para, int[] levels)
    {
        var types = new T[n];
        for (int i = 0; i < n; i++) types[i] = TypeOf(cps[start + i]);
        T sor = para == 1 ? T.R : T.L;

        // W1: marks take the type before them
        for (int i = 0; i < n; i++)
            if (types[i] == T.NSM) types[i] = i == 0 ? sor : types[i - 1];
        // W2: european digits after arabic letters are arabic numbers; W3: AL → R
        T lastStrong = sor;
        for (int i = 0; i < n; i++)
        {
            var t = types[i];
            if (t is T.L or T.R or T.AL) lastStrong = t;
            else if (t == T.EN && lastStrong == T.AL) types[i] = T.AN;
        }
        for (int i = 0; i < n; i++)
            if (types[i] == T.AL) types[i] = T.R;
        // W4: one separator between two numbers of a kind joins them
        for (int i = 1; i < n - 1; i++)
        {
            var a = types[i - 1];
            var b = types[i + 1];
            if (types[i] == T.ES && a == T.EN && b == T.EN) types[i] = T.EN;
            else if (types[i] == T.CS && a == b && a is T.EN or T.AN) types[i] = a;
        }
        // W5: terminators touching european numbers
        for (int i = 0; i < n; i++)
        {
            if (types[i] != T.ET) continue;
            int j = i;
            while (j < n && types[j] == T.ET) j++;
            bool touches = (i > 0 && types[i - 1] == T.EN) || (j < n && types[j] == T.EN);
            if (touches)
                for (int k = i; k < j; k++) types[k] = T.EN;
            i = j - 1;
        }
        // W6: the rest of the separators are neutral
        for (int i = 0; i < n; i++)
            if (types[i] is T.ES or T.ET or T.CS) types[i] = T.ON;
        // W7: european numbers in a left-to-right context are left-to-right
        lastStrong = sor;
        for (int i = 0; i < n; i++)
        {
            var t = types[i];
            if (t is T.L or T.R) lastStrong = t;
            else if (t == T.EN && lastStrong == T.L) types[i] = T.L;
        }
        // N1/N2: neutrals between two of the same direction take it, others the paragraph's
        for (int i = 0; i < n; i++)
        {
            if (types[i] is not (T.ON or T.WS)) continue;
            int j = i;
            while (j < n && types[j] is T.ON or T.WS) j++;
            T before = i == 0 ? sor : Strong(types[i - 1]);
            T after = j == n ? sor : Strong(types[j]);
            T resolved = before == after ? before : sor;
            for (int k = i; k < j; k++) types[k] = resolved;
            i = j - 1;
        }

        for (int i = 0; i < n; i++)
        {
            var t = types[i];
            levels[i] = para == 0 ? (t == T.R ? 1 : t is T.AN or T.EN ? 2 : 0) : (t == T.R ? 1 : 2);
        }
        // L1: spaces at the end of the line take the paragraph's level
        for (int i = n - 1; i >= 0 && TypeOf(cps[start + i]) == T.WS; i--) levels[i] = para;
    }

    /// <summary>L2: the visual order of the items with <paramref name="levels"/> (index of the item at each place).</summary>
    public static void VisualOrder(int[] levels, int n, int[] order)
    {
        var lv = new int[n];
        int max = 0, minOdd = int.MaxValue;
        for (int i = 0; i < n; i++)
        {
            order[i] = i;
            lv[i] = levels[i];
            if (lv[i] > max) max = lv[i];
            if ((lv[i] & 1) == 1 && lv[i] < minOdd) minOdd = lv[i];
        }
        if (minOdd == int.MaxValue) minOdd = max + 1;
        for (int level = max; level >= minOdd; level--)
        {
            for (int i = 0; i < n; i++)
            {
                if (lv[i] < level) continue;
                int j = i;
                while (j < n && lv[j] >= level) j++;
                Array.Reverse(order, i, j - i);
                Array.Reverse(lv, i, j - i);
                i = j - 1;
            }
        }
    }

    /// <summary>Reorders the part of <paramref name="all"/> from <paramref name="start"/> (one line) into visual order,
    /// mirroring brackets that read right to left; the paragraph's direction comes from its first strong letter.</summary>
    public static void Reorder(List<int> all, int start, int count)
    {
        if (count <= 0) return;
        int para = FirstStrongLevel(all, start, count);
        var levels = new int[count];
        Levels(all, start, count, para, levels);
        var order = new int[count];
        VisualOrder(levels, count, order);
        var copy = all.GetRange(start, count);
        for (int i = 0; i < count; i++)
        {
            int from = order[i];
            all[start + i] = (levels[from] & 1) == 1 ? Mirror(copy[from]) : copy[from];
        }
    }

    public static void Reorder(List<int> cps) => Reorder(cps, 0, cps.Count);

    private static T Strong(T t) => t is T.EN or T.AN ? T.R : t;
}
