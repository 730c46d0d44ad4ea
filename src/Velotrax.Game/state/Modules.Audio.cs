using Velotrax.Engine.Audio;
using Velotrax.Engine.Core;

namespace Velotrax.Game.State;

public sealed partial class Modules
{
    /// <summary>
    /// An effect sound, once, on the first idle player of <see cref="audioSource"/> (dropped when all are busy).
    /// Coins (<paramref name="typeCoin"/>) climb in pitch by <see cref="numChangePith"/> while they come less than
    /// 0.5 s apart, up to <see cref="maxPitchCoin"/>, and start again at <see cref="minPitchCoin"/> after a pause;
    /// a coin within 0.1 s of the last one heard is skipped. Nothing plays without a clip or with effects off.
    /// </summary>
    public void PlayAudioClipFree(AudioClip? audio, bool typeCoin)
    {
        if (audio == null || volumeAction < 1) return;
        float now = World?.Time.time ?? 0f;
        if (typeCoin)
        {
            // a burst of coins in one moment is heard once and does not push the streak on
            if (now - oldTimePlayCoin < 0.1f) return;
            if (oldTime == 0f)
            {
                oldTime = now;
                pitchCoin = minPitchCoin;
            }
            else if (now - oldTime < 0.5f)
            {
                oldTime = now;
                pitchCoin += numChangePith;
                if (pitchCoin > maxPitchCoin) pitchCoin = maxPitchCoin;
            }
            else
            {
                oldTime = now;
                pitchCoin = minPitchCoin;
            }
        }

        var player = FirstIdlePlayer();
        if (player == null) return;
        player.clip = audio;
        player.loop = false;
        if (typeCoin)
        {
            player.pitch = pitchCoin;
            oldTimePlayCoin = now;
        }
        else player.pitch = 1f;
        player.Play();
    }

    private AudioSource? FirstIdlePlayer()
    {
        var pool = audioSource;
        for (int i = 0; i < pool.Count; i++)
        {
            var go = pool[i];
            if (go == null || go.IsDestroyed) continue;
            var src = go.GetComponent<AudioSource>();
            if (src != null && !src.isPlaying) return src;
        }
        return null;
    }

    /// <summary>
    /// Looping music on the audio player of <paramref name="parent"/> (added when it has none), from the start, at
    /// <see cref="volumeBackground"/>: with music off it still runs, silent, so switching it on is another call.
    /// </summary>
    public void PlayAudioClipLoop(AudioClip? audio, GameObject? parent)
    {
        // a missing clip is ignored: whatever plays goes on
        if (audio == null || parent == null || parent.IsDestroyed) return;
        var src = parent.GetComponent<AudioSource>();
        if (src == null)
        {
            src = parent.AddComponent<AudioSource>();
            // the page restarts its music itself; showing the object again must not
            src.playOnAwake = false;
        }
        src.clip = audio;
        src.volume = volumeBackground;
        src.loop = true;
        src.pitch = 1f;
        src.Play();
    }
}
