using System.Numerics;
using Velotrax.Engine.Core;

namespace Velotrax.Game.Track.Look;

/// <summary>
/// The sky: a ring of far objects (clouds) around the view that stays centred on the camera and turns about the
/// vertical axis by its material's "_Rotation" (degrees), the way a rotating sky box does.
/// </summary>
[ExecutionOrder(1000)]
public sealed class SkyDome : Component
{
    public LookMaterial? material;
    /// <summary>The camera the ring is centred on (its height is kept; only x and z follow).</summary>
    public Transform? follow;

    protected override void LateUpdate()
    {
        if (follow != null)
        {
            var p = follow.position;
            var own = transform.position;
            transform.position = new Vector3(p.X, own.Y, p.Z);
        }
        if (material != null)
            transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -material.GetFloat(LookMaterial.RotationProperty) * MathUtil.Deg2Rad);
    }
}
