using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.Physics;
using Velotrax.Game.State;
using Velotrax.Game.Tests.Run;
using Velotrax.Game.Track;

namespace Velotrax.Game.Tests.Track;

/// <summary>
/// The runner's moves as the real runner makes them at top speed, measured once on a runner in a headless world:
/// the lane change, the jump (rise, hang and fall, with the fall carried on under gravity past what was measured),
/// the roll, and the collider's size standing and rolled.
/// </summary>
internal sealed class RunnerProfile
{
    public const float Frame = 1f / 60f;
    /// <summary>Sideways offset after i + 1 frames of a lane change; the change is done after the last entry.</summary>
    public float[] laneX = [];
    /// <summary>Feet above the take-off after i + 1 frames of a jump, carried on under gravity well below it.</summary>
    public float[] jumpY = [];
    /// <summary>First frame of the jump's descent (the hang is over).</summary>
    public int descent;
    /// <summary>Frames a roll keeps the runner down.</summary>
    public int rollFrames;
    public float height, rollHeight, width, depth;
    public float gravity;
    public float speedGame;

    /// <summary>Drop below the start of a fall (walking off an edge) after i + 1 frames: the jump's own fall.</summary>
    public float FallDrop(int i) => jumpY[descent - 1] - jumpY[Math.Min(descent + i, jumpY.Length - 1)];

    public int FallFrames => jumpY.Length - descent;

    private static readonly Lazy<RunnerProfile> AtTop = new(() => Measure(new Modules().maxSpeedGame));

    /// <summary>The profile at the game's top speed (`maxSpeedGame`).</summary>
    public static RunnerProfile Top => AtTop.Value;

    public static RunnerProfile Measure(float speedGame)
    {
        var w = new HeroTestWorld(play: false);
        w.modules.speedGame = speedGame;
        w.StartRun();
        Settle(w);
        var p = new RunnerProfile { speedGame = speedGame, gravity = w.world.Physics.gravity.Y };
        var box = w.hero.myCollider!.GetComponent<BoxCollider>()!;
        p.height = box.bounds.size.Y;
        p.width = box.bounds.size.X;
        p.depth = box.bounds.size.Z;

        float x0 = w.Position.X;
        w.hero.MoveRight(false);
        var lane = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            w.Step();
            lane.Add(w.Position.X - x0);
            if (w.hero.doneMoveLeftRight) break;
        }
        p.laneX = lane.ToArray();
        Settle(w);

        w.hero.MoveDown(false);
        w.Step();
        p.rollHeight = box.bounds.size.Y;
        int roll = 1;
        while (w.hero.isDown && roll < 600) { w.Step(); roll++; }
        // the frame the roll ends the runner stands again
        p.rollFrames = roll - 1;
        Settle(w);

        float y0 = w.Position.Y;
        w.hero.MoveUp(false);
        var ys = new List<float>();
        bool fell = false;
        for (int i = 0; i < 240; i++)
        {
            w.Step();
            if (w.hero.checkFalling) fell = true;
            // up to the landing: the contact ends the fall
            else if (fell) break;
            ys.Add(w.Position.Y - y0);
        }
        int top = 0;
        for (int i = 1; i < ys.Count; i++) if (ys[i] >= ys[top] - 1e-5f) top = i;
        p.descent = top + 1;
        // carry the fall on under gravity from its speed over the last whole physics cycle (6 frames, 5 steps)
        int back = Math.Min(6, ys.Count - p.descent - 1);
        float v = (ys[^1] - ys[^(back + 1)]) / (back * Frame);
        while (ys[^1] > -60f)
        {
            v += p.gravity * Frame;
            ys.Add(ys[^1] + v * Frame);
        }
        p.jumpY = ys.ToArray();
        return p;
    }

    private static void Settle(HeroTestWorld w)
    {
        w.StepUntil(() => w.hero.doneJumpHero && !w.hero.checkFalling && !w.hero.isDown && w.hero.doneMoveLeftRight, 240);
        w.Step(20);
    }
}

