/*
 * Covers how the track is streamed past a runner who stands still: laying, recycling and wrapping
 * segments, switching between normal and bonus scenes, replacing segments, scoring, speeding up
 * and the knock-back at game over. Each test creates a TrackTestWorld, calls ResetTerrain to lay
 * the first chain, sets the game state and then steps frames, 60 of them to a second unless a step
 * length is given. The controller's list of shown segments is the main thing observed, and scene
 * positions identify which segment was laid. AssertChain is called after most changes so that a
 * gap or overlap shows up where it first arises.
 */
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Velotrax.Game.State;
using Velotrax.Game.Track;

namespace Velotrax.Game.Tests.Track;

public class TerrainControllerTests
{
    /// <summary>Plays until <paramref name="count"/> segments have been laid, in order of laying, as scene positions.</summary>
    private static List<int> LaidPositions(TrackTestWorld t, int count)
    {
        var laid = new List<int>();
        foreach (var s in t.Controller.listShowTerrain) laid.Add(t.PositionOf(s));
        // A new segment is noticed when the last list entry changes between frames. Two laid in
        // one frame would count as one, so this relies on the limit of one recycled segment per
        // frame. The guard ends the loop if streaming stalls, and the shorter list then fails the
        // caller's comparison.
        var last = t.Controller.listShowTerrain[^1];
        for (int guard = 0; laid.Count < count && guard < 20000; guard++)
        {
            t.Step();
            var now = t.Controller.listShowTerrain[^1];
            if (now != last) { laid.Add(t.PositionOf(now)); last = now; }
        }
        return laid;
    }

    /// <summary>
    /// The scene has five codes, so the position goes from 4 back to 0. In the guide it goes back
    /// after 2, because only the three segments shown at first are repeated.
    /// </summary>
    [Theory]
    [InlineData("NO", new[] { 0, 1, 2, 3, 4, 0, 1, 2, 3, 4, 0 })]
    [InlineData("YES", new[] { 0, 1, 2, 0, 1, 2, 0, 1, 2 })]
    public void TestSceneWrapsAfterItsCodesAndInTheGuideAfterTheShownCount(string guide, int[] expected)
    {
        using var t = new TrackTestWorld();
        t.Modules.gameGuide = guide;
        t.Controller.ResetTerrain();
        t.Modules.statusGame = StatusGame.play;

        Assert.Equal(expected, LaidPositions(t, expected.Length));
    }

    [Fact]
    public void TestShownSegmentsTouchEndToEndWhileStreaming()
    {
        using var t = new TrackTestWorld();
        t.Controller.ResetTerrain();
        t.AssertChain();
        Assert.Equal(3, t.Controller.listShowTerrain.Count);
        Assert.Equal(t.ResumeZ, t.Controller.listShowTerrain[0].transform.localPosition.Z);

        t.Modules.statusGame = StatusGame.play;
        // 600 frames are ten seconds, some 234 units at the starting speed of 0.78, so segments
        // are recycled while the count and the chain are checked.
        for (int i = 0; i < 600; i++)
        {
            t.Step();
            t.AssertChain();
            Assert.Equal(3, t.Controller.listShowTerrain.Count);
        }
        // the pool keeps every instance either shown or hidden
        int active = 0;
        // A recycled segment that stayed active would go unnoticed in the list, so the pool's
        // instances are counted as well.
        foreach (var seg in t.Instances(0)) if (seg!.activeSelf) active++;
        Assert.Equal(3, active);
    }

    [Fact]
    public void TestAtMostOneSegmentIsRecycledPerFrame()
    {
        using var t = new TrackTestWorld();
        t.Controller.ResetTerrain();
        t.Modules.statusGame = StatusGame.play;
        t.Controller.CancelInvoke(); // no speed ramp: the speed stays where the test puts it
        t.Modules.speedGame = 20f; // 600 u/s: a long frame carries several segments past the runner

        for (int i = 0; i < 20; i++)
        {
            // A copy, so the old order is still there to compare with after the frame has changed
            // the list.
            var before = new List<GameObject>(t.Controller.listShowTerrain);
            // 600 u/s for 0.2 s moves the chain 120 units in a single frame.
            t.Step(1, 0.2f);
            var after = t.Controller.listShowTerrain;
            Assert.Equal(before.Count, after.Count);
            // one dropped from the front, one laid at the end
            Assert.Equal(before[1], after[0]);
            Assert.Equal(before[2], after[1]);
            t.AssertChain();
        }
        // it did fall behind: the first segment is far beyond the recycle line
        var first = t.Controller.listShowTerrain[0];
        Assert.True(first.transform.localPosition.Z < -TrackTestWorld.Info(first).lengthTerrain * 0.5f - t.Controller.destanShowMore - 50f);
    }

