/*
 * Checks how advert cards are read from text and that the shipped card file is complete. A card is
 * a line of seven fields split by bars, followed by one line of texts for each language other than
 * English. Parse throws a FormatException that starts with the file name and line number, while
 * Load gives an empty set when there is no file. The Card helper builds a valid block, and the
 * rows of BrokenFiles each spoil such a block in one place.
 */
using Velotrax.Game.Ads;
using Velotrax.Game.Locale;

namespace Velotrax.Game.Tests.Ads;

public class AdvertCardsTests
{
    [Fact]
    public void TestTheShippedCardsHaveEveryKindAndPromoteRealThings()
    {
        var cards = AdvertCards.Load();
        foreach (AdvertKind kind in Enum.GetValues<AdvertKind>()) Assert.NotEmpty(cards.OfKind(kind));
        // The whole field must match: heroes and boards take exactly three digits, upgrades one
        // digit from 0 to 5, and the last two forms stand alone.
        foreach (var c in cards.OfKind(AdvertKind.interstitial))
            Assert.Matches("^(hero:\\d{3}|board:\\d{3}|upgrade:[0-5]|online|shop)$", c.promotes);
    }

    [Theory]
    [InlineData("interstitial | a | shop | 1,2,3 | T | x", "expected 7 fields")]
    [InlineData("video | a | shop | 1,2,3 | T | x | B", "unknown advert kind")]
    [InlineData("rewarded |  | shop | 1,2,3 | T | x | B", "needs an id")]
    [InlineData("rewarded | a | shop | 1,2 | T | x | B", "is not r,g,b")]
    [InlineData("rewarded | a | shop | 1,2,300 | T | x | B", "is not 0")]
    public void TestAMalformedLineNamesItsLineAndReason(string line, string reason)
    {
        // The bad line comes third, after a comment and a blank line, so the expected number 3
        // proves that skipped lines are still counted.
        var ex = Assert.Throws<FormatException>(() => AdvertCards.Parse(["# comment", "", line], "cards.txt"));
        Assert.StartsWith("cards.txt:3:", ex.Message);
        Assert.Contains(reason, ex.Message);
    }

    [Fact]
    public void TestTheShippedCardsReadInEveryLanguageInItsOwnScript()
    {
        // parsed, not loaded: a broken file fails here with its line instead of giving no cards
        var cards = AdvertCards.Parse(File.ReadAllLines(AdvertCards.PathIn()), AdvertCards.FileName);
        Assert.NotEmpty(cards.All);
        // Japanese is checked by its kana, because its ideographs would also match Chinese.
        // Vietnamese uses Latin letters, so its pattern lists letters with Vietnamese marks.
        var script = new (string lang, string pattern)[]
        {
            ("RU", "\\p{IsCyrillic}"), ("SA", "\\p{IsArabic}"), ("JP", "[\\p{IsHiragana}\\p{IsKatakana}]"),
            ("KR", "\\p{IsHangulSyllables}"), ("CN", "\\p{IsCJKUnifiedIdeographs}"), ("VN", "[ạảấầẩẫậắằẳẵặẹẻẽếềểễệỉịọỏốồổỗộớờởỡợụủứừửữựỳỵỷỹđĐƯưƠơ]"),
        };
        foreach (var c in cards.All)
        {
            Assert.Equal(AllLanguages.listLangShort.Length, c.titles.Length);
            // each language's line sits in its own place: its text is written in that language's script
            foreach (var (lang, pattern) in script)
            {
                int l = AllLanguages.IndexOfShortCode(lang);
                // One matching character anywhere is enough. Title and text are joined because a
                // short title alone may hold none.
                Assert.Matches(pattern, c.Title(l) + " " + c.Text(l));
            }
        }
    }

    /// <summary>A valid card with a line for every other language; <paramref name="drop"/> leaves that language's line out.</summary>
    private static List<string> Card(string id = "a", string button = "B", string? drop = null)
    {
        // The card line itself carries the English texts, which is why the loop below leaves EN
        // out.
        var lines = new List<string> { $"interstitial | {id} | shop | 1,2,3 | T | x | {button}" };
        foreach (var code in AllLanguages.listLangShort)
            if (code != "EN" && code != drop) lines.Add($"  {code} | T {code} | x {code} | {button}");
        return lines;
    }

    /// <summary>
    /// Each row gives the lines, the expected line number counted from 1, and a part of the
    /// message. A complete block is 11 lines long, so a line added after it is number 12, and after
    /// a block with one language dropped it is number 11.
    /// </summary>
    public static TheoryData<string[], int, string> BrokenFiles()
    {
        var data = new TheoryData<string[], int, string>();
        // A missing language has no line of its own, so the error points at the card's line.
        data.Add([.. Card(drop: "JP")], 1, "card 'a' has no texts in JP");
        // Both cards are incomplete, and the first one in the file is reported.
        data.Add([.. Card(drop: "RU"), .. Card("b", drop: "KR")], 1, "card 'a' has no texts in RU");
        data.Add([.. Card(), .. Card("b", drop: "VN")], 12, "card 'b' has no texts in VN");
        data.Add(["RU | T | x | B", .. Card()], 1, "needs its card above it");
        data.Add([.. Card(), "  XX | T | x | B"], 12, "unknown language 'XX'");
        data.Add([.. Card(), "  EN | T | x | B"], 12, "the English texts are the card line's own");
        data.Add([.. Card(), "  FR | T | x | B"], 12, "a second FR line for card 'a'");
        // The button text must be present or absent in all languages alike. This row leaves it out
        // where English has one, and the next row does the opposite.
        data.Add([.. Card(drop: "DE"), "  DE | T | x | "], 11, "must be empty exactly when the English one is");
        data.Add([.. Card(button: "", drop: "DE"), "  DE | T | x | B"], 11, "must be empty exactly when the English one is");
        data.Add([.. Card(drop: "DE"), "  DE |  | x | B"], 11, "needs a title and a text");
        // With only three fields the line gets the message meant for card lines, not one about
        // languages.
        data.Add([.. Card(drop: "DE"), "  DE | T | x"], 11, "expected 7 fields");
        data.Add([.. Card(), .. Card()], 12, "a second card with the id 'a'");
        return data;
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void TestABrokenCardBlockNamesItsLineAndReason(string[] lines, int line, string reason)
    {
        var ex = Assert.Throws<FormatException>(() => AdvertCards.Parse(lines, "cards.txt"));
        Assert.StartsWith($"cards.txt:{line}:", ex.Message);
        Assert.Contains(reason, ex.Message);
    }

    [Fact]
    public void TestACompleteBlockGivesEachLanguageItsOwnTexts()
    {
        var card = Assert.Single(AdvertCards.Parse([.. Card()]).All);
        for (int l = 0; l < AllLanguages.listLangShort.Length; l++)
        {
            // Index 0 is English, whose texts in the helper have no language code behind them.
            string suffix = l == 0 ? "" : " " + AllLanguages.listLangShort[l];
            Assert.Equal("T" + suffix, card.Title(l));
            Assert.Equal("x" + suffix, card.Text(l));
        }
        // a language outside the table reads as English
        Assert.Equal("T", card.Title(99));
    }

    [Fact]
    public void TestAMissingFileGivesNoCards()
    {
        // The random name makes sure that the folder does not exist.
        var cards = AdvertCards.Load(Path.Combine(Path.GetTempPath(), "no-such-dir-" + Guid.NewGuid().ToString("N")));
        Assert.Empty(cards.All);
    }
}
