using System.Numerics;
using Velotrax.Engine.Core;

namespace Velotrax.Engine.Physics;

/// <summary>
/// Axis-aligned box physics stepped at the world's fixed rate. Contact points are the centre of the overlap box;
/// dynamic bodies are pushed out of static and kinematic colliders along the axis of least penetration.
/// Colliders moved through their transforms are seen where they are at each step.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly World _world;
    internal readonly List<Collider> colliders = new();
    internal readonly List<Rigidbody> bodies = new();

    public Vector3 gravity = new(0, -9.81f, 0);
    /// <summary>Layer pairs that never collide (bit j of entry i).</summary>
    private readonly int[] _ignoreMatrix = new int[32];

    internal PhysicsWorld(World world) => _world = world;

    public int ColliderCount => colliders.Count;

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (ignore) { _ignoreMatrix[a] |= 1 << b; _ignoreMatrix[b] |= 1 << a; }
        else { _ignoreMatrix[a] &= ~(1 << b); _ignoreMatrix[b] &= ~(1 << a); }
    }

    public bool GetIgnoreLayerCollision(int a, int b) => (_ignoreMatrix[a] & (1 << b)) != 0;

    internal void Register(Collider c)
    {
        if (c.physicsIndex >= 0) return;
        c.physicsIndex = colliders.Count;
        colliders.Add(c);
    }

    internal void Unregister(Collider c)
    {
        int i = c.physicsIndex;
        if (i < 0) return;
        int last = colliders.Count - 1;
        colliders[i] = colliders[last];
        colliders[i].physicsIndex = i;
        colliders.RemoveAt(last);
        c.physicsIndex = -1;
    }

    internal void Register(Rigidbody b)
    {
        if (b.physicsIndex >= 0) return;
        b.physicsIndex = bodies.Count;
        bodies.Add(b);
    }

    internal void Unregister(Rigidbody b)
    {
        int i = b.physicsIndex;
        if (i < 0) return;
        int last = bodies.Count - 1;
        bodies[i] = bodies[last];
        bodies[i].physicsIndex = i;
        bodies.RemoveAt(last);
        b.physicsIndex = -1;
    }

    /// <summary>One physics step: gravity and velocity, push-out, then contact and trigger callbacks.</summary>
    internal void Step(float dt)
    {
        // TODO(physics): integrate, resolve, report contacts
    }

    /// <summary>First collider hit by the ray (non-trigger by default), within <paramref name="maxDistance"/> and the layer mask.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, bool hitTriggers = false)
    {
        hit = default;
        return false; // TODO(physics)
    }

    /// <summary>Adds every collider touching the sphere to <paramref name="results"/>; returns how many were added.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = LayerMask.Everything)
    {
        return 0; // TODO(physics)
    }
}