    [Fact]
    public void TestWorldHoldsStillOutsidePlayAndDuringTheBonusIntroPanel()
    {
        using var t = new TrackTestWorld();
        t.Controller.ResetTerrain();
        t.Step(30);
        Assert.Equal(t.ResumeZ, t.Controller.listShowTerrain[0].transform.localPosition.Z); // menu

        t.Modules.statusGame = StatusGame.play;
        // An active intro panel holds the world even in play; runAffterDownBonus below is what
        // releases it while the panel is still there.
        var panel = t.World.CreateObject("BGEffectBonus");
        t.Modules.panelBGEffectBonus = panel;
        t.Step(30);
        Assert.Equal(t.ResumeZ, t.Controller.listShowTerrain[0].transform.localPosition.Z);

        t.Modules.runAffterDownBonus = true;
        t.Step(1);
        Assert.True(t.Controller.listShowTerrain[0].transform.localPosition.Z < t.ResumeZ);
    }

    [Fact]
    public void TestBonusSceneIsLaidBackwardsAndFlipsForwardWithTheSavedSpeed()
    {
        using var t = new TrackTestWorld();
        t.Controller.ResetTerrain();
        t.Modules.statusGame = StatusGame.play;
        t.Modules.speedGame = 0.9f;
        t.Modules.useBonus = true;

        // The saved speed of 0.9 must survive this call, which sets the live speed to 0 and turns
        // the direction round.
        t.Controller.SetBonusScene();
        var c = t.Controller;
        // The bonus scene comes after the three normal ones, hence index 3.
        Assert.Equal(3, c.indexScenesNow);
        Assert.Equal(-1, c.runFront);
        Assert.Equal(0f, t.Modules.speedGame);
        Assert.Equal(c.originMaxShowBack + 1, c.listShowTerrain.Count);
        // positions 4, 3, 2 going towards −z from the runner
        Assert.Equal(new[] { 4, 3, 2 }, c.listShowTerrain.ConvertAll(t.PositionOf));
        Assert.Equal(0f, c.listShowTerrain[0].transform.localPosition.Z);
        for (int i = 1; i < c.listShowTerrain.Count; i++)
            Assert.True(c.listShowTerrain[i].transform.localPosition.Z < c.listShowTerrain[i - 1].transform.localPosition.Z);
        t.AssertChain();

        // the pause before the speed-up: nothing moves
        t.Step(60);
        Assert.Equal(0f, c.listShowTerrain[0].transform.localPosition.Z);
        // UpdateSpeedBack is the repeating call that will bring the speed up; while it is pending
        // the road has to stay put.
        Assert.True(c.IsInvoking(nameof(TerrainController.UpdateSpeedBack)));

        // The reverse run ends by itself when the direction flips. The guard stops an endless
        // loop, and the check on runFront after the loop then fails.
        int guard = 0;
        while (c.runFront == -1 && guard++ < 2000)
        {
            var before = new Dictionary<GameObject, float>();
            foreach (var s in c.listShowTerrain) before[s] = s.transform.localPosition.Z;
            t.Step();
            // In the frame of the flip the list is rebuilt in the other order, so the chain is
            // checked after the loop for that frame.
            if (c.runFront == -1) t.AssertChain();
            // in reverse every segment moves towards +z (or holds while the speed is 0)
            foreach (var s in c.listShowTerrain)
                if (before.TryGetValue(s, out var z)) Assert.True(s.transform.localPosition.Z >= z, "a segment moved towards -z in reverse");
        }
        Assert.Equal(1, c.runFront);
        // The speed from before the bonus comes back in full at the flip, not the one reached in
        // reverse.
        Assert.Equal(0.9f, t.Modules.speedGame);
        Assert.True(t.Modules.startBonusRoad);
        Assert.False(c.IsInvoking(nameof(TerrainController.UpdateSpeedBack)));
        // forwards again: positions 0, 1, 2 in increasing z, the next one laid after them
        Assert.Equal(new[] { 0, 1, 2 }, c.listShowTerrain.ConvertAll(t.PositionOf));
        t.AssertChain();
        for (int i = 1; i < c.listShowTerrain.Count; i++)
            Assert.True(c.listShowTerrain[i].transform.localPosition.Z > c.listShowTerrain[i - 1].transform.localPosition.Z);
        // Positions 0 to 2 are on show, so 3 is the next one to lay.
        Assert.Equal(3, c.runCodeTerrain);
    }

