/*
 * Follows a run from its crash to the result panel and back to the menu, checking coins, score,
 * keys and saved progress on the way. The tests work through GameOverRig, which builds the world,
 * the dialogs and a temporary save store and leaves a run in progress. The usual path is
 * CrashUntilOffer, then an answer to the revive box, then assertions on Modules, which holds the
 * state shared by the runner and the dialogs. Two tests cover endings that skip the offer: leaving
 * the world and crashing in an online race.
 */
using System.Globalization;
using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.Input;
using Velotrax.Engine.Physics;
using Velotrax.Engine.Services;
using Velotrax.Engine.UI;
using Velotrax.Game.Economy;
using Velotrax.Game.Run;
using Velotrax.Game.State;
using Velotrax.Game.Tests.State;
using Velotrax.Game.Track;
using Velotrax.Game.Ui;

namespace Velotrax.Game.Tests.Run;

/// <summary>How a run ends: the revive offer running out or declined, the first bonus, the banking and what follows.</summary>
public class GameOverTests
{
    public enum Decline { TimeUp, TapOutside, BackKey }

    [Theory]
    [InlineData(Decline.TimeUp)]
    [InlineData(Decline.TapOutside)]
    [InlineData(Decline.BackKey)]
    public void TestDecliningTheReviveBanksTheRunThenTheMenuComesBack(Decline how)
    {
        // With bonusFirst at 1 the first bonus counts as already paid, so declining leads straight
        // to the result panel.
        using var r = new GameOverRig(keys: 10, bonusFirst: 1);
        var m = r.m;
        (m.totalCoin, m.totalScore, m.coinPlayer, m.scorePlayer) = (100, 500f, 42, 812.4f);
        r.CrashUntilOffer();
        r.StepSeconds(0.5f);
        var input = r.w.world.Input;
        // a tap on the box itself is no answer
        var onBox = new Vector2(240f, 230f);
        // Press and release are separated by a step so that each is handled in a frame of its own.
        input.PointerPress(input.CanvasToScreen(onBox), onBox);
        r.Step();
        input.PointerRelease(input.CanvasToScreen(onBox), onBox);
        r.Step();
        Assert.True(r.SaveMeBox.activeSelf);
        Assert.True(r.SaveMe.mesShow);
        Assert.Equal(100, m.totalCoin);

        switch (how)
        {
            case Decline.TimeUp:
                // Half a second and two single frames have already passed, so 2.6 seconds more
                // takes the offer just beyond its three-second countdown.
                r.StepSeconds(2.6f);
                break;
            case Decline.TapOutside:
                // beside the box, near the top of the screen
                var point = new Vector2(40f, 60f);
                input.PointerPress(input.CanvasToScreen(point), point);
                r.Step();
                input.PointerRelease(input.CanvasToScreen(point), point);
                r.Step();
                break;
            case Decline.BackKey:
                input.PressKey(Key.Escape);
                r.Step();
                input.ReleaseKey(Key.Escape);
                break;
        }

        Assert.False(r.SaveMeBox.activeSelf);
        Assert.True(r.ResultPanel.activeSelf);
        Assert.Equal(StatusGame.over, m.statusGame);
        // 100 banked coins plus 42 from the run give 142, and 812.4 replaces the best of 500. The
        // score keeps its fraction in memory, but reads back from the save as 812.
        Assert.Equal(142, m.totalCoin);
        Assert.Equal(812.4f, m.totalScore);
        Assert.Equal(10, m.totalKey);
        var saved = r.Saved();
        Assert.Equal((142, 812f), (saved.totalCoin, saved.totalScore));

        // whichever dialog ends the run afterwards, it is banked once
        m.HandleGameOver();
        Assert.Equal(142, m.totalCoin);

        Assert.Equal(0, r.page.resets);
        // The result panel stays up for GameOverShowTime, and only then is the page reset, once,
        // and the panel hidden. The extra 0.1 second keeps the check clear of that boundary.
        r.StepSeconds(Modules.GameOverShowTime + 0.1f);
        Assert.Equal(1, r.page.resets);
        Assert.False(r.ResultPanel.activeSelf);
    }

    [Fact]
    public void TestTheCountdownLastsThreeSecondsOfPhysicsSteps()
    {
        using var r = new GameOverRig();
        r.CrashUntilOffer();
        var dialog = r.SaveMe;
        // 150 steps for three seconds means 0.02 second a step. The icon shows the share that is
        // left: after 75 steps it is 1 - 75/150 = 0.5.
        Assert.Equal(150, dialog.totalTime);
        Assert.Equal(1f, dialog.iconCooldown!.fillAmount);

        r.PhysicsSteps(75);
        Assert.Equal(75, dialog.tunTime);
        Assert.Equal(0.5f, dialog.iconCooldown.fillAmount, 4);
        r.PhysicsSteps(75);
        Assert.Equal(0f, dialog.iconCooldown.fillAmount);
        Assert.True(dialog.mesShow);
        Assert.True(r.SaveMeBox.activeSelf);

        // At step 150 the icon is empty but the offer still stands; it is step 151 that closes it.
        r.PhysicsSteps(1);
        Assert.False(r.SaveMeBox.activeSelf);
        Assert.True(r.ResultPanel.activeSelf);

        // the revive button once the time is up
        dialog.ButtonSaveMeClick();
        // A click that comes too late must cost nothing: all 10 keys remain, no revive is counted
        // and the run stays over.
        Assert.Equal((10, 0, StatusGame.over), (r.m.totalKey, r.m.timeSaveMe, r.m.statusGame));
    }

