using Velotrax.Game.Multiplayer;
using Velotrax.Game.State;
using Velotrax.Game.Tests.Host;
using Velotrax.Game.Track;

namespace Velotrax.Game.Tests.Track;

/// <summary>Two racers given one seed meet the same track, however differently they run.</summary>
public class RaceTrackTests
{
    private const int Segments = 10;

    /// <summary>What one game laid: each placement's segment code, and which of its objects came out (when no flight hid them).</summary>
    private sealed class Laid
    {
        public readonly SortedDictionary<int, string> codes = new();
        public readonly SortedDictionary<int, string> objects = new();
        /// <summary>placements laid in the run itself (those on screen when it began were laid in the menu).</summary>
        public int firstInRun = -1;

        public void Look(HeadlessGame g)
        {
            var m = g.M;
            var shown = g.Page.GetComponent<TerrainController>()!.listShowTerrain;
            if (firstInRun < 0) firstInRun = shown[^1].GetComponent<TerrainInformation>()!.layNumber + 1;
            foreach (var seg in shown)
            {
                var info = seg.GetComponent<TerrainInformation>()!;
                if (info.layBonus || info.layNumber < firstInRun) continue;
                codes.TryAdd(info.layNumber, info.codeTerrain);
                if (objects.ContainsKey(info.layNumber) || info.startReset) continue;
                // a flight hides the ground's obstacles and pickups without a draw: nothing to compare then
                objects[info.layNumber] = m.useRocket || m.useCable || m.useJumper
                    ? "flight"
                    : string.Concat(info.listDisplays.Select(d => d.activeSelf ? '1' : '0'));
            }
        }
    }

    [Fact]
    public void TestTwoRacersGivenOneSeedLayTheSameSegmentsAndItemsHoweverTheyPlay()
    {
        // different installations (world seeds), one steered by the built-in player, the other also swiping on its own
        using var a = new HeadlessGame(seed: 11, autoplay: true, beforeFirstFrame: m => m.gameGuide = "NO");
        using var b = new HeadlessGame(seed: 23, autoplay: true, beforeFirstFrame: m => m.gameGuide = "NO",
            script: ["3.0 swipe left", "3.4 swipe up", "4.2 swipe right", "5.1 swipe down", "6.3 swipe right", "7.7 swipe up", "9.0 swipe left"]);
        var laid = new Dictionary<HeadlessGame, Laid> { [a] = new(), [b] = new() };
        foreach (var g in laid.Keys)
        {
            g.Frames(2);
            NetworkMagnager.LayRaceTrack(g.World, g.M, g.Page.GetComponent<TerrainController>(), seed: 4242);
            g.StartRun();
            // the runners are taken off the track, so that both runs last however they would have gone: what is
            // compared is what the track lays towards them
            g.M.mainCharacter!.SetActive(false);
        }
        // the two games' other draws (animations, sounds, rewards) run apart from here on: b draws many more
        for (int i = 0; i < 500; i++) b.World.Random.Range(0, 100);

        for (int frame = 0; frame < 60 * 120 && laid.Values.Any(l => l.codes.Count < Segments + 2); frame++)
        {
            // b flies for a while: the obstacles and pickups laid meanwhile hide without drawing
            if (frame == 60 * 3) b.M.useRocket = true;
            if (frame == 60 * 7) b.M.useRocket = false;
            foreach (var (g, l) in laid)
            {
                if (g.M.statusGame != StatusGame.play) continue;
                g.Frame();
                l.Look(g);
            }
        }
        var (la, lb) = (laid[a], laid[b]);
        Assert.True(la.codes.Count >= Segments && lb.codes.Count >= Segments,
            $"the runs ended too soon: {la.codes.Count} and {lb.codes.Count} segments laid ({a.M.statusGame} {a.M.mainCharacter!.transform.position} {a.World.Time.time}, {b.M.statusGame})");
        Assert.Equal(la.firstInRun, lb.firstInRun);
        Assert.Equal(la.codes.Take(Segments), lb.codes.Take(Segments));
        int compared = 0, last = la.firstInRun + Segments;
        foreach (var (lay, shown) in la.objects)
        {
            if (lay >= last || !lb.objects.TryGetValue(lay, out var other) || shown == "flight" || other == "flight") continue;
            Assert.True(shown == other, $"placement {lay}: {shown} against {other}");
            compared++;
        }
        Assert.True(compared >= Segments / 2, $"only {compared} placements could be compared");
        // the two runs were not the same: b flew over part of the track, and the games' own draws went apart
        Assert.Contains("flight", lb.objects.Values);
        Assert.DoesNotContain("flight", la.objects.Values);
        Assert.NotEqual(a.World.Random.Range(0, int.MaxValue), b.World.Random.Range(0, int.MaxValue));
    }

    [Fact]
    public void TestAloneTheTrackDrawsFromTheWorldsStreamAndARaceEndsBackThere()
    {
        using var g = new HeadlessGame(seed: 3);
        g.Frames(2);
        var draws = TrackDraws.Of(g.World);
        Assert.Same(g.World.Random, draws.Current);
        Assert.Same(g.World.Random, draws.ForSceneChange());
        draws.BeginRace(99);
        Assert.NotSame(g.World.Random, draws.ForSegment(0, bonus: false));
        // one place on the track always draws the same, whatever was drawn before
        int first = draws.ForSegment(5, bonus: false).Range(0, 1_000_000);
        draws.ForSegment(6, bonus: false).Range(0, 1_000_000);
        Assert.Equal(first, draws.ForSegment(5, bonus: false).Range(0, 1_000_000));
        draws.EndRace();
        Assert.Same(g.World.Random, draws.Current);
        Assert.Same(g.World.Random, draws.ForSegment(5, bonus: false));
    }
}
