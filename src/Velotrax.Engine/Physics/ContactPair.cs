namespace Velotrax.Engine.Physics;

/// <summary>
/// One touching pair of colliders, kept from the step its contact began to the step it ended.
/// Each side has its own <see cref="Collision"/> (the other collider seen from it); both are reused every step.
/// </summary>
internal sealed class ContactPair
{
    public long key;
    public Collider a = null!, b = null!;
    public Rigidbody? bodyA, bodyB;
    public bool trigger;
    public int seen;
    public Collision forA = new() { contacts = new ContactPoint[1] };
    public Collision forB = new() { contacts = new ContactPoint[1] };

    public static long KeyOf(int idA, int idB) =>
        idA < idB ? ((long)idA << 32) | (uint)idB : ((long)idB << 32) | (uint)idA;

    /// <summary>Makes <paramref name="first"/> side A, swapping the two views if the pair was seen the other way round.</summary>
    public void Orient(Collider first)
    {
        if (ReferenceEquals(a, first)) return;
        (a, b) = (b, a);
        (bodyA, bodyB) = (bodyB, bodyA);
        (forA, forB) = (forB, forA);
    }

    public void Clear()
    {
        a = b = null!;
        bodyA = bodyB = null;
        forA.collider = forB.collider = null!;
        forA.rigidbody = forB.rigidbody = null;
        forA.contacts[0] = default;
        forB.contacts[0] = default;
    }
}
