/*
 * Tests a blob shadow placed on the ground below the runner. The Fixture builds ground, a raised
 * roof and a barrier over a floor, then attaches ShadowFixed either to the runner or to a separate
 * follower object. MoveTo places the runner and runs one frame, after which the tests inspect
 * shadowShow: its position, parent, visibility and lifetime. The page objects and the game status
 * held in the modules decide whether and where it appears.
 */
using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.Rendering;
using Velotrax.Game.State;
using Velotrax.Game.Track.Look;

namespace Velotrax.Game.Tests.Track.Look;

public class ShadowFixedTests
{
    /// <summary>Ground at y 0 for z −10…10 and a raised roof at y 3 for z 30…50, each 20 wide; a gap between.</summary>
    private sealed class Fixture
    {
        public readonly LookTestWorld w = new();
        public readonly GameObject runner;
        public readonly GameObject point;
        public readonly ShadowFixed shadow;
        public readonly GameObject highScore;

        public Fixture(bool follower = false)
        {
            w.Ground("Ground", 0f, -10f, 10f, -10f, 10f);
            w.Ground("Roof", 3f, -10f, 10f, 30f, 50f);
            // an obstacle on another layer must not take the shadow
            w.Ground("Barrier", 1f, -10f, 10f, 60f, 70f, w.world.LayerMask.NameToLayer("LYR-Barrier"));
            // This lies under the barrier on the allowed layer, so a ray that passes the barrier
            // still has something to hit.
            w.Ground("Floor", 0f, -10f, 10f, 60f, 70f);
            highScore = w.Create("containHighScore");
            highScore.SetActive(false);
            w.modules.containHighScore = highScore;

            runner = w.Create("Hero", w.main);
            point = w.Create("PointCheckRay", runner);
            // The ray point sits 1 above the runner's feet, so it starts over the surface even
            // when the runner stands at ground height.
            point.transform.localPosition = new Vector3(0f, 1f, 0f);
            w.modules.mainCharacter = runner;
            // The follower lives outside the main page, so it keeps running when that page is
            // hidden. It gets no pointRaycast and has to find the runner through the modules.
            var host = follower ? w.Create("RunnerShadow") : runner;
            shadow = host.AddComponent<ShadowFixed>();
            shadow.fakeShadow = WorldLook.BuildBlobShadow();
            shadow.colliderAllow = w.world.LayerMask.GetMask("LYR-Terrain");
            if (!follower) shadow.pointRaycast = point;
        }

