using Velotrax.Engine.Input;
using Velotrax.Engine.Services;
using Velotrax.Game.Chaser;
using Velotrax.Game.Host;
using Velotrax.Game.State;
using Velotrax.Game.Track;

namespace Velotrax.Game.Tests.Host;

/// <summary>The rehearsal behind the loading bar leaves the real game alone; the menu after a run shows the chaser.</summary>
public class SceneRehearsalTests
{
    private static string Play(int seed, string? dataDir = null)
    {
        using var g = new HeadlessGame(seed, autoplay: true, dataDir: dataDir);
        g.Frames(1500);
        return StateDump.ToJson(g.World, g.M);
    }

    [Fact]
    public void AGamePlayedBesideTheRehearsalIsTheGamePlayedAlone()
    {
        string alone = Play(5);
        // a returning player's folder: the rehearsal reads it while the real game plays on it
        var dir = Path.Combine(Path.GetTempPath(), "velotrax-rehearsal-" + Guid.NewGuid().ToString("N"));
        try
        {
            Play(9, dir);
            var saved = File.ReadAllBytes(Path.Combine(dir, PreferenceStore.FileName));
            var rehearsal = new Thread(() => SceneRehearsal.Run(dir, TrackContent.DefaultContentDir, GameSettings.Default, () => true));
            rehearsal.Start();
            string beside = Play(5);
            rehearsal.Join();
            Assert.Equal(alone, beside);
            // it only reads the player's file
            Assert.Equal(saved, File.ReadAllBytes(Path.Combine(dir, PreferenceStore.FileName)));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void TheMenuAfterARunWithTheChaserDroppedBackShowsItBesideTheRunner()
    {
        using var g = new HeadlessGame(3);
        var chaser = g.Page.createEnemyLeft!.GetComponent<EnemyController>()!;
        g.Frames(30);
        Assert.True(chaser.IsVisible);
        g.StartRun();
        Assert.True(g.Until(() => g.M.statusGame == StatusGame.play, 5f));
        g.M.distanceEnemy = 2;
        Assert.True(g.Until(() => !chaser.IsVisible, 5f));
        // the runner leaves the world; the pages after the run are closed with the back key
        var t = g.M.mainCharacter!.transform;
        t.position = new System.Numerics.Vector3(t.position.X, -60f, 0f);
        Assert.True(g.Until(() =>
        {
            if (g.M.statusGame == StatusGame.menu && g.Page.CanTapToPlay) return true;
            if (g.M.containHighScore is { activeSelf: true } || g.M.containAchievement is { activeSelf: true } ||
                g.M.containOpenBox is { activeSelf: true })
            {
                g.Seconds(0.5f);
                g.Key(Key.Escape);
            }
            return false;
        }, 20f));
        Assert.True(chaser.IsVisible);
    }
}
