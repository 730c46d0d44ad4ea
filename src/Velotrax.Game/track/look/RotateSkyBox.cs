namespace Velotrax.Game.Track.Look;

/// <summary>Turns the sky slowly with game time; on the low effect level the sky stays still.</summary>
public sealed class RotateSkyBox : GameBehaviour
{
    public LookMaterial? myMatSky;
    /// <summary>Degrees per second.</summary>
    public float speed = 1f;

    protected override void Update()
    {
        if (myMatSky == null || Modules.reducedEffect >= 2) return;
        myMatSky.SetFloat(LookMaterial.RotationProperty, Time.time * speed);
    }
}
