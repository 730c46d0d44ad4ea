using System.Numerics;
using Velotrax.Engine.Core;

namespace Velotrax.Engine.Physics;

/// <summary>A body moved by the physics step: gravity, velocity, push-out from other colliders, contact callbacks.</summary>
public sealed class Rigidbody : Component
{
    public bool isKinematic;
    public bool useGravity = true;
    public Vector3 velocity;
    public float mass = 1f;
    public float drag;
    public RigidbodyInterpolation interpolation;
    public bool detectCollisions = true;
    internal bool sleeping;
    internal int physicsIndex = -1;

    public bool IsSleeping() => sleeping;
    public void Sleep() { sleeping = true; velocity = Vector3.Zero; }
    public void WakeUp() => sleeping = false;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        sleeping = false;
        float dt = gameObject.World?.Time.fixedDeltaTime ?? 0.02f;
        velocity += mode switch
        {
            ForceMode.VelocityChange => force,
            ForceMode.Impulse => force / MathF.Max(mass, 1e-6f),
            ForceMode.Acceleration => force * dt,
            _ => force * dt / MathF.Max(mass, 1e-6f),
        };
    }

    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    public void MovePosition(Vector3 p) => transform.position = p;

    protected internal override void OnEnable() => World.Physics.Register(this);
    protected internal override void OnDisable() => World.Physics.Unregister(this);
}
