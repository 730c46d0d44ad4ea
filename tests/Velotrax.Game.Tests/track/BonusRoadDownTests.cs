/*
 * Checks the bonus road tile that gives way under the runner. Road loads a small segment with sink
 * tiles, Drop lets a body fall on one, and Frames or Until step the world while the tests watch
 * the tile's flags. A touch sets statusRun and runStart; the tile sinks, then rises under runEnd,
 * waits with both flags off, and collapses while IsOpen is true. Switching the segment off and on
 * lays the tile again and drops whatever was pending.
 */
using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.Physics;
using Velotrax.Game.State;
using Velotrax.Game.Track;

namespace Velotrax.Game.Tests.Track;

public class BonusRoadDownTests
{
    /// <summary>
    /// Times are counted in whole frames, so the checks allow some slack: 0.2 s is 12 frames, and
    /// the window 0.18 to 0.23 s accepts 11 to 13.
    /// </summary>
    private const float Frame = 1f / 60f;

    private sealed class Road
    {
        public readonly World world;
        public readonly GameObject segment;
        public readonly List<BonusRoadDown> tiles;

        /// <summary>
        /// The seed is fixed, so the random wait before a collapse repeats from run to run. The
        /// segment is switched on before the tiles are collected, because the search leaves out
        /// inactive objects.
        /// </summary>
        public Road(string lanes = "0", int seed = 9)
        {
            world = new World(new WorldOptions { Seed = seed });
            world.Physics.gravity = new Vector3(0f, -30f, 0f);
            Modules.Install(world);
            var (_, template) = BarrierLoaderTests.Build($"  sinktile lanes={lanes} from=10 to=20", 40f);
            segment = GameObject.Instantiate(template, world);
            segment.SetActive(true);
            tiles = segment.GetComponentsInChildren<BonusRoadDown>();
        }

        /// <summary>A body dropped onto the middle of <paramref name="tile"/> from just above it.</summary>
        public GameObject Drop(BonusRoadDown tile, string layer = "LYR-Hero")
        {
            var go = world.CreateObject("Faller");
            go.layer = world.LayerMask.NameToLayer(layer);
            go.transform.position = tile.transform.position + new Vector3(0f, 1.6f, 0f);
            go.AddComponent<Rigidbody>();
            go.AddComponent<BoxCollider>().size = new Vector3(1f, 2f, 1f);
            return go;
        }

