using System.Globalization;
using System.Text;
using Velotrax.Engine.UI;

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

    internal static bool IsMark(int cp) => Bidi.IsMark(cp);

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
            // explicit embeddings are not followed; the two marks are kept as the strong letters they are
            if (cp is >= 0x202A and <= 0x202E or >= 0x2066 and <= 0x2069 or 0xFEFF) continue;
            if (Bidi.IsRtl(cp)) rtl = true;
            cps.Add(cp);
        }
        return rtl;
    }
}