/// <summary>
/// One segment as the planner sees it, read from the template the game builds: solid boxes (ground, platforms,
/// obstacle bodies), ramps as slopes, and which obstacles may be missing or stand in for each other.
/// Coordinates are the segment's own: x across, y up, z along the track from −length/2 to +length/2.
/// </summary>
internal sealed class SegmentModel
{
    public sealed class Box
    {
        public Vector3 min, max;
        /// <summary>It can be stood on (everything but the slowing obstacles).</summary>
        public bool standable = true;
        /// <summary>Obstacle group (−1: the segment's own geometry, always there).</summary>
        public int group = -1;
        public string name = "";
    }

    public sealed class Ramp
    {
        public float x0, x1, z0, length, height;
        public int group = -1;
        public float HeightAt(float z) => height * Math.Clamp((z - z0) / length, 0f, 1f);
    }

    /// <summary>An obstacle: its boxes and ramps, and for a driving one how far it has moved for the runner's position.</summary>
    public sealed class Group
    {
        public string name = "";
        public int percent = 100;
        /// <summary>Group that stands in when this one does not show itself (−1: none).</summary>
        public int alternate = -1;
        public bool isAlternate;
        /// <summary>Own motion along z per unit the runner travels (negative: towards it), from <see cref="activeFrom"/> on.</summary>
        public float drive;
        public float activeFrom;

        public float Offset(float s) => drive == 0f || s <= activeFrom ? 0f : drive * (s - activeFrom);
    }

    public string code = "";
    public float length;
    public readonly List<Box> boxes = new();
    public readonly List<Ramp> ramps = new();
    public readonly List<Group> groups = new();

    public float Start => -length * 0.5f;
    public float End => length * 0.5f;

    /// <summary>Reads the template of <paramref name="def"/>; <paramref name="numEditSpeed"/> turns a train's speed into its drive.</summary>
    public static SegmentModel Of(SegmentDef def, float numEditSpeed)
    {
        var model = new SegmentModel { code = def.code, length = def.length };
        var root = TrackTemplateBuilder.Build(def, new LayerMask());
        var info = root.GetComponent<TerrainInformation>()!;
        AddSolids(model, Find(root, "Geometry"), -1);
        // the neighbours' ground at the joints: every segment starts on ground in all lanes (its own entry check)
        float w = TrackLayout.GroundWidth * 0.5f;
        model.boxes.Add(new Box { min = new Vector3(-w, -1f, model.Start - 5f), max = new Vector3(w, 0f, model.Start), name = "ground before" });
        model.boxes.Add(new Box { min = new Vector3(-w, -1f, model.End), max = new Vector3(w, 0f, model.End + 5f), name = "ground after" });
        var byObject = new Dictionary<GameObject, int>(ReferenceEqualityComparer.Instance);
        foreach (var container in new[] { info.containDisplays, info.containInsteads })
        {
            if (container == null) continue;
            foreach (var child in container.transform.Children)
            {
                var bc = child.gameObject.GetComponent<BarrierController>();
                if (bc == null) continue;
                int g = model.groups.Count;
                model.groups.Add(new Group
                {
                    name = $"{bc.obstacleKind} lane {bc.lane} at z {bc.transform.localPosition.Z + def.length * 0.5f:0.#}",
                    percent = bc.percentShow,
                    isAlternate = ReferenceEquals(container, info.containInsteads),
                });
                byObject[child.gameObject] = g;
                if (bc.speedMove < 0f)
                {
                    // it starts when its near end is `rangeRunObj` ahead of the runner, then moves each physics step
                    float near = bc.transform.localPosition.Z - bc.lengthBarrier * 0.5f;
                    model.groups[g].activeFrom = near - new Modules().rangeRunObj;
                    model.groups[g].drive = bc.speedMove / TrackLayout.PhysicsStep / numEditSpeed;
                }
                AddSolids(model, child.gameObject, g);
            }
        }
        // which stand-in belongs to which obstacle (a pickup standing in is no obstacle: then nothing stands there)
        foreach (var (go, g) in byObject)
        {
            var other = go.GetComponent<BarrierController>()!.objectOther;
            if (other != null && byObject.TryGetValue(other, out int alt)) model.groups[g].alternate = alt;
        }
        return model;
    }

