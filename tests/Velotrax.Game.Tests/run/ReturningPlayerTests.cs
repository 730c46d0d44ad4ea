using Velotrax.Game.State;
using Velotrax.Game.Tests.Host;
using Xunit.Abstractions;

namespace Velotrax.Game.Tests.Run;

/// <summary>
/// A returning player plays as well as a new one: the resume point a run leaves behind, the saved progress and the
/// restarts on the same data folder never make later runs end early. Played by the built-in player, seeded.
/// </summary>
public class ReturningPlayerTests(ITestOutputHelper output)
{
    /// <summary>
    /// Plays runs of <paramref name="runSeconds"/> each (a run that lasts is ended then, dropped out of the world, so
    /// the next starts from the resume point it leaves); the score of every run, and when the first bonus road began.
    /// </summary>
    private static (List<float> scores, float firstBonus) Play(HeadlessGame g, int runs, float runSeconds)
    {
        var scores = new List<float>();
        float firstBonus = -1f;
        for (int r = 0; r < runs; r++)
        {
            Assert.True(g.Until(() => g.M.statusGame == StatusGame.play, 12f), $"run {r} did not start ({g.M.statusGame}; shown {string.Join(",", g.Shown)})");
            float start = g.World.Time.time;
            while (g.World.Time.time - start < runSeconds && g.M.statusGame != StatusGame.over)
            {
                g.Frame();
                if (firstBonus < 0f && g.M.useBonus) firstBonus = g.World.Time.time;
            }
            if (g.M.statusGame != StatusGame.over)
            {
                // only from the open track: not in a flight or on the bonus road
                Assert.True(g.Until(() => (g.M.statusGame == StatusGame.play && !g.M.useBonus) || g.M.statusGame == StatusGame.over, 40f),
                    $"still {g.M.statusGame} (bonus road {g.M.useBonus})");
                if (g.M.statusGame != StatusGame.over)
                {
                    var t = g.M.mainCharacter!.transform;
                    t.position = new System.Numerics.Vector3(t.position.X, -60f, 0f);
                    g.Frame();
                }
            }
            float score = g.M.scorePlayer;
            Assert.True(g.Until(() => g.M.statusGame is StatusGame.over or StatusGame.menu, 4f), $"the run did not end ({g.M.statusGame})");
            scores.Add(score);
        }
        return (scores, firstBonus);
    }

    [Fact]
    public void TestAReturningProfileScoresAsHighAsAFreshOne()
    {
        var fresh = new List<float>();
        var returning = new List<float>();
        var bonusTimes = new List<float>();
        foreach (int seed in (int[])[1, 2, 3])
        {
            string dir = Path.Combine(Path.GetTempPath(), "velotrax-returning-" + Guid.NewGuid().ToString("N"));
            try
            {
                for (int session = 0; session < 3; session++)
                {
                    using var g = new HeadlessGame(seed * 10 + session, autoplay: true, dataDir: dir,
                        beforeFirstFrame: m => m.gameGuide = "NO");
                    var (scores, bonus) = Play(g, 3, 30f);
                    if (session == 0) bonusTimes.Add(bonus);
                    // the first run on the folder is a fresh profile's; every later one is a returning player's
                    if (session == 0) fresh.Add(scores[0]);
                    returning.AddRange(session == 0 ? scores.Skip(1) : scores);
                }
            }
            finally
            {
                try { Directory.Delete(dir, true); } catch (IOException) { }
            }
        }
        output.WriteLine($"fresh first runs: {string.Join(", ", fresh.ConvertAll(s => s.ToString("0")))}");
        output.WriteLine($"returning runs: {string.Join(", ", returning.ConvertAll(s => s.ToString("0")))}");
        output.WriteLine($"first bonus road after (s of the session, -1 none in its 90 s of play): {string.Join(", ", bonusTimes.ConvertAll(s => s.ToString("0.0")))}");
        Assert.NotEmpty(fresh);
        Assert.Equal(3 * 8, returning.Count);
        float freshMean = fresh.Average(), backMean = returning.Average();
        output.WriteLine($"mean fresh {freshMean:0.0}, mean returning {backMean:0.0}");
        // the same player on the same track: within the spread of a few runs, and never the run that ends at once
        Assert.True(backMean >= 0.7f * freshMean, $"returning runs average {backMean:0.0} against {freshMean:0.0} fresh");
        Assert.True(returning.Count(s => s < 10f) <= returning.Count / 4, "returning runs end at once");
    }
}
