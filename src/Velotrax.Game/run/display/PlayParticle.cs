using Velotrax.Engine.Audio;
using Velotrax.Engine.Particles;

namespace Velotrax.Game.Run.Display;

/// <summary>A pickup effect: a sound and the particle systems of its direct children.</summary>
public sealed class PlayParticle : GameBehaviour
{
    public AudioClip? audioPlay;

    /// <summary>Plays the sound (with the coin pitch climb when <paramref name="isCoins"/>) and every child's particles.</summary>
    public void Play(bool isCoins)
    {
        Modules.PlayAudioClipFree(audioPlay, isCoins);
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.GetComponent<ParticleSystem>()?.Play();
    }

    /// <summary>Whether the particle system of its first child is playing.</summary>
    public bool IsPlay()
    {
        if (transform.childCount == 0) return false;
        return transform.GetChild(0).gameObject.GetComponent<ParticleSystem>() is { isPlaying: true };
    }
}
