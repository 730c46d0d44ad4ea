/*
 * Checks how the game state plays effects, coins, music and dialog sounds. Effects go to the first
 * idle player of a pool, coins also climb in pitch while they follow each other quickly, and music
 * loops on a player of the object passed in. Every test reads the recording audio device, which
 * lists each voice started with its volume, pitch and loop flag, and moves the clock with Advance,
 * since the coin rules depend on the time between calls.
 */
using Velotrax.Engine.Audio;
using Velotrax.Engine.Core;
using Velotrax.Game.State;

namespace Velotrax.Game.Tests.State;

public class AudioServiceTests
{
    private static readonly AudioClip Coin = AudioTestWorld.Clip("coin", 0.25f);

    [Fact]
    public void TestQuickCoinsClimbToTheMaximumAndAPauseStartsOver()
    {
        var w = new AudioTestWorld();
        // The pitch rises by 0.04 a coin from 0.75, reaches 0.95 at the sixth and stays there.
        float[] climb = [0.75f, 0.79f, 0.83f, 0.87f, 0.91f, 0.95f, 0.95f, 0.95f];
        foreach (float pitch in climb)
        {
            // The wait before the first coin matters too: right at the start of the clock it would
            // count as too close to the last one, at time 0.
            w.Advance(0.2f);
            int before = w.Audio.plays.Count;
            w.M.PlayAudioClipFree(Coin, true);
            Assert.Equal(before + 1, w.Audio.plays.Count);
            Assert.Equal(pitch, w.Audio.Last.pitch, 4);
        }

        // A pause of 0.6 s ends the streak, so the pitch returns to 0.75 and the next quick coin
        // steps up from there.
        w.Advance(0.6f);
        w.M.PlayAudioClipFree(Coin, true);
        Assert.Equal(0.75f, w.Audio.Last.pitch, 4);
        w.Advance(0.2f);
        w.M.PlayAudioClipFree(Coin, true);
        Assert.Equal(0.79f, w.Audio.Last.pitch, 4);
    }

    // a first coin plays at 0.75; the second comes `gap` seconds later
    [Theory]
    [InlineData(0.05f, false, 0.75f)]
    [InlineData(0.15f, true, 0.79f)]
    [InlineData(0.45f, true, 0.79f)]
    [InlineData(0.6f, true, 0.75f)]
    public void TestCoinGapDecidesWhetherItIsHeardAndItsPitch(float gap, bool heard, float pitch)
    {
        var w = new AudioTestWorld();
        w.Advance(0.2f);
        w.M.PlayAudioClipFree(Coin, true);
        // Advance runs whole frames of 0.05 s, so a gap has to be a multiple of that to be exact.
        w.Advance(gap);
        w.M.PlayAudioClipFree(Coin, true);

        Assert.Equal(heard ? 2 : 1, w.Audio.plays.Count);
        // The stored pitch is checked even for a skipped coin: after 0.05 s it must still be 0.75.
        Assert.Equal(pitch, w.M.pitchCoin, 4);
        if (heard) Assert.Equal(pitch, w.Audio.Last.pitch, 4);
        else
        {
            // the skipped coin left the streak where it was: 0.2 s after the first the next one still steps up
            w.Advance(0.2f - gap);
            w.M.PlayAudioClipFree(Coin, true);
            Assert.Equal(2, w.Audio.plays.Count);
            Assert.Equal(0.79f, w.Audio.Last.pitch, 4);
        }
    }

    [Fact]
    public void TestEffectsOffOrAMissingClipPlayNothing()
    {
        var w = new AudioTestWorld();
        w.Advance(0.2f);
        w.M.volumeAction = 0;
        w.M.PlayAudioClipFree(Coin, true);
        w.M.PlayAudioClipFree(AudioTestWorld.Clip("click", 0.1f), false);
        Assert.Empty(w.Audio.plays);
        // nothing was heard, so the streak did not start either
        Assert.Equal((0f, 0.95f), (w.M.oldTime, w.M.pitchCoin));

        // Effects are on again, so only the missing clip can explain the silence that follows.
        w.M.volumeAction = 1;
        w.M.PlayAudioClipFree(null, false);
        w.M.PlayAudioClipFree(null, true);
        Assert.Empty(w.Audio.plays);
    }

