/*
 * Checks the runner's jump from take-off through the hang at the top to the landing, and how it
 * mixes with lane changes, rolls and queued swipes. During the rise mesStartJump is true and
 * gravity is off; at the top checkFalling takes over and gravity returns, and ground contact ends
 * the fall and runs a queued command. The tests drive this through MoveUp, MoveDown, MoveLeft and
 * MoveRight, with the argument saying whether a swipe that comes too early may be queued. Frame
 * counts and heights are read from the world between steps.
 */
using System.Numerics;
using Velotrax.Game.State;

namespace Velotrax.Game.Tests.Run;

public class HeroJumpTests
{
    [Fact]
    public void TestANormalJumpClearsALowBarrierWithRoomToSpare()
    {
        var w = new HeroTestWorld();

        // The argument is the height above which frames are counted, here the top of the imagined
        // barrier; no barrier is placed in the scene.
        var (top, framesAbove, framesInAir) = w.JumpAndLand(1.5f);

        Assert.Equal(w.hero.jumpNormalHeight, top, 2);
        // feet above a 1.5-unit barrier for more than half a second, the whole hop under a second and a bit
        Assert.True(framesAbove >= 33, $"above 1.5 for {framesAbove} frames");
        Assert.InRange(framesInAir, 45, 66);
        Assert.Equal(0f, w.Position.Y, 2);
        Assert.Equal(StatusHero.run, w.hero.statusHero);
        Assert.Equal(TypeAniRun.runNormal, w.hero.mesAniRunNow);
    }

    [Fact]
    public void TestAJumpGoesUpThenFallsAndLandsThroughTheGroundContact()
    {
        var w = new HeroTestWorld();
        w.hero.MoveUp(true);
        Assert.Equal(StatusHero.jump, w.hero.statusHero);
        Assert.False(w.hero.doneJumpHero);
        // The rise is not left to gravity, which would pull against it and make the top height
        // depend on the physics step.
        Assert.False(w.Body.useGravity);

        int top = w.StepUntil(() => w.hero.checkFalling, 120);
        Assert.True(top > 0);
        Assert.Equal(StatusHero.fall, w.hero.statusHero);
        Assert.True(w.Body.useGravity);
        // Starting downwards at once, and not from rest, shortens the fall that gravity alone
        // would give.
        Assert.True(w.Body.velocity.Y < 0f, "the fall starts with a kick down");

        int land = w.StepUntil(() => !w.hero.checkFalling, 120);
        Assert.True(land > 0);
        Assert.True(w.hero.doneJumpHero);
        Assert.Same(w.ground, w.hero.checkEnterExitCol);
        Assert.Equal(StatusHero.run, w.hero.statusHero);
    }

    [Fact]
    public void TestNoSecondJumpBeforeAContactButAQueuedOneRunsOnLanding()
    {
        var w = new HeroTestWorld();
        w.hero.MoveUp(false);
        w.Step(10);

        w.hero.MoveUp(false);
        // Queueing was not allowed for this swipe, so it must leave no trace that could fire at
        // the landing.
        Assert.Equal(0, w.hero.addMoreMove);
        w.StepUntil(() => w.hero.checkFalling, 120);
        w.hero.MoveUp(false);
        Assert.True(w.hero.checkFalling, "still falling: the swipe did nothing");
        // The runner may not climb past the first jump's top; the 0.01 allows for rounding.
        Assert.True(w.Position.Y < w.hero.jumpNormalHeight + 0.01f);

        w.hero.MoveUp(true);
        // 3 is the code of a queued swipe up. It is accepted during the fall even though the jump
        // itself is refused.
        Assert.Equal(3, w.hero.addMoreMove);
        // The wait ends in the frame of the landing, so the checks below also show that the queued
        // jump needs no further frame to start.
        w.StepUntil(() => !w.hero.checkFalling, 120);

        // the queued jump ran at the landing
        Assert.True(w.hero.mesStartJump);
        Assert.Equal(StatusHero.jump, w.hero.statusHero);
    }

    /// <summary>
    /// Refusal must not hang on which clip is playing, so a look without a jump clip is tried as
    /// well.
    /// </summary>
    [Theory]
    [InlineData(TypeAniRun.runNormal)]
    [InlineData(TypeAniRun.runBonus)]   // a look with no jump clip: only the rise itself blocks
    public void TestNoJumpFromTheAirWhateverTheLook(TypeAniRun look)
    {
        var w = new HeroTestWorld();
        w.hero.typeAniRun = look;
        w.hero.MoveUp(false);
        w.Step(8);
        // The target height of the jump under way. It is compared at the end, after one swipe in
        // the rise and one in the fall, to show that neither began a new jump.
        float max = w.hero.maxHeightJump;

        w.hero.MoveUp(false);
        w.StepUntil(() => w.hero.checkFalling, 120);
        w.Step(3);
        w.hero.MoveUp(false);

        Assert.Equal(max, w.hero.maxHeightJump);
        Assert.True(w.hero.checkFalling);
    }

