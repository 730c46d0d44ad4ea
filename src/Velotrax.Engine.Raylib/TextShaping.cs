using System.Globalization;
using System.Text;

namespace Velotrax.Engine.Raylib;

/// <summary>Answers whether some font of a chain can draw a codepoint.</summary>
internal interface IGlyphCoverage
{
    bool Has(int codepoint);
}

/// <summary>
/// Arabic contextual forms through the presentation-form blocks (U+FB50–FDFF, U+FE70–FEFC), which the
/// desktop fonts carry: isolated, final, initial and medial letters and the lam-alef ligatures.
/// </summary>
internal static class ArabicShaping
{
    private enum Join : byte { None, Right, Dual, Causing, Transparent }

    // letter → (isolated presentation form, joining); the other forms follow it: final, initial, medial
    private static readonly Dictionary<int, (int iso, Join join)> Letters = new()
    {
        [0x0621] = (0xFE80, Join.None), [0x0622] = (0xFE81, Join.Right), [0x0623] = (0xFE83, Join.Right),
        [0x0624] = (0xFE85, Join.Right), [0x0625] = (0xFE87, Join.Right), [0x0626] = (0xFE89, Join.Dual),
        [0x0627] = (0xFE8D, Join.Right), [0x0628] = (0xFE8F, Join.Dual), [0x0629] = (0xFE93, Join.Right),
        [0x062A] = (0xFE95, Join.Dual), [0x062B] = (0xFE99, Join.Dual), [0x062C] = (0xFE9D, Join.Dual),
        [0x062D] = (0xFEA1, Join.Dual), [0x062E] = (0xFEA5, Join.Dual), [0x062F] = (0xFEA9, Join.Right),
        [0x0630] = (0xFEAB, Join.Right), [0x0631] = (0xFEAD, Join.Right), [0x0632] = (0xFEAF, Join.Right),
        [0x0633] = (0xFEB1, Join.Dual), [0x0634] = (0xFEB5, Join.Dual), [0x0635] = (0xFEB9, Join.Dual),
        [0x0636] = (0xFEBD, Join.Dual), [0x0637] = (0xFEC1, Join.Dual), [0x0638] = (0xFEC5, Join.Dual),
        [0x0639] = (0xFEC9, Join.Dual), [0x063A] = (0xFECD, Join.Dual), [0x0641] = (0xFED1, Join.Dual),
        [0x0642] = (0xFED5, Join.Dual), [0x0643] = (0xFED9, Join.Dual), [0x0644] = (0xFEDD, Join.Dual),
        [0x0645] = (0xFEE1, Join.Dual), [0x0646] = (0xFEE5, Join.Dual), [0x0647] = (0xFEE9, Join.Dual),
        [0x0648] = (0xFEED, Join.Right), [0x0649] = (0xFEEF, Join.Right), [0x064A] = (0xFEF1, Join.Dual),
        // persian and urdu letters that arabic-script names use
        [0x067E] = (0xFB56, Join.Dual), [0x0686] = (0xFB7A, Join.Dual), [0x0698] = (0xFB8A, Join.Right),
        [0x06A9] = (0xFB8E, Join.Dual), [0x06AF] = (0xFB92, Join.Dual), [0x06CC] = (0xFBFC, Join.Dual),
    };

    public static bool IsArabic(int cp) => cp is >= 0x0600 and <= 0x06FF or >= 0x0750 and <= 0x077F;

    private static Join JoinOf(int cp)
    {
        if (Letters.TryGetValue(cp, out var l)) return l.join;
        if (cp == 0x0640 || cp == 0x200D) return Join.Causing; // tatweel, zero-width joiner
        if (IsMark(cp)) return Join.Transparent;
        return Join.None;
    }

    internal static bool IsMark(int cp) =>
        cp is >= 0x064B and <= 0x065F or 0x0670 or >= 0x06D6 and <= 0x06DC or >= 0x06DF and <= 0x06E4
            or 0x06E7 or 0x06E8 or >= 0x06EA and <= 0x06ED or >= 0x0300 and <= 0x036F;

    private static bool JoinsForward(Join j) => j is Join.Dual or Join.Causing;
    private static bool AcceptsBackward(Join j) => j is Join.Dual or Join.Right or Join.Causing;

    private static int LamAlef(int alef) => alef switch
    {
        0x0622 => 0xFEF5,
        0x0623 => 0xFEF7,
        0x0625 => 0xFEF9,
        0x0627 => 0xFEFB,
        _ => 0,
    };