    [Fact]
    public void TestTheFirstBonusIsPaidOnceThenRunsGoStraightToTheResult()
    {
        using var r = new GameOverRig(bonusFirst: 0);
        var m = r.m;
        (m.totalCoin, m.coinPlayer) = (100, 30);
        Assert.DoesNotContain(m.codeSkisReward, m.listSkisUnlock);

        r.CrashUntilOffer();
        r.SaveMe.PanelOutsideClick();
        Assert.True(r.BonusFirstBox.activeSelf);
        Assert.False(r.ResultPanel.activeSelf);
        // Only the bonus of 5000 has been added here. The run's own 30 coins wait until the bonus
        // box is closed, which brings the total to 5130.
        Assert.Equal(5100, m.totalCoin);
        Assert.Contains("002", m.listSkisUnlock);
        // The bonus, its flag and the unlocked board must be in the save before the box is closed,
        // so quitting at this point neither loses the bonus nor pays it twice.
        var saved = r.Saved();
        Assert.Equal((5100, 1), (saved.totalCoin, saved.bonusFirst));
        Assert.Contains("002", saved.listSkisUnlock);

        r.BonusFirstBox.GetComponent<MessageBonusFirst>()!.ButtonCloseBox();
        Assert.False(r.BonusFirstBox.activeSelf);
        Assert.True(r.ResultPanel.activeSelf);
        Assert.Equal(5130, m.totalCoin);

        // the next run ends without it
        m.ResetGame();
        Assert.False(r.ResultPanel.activeSelf);
        r.w.StartRun();
        m.coinPlayer = 30;
        r.CrashUntilOffer();
        r.SaveMe.PanelOutsideClick();
        Assert.False(r.BonusFirstBox.activeSelf);
        Assert.True(r.ResultPanel.activeSelf);
        // 5130 + 30: the second run banks its coins without another 5000, and the board is not
        // listed twice.
        Assert.Equal(5160, m.totalCoin);
        Assert.Single(m.listSkisUnlock, "002");
    }

    /// <summary>
    /// Columns are score, previous best, boxes collected, expected result and best afterwards. In
    /// the last row 499.6 is displayed as 500 but does not beat 500, so the box comes next and the
    /// best is unchanged.
    /// </summary>
    [Theory]
    [InlineData(900f, 500f, 0, RunResultKind.newRecord, 900f)]
    [InlineData(500f, 500f, 2, RunResultKind.mysteryBox, 500f)] // equalling the best is no record
    [InlineData(500f, 500f, 0, RunResultKind.results, 500f)]
    [InlineData(499.6f, 500f, 1, RunResultKind.mysteryBox, 500f)]
    public void TestTheRecordThenTheBoxesThenTheResultsFollowARun(float score, float best, int boxes, RunResultKind next,
        float bestAfter)
    {
        using var r = new GameOverRig();
        var m = r.m;
        (m.scorePlayer, m.totalScore, m.totalMysteryBox, m.nextPageOpenBox) = (score, best, boxes, "ShopItems");
        r.CrashUntilOffer();
        r.SaveMe.PanelOutsideClick();

        Assert.Equal(next, r.Result.resultKind);
        Assert.Equal(bestAfter, m.totalScore);
        // Only the mystery box result redirects the page that follows the boxes; otherwise the
        // value set above must survive.
        Assert.Equal(next == RunResultKind.mysteryBox ? "ShowAchievement" : "ShopItems", m.nextPageOpenBox);
        Assert.Equal(next == RunResultKind.newRecord ? "NEW HIGH SCORE" : "SCORE", r.Result.textTitle!.text);
        Assert.Equal(MathUtil.RoundToInt(score).ToString(CultureInfo.InvariantCulture), r.Result.textScore!.text);
        // the boxes are opened after the run: nothing resets them here
        Assert.Equal(boxes, m.totalMysteryBox);
    }

    [Fact]
    public void TestLeavingTheWorldEndsTheRunWithoutAnOffer()
    {
        using var r = new GameOverRig();
        r.w.runner.transform.position = new Vector3(12f, 1f, 0f);
        r.Step();
        Assert.Equal(StatusGame.over, r.m.statusGame);
        Assert.True(r.ResultPanel.activeSelf);
        // The extra second gives a delayed offer time to appear, and the IsInvoking check makes
        // sure that none is still scheduled.
        r.StepSeconds(1f);
        Assert.False(r.SaveMeBox.activeSelf);
        Assert.False(r.hero.IsInvoking(nameof(HeroController.ShowBoxSaveMe)));
    }