        /// <summary>
        /// The position is set before the frame, so the shadow has already been updated for it when
        /// this returns.
        /// </summary>
        public void MoveTo(float x, float y, float z)
        {
            runner.transform.position = new Vector3(x, y, z);
            w.Frames(1);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TestShadowFollowsTheRunnersXAndTheGround(bool follower)
    {
        var f = new Fixture(follower);
        f.MoveTo(-5f, 0f, 0f);
        var s = f.shadow.shadowShow;
        Assert.NotNull(s);
        Assert.Same(f.w.main.transform, s.transform.parent);
        Assert.Equal(new Vector3(-5f, ShadowFixed.Lift, 0f), s.transform.position);
        Assert.Equal(Quaternion.Identity, s.transform.rotation);
        Assert.NotNull(s.GetComponent<MeshRenderer>());

        // jumping: the shadow stays on the ground under the runner
        f.MoveTo(5f, 2.5f, 0f);
        Assert.Equal(new Vector3(5f, ShadowFixed.Lift, 0f), s.transform.position);

        // on the roof
        f.MoveTo(0f, 3f, 40f);
        // The height is a float sum of 3 and the lift, so this compares with a small tolerance
        // instead of exactly.
        Assert.Equal(new Vector3(0f, 3f + ShadowFixed.Lift, 40f), s.transform.position, new Vec3Near());
        Assert.Same(s, f.shadow.shadowShow);
    }

    [Fact]
    public void TestShadowGoesOverAGapAndComesBack()
    {
        var f = new Fixture();
        f.MoveTo(0f, 0f, 0f);
        var s = f.shadow.shadowShow!;
        // z = 20 lies between the ground, which ends at 10, and the roof, which begins at 30.
        f.MoveTo(0f, 0f, 20f);
        Assert.False(s.activeSelf);
        f.MoveTo(0f, 3f, 35f);
        Assert.True(s.activeSelf);
        Assert.Same(s, f.shadow.shadowShow);
        // The roof is at 3, so this literal also pins the lift at 0.1.
        Assert.Equal(3.1f, s.transform.position.Y, 4);
    }

    [Fact]
    public void TestOnlyAllowedLayersTakeTheShadow()
    {
        var f = new Fixture();
        // the barrier's top (y 1) is over the floor (y 0); the floor takes it
        f.MoveTo(0f, 2f, 65f);
        // Had the barrier taken the shadow, the height would be 1 plus the lift.
        Assert.Equal(ShadowFixed.Lift, f.shadow.shadowShow!.transform.position.Y, 4);
    }

    [Fact]
    public void TestHiddenInTheBonusTransition()
    {
        var f = new Fixture();
        f.MoveTo(0f, 0f, 0f);
        f.w.modules.statusGame = StatusGame.bonusEffect;
        f.MoveTo(5f, 0f, 0f);
        Assert.False(f.shadow.shadowShow!.activeSelf);
        // The runner has moved to 5 but the shadow still has its old X, so a hidden shadow is not
        // moved either.
        Assert.Equal(0f, f.shadow.shadowShow.transform.position.X);
        f.w.modules.statusGame = StatusGame.play;
        f.MoveTo(5f, 0f, 0f);
        Assert.True(f.shadow.shadowShow.activeSelf);
        Assert.Equal(5f, f.shadow.shadowShow.transform.position.X);
    }

    [Fact]
    public void TestNothingWhileNeitherPageIsShown()
    {
        // The runner is a child of the main page and goes inactive with it. The follower is still
        // active, so the missing shadow comes from its page check.
        var f = new Fixture(follower: true);
        f.w.main.SetActive(false);
        f.MoveTo(0f, 0f, 0f);
        Assert.Null(f.shadow.shadowShow);
    }

    [Fact]
    public void TestOnTheHighScorePageTheShadowGoesUnderIt()
    {
        var f = new Fixture(follower: true);
        f.w.main.SetActive(false);
        f.highScore.SetActive(true);
        // the page shows its own model; here the runner stands in for it
        f.runner.transform.SetParent(f.highScore.transform, true);
        f.MoveTo(1f, 0f, 0f);
        Assert.Same(f.highScore.transform, f.shadow.shadowShow!.transform.parent);
    }

    [Fact]
    public void TestSetActiveAndRemoveShadow()
    {
        var f = new Fixture();
        // No shadow exists yet, so these two calls must do nothing harmful and must not stop one
        // from appearing later.
        f.shadow.SetActiveShadow(false);
        f.shadow.RemoveShadow();
        f.MoveTo(0f, 0f, 0f);
        var s = f.shadow.shadowShow!;
        f.shadow.SetActiveShadow(false);
        Assert.False(s.activeSelf);

        f.shadow.RemoveShadow();
        // The reference is cleared at once, while the old object's destruction is checked after
        // the next frame, which also creates the replacement.
        Assert.Null(f.shadow.shadowShow);
        f.w.Frames(1);
        Assert.True(s.IsDestroyed);
        // a new one appears over the ground
        Assert.NotNull(f.shadow.shadowShow);
        Assert.NotSame(s, f.shadow.shadowShow);
    }

    [Fact]
    public void TestDestroyingTheRunnerTakesItsShadow()
    {
        var f = new Fixture();
        f.MoveTo(0f, 0f, 0f);
        var s = f.shadow.shadowShow!;
        // The shadow is parented to the main page, not to the runner, so it would outlive the
        // runner unless the component on it cleaned up.
        GameObject.Destroy(f.runner);
        f.w.Frames(2);
        Assert.True(s.IsDestroyed);
    }

    [Fact]
    public void TestFollowerHidesWhenThereIsNoRunner()
    {
        var f = new Fixture(follower: true);
        f.MoveTo(0f, 0f, 0f);
        var s = f.shadow.shadowShow!;
        f.w.modules.mainCharacter = null;
        f.w.Frames(1);
        // Losing the runner hides the shadow but leaves the object in place.
        Assert.False(s.activeSelf);
    }

    private sealed class Vec3Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Values within the tolerance count as equal, so their hashes must match too. A constant
        /// is the simple way to guarantee that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