    [Fact]
    public void TestASwipeUpDuringALaneChangeJumpsAtOnceAndTheLaneChangeGoesOn()
    {
        var w = new HeroTestWorld();
        w.hero.MoveRight(true);
        w.Step(4);
        float x = w.Position.X;
        // Makes sure the swipe up comes in the middle of the lane change, clear of both ends.
        Assert.InRange(x, 0.5f, 4.5f);

        w.hero.MoveUp(true);
        Assert.True(w.hero.mesStartJump);
        Assert.Equal(0, w.hero.addMoreMove);
        // Together with the 4 frames before, this makes 16, more than the 12 or 13 a lane change
        // takes.
        w.Step(12);

        Assert.Equal(5f, w.Position.X);
        Assert.True(w.hero.doneMoveLeftRight);
        Assert.True(w.Position.Y > 1.5f, "rose while the lane change finished");
        Assert.True(w.hero.mesStartJump || w.hero.checkFalling);
    }

    [Fact]
    public void TestASwipeSidewaysDuringARiseChangesLanesInTheAirAndKeepsTheJumpClip()
    {
        var w = new HeroTestWorld();
        w.hero.MoveUp(true);
        var jumpKind = w.hero.mesAniRunNow;
        Assert.True(jumpKind == TypeAniRun.jumpNormal);
        w.Step(5);

        w.hero.MoveLeft(true);
        // The sideways move must not replace the jump clip, neither at its start nor, as checked
        // again below, at its end.
        Assert.Equal(jumpKind, w.hero.mesAniRunNow);
        int frames = w.StepUntil(() => w.hero.doneMoveLeftRight, 30);

        Assert.True(frames > 0);
        Assert.Equal(-5f, w.Position.X);
        Assert.True(w.Position.Y > 2f);
        Assert.Equal(jumpKind, w.hero.mesAniRunNow);
    }

    [Theory]
    [InlineData("normal", 0.2f)]
    [InlineData("sneakers", 0.5f)]
    [InlineData("trampoline", 2.2f)]
    public void TestHangTimeAtTheTop(string kind, float hang)
    {
        var w = new HeroTestWorld();
        if (kind == "sneakers") w.modules.usePower = true;
        if (kind == "trampoline") w.modules.useJumper = true;
        // The trampoline jump is started through JumpHero directly, not by a swipe.
        if (kind == "trampoline") w.hero.JumpHero();
        else w.hero.MoveUp(false);

        // The first wait ends at the top, and the second counts frames until mesStartJump clears,
        // which is the hang alone.
        w.StepUntil(() => w.Position.Y >= w.hero.maxHeightJump, 600);
        int frames = w.StepUntil(() => !w.hero.mesStartJump, 600);

        // the frame that reaches the top already counts towards the hang
        Assert.InRange(frames, (int)MathF.Round(hang / HeroTestWorld.Dt) - 2, (int)MathF.Round(hang / HeroTestWorld.Dt) + 1);
        Assert.True(w.hero.checkFalling);
        if (kind == "trampoline")
        {
            Assert.Equal(w.hero.jumpJumperHeight, w.Position.Y, 1);
            Assert.False(w.modules.useJumper, "the trampoline ends at the top");
            // The body must be back under physics by now, or the runner would stay up at the top.
            Assert.False(w.Body.isKinematic);
        }
    }

    [Theory]
    [InlineData(false, 0f, 6f)]    // no roof: the sneaker jump
    [InlineData(true, 12f, 6f)]    // a roof higher than 6 + 3.6 above
    [InlineData(true, 7.5f, 4f)]   // a low roof: the normal jump
    public void TestASneakerJumpUnderALowRoofRisesOnlyTheNormalHeight(bool roof, float roofBottom, float expectedTop)
    {
        var w = new HeroTestWorld();
        // The box is 1 high and centred half a unit above roofBottom, so its underside is exactly
        // at roofBottom. For the sneaker jump it must be higher than 9.6: 12 passes, 7.5 does not.
        if (roof) w.AddBox("Roof", new Vector3(0f, roofBottom + 0.5f, 0f), new Vector3(20f, 1f, 20f), w.TerrainLayer);
        w.modules.usePower = true;

        // Only the top matters here, so the threshold of 100 is simply out of reach and the frame
        // counts are discarded.
        var (top, _, _) = w.JumpAndLand(100f);

        Assert.Equal(expectedTop, top, 2);
    }

    [Fact]
    public void TestASwipeDownDuringARiseCancelsItAndDropsFast()
    {
        var w = new HeroTestWorld();
        w.hero.MoveUp(true);
        w.Step(15);
        Assert.True(w.Position.Y > 2f);

        w.hero.MoveDown(true);

        // The swipe is not queued: it ends the rise, marks the jump as done and starts the roll in
        // the same call.
        Assert.False(w.hero.mesStartJump);
        Assert.True(w.hero.doneJumpHero);
        Assert.True(w.hero.isDown);
        // 20 × world speed × 2 straight down
        Assert.Equal(-20f * w.modules.speedGame * w.hero.numSpeedAct, w.Body.velocity.Y, 3);
        int frames = w.StepUntil(() => w.Position.Y < 0.01f, 60);
        Assert.InRange(frames, 1, 12);
    }

    [Fact]
    public void TestASwipeUpWhileRollingStandsUpAndJumps()
    {
        var w = new HeroTestWorld();
        w.hero.MoveDown(true);
        w.Step(5);
        Assert.True(w.hero.isDown);

        w.hero.MoveUp(true);

        Assert.False(w.hero.isDown);
        // The full collider height has to return before the jump, or the runner would rise with
        // the squashed box of the roll.
        Assert.Equal(w.hero.originScaleY, w.hero.myCollider!.transform.localScale.Y);
        Assert.True(w.hero.mesStartJump);
    }
}
