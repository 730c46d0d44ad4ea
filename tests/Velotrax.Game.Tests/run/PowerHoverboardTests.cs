/*
 * Checks the hoverboard from the double tap to its end: the stock it uses, the cases in which none
 * is taken, and how it gets on with a magnet, a roll, the guide and a flight. UseSkis stands for
 * the double tap and is called directly. Its effect is read from the stock and flags in p.m, from
 * the board on its mount, and from the runner's look and current clip.
 */
using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Game.Run;
using Velotrax.Game.State;

namespace Velotrax.Game.Tests.Run;

public class PowerHoverboardTests
{
    /// <summary>Stands in for the main page on the main camera: records the guide steps the runner reports.</summary>
    private sealed class GuideProbe : Component, IMainPage
    {
        public readonly List<int> steps = new();
        public bool AdvanceGuide(int fromStep)
        {
            // Accepts any step and answers true, so the guide test can see both the reported
            // number and the ride that follows.
            steps.Add(fromStep);
            return true;
        }

        public void ResetGame() { }
    }

    [Fact]
    public void TestTheDoubleTapRidesABoardFromStockForItsRangeThenTheRunGoesOnWithoutIt()
    {
        var p = new PowerTestWorld();
        p.m.totalSkis = 3;
        p.hero.UseSkis();

        Assert.True(p.m.useSkis);
        Assert.Equal(2, p.m.totalSkis);
        var (board, mount) = p.Attached("Skis");
        Assert.Equal("MountSkis", mount);
        Assert.Same(board, p.hero.skisNow);
        Assert.Equal(TypeAniRun.runSkis, p.hero.typeAniRun);
        Assert.Equal(TypeAniRun.callSkis, p.hero.mesAniRunNow);
        var panel = p.Panel(TypeItems.hoverboard)!;
        Assert.Equal("2", panel.transform.Find("Number")!.gameObject.GetComponent<Velotrax.Engine.UI.Text>()!.text);
        // Panels count 50 to the second, so this is a ride of 10 to 12 s.
        Assert.InRange(panel.totalTime, 10 * 50, 12 * 50);

        // the call ends on the board's own run clip
        int called = p.StepUntil(() => p.hero.mesAniRunNow == TypeAniRun.runSkis, 120);
        Assert.True(called > 0);

        // 14 s of frames, more than the longest ride and its panel's close.
        int frames = p.StepUntil(() => !p.m.useSkis, 60 * 14);
        // The frames of the call clip are added because the panel runs from UseSkis on. With a
        // total of 550 the ride must end 11.25 to 11.4 s after the tap: 11 s of countdown, then
        // the close.
        Assert.InRange(frames / 60f + called / 60f, panel.totalTime / 50f + 0.25f, panel.totalTime / 50f + 0.4f);
        Assert.Null(p.Attached("Skis").item);
        Assert.Null(p.hero.skisNow);
        Assert.Equal(TypeAniRun.runNormal, p.hero.typeAniRun);
        Assert.Equal(2, p.m.totalSkis);
    }

    [Fact]
    public void TestWithAMagnetTheBoardLookKeepsTheMagnet()
    {
        var p = new PowerTestWorld();
        p.hero.RunFunctionItem(TypeItems.magnet, 0f, false);
        Assert.Equal(TypeAniRun.runMagnet, p.hero.typeAniRun);
        p.hero.UseSkis();
        Assert.Equal(TypeAniRun.runSkisMagnet, p.hero.typeAniRun);
        // The look follows from what is still in use: taking off the board leaves the magnet look,
        // and only taking off the magnet brings back the normal one.
        p.hero.RemoveSkisItem(true);
        Assert.Equal(TypeAniRun.runMagnet, p.hero.typeAniRun);
        p.hero.RemoveMagnetItem(true);
        Assert.Equal(TypeAniRun.runNormal, p.hero.typeAniRun);
    }

    [Theory]
    [InlineData("no board left")]
    [InlineData("already riding")]
    [InlineData("in flight")]
    [InlineData("on the bonus road")]
    [InlineData("not in play")]
    [InlineData("guide at another step")]
    public void TestTheDoubleTapDoesNothingWhenNoBoardCanBeTaken(string why)
    {
        var p = new PowerTestWorld();
        switch (why)
        {
            case "no board left": p.m.totalSkis = 0; break;
            case "already riding": p.hero.UseSkis(); break;
            case "in flight": p.hero.RunFunctionItem(TypeItems.jetpack, 0f, false); break;
            case "on the bonus road": p.m.useBonus = true; break;
            case "not in play": p.m.statusGame = StatusGame.flyScene; break;
            // The guide case: the double tap belongs to step 4, so at step 2 it must be ignored.
            default: p.m.gameGuide = "YES"; p.m.stepGuide = 2; break;
        }
        // Read after the set-up, because the riding case has already taken one board by then; only
        // the second call is under test.
        int stock = p.m.totalSkis;
        int boards = p.Attached("Skis").item != null ? 1 : 0;

        p.hero.UseSkis();

        Assert.True(stock == p.m.totalSkis, why);
        Assert.Equal(boards, p.Attached("Skis").item != null ? 1 : 0);
    }

    [Fact]
    public void TestInTheGuideTheDoubleTapAtItsStepAdvancesItAndRides()
    {
        var p = new PowerTestWorld();
        var cam = p.world.CreateObject("Main Camera");
        var probe = cam.AddComponent<GuideProbe>();
        p.m.gameGuide = "YES";
        p.m.stepGuide = 4;

        p.hero.UseSkis();

        Assert.Equal([4], probe.steps);
        Assert.True(p.m.useSkis);
    }

    [Fact]
    public void TestARollEndsWhenTheBoardIsTaken()
    {
        var p = new PowerTestWorld();
        p.hero.MoveDown(false);
        Assert.True(p.hero.isDown);

        p.hero.UseSkis();

        // UseSkis must end the roll within the call and give the collider its full height back, as
        // no frame is run in between.
        Assert.False(p.hero.isDown);
        Assert.Equal(p.hero.originScaleY, p.hero.myCollider!.transform.localScale.Y);
    }

    [Fact]
    public void TestABoardPutAwayForAFlightComesBackAfterIt()
    {
        var p = new PowerTestWorld();
        p.m.timeUseRocket = new Vector2(1f, 1f);
        p.hero.UseSkis();
        // Lets the call clip finish first, so that the flight starts from an ordinary ride.
        p.StepUntil(() => p.hero.mesAniRunNow == TypeAniRun.runSkis, 120);
        p.hero.RunFunctionItem(TypeItems.jetpack, 0f, false);
        var board = p.Attached("Skis").item!;
        Assert.False(board.activeSelf);

        // useRocket alone is not enough, since it is cleared when the fall starts. Waiting for the
        // end of the fall and for the run status makes sure the runner is down before the board is
        // checked.
        int landed = p.StepUntil(() => !p.m.useRocket && !p.hero.checkFalling && p.hero.statusHero == StatusHero.run, 60 * 8);
        Assert.True(landed > 0);
        Assert.True(board.activeSelf);
        Assert.Equal(TypeAniRun.runSkis, p.hero.typeAniRun);
    }
}