    private static GameObject Find(GameObject root, string name)
    {
        foreach (var c in root.transform.Children)
            if (c.gameObject.name == name) return c.gameObject;
        throw new InvalidOperationException($"no {name} under {root.name}");
    }

    private static void AddSolids(SegmentModel model, GameObject under, int group)
    {
        foreach (var ramp in under.GetComponentsInChildren<RampSurface>(includeInactive: true))
        {
            var m = ramp.transform.localToWorldMatrix;
            var a = Vector3.Transform(new Vector3(ramp.laneX - 2.3f, 0f, ramp.nearZ), m);
            var b = Vector3.Transform(new Vector3(ramp.laneX + 2.3f, 0f, ramp.nearZ + ramp.length), m);
            model.ramps.Add(new Ramp
            {
                x0 = MathF.Min(a.X, b.X), x1 = MathF.Max(a.X, b.X), z0 = MathF.Min(a.Z, b.Z), length = ramp.length, height = ramp.height,
                group = group,
            });
        }
        foreach (var col in under.GetComponentsInChildren<BoxCollider>(includeInactive: true))
        {
            if (col.isTrigger) continue;
            // the moving flat box under the runner on a ramp is the slope above
            if (col.gameObject.GetComponent<RampSurface>() != null || col.transform.parent?.gameObject.GetComponent<RampSurface>() != null) continue;
            var bounds = col.bounds;
            var bi = col.gameObject.GetComponent<BarrierInformation>();
            model.boxes.Add(new Box
            {
                min = bounds.min,
                max = bounds.max,
                standable = bi == null || bi.typeBarrier != TypeBarrier.slowSpeed,
                group = group,
                name = col.gameObject.Path,
            });
        }
    }

    /// <summary>
    /// Every way the obstacles can come out: each one with a chance below 100 either shows itself or not (then its
    /// stand-in, if any, shows instead). Returns, per variant, which groups stand.
    /// </summary>
    public List<bool[]> Variants()
    {
        var optional = new List<int>();
        for (int g = 0; g < groups.Count; g++)
            if (!groups[g].isAlternate && groups[g].percent > 0 && groups[g].percent < 100) optional.Add(g);
        var list = new List<bool[]>();
        for (int bits = 0; bits < 1 << optional.Count; bits++)
        {
            var present = new bool[groups.Count];
            for (int g = 0; g < groups.Count; g++)
            {
                var group = groups[g];
                if (group.isAlternate) continue;
                bool shown = group.percent >= 100;
                int k = optional.IndexOf(g);
                if (k >= 0) shown = (bits & (1 << k)) != 0;
                present[g] = shown;
                if (!shown && group.alternate >= 0) present[group.alternate] = true;
            }
            list.Add(present);
        }
        return list;
    }

    public string Describe(bool[] present)
    {
        var parts = new List<string>();
        for (int g = 0; g < groups.Count; g++)
            if (!present[g] && !groups[g].isAlternate) parts.Add("no " + groups[g].name);
            else if (present[g] && groups[g].isAlternate) parts.Add("stand-in " + groups[g].name);
        return parts.Count == 0 ? "as authored" : string.Join(", ", parts);
    }
}

/// <summary>
/// Looks for a sequence of moves through one segment at top speed: lanes × position along the track, with the
/// runner's real lane change, jump and roll. Moves may be given every second frame (1/30 s). The runner enters on the
/// ground in a given lane with nothing under way, and must leave the same way (on the ground at height 0, in any lane,
/// not changing lanes, not rolling): so a segment passable from every lane can follow any other, whatever the scene order.
/// It is cautious where the physics would be a toss-up: touching any solid part other than standing on top of it fails
/// (a stumble counts as failing too), landing on a box needs the feet a quarter unit above its top as the runner
/// comes over its edge, and a roll is started only on the ground.
/// </summary>
internal sealed class TrackPlanner(RunnerProfile runner, float numEditSpeed)
{
    public const float Clearance = 0.25f;
    public const float Skin = 0.03f;
    /// <summary>How far a ramp may rise under the runner in one frame.</summary>
    public const float RampStep = 0.6f;
    /// <summary>A ledge this low is stepped onto while running (the physics lifts the runner; a foot contact is ground).</summary>
    public const float StepUp = 0.45f;

