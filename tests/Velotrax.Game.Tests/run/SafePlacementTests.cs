using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.Physics;
using Velotrax.Game.Run;
using Velotrax.Game.State;
using Velotrax.Game.Tests.Host;
using Velotrax.Game.Tests.Track;
using Velotrax.Game.Track;
using Xunit.Abstractions;

namespace Velotrax.Game.Tests.Run;

/// <summary>
/// On the real track: a run resumed at any position of any normal scene, and a revive anywhere on any segment, puts
/// the runner clear of the track's geometry in the lane it reports, and the built-in player gets through the first
/// ten seconds of such a run.
/// </summary>
public class SafePlacementTests(ITestOutputHelper output)
{
    /// <summary>Every (scene, position) of the real track's normal scenes.</summary>
    public static TheoryData<int, int> ResumePoints()
    {
        var data = TrackContentLoader.LoadFolder(TrackContentTests.ContentDir());
        var rows = new TheoryData<int, int>();
        for (int s = 0; s < data.scenes.Count; s++)
        {
            if (data.scenes[s].bonus) continue;
            for (int i = 0; i < data.scenes[s].codes.Count; i++) rows.Add(s, i);
        }
        return rows;
    }

    /// <summary>What the runner's body overlaps (more than touching) among the lasting solid parts around it.</summary>
    internal static string? Inside(HeadlessGame g)
    {
        var box = g.Hero!.myCollider!.GetComponent<BoxCollider>()!.bounds;
        var found = new List<Collider>();
        g.World.Physics.OverlapSphere(box.center, box.size.Length(), found, ~g.World.LayerMask.GetMask("LYR-Hero", "LYR-Item"), hitTriggers: false);
        const float skin = 0.06f;
        foreach (var c in found)
        {
            if (c.IsDestroyed || !c.isActiveAndEnabled) continue;
            var b = c.bounds;
            if (MathF.Min(b.max.X, box.max.X) - MathF.Max(b.min.X, box.min.X) > skin &&
                MathF.Min(b.max.Y, box.max.Y) - MathF.Max(b.min.Y, box.min.Y) > skin &&
                MathF.Min(b.max.Z, box.max.Z) - MathF.Max(b.min.Z, box.min.Z) > skin)
                return c.gameObject.Path;
        }
        return null;
    }

    internal static void AssertInLane(HeadlessGame g, string where)
    {
        var hero = g.Hero!;
        float x = hero.transform.position.X;
        Assert.True(MathF.Abs(x - hero.numberLaneNew * hero.moveLeftRight) < 0.05f,
            $"{where}: the runner is at x {x:0.##} but reports lane {hero.numberLaneNew}");
        Assert.True(Inside(g) is not { } part, $"{where}: the runner stands inside {Inside(g)}");
    }

    /// <summary>A run started (guide off) from resume point <paramref name="position"/> of scene <paramref name="scene"/>.</summary>
    internal static HeadlessGame RunFrom(int seed, int scene, int position)
    {
        var g = new HeadlessGame(seed: seed, beforeFirstFrame: m =>
        {
            m.gameGuide = "NO";
            m.indexTypeTerrain = scene;
            m.indexRunTerrain = position;
            m.listCodeTerrain = "";
        });
        g.StartRun();
        return g;
    }

    private static string Codes(HeadlessGame g)
    {
        var t = g.Page.GetComponent<TerrainController>()!;
        return string.Join(";", t.listShowTerrain.ConvertAll(s => s.GetComponent<TerrainInformation>()!.codeTerrain));
    }

    [Theory]
    [MemberData(nameof(ResumePoints))]
    public void TestARunResumedAnywhereStartsClearAndLastsTenSeconds(int scene, int position)
    {
        using var g = new HeadlessGame(seed: 3 + position, autoplay: true, beforeFirstFrame: m =>
        {
            m.gameGuide = "NO";
            m.indexTypeTerrain = scene;
            m.indexRunTerrain = position;
            m.listCodeTerrain = "";
            m.pointRunTerrain = 7.5f; // an old save's exact spot: the game brings it to a segment's start
        });
        Assert.True(g.Until(() => g.M.statusGame == StatusGame.play, 6f), "no run started");
        string where = $"scene {scene} position {position} ({Codes(g)})";
        AssertInLane(g, where + ", run start");
        float start = g.World.Time.time;
        Assert.True(g.Until(() => g.M.statusGame == StatusGame.over || g.World.Time.time - start >= 10f, 11f));
        var h = g.Hero!;
        Assert.True(g.M.statusGame != StatusGame.over, $"{where}: the run ended after {g.World.Time.time - start:0.0} s at score {g.M.scorePlayer:0}" +
            $" ({h.statusHero}, last contact {h.typeCollider}, at x {h.transform.position.X:0.#} y {h.transform.position.Y:0.#})");
    }

