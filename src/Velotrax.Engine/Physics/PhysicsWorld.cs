using System.Numerics;
using Velotrax.Engine.Core;

namespace Velotrax.Engine.Physics;

/// <summary>
/// Axis-aligned box physics stepped at the world's fixed rate. Contact points are the centre of the overlap box.
/// A dynamic body's own motion stops at the first static or kinematic box in its way (fast drops do not tunnel);
/// whatever still overlaps it (a box that moved into it, a scripted move) is pushed out along the axis of least
/// penetration. Colliders moved through their transforms are seen where they are at each step and at each query.
/// <para>A trigger overlap needs a rigid body (kinematic or not) on one side; a solid contact needs a dynamic
/// body on one side, as usual engines do, unless <see cref="kinematicContacts"/> is set. Two dynamic bodies
/// report contacts but do not push each other. A contact ends — and its exit callbacks arrive in the next
/// physics step — when the boxes part, or when either collider is disabled, hidden or destroyed.</para>
/// <para>Callbacks go to every component of the collider's object and, when the rigid body sits on another
/// object (a parent), to every component of that object too; exits are delivered before enters.</para>
/// </summary>
public sealed class PhysicsWorld
{
    private const float PushEpsilon = 1e-5f;
    private const float SweepTolerance = 1e-4f;

    private readonly World _world;
    internal readonly List<Collider> colliders = new();
    internal readonly List<Rigidbody> bodies = new();

    public Vector3 gravity = new(0, -9.81f, 0);
    /// <summary>Boxes closer than this still count as touching, so a resting contact does not end and begin every step.</summary>
    public float contactSkin = 0.01f;
    /// <summary>Most push-outs applied to one body in one step.</summary>
    public int solverIterations = 8;
    /// <summary>Also report solid contacts of kinematic bodies with static colliders and with each other.</summary>
    public bool kinematicContacts;

    /// <summary>Layer pairs that never collide (bit j of entry i).</summary>
    private readonly int[] _ignoreMatrix = new int[32];

    // world bounds of colliders[i], refreshed by Sync
    private Vector3[] _lo = new Vector3[64], _hi = new Vector3[64];
    private readonly PhysicsGrid _grid = new();
    private bool _gridDirty = true;
    private int[] _found = new int[64], _sweep = new int[16];
    private static int s_nextId;
    private int _stamp;
    private int _stepNo;

    private readonly Dictionary<long, ContactPair> _pairs = new();
    private readonly List<ContactPair> _active = new();
    private readonly Stack<ContactPair> _pool = new();
    private readonly List<ContactPair> _enters = new(), _exits = new();
    private readonly List<Component> _sendBuffer = new();

    internal PhysicsWorld(World world) => _world = world;

