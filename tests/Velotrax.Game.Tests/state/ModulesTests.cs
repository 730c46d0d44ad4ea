/*
 * Checks the run state kept in Modules: item durations, what reviving and resetting change or
 * keep, the order of reset hooks, and the helpers for parsing, step counts, tree search and
 * layers. NewModules installs the state into a fresh World, so no test sees what another one left.
 * Tests that need the world itself build it and call Modules.Install themselves. RecordingHook and
 * ThrowingHook play the listeners of ResetGame, and BuildTree supplies the object tree for the
 * search and layer tests.
 */
using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Game.State;

namespace Velotrax.Game.Tests.State;

public class ModulesTests
{
    private static Modules NewModules(float fixedStep = 0.02f) =>
        Modules.Install(new World(new WorldOptions { FixedDeltaTime = fixedStep }));

    /// <summary>
    /// Each level adds 3 to both ends of the range, so its width stays the same: a magnet at level
    /// 4 goes from 5–10 to 17–22. The other rows set levelUpgradeSkis, because coin, key,
    /// trampoline and hoverboard share the skis range of 10–12 and its level.
    /// </summary>
    [Theory]
    [InlineData(TypeItems.magnet, 4, 17f, 22f)]
    [InlineData(TypeItems.magnet, 0, 5f, 10f)]
    [InlineData(TypeItems.coin, 0, 10f, 12f)]
    [InlineData(TypeItems.key, 2, 16f, 18f)]
    [InlineData(TypeItems.trampoline, 10, 40f, 42f)]
    [InlineData(TypeItems.hoverboard, 1, 13f, 15f)]
    public void TestGetTimeItemUseAddsLevelBonusToBothEnds(TypeItems item, int level, float min, float max)
    {
        var m = NewModules();
        if (item == TypeItems.magnet) m.levelUpgradeMagnet = level;
        else m.levelUpgradeSkis = level;

        Assert.Equal(new Vector2(min, max), m.GetTimeItemUse(item));
    }

    /// <summary>
    /// Each level field gets a different value, so expectedLevel also serves as the key into bases.
    /// For jetpack, level 3 adds 9 to the range 5–6, which gives 14–15; balloon and headStart read
    /// the skis entry, as hoverboard does.
    /// </summary>
    [Theory]
    [InlineData(TypeItems.sneaker, 1)]
    [InlineData(TypeItems.magnet, 2)]
    [InlineData(TypeItems.jetpack, 3)]
    [InlineData(TypeItems.xpoint, 4)]
    [InlineData(TypeItems.hoverbike, 5)]
    [InlineData(TypeItems.hoverboard, 6)]
    [InlineData(TypeItems.balloon, 6)]
    [InlineData(TypeItems.headStart, 6)]
    public void TestGetTimeItemUseReadsEachKindsOwnRangeAndLevel(TypeItems item, int expectedLevel)
    {
        var m = NewModules();
        m.levelUpgradePower = 1; m.levelUpgradeMagnet = 2; m.levelUpgradeRocket = 3;
        m.levelUpgradeXPoint = 4; m.levelUpgradeCable = 5; m.levelUpgradeSkis = 6;
        // distinct base ranges so a wrong table row shows
        m.timeUsePower = new(1, 2); m.timeUseMagnet = new(3, 4); m.timeUseRocket = new(5, 6);
        m.timeUseXPoint = new(7, 8); m.timeUseCable = new(9, 10); m.timeUseSkis = new(11, 12);
        var bases = new Dictionary<int, Vector2>
        {
            [1] = m.timeUsePower, [2] = m.timeUseMagnet, [3] = m.timeUseRocket,
            [4] = m.timeUseXPoint, [5] = m.timeUseCable, [6] = m.timeUseSkis,
        };

        var range = m.GetTimeItemUse(item);

        float add = 3f * expectedLevel;
        Assert.Equal(bases[expectedLevel] + new Vector2(add, add), range);
    }