    [Fact]
    public void TestACrashInAnOnlineRaceLeavesTheRoomInsteadOfOfferingARevive()
    {
        using var r = new GameOverRig();
        var room = r.w.world.CreateObject("NetworkManager").AddComponent<RoomDouble>();
        r.m.networkManager = room.gameObject;
        r.m.startViewOnline = true;

        r.hero.ColliderWithBarrier(TypeFalling.front);
        r.StepSeconds(1.5f);

        Assert.Equal(1, room.cancels);
        Assert.False(r.SaveMeBox.activeSelf);
        Assert.False(r.ResultPanel.activeSelf);
        Assert.Equal(10, r.m.totalKey);
    }

    /// <summary>
    /// Counts cancellations in place of the real room. Game code cannot refer to this private type,
    /// so the call has to arrive by method name; renaming CancelRoom would leave the count at 0.
    /// </summary>
    private sealed class RoomDouble : Component
    {
        public int cancels;
        public void CancelRoom() => cancels++;
    }
}

/// <summary>
/// A running runner (<see cref="HeroTestWorld"/>) with the end-of-run dialogs built on a dialog canvas, a stand-in
/// main page on "Main Camera" that counts its resets, and the saved progress in a temp folder
/// (<see cref="Saved"/> reads it back as the next launch would).
/// </summary>
internal sealed class GameOverRig : IDisposable
{
    public readonly HeroTestWorld w;
    public readonly SaveFixture store = new();
    public readonly HeroLaneTests.GuidePageDouble page;

    /// <summary>
    /// The world is created without starting a run, so the save store, the page double and the
    /// dialogs are all in place before StartRun. Keys and bonusFirst are set after the save data is
    /// installed and the dialogs are built, so the test's values are the ones the run starts with.
    /// The store field is initialised before this body runs, which makes store.Dir usable here.
    /// </summary>
    public GameOverRig(int keys = 10, int bonusFirst = 1)
    {
        w = new HeroTestWorld(play: false);
        SaveLoadData.Install(w.world, new PreferenceStore(store.Dir)).UseDeviceKey(SaveFixture.DeviceId);
        page = w.world.CreateObject(MainGameScene.MainCameraName).AddComponent<HeroLaneTests.GuidePageDouble>();
        var canvas = UiBuilder.Canvas(w.world, "CanvasDialogs", 10);
        GameOverDialogs.Build(w.world, canvas.transform, m);
        m.totalKey = keys;
        m.bonusFirst = bonusFirst;
        w.StartRun();
    }

    /// <summary>
    /// Reads through w, so it can be used in the constructor only once w is assigned.
    /// </summary>
    public Modules m => w.modules;
    public HeroController hero => w.hero;
    public GameObject SaveMeBox => m.mesSaveMeBox!;
    public MessageSaveMe SaveMe => SaveMeBox.GetComponent<MessageSaveMe>()!;
    public GameObject NotEnoughBox => m.mesNotEnoughKey!;
    public MessageBuyKeys BuyKeys => NotEnoughBox.GetComponent<MessageBuyKeys>()!;
    public GameObject BonusFirstBox => m.bonusFirstBox!;
    public GameObject ResultPanel => m.panelRunResult!;
    public PanelRunResult Result => ResultPanel.GetComponent<PanelRunResult>()!;

    public void Step(int frames = 1) => w.Step(frames);
    public void StepSeconds(float seconds) => w.StepSeconds(seconds);

    /// <summary>Physics steps one at a time (a frame of exactly one step each).</summary>
    public void PhysicsSteps(int n)
    {
        // Stepping the world by exactly FixedStep ties one frame to one physics step, so tests can
        // count the countdown exactly.
        for (int i = 0; i < n; i++) w.world.Step(m.FixedStep);
    }

    /// <summary>A frontal crash, then frames until the revive offer is up.</summary>
    public void CrashUntilOffer()
    {
        hero.ColliderWithBarrier(TypeFalling.front);
        Assert.Equal(StatusGame.over, m.statusGame);
        // The offer comes some frames after the crash, not with it; the wait gives up after 120
        // frames and fails here instead of in a later assertion.
        Assert.True(w.StepUntil(() => SaveMeBox.activeSelf, 120) > 0, "no revive offer after the crash");
    }

    /// <summary>The saved progress as the next launch of the game loads it.</summary>
    public Modules Saved() => store.Launch();

    /// <summary>A pickup trigger on "LYR-Item" at <paramref name="at"/>.</summary>
    public ItemInformation Pickup(TypeItems type, Vector3 at)
    {
        // A unit box turned into a trigger, so it reports contact without blocking the runner. The
        // object is named after its item type.
        var go = w.AddBox(type.ToString(), at, Vector3.One, w.world.LayerMask.NameToLayer("LYR-Item"));
        go.GetComponent<BoxCollider>()!.isTrigger = true;
        var item = go.AddComponent<ItemInformation>();
        item.typeItem = type;
        return item;
    }

    public void Dispose() => store.Dispose();
}