    /// <summary>
    /// A revive at every few units of every segment on screen, having crashed in each lane: the runner stands clear
    /// in the lane it reports, and stays there (nothing pushes it sideways in the next frames).
    /// </summary>
    [Theory]
    [MemberData(nameof(ResumePoints))]
    public void TestAReviveAnywhereStandsTheRunnerClear(int scene, int position)
    {
        using var g = RunFrom(5, scene, position);
        var terrain = g.Page.GetComponent<TerrainController>()!;
        var hero = g.Hero!;
        var seg = terrain.listShowTerrain[1];
        var info = seg.GetComponent<TerrainInformation>()!;
        string code = info.codeTerrain;
        int revived = 0;
        for (float d = 1f; d < info.lengthTerrain; d += 2.5f)
            for (int lane = -1; lane <= 1; lane++)
            {
                // the world stands with the runner d units into the segment
                float dz = (info.lengthTerrain * 0.5f - d) - seg.transform.localPosition.Z;
                foreach (var s in terrain.listShowTerrain)
                {
                    var p = s.transform.localPosition;
                    s.transform.localPosition = new Vector3(p.X, p.Y, p.Z + dz);
                    foreach (var ramp in s.GetComponentsInChildren<RampSurface>()) ramp.Follow();
                }
                // the crash: the runner was standing in this lane (on what is there), and crashed
                if (!hero.StandHeight(lane * hero.moveLeftRight, 0f, out float y)) continue;
                hero.transform.position = new Vector3(lane * hero.moveLeftRight, y, 0f);
                hero.numberLaneOld = hero.numberLaneNew = lane;
                g.M.statusGame = StatusGame.over;
                g.M.totalKey = 100;
                g.M.timeSaveMe = 0;
                Assert.True(g.M.HandleReborn());
                string where = $"{code} {d:0.#} units in, crashed in lane {lane}";
                AssertInLane(g, where);
                float x = hero.transform.position.X;
                g.Frames(3);
                Assert.True(MathF.Abs(hero.transform.position.X - x) < 0.05f || !hero.doneMoveLeftRight,
                    $"{where}: pushed sideways from {x:0.##} to {hero.transform.position.X:0.##}");
                revived++;
            }
        output.WriteLine($"{code}: {revived} revives");
        Assert.True(revived > 0);
    }

    /// <summary>
    /// An outward swipe from each outer lane, every few units along every segment on screen: the side wall bounces
    /// the runner back into its lane (a stumble), it never leaves the world.
    /// </summary>
    [Theory]
    [MemberData(nameof(ResumePoints))]
    public void TestAnOutwardSwipeFromAnOuterLaneBouncesBack(int scene, int position)
    {
        using var g = RunFrom(5, scene, position);
        var terrain = g.Page.GetComponent<TerrainController>()!;
        terrain.CancelInvoke();
        var hero = g.Hero!;
        var seg = terrain.listShowTerrain[1];
        var info = seg.GetComponent<TerrainInformation>()!;
        int swipes = 0;
        for (float d = 1f; d < info.lengthTerrain; d += 4f)
            foreach (int lane in (int[])[-1, 1])
            {
                float dz = (info.lengthTerrain * 0.5f - d) - seg.transform.localPosition.Z;
                foreach (var s in terrain.listShowTerrain)
                {
                    var p = s.transform.localPosition;
                    s.transform.localPosition = new Vector3(p.X, p.Y, p.Z + dz);
                    foreach (var ramp in s.GetComponentsInChildren<RampSurface>()) ramp.Follow();
                }
                // the walls are what is looked at: the obstacles around are cleared away, as a revive would
                hero.ClearTrackAround(20f);
                if (!hero.StandHeight(lane * hero.moveLeftRight, 0f, out float y)) continue;
                // the world stands still (the runner's own sideways move is what is looked at); the chaser is far
                g.M.speedGame = 0f;
                g.M.statusGame = StatusGame.play;
                g.M.distanceEnemy = 2;
                hero.ReStart();
                hero.transform.position = new Vector3(lane * hero.moveLeftRight, y, 0f);
                hero.numberLaneOld = hero.numberLaneNew = lane;
                hero.oldPointBefore = hero.transform.position;
                g.Frames(2);
                if (lane < 0) hero.MoveLeft(false); else hero.MoveRight(false);
                string where = $"{info.codeTerrain} {d:0.#} units in, lane {lane}";
                Assert.False(hero.doneMoveLeftRight && hero.doneBackHero, $"{where}: the swipe was refused");
                Assert.True(g.Until(() => hero.doneMoveLeftRight && hero.doneBackHero, 2f), $"{where}: no bounce back");
                Assert.True(g.M.statusGame == StatusGame.play, $"{where}: {g.M.statusGame} ({hero.statusHero}, {hero.typeCollider})");
                Assert.Equal(lane * hero.moveLeftRight, hero.transform.position.X, 2);
                Assert.Equal(lane, hero.numberLaneNew);
                swipes++;
            }
        Assert.True(swipes > 0);
    }
}
