/*
 * Checks that the bundled fonts can draw the game's texts. Texts gathers the strings of the
 * language table and of the house advert cards, and the main test looks up each character in the
 * faces that Faces loads for one weight. A character passes if any face of the chain has it, since
 * no single face covers all the scripts. Two smaller tests check the Arabic letter forms and make
 * sure the font reader also reports what a face lacks.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using Velotrax.Engine.Raylib;
using Velotrax.Engine.Rendering;
using Velotrax.Game.Ads;
using Velotrax.Game.Locale;

namespace Velotrax.Game.Tests.Locale;

/// <summary>The fonts shipped with the game show every character of every text, in both weights, read from their character maps.</summary>
public class FontCoverageTests
{
    private static readonly string[] Languages = ["EN", "RU", "FR", "DE", "ES", "PT", "SA", "JP", "KR", "CN", "VN"];

    internal static List<FontMetrics> Faces(bool bold) => FontLocator.Bundled(bold).Select(f => FontMetrics.Load(f.path)).ToList();

    /// <summary>
    /// Walks the table by reflection, so a new public static field is picked up without touching
    /// the test if it is a string, string[] or string[][]; fields of other types are passed over.
    /// The innermost array index is taken as the language, and a lone string gets 0.
    /// </summary>
    private static IEnumerable<(string name, int lang, string text)> Texts()
    {
        foreach (var field in typeof(AllLanguages).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            switch (field.GetValue(null))
            {
                case string[] flat:
                    for (int l = 0; l < flat.Length; l++) yield return (field.Name, l, flat[l]);
                    break;
                case string[][] nested:
                    for (int i = 0; i < nested.Length; i++)
                        for (int l = 0; l < nested[i].Length; l++) yield return ($"{field.Name}[{i}]", l, nested[i][l]);
                    break;
                case string s:
                    yield return (field.Name, 0, s);
                    break;
            }
        }
        // the house advert cards carry their own texts in every language
        foreach (var card in AdvertCards.Parse(File.ReadAllLines(AdvertCards.PathIn()), AdvertCards.FileName).All)
            for (int l = 0; l < card.titles.Length; l++)
            {
                yield return ($"card {card.id} title", l, card.titles[l]);
                yield return ($"card {card.id} text", l, card.texts[l]);
                yield return ($"card {card.id} button", l, card.buttons[l]);
            }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryCharacterOfEveryTextHasAGlyphInTheShippedFonts(bool bold)
    {
        var faces = Faces(bold);
        Assert.Equal(FontLocator.BundledFaces.Length, faces.Count); // every face of the chain is shipped
        var missing = new List<string>();
        int checkedChars = 0;
        foreach (var (name, lang, text) in Texts())
        {
            // The composed form joins a letter and its mark where Unicode has one character for
            // both: e followed by U+0301 is looked up as U+00E9.
            var nfc = text.Normalize(NormalizationForm.FormC);
            for (int i = 0; i < nfc.Length; i++)
            {
                int cp = char.ConvertToUtf32(nfc, i);
                // A character above U+FFFF takes two UTF-16 units, so the second is stepped over;
                // ConvertToUtf32 would throw on it.
                if (cp > 0xFFFF) i++;
                if (cp < 0x20 || cp is 0x200B or 0x200C or 0x200D or 0xFEFF) continue; // line breaks and joiners draw nothing
                checkedChars++;
                if (!faces.Any(f => f.Has(cp)))
                    missing.Add($"{name} {Languages[Math.Min(lang, 10)]} U+{cp:X4} '{char.ConvertFromUtf32(cp)}'");
            }
        }
        // Without this floor the test would pass if the reflection found no texts at all.
        Assert.True(checkedChars > 1000, "the table's texts were not found");
        Assert.True(missing.Count == 0, "no glyph for:\n" + string.Join("\n", missing.Distinct().Take(40)));
    }

    [Fact]
    public void TheArabicFaceHasThePresentationFormsTheShapingDraws()
    {
        var arabic = FontMetrics.Load(FontLocator.Bundled(false).Single(f => f.path.Contains("VelotraxArabic")).path);
        // isolated, final, initial and medial forms of the letters, and the lam-alef ligatures
        for (int cp = 0xFE80; cp <= 0xFEFC; cp++)
            Assert.True(arabic.Has(cp), $"no presentation form U+{cp:X4}");
    }

    [Fact]
    public void TheReaderFindsWhatAFontLacks()
    {
        var latin = FontMetrics.Load(FontLocator.Bundled(false).First().path);
        Assert.True(latin.Has('A'));
        Assert.False(latin.Has(0xAC00)); // Hangul lives in its own face
        Assert.False(latin.Has(0x4E00));
        Assert.True(latin.AdvanceEm('W') > latin.AdvanceEm('i'));
        // A missing character has an advance of 0 instead of raising an error.
        Assert.Equal(0f, latin.AdvanceEm(0xAC00));
    }
}
