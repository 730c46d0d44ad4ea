/*
 * Checks how the runner falls off edges, rolls and leaves the world, using a simulated
 * HeroTestWorld that moves only when a test steps it. Apart from the ray check, which queries a
 * still scene, the tests set up geometry or commands, advance frames with Step, StepUntil or
 * StepSeconds, and then read the hero's flags and the state in modules. Where the scene must be in
 * place before the run begins, the world is made with play set to false and StartRun comes last.
 * PlatformRun packages that order for the two tests in which the ground moves away under the
 * runner.
 */
using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Game.Run;
using Velotrax.Game.State;

namespace Velotrax.Game.Tests.Run;

public class HeroFallTests
{
    /// <summary>
    /// A runner on a raised platform that streams towards −z like the track, so that its end passes under the
    /// runner after a while; the flat ground lies below.
    /// </summary>
    private sealed class PlatformRun
    {
        public readonly HeroTestWorld w;
        public readonly GameObject platform;
        public const float Speed = 20f;

        public PlatformRun(float height)
        {
            // The run must not start yet: the platform and the runner's height have to be set
            // first, or the runner would start on the flat ground.
            w = new HeroTestWorld(play: false);
            // the platform reaches 3 units ahead of the runner, then ends
            platform = w.AddBox("Platform", new Vector3(0f, height - 0.5f, -17f), new Vector3(20f, 1f, 40f), w.TerrainLayer);
            w.runner.transform.position = new Vector3(0f, height, 0f);
            // The target is assigned before StartRun because Update dereferences it without a null
            // check. The platform spans z −37 to 3, so at 20 units/s its end passes z 0 after 0.15
            // s.
            w.world.CreateObject("Mover").AddComponent<Mover>().target = platform;
            w.StartRun();
        }

        public sealed class Mover : Component
        {
            public GameObject? target;
            protected override void Update() => target!.transform.position += new Vector3(0f, 0f, -Speed * Time.deltaTime);
        }
    }

    [Fact]
    public void TestWalkingOffAHighEdgeStartsAFallAndLeavesTheJump()
    {
        var r = new PlatformRun(height: 8f);
        var hero = r.w.hero;
        // Standing on the platform is a precondition; without it the later null contact would
        // prove nothing about leaving the edge.
        Assert.Same(r.platform, hero.checkEnterExitCol);

        int frames = r.w.StepUntil(() => hero.checkFalling, 60);

        Assert.True(frames > 0);
        Assert.Equal(StatusHero.fall, hero.statusHero);
        Assert.Equal(TypeAniRun.fallNormal, hero.mesAniRunNow);
        Assert.Null(hero.checkEnterExitCol);
        // Walking off an edge does not use up the jump, so doneJumpHero stays true and the MoveUp
        // below is accepted in mid-air.
        Assert.True(hero.doneJumpHero);

        // one jump is available on the way down
        hero.MoveUp(false);
        Assert.True(hero.mesStartJump);
        r.w.StepUntil(() => hero.checkFalling, 120);
        // The second swipe comes after the mid-air jump has turned into a fall again. No ground
        // was touched in between, so it must be refused.
        hero.MoveUp(false);
        Assert.False(hero.mesStartJump);

        r.w.StepUntil(() => !hero.checkFalling, 300);
        Assert.Equal(0f, r.w.Position.Y, 2);
        Assert.Same(r.w.ground, hero.checkEnterExitCol);
        Assert.Equal(StatusHero.run, hero.statusHero);
        Assert.Equal(TypeAniRun.runNormal, hero.mesAniRunNow);
    }

    [Fact]
    public void TestAStepDownWithinReachOfTheGroundIsNoFall()
    {
        var r = new PlatformRun(height: 3f);
        var hero = r.w.hero;

        // Waits for the contact to change from the platform to the ground, because the runner is
        // between the two for a while after a 3-unit edge.
        r.w.StepUntil(() => hero.checkEnterExitCol == r.w.ground, 120);

        Assert.False(hero.checkFalling);
        Assert.Equal(StatusHero.run, hero.statusHero);
        Assert.Equal(0f, r.w.Position.Y, 2);
    }

    [Fact]
    public void TestALaneChangeOffAnEdgeFallsWhenItEnds()
    {
        var w = new HeroTestWorld(play: false);
        // a narrow high platform under the middle lane only
        w.AddBox("Platform", new Vector3(0f, 7.5f, 0f), new Vector3(2f, 1f, 100f), w.TerrainLayer);
        w.runner.transform.position = new Vector3(0f, 8f, 0f);
        w.StartRun();

        // The platform covers x −1 to 1, and the runner's collider reaches 0.5 to each side, so
        // contact ends while the move to x 5 is still under way.
        w.hero.MoveRight(true);
        // the platform is left at x 1.5, but the fall waits for the end of the lane change
        w.StepUntil(() => w.Position.X > 2.5f, 30);
        Assert.Null(w.hero.checkEnterExitCol);
        Assert.False(w.hero.doneMoveLeftRight);
        Assert.False(w.hero.checkFalling);
        Assert.Equal(StatusHero.run, w.hero.statusHero);
        w.StepUntil(() => w.hero.doneMoveLeftRight, 30);

        // No extra step is taken here: the fall has to begin in the same frame that completes the
        // lane change.
        Assert.True(w.hero.checkFalling);
        Assert.Equal(StatusHero.fall, w.hero.statusHero);
        w.StepUntil(() => !w.hero.checkFalling, 300);
        Assert.Equal(0f, w.Position.Y, 2);
        // Compared exactly, since the fall must not shift the runner sideways off the lane.
        Assert.Equal(5f, w.Position.X);
    }

