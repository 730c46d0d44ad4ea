/*
 * Checks the offer to go on after a crash in return for keys. Three tests use a GameOverRig: they
 * crash until the offer is up, press its button and compare keys, game status and open boxes. The
 * last one clicks through the same dialogs in a HeadlessGame, from the crash to the menu. The
 * price follows timeSaveMe, the number of revives paid for in this run: 1, 2, then 4 keys for
 * counts of 0, 1 and 2.
 */
using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Velotrax.Game.Locale;
using Velotrax.Game.Run;
using Velotrax.Game.State;
using Velotrax.Game.Tests.Host;

namespace Velotrax.Game.Tests.Run;

/// <summary>The paid revive after a crash: its doubling price, the not-enough-keys dialog and what a revive restores.</summary>
public class ReviveTests
{
    [Fact]
    public void TestEachReviveOfARunCostsTwiceTheLastAndANewRunStartsAtOne()
    {
        using var r = new GameOverRig(keys: 10);
        foreach (int price in new[] { 1, 2, 4 })
        {
            int before = r.m.totalKey;
            r.CrashUntilOffer();
            Assert.Equal(price.ToString(), r.SaveMe.textKey!.text);
            Assert.Equal(before.ToString(), r.SaveMe.totalTextKey!.text);

            r.SaveMe.ButtonSaveMeClick();

            Assert.Equal(StatusGame.play, r.m.statusGame);
            Assert.Equal(before - price, r.m.totalKey);
            // The run is on again at once, but the offer box needs a moment to close, so it is
            // checked only after half a second.
            r.StepSeconds(0.5f);
            Assert.False(r.SaveMeBox.activeSelf);
            Assert.Equal(StatusGame.play, r.m.statusGame);
        }
        Assert.Equal(3, r.m.totalKey);
        // The saved data must agree with the live count: 10 - 1 - 2 - 4 = 3.
        Assert.Equal(3, r.Saved().totalKey);

        // ResetGame comes before the new start, and the price is back at 1 even though three
        // revives were paid for before it.
        r.m.ResetGame();
        r.w.StartRun();
        r.CrashUntilOffer();
        Assert.Equal("1", r.SaveMe.textKey!.text);
    }

    /// <summary>
    /// The ways out of the not-enough-keys dialog: giving up, applying with the keys still at 0,
    /// and applying after the total was raised to 5.
    /// </summary>
    public enum Answer { Cancel, ApplyStillShort, ApplyWithKeysAdded }

    [Theory]
    [InlineData(Answer.Cancel)]
    [InlineData(Answer.ApplyStillShort)]
    [InlineData(Answer.ApplyWithKeysAdded)]
    public void TestAThirdReviveWithThreeKeysAsksForMoreKeys(Answer answer)
    {
        using var r = new GameOverRig(keys: 3);
        for (int i = 0; i < 2; i++)
        {
            r.CrashUntilOffer();
            r.SaveMe.ButtonSaveMeClick();
            r.StepSeconds(0.5f);
        }
        // The first two revives cost 1 + 2 = 3 and use up the stock, so the third, at 4, cannot be
        // paid.
        Assert.Equal(0, r.m.totalKey);

        r.CrashUntilOffer();
        Assert.Equal("4", r.SaveMe.textKey!.text);
        r.SaveMe.ButtonSaveMeClick();

        Assert.True(r.NotEnoughBox.activeSelf);
        Assert.Equal(StatusGame.over, r.m.statusGame);
        // A refused click takes no keys and does not count as a revive, so the price stays at 4.
        Assert.Equal((0, 2), (r.m.totalKey, r.m.timeSaveMe));
        // the offer's countdown has stopped: nothing ends the run while the dialog waits
        r.StepSeconds(4f);
        Assert.True(r.NotEnoughBox.activeSelf);
        Assert.False(r.SaveMeBox.activeSelf);
        Assert.False(r.ResultPanel.activeSelf);
        // With the dialog open, a click outside the offer must not end the run either.
        r.SaveMe.PanelOutsideClick();
        Assert.False(r.ResultPanel.activeSelf);

        switch (answer)
        {
            case Answer.Cancel: r.BuyKeys.ButtonCancel(); break;
            case Answer.ApplyStillShort: r.BuyKeys.ButtonApply(); break;
            case Answer.ApplyWithKeysAdded:
                r.m.totalKey = 5;
                r.BuyKeys.ButtonApply();
                break;
        }

        // Applying tries the payment again: 5 - 4 = 1 key is left and the count rises to 3. The
        // other two answers change neither number and lead to the results.
        bool revived = answer == Answer.ApplyWithKeysAdded;
        Assert.False(r.NotEnoughBox.activeSelf);
        Assert.Equal(revived ? StatusGame.play : StatusGame.over, r.m.statusGame);
        Assert.Equal(revived ? 1 : 0, r.m.totalKey);
        Assert.Equal(revived ? 3 : 2, r.m.timeSaveMe);
        Assert.Equal(!revived, r.ResultPanel.activeSelf);
    }