    [Fact]
    public void TestEffectTakesTheFirstIdlePlayerAndIsDroppedWhenAllAreBusy()
    {
        var w = new AudioTestWorld(players: 2);
        var longClip = AudioTestWorld.Clip("long", 1f);

        w.M.PlayAudioClipFree(longClip, false);
        Assert.True(w.Players[0].isPlaying);
        Assert.False(w.Players[1].isPlaying);
        w.M.PlayAudioClipFree(longClip, false);
        Assert.True(w.Players[1].isPlaying);
        // Both players are busy, so this request starts no voice, neither cutting one off nor
        // waiting, and the count stays at 2.
        w.M.PlayAudioClipFree(longClip, false);
        Assert.Equal(2, w.Audio.plays.Count);

        // once the first is free again it is used before the second
        w.Advance(0.5f);
        // Only half of the 1 s clip has run, so the second player is still busy while the first is
        // freed by hand.
        w.Players[0].Stop();
        w.M.PlayAudioClipFree(AudioTestWorld.Clip("short", 0.1f), false);
        Assert.Equal(3, w.Audio.plays.Count);
        Assert.Equal("short", w.Players[0].clip?.name);
        Assert.Equal("long", w.Players[1].clip?.name);
    }

    [Fact]
    public void TestEffectAfterACoinPlaysAtNormalPitchOnTheSamePlayer()
    {
        var w = new AudioTestWorld(players: 1);
        w.Advance(0.2f);
        w.M.PlayAudioClipFree(Coin, true);
        Assert.Equal(0.75f, w.Players[0].pitch, 4);
        // The coin clip lasts 0.25 s, so the only player is idle again but still holds the coin's
        // pitch of 0.75, which the next effect has to reset.
        w.Advance(0.5f);
        w.M.PlayAudioClipFree(AudioTestWorld.Clip("click", 0.1f), false);
        Assert.Equal(1f, w.Audio.Last.pitch);
        Assert.Equal(1f, w.Players[0].pitch);
        Assert.False(w.Audio.Last.loop);
    }

    [Fact]
    public void TestMusicLoopsOnTheParentsPlayerAtTheMusicVolume()
    {
        // Without pool players the music can only sound through a player added to the camera.
        var w = new AudioTestWorld(players: 0);
        var cam = w.World.CreateObject("Main Camera");
        var song = AudioTestWorld.Clip("song", 2f);

        w.M.PlayAudioClipLoop(song, cam);
        var src = cam.GetComponent<AudioSource>();
        Assert.NotNull(src);
        Assert.True(src.isPlaying);
        Assert.Equal((song, 1f, true), (w.Audio.Last.clip, w.Audio.Last.volume, w.Audio.Last.loop));
        // Longer than the 2 s song, so a player that did not loop would have stopped by now.
        w.Advance(3f);
        Assert.True(src.isPlaying);

        // music off: it keeps running, silent; the same player is used again from the start
        w.M.volumeBackground = 0;
        w.M.PlayAudioClipLoop(song, cam);
        // The second call must reuse the player on the camera; adding another would let two songs
        // overlap.
        Assert.Single(cam.GetComponents<AudioSource>());
        Assert.Equal((2, 0f, true), (w.Audio.plays.Count, w.Audio.Last.volume, w.Audio.Last.loop));
        Assert.True(src.isPlaying);
        Assert.Equal(0f, src.volume);
    }

    [Fact]
    public void TestMusicWithoutParentOrClipChangesNothing()
    {
        var w = new AudioTestWorld(players: 0);
        var cam = w.World.CreateObject("Main Camera");
        var song = AudioTestWorld.Clip("song", 2f);
        w.M.PlayAudioClipLoop(song, null);
        Assert.Empty(w.Audio.plays);

        w.M.PlayAudioClipLoop(song, cam);
        // A missing clip neither starts a voice nor stops the song already playing.
        w.M.PlayAudioClipLoop(null, cam);
        Assert.Single(w.Audio.plays);
        Assert.Same(song, cam.GetComponent<AudioSource>()!.clip);
        Assert.True(cam.GetComponent<AudioSource>()!.isPlaying);
    }

    [Fact]
    public void TestBonusTextPlaysEachTimeItIsShownAndDialogEventsPlayAndHide()
    {
        var w = new AudioTestWorld();
        w.M.audioBonusText = AudioTestWorld.Clip("bonusText", 0.1f);
        w.M.audioShowMessage = AudioTestWorld.Clip("showMessage", 0.1f);

        var text = w.World.CreateObject("TextBonus");
        // Hidden before the component is added, so adding it plays nothing and each of the two
        // later showings accounts for one sound.
        text.SetActive(false);
        text.AddComponent<PlayAudioOnEnable>();
        Assert.Empty(w.Audio.plays);
        text.SetActive(true);
        text.SetActive(false);
        text.SetActive(true);
        Assert.Equal(["bonusText", "bonusText"], w.Audio.plays.ConvertAll(p => p.clip.name));

        var box = w.World.CreateObject("Dialog");
        box.AddComponent<DeactiveMessageBox>();
        // the dialog's animations call these by name
        box.SendMessage(nameof(DeactiveMessageBox.PlayAudioShow));
        Assert.Equal("showMessage", w.Audio.Last.clip.name);
        Assert.Equal(1f, w.Audio.Last.pitch);
        box.SendMessage(nameof(DeactiveMessageBox.DeactiveBox));
        Assert.False(box.activeSelf);
    }
}