    /// <summary>Replaces letters (logical order) by their contextual forms where the fonts have them.</summary>
    public static void Shape(List<int> cps, List<int> output, IGlyphCoverage fonts)
    {
        output.Clear();
        int n = cps.Count;
        for (int i = 0; i < n; i++)
        {
            int cp = cps[i];
            if (!Letters.TryGetValue(cp, out var letter))
            {
                output.Add(cp);
                continue;
            }
            int prev = i - 1;
            while (prev >= 0 && JoinOf(cps[prev]) == Join.Transparent) prev--;
            int next = i + 1;
            while (next < n && JoinOf(cps[next]) == Join.Transparent) next++;
            bool joinPrev = prev >= 0 && JoinsForward(JoinOf(cps[prev]));
            bool joinNext = letter.join == Join.Dual && next < n && AcceptsBackward(JoinOf(cps[next]));

            if (cp == 0x0644 && next < n && LamAlef(cps[next]) is var lig and not 0)
            {
                int form = joinPrev ? lig + 1 : lig;
                if (fonts.Has(form))
                {
                    output.Add(form);
                    for (int m = i + 1; m < next; m++) output.Add(cps[m]); // marks between the two letters
                    i = next;
                    continue;
                }
            }

            int offset = letter.join switch
            {
                Join.Dual when joinPrev && joinNext => 3,
                Join.Dual when joinNext => 2,
                Join.Dual or Join.Right when joinPrev => 1,
                _ => 0,
            };
            int shaped = letter.iso + offset;
            output.Add(fonts.Has(shaped) ? shaped : cp);
        }
    }
}

/// <summary>
/// Visual order of one line: a compact form of the Unicode bidirectional algorithm without explicit
/// embeddings (weak types W1–W7, neutrals N1–N2, implicit levels, reversal L2 and mirrored brackets).
/// </summary>
internal static class Bidi
{
    private enum T : byte { L, R, AL, EN, AN, ES, ET, CS, NSM, WS, ON }

    public static bool IsRtl(int cp) =>
        cp is >= 0x0590 and <= 0x08FF or >= 0xFB1D and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF;

    private static T TypeOf(int cp)
    {
        if (cp is >= '0' and <= '9' or >= 0x06F0 and <= 0x06F9 or >= 0x2070 and <= 0x2079) return T.EN;
        if (cp is >= 0x0660 and <= 0x0669 or 0x066B or 0x066C) return T.AN;
        if (ArabicShaping.IsMark(cp) || cp is >= 0x0591 and <= 0x05BD) return T.NSM;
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

    private static int Mirror(int cp) => cp switch
    {
        '(' => ')', ')' => '(', '[' => ']', ']' => '[', '{' => '}', '}' => '{', '<' => '>', '>' => '<',
        0x00AB => 0x00BB, 0x00BB => 0x00AB, 0x2039 => 0x203A, 0x203A => 0x2039,
        _ => cp,
    };

    /// <summary>Reorders <paramref name="cps"/> (logical) into visual order in place.</summary>
    public static void Reorder(List<int> cps) => Reorder(cps, 0, cps.Count);

    /// <summary>Reorders the part of <paramref name="all"/> from <paramref name="start"/> as one paragraph.</summary>
    public static void Reorder(List<int> all, int start, int count)
    {
        if (count <= 0) return;
        var cps = all.GetRange(start, count);
        ReorderLine(cps);
        for (int i = 0; i < count; i++) all[start + i] = cps[i];
    }

    private static void ReorderLine(List<int> cps)
    {
        int n = cps.Count;
        var types = new T[n];
        for (int i = 0; i < n; i++) types[i] = TypeOf(cps[i]);

        int para = 0;
        for (int i = 0; i < n; i++)
        {
            if (types[i] == T.L) { para = 0; break; }
            if (types[i] is T.R or T.AL) { para = 1; break; }
        }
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

        var levels = new int[n];
        int max = 0;
        for (int i = 0; i < n; i++)
        {
            int lv = para;
            var t = types[i];
            if (para == 0) lv = t == T.R ? 1 : t is T.AN or T.EN ? 2 : 0;
            else lv = t == T.R ? 1 : 2;
            levels[i] = lv;
            if (lv > max) max = lv;
        }
        for (int i = 0; i < n; i++)
            if ((levels[i] & 1) == 1) cps[i] = Mirror(cps[i]);

        int lowestOdd = para == 1 ? 1 : 1;
        for (int lv = max; lv >= lowestOdd; lv--)
        {
            for (int i = 0; i < n; i++)
            {
                if (levels[i] < lv) continue;
                int j = i;
                while (j < n && levels[j] >= lv) j++;
                cps.Reverse(i, j - i);
                Array.Reverse(levels, i, j - i);
                i = j - 1;
            }
        }
    }

    private static T Strong(T t) => t is T.EN or T.AN ? T.R : t;
}

/// <summary>Helpers that turn a C# string into the codepoints the shaper works on.</summary>
internal static class TextPrep
{
    /// <summary>Appends the drawable codepoints of <paramref name="text"/> (NFC) to <paramref name="cps"/>.</summary>
    public static bool Decode(string text, List<int> cps)
    {
        cps.Clear();
        string s = text;
        try
        {
            if (!s.IsNormalized(NormalizationForm.FormC)) s = s.Normalize(NormalizationForm.FormC);
        }
        catch (ArgumentException)
        {
            // lone surrogates cannot be normalised; keep the text as it stands
        }
        bool rtl = false;
        foreach (var rune in s.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp < 0x20 || cp is >= 0x7F and < 0xA0) continue;
            if (cp is >= 0x202A and <= 0x202E or >= 0x2066 and <= 0x2069 or 0x200E or 0x200F or 0xFEFF) continue;
            if (Bidi.IsRtl(cp)) rtl = true;
            cps.Add(cp);
        }
        return rtl;
    }
}
