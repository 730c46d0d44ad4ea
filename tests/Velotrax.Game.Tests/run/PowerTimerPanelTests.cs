/*
 * Checks the timer panels that power-ups open: how long they run, which slot they take and what
 * their end does to the power-up. The tests start items through the hero, find the panel by its
 * kind with PowerTestWorld, then step time and read both the panel and the flags in Modules. Panel
 * time is counted in steps of 0.02 s, 50 to a second, while StepUntil returns frames, 60 to a
 * second. A panel whose time is up, or whose progress is removed, first closes for about 0.3 s,
 * and its power-up ends only after that.
 */
using System.Numerics;
using Velotrax.Engine.UI;
using Velotrax.Game.Run;
using Velotrax.Game.State;

namespace Velotrax.Game.Tests.Run;

public class PowerTimerPanelTests
{
    [Fact]
    public void TestAMagnetAtLevelThreeLastsFourteenToNineteenWholeSeconds()
    {
        var p = new PowerTestWorld();
        p.m.levelUpgradeMagnet = 3;
        p.hero.RunFunctionItem(TypeItems.magnet, 0f, false);
        var panel = p.Panel(TypeItems.magnet)!;
        Assert.Equal(new Vector2(14f, 19f), panel.timeUseItem);

        // the draw covers the whole range in whole seconds
        var seen = new HashSet<int>();
        // The draw is random, so 400 repeats make it practically certain that all six values turn
        // up. The remainder check proves whole seconds before the integer division could hide a
        // fraction.
        for (int i = 0; i < 400; i++)
        {
            panel.ResetTime(panel.timeUseItem);
            Assert.Equal(0, panel.totalTime % PowerTestWorld.StepsPerSecond);
            seen.Add(panel.totalTime / PowerTestWorld.StepsPerSecond);
        }
        Assert.Equal(new HashSet<int> { 14, 15, 16, 17, 18, 19 }, seen);

        // and the magnet ends when its count runs out, closing for 0.3 s
        panel.ResetTime(panel.timeUseItem);
        int steps = panel.totalTime;
        // The limit of 25 s leaves room for the longest draw, 19 s, plus the closing. A draw of 14
        // s is 700 steps, so the magnet should end 14.25 to 14.4 s later, or after about 858
        // frames.
        int frames = p.StepUntil(() => !p.m.useMagnet, 60 * 25);
        float seconds = frames / 60f;
        Assert.InRange(seconds, steps / 50f + 0.25f, steps / 50f + 0.4f);
        Assert.Null(p.Attached("Magnet").item);
        Assert.Empty(p.Panels());
    }

    [Theory]
    [InlineData(TypeItems.sneaker, "timeUsePower", "levelUpgradePower")]
    [InlineData(TypeItems.magnet, "timeUseMagnet", "levelUpgradeMagnet")]
    [InlineData(TypeItems.jetpack, "timeUseRocket", "levelUpgradeRocket")]
    [InlineData(TypeItems.xpoint, "timeUseXPoint", "levelUpgradeXPoint")]
    [InlineData(TypeItems.hoverbike, "timeUseCable", "levelUpgradeCable")]
    [InlineData(TypeItems.hoverboard, "timeUseSkis", "levelUpgradeSkis")]
    public void TestEachPanelTimesItsPowerUpWithTheUpgradedDuration(TypeItems kind, string range, string level)
    {
        var p = new PowerTestWorld();
        // The range and level are looked up by name, so the strings in the test data must match
        // public fields of Modules; a renamed field makes the lookup null and the test fail. Equal
        // ends, 4 and 4, take the chance out of the draw.
        typeof(Modules).GetField(range)!.SetValue(p.m, new Vector2(4f, 4f));
        typeof(Modules).GetField(level)!.SetValue(p.m, 2);
        if (kind == TypeItems.hoverboard) p.hero.UseSkis();
        else p.hero.RunFunctionItem(kind, 0f, false);

        var panel = p.Panel(kind)!;
        Assert.Equal(p.m.GetTimeItemUse(kind), panel.timeUseItem);
        // 4 + 3 × 2 seconds of 0.02 s steps
        Assert.Equal(500, panel.totalTime);
        Assert.Equal(0, panel.runTimeCool);
    }

