/*
 * Checks that saved progress survives a restart: first-run defaults, damaged entries, rounding,
 * the terrain resume point, names, daily flags and the link between store and device. SaveFixture
 * plays the installation: Launch builds a new World and Modules over the same folder and loads
 * them, while Raw reads the entries from disk without loading any game state. A typical test
 * launches, changes and saves fields, perhaps damages the store through Raw, and launches again to
 * see what comes back. The clock and the seed are passed in, so days and generated names can be
 * repeated.
 */
using Velotrax.Engine.Core;
using Velotrax.Engine.Services;
using Velotrax.Game.Locale;
using Velotrax.Game.State;
using Velotrax.Game.Tests.Track;

namespace Velotrax.Game.Tests.State;

/// <summary>An installation in a temp folder: each <see cref="Launch"/> is a fresh process reading the same store.</summary>
internal sealed class SaveFixture : IDisposable
{
    /// <summary>
    /// Only the first five characters take part in the cipher key, so tests that need another
    /// device must change those.
    /// </summary>
    public const string DeviceId = "4c1d9e07b2a84f6e9d0c3b5a7e1f2d48";
    public static readonly DateTime Monday = new(2024, 3, 4, 10, 0, 0);

    public readonly string Dir = Path.Combine(Path.GetTempPath(), "vx-save-" + Guid.NewGuid().ToString("N"));

    public SaveFixture() => Directory.CreateDirectory(Dir);

    /// <summary>A new world and state over the store, before the start-up load.</summary>
    public Modules Open(DateTime? now = null, int seed = 1)
    {
        // Modules has to be in the world before SaveLoadData is installed and LoadDataSave called.
        // The clock is frozen at one moment, so a test can't cross midnight while it runs.
        var world = new World(new WorldOptions { Seed = seed });
        var m = Modules.Install(world);
        SaveLoadData.Install(world, new PreferenceStore(Dir));
        var at = now ?? Monday;
        m.SystemClock = () => at;
        return m;
    }

    /// <summary>A start of the game: a new state over the store, loaded.</summary>
    public Modules Launch(DateTime? now = null, string? deviceId = DeviceId, string? language = "en", int seed = 1)
    {
        var m = Open(now, seed);
        m.LoadDataSave(deviceId, language);
        return m;
    }

    /// <summary>The store file as another program would see it now.</summary>
    public PreferenceStore Raw() => new(Dir);

    public string FilePath => Path.Combine(Dir, PreferenceStore.FileName);

    public void Dispose()
    {
        if (Directory.Exists(Dir)) Directory.Delete(Dir, recursive: true);
    }
}

