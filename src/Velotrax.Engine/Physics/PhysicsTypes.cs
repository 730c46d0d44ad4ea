using System.Numerics;
using Velotrax.Engine.Core;

namespace Velotrax.Engine.Physics;

/// <summary>Axis-aligned box in world space.</summary>
public struct Bounds(Vector3 center, Vector3 size)
{
    public Vector3 center = center;
    public Vector3 extents = size * 0.5f;
    public Vector3 size { readonly get => extents * 2f; set => extents = value * 0.5f; }
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    public readonly bool Contains(Vector3 p) =>
        p.X >= center.X - extents.X && p.X <= center.X + extents.X &&
        p.Y >= center.Y - extents.Y && p.Y <= center.Y + extents.Y &&
        p.Z >= center.Z - extents.Z && p.Z <= center.Z + extents.Z;

    public readonly bool Intersects(Bounds o) =>
        MathF.Abs(center.X - o.center.X) <= extents.X + o.extents.X &&
        MathF.Abs(center.Y - o.center.Y) <= extents.Y + o.extents.Y &&
        MathF.Abs(center.Z - o.center.Z) <= extents.Z + o.extents.Z;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);
}

public enum ForceMode { Force, Impulse, VelocityChange, Acceleration }
public enum RigidbodyInterpolation { None, Interpolate, Extrapolate }

public struct ContactPoint
{
    /// <summary>Centre of the overlap box of the two colliders, in world space.</summary>
    public Vector3 point;
    /// <summary>Direction from the other collider towards this one along the axis of least penetration.</summary>
    public Vector3 normal;
    /// <summary>Distance between the boxes along the normal: negative while they overlap, up to the contact skin when apart.</summary>
    public float separation;
    public Collider thisCollider;
    public Collider otherCollider;
}

/// <summary>What a contact callback is told: the other object and the contact points.</summary>
/// <remarks>One object per touching pair and side, reused every step while the contact lasts: copy what you keep.</remarks>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider collider = null!;
    /// <summary>The other collider's rigid body; null for a static collider.</summary>
    public Rigidbody? rigidbody;
    /// <summary>One point: the centre of the overlap of the two boxes, each grown by half the contact skin.</summary>
    public ContactPoint[] contacts = Array.Empty<ContactPoint>();
    /// <summary>The other body's velocity minus this one's, as they moved in the step (static and kinematic count as still).</summary>
    public Vector3 relativeVelocity;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public int contactCount => contacts.Length;
    public ContactPoint GetContact(int index) => contacts[index];
}

public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;
    public readonly Transform transform => collider.transform;
    public readonly Rigidbody? rigidbody => collider.attachedRigidbody;
}
