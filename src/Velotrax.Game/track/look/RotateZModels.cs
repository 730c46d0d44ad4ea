using System.Numerics;
using Velotrax.Engine.Core;

namespace Velotrax.Game.Track.Look;

/// <summary>A preview model that spins about its own z axis while selected and returns to its rest orientation when stopped.</summary>
public sealed class RotateZModels : Component
{
    /// <summary>Degrees per second about the local z axis.</summary>
    public float speedRotate = 100f;
    /// <summary>Turning.</summary>
    public bool startStatus;
    /// <summary>Rest orientation (Euler degrees) restored by <see cref="StopRotate"/>.</summary>
    public Vector3 originAngle;

    protected override void FixedUpdate()
    {
        if (startStatus) RotateQuads.Spin(transform, speedRotate * Time.fixedDeltaTime);
    }

    public void StartRotate() => startStatus = true;

    public void StopRotate()
    {
        startStatus = false;
        transform.localEulerAngles = originAngle;
    }
}