    [Theory]
    [InlineData(true, 2.0f, true)]    // the ray starts 1 above the feet: 3.0 to the ground
    [InlineData(true, 2.6f, false)]   // 3.6
    [InlineData(false, 40f, true)]    // nothing below at all counts as near
    public void TestCheckNearGroundMeasuresFromTheRayPoint(bool platform, float height, bool near)
    {
        // Without the ground, the platform is the only thing a ray could hit, which makes the
        // third case a true miss.
        var w = new HeroTestWorld(play: false, withGround: false);
        // The top is at 4.5 + 0.5 = 5, so height is the gap between the platform and the feet.
        if (platform) w.AddBox("Platform", new Vector3(0f, 4.5f, 0f), new Vector3(4f, 1f, 4f), w.TerrainLayer);
        w.runner.transform.position = new Vector3(0f, 5f + height, 0f);

        // Asked without stepping, so gravity has not changed the height under test.
        Assert.Equal(near, w.hero.CheckNearGround(3.5f));
    }

    [Fact]
    public void TestARollSquashesTheColliderForItsClipAndThenRestoresIt()
    {
        var w = new HeroTestWorld();
        var col = w.hero.myCollider!.transform;
        Assert.Equal(2f, w.hero.originScaleY);
        Assert.Equal(1f, w.hero.originPointY);

        w.hero.MoveDown(true);

        Assert.True(w.hero.isDown);
        // Scale and centre are halved together, which keeps the underside at the feet: 1 − 2/2 = 0
        // standing and 0.5 − 1/2 = 0 rolling. Changing just one would sink or lift the collider.
        Assert.Equal(1f, col.localScale.Y);
        Assert.Equal(0.5f, col.localPosition.Y);
        Assert.Equal(TypeAniRun.downNormal, w.hero.mesAniRunNow);

        // 2.4 s of clip at speed 3: 0.8 s of rolling
        int frames = w.StepUntil(() => !w.hero.isDown, 120);

        Assert.InRange(frames, 47, 50);
        Assert.Equal(2f, col.localScale.Y);
        Assert.Equal(1f, col.localPosition.Y);
        Assert.Equal(TypeAniRun.runNormal, w.hero.mesAniRunNow);
        Assert.Equal(StatusHero.run, w.hero.statusHero);
    }

    [Fact]
    public void TestASwipeDownWhileRollingQueuesASecondRoll()
    {
        var w = new HeroTestWorld();
        w.hero.MoveDown(true);
        w.Step(10);
        w.hero.MoveDown(true);
        // addMoreMove holds the queued command as a number; 4 is a swipe down and 0 means nothing
        // is waiting.
        Assert.Equal(4, w.hero.addMoreMove);

        // A roll lasts about 48 frames, so 60 frames after the first swipe the second roll is some
        // 12 frames in. Another 50 frames take it past its end.
        w.Step(50);
        Assert.True(w.hero.isDown, "the second roll started as the first ended");
        Assert.Equal(0, w.hero.addMoreMove);
        w.Step(50);
        Assert.False(w.hero.isDown);
    }

    /// <summary>
    /// Both limits are exclusive: exactly 10 to the side or 50 down is still in play, and a
    /// hundredth more ends the run.
    /// </summary>
    [Theory]
    [InlineData(-10f, 0f, false)]
    [InlineData(-10.01f, 0f, true)]
    [InlineData(10f, 0f, false)]
    [InlineData(10.01f, 0f, true)]
    [InlineData(0f, -50f, false)]
    [InlineData(0f, -50.01f, true)]
    public void TestLeavingTheWorldEndsTheRun(float x, float y, bool over)
    {
        var w = new HeroTestWorld(withGround: false);
        // Gravity and velocity are removed so that the single step tests the given position and
        // does not move a boundary case across the limit.
        w.Body.useGravity = false;
        w.Body.velocity = Vector3.Zero;
        w.runner.transform.position = new Vector3(x, y, 0f);
        w.modules.coinPlayer = 7;
        w.modules.totalCoin = 100;

        w.Step(1);

        Assert.Equal(over ? StatusGame.over : StatusGame.play, w.modules.statusGame);
        // Ending the run banks its coins: 100 + 7 = 107. While play goes on the total is
        // untouched.
        Assert.Equal(over ? 107 : 100, w.modules.totalCoin);
    }

    [Fact]
    public void TestAfterLeavingTheWorldTheResultShowsBrieflyThenTheMenuComesBack()
    {
        var w = new HeroTestWorld(withGround: false);
        var page = w.world.CreateObject("Main Camera").AddComponent<HeroLaneTests.GuidePageDouble>();
        w.modules.scorePlayer = 250f;
        w.modules.totalScore = 100f;

        w.StepUntil(() => w.modules.statusGame == StatusGame.over, 300);
        // The score replaces the lower total and is not added to it, which would give 350; coins,
        // in contrast, are summed.
        Assert.Equal(250f, w.modules.totalScore);
        // The two waits bracket the delay, ending 0.1 s before and 0.1 s after it, and the count
        // of 1 also rules out a repeated reset.
        w.StepSeconds(Modules.GameOverShowTime - 0.1f);
        Assert.Equal(0, page.resets);
        w.StepSeconds(0.2f);

        Assert.Equal(1, page.resets);
    }
}
