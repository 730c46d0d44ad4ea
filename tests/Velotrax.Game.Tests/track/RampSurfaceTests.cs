/*
 * Checks that a body meets the sloped face of ramps as the track defines it, first by casting a
 * ray onto a wedge and then by letting a physics body ride up a train ramp. The runner stays near
 * z 0 while the chain of segments moves towards it, so every place on the track is expressed as a
 * segment position. Each test builds its own world from the same track text and lays the chain
 * with ResetTerrain before changing anything else.
 */
using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.Physics;
using Velotrax.Game.State;
using Velotrax.Game.Track;

namespace Velotrax.Game.Tests.Track;

public class RampSurfaceTests
{
    /// <summary>
    /// The wedge in R rises 3 over 10 units, so the height is 0.3 × (distance from the segment's
    /// start − 2). With the centre at 3 the runner is 7 in, giving 0.3 × 5 = 1.5; at −1 it is 11
    /// in, giving 2.7.
    /// </summary>
    private const string Track = """
        stream maxShowTerrainFront=2 maxShowTerrainBack=1 numEditSpeed=30
        segment code=R length=20
          ground from=0 to=20
          ramp lane=0 from=2 to=12 height=3
          platform lane=0 from=12 to=20 height=3
        end
        segment code=T length=60
          ground from=0 to=60
          obstacle kind=trainRamp lane=0 z=40 length=20
        end
        segment code=F length=40
          ground from=0 to=40
        end
        scene name=a kind=normal
          R F F
        end
        scene name=t kind=normal
          F T F F
        end
        scene name=b kind=bonus
          F F F
        end
        """;

    [Theory]
    [InlineData(8f, 0f)]      // the runner at the ramp's foot
    [InlineData(3f, 1.5f)]    // halfway up
    [InlineData(-1f, 2.7f)]
    [InlineData(10f, 0f)]     // the ramp still ahead
    [InlineData(-4f, 3f)]     // past the top, on the platform
    public void TestTheGroundUnderTheRunnerFollowsTheSlope(float segmentZ, float groundY)
    {
        using var t = new TrackTestWorld(Track);
        t.Controller.ResetTerrain();
        t.PlaceChainAt(segmentZ); // the segment's centre; the runner at z 0 is 10 − segmentZ from its start
        t.Step();
        int mask = t.World.LayerMask.GetMask("LYR-Terrain");
        Assert.True(t.World.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, 20f, mask));
        Assert.Equal(groundY, hit.point.Y, 3);
    }

    [Fact]
    public void TestABodyRunsUpATrainRampOntoTheRoofWithoutBeingPushedBack()
    {
        using var t = new TrackTestWorld(Track);
        t.World.Physics.gravity = new Vector3(0, -30f, 0);
        // Picks the second scene, F T F F, so that the train ramp comes up after one flat segment.
        t.Modules.indexTypeTerrain = 1;
        t.Modules.statusGame = StatusGame.play;
        t.Controller.ResetTerrain();
        // ResetTerrain schedules the speed ramp; cancelling it keeps the speed set below constant.
        t.Controller.CancelInvoke();
        t.Modules.speedGame = 1.5f; // the cap: 45 u/s, the biggest rise per frame

        var runner = t.World.CreateObject("Runner");
        runner.AddComponent<Rigidbody>();
        var col = t.World.CreateObject("Collider", runner.transform);
        col.transform.localPosition = new Vector3(0, 1, 0);
        col.transform.localScale = new Vector3(1, 2, 1);
        col.AddComponent<BoxCollider>();
        t.Modules.mainCharacter = runner;

        float top = 0f, minZ = 0f;
        // 150 frames are 2.5 seconds, or 112 units at this speed, 0.75 a frame: enough to carry
        // the whole 60-unit ramp segment past.
        for (int i = 0; i < 150; i++)
        {
            t.Step();
            top = MathF.Max(top, runner.transform.position.Y);
            minZ = MathF.Min(minZ, runner.transform.position.Z);
        }
        // A collider that acted as a wall would shove the runner towards −z, so the lowest z tells
        // a climb from a collision.
        Assert.True(minZ > -0.01f, $"pushed back to z {minZ}");
        Assert.Equal(TrackLayout.TrainHeight, top, 1);
    }
}
