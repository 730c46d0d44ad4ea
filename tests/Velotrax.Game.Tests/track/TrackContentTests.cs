/*
 * Checks the shipped track content and the objects built from it. ContentDir finds the files,
 * TrackContentLoader parses them, TrackTemplateBuilder turns a segment into an inactive template,
 * and the pool test runs the whole chain: build the pool, add a TerrainController, then step the
 * world for a simulated minute. Two geometry tests use tiny inline tracks instead, so their
 * expected coordinates can be worked out by hand. The order matters in the streaming test, where
 * the pool is complete before the controller is created and play begins.
 */
using System.Diagnostics;
using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.Physics;
using Velotrax.Engine.Rendering;
using Velotrax.Game.State;
using Velotrax.Game.Track;
using Xunit.Abstractions;

namespace Velotrax.Game.Tests.Track;

/// <summary>Checks on the game's own track files.</summary>
public class TrackContentTests(ITestOutputHelper output)
{
    /// <summary>The content folder copied next to the tests, else the one in the source tree.</summary>
    internal static string ContentDir()
    {
        var copied = TrackContent.DefaultContentDir;
        if (Directory.Exists(Path.Combine(copied, "track"))) return copied;
        // Climbs from the folder of the test binaries towards the drive root, where Parent becomes
        // null, and takes the first ancestor that holds the source tree's content.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var src = Path.Combine(d.FullName, "src", "Velotrax.Game", "content");
            if (Directory.Exists(Path.Combine(src, "track"))) return src;
        }
        throw new DirectoryNotFoundException("track content not found");
    }

    [Fact]
    public void TestRealContentHasEnoughSegmentsAndScenes()
    {
        var data = TrackContentLoader.LoadFolder(ContentDir());
        Assert.True(data.segments.Count >= 12, $"{data.segments.Count} segment templates");
        Assert.True(data.scenes.FindAll(s => !s.bonus).Count >= 2);
        var bonus = data.scenes.FindAll(s => s.bonus);
        Assert.NotEmpty(bonus);
        // Each segment of a bonus scene must offer something: a bonus box, a sinktile or at least
        // one line of coins. A bare stretch of road in a bonus scene fails here.
        foreach (var scene in bonus)
            foreach (var code in scene.codes)
            {
                var seg = data.Find(code)!;
                Assert.True(seg.pickups.Exists(p => p.item == TypeItems.boxBonus) || seg.pieces.Exists(p => p.kind == "sinktile") || seg.coins.Count > 0);
            }
        // Only the first bonus scene has to contain both a box and a sinktile; further ones need
        // only pass the loop above.
        Assert.Contains(bonus[0].codes, c => data.Find(c)!.pickups.Exists(p => p.item == TypeItems.boxBonus));
        Assert.Contains(bonus[0].codes, c => data.Find(c)!.pieces.Exists(p => p.kind == "sinktile"));
        // A kind counts when it is an obstacle itself or the alternate of one. Since && binds
        // tighter than ||, isObstacle restricts only the alternate, so a pickup standing in as
        // alternate isn't counted through its obstacle value.
        foreach (ObstacleKind kind in Enum.GetValues<ObstacleKind>())
            Assert.Contains(data.segments, s => s.obstacles.Exists(o => o.obstacle == kind || o.alternate?.obstacle == kind && o.alternate.isObstacle));
        // every normal scene opens with a stretch the menu and the guide can use: no gaps there
        foreach (var scene in data.scenes.FindAll(s => !s.bonus))
        {
            // The codes checked for gaps are the first maxShowTerrainFront ones, but menu support
            // is asked only of the very first. The inner loop indexes codes directly, so a scene
            // shorter than that count would throw instead of failing an assertion.
            Assert.True(data.Find(scene.codes[0])!.supportMenu);
            for (int i = 0; i < data.tunables.maxShowTerrainFront; i++)
                Assert.DoesNotContain(data.Find(scene.codes[i])!.pieces, p => p.kind == "gap");
        }
    }

    [Fact]
    public void TestTemplatesAreBendFriendlyAndOnTheRightLayers()
    {
        var data = TrackContentLoader.LoadFolder(ContentDir());
        // The expected layers are looked up by name in the same mask that is passed to the
        // builder, so the test doesn't depend on layer numbers.
        var layers = new LayerMask();
        int terrain = layers.NameToLayer("LYR-Terrain");
        int barrier = layers.NameToLayer("LYR-Barrier");
        int item = layers.NameToLayer("LYR-Item");
        foreach (var def in data.segments)
        {
            var t = TrackTemplateBuilder.Build(def, layers);
            var info = t.GetComponent<TerrainInformation>()!;
            // The template is inactive, which is why the searches below pass includeInactive:
            // true; without it they could find nothing and the checks would pass without testing
            // anything.
            Assert.False(t.activeSelf);
            Assert.Equal(def.code, info.codeTerrain);
            Assert.NotNull(info.coinDisplays);
            Assert.NotNull(info.coinInsteads);

            foreach (var r in t.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                // a box longer than a tile would keep its 8 corners while the bend moves everything else
                if (r.shape != Shape.Cube) continue;
                // Only unrotated boxes are held to the tile length, with 0.001 allowed for
                // rounding; a box with any rotation of its own, such as a sloping one, is exempt.
                Assert.True(r.transform.localScale.Z <= TrackLayout.MaxTileLength + 1e-3f || r.transform.localEulerAngles != Vector3.Zero,
                    $"{def.code}: {r.gameObject.Path} is {r.transform.localScale.Z} long");
            }
            foreach (var c in t.GetComponentsInChildren<BoxCollider>(includeInactive: true))
            {
                // The order of these tests decides the expected layer: decoration may have no
                // collider at all, then anything under Geometry is terrain whether or not it is a
                // trigger, and only the remaining colliders are split into triggers (items) and
                // solids (barriers).
                if (IsUnder(c.gameObject, "TwoSide")) Assert.Fail($"{def.code}: decoration {c.gameObject.Path} has a collider");
                if (IsUnder(c.gameObject, "Geometry")) Assert.Equal(terrain, c.gameObject.layer);
                else if (c.isTrigger) Assert.Equal(item, c.gameObject.layer);
                else Assert.Equal(barrier, c.gameObject.layer);
            }
            // every display object carries a barrier controller or an item descriptor
            var probe = new World();
            // Modules are installed before the copy is made and GetStart is called, and each
            // template gets a fresh world, so nothing carries over from the previous segment.
            Modules.Install(probe);
            var live = GameObject.Instantiate(t, probe);
            var liveInfo = live.GetComponent<TerrainInformation>()!;
            liveInfo.GetStart();
            foreach (var d in liveInfo.listDisplays)
                Assert.True(d.GetComponent<BarrierController>() != null || d.GetComponent<ItemInformation>() != null, $"{def.code}: {d.Path}");
            int coins = 0;
            // A coins line stands for as many objects as its count. Two obstacles, one pickup and
            // a line with count=4 must therefore give 2 + 1 + 4 = 7 displays; alternates aren't
            // part of the sum and are checked as inactive in listInsteads.
            foreach (var line in def.coins) coins += line.count;
            Assert.Equal(def.obstacles.Count + def.pickups.Count + coins, liveInfo.listDisplays.Count);
            foreach (var d in liveInfo.listInsteads) Assert.False(d.activeSelf);
        }
    }

    /// <summary>
    /// The search starts at the parent, so an object that itself bears the name isn't under it; at
    /// the root the parent is null and the answer is false.
    /// </summary>
    private static bool IsUnder(GameObject go, string name)
    {
        for (var p = go.transform.parent; p != null; p = p.parent)
            if (p.gameObject.name == name) return true;
        return false;
    }

    [Fact]
    public void TestRampSlopesUpTowardsItsFarEnd()
    {
        // The three scenes are there to make the text loadable; only the first segment is used.
        var def = TrackContentLoader.LoadText("ramp.txt", """
            stream maxShowTerrainFront=1 maxShowTerrainBack=1
            segment code=R length=20
              ground from=0 to=20
              ramp lane=0 from=2 to=12 height=3
            end
            scene name=a kind=normal
              R R
            end
            scene name=b kind=normal
              R R
            end
            scene name=c kind=bonus
              R R R
            end
            """).segments[0];
        var t = TrackTemplateBuilder.Build(def, new LayerMask());
        var slab = Modules.GetChildByName(t, "RampSlab")!;
        // These are points on the top face of the unit cube, at its two ends along z.
        // TransformPoint applies the slab's scale, rotation and position, so comparing their
        // heights shows which way the slope really faces.
        var near = slab.transform.TransformPoint(new Vector3(0, 0.5f, -0.5f));
        var far = slab.transform.TransformPoint(new Vector3(0, 0.5f, 0.5f));
        // With height=3 the far end should be about 3 above the near one; a ramp tilted the wrong
        // way gives a negative difference.
        Assert.True(far.Y > near.Y + 2.5f, $"near {near.Y}, far {far.Y}");
        Assert.InRange(far.Y, 2.9f, 3.2f);
    }

    [Fact]
    public void TestGroundLeavesGapsAndMergesLanes()
    {
        var def = TrackContentLoader.LoadText("gap.txt", """
            stream maxShowTerrainFront=1 maxShowTerrainBack=1
            segment code=G length=30
              ground from=0 to=30
              gap from=10 to=16 lanes=-1,0
            end
            scene name=a kind=normal
              G G
            end
            scene name=b kind=normal
              G G
            end
            scene name=c kind=bonus
              G G G
            end
            """).segments[0];
        var t = TrackTemplateBuilder.Build(def, new LayerMask());
        var tiles = new List<Transform>();
        // Only direct children of Geometry whose name starts with "Ground" are gathered, so other
        // geometry doesn't upset the count.
        foreach (var c in Modules.GetChildByName(t, "Geometry")!.transform.Children)
            if (c.gameObject.name.StartsWith("Ground", StringComparison.Ordinal)) tiles.Add(c);
        // 0..10 full width (one tile), 10..16 right lane only, 16..30 full width (two tiles of 7)
        Assert.Equal(4, tiles.Count);
        foreach (var tile in tiles)
        {
            // Positions are relative to the segment's centre, so half of its length of 30 is added
            // to get back to the z of the text. The tile beside the gap has its centre at -2 and a
            // length of 6: -2 - 3 + 15 = 10, and it ends at 16.
            float z0 = tile.localPosition.Z - tile.localScale.Z / 2 + 15, z1 = z0 + tile.localScale.Z;
            float x0 = tile.localPosition.X - tile.localScale.X / 2, x1 = x0 + tile.localScale.X;
            // The bounds are drawn in by 0.01 so that tiles merely touching the gap at z 10 or 16
            // don't count as overlapping it.
            bool overGap = z1 > 10.01f && z0 < 15.99f;
            // Lanes are 5 apart, so the middle one ends at x 2.5; with lanes -1 and 0 open, ground
            // may start only there. Elsewhere the lanes must be merged into one tile 16 wide.
            if (overGap) Assert.True(x0 >= 2.5f - 1e-3f, $"ground under the gap at x {x0}..{x1}");
            else Assert.Equal(16f, x1 - x0, 3);
            Assert.Equal(-0.5f, tile.localPosition.Y);
        }
    }

    [Fact]
    public void TestRealContentPoolBuildsAndStreams()
    {
        var world = new World(new WorldOptions { Seed = 3 });
        var modules = Modules.Install(world);
        modules.gameGuide = "NO";
        var pool = TrackContent.BuildPool(world, modules, ContentDir());
        Assert.False(pool.mesStart);
        world.Step(0.02f);
        Assert.Equal(0, pool.runTime); // nothing is built before the loading sequence asks

        // the paced build: one instance per physics step
        pool.CallStart();
        Assert.Equal(0f, pool.GetPercent());
        world.Step(0.02f);
        Assert.Equal(1, pool.runTime);
        // Twice the time of the previous step, so two more instances: 1 + 2 = 3.
        world.Step(0.04f);
        Assert.Equal(3, pool.runTime);
        Assert.Equal(3f / pool.totalObject, pool.GetPercent());

        var watch = Stopwatch.StartNew();
        // Finishes what the paced build began; the three instances made so far must not be built
        // again, which the sum of the scene lists below confirms through totalObject.
        int built = pool.BuildAllNow();
        watch.Stop();
        Assert.True(pool.IsDone);
        Assert.Equal(1f, pool.GetPercent());
        output.WriteLine($"pool: {pool.totalObject} instances, {built} built at once in {watch.Elapsed.TotalMilliseconds:0.0} ms");
        int sum = 0;
        foreach (var s in pool.listSceneTerrain) sum += s.listTerrain.Count;
        Assert.Equal(sum, pool.totalObject);
        Assert.Equal(pool.listSceneTerrain.Count, pool.listUseTerrain.Count);
        // Every slot must be filled, and its instance must wait inactive under the pool's own
        // object until the controller shows it.
        foreach (var use in pool.listUseTerrain)
            foreach (var seg in use.listTerrain)
            {
                Assert.NotNull(seg);
                Assert.False(seg!.activeSelf);
                Assert.Equal(pool.gameObject.transform, seg.transform.parent);
            }

        TrackContent.BuildScenery(world);
        Assert.NotNull(world.Find(TrackContent.BackdropName));
        Assert.NotNull(world.Find(TrackContent.SunName));
        TrackContent.BuildScenery(world); // twice: nothing doubles
        int suns = 0;
        foreach (var r in world.Roots) if (r.name == TrackContent.SunName) suns++;
        Assert.Equal(1, suns);

        var cam = world.CreateObject("Main Camera");
        var c = cam.AddComponent<TerrainController>();
        Assert.Equal(30f, c.numEditSpeed);
        Assert.Equal(6, c.maxShowTerrainFront);
        Assert.Equal(6, c.originMaxShowFront);
        // These counts are exact, whereas the content test above accepts two or more normal
        // scenes.
        Assert.Equal(2, c.listIndexScenesNormal.Count);
        Assert.Single(c.listIndexScenesBonus);

        // The chain is laid first and play begins afterwards, so the first frame already has
        // segments to move.
        c.ResetTerrain();
        modules.statusGame = StatusGame.play;
        // 3600 frames of 1/60 s are one minute. At a steady 23.4 units a second that earns 23.4 *
        // 60 * 0.1 = 140.4 points, and the rising speed accounts for the room up to 145.
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            world.Step(1f / 60f);
            var shown = c.listShowTerrain;
            Assert.Equal(6, shown.Count);
            for (int i = 1; i < shown.Count; i++)
            {
                // Positions are segment centres, so neighbours that touch are half the sum of
                // their lengths apart: lengths 50 and 40 give 45. Checking this on every frame
                // catches a gap or overlap when a segment is recycled.
                float want = (shown[i - 1].GetComponent<TerrainInformation>()!.lengthTerrain + shown[i].GetComponent<TerrainInformation>()!.lengthTerrain) / 2;
                Assert.Equal(want, shown[i].transform.localPosition.Z - shown[i - 1].transform.localPosition.Z, 2);
            }
            // obstacles stand within ±5 of their lane and on the segment they belong to
            if (frame % 600 == 0)
                foreach (var seg in shown)
                    foreach (var b in seg.GetComponentsInChildren<BarrierController>())
                        Assert.True(MathF.Abs(b.transform.position.X - b.lane * 5f) < 0.01f);
        }
        // one minute at 23.4 u/s and up, 0.1 points a unit
        Assert.InRange(modules.scorePlayer, 140f, 145f);
        output.WriteLine($"after a minute: score {modules.scorePlayer:0.0}, speed {modules.speedGame:0.000}");
    }
}
