using System.Numerics;
using Velotrax.Engine.Core;

namespace Velotrax.Engine.Physics;

/// <summary>A collision shape on an object; it takes part in physics while its object is active and it is enabled.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
    internal int physicsIndex = -1;
    /// <summary>Stable number given at first registration; contact pairs are keyed by it.</summary>
    internal int physicsId;

    // world bounds cache: valid while the transform version and the shape are unchanged
    internal Transform? cachedTransform;
    internal int cachedVersion;
    internal bool cacheValid;

    // nearest rigid body, looked up at most once per physics pass
    internal int bodyStamp = -1;
    internal Rigidbody? bodyCache;

    /// <summary>World-space bounds, following the transform (position, rotation and scale of the whole chain).</summary>
    public abstract Bounds bounds { get; }

    /// <summary>The rigid body on this object or the nearest ancestor, if any.</summary>
    public Rigidbody? attachedRigidbody => gameObject.GetComponentInParent<Rigidbody>();

    protected internal override void OnEnable() => World.Physics.Register(this);
    protected internal override void OnDisable() => World.Physics.Unregister(this);

    /// <summary>A copy starts unregistered with no cached state (subclasses overriding this must call it).</summary>
    protected internal override void OnCloned(Component original)
    {
        physicsIndex = -1;
        physicsId = 0;
        cachedTransform = null;
        cacheValid = false;
        bodyStamp = -1;
        bodyCache = null;
    }

    public Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, bounds.min, bounds.max);

    /// <summary>True when a shape value (not the transform) changed since the bounds were last cached.</summary>
    internal virtual bool ShapeChanged() => false;
    /// <summary>Remembers the shape values the cached bounds were made from.</summary>
    internal virtual void ShapeCached() { }
}

/// <summary>Box collider with a centre and size in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;
    private Vector3 _cachedCenter, _cachedSize;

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

    internal override bool ShapeChanged() => center != _cachedCenter || size != _cachedSize;

    internal override void ShapeCached()
    {
        _cachedCenter = center;
        _cachedSize = size;
    }
}