    public enum Move { None, Jump, Roll, Left, Right }

    public readonly RunnerProfile runner = runner;
    /// <summary>World units the track moves per frame at top speed.</summary>
    public readonly float step = numEditSpeed * runner.speedGame * RunnerProfile.Frame;
    /// <summary>States looked at so far.</summary>
    public int expanded;
    /// <summary>How the last try that reached the end of the segment was doing there (a hint when none left it idle).</summary>
    public string lastEnd = "";

    public sealed record Result(bool ok, List<(float z, Move move)> moves, float furthest, string why);

    private readonly record struct Key(int f, sbyte lane, sbyte target, byte laneStep, byte mode, short modeStep, int baseY, byte roll, int y);

    private sealed class Node
    {
        public int f;
        public sbyte lane, target;
        public byte laneStep;
        /// <summary>0 on the ground, 1 jumping, 2 falling.</summary>
        public byte mode;
        public short modeStep;
        public float baseY, y;
        public byte roll;
        public Node? parent;
        public Move move;

        public Node Copy() => (Node)MemberwiseClone();
        public Key Key => new(f, lane, target, laneStep, mode, modeStep, (int)MathF.Round(baseY * 1000f), roll, (int)MathF.Round(y * 1000f));
    }

    private SegmentModel _m = null!;
    private bool[] _present = [];

    public Result Plan(SegmentModel model, bool[] present, int entryLane)
    {
        lastEnd = "";
        _m = model;
        _present = present;
        var start = new Node { lane = (sbyte)entryLane, target = (sbyte)entryLane };
        float s0 = model.Start;
        float x0 = entryLane * TrackLayout.LaneWidth;
        if (!Support(x0, s0, 0f, out float h) || MathF.Abs(h) > 0.01f)
            return new Result(false, new(), s0, $"no ground at height 0 in lane {entryLane} where the segment starts");
        var seen = new HashSet<Key>();
        var stack = new Stack<Node>();
        stack.Push(start);
        float furthest = s0;
        Span<Move> order = [Move.Right, Move.Left, Move.Roll, Move.Jump, Move.None];
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            if (!seen.Add(n.Key)) continue;
            expanded++;
            float s = S(n.f);
            furthest = MathF.Max(furthest, s);
            if (s >= model.End)
            {
                if (n.mode == 0 && MathF.Abs(n.y) < 0.02f && n.lane == n.target && n.roll == 0) return new Result(true, Path(n), s - model.Start, "");
                lastEnd = $"{(n.mode == 0 ? "on the ground" : n.mode == 1 ? "jumping" : "falling")} at y {n.y:0.00}, lane {n.lane}" +
                          (n.lane != n.target ? $" moving to {n.target}" : "") + (n.roll > 0 ? ", rolling" : "") +
                          $", after {string.Join(", ", Path(n).ConvertAll(m => $"{m.Item2} at z {m.Item1:0.#}"))}";
                continue;
            }
            // pushed in reverse: no move is tried first
            for (int i = 0; i < order.Length; i++)
            {
                if (order[i] != Move.None && (n.f & 1) != 0) continue;
                var next = Advance(n, order[i]);
                if (next != null) stack.Push(next);
            }
        }
        return new Result(false, new(), furthest - model.Start, $"no way through from lane {entryLane}; got as far as z {furthest - model.Start:0.#}");
    }

    private float S(int f) => _m.Start + f * step;


    private float X(Node n)
    {
        if (n.lane == n.target) return n.lane * TrackLayout.LaneWidth;
        return n.lane * TrackLayout.LaneWidth + Math.Sign(n.target - n.lane) * runner.laneX[n.laneStep - 1];
    }