    [Fact]
    public void TestAPaidReviveGoesOnFromTheCrashWithTheWayCleared()
    {
        using var r = new GameOverRig(keys: 5);
        var m = r.m;
        var w = r.w;
        m.speedGame = 1.0f; // clears within 100
        (m.scorePlayer, m.coinPlayer) = (321f, 17);
        // a bought booster (2) and the multiplier pickup (+1) on top of the base
        (m.xPointPlayer, m.numberXpoint, m.useXPoint) = (3, 1, true);
        (m.useMagnet, m.usePower) = (true, true);
        m.distanceEnemy = 1;
        var crack = w.world.CreateObject("panelCrackGlass");
        m.panelCrackGlass = crack;

        // Near, Behind, the coin, NeverRemoved and the gate all lie within 100 of the runner, and
        // Far at 130 lies outside. NeverRemoved is spared only by its flag, and the gate shows
        // that not all pickups are swept away.
        var near = w.AddBarrier("Near", new Vector3(5f, 1f, 40f), Vector3.One);
        var behind = w.AddBarrier("Behind", new Vector3(0f, 1f, -30f), Vector3.One);
        var far = w.AddBarrier("Far", new Vector3(0f, 1f, 130f), Vector3.One);
        var kept = w.AddBarrier("NeverRemoved", new Vector3(-5f, 1f, 30f), Vector3.One);
        kept.neverDestroy = true;
        var coin = r.Pickup(TypeItems.coin, new Vector3(0f, 1f, 25f));
        var gate = r.Pickup(TypeItems.nextGate, new Vector3(0f, 1f, 35f));

        // crash in the right lane
        r.hero.MoveRight(false);
        r.StepSeconds(0.5f);
        Assert.Equal(5f, w.Position.X);
        r.CrashUntilOffer();
        r.SaveMe.ButtonSaveMeClick();

        Assert.Equal(StatusGame.play, m.statusGame);
        Assert.Equal((4, 1), (m.totalKey, m.timeSaveMe));
        Assert.Equal(2, m.distanceEnemy);
        Assert.False(m.useMagnet || m.usePower || m.useXPoint || m.useSkis || m.useRocket || m.useJumper || m.useCable || m.useBonus);
        // Only the pickup's share comes off, 3 - 1 = 2, so the bought booster survives although
        // useXPoint is cleared.
        Assert.Equal(2, m.xPointPlayer);
        Assert.Equal((321f, 17, 1.0f), (m.scorePlayer, m.coinPlayer, m.speedGame));
        Assert.False(crack.activeSelf);
        Assert.Equal((0f, 0), (w.Position.X, r.hero.numberLaneOld));
        Assert.Equal(StatusHero.run, r.hero.statusHero);

        Assert.False(near.gameObject.activeSelf);
        Assert.False(behind.gameObject.activeSelf);
        Assert.False(coin.gameObject.activeSelf);
        Assert.True(far.gameObject.activeSelf);
        Assert.True(kept.gameObject.activeSelf);
        Assert.True(gate.gameObject.activeSelf);

        // A further second of running shows that nothing left on the track ends the run again and
        // that the runner stays on the ground.
        r.StepSeconds(1f);
        Assert.Equal(StatusGame.play, m.statusGame);
        Assert.Equal(StatusHero.run, r.hero.statusHero);
        Assert.Equal(0f, w.Position.Y, 2);
    }

    [Fact]
    public void TestInTheGameTheDialogsTakeTheRunFromTheCrashBackToTheMenu()
    {
        // With no keys, even the first revive at price 1 is refused, which brings up the
        // not-enough-keys dialog.
        using var g = new HeadlessGame(beforeFirstFrame: m =>
        {
            m.gameGuide = "NO";
            m.totalKey = 0;
            m.bonusFirst = 0;
        });
        g.StartRun();
        g.Hero!.ColliderWithBarrier(TypeFalling.front);
        Assert.True(g.Until(() => g.Shown.Contains("mesSaveMeBox"), 3f));
        g.Seconds(0.4f);
        Assert.Equal("1", Label(g, "CanvasDialogs/mesSaveMeBox/Box/ButtonSaveMe/TextKey"));
        Assert.Equal("0", Label(g, "CanvasDialogs/mesSaveMeBox/Box/TotalTextKey"));

        g.Click("CanvasDialogs/mesSaveMeBox/Box/ButtonSaveMe");
        Assert.Contains("mesNotEnoughKey", g.Shown);
        // The missing amount is 1 - 0 = 1. Only the end of the text is compared, so its wording
        // may change.
        Assert.EndsWith(" 1", Label(g, "CanvasDialogs/mesNotEnoughKey/Box/TextNeedKeys"));
        Assert.Equal("0", Label(g, "CanvasDialogs/mesNotEnoughKey/Box/TextTotalKeySave"));
        g.Seconds(0.4f);

        g.Click("CanvasDialogs/mesNotEnoughKey/Box/ButtonCancel");
        Assert.Contains("bonusFirstBox", g.Shown);
        Assert.DoesNotContain("mesNotEnoughKey", g.Shown);
        Assert.Equal(AllLanguages.playBonusTitle[0], Label(g, "CanvasDialogs/bonusFirstBox/Box/TextTitle"));
        g.Seconds(0.4f);

        g.Click("CanvasDialogs/bonusFirstBox/Box/ButtonCloseBox");
        // no new best and no boxes: the results page, which stays until the player leaves it
        Assert.Equal(["containAchievement"], g.Shown);
        g.Seconds(Modules.GameOverShowTime + 1f);
        Assert.Equal(StatusGame.over, g.M.statusGame);
        g.Click("CanvasAchievement/ButtonGoHome");
        Assert.Equal(StatusGame.menu, g.M.statusGame);
        Assert.True(g.Page.CanTapToPlay);
    }

    /// <summary>
    /// Takes the full path from the canvas down; a missing object or one without a Text fails the
    /// test here with a null reference.
    /// </summary>
    private static string Label(HeadlessGame g, string path) => g.World.Find(path)!.GetComponent<Text>()!.text;
}