public class SaveProgressTests : IDisposable
{
    private readonly SaveFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The values before the load differ from those after it: a new Modules has 10 keys and no head
    /// starts, and the load turns these into 0 and 3. First-run defaults therefore come from
    /// LoadDataSave and not from the field initialisers.
    /// </summary>
    [Fact]
    public void TestFirstLaunchAppliesEveryFirstRunDefault()
    {
        var m = _f.Open();
        Assert.Equal((10, 0, 100f), (m.totalKey, m.totalHeadStart, m.totalScore));

        m.LoadDataSave(SaveFixture.DeviceId, "en");

        Assert.Equal((0, 0, 5, 3, 0, 100f), (m.totalCoin, m.totalKey, m.totalSkis, m.totalHeadStart, m.totalScoreBooster, m.totalScore));
        Assert.Equal(("001", "001"), (m.codeHeroUse, m.codeSkisUse));
        Assert.Equal(new[] { "001" }, m.listHeroUnlock);
        Assert.Equal(new[] { "001" }, m.listSkisUnlock);
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 0 }, new[] { m.levelUpgradePower, m.levelUpgradeMagnet, m.levelUpgradeRocket, m.levelUpgradeXPoint, m.levelUpgradeCable, m.levelUpgradeSkis });
        Assert.Equal("No", m.bonusFacebook);
        Assert.Equal("YES", m.gameGuide);
        Assert.Equal((1, 1, 0, 60, 1, 1, 0), (m.volumeBackground, m.volumeAction, m.reducedEffect, m.valueSensitivity, m.countryEnemy, m.curvedWorld, m.clickRate));
        Assert.Equal(5000, m.coinMaxInvite);
        Assert.Equal((0, 1), (m.indexLanguage, m.autoCheckLang));
        Assert.Equal("No name", m.fbName);
        Assert.True(m.newMissions);
        Assert.True(m.newChallenge);
        Assert.Equal((0, 0, 0), (m.bonusFirst, m.bonusWin, m.totalWin));
        Assert.Equal((0, 0, 0f, 0f, ""), (m.indexTypeTerrain, m.indexRunTerrain, m.pointRunTerrain, m.pointHeroTerrain, m.listCodeTerrain));

        // The load itself writes the version, the day and the invite limit. The fallback of -1
        // makes a missing version differ from a stored one, and the day is written as
        // day;month;year without leading zeros.
        var raw = _f.Raw();
        Assert.Equal(2, raw.GetInt("SaveVersionCode", -1));
        Assert.Equal("4;3;2024", raw.GetString("SaveOldDay"));
        Assert.Equal("5000", raw.GetString("SaveCheckInviteFB"));
    }

    /// <summary>
    /// The copy must be present and differ from the plain text, and a new launch must accept the
    /// pair.
    /// </summary>
    [Fact]
    public void TestCoinTotalIsStoredAsTextWithItsCheckCopyAndReadBack()
    {
        var m = _f.Launch();
        m.totalCoin = 1234;
        m.SaveCoin();

        var raw = _f.Raw();
        Assert.Equal("1234", raw.GetString("SaveCoin"));
        Assert.NotEqual("", raw.GetString("SaveCoinmh"));
        Assert.NotEqual("1234", raw.GetString("SaveCoinmh"));
        Assert.Equal(1234, _f.Launch().totalCoin);
    }

    /// <summary>
    /// Null deletes the entry and other values overwrite it. Damage to either half of the pair is
    /// enough to lose the total, since neither half is believed on its own.
    /// </summary>
    [Theory]
    [InlineData("SaveCoin", null)]
    [InlineData("SaveCoinmh", null)]
    [InlineData("SaveCoinmh", "xyz")]
    [InlineData("SaveCoin", "9999")]
    public void TestCoinTotalFallsBackToZeroWhenAnEntryIsRemovedOrTampered(string key, string? replacement)
    {
        var m = _f.Launch();
        m.totalCoin = 1234;
        m.SaveCoin();

        var raw = _f.Raw();
        if (replacement == null) raw.DeleteKey(key);
        else raw.SetString(key, replacement);
        // The change has to be written to disk, because the next launch opens its own store on the
        // folder.
        raw.Save();

        Assert.Equal(0, _f.Launch().totalCoin);
    }

    /// <summary>
    /// The rejected value isn't lasting damage: SaveCoin writes both entries again, so they agree
    /// at the following launch.
    /// </summary>
    [Fact]
    public void TestTamperedValueIsRepairedByTheNextSave()
    {
        var m = _f.Launch();
        m.totalCoin = 50;
        m.SaveCoin();
        var raw = _f.Raw();
        raw.SetString("SaveCoin", "999999");
        raw.Save();

        var next = _f.Launch();
        Assert.Equal(0, next.totalCoin);
        next.totalCoin = 70;
        next.SaveCoin();
        Assert.Equal(70, _f.Launch().totalCoin);
    }

    /// <summary>
    /// The score is stored as a whole number, so the fraction is lost on a restart: 20.5 becomes 20
    /// but 21.5 becomes 22.
    /// </summary>
    [Theory]
    [InlineData(20.5f, "20", 20f)]
    [InlineData(21.5f, "22", 22f)]
    [InlineData(99.4f, "99", 99f)]
    [InlineData(99.6f, "100", 100f)]
    [InlineData(0f, "0", 0f)]
    public void TestBestScoreIsRoundedHalfToEvenWhenStored(float score, string stored, float loaded)
    {
        var m = _f.Launch();
        m.totalScore = score;
        m.SaveScore();

        Assert.Equal(stored, _f.Raw().GetString("SaveScore"));
        Assert.Equal(loaded, _f.Launch().totalScore);
    }

    /// <summary>
    /// The point is multiplied by 1000 and rounded half to even: 0.0005 gives 0.5 and is stored as
    /// 0, while 0.0015 gives 1.5 and is stored as 2. The hyphen belongs to the cipher alphabet, so
    /// negative values pass the check.
    /// </summary>
    [Theory]
    [InlineData(-1.25f, "-1250")]
    [InlineData(3.5f, "3500")]
    [InlineData(0.0005f, "0")]
    [InlineData(0.0015f, "2")]
    [InlineData(-0.001f, "-1")]
    [InlineData(-250.75f, "-250750")]
    public void TestTerrainPointsAreStoredInThousandthsWithAHyphenForNegatives(float point, string stored)
    {
        var m = _f.Launch();
        m.pointHeroTerrain = point;
        m.pointRunTerrain = point;
        m.SavePointHeroTerrain();
        m.SavePointRunTerrain();

        var raw = _f.Raw();
        Assert.Equal(stored, raw.GetString("SavePointHeroTerrain"));
        Assert.Equal(stored, raw.GetString("SavePointRunTerrain"));
        var next = _f.Launch();
        // The expected value is worked out from the stored text and not from the input, as
        // anything finer than a thousandth is gone.
        float expected = int.Parse(stored) / 1000f;
        Assert.Equal(expected, next.pointHeroTerrain);
        Assert.Equal(expected, next.pointRunTerrain);
    }

    [Fact]
    public void TestRunnerPointOfMinusOnePointTwoFiveLoadsBack()
    {
        var m = _f.Launch();
        m.pointHeroTerrain = -1.25f;
        m.SavePointHeroTerrain();

        Assert.Equal("-1250", _f.Raw().GetString("SavePointHeroTerrain"));
        Assert.Equal(-1.25f, _f.Launch().pointHeroTerrain);
    }

    /// <summary>
    /// The semicolon is part of the cipher alphabet, so joined lists pass the check. Loading an
    /// empty list gives 001, which means that a player always owns the first hero and the first
    /// skis after a launch.
    /// </summary>
    [Theory]
    [InlineData(new[] { "001", "003" }, "001;003", new[] { "001", "003" })]
    [InlineData(new[] { "001", "002", "005" }, "001;002;005", new[] { "001", "002", "005" })]
    // an empty text loads as the first code alone
    [InlineData(new string[0], "", new[] { "001" })]
    // empty pieces stay pieces
    [InlineData(new[] { "001", "" }, "001;", new[] { "001", "" })]
    public void TestOwnedListsAreJoinedWithSemicolons(string[] owned, string stored, string[] loaded)
    {
        var m = _f.Launch();
        m.listSkisUnlock = new List<string>(owned);
        m.listHeroUnlock = new List<string>(owned);
        m.SaveListSkisUnlock();
        m.SaveListHeroUnlock();

        Assert.Equal(stored, _f.Raw().GetString("SaveSkisUnlock"));
        var next = _f.Launch();
        Assert.Equal(loaded, next.listSkisUnlock);
        Assert.Equal(loaded, next.listHeroUnlock);
    }

    /// <summary>
    /// Writes a full resume point under the current version. The runner point is saved under its
    /// own key, which matters for the version test below.
    /// </summary>
    private Modules SaveResumePoint()
    {
        var m = _f.Launch();
        m.indexTypeTerrain = 2;
        m.indexRunTerrain = 7;
        m.pointRunTerrain = 12.5f;
        m.pointHeroTerrain = -1.25f;
        m.listCodeTerrain = "A;B;C";
        m.SaveIndexTypeTerrain();
        m.SaveIndexRunTerrain();
        m.SavePointRunTerrain();
        m.SavePointHeroTerrain();
        m.SaveCodeRunTerrain();
        return m;
    }

    /// <summary>
    /// A stored version other than the current 2 drops the type, index, point and code list of the
    /// terrain, each with its check copy. The runner point isn't part of that group and stays.
    /// </summary>
    [Fact]
    public void TestVersionChangeForgetsTheTerrainPointButKeepsTheRunnerPoint()
    {
        SaveResumePoint();
        var raw = _f.Raw();
        raw.SetInt("SaveVersionCode", 1);
        raw.Save();

        var m = _f.Launch();

        Assert.Equal((0, 0, 0f, ""), (m.indexTypeTerrain, m.indexRunTerrain, m.pointRunTerrain, m.listCodeTerrain));
        Assert.Equal(-1.25f, m.pointHeroTerrain);
        raw = _f.Raw();
        Assert.Equal(2, raw.GetInt("SaveVersionCode", -1));
        foreach (var key in new[] { "SaveIndexTypeTerrain", "SaveIndexRunTerrain", "SavePointRunTerrain", "SaveCodeRunTerrain" })
        {
            Assert.False(raw.HasKey(key), key);
            Assert.False(raw.HasKey(key + "mh"), key + "mh");
        }
        Assert.True(raw.HasKey("SavePointHeroTerrainmh"));
    }

    [Fact]
    public void TestSameVersionKeepsTheWholeResumePoint()
    {
        SaveResumePoint();

        var m = _f.Launch();

        Assert.Equal((2, 7, 12.5f, -1.25f, "A;B;C"), (m.indexTypeTerrain, m.indexRunTerrain, m.pointRunTerrain, m.pointHeroTerrain, m.listCodeTerrain));
    }

    /// <summary>
    /// A space is outside the cipher alphabet, so the name is stored but fails its check at the
    /// next launch. The replacement is Play or Room followed by a number from 0 to 999.
    /// </summary>
    [Theory]
    [InlineData("NetworkNamePlay", "Play")]
    [InlineData("NetworkNameRoom", "Room")]
    public void TestNameWithASpaceFailsItsCheckAndAGeneratedNameAppears(string key, string prefix)
    {
        var m = _f.Launch();
        m.namePlayOnline = "Speedy Joe";
        m.nameRoomOnline = "Fast Lane";
        m.SaveNetworkNamePlay();
        m.SaveNetworkNameRoom();
        Assert.Contains(' ', _f.Raw().GetString(key));

        var next = _f.Launch();
        string name = key == "NetworkNamePlay" ? next.namePlayOnline : next.nameRoomOnline;

        Assert.StartsWith(prefix, name);
        Assert.InRange(int.Parse(name[prefix.Length..]), 0, 999);
        // Parsing the number and printing it again gives the same text only if it has no leading
        // zeros.
        Assert.Equal(name[prefix.Length..], int.Parse(name[prefix.Length..]).ToString());
        // the generated name is not saved: the stored one is still the rejected one
        Assert.Contains(' ', _f.Raw().GetString(key));
    }

    /// <summary>
    /// Hyphen, full stop, digits and letters of both cases are all in the alphabet, so these names
    /// come back unchanged.
    /// </summary>
    [Fact]
    public void TestNamesWithinTheAlphabetSurvive()
    {
        var m = _f.Launch();
        m.namePlayOnline = "Speedy-Joe.42";
        m.nameRoomOnline = "lane7";
        m.SaveNetworkNamePlay();
        m.SaveNetworkNameRoom();

        var next = _f.Launch();
        Assert.Equal(("Speedy-Joe.42", "lane7"), (next.namePlayOnline, next.nameRoomOnline));
    }

    /// <summary>
    /// Neither launch saves its names, so the second one has to generate them again, and the same
    /// seed must lead to the same numbers.
    /// </summary>
    [Fact]
    public void TestGeneratedNamesFollowTheWorldsSeed()
    {
        var a = _f.Launch(seed: 5);
        var b = _f.Launch(seed: 5);
        Assert.Equal((a.namePlayOnline, a.nameRoomOnline), (b.namePlayOnline, b.nameRoomOnline));
    }

    /// <summary>
    /// The second launch comes 11 hours later on the same day and keeps the lowered invite limit of
    /// 4100. The third is at five past midnight, only about 14 hours after the first, so it is the
    /// calendar day that counts and not 24 hours gone by. A new day also puts the invite limit back
    /// to 5000.
    /// </summary>
    [Fact]
    public void TestDailyFlagsAreSetOnTheFirstLaunchOfADayOnly()
    {
        var first = _f.Launch(SaveFixture.Monday);
        Assert.True(first.newMissions);
        Assert.True(first.newChallenge);
        first.coinMaxInvite = 4100;
        first.SaveCheckInviteFB();

        var second = _f.Launch(SaveFixture.Monday.AddHours(11));
        Assert.False(second.newMissions);
        Assert.False(second.newChallenge);
        Assert.Equal(4100, second.coinMaxInvite);

        var nextDay = _f.Launch(SaveFixture.Monday.AddDays(1).Date.AddMinutes(5));
        Assert.True(nextDay.newMissions);
        Assert.True(nextDay.newChallenge);
        Assert.Equal(5000, nextDay.coinMaxInvite);
        Assert.Equal("5000", _f.Raw().GetString("SaveCheckInviteFB"));
        Assert.Equal("5;3;2024", _f.Raw().GetString("SaveOldDay"));
    }

    /// <summary>
    /// Each row changes one part of the day, so comparing the day number alone, or the day and
    /// month, would miss a case.
    /// </summary>
    [Theory]
    // same day and month a year later, same day a month later
    [InlineData(2025, 3, 4)]
    [InlineData(2024, 4, 4)]
    [InlineData(2024, 3, 5)]
    public void TestAnyChangeOfDayMonthOrYearIsANewDay(int year, int month, int day)
    {
        _f.Launch(SaveFixture.Monday);
        var m = _f.Launch(new DateTime(year, month, day, 9, 0, 0));
        Assert.True(m.newMissions);
        Assert.Equal($"{day};{month};{year}", _f.Raw().GetString("SaveOldDay"));
    }

    /// <summary>
    /// Coins carry a check copy tied to the device and are lost on another one, while the saved
    /// time has none and is read back anywhere.
    /// </summary>
    [Fact]
    public void TestStoreMovedToAnotherDeviceStartsFromDefaultsButKeepsPlainIntegers()
    {
        var m = _f.Launch(deviceId: "aaaaa11111");
        m.totalCoin = 800;
        m.SaveCoin();
        m.SaveNewDateTime("GetKey");

        var other = _f.Launch(deviceId: "bbbbb22222");

        Assert.Equal(0, other.totalCoin);
        Assert.Equal(SaveFixture.Monday, other.LoadOldDateTime("GetKey"));
        // This identifier shares its first five characters with the one that saved, so it gives
        // the same key. It also shows that the launch on the other device left the stored coins
        // alone.
        Assert.Equal(800, _f.Launch(deviceId: "aaaaa99999").totalCoin);
    }

    /// <summary>
    /// Identifiers shorter than five characters are filled up from the default key, so saving and
    /// loading still agree on a five-character key; null is treated like an empty identifier.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("x")]
    [InlineData("ab")]
    [InlineData("abcd")]
    [InlineData(null)]
    public void TestShortOrMissingDeviceIdStillRoundTrips(string? id)
    {
        var m = _f.Launch(deviceId: id);
        m.totalCoin = 4321;
        m.namePlayOnline = "Runner";
        m.SaveCoin();
        m.SaveNetworkNamePlay();

        var next = _f.Launch(deviceId: id);
        Assert.Equal(4321, next.totalCoin);
        Assert.Equal("Runner", next.namePlayOnline);
        Assert.Equal(SaveLoadData.DeviceKey(id, GameSettings.Default.defaultCipherKey), next.SaveLoad!.khoaBiMat);
        Assert.Equal(5, next.SaveLoad.khoaBiMat.Length);
    }

    /// <summary>
    /// The padding is the same for both identifiers, but their own characters come first, so the
    /// keys still differ and the coins are rejected.
    /// </summary>
    [Fact]
    public void TestShortDeviceIdsDoNotShareAKey()
    {
        var m = _f.Launch(deviceId: "ab");
        m.totalCoin = 4321;
        m.SaveCoin();

        Assert.Equal(0, _f.Launch(deviceId: "cd").totalCoin);
    }

    /// <summary>
    /// Without a store SaveLoad stays null: SaveKey has to return quietly, and the load replaces
    /// the 99 keys with the default 0. With no day on record it counts as a new day, and a missing
    /// saved time gives the current one.
    /// </summary>
    [Fact]
    public void TestWithoutAnyStoreLoadGivesDefaultsAndSavesDoNothing()
    {
        var m = Modules.Install(new World());
        m.SystemClock = () => SaveFixture.Monday;
        m.totalKey = 99;
        m.SaveKey();
        m.LoadDataSave("abcdef", "fr");

        Assert.Null(m.SaveLoad);
        Assert.Equal(0, m.totalKey);
        Assert.Equal(2, m.indexLanguage);
        Assert.True(m.newMissions);
        Assert.Equal(SaveFixture.Monday, m.LoadOldDateTime("GetSkis"));
    }

    /// <summary>
    /// SaveLoadData isn't installed here. The state has to build it from the PreferenceStore
    /// service and register it with the world, so that later lookups get the same object.
    /// </summary>
    [Fact]
    public void TestStateFindsTheWorldsPreferenceStoreOnItsOwn()
    {
        var world = new World();
        world.SetService(new PreferenceStore(_f.Dir));
        var m = Modules.Install(world);
        m.totalSkis = 12;
        m.SaveSkis();

        Assert.Same(m.SaveLoad, world.GetService<SaveLoadData>());
        Assert.Equal("12", _f.Raw().GetString("SaveSkis"));
    }

    /// <summary>
    /// Runs a real track to fill the resume point, which UpdateIndexRunTerrain both works out and
    /// saves. The store has to be installed before LoadDataSave, and the load must come before the
    /// run, since it sets the terrain fields.
    /// </summary>
    [Fact]
    public void TestEndOfRunStoresTheTerrainResumePointForTheNextLaunch()
    {
        using var t = new TrackTestWorld(TrackTestWorld.Standard, seed: 7);
        SaveLoadData.Install(t.World, new PreferenceStore(_f.Dir));
        t.Modules.SystemClock = () => SaveFixture.Monday;
        t.Modules.LoadDataSave(SaveFixture.DeviceId, "en");
        t.Modules.gameGuide = "NO";
        t.Controller.ResetTerrain();
        t.Modules.statusGame = StatusGame.play;
        t.Step(300);

        t.Modules.UpdateIndexRunTerrain();

        var m = t.Modules;
        Assert.NotEqual("", m.listCodeTerrain);
        var raw = _f.Raw();
        Assert.Equal(Modules.FormatThousandths(m.pointRunTerrain), raw.GetString("SavePointRunTerrain"));
        Assert.Equal(Modules.FormatThousandths(m.pointHeroTerrain), raw.GetString("SavePointHeroTerrain"));
        var next = _f.Launch();
        Assert.Equal((m.indexTypeTerrain, m.indexRunTerrain, m.listCodeTerrain), (next.indexTypeTerrain, next.indexRunTerrain, next.listCodeTerrain));
        // Points are stored in thousandths, so rounding can move them by up to half of one, hence
        // the tolerance of 0.0005.
        Assert.Equal(m.pointRunTerrain, next.pointRunTerrain, 0.0005f);
        Assert.Equal(m.pointHeroTerrain, next.pointHeroTerrain, 0.0005f);
    }
}
