using Velotrax.Engine.Core;

namespace Velotrax.Game.Run.Display;

/// <summary>Turns the speed-lines effect so it fills the screen: −135° on portrait screens, −110° on landscape ones (with the default 15).</summary>
public sealed class RotateParticleSpeed : GameBehaviour
{
    public float numChange = 15f;

    protected override void Update() => transform.rotation = MathUtil.FromEuler(0f, Angle(World.Input.screenSize.X, World.Input.screenSize.Y, numChange), 0f);

    /// <summary>−120 − change + change × (width ÷ height, whole part) × 5/3, clamped to −135 … −110.</summary>
    public static float Angle(float width, float height, float change)
    {
        int h = (int)height;
        int ratio = h > 0 ? (int)width / h : 0;
        float a = -120f - change + change * ratio * 5f / 3f;
        return Math.Clamp(a, -135f, -110f);
    }
}
