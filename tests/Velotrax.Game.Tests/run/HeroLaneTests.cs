/*
 * Checks lane changes and the one-place command queue behind them. Lanes are numbered from 0 in
 * the middle and lie 5 units apart, so lane −1 is at x −5 and the wall lane −2 at x −10. A swipe
 * sets numberLaneNew at once, later frames move the runner, and numberLaneOld follows on arrival.
 * A swipe that comes while the runner is busy is kept in addMoreMove or dropped, depending on its
 * argument. Outside play commands do nothing, and in the guide they are reported to the main page.
 */
using Velotrax.Game.Run;
using Velotrax.Game.State;

namespace Velotrax.Game.Tests.Run;

public class HeroLaneTests
{
    [Fact]
    public void TestRunStartsStandingInTheMiddleLane()
    {
        var w = new HeroTestWorld();

        Assert.Equal(0f, w.Position.X);
        Assert.Equal(0f, w.Position.Y, 2);
        Assert.Equal(StatusHero.run, w.hero.statusHero);
        Assert.Same(w.ground, w.hero.checkEnterExitCol);
        Assert.Equal(TypeAniRun.runNormal, w.hero.typeAniRun);
    }

    [Fact]
    public void TestLaneChangeTakesAFifthOfASecondAndEndsExactlyOnTheLane()
    {
        var w = new HeroTestWorld();
        w.hero.MoveRight(true);
        Assert.False(w.hero.doneMoveLeftRight);

        int frames = w.StepUntil(() => w.hero.doneMoveLeftRight, 60);

        // 5 units at 2 × 12.5 units/s
        Assert.InRange(frames, 12, 13);
        // Exact equality matters: the runner is put on the lane at the end, so that overshoot
        // cannot add up over many changes.
        Assert.Equal(5f, w.Position.X);
        Assert.Equal(1, w.hero.numberLaneOld);
        Assert.Equal(5f, w.hero.oldPointBefore.X);
    }

    [Fact]
    public void TestTwoQuickLeftSwipesEndInTheLeftLaneAndTheQueuedOneIsNotRun()
    {
        var w = new HeroTestWorld();
        w.hero.MoveLeft(true);
        w.Step(3);
        w.hero.MoveLeft(true);
        // 1 is the code of a queued swipe left.
        Assert.Equal(1, w.hero.addMoreMove);

        // Long enough for two lane changes, so a queued swipe that did run would show as lane −2.
        w.Step(60);

        Assert.Equal(-1, w.hero.numberLaneOld);
        Assert.Equal(-5f, w.Position.X);
        Assert.True(w.hero.doneMoveLeftRight);
    }

    [Fact]
    public void TestAFreshLeftSwipeInTheLeftLaneHeadsForTheWallLane()
    {
        var w = new HeroTestWorld();
        w.hero.MoveLeft(true);
        w.Step(20);

        // The same two swipes as in the test above, but the first change is finished, so this one
        // is not queued and may go on to the wall lane.
        w.hero.MoveLeft(true);
        Assert.Equal(-2, w.hero.numberLaneNew);
        w.Step(20);

        // no side wall here: it stops at x = −10, which is still inside the world
        Assert.Equal(-10f, w.Position.X);
        Assert.Equal(StatusGame.play, w.modules.statusGame);
    }

    [Fact]
    public void TestTheLatestQueuedCommandRunsAfterTheLaneChange()
    {
        var w = new HeroTestWorld();
        w.hero.MoveLeft(true);
        w.Step(2);
        w.hero.MoveDown(true); // not queued: a roll may start during a lane change
        Assert.True(w.hero.isDown);
        w.hero.MoveLeft(true);
        w.hero.MoveRight(true);
        // 2 is the code of a swipe right. The queue holds one command and the later swipe
        // overwrites the left one.
        Assert.Equal(2, w.hero.addMoreMove);

        w.Step(40);

        // Left to −1, then the queued right back to 0; had the first queued swipe survived, the
        // runner would not be in the middle.
        Assert.Equal(0, w.hero.numberLaneOld);
        Assert.Equal(0f, w.Position.X);
        Assert.Equal(0, w.hero.addMoreMove);
    }

