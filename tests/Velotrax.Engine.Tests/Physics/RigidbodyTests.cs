/*
 * Checks how a Rigidbody moves and when it does not: gravity, drag, the force modes, kinematic,
 * sleeping and disabled bodies, and copies made at run time. Each test builds its own World, adds
 * bodies through the shared fixture, steps it a known number of times and compares with values
 * worked out by hand. The numbers rest on a fixed step Dt of 0.02, so 50 steps make one second.
 */
using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.Physics;
using static Velotrax.Engine.Tests.Physics.PhysicsFixture;

namespace Velotrax.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void GravityIntegratesVelocityThenPosition()
    {
        var w = new World();
        var rb = Body(w, "b", new Vector3(0, 10, 0), Vector3.One);
        Steps(w, 10);
        // semi-implicit Euler: v_n = n g dt, y_n = y0 + g dt² n(n+1)/2
        Assert.Equal(-9.81f * 0.2f, rb.velocity.Y, 4);
        // 55 is 10 · 11 / 2, which needs the position to use the velocity already updated in the
        // same step. Moving first would give 45 and end about 0.04 higher.
        Assert.Equal(10f - 9.81f * Dt * Dt * 55f, rb.transform.position.Y, 4);
    }

    [Fact]
    public void WorldGravityAndUseGravityAreRespected()
    {
        var w = new World();
        w.Physics.gravity = new Vector3(1, 0, 0);
        var a = Body(w, "a", Vector3.Zero, Vector3.One);
        // Placed 10 away in z so that the two bodies never touch and each result comes from
        // integration alone.
        var b = Body(w, "b", new Vector3(0, 0, 10), Vector3.One, gravity: false);
        b.velocity = new Vector3(0, 0, 2);
        Steps(w, 50);
        Assert.Equal(1f, a.velocity.X, 4);
        Assert.Equal(0f, a.transform.position.Y, 5);
        // One second at 1 unit/s² gives about 0.51.
        Assert.True(a.transform.position.X > 0.4f);
        Assert.Equal(new Vector3(0, 0, 2), b.velocity);
        Assert.Equal(12f, b.transform.position.Z, 3);
    }

    [Theory]
    [InlineData(ForceMode.VelocityChange, 3f)]
    [InlineData(ForceMode.Impulse, 1.5f)]           // mass 2
    [InlineData(ForceMode.Acceleration, 0.06f)]     // × fixed step
    [InlineData(ForceMode.Force, 0.03f)]            // × fixed step ÷ mass
    public void AddForceModes(ForceMode mode, float expected)
    {
        var w = new World();
        var rb = Body(w, "b", Vector3.Zero, Vector3.One, gravity: false);
        rb.mass = 2f;
        // The velocity changes within the call; no step is taken before it is read. With mass 2,
        // Force gives 3 × 0.02 ÷ 2 = 0.03.
        rb.AddForce(new Vector3(3, 0, 0), mode);
        Assert.Equal(expected, rb.velocity.X, 5);
    }

    [Fact]
    public void KinematicBodyIsNotIntegratedNorChangedByForces()
    {
        var w = new World();
        var rb = Body(w, "k", new Vector3(0, 5, 0), Vector3.One);
        rb.isKinematic = true;
        // A kinematic body keeps a velocity assigned to it, but neither that nor gravity moves it.
        rb.velocity = new Vector3(1, 0, 0);
        rb.AddForce(new Vector3(0, 10, 0), ForceMode.VelocityChange);
        Steps(w, 20);
        Assert.Equal(new Vector3(0, 5, 0), rb.transform.position);
        Assert.Equal(new Vector3(1, 0, 0), rb.velocity);
    }

    [Fact]
    public void SleepingBodyIsNotIntegratedUntilWokenOrPushed()
    {
        var w = new World();
        var rb = Body(w, "b", new Vector3(0, 5, 0), Vector3.One);
        rb.velocity = new Vector3(0, 3, 0);
        rb.Sleep();
        Assert.Equal(Vector3.Zero, rb.velocity);
        // Assigning a velocity does not wake the body, unlike AddForce further down. The stored
        // value starts to act after WakeUp.
        rb.velocity = new Vector3(4, 0, 0); // set while asleep: kept, not applied
        Steps(w, 25);
        Assert.True(rb.IsSleeping());
        Assert.Equal(new Vector3(0, 5, 0), rb.transform.position);

        rb.WakeUp();
        Steps(w, 1);
        Assert.False(rb.IsSleeping());
        Assert.True(rb.transform.position.X > 0f);

        rb.Sleep();
        var y = rb.transform.position.Y;
        rb.AddForce(new Vector3(0, -7, 0), ForceMode.VelocityChange);
        Assert.False(rb.IsSleeping());
        Steps(w, 1);
        // One step at −7 plus gravity moves it about 0.144 down. Gravity alone would give only
        // 0.004, so the margin of 0.1 shows that the push was applied.
        Assert.True(rb.transform.position.Y < y - 0.1f);
    }

    [Fact]
    public void NewContactWakesASleepingBody()
    {
        var w = new World();
        var rb = Body(w, "b", new Vector3(0, 5, 0), Vector3.One);
        rb.Sleep();
        var k = Body(w, "k", new Vector3(3, 5, 0), Vector3.One);
        k.isKinematic = true;
        Steps(w, 2);
        Assert.True(rb.IsSleeping());
        // The unit boxes now overlap by 0.05 in x. The position is set directly, so the next step
        // has to discover the contact and wake the sleeper.
        k.transform.position = new Vector3(0.95f, 5, 0); // slides into touch
        Steps(w, 1);
        Assert.False(rb.IsSleeping());
    }

    [Fact]
    public void DragSlowsTheBody()
    {
        var w = new World();
        var rb = Body(w, "b", Vector3.Zero, Vector3.One, gravity: false);
        rb.drag = 1f;
        rb.velocity = new Vector3(10, 0, 0);
        Steps(w, 50);
        // The expected speed is about 3.72. Multiplying by 0.98 per step would give 3.64 and pass
        // as well, so the range fixes the rate of slowing, not the exact formula.
        Assert.InRange(rb.velocity.X, 3.6f, 3.8f); // (1/(1+0.02))^50 ≈ 0.372
    }

    [Fact]
    public void CopiesOfALiveBodyTakePartOnTheirOwn()
    {
        var w = new World();
        StaticBox(w, "ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 4));
        var original = Body(w, "original", new Vector3(-5, 2, 0), Vector3.One);
        original.gameObject.AddComponent<ContactLog>();
        Steps(w, 2);
        // Copied while the original is still falling, before its first contact, so each log should
        // end up with one enter of its own.
        var copy = GameObject.Instantiate(original.gameObject);
        // Ten units from the original, so the copy meets only the ground; the 2 contacts at the
        // end are one per body.
        copy.transform.position = new Vector3(5, 3, 0);
        Assert.Equal(3, w.Physics.ColliderCount);
        Assert.Equal(2, w.Physics.BodyCount);
        Steps(w, 100);
        Assert.Equal(0.5f, original.transform.position.Y, 2);
        Assert.Equal(0.5f, copy.transform.position.Y, 2);
        Assert.Equal(5f, copy.transform.position.X, 4);
        Assert.Equal(1, copy.GetComponent<ContactLog>()!.Count("enter"));
        Assert.Equal(1, original.GetComponent<ContactLog>()!.Count("enter"));
        Assert.Equal(2, w.Physics.ContactCount);
    }

    [Fact]
    public void DisabledBodyStopsMovingAndItsCollidersTurnStatic()
    {
        var w = new World();
        var rb = Body(w, "b", new Vector3(0, 5, 0), Vector3.One);
        rb.enabled = false;
        Steps(w, 10);
        Assert.Equal(5f, rb.transform.position.Y);
        Assert.Equal(0, w.Physics.BodyCount);
        // The collider stays registered although its body has left the simulation.
        Assert.Equal(1, w.Physics.ColliderCount);
    }
}
