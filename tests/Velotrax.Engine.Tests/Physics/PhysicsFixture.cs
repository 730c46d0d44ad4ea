/*
 * Builds boxes and bodies for physics tests and records the callbacks they get. A test makes its
 * scene with the builders, adds a ContactLog to the objects it wants to watch, runs Steps and then
 * asks the log by kind. The kinds are the strings "enter", "exit", "triggerEnter" and
 * "triggerExit"; the overrides and the tests must spell them alike, because Count simply returns 0
 * for an unknown one.
 */
using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.Physics;

namespace Velotrax.Engine.Tests.Physics;

/// <summary>Builders for small physics scenes stepped one physics step per frame.</summary>
internal static class PhysicsFixture
{
    public const float Dt = 0.02f;

    public static BoxCollider StaticBox(World w, string name, Vector3 position, Vector3 size, Transform? parent = null)
    {
        // The position is local, so with a parent it is relative to that parent. No Rigidbody is
        // added, and that is what makes the box static.
        var go = w.CreateObject(name, parent);
        go.transform.localPosition = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    /// <summary>A body with its box on the same object.</summary>
    public static Rigidbody Body(World w, string name, Vector3 position, Vector3 size, bool gravity = true)
    {
        var go = w.CreateObject(name);
        go.transform.localPosition = position;
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = gravity;
        go.AddComponent<BoxCollider>().size = size;
        return rb;
    }

    /// <summary>A body whose box sits on a child object with its own scale, like the runner's collider.</summary>
    public static (Rigidbody body, BoxCollider collider) BodyWithChildCollider(World w, string name, Vector3 position,
        Vector3 childScale, bool gravity = true)
    {
        var go = w.CreateObject(name);
        go.transform.localPosition = position;
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = gravity;
        var child = w.CreateObject(name + "Collider", go.transform);
        // The box gets its size from this scale while its own size stays at the default.
        child.transform.localScale = childScale;
        var box = child.AddComponent<BoxCollider>();
        return (rb, box);
    }

    public static void Steps(World w, int n)
    {
        for (int i = 0; i < n; i++) w.Step(Dt);
    }
}

/// <summary>Writes down every contact and trigger callback it gets, copying the reused contact data.</summary>
internal sealed class ContactLog : Component
{
    /// <summary>
    /// For triggers self and otherBody are null and point and normal are zero, because the trigger
    /// callback hands over only the other collider.
    /// </summary>
    public readonly record struct Entry(string kind, Collider other, Collider? self, Vector3 point, Vector3 normal, Rigidbody? otherBody);

    public readonly List<Entry> entries = new();

    public int Count(string kind)
    {
        int n = 0;
        foreach (var e in entries) if (e.kind == kind) n++;
        return n;
    }

    public Entry Last(string kind)
    {
        // Searches from the end so that the newest entry of the kind wins.
        for (int i = entries.Count - 1; i >= 0; i--) if (entries[i].kind == kind) return entries[i];
        throw new InvalidOperationException("no " + kind);
    }

    protected internal override void OnCollisionEnter(Collision c) => entries.Add(From("enter", c));
    protected internal override void OnCollisionExit(Collision c) => entries.Add(From("exit", c));
    protected internal override void OnTriggerEnter(Collider other) => entries.Add(new("triggerEnter", other, null, default, default, null));
    protected internal override void OnTriggerExit(Collider other) => entries.Add(new("triggerExit", other, null, default, default, null));

    private static Entry From(string kind, Collision c)
    {
        // A failing assert throws before the entry is added, so it also shows up as a missing
        // entry in the counts.
        Assert.Equal(1, c.contactCount);
        var p = c.GetContact(0);
        Assert.Same(c.collider, p.otherCollider);
        return new Entry(kind, c.collider, p.thisCollider, p.point, p.normal, c.rigidbody);
    }
}
