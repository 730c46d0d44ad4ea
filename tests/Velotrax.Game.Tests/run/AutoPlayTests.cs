using Velotrax.Engine.Core;
using Velotrax.Engine.Physics;
using Velotrax.Game.Run;
using Velotrax.Game.State;
using Velotrax.Game.Tests.Host;
using Velotrax.Game.WorldStreaming;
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
    /// Plays a minute of the real track and reports how it went: barrier contacts other than running up a train's
    /// ramp, the time to the first game over (none without crashes yet) and the commands given.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(42)]
    public void TestAutoplayKeepsRunningOnTheRealTrack(int seed)
    {
        using var g = new HeadlessGame(seed, autoplay: true);
        g.M.gameGuide = "NO";
        Assert.True(g.Until(() => g.M.statusGame == StatusGame.play, 4f));
        float start = g.World.Time.time, firstOver = -1f;
        int contacts = 0;
        bool touching = false;
        var found = new List<Collider>();
        int mask = LayerMask.GetMask("LYR-Barrier");
        for (int f = 0; f < 60 * 60; f++)
        {
            g.Frame();
            if (g.M.statusGame == StatusGame.over && firstOver < 0f) firstOver = g.World.Time.time - start;
            var hero = g.Hero;
            if (hero?.myCollider?.GetComponent<BoxCollider>() is not { } box || g.M.statusGame != StatusGame.play) continue;
            found.Clear();
            g.World.Physics.OverlapSphere(box.bounds.center, 0.75f, found, mask);
            found.RemoveAll(c => c.gameObject.GetComponentInParent<BarrierController>()?.obstacleKind == ObstacleKind.trainRamp);
            if (found.Count > 0 && !touching) contacts++;
            touching = found.Count > 0;
        }
        var ap = Player(g);
        output.WriteLine($"seed {seed}: 60 s of play, barrier contacts {contacts}, first game over " +
                         (firstOver < 0 ? "none" : $"{firstOver:0.0} s") + $", commands {ap.commands}, score {g.M.scorePlayer:0}");
        Assert.True(ap.commands > 10);
        Assert.True(g.M.scorePlayer > 0f);
    }
}
