/*
 * Checks how CameraController leaves the camera to the intro animation, takes over when the state
 * becomes CameraMenuRun, and then follows the runner with lag, damping under a ceiling, and fixed
 * shots. Most tests use Rig, which replaces the animator with a string and a callback and steps a
 * bare world at 60 frames a second, so results depend on simulated time alone. A typical test sets
 * the modules' fields, calls Follow to pass the hand-over and settle, then moves the runner and
 * compares heights. The last test repeats the hand-over in a whole headless game with the real
 * animator.
 */
using System.Numerics;
using Velotrax.Engine.Animation;
using Velotrax.Engine.Core;
using Velotrax.Game.Run;
using Velotrax.Game.State;
using Velotrax.Game.Tests.Host;

namespace Velotrax.Game.Tests.Run;

public class CameraControllerTests
{
    private const float Dt = 1f / 60f;

    /// <summary>A camera with the controller, a plain runner object and a stand-in for the intro's state.</summary>
    private sealed class Rig
    {
        public readonly World world = new();
        public readonly Modules m;
        public readonly CameraController cam;
        public readonly GameObject runner;
        /// <summary>
        /// Read through a delegate at each poll, so assigning it in mid-test acts like the animator
        /// changing state.
        /// </summary>
        public string state = "CameraMenu";
        /// <summary>
        /// Null means the controller has never touched the animator, which is different from having
        /// switched it off (false).
        /// </summary>
        public bool? animationEnabled;

        public Rig()
        {
            m = Modules.Install(world);
            runner = world.CreateObject("Runner");
            m.mainCharacter = runner;
            var go = world.CreateObject("Main Camera");
            cam = go.AddComponent<CameraController>();
            // Both hooks are set before CallStart, which begins the polling that uses them.
            cam.currentAnimationState = () => state;
            cam.setAnimationEnabled = on => animationEnabled = on;
            cam.CallStart();
        }

        public Vector3 Pos => cam.transform.position;

        public void Step(float seconds)
        {
            // Rounds to whole frames, so float error cannot drop one: 0.25 s gives 15 frames and
            // 0.12 s gives 7.
            int n = (int)MathF.Round(seconds / Dt);
            for (int i = 0; i < n; i++) world.Step(Dt);
        }

        /// <summary>Hands over and lets the camera settle behind the runner.</summary>
        public void Follow()
        {
            state = "CameraMenuRun";
            // Longer than the tenth of a second within which the hand-over must come. The 3 s that
            // follow let the lagging camera reach its resting place, so later measurements start
            // from a still camera.
            Step(0.2f);
            Assert.True(cam.mesStartFollow);
            Step(3f);
        }
    }

    [Fact]
    public void TestBeforeTheIntroEndsTheCameraIsNotMovedByCode()
    {
        var r = new Rig();
        r.m.statusGame = StatusGame.play;
        r.Step(0.5f);
        var before = r.Pos;
        // A following camera would move after this; here the state is still CameraMenu, so the
        // position must stay exactly equal.
        r.runner.transform.position = new Vector3(5f, 3f, 0f);
        r.Step(1f);
        Assert.Equal(before, r.Pos);
        Assert.False(r.cam.mesStartFollow);
        Assert.Null(r.animationEnabled);
    }

    [Fact]
    public void TestReachingCameraMenuRunHandsOverWithinATenthOfASecond()
    {
        var r = new Rig();
        r.Step(0.3f);
        r.state = "CameraMenuRun";
        // Seven frames, about 0.117 s: just over one polling interval, so a slower poll would fail
        // here.
        r.Step(0.12f);
        Assert.True(r.cam.mesStartFollow);
        Assert.False(r.animationEnabled);
        Assert.Equal(r.cam.originPoint, r.cam.deltaPoint);
        Assert.Equal(r.cam.originPoint, r.cam.originDeltaPoint);
        Assert.Equal(r.cam.originAngle, r.cam.deltaAngle);
        Assert.Same(r.runner, r.cam.objectFollow);

        r.runner.transform.position = new Vector3(-5f, 0f, 0f);
        r.Step(3f);
        // At rest the camera sits at the runner's position plus originPoint, so the offset is what
        // is being tested.
        Assert.True(Vector3.Distance(r.Pos, new Vector3(-5f, 0f, 0f) + r.cam.originPoint) < 0.01f);
        Assert.Equal(r.cam.originAngle.X, r.cam.transform.eulerAngles.X, 1);
    }

    [Fact]
    public void TestAJumpLagMakesTheCameraRiseLateAndTheResetRestoresIt()
    {
        float RiseAfterQuarterSecond(float lag)
        {
            // The runner jumps 4 units and the camera gets 15 frames to respond. A lag of 1 s
            // covers at most 0.8 of that, the normal 0.25 s at least 2.
            var r = new Rig();
            r.Follow();
            float y0 = r.Pos.Y;
            r.cam.timeFollow = lag;
            r.runner.transform.position = new Vector3(0f, 4f, 0f);
            r.Step(0.25f);
            return r.Pos.Y - y0;
        }

        float slow = RiseAfterQuarterSecond(1.0f);
        float normal = RiseAfterQuarterSecond(0.25f);
        Assert.InRange(slow, 0.05f, 0.8f);
        Assert.InRange(normal, 2.0f, 3.2f);

        var rig = new Rig();
        rig.cam.timeFollow = 1f;
        rig.cam.ResetTimeFollow();
        Assert.Equal(0.25f, rig.cam.timeFollow);
    }