    /// <summary>
    /// A revival resumes the same run, so coins, score and xPointPlayer survive while the powers
    /// are switched off. Two revivals in a row show that timeSaveMe adds up. distanceEnemy becomes
    /// 2 here, whereas ResetGame sets it to 1.
    /// </summary>
    [Fact]
    public void TestRebornTwiceCountsRevivesAndKeepsRunProgress()
    {
        var w = new World();
        var m = Modules.Install(w);
        var crack = w.CreateObject("CrackGlass");
        m.panelCrackGlass = crack;
        m.statusGame = StatusGame.over;
        m.coinPlayer = 37; m.scorePlayer = 1234.5f; m.xPointPlayer = 4;
        m.useSkis = m.usePower = m.useMagnet = m.useRocket = true;
        m.useJumper = m.useXPoint = m.useCable = m.useBonus = true;
        m.speedAddMoreUse = 0.4f;
        m.distanceEnemy = 0;
        m.runGameOverEffect = m.getPointFirst = true;

        m.RebornGame();
        // Ending the run again and switching one power back on gives the second call something to
        // clear.
        m.statusGame = StatusGame.over;
        m.useMagnet = true;
        m.RebornGame();

        Assert.Equal(2, m.timeSaveMe);
        Assert.Equal(StatusGame.play, m.statusGame);
        Assert.Equal((37, 1234.5f, 4), (m.coinPlayer, m.scorePlayer, m.xPointPlayer));
        Assert.False(m.useSkis || m.usePower || m.useMagnet || m.useRocket || m.useJumper || m.useXPoint || m.useCable || m.useBonus);
        Assert.Equal(2, m.distanceEnemy);
        Assert.Equal(1.0f, m.speedAddMoreUse);
        Assert.False(m.runGameOverEffect);
        Assert.False(m.getPointFirst);
        Assert.False(crack.activeSelf);
    }

    /// <summary>
    /// panelCrackGlass is left unset, so RebornGame has to skip hiding it and still finish the
    /// rest.
    /// </summary>
    [Fact]
    public void TestRebornWithoutCrackPanelRegisteredStillResets()
    {
        var m = NewModules();
        m.RebornGame();
        Assert.Equal(1, m.timeSaveMe);
        Assert.Equal(StatusGame.play, m.statusGame);
    }

    /// <summary>
    /// Fields are first moved away from the values a reset gives, so a run field that the reset
    /// misses shows up, and so does a saved one that it wipes.
    /// </summary>
    [Fact]
    public void TestResetGameClearsTheRunButKeepsTotalsSettingsAndGuide()
    {
        var m = NewModules();
        // persisted values the reset must not touch
        m.gameGuide = "NO"; m.stepGuide = 4;
        m.totalCoin = 900; m.totalKey = 3; m.totalSkis = 8; m.totalHeadStart = 2; m.totalScoreBooster = 1; m.totalScore = 5000;
        m.levelUpgradeMagnet = 7;
        m.indexLanguage = 5; m.volumeBackground = 0; m.volumeAction = 0; m.reducedEffect = 2; m.valueSensitivity = 10;
        m.countryEnemy = 0; m.curvedWorld = 0;
        // the run in progress
        m.statusGame = StatusGame.over; m.startBonusRoad = true; m.speedGame = 1.4f; m.speedAddMoreUse = 2f;
        m.timePlayer = 88; m.coinPlayer = 50; m.scorePlayer = 700; m.xPointPlayer = 6; m.numberXpoint = 3;
        m.useSkis = m.usePower = m.useMagnet = m.useRocket = m.useJumper = m.useXPoint = m.useCable = m.useBonus = true;
        m.allowUseHoverbike = false; m.distanceEnemy = 0; m.timeSaveMe = 3; m.totalMysteryBox = 2;
        m.pitchCoin = 0.79f; m.oldTime = 12; m.showScorePlay = true; m.runGameOverEffect = true; m.getPointFirst = true;
        m.startViewOnline = true;

        m.ResetGame();

        Assert.Equal(("NO", 4), (m.gameGuide, m.stepGuide));
        Assert.Equal((900, 3, 8, 2, 1, 5000f), (m.totalCoin, m.totalKey, m.totalSkis, m.totalHeadStart, m.totalScoreBooster, m.totalScore));
        Assert.Equal(7, m.levelUpgradeMagnet);
        Assert.Equal((5, 0, 0, 2, 10, 0, 0), (m.indexLanguage, m.volumeBackground, m.volumeAction, m.reducedEffect, m.valueSensitivity, m.countryEnemy, m.curvedWorld));

        // A reset leads to the menu, not to play, and its starting values aren't all zero:
        // speedGame is 0.78, pitchCoin 0.95, and xPointPlayer and numberXpoint are 1.
        Assert.Equal(StatusGame.menu, m.statusGame);
        Assert.False(m.startBonusRoad);
        Assert.Equal((0.78f, 1.0f, 0f), (m.speedGame, m.speedAddMoreUse, m.timePlayer));
        Assert.Equal((0, 0f, 1, 1), (m.coinPlayer, m.scorePlayer, m.xPointPlayer, m.numberXpoint));
        Assert.False(m.useSkis || m.usePower || m.useMagnet || m.useRocket || m.useJumper || m.useXPoint || m.useCable || m.useBonus);
        Assert.True(m.allowUseHoverbike);
        Assert.Equal((1, 0, 0), (m.distanceEnemy, m.timeSaveMe, m.totalMysteryBox));
        Assert.Equal((0.95f, 0f), (m.pitchCoin, m.oldTime));
        Assert.False(m.showScorePlay || m.runGameOverEffect || m.getPointFirst || m.startViewOnline);
    }

