using Velotrax.Engine.Core;
using Velotrax.Game.State;
using Velotrax.Game.Track;

namespace Velotrax.Game.Tests.Track;

/// <summary>A headless world with a pool built from track files written to a temp folder, and the controller on "Main Camera".</summary>
internal sealed class TrackTestWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly string Dir;
    public readonly World World;
    public readonly Modules Modules;
    public readonly CreatePoolTerrains Pool;
    public readonly TerrainController Controller;

    /// <summary>Segments S0 (10), S1 (20), S2 (30), S3 (10), S4 (20) with no replacements, three normal scenes and a bonus one.</summary>
    public const string Standard = """
        stream maxShowTerrainFront=3 maxShowTerrainBack=2 numEditSpeed=30 pointBySpeed=0.1 destanShowMore=15
        segment code=S0 length=10
          ground from=0 to=10
        end
        segment code=S1 length=20
          ground from=0 to=20
        end
        segment code=S2 length=30
          ground from=0 to=30
        end
        segment code=S3 length=10
          ground from=0 to=10
        end
        segment code=S4 length=20
          ground from=0 to=20
        end
        segment code=Q0 length=10
          ground from=0 to=10
        end
        segment code=Q1 length=20
          ground from=0 to=20
        end
        scene name=one kind=normal
          S0 S1 S2 S3 S4
        end
        scene name=two kind=normal
          S2 S1 S0 S4 S3
        end
        scene name=three kind=normal
          S4 S3 S2 S1 S0
        end
        scene name=bonus kind=bonus
          Q0 Q1 Q0 Q1 Q0
        end
        """;

    public TrackTestWorld(string trackText = Standard, int seed = 7, bool buildNow = true)
    {
        Dir = Path.Combine(Path.GetTempPath(), "vx-track-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Dir, "track"));
        File.WriteAllText(Path.Combine(Dir, "track", "track.txt"), trackText);
        World = new World(new WorldOptions { Seed = seed });
        Modules = Modules.Install(World);
        Modules.gameGuide = "NO";
        Pool = TrackContent.BuildPool(World, Modules, Dir);
        if (buildNow) Pool.BuildAllNow();
        var cam = World.CreateObject("Main Camera");
        Controller = cam.AddComponent<TerrainController>();
    }

    public void Step(int frames = 1, float dt = Frame)
    {
        for (int i = 0; i < frames; i++) World.Step(dt);
    }

    public List<GameObject?> Instances(int scene) => Pool.listUseTerrain[scene].listTerrain;

    /// <summary>Scene position of a pooled instance of the current scene (−1 when it is not in it).</summary>
    public int PositionOf(GameObject seg) => Instances(Controller.indexScenesNow).IndexOf(seg);

    public static TerrainInformation Info(GameObject seg) => seg.GetComponent<TerrainInformation>()!;

    /// <summary>Moves the chain on screen so that its first segment's centre is at <paramref name="z"/> (a resume lays it at a segment's start).</summary>
    public void PlaceChainAt(float z)
    {
        var shown = Controller.listShowTerrain;
        if (shown.Count == 0) return;
        float dz = z - shown[0].transform.localPosition.Z;
        foreach (var seg in shown)
        {
            var p = seg.transform.localPosition;
            seg.transform.localPosition = new System.Numerics.Vector3(p.X, p.Y, p.Z + dz);
            // the ramps' running surfaces follow the runner on the physics step; put them there now
            foreach (var ramp in seg.GetComponentsInChildren<RampSurface>()) ramp.Follow();
        }
    }

    /// <summary>z of the first segment when a chain is laid for the menu: its end at the runner.</summary>
    public float ResumeZ => TerrainController.SafeResumeZ(Info(Controller.listShowTerrain[0]).lengthTerrain);

    public string ShownCodes() => string.Join(";", Controller.listShowTerrain.ConvertAll(s => Info(s).codeTerrain));

    /// <summary>Every shown segment is active at x = y = 0 and touches the next end to end.</summary>
    public void AssertChain()
    {
        var shown = Controller.listShowTerrain;
        for (int i = 0; i < shown.Count; i++)
        {
            Assert.True(shown[i].activeSelf, $"shown segment {i} is inactive");
            var p = shown[i].transform.localPosition;
            Assert.Equal(0f, p.X);
            Assert.Equal(0f, p.Y);
            if (i == 0) continue;
            var prev = shown[i - 1];
            float gap = MathF.Abs(p.Z - prev.transform.localPosition.Z);
            float want = (Info(prev).lengthTerrain + Info(shown[i]).lengthTerrain) * 0.5f;
            Assert.True(MathF.Abs(gap - want) < 1e-3f, $"segments {i - 1} and {i} are {gap} apart, want {want}");
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
