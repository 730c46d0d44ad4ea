/*
 * Runs small scenes of boxes through the physics step and checks which contact and trigger
 * callbacks arrive, how often, and with what point and normal. The fixture builds the boxes and
 * bodies, a ContactLog on an object records what that object is told, and a test then moves, hides
 * or switches something and counts again. Such changes are judged at the next step, so the counts
 * are read after stepping. Logs are attached before the first step so that no enter is missed.
 * Normals point from the other collider towards the receiver.
 */
using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.Physics;
using static Velotrax.Engine.Tests.Physics.PhysicsFixture;

namespace Velotrax.Engine.Tests.Physics;

public class ContactTests
{
    /// <summary>
    /// The ground's top face lies at y = 0 and the body's half height is 0.5, so the body falls 2.5
    /// from y = 3 and comes to rest with its centre at 0.5.
    /// </summary>
    private static (World w, Rigidbody body, ContactLog bodyLog, BoxCollider ground, ContactLog groundLog) BodyOnGround()
    {
        var w = new World();
        var ground = StaticBox(w, "ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var groundLog = ground.gameObject.AddComponent<ContactLog>();
        var body = Body(w, "body", new Vector3(0, 3, 0), Vector3.One);
        var bodyLog = body.gameObject.AddComponent<ContactLog>();
        return (w, body, bodyLog, ground, groundLog);
    }

    [Fact]
    public void FallingBodyLandsAndRestsWithOneContact()
    {
        var (w, body, bodyLog, ground, groundLog) = BodyOnGround();
        Steps(w, 250);

        Assert.Equal(0.5f, body.transform.position.Y, 3);
        Assert.Equal(0f, body.velocity.Y, 3);
        // Many of the 250 steps are spent at rest, so a contact that flickered would show here as
        // extra enters and exits.
        Assert.Equal(1, bodyLog.Count("enter"));
        Assert.Equal(0, bodyLog.Count("exit"));
        Assert.Equal(1, groundLog.Count("enter"));
        Assert.Equal(0, groundLog.Count("exit"));
        Assert.Equal(1, w.Physics.ContactCount);

        var seenByBody = bodyLog.Last("enter");
        Assert.Same(ground, seenByBody.other);
        Assert.Same(body.GetComponent<BoxCollider>(), seenByBody.self);
        // Both sides describe the same contact from their own view: the normal is up for the body
        // and down for the ground. The body gets no otherBody because the ground has no Rigidbody.
        Assert.Equal(Vector3.UnitY, seenByBody.normal);
        Assert.Equal(0f, seenByBody.point.Y, 2);
        var seenByGround = groundLog.Last("enter");
        Assert.Same(body.GetComponent<BoxCollider>(), seenByGround.other);
        Assert.Same(body, seenByGround.otherBody);
        Assert.Null(seenByBody.otherBody);
        Assert.Equal(-Vector3.UnitY, seenByGround.normal);
    }

    /// <summary>
    /// The obstacle's half size is 1.5, 2, 1.5 and the runner's 0.5, 1, 0.5, so in each row a gap
    /// of 1 lies between the faces: 3 - 1.5 - 0.5 sideways, 4 - 2 - 1 vertically. At speed 8 that
    /// is crossed in 0.125 s, well inside the 30 steps.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Approaches => new()
    {
        // obstacle centre, body velocity, expected contact point in the collider's local frame (rounded), expected normal seen by the body
        { new Vector3(-3, 0, 0), new Vector3(-8, 0, 0), new Vector3(-0.5f, 0, 0), Vector3.UnitX },   // hit on its left
        { new Vector3(3, 0, 0), new Vector3(8, 0, 0), new Vector3(0.5f, 0, 0), -Vector3.UnitX },     // on its right
        { new Vector3(0, 0, 3), new Vector3(0, 0, 8), new Vector3(0, 0, 0.5f), -Vector3.UnitZ },     // in front
        { new Vector3(0, -4, 0), new Vector3(0, -8, 0), new Vector3(0, -0.5f, 0), Vector3.UnitY },   // at the feet
        { new Vector3(0, 4, 0), new Vector3(0, 8, 0), new Vector3(0, 0.5f, 0), -Vector3.UnitY },     // overhead
    };

    [Theory]
    [MemberData(nameof(Approaches))]
    public void ContactPointAndNormalTellWhichSideWasHit(Vector3 obstacleAt, Vector3 velocity, Vector3 expectedLocal, Vector3 expectedNormal)
    {
        var w = new World();
        var obstacle = StaticBox(w, "obstacle", obstacleAt, new Vector3(3, 4, 3));
        // the runner's collider: a scaled child, 1 × 2 × 1 in the world
        var (body, collider) = BodyWithChildCollider(w, "runner", Vector3.Zero, new Vector3(1, 2, 1), gravity: false);
        var log = body.gameObject.AddComponent<ContactLog>();
        body.velocity = velocity;
        Steps(w, 30);

        Assert.Equal(1, log.Count("enter"));
        var e = log.Last("enter");
        Assert.Same(obstacle, e.other);
        Assert.Same(collider, e.self);
        Assert.Equal(expectedNormal, e.normal);
        // The child is scaled 1 × 2 × 1, so the runner's feet, 1 below its centre in the world,
        // come out at -0.5 here. In this frame the faces lie at ±0.5 on each axis.
        var local = collider.transform.InverseTransformPoint(e.point);
        Assert.Equal(expectedLocal.X, local.X, 1);
        Assert.Equal(expectedLocal.Y, local.Y, 1);
        Assert.Equal(expectedLocal.Z, local.Z, 1);
        // the body stopped against the surface instead of passing through it
        Assert.Equal(0f, Vector3.Dot(body.velocity, expectedNormal), 4);
    }

    [Fact]
    public void CallbacksReachTheColliderObjectAndTheBodyObject()
    {
        var w = new World();
        StaticBox(w, "ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        // Body and collider sit on two objects, each with a log. One landing must reach both, once
        // each, and the body's copy still names the child's collider as self.
        var (body, collider) = BodyWithChildCollider(w, "runner", new Vector3(0, 2, 0), Vector3.One);
        var onBody = body.gameObject.AddComponent<ContactLog>();
        var onCollider = collider.gameObject.AddComponent<ContactLog>();
        Steps(w, 60);
        Assert.Equal(1, onBody.Count("enter"));
        Assert.Equal(1, onCollider.Count("enter"));
        Assert.Same(collider, onBody.Last("enter").self);
    }

    [Fact]
    public void ParentMoveOfTheGroundIsSeenAtTheNextStep()
    {
        var w = new World();
        var segment = w.CreateObject("segment");
        var ground = StaticBox(w, "ground", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4), segment.transform);
        var body = Body(w, "body", new Vector3(0, 0.5f, 0), Vector3.One);
        var log = body.gameObject.AddComponent<ContactLog>();
        Steps(w, 5);
        Assert.Equal(1, log.Count("enter"));

        // Only the parent moves; the ground's own localPosition stays as it was. The ground now
        // spans z = 8 to 12, away from the body at 0, and a single step must be enough to notice
        // it.
        segment.transform.localPosition = new Vector3(0, 0, 10); // the track moved on
        Steps(w, 1);
        Assert.Equal(1, log.Count("exit"));
        Assert.Same(ground, log.Last("exit").other);
        Steps(w, 30);
        Assert.True(body.transform.position.Y < 0f);
    }

    [Fact]
    public void GroundStreamingUnderARestingBodyKeepsItInPlace()
    {
        // segments stream towards −z under a body resting at z = 0; their edges pass under it at odd offsets
        // (an edge enters the body's box by a sliver, 0.002, at steps 3, 11, 19, …: less than the body sinks per step)
        var w = new World();
        var track = w.CreateObject("track");
        track.transform.localPosition = new Vector3(0, 0, -0.002f);
        for (int i = 0; i < 6; i++)
            StaticBox(w, "seg" + i, new Vector3(0, -0.5f, i * 4f), new Vector3(6, 1, 4), track.transform);
        var body = Body(w, "body", new Vector3(0, 0.5f, 0), Vector3.One);
        var log = body.gameObject.AddComponent<ContactLog>();
        for (int i = 0; i < 30; i++)
        {
            // Segment 1's front edge starts at z = 1.998 and after three steps is at 0.498,
            // overlapping the body's box, which ends at 0.5, by just 0.002. Pushing out along the
            // axis of least overlap would then shove the body along z, which the assert on Z rules
            // out.
            track.transform.localPosition -= new Vector3(0, 0, 0.5f);
            w.Step(Dt);
            Assert.Equal(0f, body.transform.position.Z, 4);
            Assert.Equal(0.5f, body.transform.position.Y, 2);
        }
        // 15 units streamed: the segments that came under it (0..4) each began once and all but the last ended once
        Assert.Equal(5, log.Count("enter"));
        // Segment 4 comes under the body at step 27 and segment 5 would only do so at step 35,
        // hence five enters. Segment 3's back edge has passed by step 29, segment 4's would not
        // before step 37, hence four exits.
        Assert.Equal(4, log.Count("exit"));
    }

    /// <summary>
    /// Ways for a collider to vanish while it is touched. HideParent switches off an ancestor and
    /// leaves the ground object itself alone.
    /// </summary>
    public enum Removal { DisableCollider, HideObject, DestroyObject, HideParent }

    [Theory]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.HideObject)]
    [InlineData(Removal.DestroyObject)]
    [InlineData(Removal.HideParent)]
    public void RemovingAColliderInContactDeliversExitOnce(Removal how)
    {
        var w = new World();
        var segment = w.CreateObject("segment");
        var ground = StaticBox(w, "ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), segment.transform);
        var groundLog = ground.gameObject.AddComponent<ContactLog>();
        var body = Body(w, "body", new Vector3(0, 0.5f, 0), Vector3.One);
        var log = body.gameObject.AddComponent<ContactLog>();
        Steps(w, 3);
        Assert.Equal(1, log.Count("enter"));

        switch (how)
        {
            case Removal.DisableCollider: ground.enabled = false; break;
            case Removal.HideObject: ground.gameObject.SetActive(false); break;
            case Removal.DestroyObject: GameObject.Destroy(ground.gameObject); break;
            case Removal.HideParent: segment.SetActive(false); break;
        }
        // Thirty steps rather than one, so that a repeated exit or a fresh enter would show and
        // the body has time to drop.
        Steps(w, 30);

        Assert.Equal(1, log.Count("exit"));
        Assert.Same(ground, log.Last("exit").other);
        Assert.Equal(1, log.Count("enter"));
        // the removed side hears of it too unless it was destroyed
        Assert.Equal(how == Removal.DestroyObject ? 0 : 1, groundLog.Count("exit"));
        Assert.Equal(0, w.Physics.ContactCount);
        Assert.True(body.transform.position.Y < 0f); // nothing holds it up any more
    }

    [Fact]
    public void ContactHoldsAcrossAGapWithinTheSkin()
    {
        var w = new World();
        StaticBox(w, "ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        // The bottom face hangs 0.006 above the ground and no gravity pulls it closer, so the
        // enter comes from the skin alone. Moving to 0.52 widens the gap to 0.02, which ends the
        // contact; the skin's width lies between the two.
        var (body, collider) = BodyWithChildCollider(w, "body", new Vector3(0, 0.506f, 0), Vector3.One, gravity: false);
        var log = body.gameObject.AddComponent<ContactLog>();
        Steps(w, 3);
        Assert.Equal(1, log.Count("enter"));
        Assert.Equal(-0.5f, collider.transform.InverseTransformPoint(log.Last("enter").point).Y, 2);
        body.transform.position = new Vector3(0, 0.52f, 0); // beyond the skin
        Steps(w, 1);
        Assert.Equal(1, log.Count("exit"));
    }

    [Fact]
    public void ReenablingInTheSameFrameKeepsTheContact()
    {
        var (w, body, log, ground, _) = BodyOnGround();
        Steps(w, 150);
        // No step runs between these two lines, so the toggle must leave no trace: neither an exit
        // nor a second enter.
        ground.enabled = false;
        ground.enabled = true;
        Steps(w, 5);
        Assert.Equal(1, log.Count("enter"));
        Assert.Equal(0, log.Count("exit"));
    }

    [Fact]
    public void StaticCollidersNeverContactEachOther()
    {
        var w = new World();
        var a = StaticBox(w, "a", Vector3.Zero, Vector3.One).gameObject.AddComponent<ContactLog>();
        var b = StaticBox(w, "b", new Vector3(0.5f, 0, 0), Vector3.One).gameObject.AddComponent<ContactLog>();
        // The trigger overlaps both solid boxes, which also overlap each other by half. With no
        // Rigidbody on either side, none of these pairs may produce a contact or a trigger
        // callback.
        var t = StaticBox(w, "t", Vector3.Zero, Vector3.One);
        t.isTrigger = true;
        Steps(w, 3);
        Assert.Empty(a.entries);
        Assert.Empty(b.entries);
        Assert.Equal(0, w.Physics.ContactCount);
    }

    [Fact]
    public void KinematicBodyPushesADynamicOneAndIsNotPushed()
    {
        var w = new World();
        var dyn = Body(w, "dynamic", Vector3.Zero, Vector3.One, gravity: false);
        var dynLog = dyn.gameObject.AddComponent<ContactLog>();
        var kin = Body(w, "kinematic", new Vector3(2, 0, 0), Vector3.One);
        kin.isKinematic = true;
        var kinLog = kin.gameObject.AddComponent<ContactLog>();

        for (int i = 0; i < 20; i++)
        {
            // The box goes from x = 2 to 0 in steps of 0.1 and reaches the dynamic one at x = 1,
            // halfway through. From there the dynamic box has to give way and ends at -1, one full
            // box width from it.
            kin.transform.position -= new Vector3(0.1f, 0, 0); // drives into the dynamic body
            w.Step(Dt);
        }
        Assert.Equal(0f, kin.transform.position.X, 4);
        Assert.Equal(-1f, dyn.transform.position.X, 3); // kept just touching the kinematic box
        Assert.Equal(1, dynLog.Count("enter"));
        Assert.Same(kin, dynLog.Last("enter").otherBody);
        Assert.Equal(1, kinLog.Count("enter"));
        Assert.Equal(Vector3.UnitX, kinLog.Last("enter").normal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KinematicBodyOverStaticStaysPutAndReportsOnlyWhenAsked(bool kinematicContacts)
    {
        var w = new World();
        w.Physics.kinematicContacts = kinematicContacts;
        var wall = StaticBox(w, "wall", Vector3.Zero, new Vector3(2, 2, 2));
        // This box spans x = -1.3 to -0.3 and the next one 0.3 to 1.3. Both overlap the wall but
        // not each other, so the log can only hold the wall.
        var other = Body(w, "other kinematic", new Vector3(-0.8f, 0, 0), Vector3.One);
        other.isKinematic = true;
        var kin = Body(w, "kinematic", new Vector3(0.8f, 0, 0), Vector3.One);
        kin.isKinematic = true;
        var log = kin.gameObject.AddComponent<ContactLog>();
        Steps(w, 5);
        Assert.Equal(new Vector3(0.8f, 0, 0), kin.transform.position);
        Assert.Equal(kinematicContacts ? 1 : 0, log.Count("enter"));
        if (kinematicContacts) Assert.Same(wall, log.Last("enter").other);

        // turning dynamic while touching begins the contact, turning kinematic again ends it
        w.Physics.kinematicContacts = false;
        kin.isKinematic = false;
        kin.useGravity = false;
        log.entries.Clear();
        Steps(w, 1);
        // With the option on before, the contact already existed and carries on through the
        // change, so no new enter comes; with it off, this step is its first. The log was cleared
        // just before, so older entries do not count.
        Assert.Equal(kinematicContacts ? 0 : 1, log.Count("enter"));
        kin.isKinematic = true;
        Steps(w, 1);
        Assert.Equal(1, log.Count("exit"));
    }

    [Fact]
    public void KinematicBodyMovedByTransformEntersTriggers()
    {
        var w = new World();
        var coin = StaticBox(w, "coin", new Vector3(0, 20, 3), Vector3.One);
        coin.isTrigger = true;
        var flyer = Body(w, "flyer", new Vector3(0, 20, 0), Vector3.One);
        flyer.isKinematic = true;
        var log = flyer.gameObject.AddComponent<ContactLog>();
        // The flyer covers 7.5 units and overlaps the coin while its z is between 2 and 4. At 0.25
        // per step several steps fall inside that range, so the coin cannot be skipped.
        for (int i = 0; i < 30; i++)
        {
            flyer.transform.position += new Vector3(0, 0, 0.25f);
            w.Step(Dt);
        }
        Assert.Equal(1, log.Count("triggerEnter"));
        Assert.Equal(1, log.Count("triggerExit"));
        Assert.Same(coin, log.Last("triggerEnter").other);
    }

    [Fact]
    public void TwoDynamicBodiesReportContactWithoutPushing()
    {
        var w = new World();
        var a = Body(w, "a", Vector3.Zero, Vector3.One, gravity: false);
        // The boxes overlap by 0.1. Both sides are told of it, but the distance of 0.9 has to be
        // unchanged afterwards.
        var b = Body(w, "b", new Vector3(0.9f, 0, 0), Vector3.One, gravity: false);
        var la = a.gameObject.AddComponent<ContactLog>();
        var lb = b.gameObject.AddComponent<ContactLog>();
        Steps(w, 3);
        Assert.Equal(1, la.Count("enter"));
        Assert.Equal(1, lb.Count("enter"));
        Assert.Same(b, la.Last("enter").otherBody);
        Assert.Same(a, lb.Last("enter").otherBody);
        Assert.Equal(0.9f, b.transform.position.X, 5);
    }

    [Fact]
    public void DetectCollisionsOffFallsThroughWithoutCallbacks()
    {
        var (w, body, log, _, groundLog) = BodyOnGround();
        body.detectCollisions = false;
        Steps(w, 100);
        Assert.True(body.transform.position.Y < -2f);
        Assert.Empty(log.entries);
        Assert.Empty(groundLog.entries);
    }

    [Fact]
    public void IgnoredLayerPairNeitherPushesNorReports()
    {
        var (w, body, log, ground, _) = BodyOnGround();
        body.gameObject.layer = 8;
        ground.gameObject.layer = 9;
        w.Physics.IgnoreLayerCollision(8, 9);
        // The pair is set as (8, 9) and read as (9, 8), since the order of the layers must not
        // matter, and 8 with itself stays unaffected. The layers are assigned before the first
        // step, so no contact exists yet.
        Assert.True(w.Physics.GetIgnoreLayerCollision(9, 8));
        Assert.False(w.Physics.GetIgnoreLayerCollision(8, 8));
        Steps(w, 100);
        Assert.True(body.transform.position.Y < -2f);
        Assert.Empty(log.entries);

        w.Physics.IgnoreLayerCollision(9, 8, false);
        Assert.False(w.Physics.GetIgnoreLayerCollision(8, 9));
        Assert.Throws<ArgumentOutOfRangeException>(() => w.Physics.IgnoreLayerCollision(32, 0));
    }

    [Fact]
    public void TriggerFiresOnceOnBothSidesAndNeverPushes()
    {
        var w = new World();
        var pickup = StaticBox(w, "pickup", new Vector3(0, 0, 3), Vector3.One);
        pickup.isTrigger = true;
        var pickupLog = pickup.gameObject.AddComponent<ContactLog>();
        var (body, collider) = BodyWithChildCollider(w, "runner", Vector3.Zero, Vector3.One, gravity: false);
        var runnerLog = body.gameObject.AddComponent<ContactLog>();
        body.velocity = new Vector3(0, 0, 5);

        Steps(w, 20); // passes right through: z from 0 to 2, overlapping from z = 2
        // Compared without a tolerance: the trigger must not change the velocity at all, even once
        // the boxes meet.
        Assert.Equal(new Vector3(0, 0, 5), body.velocity);
        Steps(w, 30); // to z = 5, out the far side
        Assert.Equal(5f, body.transform.position.Z, 3);

        Assert.Equal(1, runnerLog.Count("triggerEnter"));
        Assert.Equal(1, runnerLog.Count("triggerExit"));
        Assert.Same(pickup, runnerLog.Last("triggerEnter").other);
        Assert.Equal(1, pickupLog.Count("triggerEnter"));
        Assert.Equal(1, pickupLog.Count("triggerExit"));
        Assert.Same(collider, pickupLog.Last("triggerEnter").other);
        Assert.Equal(0, runnerLog.Count("enter"));
    }

    [Fact]
    public void HidingATriggerWhileInsideDeliversTriggerExit()
    {
        var w = new World();
        var coin = StaticBox(w, "coin", Vector3.Zero, Vector3.One);
        coin.isTrigger = true;
        var body = Body(w, "runner", Vector3.Zero, Vector3.One, gravity: false);
        var log = body.gameObject.AddComponent<ContactLog>();
        Steps(w, 2);
        Assert.Equal(1, log.Count("triggerEnter"));
        // The body has not moved, so the exit can only come from the hiding. Showing the coin
        // again around it counts as a new entry, hence the second enter.
        coin.gameObject.SetActive(false); // collected
        Steps(w, 2);
        Assert.Equal(1, log.Count("triggerExit"));
        coin.gameObject.SetActive(true);
        Steps(w, 1);
        Assert.Equal(2, log.Count("triggerEnter"));
    }

    /// <summary>
    /// Fails on each contact enter. The test finds its report in the world's log by this type's
    /// name.
    /// </summary>
    private sealed class Thrower : Component
    {
        protected internal override void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void AThrowingHandlerDoesNotStopTheOthers()
    {
        var (w, body, log, _, groundLog) = BodyOnGround();
        body.gameObject.AddComponent<Thrower>();
        var lines = new List<string>();
        void Listen(string line) { lock (lines) if (line.Contains("Thrower")) lines.Add(line); }
        w.Log.LineWritten += Listen;
        // The listener is removed even if a step lets the exception through, which is the very
        // failure this test looks for.
        try { Steps(w, 150); }
        finally { w.Log.LineWritten -= Listen; }
        Assert.Equal(1, log.Count("enter"));
        Assert.Equal(1, groundLog.Count("enter"));
        Assert.Single(lines);
    }
}