    /// <summary>
    /// Logs its name, and through look also what the state holds at the moment of the call, so the
    /// shared log shows both the order of the hooks and how far the reset had got.
    /// </summary>
    private sealed class RecordingHook(string name, List<string> log, Func<Modules, string>? look = null) : IResetGameHook
    {
        public void OnResetGame(Modules modules) => log.Add(look == null ? name : name + ":" + look(modules));
    }

    private sealed class ThrowingHook : IResetGameHook
    {
        public void OnResetGame(Modules modules) => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Stages run as Missions, Rivals, Scene whatever the order of registration, and hooks of one
    /// stage run in the order they were added. The entry missions:menu proves that run fields are
    /// reset before the first hook, and scene:True that startViewOnline is cleared only after the
    /// last.
    /// </summary>
    [Fact]
    public void TestResetHooksRunByStageAfterRunFieldsAndBeforeOnlineFlag()
    {
        var m = NewModules();
        var log = new List<string>();
        m.AddResetGameHook(ResetGameStage.Scene, new RecordingHook("scene", log, x => $"{x.startViewOnline}"));
        m.AddResetGameHook(ResetGameStage.Missions, new RecordingHook("missions", log, x => $"{x.statusGame}"));
        m.AddResetGameHook(ResetGameStage.Rivals, new RecordingHook("rivals", log));
        m.AddResetGameHook(ResetGameStage.Missions, new RecordingHook("missions2", log));
        m.statusGame = StatusGame.over;
        m.startViewOnline = true;

        // Log output is silenced while a hook throws on purpose, and the earlier setting is put
        // back even if ResetGame fails.
        bool quiet = m.World!.Log.Quiet;
        m.World!.Log.Quiet = true;
        try
        {
            m.AddResetGameHook(ResetGameStage.Rivals, new ThrowingHook());
            m.ResetGame();
        }
        finally { m.World!.Log.Quiet = quiet; }

        // The throwing hook belongs to Rivals, yet the later Scene hook still runs and the flag is
        // still cleared.
        Assert.Equal(["missions:menu", "missions2", "rivals", "scene:True"], log);
        Assert.False(m.startViewOnline);
    }

    /// <summary>
    /// Adding the same hook twice registers it once, so the first reset logs a single h.
    /// RemoveResetGameHook tells whether the hook was registered, hence false the second time.
    /// </summary>
    [Fact]
    public void TestRemovedResetHookNoLongerRuns()
    {
        var m = NewModules();
        var log = new List<string>();
        var hook = new RecordingHook("h", log);
        m.AddResetGameHook(ResetGameStage.Scene, hook);
        m.AddResetGameHook(ResetGameStage.Scene, hook);
        m.ResetGame();
        Assert.True(m.RemoveResetGameHook(hook));
        m.ResetGame();

        Assert.Equal(["h"], log);
        Assert.False(m.RemoveResetGameHook(hook));
    }

