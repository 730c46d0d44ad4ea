using Velotrax.Engine.Core;
using Velotrax.Engine.Physics;
using Velotrax.Game.Run;
using Velotrax.Game.State;
using Velotrax.Game.Tests.Host;
using Velotrax.Game.Track;
using Xunit.Abstractions;

namespace Velotrax.Game.Tests.Run;

public class AutoPlayTests(ITestOutputHelper output)
{
    private static AutoPlayer Player(HeadlessGame g) => g.World.Find("AutoPlayer")!.GetComponent<AutoPlayer>()!;

    [Fact]
    public void TestAutoplayStartsARunAndPlaysTheGuide()
    {
        using var g = new HeadlessGame(autoplay: true);
        Assert.True(g.Until(() => g.M.statusGame == StatusGame.play, 4f));
        Assert.Equal(1, Player(g).runsStarted);
        Assert.True(g.Until(() => g.M.gameGuide == "NO", 15f), $"guide stuck at step {g.M.stepGuide}");
        Assert.Equal(StatusGame.play, g.M.statusGame);
    }

    [Fact]
    public void TestAfterARunEndsAutoplayStartsTheNext()
    {
        using var g = new HeadlessGame(autoplay: true);
        g.M.gameGuide = "NO";
        Assert.True(g.Until(() => g.M.statusGame == StatusGame.play, 4f));
        g.Seconds(1f);
        // off the side of the world: the run ends, the result shows, the menu comes back
        var t = g.M.mainCharacter!.transform;
        t.position = new System.Numerics.Vector3(12f, t.position.Y, 0f);
        Assert.True(g.Until(() => g.M.statusGame == StatusGame.over, 1f));
        Assert.True(g.Until(() => g.M.statusGame == StatusGame.menu, 4f));
        Assert.True(g.Until(() => g.M.statusGame == StatusGame.play, 5f));
        Assert.Equal(2, Player(g).runsStarted);
    }

    [Fact]
    public void TestAutoplayResumesAPausedGame()
    {
        using var g = new HeadlessGame(autoplay: true);
        g.M.gameGuide = "NO";
        Assert.True(g.Until(() => g.M.statusGame == StatusGame.play, 4f));
        g.Page.ButtonPauseGameClick();
        Assert.True(g.Until(() => g.World.Time.timeScale == 1f, 8f));
        Assert.Equal(StatusGame.play, g.M.statusGame);
    }

    /// <summary>
    /// Plays 90 s on the real track and reports how it went: barrier contacts other than running up a train's ramp,
    /// the game overs and when the first came, the commands given. The figures depend on the content; what must
    /// hold is that the player acts and that every run that ends is followed by a new one.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void TestAutoplayKeepsPlayingOnTheRealTrack(int seed)
    {
        using var g = new HeadlessGame(seed, autoplay: true);
        g.M.gameGuide = "NO";
        Assert.True(g.Until(() => g.M.statusGame == StatusGame.play, 4f));
        float start = g.World.Time.time, firstOver = -1f, lastOver = -1f;
        int contacts = 0, overs = 0;
        bool touching = false;
        var last = g.M.statusGame;
        var found = new List<Collider>();
        int mask = g.World.LayerMask.GetMask("LYR-Barrier");
        for (int f = 0; f < 60 * 90; f++)
        {
            g.Frame();
            if (g.M.statusGame != last)
            {
                last = g.M.statusGame;
                if (last == StatusGame.over)
                {
                    overs++;
                    lastOver = g.World.Time.time;
                    if (firstOver < 0f) firstOver = lastOver - start;
                }
            }
            var hero = g.Hero;
            if (hero?.myCollider?.GetComponent<BoxCollider>() is not { } box || g.M.statusGame != StatusGame.play) continue;
            found.Clear();
            g.World.Physics.OverlapSphere(box.bounds.center, 0.75f, found, mask);
            found.RemoveAll(c => c.gameObject.GetComponentInParent<BarrierController>()?.obstacleKind == ObstacleKind.trainRamp);
            if (found.Count > 0 && !touching) contacts++;
            touching = found.Count > 0;
        }
        var ap = Player(g);
        output.WriteLine($"seed {seed}: 90 s, barrier contacts {contacts}, game overs {overs}" +
                         (firstOver < 0 ? "" : $" (first after {firstOver:0.0} s of play)") +
                         $", runs started {ap.runsStarted}, commands {ap.commands}, score now {g.M.scorePlayer:0}");
        Assert.True(ap.commands > ap.runsStarted, "no command in play");
        // every ended run was followed by a new one, unless it ended in the last few seconds
        bool recent = lastOver >= 0f && g.World.Time.time - lastOver < 6f;
        Assert.True(ap.runsStarted >= overs + (recent ? 0 : 1), $"{overs} game overs but {ap.runsStarted} runs");
    }
}