    /// <summary>The moves on the way to <paramref name="n"/>, each with the z (from the segment's start) it was given at.</summary>
    private List<(float, Move)> Path(Node n)
    {
        var list = new List<(float, Move)>();
        for (var p = n; p != null; p = p.parent)
            if (p.move != Move.None) list.Add(((p.f - 1) * step, p.move));
        list.Reverse();
        return list;
    }

    /// <summary>The state one frame on after giving <paramref name="move"/>; null when the move cannot be given or the runner comes to grief.</summary>
    private Node? Advance(Node n, Move move)
    {
        var x = n.Copy();
        x.parent = n;
        x.move = move;
        float xPrev = X(n), yPrev = n.y, sPrev = S(n.f);
        switch (move)
        {
            case Move.Left:
            case Move.Right:
            {
                int to = n.lane + (move == Move.Left ? -1 : 1);
                if (n.lane != n.target || to < -1 || to > 1) return null;
                x.target = (sbyte)to;
                x.laneStep = 0;
                x.roll = 0; // a lane change ends a roll
                break;
            }
            case Move.Jump:
                if (n.mode != 0) return null;
                x.mode = 1;
                x.modeStep = 0;
                x.baseY = n.y;
                x.roll = 0;
                break;
            case Move.Roll:
                if (n.mode != 0 || n.roll != 0) return null;
                x.roll = (byte)Math.Min(255, runner.rollFrames + 1);
                break;
        }

        x.f = n.f + 1;
        float s = S(x.f);
        if (x.lane != x.target)
        {
            x.laneStep++;
            if (x.laneStep >= runner.laneX.Length)
            {
                x.lane = x.target;
                x.laneStep = 0;
            }
        }
        if (x.roll > 0) x.roll--;
        float xNow = X(x);
        float tall = x.roll > 0 ? runner.rollHeight : runner.height;

        // the vertical move
        switch (x.mode)
        {
            case 1:
            {
                if (x.modeStep >= runner.jumpY.Length) return null;
                x.y = x.baseY + runner.jumpY[x.modeStep];
                x.modeStep++;
                if (x.modeStep > runner.descent) TryLand(x, xPrev, sPrev, xNow, s, yPrev);
                break;
            }
            case 2:
                if (x.modeStep >= runner.FallFrames) return null;
                x.y = x.baseY - runner.FallDrop(x.modeStep);
                x.modeStep++;
                TryLand(x, xPrev, sPrev, xNow, s, yPrev);
                break;
            default:
                if (Support(xNow, s, x.y, out float h) && h >= x.y - 0.3f) x.y = h;
                else
                {
                    // walked off an edge: the same kick down as at the end of a jump
                    x.mode = 2;
                    x.modeStep = 0;
                    x.baseY = x.y;
                    x.y = x.baseY - runner.FallDrop(0);
                    x.modeStep = 1;
                    TryLand(x, xPrev, sPrev, xNow, s, yPrev);
                }
                break;
        }
        if (x.y < -1f) return null; // fell through a gap

        if (Hits(x, xPrev, xNow, sPrev, s, yPrev, tall)) return null;
        return x;
    }

    /// <summary>Lands on the highest top passed on the way down that the runner was already over.</summary>
    private void TryLand(Node x, float xPrev, float sPrev, float xNow, float s, float yPrev)
    {
        if (x.y >= yPrev) return;
        float best = float.NegativeInfinity;
        for (int i = 0; i < _m.boxes.Count; i++)
        {
            var b = _m.boxes[i];
            if (!b.standable || !Present(b.group)) continue;
            float top = b.max.Y;
            if (top > yPrev + 0.01f || top < x.y) continue;
            if (!Over(b, xNow, s) || !Over(b, xPrev, sPrev)) continue;
            best = MathF.Max(best, top);
        }
        for (int i = 0; i < _m.ramps.Count; i++)
        {
            var r = _m.ramps[i];
            if (!Present(r.group) || !OverRamp(r, xNow, s)) continue;
            float top = r.HeightAt(s);
            if (top > yPrev + 0.01f || top < x.y) continue;
            best = MathF.Max(best, top);
        }
        if (best == float.NegativeInfinity) return;
        x.y = best;
        x.mode = 0;
        x.modeStep = 0;
        x.baseY = 0f;
    }