    [Fact]
    public void TestABusySwipeIsDroppedWhenQueueingIsNotAllowed()
    {
        var w = new HeroTestWorld();
        w.hero.MoveRight(true);
        w.Step(2);
        // With false a swipe made during the change is lost, so the runner stays in lane 1 and
        // does not go on to lane 2.
        w.hero.MoveRight(false);

        Assert.Equal(0, w.hero.addMoreMove);
        w.Step(40);
        Assert.Equal(1, w.hero.numberLaneOld);
    }

    [Theory]
    [InlineData("guide")]
    [InlineData("jetpack")]
    [InlineData("hoverbike")]
    [InlineData("bonus")]
    public void TestTheOuterLaneCannotBeLeftInTheGuideOrInFlight(string why)
    {
        var w = new HeroTestWorld();
        w.hero.MoveLeft(true);
        // The runner must have arrived in lane −1 first; otherwise the next swipe would be queued
        // and the restriction would not be tested.
        w.Step(20);
        switch (why)
        {
            case "guide": w.modules.gameGuide = "YES"; w.modules.stepGuide = 3; break;
            case "jetpack": w.modules.useRocket = true; break;
            case "hoverbike": w.modules.useCable = true; break;
            default: w.modules.useBonus = true; break;
        }

        w.hero.MoveLeft(true);
        w.Step(20);

        Assert.Equal(-1, w.hero.numberLaneNew);
        Assert.Equal(-5f, w.Position.X);
        // towards the middle is still allowed
        w.hero.MoveRight(true);
        Assert.Equal(0, w.hero.numberLaneNew);
    }

    /// <summary>
    /// The world starts in play and is then switched, so the runner is standing ready and the
    /// status is the sole reason to refuse.
    /// </summary>
    [Theory]
    [InlineData(StatusGame.menu)]
    [InlineData(StatusGame.start)]
    [InlineData(StatusGame.over)]
    [InlineData(StatusGame.flyScene)]
    public void TestCommandsOutsidePlayAreIgnored(StatusGame state)
    {
        var w = new HeroTestWorld();
        w.modules.statusGame = state;

        w.hero.MoveLeft(true);
        w.hero.MoveUp(true);
        w.hero.MoveDown(true);

        Assert.True(w.hero.doneMoveLeftRight);
        Assert.True(w.hero.doneJumpHero);
        Assert.False(w.hero.isDown);
        Assert.Equal(0, w.hero.addMoreMove);
    }

    [Fact]
    public void TestGuideStepsAdvanceOnlyThroughTheMainPage()
    {
        var w = new HeroTestWorld();
        var page = w.world.CreateObject("Main Camera").AddComponent<GuidePageDouble>();
        w.modules.gameGuide = "YES";
        w.modules.stepGuide = 0;

        w.hero.MoveRight(true); // step 0 expects a left swipe
        // Gives any lane change time to finish, so that the left swipe is not held back as a busy
        // one.
        w.Step(20);
        w.hero.MoveLeft(true);

        // One entry with value 0: the wrong swipe reported nothing, and the right one named the
        // step it completes.
        Assert.Equal(new[] { 0 }, page.advanced);
    }

    /// <summary>Stands in for the main page: records the guide steps it is asked to advance.</summary>
    internal sealed class GuidePageDouble : Velotrax.Engine.Core.Component, IMainPage
    {
        public readonly List<int> advanced = new();
        public int resets;
        /// <summary>
        /// Accepts the request but leaves stepGuide alone, so a test sees what was asked for and
        /// not its effects.
        /// </summary>
        public bool AdvanceGuide(int fromStep)
        {
            advanced.Add(fromStep);
            return true;
        }
        public void ResetGame() => resets++;
    }
}