    [Fact]
    public void TestWithoutConsumablesPanelsFillBothColumnsAndAClosedOneLetsTheOnesAboveSlideDown()
    {
        var p = new PowerTestWorld();
        p.hero.RunFunctionItem(TypeItems.sneaker, 0f, false);
        p.hero.RunFunctionItem(TypeItems.magnet, 0f, false);
        p.hero.RunFunctionItem(TypeItems.xpoint, 0f, false);

        Assert.Equal(0, p.Panel(TypeItems.sneaker)!.numberSlot);
        Assert.Equal(1, p.Panel(TypeItems.magnet)!.numberSlot);
        Assert.Equal(2, p.Panel(TypeItems.xpoint)!.numberSlot);
        // Even slots lie in the left column at x -490, odd ones in the right at x 250, and each
        // pair of slots is a row 60 higher: slot 2 is left again, at y 60.
        Assert.Equal(new Vector3(-490f, 0f, 0f), p.Panel(TypeItems.sneaker)!.transform.localPosition);
        Assert.Equal(new Vector3(250f, 0f, 0f), p.Panel(TypeItems.magnet)!.transform.localPosition);
        Assert.Equal(new Vector3(-490f, 60f, 0f), p.Panel(TypeItems.xpoint)!.transform.localPosition);

        p.hero.RemoveProgress(TypeItems.sneaker);
        // Half a second outlasts the closing. The panel above moves down within its own column,
        // from slot 2 to slot 0, while the magnet keeps slot 1.
        p.StepSeconds(0.5f);

        Assert.Null(p.Panel(TypeItems.sneaker));
        Assert.False(p.m.usePower);
        var x = p.Panel(TypeItems.xpoint)!;
        Assert.Equal(0, x.numberSlot);
        Assert.Equal(new Vector3(-490f, 0f, 0f), x.transform.localPosition);
        Assert.Equal(1, p.Panel(TypeItems.magnet)!.numberSlot);
        // it glides into the freed row
        p.StepSeconds(1f);
        Assert.Equal(new Vector2(PanelShowUseItem.LeftColumnX, PanelShowUseItem.FirstRowY), x.GetComponent<RectTransform>()!.anchoredPosition);

        // the next one takes the first free slot
        p.hero.UseSkis();
        Assert.Equal(2, p.Panel(TypeItems.hoverboard)!.numberSlot);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(0, 2)]
    public void TestWithConsumablesInStockPanelsUseTheRightColumnOnly(int headStarts, int boosters)
    {
        var p = new PowerTestWorld();
        p.m.totalHeadStart = headStarts;
        p.m.totalScoreBooster = boosters;
        p.hero.RunFunctionItem(TypeItems.sneaker, 0f, false);
        p.hero.RunFunctionItem(TypeItems.magnet, 0f, false);
        p.hero.RunFunctionItem(TypeItems.xpoint, 0f, false);

        // A stock of either consumable is enough to keep panels out of the left column, so only
        // odd slots are handed out: 1, 3, 5. Slot 5 is the third row, hence y 2 × 60 = 120.
        Assert.Equal(1, p.Panel(TypeItems.sneaker)!.numberSlot);
        Assert.Equal(3, p.Panel(TypeItems.magnet)!.numberSlot);
        Assert.Equal(5, p.Panel(TypeItems.xpoint)!.numberSlot);
        Assert.Equal(new Vector3(250f, 120f, 0f), p.Panel(TypeItems.xpoint)!.transform.localPosition);
    }

