/*
 * Calls the runner's stumble and crash methods directly, without physics, and checks what follows:
 * the chaser's distance, the pose and clip, the loss of the board and the timed revive offer. The
 * tests share the CrashRig, which supplies a run in play with a chosen chaser distance. Delays are
 * checked by stepping to just before and just after the due time and asking whether the call is
 * still pending. Distance 2 means far, 1 close and 0 caught, and much of the outcome follows from
 * that count.
 */
using Velotrax.Engine.Animation;
using Velotrax.Engine.UI;
using Velotrax.Game.Run;
using Velotrax.Game.State;
using Velotrax.Game.Ui;

namespace Velotrax.Game.Tests.Run;

/// <summary>What stumbles and crashes lead to once the contact has been judged.</summary>
public class CrashOutcomeTests
{
    /// <summary>Stumbles at the given gaps (seconds) from a chaser distance; whether the last one is a catch.</summary>
    [Theory]
    [InlineData(1, new float[0], true)]           // a stumble in the first seconds of a run
    [InlineData(2, new[] { 4.5f }, true)]         // two stumbles less than 5 s apart
    [InlineData(2, new[] { 0f }, true)]
    [InlineData(2, new[] { 5.5f }, false)]        // the chaser dropped back in between
    [InlineData(2, new float[0], false)]
    [InlineData(2, new[] { 5.5f, 5.5f }, false)]
    public void TestTwoStumblesWhileTheChaserIsCloseAreACatch(int distance, float[] gaps, bool caught)
    {
        // A stumble takes one step off the distance, and five quiet seconds give it back. From 2,
        // a gap of 4.5 s goes 2, 1, 0 and is a catch; gaps of 5.5 s go 2, 1, 2, 1 and so on, and
        // the run lasts.
        var r = new CrashRig(distance);

        // This stumble comes before any gap, so an empty list still means one stumble and a list
        // of two means three.
        r.hero.ColliderObjectSlowSpeed();
        foreach (float gap in gaps)
        {
            r.StepSeconds(gap);
            r.hero.ColliderObjectSlowSpeed();
        }

        if (caught)
        {
            Assert.Equal(StatusGame.over, r.m.statusGame);
            Assert.Equal(StatusHero.fallC, r.hero.statusHero);
            Assert.Equal(TypeAniRun.dieCatch, r.hero.mesAniRunNow);
            Assert.Equal(0, r.m.distanceEnemy);
        }
        else
        {
            Assert.Equal(StatusGame.play, r.m.statusGame);
            Assert.Equal(StatusHero.run, r.hero.statusHero);
            Assert.Equal(1, r.m.distanceEnemy);
        }
    }

    [Fact]
    public void TestACatchBringsTheChaserInAndOffersTheReviveThreeSecondsLater()
    {
        var r = new CrashRig(distance: 2);
        var chaser = r.AddChaser();
        // Visibility is read from the chaser's first child, not from the chaser object itself.
        bool Visible() => chaser.transform.GetChild(0).gameObject.activeSelf;
        Assert.False(Visible());

        r.hero.ColliderObjectSlowSpeed();
        // No frame passes between the two stumbles, so the distance drops from 2 to 0 at once, and
        // the chaser's position below must have been set by the call itself.
        r.hero.ColliderObjectSlowSpeed();

        Assert.Equal(chaser.pointZNear, chaser.transform.position.Z);
        Assert.True(Visible());
        // Together 2.9 s and 0.2 s bracket the offer's delay of 3 s: still pending before it, gone
        // after it.
        r.StepSeconds(2.9f);
        Assert.True(r.hero.IsInvoking(nameof(HeroController.ShowBoxSaveMe)));
        r.StepSeconds(0.2f);
        Assert.False(r.hero.IsInvoking(nameof(HeroController.ShowBoxSaveMe)));
        Assert.True(chaser.overGame);
        Assert.Equal(StatusHero.fallC, chaser.mesRunAniNow);
    }

