/*
 * Tests two analyses of loaded track data: TrackSafety.Check, which lists faults in walls and in
 * the ground at a segment's ends, and TrackReach, which works out which scenes and pickups a
 * player can get to. Both return problem texts, and an empty list means the track passes. Each is
 * run on the shipped content and on small tracks assembled by Load, where a single change to a
 * sound segment should bring out one known problem.
 */
using Velotrax.Game.State;
using Velotrax.Game.Track;

namespace Velotrax.Game.Tests.Track;

public class TrackSafetyTests
{
    /// <summary>
    /// Adds a sound, fully walled segment P to the caller's text, so that problems can come only
    /// from the caller's segments. The default scenes need a segment S, which opens scene a; a
    /// caller that names its segments otherwise must pass its own scenes.
    /// </summary>
    private static TrackData Load(string segments, string scenes = "") => TrackContentLoader.LoadText("t.txt", $"""
        stream maxShowTerrainFront=1 maxShowTerrainBack=1
        {segments}
        segment code=P length=40
          ground from=0 to=40
          wall side=both from=0 to=40
        end
        {(scenes.Length > 0 ? scenes : "scene name=a kind=normal\n  S P\nend\nscene name=b kind=normal\n  P P\nend\nscene name=c kind=bonus\n  P P P\nend")}
        """);

    [Fact]
    public void TestTheRealTrackIsWalledAndStartsOnOpenGround()
    {
        var data = TrackContentLoader.LoadFolder(TrackContentTests.ContentDir());
        var problems = TrackSafety.Check(data);
        // The joined list serves as the failure message, so a broken content file shows its
        // problems at once.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Segment bodies with a fragment of the expected problem, or null where none may be found. The
    /// lane matters at the start: a ramp from 4 to 12 is a fault in lane 0 but allowed in lane 1.
    /// At the end, a gap in lane 1 is a fault as well, since 34..38 lies in the last 10 of 40
    /// units.
    /// </summary>
    public static TheoryData<string, string?> Segments => new()
    {
        { "ground from=0 to=40\nwall side=both from=0 to=40", null },
        { "ground from=0 to=40\nwall side=left from=0 to=40", "no right side wall from z 0 to 40" },
        { "ground from=0 to=40\nwall side=both from=0 to=20\nwall side=both from=24 to=40", "no left side wall from z 20 to 24" },
        { "ground from=0 to=40\nwall side=both from=0 to=40\nramp lane=0 from=4 to=12 height=3", "ramp: it lies within the first 10 units" },
        { "ground from=0 to=40\nwall side=both from=0 to=40\nramp lane=1 from=4 to=12 height=3", null },
        { "ground from=0 to=40\nwall side=both from=0 to=40\ngap from=2 to=6 lanes=0", "gap: it lies within the first 10 units" },
        { "ground from=0 to=40\nwall side=both from=0 to=40\ngap from=34 to=38 lanes=1", "gap: it lies within the last 10 units" },
        { "ground from=0 to=40\nwall side=both from=0 to=40\nplatform lane=0 from=20 to=40 height=3", "platform: it lies within the last 10 units" },
    };

    [Theory]
    [MemberData(nameof(Segments))]
    public void TestEachProblemIsNamed(string body, string? problem)
    {
        var data = Load("segment code=S length=40\n" + body + "\nend");
        var problems = TrackSafety.Check(data);
        // Both conditions must hold for the same entry: it carries the expected text and begins
        // with the source name. Other problems may be listed beside it, as when a hole in both
        // walls affects the right side too.
        if (problem == null) Assert.Empty(problems);
        else Assert.Contains(problems, p => p.Contains(problem, StringComparison.Ordinal) && p.StartsWith("t.txt:", StringComparison.Ordinal));
    }

    [Fact]
    public void TestAMenuNoSegmentMayEndInAGap()
    {
        // The gap is the same 34..38 in lane 1 that the table above reports as a fault; menu=no is
        // the only difference and lifts the rule.
        var data = Load("segment code=S length=40 menu=no\nground from=0 to=40\nwall side=both from=0 to=40\ngap from=34 to=38 lanes=1\nend");
        Assert.Empty(TrackSafety.Check(data));
    }

    [Fact]
    public void TestEveryPickupOfTheRealTrackCanBeMetFromAFreshProfile()
    {
        var data = TrackContentLoader.LoadFolder(TrackContentTests.ContentDir());
        var problems = TrackReach.Unreachable(data);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        var (kinds, scenes) = TrackReach.Reachable(data);
        // The shipped scenes must all be reachable, so a scene added without a way into it fails
        // here.
        Assert.Equal(data.scenes.Count, scenes.Count);
        Assert.Contains(TypeItems.roadBonus, kinds);
        Assert.Contains(TypeItems.balloon, kinds);
        Assert.Contains(TypeItems.boxBonus, kinds);
        Assert.Contains(TypeItems.nextGate, kinds);
    }

    /// <summary>
    /// Each row gives the pickups of scene a, those of scene b, and the expected problem or null
    /// when everything can be reached.
    /// </summary>
    public static TheoryData<string, string, string?> Reaches => new()
    {
        // a balloon only in the second scene: the second scene is never reached
        { "pickup kind=key lane=0 z=20", "pickup kind=balloon lane=0 z=20", "balloon stands only in scene b" },
        // a balloon in the first scene leads on to the second
        { "pickup kind=balloon lane=0 z=20", "pickup kind=magnet lane=0 z=20", null },
        // the bonus road's prizes need a bonus-road pickup somewhere reachable
        { "pickup kind=key lane=0 z=20", "pickup kind=roadBonus lane=0 z=20", "roadBonus stands only in scene b" },
        // a sky item needs a flight
        { "pickup kind=key lane=0 z=20\npickup kind=magnet lane=1 z=20 height=12 sky=yes", "pickup kind=key lane=0 z=20", "magnet stands only in scene a" },
        { "pickup kind=jetpack lane=0 z=20\npickup kind=magnet lane=1 z=20 height=12 sky=yes", "pickup kind=jetpack lane=0 z=20", null },
    };

    [Theory]
    [MemberData(nameof(Reaches))]
    public void TestReachFollowsTheWaysBetweenScenes(string first, string second, string? problem)
    {
        // The first text goes into segment S and so into scene a, the second into Q and so into
        // scene b. Scene c consists only of P, which has no pickups, so it can't supply a missing
        // one.
        var data = Load($"segment code=S length=40\nground from=0 to=40\nwall side=both from=0 to=40\n{first}\nend\n" +
                        $"segment code=Q length=40\nground from=0 to=40\nwall side=both from=0 to=40\n{second}\nend",
            "scene name=a kind=normal\n  S P\nend\nscene name=b kind=normal\n  Q P\nend\n" +
            "scene name=c kind=bonus\n  P P P\nend");
        var problems = TrackReach.Unreachable(data);
        if (problem == null) Assert.Empty(problems);
        else Assert.Contains(problems, p => p.Contains(problem, StringComparison.Ordinal));
    }
}
