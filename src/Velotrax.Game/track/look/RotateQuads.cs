using System.Numerics;
using Velotrax.Engine.Core;

namespace Velotrax.Game.Track.Look;

/// <summary>A spinning decoration: turns about its own z axis every physics step.</summary>
public sealed class RotateQuads : Component
{
    /// <summary>Degrees per second about the local z axis.</summary>
    public float speedRotate = 100f;

    protected override void FixedUpdate() => Spin(transform, speedRotate * Time.fixedDeltaTime);

    /// <summary>Turns <paramref name="t"/> by <paramref name="degrees"/> about its own z axis.</summary>
    internal static void Spin(Transform t, float degrees) =>
        t.localRotation = t.localRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathUtil.Deg2Rad);
}