    [Theory]
    // runner height, head start allowed, expected camera rise over its height at the reference
    [InlineData(4f, false, 3f)]      // 5 above the reference −1: the camera climbs 60 %
    [InlineData(4f, true, 5f)]       // head start allowed (no ceiling): no damping
    [InlineData(13.5f, false, 14.5f * 0.6f)]  // just under reference + 15: still damped
    [InlineData(14f, false, 15f)]             // at reference + 15: no damping
    public void TestUnderACeilingTheCameraClimbsLess(float runnerY, bool allowed, float expectedRise)
    {
        var r = new Rig();
        r.m.allowUseHoverbike = allowed;
        // The first settled height, with the runner at -1, is the baseline. A runner at 4 is 5
        // above it, and 5 * 0.6 = 3 is the damped rise, against the full 5 when a head start is
        // allowed.
        r.runner.transform.position = new Vector3(0f, -1f, 0f);
        r.Follow();
        float atReference = r.Pos.Y;
        r.runner.transform.position = new Vector3(0f, runnerY, 0f);
        r.Step(4f);
        Assert.Equal(expectedRise, r.Pos.Y - atReference, 2);
    }

    [Fact]
    public void TestDampingIsOffDuringFlights()
    {
        var r = new Rig();
        r.m.allowUseHoverbike = false;
        // Same heights as the damped case that rises by 3; the rocket alone must bring back the
        // full 5.
        r.m.useRocket = true;
        r.runner.transform.position = new Vector3(0f, -1f, 0f);
        r.Follow();
        float atReference = r.Pos.Y;
        r.runner.transform.position = new Vector3(0f, 4f, 0f);
        r.Step(4f);
        Assert.Equal(5f, r.Pos.Y - atReference, 2);
    }

    [Fact]
    public void TestAFixedShotHoldsThenGlidesBackWithItsLag()
    {
        var r = new Rig();
        r.Follow();
        var shot = new Vector3(0f, 19.5f, -5.5f);
        // The last two arguments are the hold time, 1.5 s, and the lag used once the shot is
        // released, 1.0 s. The steps of 1.4 s and then 0.3 s fall on either side of the release.
        r.cam.SetPointAngle(shot, new Vector3(25f, 0f, 0f), 1.5f, 1.0f);
        r.Step(1.4f);
        Assert.Equal(shot, r.Pos);
        Assert.Equal(25f, r.cam.transform.eulerAngles.X, 2);
        Assert.False(r.cam.allowFollow);
        r.Step(0.3f);
        Assert.True(r.cam.allowFollow);
        Assert.Equal(1.0f, r.cam.timeFollow);
        Assert.True(r.Pos.Y < 19.5f);
        // a lag of 1 s: still well on the way after half a second
        Assert.True(r.Pos.Y > r.cam.originPoint.Y + 3f);
        r.Step(8f);
        Assert.True(Vector3.Distance(r.Pos, r.cam.originPoint) < 0.05f);
    }

    [Fact]
    public void TestCallStartBringsBackTheMenuShotAndWaitsForTheIntroAgain()
    {
        var r = new Rig();
        r.Follow();
        // These three calls disturb what CallStart has to restore: the offset, the lag and the
        // fixed shot. The 10 s hold keeps the shot's release pending, so its cancellation can be
        // seen.
        r.cam.UpdateDeltaPoint(new Vector3(0f, 3f, 0f));
        r.cam.timeFollow = 1f;
        r.cam.SetPointAngle(Vector3.One, Vector3.Zero, 10f, 0.5f);
        // Set back first, otherwise the restarted polling would find the run state and hand over
        // again.
        r.state = "CameraMenu";
        r.cam.CallStart();
        // The offset is zero, not originPoint, until the next hand-over fills it in.
        Assert.Equal(Vector3.Zero, r.cam.deltaPoint);
        Assert.True(r.cam.allowFollow);
        Assert.Equal(0.25f, r.cam.timeFollow);
        Assert.Equal(r.cam.originPoint, r.Pos);
        // the old fixed shot's release was cancelled; the hand-over polls again
        Assert.False(r.cam.IsInvoking(nameof(CameraController.StartAllowFollow)));
        Assert.True(r.cam.IsInvoking(nameof(CameraController.CheckDoneAnimation)));
    }

    [Fact]
    public void TestBalloonOffsetAddsAndResets()
    {
        var r = new Rig();
        r.Follow();
        r.cam.UpdateDeltaPoint(new Vector3(0f, 3f, 0f));
        Assert.Equal(r.cam.originPoint + new Vector3(0f, 3f, 0f), r.cam.deltaPoint);
        r.cam.ResetDeltaPoint();
        Assert.Equal(r.cam.originPoint, r.cam.deltaPoint);
    }

    [Fact]
    public void TestInTheSceneTheIntroHandsTheCameraOverAndTheMenuTakesItBack()
    {
        using var g = new HeadlessGame();
        g.M.gameGuide = "NO";
        var camObj = g.World.Find("Main Camera")!;
        var cam = camObj.GetComponent<CameraController>()!;
        var animator = camObj.GetComponent<Animator>()!;
        g.Frames(2);
        Assert.Equal("CameraMenu", animator.GetCurrentStateName());
        Assert.Equal(MainGameScene.MenuCameraPoint, camObj.transform.position);

        g.StartRun();
        // The hand-over waits for the real intro to reach its run state, hence up to 2 s instead
        // of a tenth.
        Assert.True(g.Until(() => cam.mesStartFollow, 2f));
        Assert.False(animator.enabled);
        Assert.Same(g.M.mainCharacter, cam.objectFollow);

        g.Page.ResetGame();
        g.Frames(3);
        // ResetGame has to switch the animator back on, since the hand-over disabled it and the
        // menu shot is driven by it.
        Assert.True(animator.enabled);
        Assert.Equal("CameraMenu", animator.GetCurrentStateName());
        Assert.Equal(MainGameScene.MenuCameraPoint, camObj.transform.position);
    }
}