    /// <summary>
    /// The board can end in two ways: at once when no timer panel is shown, or through the closing
    /// of its panel, which takes a moment.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TestAStumbleCostsTheBoardInsteadOfTheRun(bool timerPanel)
    {
        // At distance 1 this stumble would be a catch without the board, so a surviving run shows
        // that the board paid for it.
        var r = new CrashRig(distance: 1);
        r.m.useSkis = true;
        r.hero.typeAniRun = TypeAniRun.runSkis;
        // Puts the board's run clip in place first, so that the change back to the normal one at
        // the end is a real change.
        r.hero.SetReturnRunBasic(false);
        Assert.Equal(TypeAniRun.runSkis, r.hero.mesAniRunNow);
        var board = r.w.world.CreateObject("Skis", r.w.runner.transform);
        PanelShowUseItem? panel = null;
        if (timerPanel)
        {
            var contain = r.w.world.CreateObject("containMesItems");
            r.m.containMesItems = contain;
            panel = r.w.world.CreateObject("PanelSkis", contain.transform).AddComponent<PanelShowUseItem>();
            panel.codeItemNow = TypeItems.hoverboard;
            panel.totalTime = 500;
        }

        r.hero.ColliderObjectSlowSpeed();
        if (timerPanel)
        {
            // the board ends as its panel closes
            Assert.True(r.m.useSkis);
            r.StepSeconds(0.5f);
            Assert.True(panel!.IsGone);
        }
        r.Step(1);

        Assert.Equal(StatusGame.play, r.m.statusGame);
        Assert.Equal(StatusHero.run, r.hero.statusHero);
        // Losing the board also sends the chaser back a step, from 1 to 2, where a plain stumble
        // would have brought it closer.
        Assert.Equal(2, r.m.distanceEnemy);
        Assert.Equal(1f, r.m.speedAddMoreUse);
        Assert.False(r.m.useSkis);
        Assert.True(board.IsDestroyed);
        Assert.Equal(TypeAniRun.runNormal, r.hero.typeAniRun);
        Assert.Equal(TypeAniRun.runNormal, r.hero.mesAniRunNow);
        Assert.False(r.hero.IsInvoking(nameof(HeroController.ShowBoxSaveMe)));
    }

    /// <summary>
    /// In an ordinary run a stumble at distance 1 ends the run; with the guide on, neither the
    /// distance nor the speed may change.
    /// </summary>
    [Fact]
    public void TestNoStumbleCountsInTheGuide()
    {
        var r = new CrashRig(distance: 1);
        r.m.gameGuide = "YES";

        r.hero.ColliderObjectSlowSpeed();

        Assert.Equal(1, r.m.distanceEnemy);
        Assert.Equal(1f, r.m.speedAddMoreUse);
        Assert.Equal(StatusGame.play, r.m.statusGame);
    }

    /// <summary>
    /// Front and back share a pose and differ in clip, while the other two kinds have their own
    /// pose and a longer wait before the offer.
    /// </summary>
    [Theory]
    [InlineData(TypeFalling.front, StatusHero.fallA, TypeAniRun.dieFront, 1.0f)]
    [InlineData(TypeFalling.back, StatusHero.fallA, TypeAniRun.dieBack, 1.0f)]
    [InlineData(TypeFalling.backScene, StatusHero.fallB, TypeAniRun.dieBackScene, 2.0f)]
    [InlineData(TypeFalling.policeCatch, StatusHero.fallC, TypeAniRun.dieCatch, 3.0f)]
    public void TestEachCrashHasItsPoseItsClipAndItsOfferDelay(TypeFalling kind, StatusHero status, TypeAniRun clip, float delay)
    {
        var r = new CrashRig();
        var challenge = r.w.world.CreateObject("panelChallenge");
        r.m.panelChallenge = challenge;

        r.hero.ColliderWithBarrier(kind);

        Assert.Equal(StatusGame.over, r.m.statusGame);
        Assert.Equal(status, r.hero.statusHero);
        Assert.Equal(clip, r.hero.mesAniRunNow);
        Assert.Equal(3.0f, r.hero.aniHero!.GetState(r.hero.ClipOf(clip)!).speed);
        // Only the catch pulls the chaser in; the other crashes leave the rig's distance of 2.
        Assert.Equal(kind == TypeFalling.policeCatch ? 0 : 2, r.m.distanceEnemy);
        Assert.False(challenge.activeSelf);
        Assert.False(r.hero.IsInvoking(nameof(HeroController.CheckCeintBlock)), "the run's timed calls are cancelled");
        // Stepping to 0.1 s before the delay and then 0.2 s on puts the due time between the two
        // checks, for example 1.9 s and 2.1 s for a delay of 2 s.
        r.StepSeconds(delay - 0.1f);
        Assert.True(r.hero.IsInvoking(nameof(HeroController.ShowBoxSaveMe)));
        r.StepSeconds(0.2f);
        Assert.False(r.hero.IsInvoking(nameof(HeroController.ShowBoxSaveMe)));
    }

