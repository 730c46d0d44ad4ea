using Velotrax.Engine.Core;
using Velotrax.Engine.Physics;
using Velotrax.Game.State;
using Velotrax.Game.Track;

namespace Velotrax.Game.Tests.Track;

/// <summary>The obstacle fields of the track files: what the loader refuses, and what the builder makes of the rest.</summary>
public class BarrierLoaderTests
{
    internal const string Scenes = """
        stream numEditSpeed=30 maxShowTerrainFront=2 maxShowTerrainBack=1
        scene name=one kind=normal
          S0 S0 S0
        end
        scene name=two kind=normal
          S0 S0 S0
        end
        scene name=bonus kind=bonus
          S0 S0 S0
        end
        """;

    /// <summary>A segment file whose line 3 is <paramref name="line"/>, loaded with the scenes; the error it gives.</summary>
    internal static (TrackContentException error, string file) LoadBroken(string line, float length = 60f)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vx-obstacle-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "scenes.txt"), Scenes);
            var seg = Path.Combine(dir, "segments.txt");
            File.WriteAllText(seg, $"segment code=S0 length={length}\n  ground from=0 to={length}\n  {line}\nend\n");
            return (Assert.Throws<TrackContentException>(() => TrackContentLoader.LoadFolder(dir)), seg);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>Layer names the loader tests build their templates with.</summary>
    internal static readonly LayerMask Layers = new();

    /// <summary>One segment S0 holding <paramref name="body"/>, loaded and built.</summary>
    internal static (SegmentDef def, GameObject template) Build(string body, float length = 60f)
    {
        var data = TrackContentLoader.LoadText("s0.txt", $"segment code=S0 length={length}\n  ground from=0 to={length}\n{body}\nend\n" + Scenes);
        return (data.segments[0], TrackTemplateBuilder.Build(data.segments[0], Layers));
    }

    public static TheoryData<string, string> BadLines => new()
    {
        { "obstacle kind=puddle lane=0 z=20", "unknown obstacle kind 'puddle' (known: lowBarrier, highBarrier, train, trainRamp, sideWall, slow, cones)" },
        { "obstacle kind=lowBarrier lane=0 z=20 speed=-0.2", "only a train can drive, not a lowBarrier" },
        { "obstacle kind=trainRamp lane=0 z=40 length=16 speed=-0.2", "only a train can drive, not a trainRamp" },
        { "obstacle kind=train lane=0 z=40 length=16 speed=0.5", "speed 0.5 drives away from the runner" },
        { "obstacle kind=train lane=0 z=40 length=16 speed=fast", "'speed' must be a number, not 'fast'" },
        { "obstacle kind=cones lane=0 z=20 horn=50", "only a train has a horn, not a cones" },
        { "obstacle kind=train lane=0 z=40 length=16 horn=150", "'horn' 150 is outside 0..100" },
        // near end at 10: driving at −0.5 it would be on the runner while the segment before is still under it
        { "obstacle kind=train lane=0 z=20 length=20 speed=-0.5", "driving at -0.5 it passes the runner from z -35.455 to -24.545, outside its segment (0..60)" },
        { "obstacle kind=train lane=1 z=50 length=16 speed=-0.2\n  else kind=train lane=1 z=20 length=10 speed=-0.4", "passes the runner from z" },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void TestABadObstacleLineNamesFileLineAndReason(string line, string reason)
    {
        var (ex, file) = LoadBroken(line);
        Assert.Equal(file, ex.File);
        Assert.Equal(line.Contains('\n') ? 4 : 3, ex.Line);
        Assert.Contains(reason, ex.Reason);
    }

    [Fact]
    public void TestTheMeetingPointOfADrivingTrainDoesNotDependOnTheGameSpeed()
    {
        // near end 42, far end 58, −0.2 per step at 30 units per second: k = 1/3, so it meets from 17 to 29
        var (near, far) = TrackLayout.DriveMeeting(42f, 58f, -0.2f, 30f);
        Assert.Equal(17f, near, 3);
        Assert.Equal(29f, far, 3);
        Assert.Equal((42f, 58f), TrackLayout.DriveMeeting(42f, 58f, 0f, 30f));
        // the same from a direct run at two game speeds: the train closes at world + own speed once within 100
        foreach (float speedGame in new[] { 0.78f, 1.5f })
        {
            float v = 30f * speedGame, u = 0.2f / 0.02f * speedGame;
            float runner = 42f - 100f, dt = 1e-4f, train = 42f;
            while (train > runner) { runner += v * dt; train -= u * dt; }
            Assert.Equal(17f, runner, 1);
        }
    }

    [Fact]
    public void TestTrainsGetTheirDriveHornAndLights()
    {
        var (_, t) = Build("""
              obstacle kind=train lane=0 z=50 length=16 speed=-0.2 horn=40
              obstacle kind=train lane=1 z=20 length=20
            """);
        var trains = t.GetComponentsInChildren<BarrierController>(includeInactive: true);
        var driving = trains.Find(b => b.lane == 0)!;
        var standing = trains.Find(b => b.lane == 1)!;
        Assert.Equal(-0.2f, driving.speedMove);
        Assert.Equal(40, driving.percentPlay);
        Assert.Equal(0f, standing.speedMove);
        Assert.Equal(100, standing.percentPlay);
        foreach (var b in trains)
        {
            Assert.Same(ObstacleModels.Horn, b.audioHorn);
            Assert.NotNull(b.listLights);
            Assert.False(b.listLights!.activeSelf);
            Assert.Equal(ObstacleModels.TrainHideMore, b.farMoreHide);
        }
        // a train running into the runner throws it at the camera; a standing one knocks it back
        Assert.Equal(TypeFalling.backScene, driving.GetComponentInChildren<BarrierInformation>()!.typeFalling);
        Assert.Equal(TypeFalling.back, standing.GetComponentInChildren<BarrierInformation>()!.typeFalling);
    }

    /// <summary>The hoverboard save and the revive clear obstacles around the runner, never the walls of the track.</summary>
    [Fact]
    public void TestSideWallsAreNeverDestroyed()
    {
        var (_, t) = Build("""
              wall side=both from=10 to=40 height=5
              obstacle kind=sideWall lane=-1 z=30 length=16
              obstacle kind=sideWall lane=1 z=30 length=16
              obstacle kind=lowBarrier lane=0 z=20
            """);
        var walls = t.GetComponentsInChildren<BarrierInformation>(includeInactive: true).FindAll(b => b.isWallLeft || b.isWallRight);
        Assert.True(walls.Count >= 4, $"{walls.Count} walls");
        Assert.All(walls, w => Assert.True(w.neverDestroy && w.supportSkis, w.gameObject.Path));
        var hurdle = t.GetComponentsInChildren<BarrierInformation>(includeInactive: true).Find(b => !b.isWallLeft && !b.isWallRight)!;
        Assert.False(hurdle.neverDestroy);
    }

    [Fact]
    public void TestEveryObstacleKindHasItsOwnSolidShape()
    {
        var kinds = Enum.GetValues<ObstacleKind>();
        var seen = new HashSet<string>();
        foreach (var kind in kinds)
        {
            int lane = kind == ObstacleKind.sideWall ? 1 : 0;
            float length = kind is ObstacleKind.train or ObstacleKind.trainRamp ? 16f : 2f;
            var (_, t) = Build($"  obstacle kind={kind} lane={lane} z=35 length={length}");
            var bc = t.GetComponentInChildren<BarrierController>(includeInactive: true)!;
            Assert.Equal(kind, bc.obstacleKind);
            var solids = bc.gameObject.GetComponentsInChildren<BoxCollider>(includeInactive: true).FindAll(c => !c.isTrigger);
            Assert.NotEmpty(solids);
            Assert.All(solids, c => Assert.Equal(Layers.NameToLayer(TrackTemplateBuilder.LayerBarrier), c.gameObject.layer));
            Assert.All(solids, c => Assert.NotNull(c.gameObject.GetComponent<BarrierInformation>()));
            // the look: its parts and colours together differ from every other kind's
            var look = string.Join(",", bc.gameObject.GetComponentsInChildren<Velotrax.Engine.Rendering.MeshRenderer>(includeInactive: true)
                .ConvertAll(r => r.gameObject.name + r.color));
            Assert.True(seen.Add(look), $"{kind} looks like another kind");
            // the root sits mid-way along the whole obstacle, ramp included (the segment's middle is at 30)
            var (near, far) = TrackLayout.Extent(kind, 35f, length);
            Assert.Equal(far - near, bc.lengthBarrier, 3);
            Assert.Equal((near + far) / 2 - 30f, bc.transform.localPosition.Z, 3);
        }
        Assert.Equal(kinds.Length, seen.Count);
    }

    [Fact]
    public void TestSlowingObstaclesAreSlowSpeedAndRampTrainsCanBeRunOn()
    {
        var (_, t) = Build("""
              obstacle kind=slow lane=-1 z=10
              obstacle kind=cones lane=0 z=10
              obstacle kind=trainRamp lane=1 z=40 length=16
            """);
        foreach (var bc in t.GetComponentsInChildren<BarrierController>(includeInactive: true))
        {
            var infos = bc.gameObject.GetComponentsInChildren<BarrierInformation>(includeInactive: true);
            if (bc.obstacleKind == ObstacleKind.trainRamp)
                Assert.All(infos, i => Assert.Equal(TypeBarrier.neverFall, i.typeBarrier));
            else
                Assert.All(infos, i => Assert.Equal(TypeBarrier.slowSpeed, i.typeBarrier));
        }
    }
}
