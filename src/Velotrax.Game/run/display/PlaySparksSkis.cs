using Velotrax.Engine.Particles;

namespace Velotrax.Game.Run.Display;

/// <summary>The sparks of a hoverboard grinding along a wall, one emitter per side.</summary>
public sealed class PlaySparksSkis : GameBehaviour
{
    public ParticleSystem? parLeft;
    public ParticleSystem? parRight;

    /// <summary>Restarts the sparks on the left side when <paramref name="leftSide"/>, else on the right.</summary>
    public void PlayParticle(bool leftSide)
    {
        var par = leftSide ? parLeft : parRight;
        if (par == null) return;
        par.Stop();
        par.Play();
    }
}