    /// <summary>
    /// Leading zeros are ignored, an empty text gives 0, and the largest int comes through without
    /// overflow.
    /// </summary>
    [Theory]
    [InlineData("0042", 42)]
    [InlineData("", 0)]
    [InlineData("7", 7)]
    [InlineData("000", 0)]
    [InlineData("2147483647", int.MaxValue)]
    public void TestIntParseFast(string text, int expected) => Assert.Equal(expected, Modules.IntParseFast(text));

    /// <summary>
    /// The result is the number of fixed steps that cover the time, rounded up: 0.31 / 0.02 is 15.5
    /// and gives 16. The rounding needs a small tolerance, or 0.3 / 0.02 would give 16 instead of
    /// 15; 0.021 / 0.02 is 1.05, which lies beyond it and gives 2.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 0.5f, 25)]
    [InlineData(0.02f, 0.3f, 15)]   // 0.3f / 0.02f is 15.000001 in float arithmetic
    [InlineData(0.02f, 0.1f, 5)]
    [InlineData(0.02f, 1.0f, 50)]
    [InlineData(0.02f, 0.31f, 16)]
    [InlineData(0.02f, 0.021f, 2)]
    [InlineData(0.02f, 0.01f, 1)]
    [InlineData(0.02f, 0f, 0)]
    [InlineData(0.02f, 60f, 3000)]
    [InlineData(0.05f, 0.3f, 6)]
    [InlineData(0.05f, 0.26f, 6)]
    public void TestSecondsToTimePerFrameIsCeilingOfSteps(float step, float seconds, int expected) =>
        Assert.Equal(expected, NewModules(step).SecondsToTimePerFrame(seconds));

    /// <summary>
    /// The step changes after Install, so it has to be read at the time of the call: 0.3 / 0.01
    /// gives 30, where a step of 0.02 would give 15.
    /// </summary>
    [Fact]
    public void TestSecondsToTimePerFrameFollowsTheWorldsStep()
    {
        var w = new World();
        var m = Modules.Install(w);
        w.Time.fixedDeltaTime = 0.01f;
        Assert.Equal(30, m.SecondsToTimePerFrame(0.3f));
    }

    /// <summary>
    /// Fifteen float additions needn't land exactly on 0.3, and a plain ceiling would turn any
    /// excess into a sixteenth step.
    /// </summary>
    [Fact]
    public void TestSecondsToTimePerFrameAccumulatedFloatErrorStillCounts()
    {
        var m = NewModules();
        float t = 0;
        for (int i = 0; i < 15; i++) t += 0.02f;   // 0.3 built up step by step
        Assert.Equal(15, m.SecondsToTimePerFrame(t));
    }

    /// <summary>
    /// The root is itself named Icon, so a search that also tested its start object would return
    /// the wrong one. The SetParent calls fix the order of siblings, and the search tests rely on A
    /// coming before B.
    /// </summary>
    private static (GameObject root, GameObject firstIcon, GameObject laterIcon) BuildTree()
    {
        // root ── A ── A1 ── Icon (first)
        //      │    └─ A2
        //      └─ B ── Icon (later, shallower)
        var root = new World().CreateObject("Icon");
        var a = new GameObject("A"); a.transform.SetParent(root.transform, false);
        var a1 = new GameObject("A1"); a1.transform.SetParent(a.transform, false);
        var firstIcon = new GameObject("Icon"); firstIcon.transform.SetParent(a1.transform, false);
        var a2 = new GameObject("A2"); a2.transform.SetParent(a.transform, false);
        var b = new GameObject("B"); b.transform.SetParent(root.transform, false);
        var laterIcon = new GameObject("Icon"); laterIcon.transform.SetParent(b.transform, false);
        return (root, firstIcon, laterIcon);
    }

