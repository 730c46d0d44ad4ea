using Velotrax.Game.Track;
using Xunit.Abstractions;

namespace Velotrax.Game.Tests.Track;

/// <summary>
/// The game's own track is passable at top speed: every segment any scene can lay (its codes and their
/// replacements), in every variant of its optional obstacles, from every lane.
/// </summary>
/// <remarks>
/// Why per segment and from every lane: the planner makes the runner leave a segment as it entered one (on the
/// ground, nothing under way, in whatever lane), so a segment passable from all three lanes can follow any segment
/// in any order; a driving train, which leaves its place before the runner arrives, is held by the loader to meet
/// the runner on its own segment. The walk below goes through each scene in its order all the same, so a failure
/// names the scene and position it would strike at.
/// </remarks>
public class PassableContentTests(ITestOutputHelper output)
{
    /// <summary>Checks every scene of <paramref name="data"/>; the failures, with scene and position.</summary>
    internal static List<string> CheckScenes(TrackData data, List<string>? log = null)
    {
        var planner = new TrackPlanner(RunnerProfile.Top, data.tunables.numEditSpeed);
        var verdicts = new Dictionary<string, List<string>>();
        var failures = new List<string>();
        foreach (var scene in data.scenes)
            for (int i = 0; i < scene.codes.Count; i++)
            {
                var def = data.Find(scene.codes[i])!;
                var laid = new List<string> { def.code };
                laid.AddRange(def.replace);
                foreach (var code in laid)
                {
                    if (!verdicts.TryGetValue(code, out var found))
                    {
                        found = planner.Check(SegmentModel.Of(data.Find(code)!, data.tunables.numEditSpeed), log);
                        verdicts[code] = found;
                    }
                    foreach (var f in found) failures.Add($"scene {scene.name} position {i}: {f}");
                }
            }
        return failures;
    }

    [Fact]
    public void TestEverySegmentOfEverySceneIsPassableAtTopSpeed()
    {
        var data = TrackContentLoader.LoadFolder(TrackContentTests.ContentDir());
        var log = new List<string>();
        var failures = CheckScenes(data, log);
        foreach (var line in log) output.WriteLine(line);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        // nothing is left unchecked: every template is laid by some scene
        foreach (var seg in data.segments)
            Assert.Contains(log, l => l.StartsWith(seg.code + " ", StringComparison.Ordinal));
    }

    [Fact]
    public void TestTheCheckFailsWhenAWallIsAddedToTheRealTrack()
    {
        var dir = TrackContentTests.ContentDir();
        var track = Path.Combine(dir, "track");
        var text = string.Join("\n", Array.ConvertAll(Directory.GetFiles(track, "*.txt"), File.ReadAllText));
        // a wall of trains across all three lanes, laid as the replacement of a menu segment
        text = text.Replace("segment code=C00 length=50 menu=yes", "segment code=C00 length=50 menu=yes replace=WALL percent=50") + """

            segment code=WALL length=50
              ground from=0 to=50
              obstacle kind=train lane=-1 z=30 length=20
              obstacle kind=train lane=0 z=30 length=20
              obstacle kind=train lane=1 z=30 length=20
            end
            """;
        var data = TrackContentLoader.LoadText("track-with-wall.txt", text);

        var failures = CheckScenes(data);
        foreach (var line in failures) output.WriteLine(line);
        Assert.NotEmpty(failures);
        Assert.All(failures, f => Assert.Contains(": WALL (", f));
        Assert.Contains(failures, f => f.StartsWith("scene downtown position 0: WALL", StringComparison.Ordinal));
    }
}
