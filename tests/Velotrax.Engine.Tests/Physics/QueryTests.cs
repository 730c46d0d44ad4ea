/*
 * Checks the physics queries Raycast and OverlapSphere on worlds of static boxes. Most tests place
 * a few boxes whose faces can be worked out by hand; the last one fills a world with random boxes
 * and compares each answer with a plain scan done by BruteRay and BruteDistance. No test here
 * calls Step, so a query has to answer from the positions, sizes, layers and active flags as they
 * stand at the call.
 */
using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.Physics;
using static Velotrax.Engine.Tests.Physics.PhysicsFixture;

namespace Velotrax.Engine.Tests.Physics;

public class QueryTests
{
    public static TheoryData<Vector3, Vector3, float, bool, float, Vector3> Rays => new()
    {
        // the box spans (−1,−1,−1) … (1,1,1); origin, direction, max length, hit?, distance, normal
        { new Vector3(0, 5, 0), -Vector3.UnitY, float.PositiveInfinity, true, 4f, Vector3.UnitY },
        { new Vector3(0, 5, 0), new Vector3(0, -3, 0), float.PositiveInfinity, true, 4f, Vector3.UnitY }, // not unit length
        { new Vector3(-4, 0.5f, 0.5f), Vector3.UnitX, 10f, true, 3f, -Vector3.UnitX },
        { new Vector3(0, 0, -9), Vector3.UnitZ, 8f, true, 8f, -Vector3.UnitZ },       // just reaches
        { new Vector3(0, 0, -9), Vector3.UnitZ, 7.9f, false, 0f, default },           // just short
        { new Vector3(0, 5, 0), Vector3.UnitY, float.PositiveInfinity, false, 0f, default }, // points away
        { new Vector3(3, 5, 0), -Vector3.UnitY, float.PositiveInfinity, false, 0f, default }, // passes beside
        { new Vector3(0, 1, 0), -Vector3.UnitY, 5f, true, 0f, Vector3.UnitY },         // starts on the face
        { new Vector3(0, 0.5f, 0), -Vector3.UnitY, 5f, false, 0f, default },           // starts inside: not hit
        { new Vector3(0, 5, 0), Vector3.Zero, 5f, false, 0f, default },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void RaycastReportsTheEntryPoint(Vector3 origin, Vector3 direction, float maxDistance, bool expectHit, float distance, Vector3 normal)
    {
        var w = new World();
        var box = StaticBox(w, "box", Vector3.Zero, new Vector3(2, 2, 2));
        bool hit = w.Physics.Raycast(origin, direction, out var h, maxDistance);
        Assert.Equal(expectHit, hit);
        // The assert above has already matched hit with expectHit, so only an expected miss leaves
        // here; the distance and normal in those rows are fillers.
        if (!hit) return;
        Assert.Same(box, h.collider);
        Assert.Equal(distance, h.distance, 4);
        Assert.Equal(normal, h.normal);
        // Normalized because one row passes a direction of length 3 and still expects distance 4
        // in world units. The zero direction, which would give NaN here, has left as a miss.
        var expectedPoint = origin + Vector3.Normalize(direction) * distance;
        Assert.True(Vector3.Distance(expectedPoint, h.point) < 1e-4f);
    }

    [Fact]
    public void RayFromInsideSeesWhatLiesBeyond()
    {
        // a probe that starts inside an obstacle (or inside the caster's own box) finds the ground below
        var w = new World();
        // Spans y 1 … 3, so the ray from y = 2.9 starts inside and leaves through the bottom face;
        // that exit must not count as a hit.
        StaticBox(w, "obstacle", new Vector3(0, 2, 0), new Vector3(2, 2, 2));
        var ground = StaticBox(w, "ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        Assert.True(w.Physics.Raycast(new Vector3(0, 2.9f, 0), -Vector3.UnitY, out var h));
        Assert.Same(ground, h.collider);
        Assert.Equal(0f, h.point.Y, 4);
    }

    [Fact]
    public void RaycastTakesTheNearestAndHonoursMaskAndTriggers()
    {
        var w = new World();
        // Front faces lie at z = 9.5 (far), 4.5 (near) and 1.5 (coin). They are created farthest
        // first, so returning the first box made would fail.
        var far = StaticBox(w, "far", new Vector3(0, 0, 10), Vector3.One);
        var near = StaticBox(w, "near", new Vector3(0, 0, 5), Vector3.One);
        near.gameObject.layer = 9;
        var coin = StaticBox(w, "coin", new Vector3(0, 0, 2), Vector3.One);
        coin.isTrigger = true;

        // The coin is closest but is a trigger, and Raycast skips triggers unless hitTriggers is
        // set.
        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h));
        Assert.Same(near, h.collider);
        // Clears just bit 9, which takes near out and leaves far as the closest solid box.
        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out h, layerMask: ~(1 << 9)));
        Assert.Same(far, h.collider);
        Assert.False(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, layerMask: 1 << 5));
        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out h, hitTriggers: true));
        Assert.Same(coin, h.collider);
        // from the far side, walking −z
        Assert.True(w.Physics.Raycast(new Vector3(0, 0, 20), -Vector3.UnitZ, out h));
        Assert.Same(far, h.collider);
        // Coming from z = 20, the face met is the one at z = 10.5, hence 9.5.
        Assert.Equal(9.5f, h.distance, 4);
    }

    [Fact]
    public void QueriesSeeAParentMoveWithoutAStep()
    {
        var w = new World();
        var segment = w.CreateObject("segment");
        var floor = StaticBox(w, "floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4), segment.transform);
        Assert.True(w.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _));
        // Moves the floor from z −2 … 2 to z 28 … 32 through its parent alone. Bounds kept from
        // the query above would still report a hit at z = 0.
        segment.transform.localPosition = new Vector3(0, 0, 30);
        Assert.False(w.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _));
        Assert.True(w.Physics.Raycast(new Vector3(0, 5, 30), -Vector3.UnitY, out var h));
        Assert.Same(floor, h.collider);
        floor.size = new Vector3(4, 3, 4); // a shape change is seen too
        Assert.True(w.Physics.Raycast(new Vector3(0, 5, 30), -Vector3.UnitY, out h));
        // Centre −0.5 plus half of the new height 3 puts the top at y = 1.
        Assert.Equal(1f, h.point.Y, 4);
        var results = new List<Collider>();
        // The sphere query must have let go of the old place too: the floor's nearest point is now
        // 28 away in z.
        Assert.Equal(0, w.Physics.OverlapSphere(Vector3.Zero, 3f, results));
    }

    [Theory]
    [InlineData(1.5f, true)]    // nearest box point (1,1,0) is √2 ≈ 1.414 away
    [InlineData(1.4f, false)]   // within the sphere's bounding box, but not the sphere
    public void OverlapSphereMeasuresToTheNearestPoint(float radius, bool expectHit)
    {
        var w = new World();
        var box = StaticBox(w, "box", Vector3.Zero, new Vector3(2, 2, 2));
        var results = new List<Collider>();
        // The sphere's bounding box at radius 1.4 starts at x = y = 0.6 and so overlaps the box;
        // only the true distance rules it out.
        int n = w.Physics.OverlapSphere(new Vector3(2, 2, 0), radius, results);
        Assert.Equal(expectHit ? 1 : 0, n);
        if (expectHit) Assert.Same(box, results[0]);
    }

    [Fact]
    public void OverlapSphereAppendsAndFilters()
    {
        var w = new World();
        var barrier = StaticBox(w, "barrier", new Vector3(0, 0, 5), Vector3.One);
        barrier.gameObject.layer = 10;
        var coin = StaticBox(w, "coin", new Vector3(0, 0, -5), Vector3.One);
        coin.isTrigger = true;
        StaticBox(w, "far", new Vector3(0, 0, 40), Vector3.One);
        // Well inside the sphere, so only its inactive object keeps it out of the results.
        var hidden = StaticBox(w, "hidden", new Vector3(1, 0, 0), Vector3.One);
        hidden.gameObject.SetActive(false);

        // The list starts with barrier in it to show that the query appends: it returns the 2 it
        // added, while the list grows to 3 and holds barrier twice.
        var results = new List<Collider> { barrier };
        Assert.Equal(2, w.Physics.OverlapSphere(Vector3.Zero, 15f, results));
        Assert.Equal(3, results.Count);
        Assert.Contains(coin, results);
        results.Clear();
        Assert.Equal(1, w.Physics.OverlapSphere(Vector3.Zero, 15f, results, 1 << 10));
        Assert.Same(barrier, results[0]);
        results.Clear();
        // Triggers are included by default here, unlike in Raycast, so leaving the coin out has to
        // be asked for.
        Assert.Equal(1, w.Physics.OverlapSphere(Vector3.Zero, 15f, results, hitTriggers: false));
        Assert.Same(barrier, results[0]);
        // The list still holds barrier from the query before; the 0 is the number added, not the
        // list's length.
        Assert.Equal(0, w.Physics.OverlapSphere(Vector3.Zero, -1f, results));
    }

    [Fact]
    public void QueriesAgreeWithABruteForceScan()
    {
        // random boxes of very different lengths along z, so the z buckets get crowded, empty and long entries
        var w = new World(new WorldOptions { Seed = 7 });
        // A fixed seed gives the same boxes and rays on each run, so a failing round can be
        // repeated.
        var rnd = new Random(1234);
        var boxes = new List<BoxCollider>();
        for (int i = 0; i < 400; i++)
        {
            // Every 50th box is 150 long in z, every other 7th up to 30.2, the rest up to 3.2.
            var size = new Vector3(0.2f + (float)rnd.NextDouble() * 3, 0.2f + (float)rnd.NextDouble() * 3,
                i % 50 == 0 ? 150f : 0.2f + (float)rnd.NextDouble() * (i % 7 == 0 ? 30 : 3));
            var pos = new Vector3((float)rnd.NextDouble() * 20 - 10, (float)rnd.NextDouble() * 10 - 5, (float)rnd.NextDouble() * 400 - 200);
            var b = StaticBox(w, "b" + i, pos, size);
            b.isTrigger = i % 9 == 0;
            boxes.Add(b);
        }

        for (int r = 0; r < 500; r++)
        {
            // Origins range over z ±250 while box centres stay within ±200, so some rays start
            // beyond most of the boxes.
            var o = new Vector3((float)rnd.NextDouble() * 30 - 15, (float)rnd.NextDouble() * 14 - 7, (float)rnd.NextDouble() * 500 - 250);
            // Two rounds in five run exactly along an axis, down or along ±z, to cover zero
            // direction components. The others are not unit length, which is why only the
            // brute-force side gets a normalized copy.
            var d = r % 5 == 0 ? new Vector3(0, -1, 0)
                : r % 5 == 1 ? new Vector3(0, 0, r % 2 == 0 ? 1 : -1)
                : new Vector3((float)rnd.NextDouble() - 0.5f, (float)rnd.NextDouble() - 0.5f, (float)rnd.NextDouble() * 2 - 1);
            float max = r % 3 == 0 ? 60f : float.PositiveInfinity;
            bool triggers = r % 4 == 0;

            bool hit = w.Physics.Raycast(o, d, out var h, max, hitTriggers: triggers);
            var (expected, dist) = BruteRay(boxes, o, Vector3.Normalize(d), max, triggers);
            Assert.Equal(expected != null, hit);
            if (hit)
            {
                Assert.Equal(dist, h.distance, 3);
                // Overlapping boxes can be entered at practically the same distance, and either is
                // then a right answer. Another collider passes only if its own entry distance
                // matches; a miss gives −1 and cannot, as dist is never negative.
                Assert.True(ReferenceEquals(expected, h.collider) || MathF.Abs(BruteDistance(h.collider, o, Vector3.Normalize(d)) - dist) < 1e-4f);
            }

            var found = new List<Collider>();
            float radius = (float)rnd.NextDouble() * 20;
            w.Physics.OverlapSphere(o, radius, found);
            // Clamping the centre to the bounds gives the nearest box point, or the centre itself
            // when it lies inside (distance 0). Triggers stay in, matching the query's default.
            var want = boxes.Where(b => Vector3.Distance(Vector3.Clamp(o, b.bounds.min, b.bounds.max), o) <= radius).ToHashSet<Collider>();
            // SetEquals ignores duplicates, so the count is what catches a collider reported
            // twice.
            Assert.Equal(want.Count, found.Count);
            Assert.True(want.SetEquals(found));
        }
    }

    private static (Collider?, float) BruteRay(List<BoxCollider> boxes, Vector3 o, Vector3 d, float max, bool triggers)
    {
        Collider? best = null;
        // Starting at max makes the length limit and the best-so-far test one comparison.
        float bestT = max;
        foreach (var b in boxes)
        {
            if (b.isTrigger && !triggers) continue;
            float t = BruteDistance(b, o, d);
            // The limit is inclusive: with max 60 a first box at exactly 60 is taken. After that
            // only a strictly smaller distance replaces it, so a tie keeps the earlier box.
            if (t >= 0 && t <= bestT && (best == null || t < bestT)) { best = b; bestT = t; }
        }
        return (best, bestT);
    }

    /// <summary>Entry distance of the ray into the box, −1 when it misses or starts inside.</summary>
    private static float BruteDistance(Collider c, Vector3 o, Vector3 d)
    {
        // Intersects the ray's intervals between each pair of faces; t is a distance only because
        // callers pass a unit direction.
        var bounds = c.bounds;
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        for (int a = 0; a < 3; a++)
        {
            float oa = a == 0 ? o.X : a == 1 ? o.Y : o.Z, da = a == 0 ? d.X : a == 1 ? d.Y : d.Z;
            float lo = a == 0 ? bounds.min.X : a == 1 ? bounds.min.Y : bounds.min.Z;
            float hi = a == 0 ? bounds.max.X : a == 1 ? bounds.max.Y : bounds.max.Z;
            // A ray parallel to these faces never crosses them: outside the pair it misses,
            // between or on them the axis sets no limit. It also avoids dividing by zero.
            if (MathF.Abs(da) < 1e-12f) { if (oa < lo || oa > hi) return -1; continue; }
            // From y = 5 downwards with faces at −1 and 1, t1 = 6 and t2 = 4; Min and Max below
            // sort them into entry 4 and exit 6.
            float t1 = (lo - oa) / da, t2 = (hi - oa) / da;
            tmin = MathF.Max(tmin, MathF.Min(t1, t2));
            tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        }
        // A negative entry means the ray starts inside or the box lies behind it. Entry 0, a start
        // on the face, still counts as a hit.
        return tmax < tmin || tmin < 0 ? -1 : tmin;
    }
}