    /// <summary>
    /// The Icon under A lies three levels down and the one under B two, so a breadth-first search
    /// would return laterIcon.
    /// </summary>
    [Fact]
    public void TestGetChildByNameFirstDepthFirstMatchWins()
    {
        var (root, firstIcon, _) = BuildTree();
        Assert.Same(firstIcon, Modules.GetChildByName(root, "Icon"));
    }

    /// <summary>
    /// To reach B, the search has to leave the whole subtree of A without a match and go on to the
    /// sibling.
    /// </summary>
    [Fact]
    public void TestGetChildByNameFindsGrandchildAfterSearchingAnEarlierSubtree()
    {
        var (root, _, laterIcon) = BuildTree();
        var b = Modules.GetChildByName(root, "B")!;
        Assert.Same(laterIcon, Modules.GetChildByName(b, "Icon"));
        Assert.Equal("A2", Modules.GetChildByName(root, "A2")?.name);
    }

    /// <summary>
    /// Only descendants are searched, so a childless object gives null even for its own name.
    /// </summary>
    [Fact]
    public void TestGetChildByNameNeverMatchesRootAndReturnsNullWhenMissing()
    {
        var lone = new GameObject("Icon");
        Assert.Null(Modules.GetChildByName(lone, "Icon"));
        var (root, _, _) = BuildTree();
        Assert.Null(Modules.GetChildByName(root, "Missing"));
    }

    /// <summary>
    /// Children start on layer 0 and stay there unless includeChildren is set; firstIcon, three
    /// levels down, shows that the whole depth is covered.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TestSetLayerAppliesToDescendantsOnlyWhenAsked(bool includeChildren)
    {
        var (root, firstIcon, laterIcon) = BuildTree();
        int layer = root.LayerMask.NameToLayer("StateTestLayer");

        Modules.SetLayer(root, "StateTestLayer", includeChildren);

        Assert.Equal(layer, root.layer);
        int expectChild = includeChildren ? layer : 0;
        Assert.Equal(expectChild, firstIcon.layer);
        Assert.Equal(expectChild, laterIcon.layer);
        Assert.Equal(expectChild, Modules.GetChildByName(root, "A2")!.layer);
    }

    /// <summary>
    /// The unlock list is a mutable object, so the check on the second world would fail if both
    /// instances shared one default list.
    /// </summary>
    [Fact]
    public void TestTwoWorldsKeepSeparateState()
    {
        var w1 = new World();
        var w2 = new World();
        Modules.Install(w1);
        Modules.Install(w2);

        Modules.Of(w1).totalCoin = 500;
        Modules.Of(w1).listHeroUnlock.Add("003");
        Modules.Of(w2).statusGame = StatusGame.play;

        Assert.Equal(0, Modules.Of(w2).totalCoin);
        Assert.Equal(["001"], Modules.Of(w2).listHeroUnlock);
        Assert.Equal(StatusGame.menu, Modules.Of(w1).statusGame);
        Assert.NotSame(Modules.Of(w1), Modules.Of(w2));
    }

    /// <summary>
    /// A base address with or without a closing slash must give the same single slash before the
    /// path. The links follow from GameSettings, so no world is needed here.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080/velotrax/PostScoreVX.php")]
    [InlineData("https://scores.example.test/", "https://scores.example.test/velotrax/PostScoreVX.php")]
    public void TestServiceAddressesFollowTheBaseSetting(string baseAddress, string expectedPost)
    {
        var m = new Modules(null, new GameSettings { serviceBaseAddress = baseAddress });
        string b = baseAddress.TrimEnd('/');
        Assert.Equal(expectedPost, m.linkPost);
        Assert.Equal(b + "/velotrax/GetScoreCountryVX.php", m.linkGetCountry);
        Assert.Equal(b + "/velotrax/GetChallenge.php", m.linkGetChallenge);
        Assert.Equal(b + "/velotrax/_link_orbek_starlit.php" + "?index=0", m.linkChange + m.linkStoreGame);
    }
}
