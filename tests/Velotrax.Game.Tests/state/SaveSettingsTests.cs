/*
 * Checks which settings and progress values reach the preference file and what a later start of
 * the game reads back from it. A typical test launches a Modules through the fixture, changes
 * fields, calls the matching save method, and then looks at the raw store or launches again on the
 * same directory. Tests of bad data work the other way round: they write the file or forge single
 * values first and launch afterwards. The fixture's directory is what links one launch to the
 * next, so a value expected in the second launch must have been saved by the first.
 */
using System.Text;
using Velotrax.Engine.Core;
using Velotrax.Engine.Services;
using Velotrax.Game.State;

namespace Velotrax.Game.Tests.State;

public class SaveSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case and disposes it afterwards, so
    /// each case, including each row of a theory, gets its own fixture.
    /// </summary>
    private readonly SaveFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void TestFrenchDeviceSelectsFrenchOnceAndLaterChoicesSurvive()
    {
        // "fr" becomes the code "FR", which is index 2 in the game's list. Detection also sets
        // autoCheckLang to 0 and saves that, which is what keeps it from running at the next
        // start.
        var first = _f.Launch(language: "fr");
        Assert.Equal(2, first.indexLanguage);
        Assert.Equal(0, first.autoCheckLang);
        Assert.Equal("Sans nom", first.fbName);
        var raw = _f.Raw();
        Assert.Equal("FR", raw.GetString("SaveSetLanguage"));
        Assert.Equal("0", raw.GetString("SaveCheckLanguage"));
        // only the language is written by detection
        Assert.False(raw.HasKey("SaveSetVolumeBG"));

        // Index 4 stands for a choice by the player that differs from the device language. The
        // device still reports "fr" at the next launch, so a second detection would show up as
        // index 2.
        first.indexLanguage = 4;
        first.SaveSettingValue();

        var later = _f.Launch(language: "fr");
        Assert.Equal(4, later.indexLanguage);
        Assert.Equal(0, later.autoCheckLang);
    }

    [Fact]
    public void TestEnglishDeviceNeverDetectsAndUsesTheStoredChoice()
    {
        // With an English device autoCheckLang stays 1 and no flag is written. The later launch
        // therefore still reads 1, yet it must keep the stored index 1 and not return to 0.
        var first = _f.Launch(language: "en");
        Assert.Equal((0, 1), (first.indexLanguage, first.autoCheckLang));
        Assert.False(_f.Raw().HasKey("SaveCheckLanguage"));

        first.indexLanguage = 1;
        first.SaveSettingValue();

        var later = _f.Launch(language: "en");
        Assert.Equal((1, 1), (later.indexLanguage, later.autoCheckLang));
        Assert.Equal("Без имени", later.fbName);
    }

    [Theory]
    [InlineData("XX", 0)]
    [InlineData("US", 0)]
    [InlineData("JP", 7)]
    [InlineData("VN", 10)]
    public void TestStoredLanguageCodeOutsideTheListFallsBackToEnglish(string stored, int expected)
    {
        // Writes the code as the game would, with its check copy under the fixture's device key,
        // so a fallback to 0 comes from the code itself and not from a failed check. A null device
        // language maps to "Null", which matches no language and leaves the stored code to decide.
        var data = new SaveLoadData(new PreferenceStore(_f.Dir));
        data.UseDeviceKey(SaveFixture.DeviceId);
        data.SaveData("SaveSetLanguage", stored, true);

        Assert.Equal(expected, _f.Launch(language: null).indexLanguage);
    }

    /// <summary>
    /// Short codes, codes with a region or script, and English names lead to the same result: "zh",
    /// "zh-Hans" and "Chinese (Simplified)" all give "CN". Unknown, empty and null input give the
    /// text "Null", not a null reference.
    /// </summary>
    [Theory]
    [InlineData("fr", "FR")]
    [InlineData("French", "FR")]
    [InlineData("pt-BR", "PT")]
    [InlineData("zh", "CN")]
    [InlineData("zh-Hans", "CN")]
    [InlineData("Chinese (Simplified)", "CN")]
    [InlineData("ja", "JP")]
    [InlineData("vi", "VN")]
    [InlineData("en", "US")]
    [InlineData("cs", "HK")]
    [InlineData("el", "JR")]
    [InlineData("eu", "US")]
    [InlineData("nb", "NO")]
    [InlineData("sr", "SP")]
    [InlineData("xx", "Null")]
    [InlineData("", "Null")]
    [InlineData(null, "Null")]
    public void TestSystemLanguageTable(string? language, string code)
    {
        Assert.Equal(code, SystemLanguageCodes.ToCountryCode(language));
    }

    [Theory]
    [InlineData("ar", 6)]
    [InlineData("ko", 8)]
    [InlineData("ru", 1)]
    [InlineData("de", 3)]
    // a language the game does not offer falls back to the stored choice
    [InlineData("it", 0)]
    public void TestDetectionMatchesTheLanguageShortCodes(string language, int index)
    {
        // Nothing is stored before this launch, so the row for "it" ends at the default index 0.
        Assert.Equal(index, _f.Launch(language: language).indexLanguage);
    }

    [Fact]
    public void TestSettingsAreWrittenTogetherAndReadBackExceptTheSkyEffect()
    {
        var m = _f.Launch();
        (m.indexLanguage, m.volumeBackground, m.volumeAction, m.reducedEffect, m.skyEffect, m.valueSensitivity, m.countryEnemy, m.curvedWorld) =
            (9, 0, 0, 2, 3, 35, 0, 0);
        m.SaveSettingValue();

        var raw = _f.Raw();
        // The order of the keys follows the order of the tuple assigned above, since both are
        // compared by position. The language is stored as a code, so index 9 appears as "CN",
        // while the other values are stored as plain numbers.
        string[] keys = { "SaveSetLanguage", "SaveSetVolumeBG", "SaveSetVolumeAT", "SaveReducedEffect", "SaveSkyEffect", "SaveSensitivity", "SaveCountryEnemy", "SaveCurvedWorld" };
        Assert.Equal(new[] { "CN", "0", "0", "2", "3", "35", "0", "0" }, keys.Select(k => raw.GetString(k)).ToArray());

        var next = _f.Launch();
        // The fifth value is the sky effect: 3 was written to the file, but the load gives 0. The
        // other seven come back as they were saved.
        Assert.Equal((9, 0, 0, 2, 0, 35, 0, 0), (next.indexLanguage, next.volumeBackground, next.volumeAction, next.reducedEffect, next.skyEffect, next.valueSensitivity, next.countryEnemy, next.curvedWorld));
    }

    /// <summary>
    /// Each row holds the key, the text expected in the file, an action that changes the state and
    /// saves it, a reader for the loaded value, and that value. The score loses its fraction on the
    /// way, so 4321.2 is stored as "4321" and read as 4321. SaveBonusWinFirst packs three numbers
    /// into one text in the order first, win, total: "1;4;9". A new save method needs a row here to
    /// be covered.
    /// </summary>
    public static TheoryData<string, string, Action<Modules>, Func<Modules, object>, object> EverySave => new()
    {
        { "SaveScore", "4321", m => { m.totalScore = 4321.2f; m.SaveScore(); }, m => m.totalScore, 4321f },
        { "SaveCoin", "15", m => { m.totalCoin = 15; m.SaveCoin(); }, m => m.totalCoin, 15 },
        { "SaveKey", "7", m => { m.totalKey = 7; m.SaveKey(); }, m => m.totalKey, 7 },
        { "SaveSkis", "0", m => { m.totalSkis = 0; m.SaveSkis(); }, m => m.totalSkis, 0 },
        { "SaveHeadStart", "10", m => { m.totalHeadStart = 10; m.SaveHeadStart(); }, m => m.totalHeadStart, 10 },
        { "SaveScoreBooster", "6", m => { m.totalScoreBooster = 6; m.SaveScoreBooster(); }, m => m.totalScoreBooster, 6 },
        { "SaveBodyHero", "004", m => { m.codeHeroUse = "004"; m.SaveBodyHero(); }, m => m.codeHeroUse, "004" },
        { "SaveSkisHero", "003", m => { m.codeSkisUse = "003"; m.SaveSkisHero(); }, m => m.codeSkisUse, "003" },
        { "SaveLevelRocket", "1", m => { m.levelUpgradeRocket = 1; m.SaveLevelRocket(); }, m => m.levelUpgradeRocket, 1 },
        { "SaveLevelPower", "2", m => { m.levelUpgradePower = 2; m.SaveLevelPower(); }, m => m.levelUpgradePower, 2 },
        { "SaveLevelMagnet", "3", m => { m.levelUpgradeMagnet = 3; m.SaveLevelMagnet(); }, m => m.levelUpgradeMagnet, 3 },
        { "SaveLevelXPoint", "4", m => { m.levelUpgradeXPoint = 4; m.SaveLevelXPoint(); }, m => m.levelUpgradeXPoint, 4 },
        { "SaveLevelCable", "5", m => { m.levelUpgradeCable = 5; m.SaveLevelCable(); }, m => m.levelUpgradeCable, 5 },
        { "SaveLevelSkis", "10", m => { m.levelUpgradeSkis = 10; m.SaveLevelSkis(); }, m => m.levelUpgradeSkis, 10 },
        { "SaveBonusFacebook", "Yes", m => { m.bonusFacebook = "Yes"; m.SaveBonusFacebook(); }, m => m.bonusFacebook, "Yes" },
        { "SaveRateGame", "1", m => { m.clickRate = 1; m.SaveRateGame(); }, m => m.clickRate, 1 },
        { "SaveCheckInviteFB", "4400", m => { m.coinMaxInvite = 4400; m.SaveCheckInviteFB(); }, m => m.coinMaxInvite, 4400 },
        { "SaveIndexTypeTerrain", "2", m => { m.indexTypeTerrain = 2; m.SaveIndexTypeTerrain(); }, m => m.indexTypeTerrain, 2 },
        { "SaveIndexRunTerrain", "11", m => { m.indexRunTerrain = 11; m.SaveIndexRunTerrain(); }, m => m.indexRunTerrain, 11 },
        { "SaveCodeRunTerrain", "A;C;B", m => { m.listCodeTerrain = "A;C;B"; m.SaveCodeRunTerrain(); }, m => m.listCodeTerrain, "A;C;B" },
        { "SaveGameGuide", "NO", m => { m.gameGuide = "NO"; m.SaveGameGuide(); }, m => m.gameGuide, "NO" },
        { "SaveDataMissions", "3;12;0;1;500", m => { m.dataMissionsUse = "3;12;0;1;500"; m.SaveDataMissions(); }, m => m.dataMissionsUse, "3;12;0;1;500" },
        { "SaveDataChallenge", "RUN;2;1", m => { m.dataChallengeUse = "RUN;2;1"; m.SaveDataChallenge(); }, m => m.dataChallengeUse, "RUN;2;1" },
        { "SaveDataMissionsOld", "1;2", m => { m.dataMissionsOld = "1;2"; m.SaveDataMissionsOld(); }, m => m.dataMissionsOld, "1;2" },
        { "SaveDataChallengeOld", "GO", m => { m.dataChallengeOld = "GO"; m.SaveDataChallengeOld(); }, m => m.dataChallengeOld, "GO" },
        { "SaveBonusWinFirst", "1;4;9", m => { (m.bonusFirst, m.bonusWin, m.totalWin) = (1, 4, 9); m.SaveBonusWinFirst(); }, m => (m.bonusFirst, m.bonusWin, m.totalWin), (1, 4, 9) },
    };

    [Theory]
    [MemberData(nameof(EverySave))]
    public void TestEverySaveWritesItsKeyWithACheckCopyAndTheLoadReadsItBack(
        string key, string stored, Action<Modules> change, Func<Modules, object> read, object expected)
    {
        change(_f.Launch());

        var raw = _f.Raw();
        Assert.Equal(stored, raw.GetString(key));
        // The check copy lives under the same key with "mh" added. Only its presence is tested
        // here; the launch below shows that the load accepts the pair.
        Assert.True(raw.HasKey(key + "mh"));
        Assert.Equal(expected, read(_f.Launch()));
    }

    [Fact]
    public void TestDateStampRoundTripsItsSixComponents()
    {
        var m = _f.Launch();
        // A leap day with six different components, so that swapped parts or a wrong month length
        // would show.
        var stamp = new DateTime(2024, 2, 29, 23, 58, 7);
        m.SystemClock = () => stamp;
        m.SaveNewDateTime("GetSkis");

        var raw = _f.Raw();
        // The stamp is stored as six separate integers, named by the prefix and the part. The
        // default of -1 is no valid component, so a missing key cannot pass for a stored one.
        Assert.Equal(new[] { 2024, 2, 29, 23, 58, 7 },
            new[] { "Year", "Month", "Day", "Hour", "Minute", "Second" }.Select(p => raw.GetInt("GetSkis" + p, -1)).ToArray());
        Assert.False(raw.HasKey("GetKeyYear"));

        // This clock differs from the stamp, so a load that fell back to the current time would be
        // noticed.
        var later = _f.Launch(new DateTime(2024, 3, 2, 8, 0, 0));
        Assert.Equal(stamp, later.LoadOldDateTime("GetSkis"));
    }

    [Fact]
    public void TestMissingDateComponentsAreTakenFromNow()
    {
        var raw = _f.Raw();
        raw.SetInt("GetKeyYear", 2020);
        raw.SetInt("GetKeyHour", 3);
        raw.Save();

        var now = new DateTime(2024, 6, 15, 12, 30, 45);
        var m = _f.Launch(now);

        // Year 2020 and hour 3 come from the file, while month, day, minute and second are filled
        // from the clock. With no component stored, as for GetSkis, the result is exactly the
        // clock's time.
        Assert.Equal(new DateTime(2020, 6, 15, 3, 30, 45), m.LoadOldDateTime("GetKey"));
        Assert.Equal(now, m.LoadOldDateTime("GetSkis"));
    }

    /// <summary>
    /// Each row spoils one part of the stamp 10 April 2023, 09:00. Day 31 is within the range of
    /// days but impossible in April, so the parts have to be checked together.
    /// </summary>
    [Theory]
    [InlineData("Month", 13)]
    [InlineData("Day", 31)]
    [InlineData("Hour", 24)]
    [InlineData("Year", 0)]
    [InlineData("Second", -1)]
    public void TestImpossibleDateStampReadsAsNow(string part, int value)
    {
        var m = _f.Launch();
        m.SystemClock = () => new DateTime(2023, 4, 10, 9, 0, 0);
        m.SaveNewDateTime("GetKey");
        var raw = _f.Raw();
        raw.SetInt("GetKey" + part, value);
        raw.Save();

        var now = new DateTime(2024, 1, 1, 0, 0, 0);
        // One bad part discards the whole stamp: the valid year 2023 and the other parts are not
        // mixed with the current time.
        Assert.Equal(now, _f.Launch(now).LoadOldDateTime("GetKey"));
    }

    /// <summary>
    /// The rows cover text that is no complete JSON as well as valid JSON of the wrong shape or
    /// type. In the row "numbers for texts" the coins are the number 500, not a text, and must load
    /// as 0. The first column only names the row in failure messages.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "empty", "" },
        { "cut json", "{\"SaveCoin\": \"12" },
        { "not json", "this is not a preference file" },
        { "array", "[1, 2, 3]" },
        { "nested value", "{\"SaveCoin\": {\"a\": 1}}" },
        { "numbers for texts", "{\"SaveCoin\": 500, \"SaveCoinmh\": 3, \"SaveOldDay\": 7}" },
        { "texts for numbers", "{\"SaveVersionCode\": \"2\", \"GetSkisMonth\": \"x\"}" },
        { "binary", "\u0000\u0001\u00ff\u00fe{" },
        { "huge numbers", "{\"SaveVersionCode\": 99999999999999}" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void TestDamagedOrForeignFileLoadsDefaultsAndTheNextSavesRepairIt(string what, string content)
    {
        // The content is in place before the first launch, so the store has to open it as its own
        // file. Encoding.UTF8 also puts a byte order mark in front of the text.
        File.WriteAllText(_f.FilePath, content, Encoding.UTF8);

        var m = _f.Launch();
        Assert.True((m.totalCoin, m.totalSkis, m.totalHeadStart, m.totalScore) == (0, 5, 3, 100f), what);
        // No readable day is stored, so the launch counts as a new day.
        Assert.True(m.newMissions, what);
        Assert.Equal(SaveFixture.Monday, m.LoadOldDateTime("GetSkis"));

        // Saving over the damaged content must leave a file that the next launch can read, both
        // for a checked text and for the integers of a date.
        m.totalCoin = 77;
        m.SaveCoin();
        m.SaveNewDateTime("GetSkis");
        var next = _f.Launch();
        Assert.Equal(77, next.totalCoin);
        Assert.Equal(SaveFixture.Monday, next.LoadOldDateTime("GetSkis"));
    }

    [Fact]
    public void TestTruncatedRealFileLoadsWithoutThrowing()
    {
        var m = _f.Launch();
        m.totalCoin = 900;
        m.SaveCoin();
        m.SaveSettingValue();
        var bytes = File.ReadAllBytes(_f.FilePath);
        // the backup would restore the previous good state; lose it too, as a copied-in file would
        foreach (var f in Directory.GetFiles(_f.Dir, PreferenceStore.FileName + ".bak")) File.Delete(f);

        // Takes about thirteen cuts spread over the file; 1300 bytes give a step of 100 and cuts
        // at 1, 101 and so on up to 1201. The step is at least 1, so the loop ends for a tiny file
        // too. At least three bytes are missing in each cut.
        for (int cut = 1; cut < bytes.Length - 2; cut += Math.Max(1, bytes.Length / 13))
        {
            File.WriteAllBytes(_f.FilePath, bytes[..cut]);
            var loaded = _f.Launch();
            // A cut file is dropped as a whole: the 900 coins are not salvaged even when their
            // entry lies before the cut.
            Assert.Equal(0, loaded.totalCoin);
            Assert.Equal(60, loaded.valueSensitivity);
            // Any backup present after the launch is removed, so that the next cut is read on its
            // own.
            foreach (var f in Directory.GetFiles(_f.Dir, PreferenceStore.FileName + ".bak")) File.Delete(f);
        }
    }

    /// <summary>
    /// Some rows do parse as far as they go and must still be refused: "-5" is an integer but no
    /// valid count of coins, and "1;2" lacks the third number. "99999999999" is beyond the range of
    /// an int.
    /// </summary>
    public static TheoryData<string, string> OddButCheckedValues => new()
    {
        { "SaveCoin", "12a" },
        { "SaveCoin", "-5" },
        { "SaveCoin", "99999999999" },
        { "SaveKey", "1.5" },
        { "SaveSkis", ";" },
        { "SaveBonusWinFirst", "1;2" },
        { "SaveBonusWinFirst", "1;x;3" },
        { "SaveOldDay", "4;3" },
        { "SavePointHeroTerrain", "1-2" },
        { "SavePointHeroTerrain", "-" },
        { "SaveGameGuide", "maybe" },
        { "SaveBonusFacebook", "Perhaps" },
    };

    // values whose check copy is right but which no save of the game writes (a file forged with the key)
    [Theory]
    [MemberData(nameof(OddButCheckedValues))]
    public void TestValuesThatPassTheCheckButDoNotParseGetTheirDefaults(string key, string value)
    {
        var data = new SaveLoadData(new PreferenceStore(_f.Dir));
        data.UseDeviceKey(SaveFixture.DeviceId);
        // Stores the launch day first, so that newMissions is false unless the row replaces this
        // very key. The order of the two saves matters for the SaveOldDay row.
        data.SaveData("SaveOldDay", "4;3;2024", true);
        data.SaveData(key, value, true);

        var m = _f.Launch();

        // All the defaults are checked for each row, so a bad value must not disturb the fields of
        // other keys either.
        Assert.Equal((0, 0, 5), (m.totalCoin, m.totalKey, m.totalSkis));
        Assert.Equal((0, 0, 0), (m.bonusFirst, m.bonusWin, m.totalWin));
        Assert.Equal(0f, m.pointHeroTerrain);
        Assert.Equal("YES", m.gameGuide);
        Assert.Equal("No", m.bonusFacebook);
        // a day text that does not parse counts as the stored default day: a new day
        Assert.Equal(key == "SaveOldDay", m.newMissions);
    }

    [Fact]
    public void TestLoadWithoutArgumentsUsesTheWorldsDeviceServices()
    {
        var world = new World();
        var m = Modules.Install(world);
        var store = new PreferenceStore(_f.Dir);
        SaveLoadData.Install(world, store);
        // The culture de-DE stands in for the device language and leads to index 3 and the code
        // "DE". Store, device service and clock are set up before the load, which gets no
        // arguments and has to find the device through the world.
        var device = new DeviceServices(_f.Dir, uiCulture: System.Globalization.CultureInfo.GetCultureInfo("de-DE"));
        world.SetService(device);
        m.SystemClock = () => SaveFixture.Monday;

        m.LoadDataSave();

        // The key is the first five characters of the device identifier.
        Assert.Equal(device.DeviceUniqueIdentifier[..5], m.SaveLoad!.khoaBiMat);
        Assert.Equal(3, m.indexLanguage);
        Assert.Equal("DE", m.SaveLoad.LoadData("SaveSetLanguage", true));
    }
}