    /// <summary>The highest surface under the runner's footprint it can stand on from feet at <paramref name="y"/>: a box a step up at most, a ramp a frame's rise.</summary>
    private bool Support(float xr, float s, float y, out float h)
    {
        h = TopUnder(xr, s, y + StepUp, y + RampStep);
        // carried up a ramp onto the roof it leads to
        if (h > y) h = MathF.Max(h, TopUnder(xr, s, h + StepUp, h));
        return h != float.NegativeInfinity;
    }

    /// <summary>The highest standable top under the footprint, boxes up to <paramref name="boxLimit"/>, ramps up to <paramref name="rampLimit"/>.</summary>
    private float TopUnder(float xr, float s, float boxLimit, float rampLimit)
    {
        float h = float.NegativeInfinity;
        for (int i = 0; i < _m.boxes.Count; i++)
        {
            var b = _m.boxes[i];
            if (!b.standable || !Present(b.group) || !Over(b, xr, s)) continue;
            if (b.max.Y <= boxLimit && b.max.Y > h) h = b.max.Y;
        }
        for (int i = 0; i < _m.ramps.Count; i++)
        {
            var r = _m.ramps[i];
            if (!Present(r.group) || !OverRamp(r, xr, s)) continue;
            float top = r.HeightAt(s);
            if (top <= rampLimit && top > h) h = top;
        }
        return h;
    }

    private bool Present(int group) => group < 0 || _present[group];

    private float Shift(int group, float s) => group < 0 ? 0f : _m.groups[group].Offset(s);

    private bool Over(SegmentModel.Box b, float xr, float s)
    {
        float half = runner.width * 0.5f, d = runner.depth * 0.5f, off = Shift(b.group, s);
        return xr + half > b.min.X + Skin && xr - half < b.max.X - Skin && s + d > b.min.Z + off + Skin && s - d < b.max.Z + off - Skin;
    }

    private bool OverRamp(SegmentModel.Ramp r, float xr, float s)
    {
        float half = runner.width * 0.5f;
        return xr + half > r.x0 + Skin && xr - half < r.x1 - Skin && s >= r.z0 && s <= r.z0 + r.length;
    }

    /// <summary>True when the runner's box, swept over the frame, runs into a solid part (or into a box it was not above).</summary>
    private bool Hits(Node x, float xPrev, float xNow, float sPrev, float s, float yPrev, float tall)
    {
        float half = runner.width * 0.5f, d = runner.depth * 0.5f;
        float x0 = MathF.Min(xPrev, xNow) - half, x1 = MathF.Max(xPrev, xNow) + half;
        bool air = x.mode != 0;
        // on the ground the runner is where it stands (carried up ramps and steps); in the air its whole sweep counts
        float y0 = air ? MathF.Min(yPrev, x.y) : x.y, y1 = MathF.Max(yPrev, x.y) + tall;
        float cameFrom = air ? TopUnder(xPrev, sPrev, yPrev + 0.05f, yPrev + 0.05f) : 0f;
        for (int i = 0; i < _m.boxes.Count; i++)
        {
            var b = _m.boxes[i];
            if (!Present(b.group)) continue;
            if (x1 <= b.min.X + Skin || x0 >= b.max.X - Skin) continue;
            // where the box is now (a driving one moves); a box passed wholly within the frame counts as met
            float offNow = Shift(b.group, s), offPrev = Shift(b.group, sPrev);
            bool inZ = s + d > b.min.Z + offNow + Skin && s - d < b.max.Z + offNow - Skin;
            bool passed = sPrev + d <= b.min.Z + offPrev && s - d >= b.max.Z + offNow;
            if (!inZ && !passed) continue;
            if (y1 - Skin > b.min.Y && y0 + Skin < b.max.Y) return true;
            // coming over the edge of a higher box in the air: only well above its top
            if (air && b.standable && b.max.Y > cameFrom + 0.05f && !Over(b, xPrev, sPrev) && y0 < b.max.Y + Clearance) return true;
        }
        for (int i = 0; i < _m.ramps.Count; i++)
        {
            var r = _m.ramps[i];
            if (!Present(r.group)) continue;
            if (x1 <= r.x0 + Skin || x0 >= r.x1 - Skin || s + d < r.z0 || sPrev - d > r.z0 + r.length) continue;
            // into the slope from the side or from below it
            if (y0 < r.HeightAt(s) - RampStep) return true;
        }
        return false;
    }

