using System.Numerics;
using Velotrax.Engine.Core;

namespace Velotrax.Engine.Physics;

/// <summary>
/// A body moved by the physics step: gravity, velocity, push-out from other colliders, contact callbacks.
/// Its colliders are the enabled colliders on its object and on children that have no rigid body of their own.
/// A kinematic body moves only through its transform; it pushes dynamic bodies, reports contacts with them and
/// enters triggers, but is never pushed.
/// Bodies do not rotate and only sleep when told to.
/// </summary>
public sealed class Rigidbody : Component
{
    public bool isKinematic;
    public bool useGravity = true;
    public Vector3 velocity;
    /// <summary>Stored for callers that clear it; bodies are not rotated by the physics step.</summary>
    public Vector3 angularVelocity;
    public float mass = 1f;
    /// <summary>Linear damping per second.</summary>
    public float drag;
    /// <summary>Stored for the renderer; the physics step itself does not interpolate.</summary>
    public RigidbodyInterpolation interpolation;
    /// <summary>When false, the body's colliders take part in no contact, trigger or push-out.</summary>
    public bool detectCollisions = true;
    internal bool sleeping;
    internal int physicsIndex = -1;

    // this body's colliders, gathered at the start of each step
    internal readonly List<Collider> ownColliders = new();
    // velocity the body moved with in the current step (zero when it was not integrated)
    internal Vector3 stepVelocity;

    public bool IsSleeping() => sleeping;
    /// <summary>Stops integrating the body until <see cref="WakeUp"/>, a force, or a new contact.</summary>
    public void Sleep() { sleeping = true; velocity = Vector3.Zero; angularVelocity = Vector3.Zero; }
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

    protected internal override void OnCloned(Component original)
    {
        physicsIndex = -1;
        ownColliders.Clear();
        stepVelocity = Vector3.Zero;
    }
}