        /// <summary>
        /// Height is read from parentTran, the part that moves, relative to its own parent; 0 means
        /// level with the road.
        /// </summary>
        public float Y(BonusRoadDown tile) => tile.parentTran!.transform.localPosition.Y;

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) world.Step(Frame);
        }

        /// <summary>Steps until <paramref name="done"/>; the frames it took (−1 if not within <paramref name="max"/>).</summary>
        public int Until(Func<bool> done, int max = 600)
        {
            // Steps before it tests, so the smallest result is 1. A result of −1 falls outside the
            // time ranges checked by the callers and fails there.
            for (int i = 1; i <= max; i++)
            {
                world.Step(Frame);
                if (done()) return i;
            }
            return -1;
        }
    }

    [Fact]
    public void TestTheTilesArePaversWithTheirOwnTrap()
    {
        var r = new Road("-1,1");
        Assert.Equal(4, r.tiles.Count); // 10 units in pavers of 5, in two lanes
        foreach (var t in r.tiles)
        {
            Assert.NotNull(t.parentTran);
            Assert.NotSame(t.gameObject, t.parentTran);
            Assert.NotNull(t.GetComponent<BoxCollider>());
            Assert.Equal(t.gameObject.LayerMask.NameToLayer(TrackTemplateBuilder.LayerTerrain), t.gameObject.layer);
            Assert.False(t.IsOpen);
        }
    }

    /// <summary>Touched by the runner: sinks 0.2 s, rises 0.4 s back level, waits 0.1–0.5 s, then collapses for 2 s with the trap open.</summary>
    [Fact]
    public void TestATouchedTileSinksRisesThenCollapsesOnItsTiming()
    {
        var r = new Road();
        var tile = r.tiles[0];
        var other = r.tiles[1];
        var faller = r.Drop(tile);
        int touch = r.Until(() => tile.statusRun, 120);
        Assert.True(touch > 0, "no contact");
        // The body has done its work once contact is made; without it the rest of the run depends
        // on the tile's timing alone.
        GameObject.Destroy(faller);
        Assert.True(tile.runStart);
        Assert.False(other.statusRun);

        // sinking at 16 a second for 0.2 s
        int sink = r.Until(() => !tile.runStart, 60);
        Assert.InRange(sink * Frame, 0.18f, 0.23f);
        // 16 a second for 0.2 s is 3.2 down. The rise at 8 a second for 0.4 s covers the same 3.2,
        // which is why the tile ends level.
        Assert.InRange(r.Y(tile), -16f * 0.23f, -16f * 0.18f);
        Assert.True(tile.runEnd);
        Assert.False(tile.IsOpen);

        // rising at 8 a second for 0.4 s, back level
        int rise = r.Until(() => !tile.runEnd, 60);
        Assert.InRange(rise * Frame, 0.38f, 0.43f);
        Assert.Equal(0f, r.Y(tile), 4);

        // the wait, then the trap opens
        int wait = r.Until(() => tile.IsOpen, 60);
        Assert.InRange(wait * Frame, 0.1f - Frame, 0.5f + Frame);
        Assert.True(tile.GetStatusTrap());
        int collapse = r.Until(() => !tile.IsOpen, 240);
        Assert.InRange(collapse * Frame, 1.98f, 2.03f);
        // 70 a second for 2 s is about 140 down, with the same tolerance as the time. The tile
        // stays down there and keeps statusRun set.
        Assert.InRange(r.Y(tile), -70f * 2.03f, -70f * 1.98f);
        Assert.False(other.statusRun);

        // down and done until laid again
        r.Frames(30);
        Assert.True(tile.statusRun);
        Assert.False(tile.IsOpen);
    }

    [Fact]
    public void TestTheWaitBeforeTheCollapseIsDrawnFromItsRange()
    {
        // Holds the distinct waits in frames, counted from the end of the rise to the opening of
        // the trap. Twelve seeds must give at least three different values.
        var waits = new HashSet<int>();
        for (int i = 0; i < 12; i++)
        {
            var r = new Road(seed: 100 + i);
            var tile = r.tiles[0];
            r.Drop(tile);
            r.Until(() => tile.statusRun, 120);
            r.Until(() => !tile.runStart && !tile.runEnd, 120);
            waits.Add(r.Until(() => tile.IsOpen, 60));
        }
        Assert.All(waits, w => Assert.InRange(w * Frame, 0.1f - Frame, 0.5f + Frame));
        Assert.True(waits.Count > 2, "the wait does not vary");
    }

    /// <summary>
    /// Each case fails one condition only: the runner's layer with no chance, then another layer
    /// with full chance.
    /// </summary>
    [Theory]
    [InlineData("LYR-Hero", 0)]
    [InlineData("LYR-Barrier", 100)]
    public void TestOnlyTheRunnerSetsATileOffAndOnlyByItsChance(string layer, int percentPlay)
    {
        var r = new Road();
        var tile = r.tiles[0];
        tile.percentPlay = percentPlay;
        r.Drop(tile, layer);
        r.Frames(90);
        Assert.False(tile.statusRun);
        Assert.Equal(0f, r.Y(tile));
    }

    [Fact]
    public void TestLaidAgainATileIsBackInPlaceAndAPendingCollapseIsCancelled()
    {
        var r = new Road();
        var tile = r.tiles[0];
        // Equal ends fix the wait at 0.5 s, so the frame counts below are sure to reach past it.
        tile.timeFall = new Vector2(0.5f, 0.5f);
        var faller = r.Drop(tile);
        r.Until(() => tile.statusRun, 120);
        GameObject.Destroy(faller);
        // Six frames at 16 a second is about 1.6 down, safely beyond the 0.5 checked next.
        r.Frames(6); // part way down
        Assert.True(r.Y(tile) < -0.5f);

        r.segment.SetActive(false);
        r.segment.SetActive(true);
        Assert.False(tile.statusRun);
        Assert.Equal(0f, r.Y(tile));

        // through the rise and the wait of a run that no longer is: nothing happens
        r.Frames(90);
        Assert.False(tile.IsOpen);
        Assert.Equal(0f, r.Y(tile));

        // mid-wait: the timed collapse is dropped too
        faller = r.Drop(tile);
        r.Until(() => tile.statusRun, 120);
        GameObject.Destroy(faller);
        // Both flags off while statusRun is still set means the tile is in its wait.
        r.Until(() => !tile.runStart && !tile.runEnd, 120);
        r.segment.SetActive(false);
        r.segment.SetActive(true);
        r.Frames(60);
        Assert.False(tile.IsOpen);
        Assert.False(tile.statusRun);
    }
}