    /// <summary>Plans every variant of the segment from every lane; the failures, described.</summary>
    public List<string> Check(SegmentModel model, List<string>? log = null)
    {
        var failures = new List<string>();
        var variants = model.Variants();
        foreach (var present in variants)
            for (int lane = -1; lane <= 1; lane++)
            {
                var r = Plan(model, present, lane);
                if (!r.ok) failures.Add($"{model.code} ({model.Describe(present)}): {r.why}" + (lastEnd.Length > 0 ? $" (the last try reached the end {lastEnd})" : ""));
                else log?.Add($"{model.code} ({model.Describe(present)}) from lane {lane}: " +
                              (r.moves.Count == 0 ? "straight on" : string.Join(", ", r.moves.ConvertAll(m => $"{m.move} at z {m.z:0.#}"))));
            }
        return failures;
    }
}

public class PassablePlannerTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private static TrackPlanner Planner() => new(RunnerProfile.Top, 30f);

    /// <summary>One segment "T" of <paramref name="length"/> with ground and rails, plus <paramref name="body"/>.</summary>
    internal static SegmentModel Fixture(string body, float length = 60f)
    {
        var data = TrackContentLoader.LoadText("fixture.txt", $"""
            stream numEditSpeed=30 maxShowTerrainFront=1 maxShowTerrainBack=1
            segment code=T length={length}
              ground from=0 to={length}
              rail from=0 to={length}
            {body}
            end
            scene name=a kind=normal
              T T
            end
            scene name=b kind=normal
              T T
            end
            scene name=c kind=bonus
              T T T
            end
            """);
        return SegmentModel.Of(data.segments[0], data.tunables.numEditSpeed);
    }

    public static TheoryData<string, string, bool> Fixtures => new()
    {
        { "nothing in the way", "", true },
        { "hurdles across the track are jumped", "obstacle kind=lowBarrier lane=-1 z=30\nobstacle kind=lowBarrier lane=0 z=30\nobstacle kind=lowBarrier lane=1 z=30", true },
        { "boards across the track are rolled under", "obstacle kind=highBarrier lane=-1 z=30\nobstacle kind=highBarrier lane=0 z=30\nobstacle kind=highBarrier lane=1 z=30", true },
        { "hedges and cones across the track are jumped", "obstacle kind=slow lane=-1 z=30\nobstacle kind=cones lane=0 z=30\nobstacle kind=slow lane=1 z=30", true },
        { "a wall of trains across the track", "obstacle kind=train lane=-1 z=40 length=20\nobstacle kind=train lane=0 z=40 length=20\nobstacle kind=train lane=1 z=40 length=20", false },
        { "a ramp up onto the trains' roofs", "obstacle kind=train lane=-1 z=40 length=20\nobstacle kind=trainRamp lane=0 z=40 length=20\nobstacle kind=train lane=1 z=40 length=20", true },
        { "a board right behind a hurdle, trains beside", "obstacle kind=train lane=-1 z=40 length=20\nobstacle kind=lowBarrier lane=0 z=30\nobstacle kind=highBarrier lane=0 z=33\nobstacle kind=train lane=1 z=40 length=20", false },
        { "a board well behind a hurdle, trains beside", "obstacle kind=train lane=-1 z=40 length=30\nobstacle kind=lowBarrier lane=0 z=15\nobstacle kind=highBarrier lane=0 z=54\nobstacle kind=train lane=1 z=40 length=30", true },
        { "a short gap across the track is jumped", "gap from=28 to=34", true },
        { "a gap longer than any jump", "gap from=10 to=50", false },
        { "a train arrives before a lane change can dodge it", "obstacle kind=train lane=-1 z=12 length=20\nobstacle kind=train lane=0 z=12 length=20\nobstacle kind=train lane=1 z=45 length=20", false },
        { "a driving train in the open lane", "obstacle kind=train lane=-1 z=30 length=40\nobstacle kind=train lane=0 z=52 length=16 speed=-0.2\nobstacle kind=train lane=1 z=30 length=40", false },
        { "a driving train with room to dodge", "obstacle kind=train lane=-1 z=44 length=20\nobstacle kind=train lane=0 z=52 length=16 speed=-0.2", true },
        { "a board at the very end must be rolled past the joint", "obstacle kind=train lane=-1 z=48 length=24\nobstacle kind=highBarrier lane=0 z=59\nobstacle kind=train lane=1 z=48 length=24", false },
        { "may be absent, but stands in for nothing", "obstacle kind=train lane=-1 z=40 length=20\nobstacle kind=train lane=0 z=40 length=20 percent=50\nobstacle kind=train lane=1 z=40 length=20", false },
        { "its stand-in is a hurdle", "obstacle kind=train lane=-1 z=40 length=20\nobstacle kind=train lane=0 z=40 length=20 percent=50\nelse kind=lowBarrier lane=0 z=40\nobstacle kind=lowBarrier lane=1 z=40", true },
    };

    /// <summary>
    /// The planner against small segments whose answer is plain: what a jump, a roll or a lane change gets past at
    /// top speed, and walls, gaps and timings that nothing gets past — in every variant and from every lane.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fixtures))]
    public void TestPlannerFindsAWayExactlyWhenThereIsOne(string name, string body, bool passable)
    {
        var planner = Planner();
        var log = new List<string>();
        var failures = planner.Check(Fixture(body.Replace("\\n", "\n")), log);
        foreach (var line in log) output.WriteLine(line);
        foreach (var line in failures) output.WriteLine("FAIL " + line);
        if (passable) Assert.True(failures.Count == 0, $"{name}: {string.Join("; ", failures)}");
        else Assert.True(failures.Count > 0, $"{name}: the planner found a way through");
    }

    /// <summary>
    /// The measured moves are the runner's own at top speed: a lane change of a fifth of a second, a jump to the
    /// authored height that keeps the feet above a hurdle for over half a second, a roll that gets under a board.
    /// A measurement gone wrong (a runner that never jumps, say) would make every planner verdict meaningless.
    /// </summary>
    [Fact]
    public void TestTheProfileIsMeasuredOnTheRunner()
    {
        var p = RunnerProfile.Top;
        output.WriteLine($"lane change {p.laneX.Length} frames; roll {p.rollFrames} frames; jump up {p.descent} frames: " +
                         string.Join(" ", Array.ConvertAll(p.jumpY[..Math.Min(60, p.jumpY.Length)], v => v.ToString("0.00"))));
        var hero = new HeroTestWorld(play: false).hero;
        Assert.Equal(12, p.laneX.Length);
        Assert.Equal(hero.moveLeftRight, p.laneX[^1], 3);
        Assert.Equal(hero.jumpNormalHeight, p.jumpY[p.descent - 1], 2);
        int above = 0;
        for (int i = 0; i < p.jumpY.Length && (i < p.descent || p.jumpY[i] > 0f); i++) if (p.jumpY[i] > ObstacleModels.HurdleHeight) above++;
        Assert.InRange(above * RunnerProfile.Frame, 0.5f, 0.8f);
        Assert.InRange(p.rollFrames * RunnerProfile.Frame, 0.7f, 0.9f);
        Assert.True(p.rollHeight < ObstacleModels.BoardBottom && p.height > ObstacleModels.BoardBottom);
        // the fall goes on under the world's gravity
        Assert.True(p.FallDrop(p.FallFrames - 1) > 50f);
    }
}