    public int ColliderCount => colliders.Count;
    public int BodyCount => bodies.Count;
    /// <summary>Touching collider pairs (contacts and trigger overlaps) as of the last step.</summary>
    public int ContactCount => _active.Count;

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (ignore) { _ignoreMatrix[a] |= 1 << b; _ignoreMatrix[b] |= 1 << a; }
        else { _ignoreMatrix[a] &= ~(1 << b); _ignoreMatrix[b] &= ~(1 << a); }
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (_ignoreMatrix[a] & (1 << b)) != 0;
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= 32) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0 to 31");
    }

    private bool Ignored(Collider x, Collider y)
    {
        int lx = x.gameObject.layer, ly = y.gameObject.layer;
        return (uint)lx < 32 && (uint)ly < 32 && (_ignoreMatrix[lx] & (1 << ly)) != 0;
    }

    // ---- registration ----
    internal void Register(Collider c)
    {
        if (IsRegistered(c)) return;
        if (c.physicsId == 0) c.physicsId = Interlocked.Increment(ref s_nextId); // unique across worlds: objects can move between them
        int i = colliders.Count;
        if (_lo.Length == i)
        {
            Array.Resize(ref _lo, i * 2);
            Array.Resize(ref _hi, i * 2);
        }
        c.physicsIndex = i;
        c.cachedTransform = c.transform;
        c.cacheValid = false;
        colliders.Add(c);
        _gridDirty = true;
    }

    private bool IsRegistered(Collider c) =>
        (uint)c.physicsIndex < (uint)colliders.Count && ReferenceEquals(colliders[c.physicsIndex], c);

    internal void Unregister(Collider c)
    {
        if (!IsRegistered(c)) { c.physicsIndex = -1; return; }
        int i = c.physicsIndex;
        int last = colliders.Count - 1;
        var moved = colliders[last];
        colliders[i] = moved;
        moved.physicsIndex = i;
        _lo[i] = _lo[last];
        _hi[i] = _hi[last];
        colliders.RemoveAt(last);
        c.physicsIndex = -1;
        c.cacheValid = false;
        _gridDirty = true;
    }

    internal void Register(Rigidbody b)
    {
        if ((uint)b.physicsIndex < (uint)bodies.Count && ReferenceEquals(bodies[b.physicsIndex], b)) return;
        b.physicsIndex = bodies.Count;
        bodies.Add(b);
    }

    internal void Unregister(Rigidbody b)
    {
        int i = b.physicsIndex;
        if ((uint)i >= (uint)bodies.Count || !ReferenceEquals(bodies[i], b)) { b.physicsIndex = -1; return; }
        int last = bodies.Count - 1;
        bodies[i] = bodies[last];
        bodies[i].physicsIndex = i;
        bodies.RemoveAt(last);
        b.physicsIndex = -1;
        b.ownColliders.Clear();
    }

    // ---- bounds cache ----
    /// <summary>Refreshes the cached bounds of every collider whose transform or shape changed, and the grid if any did.</summary>
    private void Sync()
    {
        int n = colliders.Count;
        bool changed = _gridDirty;
        for (int i = 0; i < n; i++)
        {
            var c = colliders[i];
            int v = c.cachedTransform!.Version;
            if (c.cacheValid && v == c.cachedVersion && !c.ShapeChanged()) continue;
            var b = c.bounds;
            _lo[i] = b.min;
            _hi[i] = b.max;
            c.cachedVersion = v;
            c.cacheValid = true;
            c.ShapeCached();
            changed = true;
        }
        if (!changed) return;
        _grid.Build(n, _lo, _hi);
        _gridDirty = false;
    }

    /// <summary>The enabled rigid body the collider moves with, or null for a static collider.</summary>
    private Rigidbody? BodyOf(Collider c)
    {
        if (c.bodyStamp == _stamp) return c.bodyCache;
        Rigidbody? found = null;
        for (var t = c.cachedTransform ?? c.transform; t != null && found == null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is Rigidbody rb && !rb.destroyed) { found = rb; break; }
        }
        if (found != null && found.physicsIndex < 0) found = null; // a disabled body leaves its colliders static
        c.bodyStamp = _stamp;
        c.bodyCache = found;
        return found;
    }

    private void GatherColliders(Transform t, Rigidbody body, bool root)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var comps = go.components;
        if (!root)
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is Rigidbody other && !other.destroyed) return; // that branch belongs to its own body
        for (int k = 0; k < comps.Count; k++)
        {
            if (comps[k] is not Collider c || c.physicsIndex < 0) continue;
            body.ownColliders.Add(c);
            c.bodyStamp = _stamp;
            c.bodyCache = body;
        }
        var children = t.children;
        for (int k = 0; k < children.Count; k++) GatherColliders(children[k], body, false);
    }

    // ---- the step ----
    /// <summary>One physics step: gravity and velocity, push-out, then contact and trigger callbacks.</summary>
    internal void Step(float dt)
    {
        _stamp++;
        _stepNo++;
        Sync();

        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            b.ownColliders.Clear();
            b.stepVelocity = Vector3.Zero;
            GatherColliders(b.transform, b, true);
        }

        bool moved = false;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.isKinematic || b.sleeping) continue;
            if (b.useGravity) b.velocity += gravity * dt;
            if (b.drag > 0f) b.velocity *= 1f / (1f + b.drag * dt);
            b.stepVelocity = b.velocity;
            var delta = b.velocity * dt;
            if (b.detectCollisions) delta = Resolve(b, delta);
            if (delta == Vector3.Zero) continue;
            var tf = b.transform;
            tf.position += delta;
            moved = true;
        }
        if (moved) Sync();

        Detect();
        EndUnseenPairs();
        Dispatch();
    }

    /// <summary>
    /// The body's displacement for this step: its own motion stopped at the first static or kinematic box in the way
    /// (axis by axis, so fast drops do not tunnel), then pushed out of what still overlaps, deepest overlap first.
    /// </summary>
    private Vector3 Resolve(Rigidbody b, Vector3 delta)
    {
        delta = Sweep(b, delta);
        return PushOut(b, delta);
    }

    private bool Pushes(Rigidbody b, Collider c)
    {
        if (c.isTrigger) return false;
        var ob = BodyOf(c);
        return ob != b && (ob == null || (ob.isKinematic && ob.detectCollisions));
    }

    private Vector3 Sweep(Rigidbody b, Vector3 delta)
    {
        var own = b.ownColliders;
        if (!SolidUnion(own, Vector3.Zero, out var ulo, out var uhi)) return delta;
        var slo = Vector3.Min(ulo, ulo + delta) - new Vector3(SweepTolerance);
        var shi = Vector3.Max(uhi, uhi + delta) + new Vector3(SweepTolerance);
        int n = _grid.Query(slo.Z, shi.Z, _lo, ref _found);
        int count = 0;
        for (int k = 0; k < n; k++)
        {
            int ci = _found[k];
            var c = colliders[ci];
            if (!Overlaps(slo, shi, _lo[ci], _hi[ci], 0f) || !Pushes(b, c)) continue;
            if (count == _sweep.Length) Array.Resize(ref _sweep, _sweep.Length * 2);
            _sweep[count++] = ci;
        }
        if (count == 0) return delta;

        var applied = Vector3.Zero;
        for (int pass = 0; pass < 3; pass++)
        {
            int axis = pass == 0 ? 1 : pass == 1 ? 0 : 2; // falling first: landing is the common case
            float m = Axis(delta, axis);
            if (m == 0f) continue;
            float wanted = m;
            for (int j = 0; j < own.Count; j++)
            {
                var oc = own[j];
                if (oc.isTrigger) continue;
                var jlo = _lo[oc.physicsIndex] + applied;
                var jhi = _hi[oc.physicsIndex] + applied;
                for (int k = 0; k < count; k++)
                {
                    int ci = _sweep[k];
                    var c = colliders[ci];
                    if (Ignored(oc, c)) continue;
                    var clo = _lo[ci];
                    var chi = _hi[ci];
                    var ov = Vector3.Min(jhi, chi) - Vector3.Max(jlo, clo);
                    if (!OverlapsOff(ov, axis)) continue;
                    if (m > 0f)
                    {
                        float gap = Axis(clo, axis) - Axis(jhi, axis);
                        if (gap >= -SweepTolerance && gap < m) m = MathF.Max(gap, 0f);
                    }
                    else
                    {
                        float gap = Axis(chi, axis) - Axis(jlo, axis); // ≤ 0 when the box lies below / behind
                        if (gap <= SweepTolerance && gap > m) m = MathF.Min(gap, 0f);
                    }
                }
            }
            applied = WithAxis(applied, axis, m);
            if (m != wanted && Axis(b.velocity, axis) * wanted > 0f) b.velocity = WithAxis(b.velocity, axis, 0f);
        }
        return applied;
    }

    /// <summary>True when the boxes overlap on the two axes other than <paramref name="axis"/>.</summary>
    private static bool OverlapsOff(Vector3 ov, int axis) => axis switch
    {
        0 => ov.Y > PushEpsilon && ov.Z > PushEpsilon,
        1 => ov.X > PushEpsilon && ov.Z > PushEpsilon,
        _ => ov.X > PushEpsilon && ov.Y > PushEpsilon,
    };

    private bool SolidUnion(List<Collider> own, Vector3 offset, out Vector3 ulo, out Vector3 uhi)
    {
        ulo = new Vector3(float.PositiveInfinity);
        uhi = new Vector3(float.NegativeInfinity);
        for (int j = 0; j < own.Count; j++)
        {
            if (own[j].isTrigger) continue;
            int oi = own[j].physicsIndex;
            ulo = Vector3.Min(ulo, _lo[oi] + offset);
            uhi = Vector3.Max(uhi, _hi[oi] + offset);
        }
        return ulo.X <= uhi.X;
    }

    private Vector3 PushOut(Rigidbody b, Vector3 delta)
    {
        var own = b.ownColliders;
        for (int iter = 0; iter < solverIterations; iter++)
        {
            if (!SolidUnion(own, delta, out var ulo, out var uhi)) return delta;

            // the overlap whose least penetration is largest goes first: on a seam between two ground boxes
            // the box the body clearly stands on lifts it, and the shallow side overlap with the next one vanishes
            float best = PushEpsilon;
            int bestAxis = -1;
            float bestSign = 0f;
            int n = _grid.Query(ulo.Z, uhi.Z, _lo, ref _found);
            for (int k = 0; k < n; k++)
            {
                int ci = _found[k];
                var c = colliders[ci];
                var clo = _lo[ci];
                var chi = _hi[ci];
                if (!Overlaps(ulo, uhi, clo, chi, PushEpsilon) || !Pushes(b, c)) continue;
                for (int j = 0; j < own.Count; j++)
                {
                    var oc = own[j];
                    if (oc.isTrigger || Ignored(oc, c)) continue;
                    var jlo = _lo[oc.physicsIndex] + delta;
                    var jhi = _hi[oc.physicsIndex] + delta;
                    var ov = Vector3.Min(jhi, chi) - Vector3.Max(jlo, clo);
                    if (ov.X <= PushEpsilon || ov.Y <= PushEpsilon || ov.Z <= PushEpsilon) continue;
                    int axis = LeastAxis(ov, out float m);
                    if (m <= best) continue;
                    best = m;
                    bestAxis = axis;
                    float jc = Axis(jlo + jhi, axis), cc = Axis(clo + chi, axis);
                    bestSign = jc < cc ? -1f : jc > cc ? 1f : TieSign(b.velocity, axis);
                }
            }
            if (bestAxis < 0) return delta;

            var normal = AxisVector(bestAxis, bestSign);
            delta += normal * best;
            float into = Vector3.Dot(b.velocity, normal);
            if (into < 0f) b.velocity -= normal * into;
        }
        return delta;
    }

    private void Detect()
    {
        float skin = MathF.Max(contactSkin, 0f);
        for (int bi = 0; bi < bodies.Count; bi++)
        {
            var b = bodies[bi];
            if (!b.detectCollisions) continue;
            var own = b.ownColliders;
            for (int j = 0; j < own.Count; j++)
            {
                var oc = own[j];
                if (oc.physicsIndex < 0) continue;
                var jlo = _lo[oc.physicsIndex];
                var jhi = _hi[oc.physicsIndex];
                int n = _grid.Query(jlo.Z - skin, jhi.Z + skin, _lo, ref _found);
                for (int k = 0; k < n; k++)
                {
                    int ci = _found[k];
                    var c = colliders[ci];
                    if (ReferenceEquals(c, oc)) continue;
                    var clo = _lo[ci];
                    var chi = _hi[ci];
                    if (!Overlaps(jlo, jhi, clo, chi, -skin)) continue;
                    var ob = BodyOf(c);
                    if (ob == b) continue;
                    if (ob != null && (!ob.detectCollisions || ob.physicsIndex < b.physicsIndex)) continue; // the other body reports it
                    if (Ignored(oc, c)) continue;
                    bool trigger = oc.isTrigger || c.isTrigger;
                    if (trigger && !Overlaps(jlo, jhi, clo, chi, 0f)) continue;
                    if (!trigger && b.isKinematic && (ob == null || ob.isKinematic) && !kinematicContacts) continue;
                    Touch(oc, b, c, ob, trigger, jlo, jhi, clo, chi, skin);
                }
            }
        }
    }

    private void Touch(Collider oc, Rigidbody b, Collider c, Rigidbody? ob, bool trigger,
        Vector3 jlo, Vector3 jhi, Vector3 clo, Vector3 chi, float skin)
    {
        long key = ContactPair.KeyOf(oc.physicsId, c.physicsId);
        if (_pairs.TryGetValue(key, out var p) && p.trigger != trigger)
        {
            // a collider became or stopped being a trigger while touching: end the old kind of contact
            _pairs.Remove(key);
            p = null;
        }
        if (p == null)
        {
            p = _pool.Count > 0 ? _pool.Pop() : new ContactPair();
            p.key = key;
            p.a = oc;
            p.b = c;
            p.trigger = trigger;
            _pairs[key] = p;
            _active.Add(p);
            _enters.Add(p);
            if (!trigger)
            {
                b.sleeping = false;
                if (ob != null) ob.sleeping = false;
            }
        }
        else p.Orient(oc);
        p.bodyA = b;
        p.bodyB = ob;
        p.seen = _stepNo;
        if (trigger) return;

        var ov = Vector3.Min(jhi, chi) - Vector3.Max(jlo, clo);
        int axis = LeastAxis(ov, out float least);
        float jc = Axis(jlo + jhi, axis), cc = Axis(clo + chi, axis);
        var normal = AxisVector(axis, jc < cc ? -1f : 1f); // from c towards oc
        float half = skin * 0.5f;
        var point = (Vector3.Max(jlo, clo) - new Vector3(half) + Vector3.Min(jhi, chi) + new Vector3(half)) * 0.5f;
        var va = b.stepVelocity;
        var vb = ob?.stepVelocity ?? Vector3.Zero;

        var ca = p.forA;
        ca.collider = c;
        ca.rigidbody = ob;
        ca.relativeVelocity = vb - va;
        ca.contacts[0] = new ContactPoint { point = point, normal = normal, separation = -least, thisCollider = oc, otherCollider = c };
        var cb = p.forB;
        cb.collider = oc;
        cb.rigidbody = b;
        cb.relativeVelocity = va - vb;
        cb.contacts[0] = new ContactPoint { point = point, normal = -normal, separation = -least, thisCollider = c, otherCollider = oc };
    }

    private void EndUnseenPairs()
    {
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var p = _active[i];
            if (p.seen == _stepNo) continue;
            int last = _active.Count - 1;
            _active[i] = _active[last];
            _active.RemoveAt(last);
            if (_pairs.TryGetValue(p.key, out var q) && ReferenceEquals(q, p)) _pairs.Remove(p.key);
            _exits.Add(p);
        }
    }

    private void Dispatch()
    {
        // handlers may disable, move or create colliders; that is seen at the next step
        for (int i = 0; i < _exits.Count; i++) Deliver(_exits[i], enter: false);
        for (int i = 0; i < _enters.Count; i++) Deliver(_enters[i], enter: true);
        for (int i = 0; i < _exits.Count; i++)
        {
            _exits[i].Clear();
            _pool.Push(_exits[i]);
        }
        _exits.Clear();
        _enters.Clear();
    }

    private void Deliver(ContactPair p, bool enter)
    {
        var kind = p.trigger ? (enter ? Callback.TriggerEnter : Callback.TriggerExit)
                             : (enter ? Callback.CollisionEnter : Callback.CollisionExit);
        SendToSide(p.a, p.bodyA, kind, p.forA, p.b);
        SendToSide(p.b, p.bodyB, kind, p.forB, p.a);
    }

    private enum Callback { CollisionEnter, CollisionExit, TriggerEnter, TriggerExit }

    private void SendToSide(Collider self, Rigidbody? body, Callback kind, Collision collision, Collider other)
    {
        var go = self.gameObject;
        Send(go, kind, collision, other);
        if (body != null && !ReferenceEquals(body.gameObject, go)) Send(body.gameObject, kind, collision, other);
    }

    private void Send(GameObject go, Callback kind, Collision collision, Collider other)
    {
        var buf = _sendBuffer;
        int start = buf.Count; // a copy, so handlers may add or remove components meanwhile
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++) buf.Add(comps[i]);
        for (int i = start; i < buf.Count; i++)
        {
            var comp = buf[i];
            if (comp.destroyed) continue;
            try
            {
                switch (kind)
                {
                    case Callback.CollisionEnter: comp.OnCollisionEnter(collision); break;
                    case Callback.CollisionExit: comp.OnCollisionExit(collision); break;
                    case Callback.TriggerEnter: comp.OnTriggerEnter(other); break;
                    default: comp.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex)
            {
                _world.Log.Error($"{comp.GetType().Name}.On{kind} on '{go.name}'", ex);
            }
        }
        buf.RemoveRange(start, buf.Count - start);
    }

    // ---- queries ----
    /// <summary>
    /// First collider hit by the ray (non-trigger by default), within <paramref name="maxDistance"/> and the layer mask.
    /// A box that contains the ray's origin is not hit (so a probe from inside the caster's own collider, or from just
    /// below a surface it found, sees what lies beyond); an origin on a box face hits it at distance 0 when the ray points in.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, bool hitTriggers = false)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance >= 0f) || !float.IsFinite(len)) return false;
        var d = direction / len;
        _stamp++;
        Sync();
        if (colliders.Count == 0) return false;

        float best = maxDistance;
        int bestIndex = -1;
        Vector3 bestNormal = default;

        for (int k = 0; k < _grid.BigCount; k++)
            TestRay(_grid.Big(k), origin, d, layerMask, hitTriggers, ref best, ref bestIndex, ref bestNormal);

        if (_grid.Cells > 0)
        {
            int c0 = _grid.CellOf(origin.Z);
            if (MathF.Abs(d.Z) < 1e-9f)
            {
                for (int k = _grid.CellStart(c0); k < _grid.CellEnd(c0); k++)
                    TestRay(_grid.Item(k), origin, d, layerMask, hitTriggers, ref best, ref bestIndex, ref bestNormal);
            }
            else
            {
                bool forward = d.Z > 0f;
                float zEnd = float.IsFinite(maxDistance) ? origin.Z + d.Z * maxDistance
                    : forward ? float.PositiveInfinity : float.NegativeInfinity;
                int c1 = _grid.CellOf(zEnd);
                int step = forward ? 1 : -1;
                for (int c = c0; ; c += step)
                {
                    if (c != c0)
                    {
                        // nothing first met in this cell or beyond can be nearer than what was found
                        float tEnter = (_grid.CellEdge(c, forward) - origin.Z) / d.Z;
                        if (bestIndex >= 0 && tEnter > best) break;
                    }
                    for (int k = _grid.CellStart(c); k < _grid.CellEnd(c); k++)
                    {
                        int i = _grid.Item(k);
                        int first = forward ? Math.Max(_grid.CellOf(_lo[i].Z), c0) : Math.Min(_grid.CellOf(_hi[i].Z), c0);
                        if (first != c) continue;
                        TestRay(i, origin, d, layerMask, hitTriggers, ref best, ref bestIndex, ref bestNormal);
                    }
                    if (c == c1) break;
                }
            }
        }

        if (bestIndex < 0) return false;
        hit = new RaycastHit
        {
            point = origin + d * best,
            normal = bestNormal,
            distance = best,
            collider = colliders[bestIndex],
        };
        return true;
    }

    private void TestRay(int i, Vector3 o, Vector3 d, int layerMask, bool hitTriggers,
        ref float best, ref int bestIndex, ref Vector3 bestNormal)
    {
        var c = colliders[i];
        if (c.isTrigger && !hitTriggers) return;
        int layer = c.gameObject.layer;
        if ((uint)layer < 32 && (layerMask & (1 << layer)) == 0) return;
        var lo = _lo[i];
        var hi = _hi[i];
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int axis = -1;
        for (int a = 0; a < 3; a++)
        {
            float oa = Axis(o, a), da = Axis(d, a), la = Axis(lo, a), ha = Axis(hi, a);
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < la || oa > ha) return;
                continue;
            }
            float t1 = (la - oa) / da, t2 = (ha - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tmin) { tmin = t1; axis = a; }
            if (t2 < tmax) tmax = t2;
            if (tmax < tmin) return;
        }
        if (axis < 0 || tmin < 0f) return; // origin inside the box, or the box is behind
        if (tmin > best || (tmin == best && bestIndex >= 0)) return;
        best = tmin;
        bestIndex = i;
        bestNormal = AxisVector(axis, Axis(d, axis) > 0f ? -1f : 1f);
    }

    /// <summary>
    /// Adds every collider touching the sphere to <paramref name="results"/> (triggers too unless
    /// <paramref name="hitTriggers"/> is false); returns how many were added.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = LayerMask.Everything,
        bool hitTriggers = true)
    {
        if (!(radius >= 0f)) return 0;
        _stamp++;
        Sync();
        float r2 = radius * radius;
        int added = 0;
        int n = _grid.Query(center.Z - radius, center.Z + radius, _lo, ref _found);
        for (int k = 0; k < n; k++)
        {
            int i = _found[k];
            var c = colliders[i];
            if (c.isTrigger && !hitTriggers) continue;
            int layer = c.gameObject.layer;
            if ((uint)layer < 32 && (layerMask & (1 << layer)) == 0) continue;
            var nearest = Vector3.Clamp(center, _lo[i], _hi[i]);
            if (Vector3.DistanceSquared(nearest, center) > r2) continue;
            results.Add(c);
            added++;
        }
        return added;
    }

    // ---- small helpers ----
    /// <summary>True when the boxes overlap by more than <paramref name="margin"/> on every axis (a negative margin allows a gap).</summary>
    private static bool Overlaps(Vector3 alo, Vector3 ahi, Vector3 blo, Vector3 bhi, float margin) =>
        MathF.Min(ahi.X, bhi.X) - MathF.Max(alo.X, blo.X) >= margin &&
        MathF.Min(ahi.Y, bhi.Y) - MathF.Max(alo.Y, blo.Y) >= margin &&
        MathF.Min(ahi.Z, bhi.Z) - MathF.Max(alo.Z, blo.Z) >= margin;

    /// <summary>Axis of the smallest overlap; ties go to y, then x (a box resting on a corner counts as standing).</summary>
    private static int LeastAxis(Vector3 ov, out float least)
    {
        int axis = 1;
        least = ov.Y;
        if (ov.X < least) { least = ov.X; axis = 0; }
        if (ov.Z < least) { least = ov.Z; axis = 2; }
        return axis;
    }

    /// <summary>Push direction when the centres coincide: up for y, else against the motion.</summary>
    private static float TieSign(Vector3 velocity, int axis)
    {
        if (axis == 1) return 1f;
        float v = Axis(velocity, axis);
        return v > 0f ? -1f : 1f;
    }

    private static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static Vector3 WithAxis(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
        return v;
    }

    private static Vector3 AxisVector(int axis, float sign) =>
        axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
}
