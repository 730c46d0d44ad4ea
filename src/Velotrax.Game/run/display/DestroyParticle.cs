using Velotrax.Engine.Audio;
using Velotrax.Engine.Core;
using Velotrax.Engine.Particles;

namespace Velotrax.Game.Run.Display;

/// <summary>A one-shot effect: plays its sound when it starts and removes itself once its particles are done.</summary>
public sealed class DestroyParticle : GameBehaviour
{
    /// <summary>The clip whose name marks a coin sound (played with the coin pitch climb).</summary>
    public const string CoinClipName = "EatCoin";

    public AudioClip? sound;
    /// <summary>When not empty, one of these is drawn at start instead of <see cref="sound"/>.</summary>
    public List<AudioClip> listSound = new();
    /// <summary>Seconds kept after the particle system's duration; negative keeps the object.</summary>
    public float timeMore;

    protected override void Start()
    {
        if (listSound.Count > 0) sound = listSound[World.Random.Range(0, listSound.Count)];
        Modules.PlayAudioClipFree(sound, sound != null && sound.name == CoinClipName);
        if (timeMore >= 0f)
        {
            float duration = GetComponent<ParticleSystem>()?.duration ?? 0f;
            GameObject.Destroy(gameObject, duration + timeMore);
        }
    }
}