    [Fact]
    public void TestASecondCrashReplacesTheFirstOnesOffer()
    {
        var r = new CrashRig();
        var scheduler = r.w.world.Scheduler;

        r.hero.ColliderWithBarrier(TypeFalling.back);
        r.StepSeconds(0.5f);
        // Counted while the first offer is waiting: an equal count after the second crash means
        // that one call was swapped for another and not added.
        int pending = scheduler.Count;
        r.hero.ColliderWithBarrier(TypeFalling.backScene);

        // the first offer (due 1.0 s after its crash) made way for the second, due 2.0 s after its own
        Assert.Equal(pending, scheduler.Count);
        Assert.Equal(StatusHero.fallB, r.hero.statusHero);
        // Counted from the first crash this is 2.4 s, long after its own offer would have come at
        // 1.0 s, so the call still pending belongs to the second crash, due at 2.5 s.
        r.StepSeconds(1.9f);
        Assert.True(r.hero.IsInvoking(nameof(HeroController.ShowBoxSaveMe)));
        r.StepSeconds(0.2f);
        Assert.False(r.hero.IsInvoking(nameof(HeroController.ShowBoxSaveMe)));
    }

    [Theory]
    [InlineData("bonus road")]
    [InlineData("stopped race")]
    public void TestCrashesThatDoNotEndTheRun(string where)
    {
        var r = new CrashRig();
        if (where == "bonus road") r.m.useBonus = true;
        else r.m.statusGame = StatusGame.stop;
        // Read after the case has been set up, so the stopped race is compared with stop and not
        // with play.
        var before = r.m.statusGame;

        r.hero.ColliderWithBarrier(TypeFalling.front);

        // on the bonus road the crash only leaves the bonus road (the screen covers first)
        Assert.Equal(where == "bonus road" ? StatusGame.bonusEffect : before, r.m.statusGame);
        Assert.Equal(StatusHero.run, r.hero.statusHero);
        Assert.False(r.hero.IsInvoking(nameof(HeroController.ShowBoxSaveMe)));
    }

    /// <summary>
    /// The crack waits for the fall clip to end, and the camera follows with a different time until
    /// then.
    /// </summary>
    [Fact]
    public void TestAKnockIntoTheSceneryCracksTheScreenOnceItsClipHasPlayed()
    {
        var r = new CrashRig();
        var cam = r.w.world.CreateObject("Main Camera").AddComponent<CameraController>();
        var hud = UiBuilder.Canvas(r.w.world, "Hud", 0);
        var panel = UiBuilder.Rect(hud, "panelCrackGlass", 0f, 0f, 480f, 800f);
        panel.SetActive(false);
        r.m.panelCrackGlass = panel;
        r.m.audioBrokenGlass = CrashRig.Clip("glass");

        r.hero.ColliderWithBarrier(TypeFalling.backScene);

        Assert.Equal(0.01f, cam.timeFollow);
        // The clip runs faster than recorded, so its real duration is its length divided by the
        // speed factor: 1.5 s at a factor of 3 would take 0.5 s.
        float clipSeconds = r.hero.aniDieBackScene!.length / r.hero.numSpeedAni;
        r.StepSeconds(clipSeconds * 0.8f);
        Assert.False(panel.activeSelf);
        // The remaining fifth plus 0.1 s carries the time just past the clip's end.
        r.StepSeconds(clipSeconds * 0.2f + 0.1f);
        Assert.True(panel.activeSelf);
        Assert.True(r.Played(r.m.audioBrokenGlass!));
        Assert.Equal(cam.originTimeFollow, cam.timeFollow);
        var picture = panel.GetComponentInChildren<Image>();
        Assert.NotNull(picture?.sprite?.pixels);
        // The picture covers the screen, so it must not take the touches meant for what lies
        // beneath it.
        Assert.False(picture!.raycastTarget);
    }

    /// <summary>
    /// The status is fallB as in a crash, but the clip is the idle one, looping at normal speed
    /// where the crash clips play at 3.
    /// </summary>
    [Fact]
    public void TestTheEndOfAnOnlineRaceStandsTheRunnerIdle()
    {
        var r = new CrashRig();

        r.hero.SetStopGame();
        r.Step(1);

        Assert.Equal(StatusHero.fallB, r.hero.statusHero);
        Assert.Equal(TypeAniRun.idleMenu, r.hero.mesAniRunNow);
        var state = r.hero.aniHero!.GetState(r.hero.aniIdleMenu!);
        Assert.Equal(1.0f, state.speed);
        Assert.Equal(WrapMode.Loop, state.wrapMode);
        // Asked without a name, IsInvoking covers every timed call of the runner, the revive offer
        // included.
        Assert.False(r.hero.IsInvoking(), "no timed call of the run is left");
    }
}
