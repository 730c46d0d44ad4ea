using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.Physics;
using static Velotrax.Engine.Tests.Physics.PhysicsFixture;

namespace Velotrax.Engine.Tests.Physics;

public class PushOutTests
{
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Overlaps => new()
    {
        // start, velocity, position after one step, velocity after it; the static box spans −1 … 1
        // x overlap 0.24 after the move, y and z 1: out along +x, x velocity cut, z kept
        { new Vector3(1.3f, 0, 0), new Vector3(-2, 0, 3), new Vector3(1.5f, 0, 0.06f), new Vector3(0, 0, 3) },
        // moving away already: pushed out, velocity kept
        { new Vector3(1.3f, 0, 0), new Vector3(2, 0, 0), new Vector3(1.5f, 0, 0), new Vector3(2, 0, 0) },
        // least along y from above
        { new Vector3(0.1f, 1.2f, 0), new Vector3(0, -1, 0), new Vector3(0.1f, 1.5f, 0), Vector3.Zero },
        // least along z from behind
        { new Vector3(0.2f, 0, -1.35f), new Vector3(0, 0, 5), new Vector3(0.2f, 0, -1.5f), Vector3.Zero },
        // from below
        { new Vector3(0, -1.4f, 0.3f), Vector3.Zero, new Vector3(0, -1.5f, 0.3f), Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void PushesOutAlongTheAxisOfLeastPenetration(Vector3 start, Vector3 velocity, Vector3 expectedPosition, Vector3 expectedVelocity)
    {
        var w = new World();
        StaticBox(w, "box", Vector3.Zero, new Vector3(2, 2, 2));
        var body = Body(w, "body", start, Vector3.One, gravity: false);
        body.velocity = velocity;
        w.Step(Dt);
        var p = body.transform.position;
        Assert.Equal(expectedPosition.X, p.X, 4);
        Assert.Equal(expectedPosition.Y, p.Y, 4);
        Assert.Equal(expectedPosition.Z, p.Z, 4);
        Assert.Equal(expectedVelocity, body.velocity);
    }

    [Fact]
    public void RestsOnGroundWhilePressedAgainstAWall()
    {
        var w = new World();
        StaticBox(w, "ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        StaticBox(w, "wall", new Vector3(2, 2, 0), new Vector3(1, 5, 10));  // face at x = 1.5
        var body = Body(w, "body", new Vector3(1.2f, 0.45f, 0), Vector3.One); // 0.05 into the ground, 0.2 into the wall
        var log = body.gameObject.AddComponent<ContactLog>();
        for (int i = 0; i < 50; i++)
        {
            body.transform.position += new Vector3(0.05f, 0, 0); // scripted sideways push, like a lane change
            w.Step(Dt);
        }
        Assert.Equal(1f, body.transform.position.X, 3);
        Assert.Equal(0.5f, body.transform.position.Y, 2);
        Assert.Equal(2, log.Count("enter"));
        Assert.Equal(0, log.Count("exit"));
    }

    [Fact]
    public void SlidesAcrossTheSeamOfTwoGroundBoxes()
    {
        var w = new World();
        StaticBox(w, "left", new Vector3(-2.5f, -0.5f, 0), new Vector3(5, 1, 4));
        StaticBox(w, "right", new Vector3(2.5f, -0.5f, 0), new Vector3(5, 1, 4));
        // its leading face enters the right box by a sliver (0.002), less than it sinks into the ground per step
        var body = Body(w, "body", new Vector3(-1.998f, 0.5f, 0), Vector3.One);
        body.velocity = new Vector3(5, 0, 0);
        Steps(w, 60);
        Assert.Equal(4.002f, body.transform.position.X, 2);
        Assert.Equal(0.5f, body.transform.position.Y, 2);
        Assert.Equal(5f, body.velocity.X, 4);
    }

    [Fact]
    public void PlacedIntoASeamLiftsStraightUp()
    {
        // 0.05 into both ground boxes, 0.02 past the seam: the shallow side overlap must not shove it back
        var w = new World();
        StaticBox(w, "left", new Vector3(-2.5f, -0.5f, 0), new Vector3(5, 1, 4));
        StaticBox(w, "right", new Vector3(2.5f, -0.5f, 0), new Vector3(5, 1, 4));
        var body = Body(w, "body", new Vector3(-0.48f, 0.45f, 0), Vector3.One, gravity: false);
        w.Step(Dt);
        Assert.Equal(-0.48f, body.transform.position.X, 4);
        Assert.Equal(0.5f, body.transform.position.Y, 4);
    }

    [Theory]
    [InlineData(0f, -250f, 0f)]   // 5 units a step onto a 0.2 thick floor
    [InlineData(250f, 0f, 0f)]    // sideways into a thin wall
    [InlineData(0f, 0f, -250f)]   // backwards
    public void FastBodyStopsAtAThinBoxInsteadOfPassing(float vx, float vy, float vz)
    {
        var w = new World();
        var v = new Vector3(vx, vy, vz);
        var dir = Vector3.Normalize(v);
        var slab = new Vector3(dir.X != 0 ? 0.2f : 6, dir.Y != 0 ? 0.2f : 6, dir.Z != 0 ? 0.2f : 6);
        StaticBox(w, "thin", dir * 3f, slab);
        var body = Body(w, "body", Vector3.Zero, Vector3.One, gravity: false);
        var log = body.gameObject.AddComponent<ContactLog>();
        body.velocity = v;
        Steps(w, 5);
        var expected = dir * (3f - 0.1f - 0.5f); // touching the near face
        Assert.True(Vector3.Distance(expected, body.transform.position) < 1e-3f, body.transform.position.ToString());
        Assert.Equal(Vector3.Zero, body.velocity);
        Assert.Equal(1, log.Count("enter"));
        Assert.Equal(-dir, log.Last("enter").normal);
    }

    [Fact]
    public void FallingOntoASeamLandsFlat()
    {
        var w = new World();
        StaticBox(w, "a", new Vector3(0, -0.5f, -2f), new Vector3(4, 1, 4));
        StaticBox(w, "b", new Vector3(0, -0.5f, 2f), new Vector3(4, 1, 4));
        var body = Body(w, "body", new Vector3(0, 3f, 0.1f), Vector3.One);
        Steps(w, 100);
        Assert.Equal(new Vector3(0, 0.5f, 0.1f).Y, body.transform.position.Y, 2);
        Assert.Equal(0.1f, body.transform.position.Z, 4);
        Assert.Equal(0f, body.transform.position.X, 4);
    }

    [Fact]
    public void TriggersAndOwnCollidersDoNotPush()
    {
        var w = new World();
        var zone = StaticBox(w, "zone", Vector3.Zero, new Vector3(4, 4, 4));
        zone.isTrigger = true;
        var body = Body(w, "body", Vector3.Zero, Vector3.One, gravity: false);
        // a second box on the same body, overlapping the first
        var part = w.CreateObject("part", body.transform);
        part.transform.localPosition = new Vector3(0.5f, 0, 0);
        part.AddComponent<BoxCollider>();
        Steps(w, 5);
        Assert.Equal(Vector3.Zero, body.transform.position);
    }

    [Fact]
    public void RotatedSegmentPushesFromWhereItReallyIs()
    {
        // the reversed track turns a segment half round about y: a child at local z = +10 lies at z = −10
        var w = new World();
        var segment = w.CreateObject("segment");
        segment.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        StaticBox(w, "floor", new Vector3(0, -0.5f, 10), new Vector3(4, 1, 4), segment.transform);
        var onIt = Body(w, "on", new Vector3(0, 1f, -10), Vector3.One);
        var offIt = Body(w, "off", new Vector3(0, 1f, 10), Vector3.One);
        Steps(w, 60);
        Assert.Equal(0.5f, onIt.transform.position.Y, 2);
        Assert.True(offIt.transform.position.Y < -1f);
    }
}