    [Fact]
    public void TestBonusRoadRunsOutAtItsEndWhileTheBonusIsOn()
    {
        using var t = new TrackTestWorld();
        t.Controller.ResetTerrain();
        t.Modules.statusGame = StatusGame.play;
        t.Modules.useBonus = true;
        t.Controller.SetBonusScene();
        // 50 seconds are enough for the reverse run, the flip and the whole forward run. With
        // useBonus on the scene doesn't wrap, so segments are dropped without new ones following
        // until the list is empty.
        t.Step(3000);

        Assert.Equal(1, t.Controller.runFront);
        Assert.Empty(t.Controller.listShowTerrain);
    }

    [Fact]
    public void TestSetNewSceneMinusOneNeverPicksTheCurrentScene()
    {
        using var t = new TrackTestWorld();
        t.Controller.ResetTerrain();
        var seen = new HashSet<int>();
        // The pick is random, so it is repeated: 60 draws make a pick of the current scene very
        // likely to show up, and let all three normal scenes be seen.
        for (int i = 0; i < 60; i++)
        {
            int before = t.Controller.indexScenesNow;
            t.Controller.SetNewScene(-1);
            Assert.NotEqual(before, t.Controller.indexScenesNow);
            Assert.Contains(t.Controller.indexScenesNow, t.Controller.listIndexScenesNormal);
            Assert.Equal(3, t.Controller.listShowTerrain.Count);
            t.AssertChain();
            seen.Add(t.Controller.indexScenesNow);
        }
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void TestSetNewSceneAfterABonusSceneResumesTheRememberedScene()
    {
        using var t = new TrackTestWorld();
        // Scene 2 rather than the default 0, so that resuming it can't be mistaken for a fall back
        // to the first scene.
        t.Modules.indexTypeTerrain = 2;
        t.Controller.ResetTerrain();
        t.Modules.statusGame = StatusGame.play;
        t.Controller.SetBonusScene();
        Assert.Equal(2, t.Controller.oldIndexScenesNow);

        // −1 normally asks for a random other scene, but a remembered scene takes precedence. It
        // is used once: oldIndexScenesNow goes back to −1, meaning nothing is remembered.
        t.Controller.SetNewScene(-1);
        Assert.Equal(2, t.Controller.indexScenesNow);
        Assert.Equal(-1, t.Controller.oldIndexScenesNow);
        Assert.Equal(1, t.Controller.runFront);
        Assert.Equal(t.Controller.originMaxShowFront, t.Controller.maxShowTerrainFront);
        // the normal scene goes on from wherever the bonus scene left runCodeTerrain
        Assert.Equal(3, t.Controller.listShowTerrain.Count);
        t.AssertChain();
    }

    /// <summary>
    /// Only A has a replacement, and at 100 percent, so chance plays no part and only the place of
    /// D in the scene decides. D is twice as long as the others, so the chain check also shows
    /// whether the neighbours were placed by the length of the segment really laid.
    /// </summary>
    private const string ReplacementTrack = """
        stream maxShowTerrainFront=3 maxShowTerrainBack=2
        segment code=A length=10 replace=D percent=100
          ground from=0 to=10
        end
        segment code=B length=10
          ground from=0 to=10
        end
        segment code=C length=10
          ground from=0 to=10
        end
        segment code=D length=20
          ground from=0 to=20
        end
        segment code=E length=10
          ground from=0 to=10
        end
        scene name=one kind=normal
          {0}
        end
        scene name=two kind=normal
          B C E B C
        end
        scene name=bonus kind=bonus
          B C E B
        end
        """;

    [Theory]
    [InlineData("A B C D E", "D", 3)]   // D sits at idx + maxShowTerrainFront: outside the window, used
    [InlineData("A B C E D", "D", 4)]
    [InlineData("A D B C E", "A", 0)]   // D inside the window idx … idx + 2: the default is laid
    [InlineData("A B D C E", "A", 0)]
    [InlineData("A B C E B", "A", 0)]   // no D in the scene at all
    public void TestReplacementIsTakenOnlyFromOutsideTheWindow(string codes, string expectCode, int expectPosition)
    {
        using var t = new TrackTestWorld(ReplacementTrack.Replace("{0}", codes));
        t.Controller.ResetTerrain();

        var first = t.Controller.listShowTerrain[0];
        Assert.Equal(expectCode, TrackTestWorld.Info(first).codeTerrain);
        Assert.Equal(expectPosition, t.PositionOf(first));
        // the position counter moves on from the default's position, not the replacement's
        Assert.Equal(3, t.Controller.runCodeTerrain);
        t.AssertChain();
    }

    [Fact]
    public void TestScoreGrowsWithDistanceAndIsShownSevenDigits()
    {
        using var t = new TrackTestWorld();
        var label = t.World.CreateObject("TextScorePlay");
        var text = label.AddComponent<Text>();
        t.Modules.textScorePlay = label;
        t.Controller.ResetTerrain();
        t.Modules.statusGame = StatusGame.play;
        // Set after ResetTerrain and before the first step, so the factor of 2 applies to the
        // whole distance: 23.4 units × 0.1 × 2 = 4.68, shown rounded as 5.
        t.Modules.xPointPlayer = 2;

        t.Step(60);
        // 30 × 0.78 u/s for one second, 0.1 points a unit, doubled
        Assert.InRange(t.Modules.scorePlayer, 4.68f - 0.01f, 4.68f + 0.01f);
        Assert.Equal("0000005", text.text);

        // Floats of this size are 1 apart, so the 0.078 points this frame adds are lost in
        // rounding and the text can be compared exactly. Eight digits are shown in full, as seven
        // is a minimum width and not a limit.
        t.Modules.scorePlayer = 12345678f;
        t.Step();
        Assert.Equal("12345678", text.text);
    }

    /// <summary>
    /// 2.5 and 3.5 show the tie rule, going to 2 and 4. The two large scores are whole numbers a
    /// float holds exactly, so no rounding error gets into the expected text.
    /// </summary>
    [Theory]
    [InlineData(0f, "0000000")]
    [InlineData(0.4f, "0000000")]
    [InlineData(2.5f, "0000002")]
    [InlineData(3.5f, "0000004")]
    [InlineData(9999999f, "9999999")]
    [InlineData(12345678f, "12345678")]
    public void TestScoreTextIsRoundedHalfToEvenAndPaddedToSevenDigits(float score, string expected)
    {
        Assert.Equal(expected, TerrainController.FormatScore(score));
    }

    [Theory]
    [InlineData("YES")]
    [InlineData("reverse")]
    public void TestNoScoreInTheGuideOrInReverse(string mode)
    {
        using var t = new TrackTestWorld();
        t.Controller.ResetTerrain();
        t.Modules.statusGame = StatusGame.play;
        if (mode == "YES") t.Modules.gameGuide = "YES";
        else t.Controller.SetBonusScene();
        // Must follow SetBonusScene, which sets the speed to 0.
        t.Modules.speedGame = 1f;
        // Stops whichever speed call is pending, the ramp or the one for reverse, so that both
        // modes move at exactly 0.5 units a frame.
        t.Controller.CancelInvoke();
        // The last segment laid is the one furthest from being recycled in either direction, so
        // its z can be followed for all 20 frames.
        var seg = t.Controller.listShowTerrain[^1];
        float z0 = seg.transform.localPosition.Z;
        t.Step(20);
        Assert.Equal(10f, MathF.Abs(seg.transform.localPosition.Z - z0), 2); // it did move: 10 units in a third of a second
        Assert.Contains(seg, t.Controller.listShowTerrain);
        Assert.Equal(0f, t.Modules.scorePlayer);
    }

    /// <summary>
    /// The speed grows by 0.001 every 3 seconds. From 0.78 to the cap of 1.5 that is 720 steps, or
    /// 2160 seconds.
    /// </summary>
    [Fact]
    public void TestSpeedRampReachesTheCapAfterAbout2160Seconds()
    {
        using var t = new TrackTestWorld();
        t.Controller.ResetTerrain();
        t.Modules.statusGame = StatusGame.play;

        t.Step(30 * 4, 0.25f);
        // 30 s: ten steps of 0.001
        Assert.InRange(t.Modules.speedGame, 0.789f, 0.791f);

        // At 2150 seconds 716 steps are done, so the speed is about 1.496 and the repeating call
        // must still be running.
        t.Step((2150 - 30) * 4, 0.25f);
        Assert.True(t.Modules.speedGame < 1.5f && t.Modules.speedGame > 1.49f, $"speed {t.Modules.speedGame} at 2150 s");
        Assert.True(t.Controller.IsInvoking(nameof(TerrainController.UpdateSpeedMap)));

        // This ends at 2170 seconds, past the cap. The speed must equal the maximum exactly,
        // without overshoot from added-up float steps, and the call must have cancelled itself.
        t.Step(20 * 4, 0.25f);
        Assert.Equal(t.Modules.maxSpeedGame, t.Modules.speedGame);
        Assert.False(t.Controller.IsInvoking(nameof(TerrainController.UpdateSpeedMap)));
        t.AssertChain();
    }

    [Fact]
    public void TestSpeedRampWaitsOutsidePlayAndResetCancelsIt()
    {
        using var t = new TrackTestWorld();
        t.Controller.ResetTerrain();
        // Ten seconds in the menu would be three steps of the ramp. The call stays scheduled but
        // leaves the speed alone.
        t.Step(10 * 60);
        Assert.Equal(0.78f, t.Modules.speedGame);
        Assert.True(t.Controller.IsInvoking(nameof(TerrainController.UpdateSpeedMap)));

        // Leaves the reverse speed-up pending and a scene remembered, so the reset has something
        // to clear.
        t.Controller.SetBonusScene();
        t.Controller.ResetTerrain();
        Assert.False(t.Controller.IsInvoking(nameof(TerrainController.UpdateSpeedBack)));
        Assert.True(t.Controller.IsInvoking(nameof(TerrainController.UpdateSpeedMap)));
        Assert.Equal(-1, t.Controller.oldIndexScenesNow);
    }

    [Fact]
    public void TestGameOverKnocksTheWorldBackThreeUnitsThenStops()
    {
        using var t = new TrackTestWorld();
        t.Controller.ResetTerrain();
        t.Modules.statusGame = StatusGame.play;
        t.Step(30);
        float z0 = t.Controller.listShowTerrain[0].transform.localPosition.Z;

        t.Modules.statusGame = StatusGame.over;
        // The first frame after the crash records where the first segment stood and already moves
        // it by 0.25, so pointFirst has to be the z from before the move.
        t.Step(1);
        Assert.True(t.Modules.getPointFirst);
        Assert.Equal(z0, t.Controller.pointFirst);
        Assert.Equal(z0 + 0.25f, t.Controller.listShowTerrain[0].transform.localPosition.Z, 4);

        // Without a stop, 31 frames would carry the world 7.75 units. Twelve frames give exactly
        // 3.0, which isn't yet beyond the limit, so the thirteenth ends it at 3.25.
        t.Step(30);
        Assert.True(t.Modules.runGameOverEffect);
        // 0.25 a frame until beyond 3.0: thirteen frames
        Assert.Equal(z0 + 13 * 0.25f, t.Controller.listShowTerrain[0].transform.localPosition.Z, 3);
        t.AssertChain();
    }
}
