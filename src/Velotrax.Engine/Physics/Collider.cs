using System.Numerics;
using Velotrax.Engine.Core;

namespace Velotrax.Engine.Physics;

/// <summary>A collision shape on an object; it takes part in physics while its object is active and it is enabled.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
    internal int physicsIndex = -1;

    /// <summary>World-space bounds, following the transform (position, rotation and scale of the whole chain).</summary>
    public abstract Bounds bounds { get; }

    /// <summary>The rigid body on this object or the nearest ancestor, if any.</summary>
    public Rigidbody? attachedRigidbody => gameObject.GetComponentInParent<Rigidbody>();

    protected internal override void OnEnable() => World.Physics.Register(this);
    protected internal override void OnDisable() => World.Physics.Unregister(this);

    public Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, bounds.min, bounds.max);
}

/// <summary>Box collider with a centre and size in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    public override Bounds bounds
    {
        get
        {
            var m = transform.localToWorldMatrix;
            var c = Vector3.Transform(center, m);
            var e = size * 0.5f;
            // extents of the rotated, scaled box: sum of absolute axis contributions
            var ax = new Vector3(m.M11, m.M12, m.M13) * e.X;
            var ay = new Vector3(m.M21, m.M22, m.M23) * e.Y;
            var az = new Vector3(m.M31, m.M32, m.M33) * e.Z;
            var ext = Vector3.Abs(ax) + Vector3.Abs(ay) + Vector3.Abs(az);
            return new Bounds(c, ext * 2f);
        }
    }
}