    [Fact]
    public void TestASecondPickupRestartsTheTimerWithoutASecondModelOrPanel()
    {
        var p = new PowerTestWorld();
        p.hero.RunFunctionItem(TypeItems.sneaker, 0f, false);
        var panel = p.Panel(TypeItems.sneaker)!;
        p.StepSeconds(2f);
        // Two seconds are about 100 steps; the margin absorbs the mismatch between frames and
        // steps.
        Assert.InRange(panel.runTimeCool, 95, 105);

        p.hero.RunFunctionItem(TypeItems.sneaker, 0f, false);

        Assert.Same(panel, p.Panel(TypeItems.sneaker));
        Assert.Single(p.Panels());
        Assert.Equal(0, panel.runTimeCool);
        Assert.Equal(1, CountNamed(p.runner, "ShoeLeft"));
        Assert.Equal(1, CountNamed(p.runner, "ShoeRight"));
    }

    /// <summary>
    /// Searches the whole tree below the root, since the shoes may hang from nested parts of the
    /// runner; the root itself is not counted.
    /// </summary>
    private static int CountNamed(Velotrax.Engine.Core.GameObject root, string name)
    {
        int n = 0;
        foreach (var t in root.transform.Children)
        {
            if (t.gameObject.name == name) n++;
            n += CountNamed(t.gameObject, name);
        }
        return n;
    }

    [Fact]
    public void TestTheBarEmptiesAsTheTimeRunsOut()
    {
        var p = new PowerTestWorld();
        p.m.timeUsePower = new Vector2(2f, 2f);
        p.hero.RunFunctionItem(TypeItems.sneaker, 0f, false);
        var bar = p.Panel(TypeItems.sneaker)!.imgProgressBar!;
        Assert.Equal(1f, bar.fillAmount);

        p.StepSeconds(1f);
        Assert.InRange(bar.fillAmount, 0.45f, 0.55f);
        // That makes 2.1 s in total, just past the 2 s duration.
        p.StepSeconds(1.1f);
        Assert.Equal(0f, bar.fillAmount);
    }

    [Fact]
    public void TestOutsidePlayOnlyFlightTimersCount()
    {
        var p = new PowerTestWorld();
        p.hero.RunFunctionItem(TypeItems.magnet, 0f, false);
        var magnet = p.Panel(TypeItems.magnet)!;
        // The magnet's count must stand still through a second outside play, then go on by about
        // 50 steps once play returns.
        p.m.statusGame = StatusGame.flyScene;
        p.StepSeconds(1f);
        Assert.Equal(0, magnet.runTimeCool);

        p.m.statusGame = StatusGame.play;
        p.StepSeconds(1f);
        Assert.InRange(magnet.runTimeCool, 48, 52);
    }

    [Fact]
    public void TestGameOverDestroysThePanelsButLeavesTheFlags()
    {
        var p = new PowerTestWorld();
        p.hero.RunFunctionItem(TypeItems.sneaker, 0f, false);
        p.hero.RunFunctionItem(TypeItems.xpoint, 0f, false);
        p.m.statusGame = StatusGame.over;
        p.Step(2);

        // Only the panels go. The flags and the doubled multiplier, 1 + 1 = 2, outlive them, and
        // ReviveTests shows a paid revive clearing such flags.
        Assert.Empty(p.m.containMesItems!.transform.Children);
        Assert.True(p.m.usePower);
        Assert.True(p.m.useXPoint);
        Assert.Equal(2, p.m.xPointPlayer);
    }

    [Fact]
    public void TestAPanelTakenAgainWhileClosingKeepsItsPowerUp()
    {
        var p = new PowerTestWorld();
        p.hero.RunFunctionItem(TypeItems.magnet, 0f, false);
        p.hero.RemoveProgress(TypeItems.magnet);
        p.Step(3);   // closing now

        // Three frames are well inside the closing time, so the panel is still on its way out. The
        // second afterwards runs past the moment the old closing would have finished; if it were
        // still pending, useMagnet and the model would be gone by then.
        p.hero.RunFunctionItem(TypeItems.magnet, 0f, false);
        p.StepSeconds(1f);

        Assert.True(p.m.useMagnet);
        Assert.NotNull(p.Attached("Magnet").item);
        Assert.NotNull(p.Panel(TypeItems.magnet));
    }
}
