/*
 * Tests how the game's modules hand clips to audio sources: effects share a set of players, coins
 * played in quick succession rise in pitch, and music loops on the object it is given. Each test
 * builds a Rig, which installs the modules in a bare world and registers the players, then calls
 * the play methods and reads the sources back. Time moves only through Rig.Wait, so a player stays
 * busy until enough steps have run or the test stops it.
 */
using Velotrax.Engine.Audio;
using Velotrax.Engine.Core;
using Velotrax.Game.State;

namespace Velotrax.Game.Tests.Run;

public class SceneSoundTests
{
    private sealed class Rig
    {
        public readonly World world = new();
        public readonly Modules m;
        public readonly AudioClip coin = new("coin", new float[22050]);   // one second
        public readonly AudioClip blip = new("blip", new float[2205]);

        public Rig(int players)
        {
            m = Modules.Install(world);
            for (int i = 0; i < players; i++)
            {
                var p = world.CreateObject("Player" + i);
                p.AddComponent<AudioSource>().playOnAwake = false;
                m.audioSource.Add(p);
            }
            // the coin gate counts from time 0 (no coin heard yet reads as one heard at 0): start later, as a game does
            Wait(0.2f);
        }

        public AudioSource Src(int i) => m.audioSource[i].GetComponent<AudioSource>()!;

        public void Wait(float seconds)
        {
            // Rounded because the float division may land just under a whole number, and a plain
            // cast would then lose a step.
            int n = (int)MathF.Round(seconds / 0.01f);
            for (int i = 0; i < n; i++) world.Step(0.01f);
        }

        public void StopAll()
        {
            foreach (var p in m.audioSource) p.GetComponent<AudioSource>()!.Stop();
        }
    }

    [Fact]
    public void TestQuickCoinsClimbInPitchAndAPauseStartsOver()
    {
        var r = new Rig(1);
        var pitches = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            // The coin clip lasts a second and the coins come 0.2 s apart, so the single player
            // has to be freed or the next coin would find it busy and be dropped.
            r.StopAll();
            r.m.PlayAudioClipFree(r.coin, true);
            pitches.Add(r.Src(0).pitch);
            r.Wait(0.2f);
        }
        // Each coin adds 0.04 to 0.75 until the cap of 0.95, reached at the sixth coin (0.75 + 5 ×
        // 0.04).
        float[] expected = [0.75f, 0.79f, 0.83f, 0.87f, 0.91f, 0.95f, 0.95f, 0.95f];
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], pitches[i], 4);

        // Together with the 0.2 s waited after the last coin this makes a gap of 0.8 s, long
        // enough to end the streak.
        r.Wait(0.6f);
        r.StopAll();
        r.m.PlayAudioClipFree(r.coin, true);
        Assert.Equal(0.75f, r.Src(0).pitch, 4);
    }

    [Fact]
    public void TestACoinRightAfterAnotherIsNotHeardAndKeepsTheStreak()
    {
        var r = new Rig(2);
        r.m.PlayAudioClipFree(r.coin, true);
        Assert.True(r.Src(0).isPlaying);
        r.Wait(0.05f);
        r.m.PlayAudioClipFree(r.coin, true);
        // Player 1 is idle, so the silence comes from the 0.05 s gap and not from a lack of
        // players.
        Assert.False(r.Src(1).isPlaying);
        Assert.Equal(0.75f, r.m.pitchCoin, 4);
    }

    [Fact]
    public void TestEffectsGoToTheFirstIdlePlayerAndDropWhenAllAreBusy()
    {
        var r = new Rig(2);
        r.m.PlayAudioClipFree(r.coin, false);
        r.m.PlayAudioClipFree(r.coin, false);
        Assert.True(r.Src(0).isPlaying);
        Assert.True(r.Src(1).isPlaying);
        Assert.Equal(1f, r.Src(1).pitch);
        r.m.PlayAudioClipFree(r.blip, false);
        Assert.Same(r.coin, r.Src(0).clip);
        Assert.Same(r.coin, r.Src(1).clip);
        r.Src(0).Stop();
        r.m.PlayAudioClipFree(r.blip, false);
        Assert.Same(r.blip, r.Src(0).clip);
    }

    [Fact]
    public void TestNothingPlaysWithEffectsOffOrWithoutAClip()
    {
        var r = new Rig(1);
        r.m.volumeAction = 0;
        r.m.PlayAudioClipFree(r.coin, false);
        Assert.False(r.Src(0).isPlaying);
        r.m.volumeAction = 1;
        r.m.PlayAudioClipFree(null, false);
        Assert.False(r.Src(0).isPlaying);
    }

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(0, 0f)]
    public void TestMusicLoopsOnItsObjectAtTheMusicVolume(int volumeBackground, float expectedVolume)
    {
        var r = new Rig(0);
        r.m.volumeBackground = volumeBackground;
        var cam = r.world.CreateObject("Main Camera");
        r.m.PlayAudioClipLoop(r.coin, cam);
        var src = cam.GetComponent<AudioSource>()!;
        Assert.Same(r.coin, src.clip);
        Assert.True(src.loop);
        Assert.Equal(expectedVolume, src.volume);
        // Volume 0 mutes the music but does not stop it: the source plays in both cases.
        Assert.True(src.isPlaying);
        r.m.PlayAudioClipLoop(r.blip, cam);
        // A second call swaps the clip on the source already there; another source would let both
        // tunes sound at once.
        Assert.Single(cam.GetComponents<AudioSource>());
        Assert.Same(r.blip, src.clip);
    }
}
