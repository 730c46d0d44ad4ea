/*
 * Guards the translation table in AllLanguages against missing, misplaced or damaged texts.
 * Reflection gathers its public static string[] and string[][] fields into named rows, with one
 * entry per language and English at index 0. The theories receive just the row names and fetch the
 * entries again through Row. Structural tests hold each translation against the English entry, so
 * a newly added list is covered without a new test, while other tests pin exact wording. They rely
 * on one column order throughout, so moving a language means changing the rows, the index
 * constants and the inline data together.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;
using Velotrax.Game.Locale;
using Xunit;

namespace Velotrax.Game.Tests.Locale;

public class AllLanguagesTests
{
    /// <summary>
    /// Written out here and not taken from the table, so adding a language fails the shape tests
    /// until this number is raised on purpose.
    /// </summary>
    private const int LanguageCount = 11;
    /// <summary>
    /// Column positions within a row; they must agree with the index, name and code table tested
    /// further down.
    /// </summary>
    private const int Russian = 1, Arabic = 6, Japanese = 7, Korean = 8, Chinese = 9;

    /// <summary>
    /// Matches lower-case colour names only. A tag such as &lt;color=#ff0000&gt; or
    /// &lt;Color=red&gt; is not recognised, so it stays in the text and is reported as malformed.
    /// </summary>
    private static readonly Regex ColourTag = new("<color=[a-z]+>|</color>", RegexOptions.CultureInvariant);
    /// <summary>
    /// ASCII digits only, so numerals from another script count as missing numbers. "2.0" gives two
    /// runs, "2" and "0".
    /// </summary>
    private static readonly Regex DigitRun = new("[0-9]+", RegexOptions.CultureInvariant);

    // ---- discovery -------------------------------------------------------------

    private static IEnumerable<FieldInfo> PublicStaticFields() =>
        typeof(AllLanguages).GetFields(BindingFlags.Public | BindingFlags.Static);

    /// <summary>Every text list, flat or per item, as (name shown in failures, 11 entries).</summary>
    private static IEnumerable<(string Name, string[] Entries)> AllTextRows()
    {
        // Only fields are visited, so a text list turned into a property would silently drop out
        // of the row tests.
        foreach (var field in PublicStaticFields())
        {
            // The runtime type decides: flat lists and per-item lists are yielded, while the
            // support flags, the game name and the invite bonus match no case and are skipped.
            switch (field.GetValue(null))
            {
                case string[] flat:
                    yield return (field.Name, flat);
                    break;
                case string[][] nested:
                    for (var i = 0; i < nested.Length; i++)
                    {
                        // A nested list gives one row per item, named like heroInfoHero[2], and
                        // Row finds it again by that exact name.
                        yield return ($"{field.Name}[{i}]", nested[i]);
                    }
                    break;
            }
        }
    }

    /// <summary>Rows that hold translations of one text (the language names and codes are not).</summary>
    private static IEnumerable<(string Name, string[] Entries)> TranslatedRows() =>
        AllTextRows().Where(r => r.Name is not nameof(AllLanguages.listLanguage) and not nameof(AllLanguages.listLangShort));

    /// <summary>
    /// A case carries only the row's name, so a failure points at the list and item without
    /// printing eleven texts.
    /// </summary>
    public static TheoryData<string> TextRowNames()
    {
        var data = new TheoryData<string>();
        foreach (var (name, _) in AllTextRows())
        {
            data.Add(name);
        }
        return data;
    }

    /// <summary>
    /// Leaves out the language names and codes, which differ by design and would fail comparison
    /// with the English entry.
    /// </summary>
    public static TheoryData<string> TranslatedRowNames()
    {
        var data = new TheoryData<string>();
        foreach (var (name, _) in TranslatedRows())
        {
            data.Add(name);
        }
        return data;
    }

    /// <summary>
    /// Walks the fields again on each call. Single throws if the name is unknown or occurs twice,
    /// so a test can't run on the wrong row.
    /// </summary>
    private static string[] Row(string name) => AllTextRows().Single(r => r.Name == name).Entries;

    /// <summary>
    /// For flat lists only: the cast throws if the field is a per-item list, which needs an item
    /// index first.
    /// </summary>
    private static string[] Flat(string fieldName) =>
        (string[])typeof(AllLanguages).GetField(fieldName, BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!;

    // ---- shape -----------------------------------------------------------------

    [Theory]
    [MemberData(nameof(TextRowNames))]
    public void Every_row_has_one_non_blank_trimmed_entry_per_language(string row)
    {
        var entries = Row(row);
        // The length is checked before the loop, so a short row fails here with both counts and
        // not with an index error below.
        Assert.Equal(LanguageCount, entries.Length);
        for (var lang = 0; lang < LanguageCount; lang++)
        {
            var text = entries[lang];
            // Null counts as empty here, which also keeps the Trim call that follows from being
            // reached with null.
            Assert.False(string.IsNullOrWhiteSpace(text), $"{row}[{lang}] is empty");
            // Callers join these with single blanks, so no entry may carry its own.
            Assert.True(text == text.Trim(), $"{row}[{lang}] has leading or trailing white space");
        }
    }

    [Fact]
    public void Support_flags_cover_every_language_and_all_are_offered()
    {
        // The length has to be checked as well, because Assert.All passes on an empty list.
        Assert.Equal(LanguageCount, AllLanguages.listSupport.Length);
        Assert.All(AllLanguages.listSupport, Assert.True);
    }

    [Theory]
    [InlineData(nameof(AllLanguages.heroInfoHero), 7)]
    [InlineData(nameof(AllLanguages.heroInfoHoverboard), 10)]
    [InlineData(nameof(AllLanguages.otherNameItemBonus), 5)]
    [InlineData(nameof(AllLanguages.otherInfoItemBonus), 5)]
    public void Per_item_lists_have_one_entry_per_item(string field, int items)
    {
        // The outer array is indexed by item and the inner one by language. This checks the outer
        // size; the inner size is covered by the shape test, where each item is a row of its own.
        var nested = (string[][])typeof(AllLanguages).GetField(field)!.GetValue(null)!;
        Assert.Equal(items, nested.Length);
    }

    // ---- languages ---------------------------------------------------------------

    [Theory]
    [InlineData(0, "English", "EN")]
    [InlineData(1, "Русский", "RU")]
    [InlineData(2, "Français", "FR")]
    [InlineData(3, "Deutsche", "DE")]
    [InlineData(4, "Español", "ES")]
    [InlineData(5, "Português", "PT")]
    [InlineData(6, "عربى", "SA")]
    [InlineData(7, "日本語", "JP")]
    [InlineData(8, "한국어", "KR")]
    [InlineData(9, "中文", "CN")]
    [InlineData(10, "Tiếng Việt", "VN")]
    public void Language_has_its_name_and_code_and_is_found_by_code(int index, string name, string code)
    {
        Assert.Equal(name, AllLanguages.listLanguage[index]);
        Assert.Equal(code, AllLanguages.listLangShort[index]);
        // Looking the code up again proves the code is unique up to this position: a duplicate
        // earlier in the list would be expected to come back with the smaller index.
        Assert.Equal(index, AllLanguages.IndexOfShortCode(code));
        Assert.True(AllLanguages.IsSupported(index));
    }

    /// <summary>
    /// The lookup is case-sensitive: "DE" gives 3 but "de" gives -1. The language option does
    /// accept "vn", so lower-case codes must be resolved before or apart from this lookup.
    /// </summary>
    [Theory]
    [InlineData("US")] // what detection yields on English devices
    [InlineData("Null")] // what detection yields for an unknown system language
    [InlineData("de")]
    [InlineData("")]
    [InlineData(null)]
    public void Unknown_codes_are_not_found(string? code)
    {
        Assert.Equal(-1, AllLanguages.IndexOfShortCode(code));
    }

    /// <summary>
    /// The nearest invalid index on each side. -1 is also what a failed code lookup returns, so
    /// that result can be passed to IsSupported without a check of its own.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(11)]
    public void Indices_outside_the_table_are_not_supported(int index)
    {
        Assert.False(AllLanguages.IsSupported(index));
    }

    // ---- texts given in full -------------------------------------------------------

    [Theory]
    [InlineData(nameof(AllLanguages.menuTapToPlay),
        "Tap to play", "Побежали!", "Appuyez pour jouer", "Tippen sie spielen", "Toque para jugar", "Toque para jogar",
        "انقر للعب", "タップして 再生する", "재생하려면 탭하세요", "点击播放", "Táp để chơi")]
    [InlineData(nameof(AllLanguages.otherNewHighScore),
        "NEW HIGH SCORE", "НОВЫЙ РЕКОРД", "NOUVEAU POINT ÉLEVÉ", "NEUES HOCHSPIEL", "NUEVA PUNTUACIÓN", "NOVA PONTUAÇÃO",
        "درجة عالية جديدة", "新 ハイスコア", "새로운 최고 점수", "新高分", "ĐIỂM KỶ LỤC MỚI")]
    public void Full_rows_read_exactly(string field, params string[] expected)
    {
        // The params array collects the eleven strings after the field name, so their order in the
        // inline data is the language order.
        Assert.Equal(expected, Flat(field));
    }

    // English wording is kept as written, spelling slips included.
    [Theory]
    [InlineData(nameof(AllLanguages.menuCompititor), "COMPETITOR\n(Need to reset)")]
    [InlineData(nameof(AllLanguages.menuNoteMissions), "While running, you will see different items on your way. Pick them up, if you collect the neccessary number, you will be rewarded with the gift as shown above.")]
    [InlineData(nameof(AllLanguages.menuNoteShare), "Share this game with your friends on your Facebook page to unlock <color=green>Stela</color> for free.")]
    [InlineData(nameof(AllLanguages.shopDetailChestbox), "It is a mystery gift box, with ramdom prizes inside, such as, coins, keys, hoverboards and more.")]
    [InlineData(nameof(AllLanguages.playBeginMove), "Gorgeous moves!\n<color=lime>Let's GO!</color>")]
    [InlineData(nameof(AllLanguages.playUseHoverbike), "To use <color=lime>HOVERBIKE</color>\nTap the button with the icon")]
    [InlineData(nameof(AllLanguages.playWinXTimes), "WIN ? TIMES")]
    [InlineData(nameof(AllLanguages.notifiContent), "You can be the best! Hurry back and put your skills at test!")]
    public void English_entry_is_kept_verbatim(string field, string english)
    {
        // Compared character by character, including tags and line breaks, so any rewording of the
        // English must be made here too.
        Assert.Equal(english, Flat(field)[0]);
    }

    // ---- composed texts -----------------------------------------------------------

    [Fact]
    public void Invite_note_quotes_the_invite_bonus_in_every_language()
    {
        Assert.Equal(
            "Send out invitations to your friends <color=green>(300 coins/ friend)</color>. The more friends you invite, the more coins you will get.",
            AllLanguages.menuNoteInvite[0]);
        // The amount is formatted from the constant, so a changed bonus fails in each language
        // whose text still has the old number typed in.
        var amount = AllLanguages.coinBonusInvite.ToString(CultureInfo.InvariantCulture);
        Assert.Equal("300", amount);
        Assert.All(AllLanguages.menuNoteInvite, text =>
        {
            // Checked first so that the later search for the amount can't return -1.
            Assert.Contains(amount, text, StringComparison.Ordinal);
            // The amount sits inside the green highlight.
            var open = text.IndexOf("<color=green>", StringComparison.Ordinal);
            var close = text.IndexOf("</color>", StringComparison.Ordinal);
            var at = text.IndexOf(amount, StringComparison.Ordinal);
            // In the English text the tag opens at 37, the amount starts at 51 and the tag closes
            // at 69, so 37 < 51 < 69 holds.
            Assert.True(open < at && at < close, $"amount outside the highlight in \"{text}\"");
        });
    }

    [Fact]
    public void Share_and_notification_texts_carry_the_game_name()
    {
        Assert.Equal("Velotrax Online", AllLanguages.gameName);
        Assert.Equal("Velotrax Online is a fun, addicting, endless running game.", AllLanguages.menuInforDetail[0]);
        Assert.Equal("points, in Velotrax Online, what about you?", AllLanguages.menuInforEnd[0]);
        // The comparison is ordinal, so the name has to stay in its Latin spelling even inside
        // Arabic or Chinese text.
        Assert.All(AllLanguages.menuInforDetail, t => Assert.Contains(AllLanguages.gameName, t, StringComparison.Ordinal));
        Assert.All(AllLanguages.menuInforEnd, t => Assert.Contains(AllLanguages.gameName, t, StringComparison.Ordinal));
        Assert.All(AllLanguages.notifiTitle, t => Assert.Equal(AllLanguages.gameName, t));
    }

    // ---- markup and placeholders ------------------------------------------------------

    [Theory]
    [MemberData(nameof(TranslatedRowNames))]
    public void Colour_tags_are_balanced_and_match_the_English_entry(string row)
    {
        var entries = Row(row);
        // Kept as a sequence, not a set, so a translation must use the same colours, equally often
        // and in the same order as the English.
        var englishTags = ColourTag.Matches(entries[0]).Select(m => m.Value).ToArray();
        for (var lang = 0; lang < entries.Length; lang++)
        {
            var text = entries[lang];
            var tags = ColourTag.Matches(text).Select(m => m.Value).ToArray();
            var depth = 0;
            foreach (var tag in tags)
            {
                depth += tag == "</color>" ? -1 : 1;
                // Tested after each tag and not just at the end: "</color>" followed by
                // "<color=red>" sums to 0 but dips to -1 on the way.
                Assert.True(depth >= 0, $"{row}[{lang}] closes a colour it never opened: \"{text}\"");
            }
            Assert.True(depth == 0, $"{row}[{lang}] leaves a colour open: \"{text}\"");
            Assert.True(englishTags.SequenceEqual(tags), $"{row}[{lang}] has tags [{string.Join(", ", tags)}], English has [{string.Join(", ", englishTags)}]");
            // Anything else that looks like markup is a typo in a tag.
            var rest = ColourTag.Replace(text, "");
            // With the well-formed tags removed, a leftover angle bracket can only come from a
            // broken tag or a stray character, so plain texts can't use < or > at all.
            Assert.True(rest.IndexOfAny(['<', '>']) < 0, $"{row}[{lang}] has a malformed tag: \"{text}\"");
        }
    }

    [Theory]
    [MemberData(nameof(TranslatedRowNames))]
    public void Line_breaks_and_numbers_match_the_English_entry(string row)
    {
        var entries = Row(row);
        var englishLines = entries[0].Count(c => c == '\n');
        var englishNumbers = Numbers(entries[0]);
        // Starts at 1 because entry 0 is the reference the others are measured against.
        for (var lang = 1; lang < entries.Length; lang++)
        {
            Assert.True(englishLines == entries[lang].Count(c => c == '\n'), $"{row}[{lang}] breaks lines differently: \"{entries[lang]}\"");
            // A different count also fails, so a number repeated twice in English must appear
            // twice in the translation.
            Assert.True(englishNumbers.SequenceEqual(Numbers(entries[lang])), $"{row}[{lang}] changes the numbers: \"{entries[lang]}\"");
        }

        // Sorting lets a translation name its numbers in another order: "3 of 10" and "10 / 3"
        // both give "10", "3". The order is textual, which is enough since the lists are only
        // compared for equality. A decimal comma passes too, as "2.0" and "2,0" both give "0",
        // "2".
        static string[] Numbers(string text) => DigitRun.Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal).ToArray();
    }

    /// <summary>
    /// Zero fails as well as two, and a full-width question mark does not count, so Asian texts
    /// need the ASCII one.
    /// </summary>
    [Fact]
    public void Win_count_title_keeps_exactly_one_placeholder()
    {
        // Every "?" is replaced by the number of wins, so a second one would show a number too.
        Assert.All(AllLanguages.playWinXTimes, text => Assert.Equal(1, text.Count(c => c == '?')));
    }

    // ---- per-item texts ---------------------------------------------------------------

    [Theory]
    [InlineData(0, "Max")]
    [InlineData(1, "Stella")]
    [InlineData(2, "Tadita")]
    [InlineData(3, "Akio")]
    [InlineData(4, "Runubis")]
    [InlineData(5, "Rock Star")]
    [InlineData(6, "Kiki")]
    public void Character_profile_names_the_character_in_every_language(int item, string name)
    {
        var profile = AllLanguages.heroInfoHero[item];
        Assert.StartsWith("Name: " + name + "\n", profile[0], StringComparison.Ordinal);
        // Takes the first line, splits it at an ASCII or full-width colon and trims the last part:
        // "Name: Max" becomes "Max". The label may therefore be translated freely, while the name
        // must stay in Latin letters. StartsWith allows more text after the name.
        Assert.All(profile, text => Assert.StartsWith(name, text.Split('\n')[0].Split(':', '：').Last().Trim(), StringComparison.Ordinal));
    }

    [Fact]
    public void First_character_profile_reads_exactly_in_English()
    {
        // Pins the full layout of a profile, one fact per line. The line break rule then holds the
        // other languages to the same seven lines.
        Assert.Equal("Name: Max\nMale\nEuropian\n14 years old\nHeight: 145 cm\nWeight: 45 kg\nHobbies: Parkour", AllLanguages.heroInfoHero[0][0]);
    }

    [Theory]
    [InlineData(0, "Tourister 2000")]
    [InlineData(1, "Outspace SL")]
    [InlineData(2, "Splitex G Force")]
    [InlineData(3, "Speedster")]
    [InlineData(4, "Impedus Magnus")]
    [InlineData(5, "Hunny Bunny")]
    [InlineData(6, "Rock Guitar")]
    [InlineData(7, "Gold Wings of Horus")]
    [InlineData(8, "Kareta")]
    [InlineData(9, "Turbo GX Sport")]
    public void Hoverboard_sheet_starts_with_the_board_name_in_every_language(int item, string name)
    {
        // Unlike the character profiles, the first line has no label, so it must equal the board's
        // name exactly.
        Assert.All(AllLanguages.heroInfoHoverboard[item], text => Assert.Equal(name, text.Split('\n')[0]));
    }

    [Fact]
    public void First_hoverboard_sheet_reads_exactly_in_English()
    {
        Assert.Equal("Tourister 2000\nLength: 75 cm\nWidth: 24 cm\nWeight: 2.0 kg", AllLanguages.heroInfoHoverboard[0][0]);
    }

    [Theory]
    [InlineData(0, "COIN PACKAGE", "You can use it to shop for items and upgrades.")]
    [InlineData(1, "KEY PACKAGE", "Helps you revive when you crash.")]
    [InlineData(2, "HOVERBOARD", "Double-click to use when you are running.")]
    [InlineData(3, "HEADSTART", "Lets you use HOVERBIKE at any time.")]
    [InlineData(4, "SCOREBOOSTER", "Boost your score on the go.")]
    public void Mystery_box_prize_has_its_English_name_and_description(int kind, string name, string description)
    {
        // One kind indexes both lists, so names and descriptions must be kept in the same order.
        Assert.Equal(name, AllLanguages.otherNameItemBonus[kind][0]);
        Assert.Equal(description, AllLanguages.otherInfoItemBonus[kind][0]);
    }

    // ---- encoding and scripts -----------------------------------------------------------

    [Theory]
    [MemberData(nameof(TextRowNames))]
    public void Entries_are_NFC_without_stray_control_characters(string row)
    {
        var entries = Row(row);
        for (var lang = 0; lang < entries.Length; lang++)
        {
            var text = entries[lang];
            // Composed and decomposed accents look alike but differ in ordinal comparison: "é"
            // must be one code point, not "e" plus a combining accent.
            Assert.True(text.IsNormalized(NormalizationForm.FormC), $"{row}[{lang}] is not NFC: \"{text}\"");
            // The line feed is the one control character allowed, so a tab or a carriage return
            // from a Windows line ending fails.
            Assert.True(text.All(c => c == '\n' || !char.IsControl(c)), $"{row}[{lang}] has a control character");
            // The replacement character left by a bad decode is neither a control character nor a
            // breach of NFC, so it needs its own check.
            Assert.DoesNotContain('\uFFFD', text);
        }
    }

    // A column swap or an untranslated copy shows up as an entry without its language's script.
    [Theory]
    [MemberData(nameof(TranslatedRowNames))]
    public void Non_Latin_entries_are_written_in_their_own_script(string row)
    {
        if (row == nameof(AllLanguages.notifiTitle))
        {
            return; // the game's name is not translated
        }
        var entries = Row(row);
        // One character of the script is enough, which leaves room for Latin names, digits and
        // colour tags in the same text.
        AssertScript(entries, row, Russian, c => c is >= '\u0400' and <= '\u04FF', "Cyrillic");
        AssertScript(entries, row, Arabic, c => c is >= '\u0600' and <= '\u06FF', "Arabic");
        // Kanji alone is accepted because short Japanese labels may have no kana, so Chinese text
        // in this column would pass. The check on the Chinese column covers the other half of such
        // a swap.
        AssertScript(entries, row, Japanese, c => IsKana(c) || IsHan(c), "kana or kanji");
        AssertScript(entries, row, Korean, c => c is >= '\uAC00' and <= '\uD7A3', "Hangul");
        AssertScript(entries, row, Chinese, IsHan, "Han");
        // With Japanese and Chinese swapped, "タップして 再生する" would satisfy the Han test through its
        // kanji; its kana is what gives it away here.
        Assert.True(!entries[Chinese].Any(c => IsKana(c) || c is >= '\uAC00' and <= '\uD7A3'), $"{row}[{Chinese}] mixes in kana or Hangul: \"{entries[Chinese]}\"");
        Assert.True(!entries[Korean].Any(IsKana), $"{row}[{Korean}] mixes in kana: \"{entries[Korean]}\"");

        // One range spans both the hiragana and katakana blocks, which lie next to each other.
        static bool IsKana(char c) => c is >= '\u3040' and <= '\u30FF';
        static bool IsHan(char c) => c is >= '\u4E00' and <= '\u9FFF';
    }

    // a key name kept as the legend printed on the key ("Esc", "Tab", "Home") is the same in every keyboard's language
    private static void AssertScript(string[] entries, string row, int lang, Func<char, bool> inScript, string script) =>
        Assert.True(entries[lang].Any(inScript) || (row.StartsWith(nameof(AllLanguages.controlsKeyNames) + "[", StringComparison.Ordinal)
                                                    && entries[lang] == entries[0]),
            $"{row}[{lang}] has no {script} text: \"{entries[lang]}\"");
}
