using System.Numerics;
using Velotrax.Engine.Core;

namespace Velotrax.Game.Track;

/// <summary>
/// What the runner stands on over a ramp. The physics boxes do not turn, so a slope cannot be one box, and a
/// staircase pushes the runner back whenever a step edge enters it by less than the step height. Instead one
/// flat box sits under the runner at the ramp's height there and rises each physics step as the ramp comes on:
/// the runner overlaps it far more along z than along y, so it is lifted, never pushed back.
/// </summary>
public sealed class RampSurface : GameBehaviour
{
    /// <summary>Local z of the ramp's foot (height 0) in this object's frame.</summary>
    public float nearZ;
    public float length = 10f;
    public float height = 3f;
    public float laneX;
    /// <summary>The flat box (a scaled unit cube with a collider) moved under the runner.</summary>
    public GameObject? surface;

    public const float SurfaceLength = 3f;
    public const float SurfaceThickness = 0.6f;

    /// <summary>Height of the ramp at a local z (0 before the foot, <see cref="height"/> beyond the top).</summary>
    public float HeightAt(float localZ) => height * Math.Clamp((localZ - nearZ) / length, 0f, 1f);

    protected override void OnEnable() => Follow();

    protected override void FixedUpdate() => Follow();

    /// <summary>Puts the surface under the runner (the world streams past the runner at z = 0).</summary>
    public void Follow()
    {
        if (surface == null) return;
        // segments only move, never turn or scale: local z is world z minus the origin's
        float runnerZ = Modules.mainCharacter?.transform.position.Z ?? 0f;
        float local = runnerZ - transform.position.Z;
        float half = SurfaceLength * 0.5f;
        float z = Math.Clamp(local, nearZ + half, nearZ + length - half);
        float top = HeightAt(local);
        var t = surface.transform;
        var p = new Vector3(laneX, top - SurfaceThickness * 0.5f, z);
        if (t.localPosition != p) t.localPosition = p;
    }
}
