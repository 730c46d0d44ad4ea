using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.Physics;
using Velotrax.Engine.Rendering;
using Velotrax.Game.State;

namespace Velotrax.Game.Track;

/// <summary>
/// Turns a segment description into a detached, inactive template: ground, rails, walls, platforms, ramps,
/// roofs (colliders on "LYR-Terrain"), decoration beside the track under "TwoSide" (no colliders), obstacles
/// ("LYR-Barrier") and pickups and coins ("LYR-Item") under the containers the segment resets.
/// Long pieces are cut into tiles of at most <see cref="TrackLayout.MaxTileLength"/> so the world bend has vertices to move.
/// </summary>
public static class TrackTemplateBuilder
{
    public const string LayerTerrain = "LYR-Terrain";
    public const string LayerBarrier = "LYR-Barrier";
    public const string LayerItem = "LYR-Item";

    /// <summary>The bright, readable palette of the track.</summary>
    public static class Palette
    {
        public static readonly Color Ground = Color.FromBytes(120, 126, 140);
        public static readonly Color Bed = Color.FromBytes(92, 82, 78);
        public static readonly Color Rail = Color.FromBytes(214, 218, 226);
        public static readonly Color Sidewalk = Color.FromBytes(190, 172, 150);
        public static readonly Color Wall = Color.FromBytes(236, 178, 80);
        public static readonly Color Platform = Color.FromBytes(92, 178, 222);
        public static readonly Color PlatformDeck = Color.FromBytes(170, 224, 250);
        public static readonly Color Ramp = Color.FromBytes(246, 140, 56);
        public static readonly Color Roof = Color.FromBytes(122, 108, 196);
        public static readonly Color Pillar = Color.FromBytes(218, 212, 242);
        public static readonly Color Void = Color.FromBytes(10, 10, 18);
        public static readonly Color PitWall = Color.FromBytes(38, 34, 46);
        public static readonly Color SinkTile = Color.FromBytes(255, 96, 162);
        public static readonly Color SinkEdge = Color.FromBytes(255, 222, 90);
        public static readonly Color BarrierRed = Color.FromBytes(232, 56, 56);
        public static readonly Color BarrierWhite = Color.FromBytes(250, 250, 250);
        public static readonly Color BarrierYellow = Color.FromBytes(255, 204, 0);
        public static readonly Color BarrierBlack = Color.FromBytes(40, 40, 48);
        public static readonly Color Post = Color.FromBytes(150, 156, 168);
        public static readonly Color Train = Color.FromBytes(46, 110, 220);
        public static readonly Color TrainStripe = Color.FromBytes(255, 150, 40);
        public static readonly Color TrainWindow = Color.FromBytes(30, 40, 70);
        public static readonly Color TrainFront = Color.FromBytes(255, 236, 120);
        public static readonly Color Brick = Color.FromBytes(182, 72, 94);
        public static readonly Color BrickCap = Color.FromBytes(230, 140, 150);
        public static readonly Color Hedge = Color.FromBytes(70, 176, 80);
        public static readonly Color HedgeTop = Color.FromBytes(140, 222, 110);
        public static readonly Color Coin = Color.FromBytes(255, 206, 30);
        public static readonly Color LampHead = Color.FromBytes(255, 240, 160);
        public static readonly Color Trunk = Color.FromBytes(130, 86, 54);
        public static readonly Color Crown = Color.FromBytes(88, 196, 96);
        public static readonly Color Fence = Color.FromBytes(245, 245, 245);
        public static readonly Color Window = Color.FromBytes(210, 238, 255);

        public static readonly Color[] Buildings =
        [
            Color.FromBytes(255, 122, 107), Color.FromBytes(63, 193, 201), Color.FromBytes(255, 209, 102),
            Color.FromBytes(143, 227, 176), Color.FromBytes(177, 156, 217), Color.FromBytes(110, 198, 255),
        ];
    }

    /// <summary>Left and right edge of the ground strip under a lane: the middle lane ±2.5, the outer ones out to the track's edge.</summary>
    private static float StripMin(int lane) => lane < 0 ? -TrackLayout.GroundWidth * 0.5f : lane * TrackLayout.LaneWidth - TrackLayout.LaneWidth * 0.5f;
    private static float StripMax(int lane) => lane > 0 ? TrackLayout.GroundWidth * 0.5f : lane * TrackLayout.LaneWidth + TrackLayout.LaneWidth * 0.5f;

    /// <summary>
    /// Builds the template of one segment; it is inactive and not in any world. Its objects take their layers from
    /// <paramref name="layers"/>, the names of the world the template will be copied into.
    /// </summary>
    public static GameObject Build(SegmentDef def, LayerMask layers)
    {
        var root = new GameObject("Terrain_" + def.code);
        var info = root.AddComponent<TerrainInformation>();
        info.codeTerrain = def.code;
        info.lengthTerrain = def.length;
        info.listTerrainRan = new List<string>(def.replace);
        info.percentRan = def.percent;
        info.supportMenu = def.supportMenu;

        var geometry = Child(root, "Geometry");
        var twoSide = Child(root, "TwoSide");
        var displays = Child(root, "Displays");
        var insteads = Child(root, "Insteads");
        var coinDisplays = Child(root, "CoinDisplays");
        var coinInsteads = Child(root, "CoinInsteads");
        info.objectTwoSide = twoSide;
        info.containDisplays = displays;
        info.containInsteads = insteads;
        info.coinDisplays = coinDisplays;
        info.coinInsteads = coinInsteads;

        BuildGround(def, geometry, layers);
        foreach (var p in def.pieces) BuildPiece(def, p, geometry, layers);
        BuildSidewalks(def, twoSide);
        // a fixed start colour per code, so the same segment always looks the same
        int colour = 0;
        foreach (char ch in def.code) colour += ch;
        foreach (var d in def.decorations) BuildDecoration(def, d, twoSide, ref colour);

        foreach (var o in def.obstacles) BuildPlaced(def, o, displays, insteads, layers);
        foreach (var p in def.pickups) BuildPlaced(def, p, displays, insteads, layers);
        for (int i = 0; i < def.coins.Count; i++) BuildCoinLine(def, def.coins[i], coinDisplays, i, layers);

        root.SetActive(false);
        return root;
    }

    // ---- helpers ----

    internal static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.layer = parent.layer;
        return go;
    }

    internal static GameObject Shape(GameObject parent, string name, Shape shape, Vector3 center, Vector3 size, Color color,
        Vector3 euler = default, bool unlit = false)
    {
        var go = Velotrax.Game.Content.Primitives.Part(parent, name, shape, center, size, color, euler, unlit);
        go.layer = parent.layer;
        return go;
    }

    /// <summary>A box along z, cut into tiles of at most the tile length; each tile may carry a collider.</summary>
    internal static void BoxZ(GameObject parent, string name, Vector3 center, Vector3 size, Color color, bool collider, int layer = -1,
        Action<GameObject>? dress = null)
    {
        int n = Math.Max(1, (int)MathF.Ceiling(size.Z / TrackLayout.MaxTileLength - 1e-4f));
        float len = size.Z / n;
        float start = center.Z - size.Z * 0.5f;
        for (int i = 0; i < n; i++)
        {
            var c = new Vector3(center.X, center.Y, start + len * (i + 0.5f));
            var go = Shape(parent, n == 1 ? name : name + "_" + i, Engine.Rendering.Shape.Cube, c, new Vector3(size.X, size.Y, len), color);
            if (layer >= 0) go.layer = layer;
            if (collider) go.AddComponent<BoxCollider>();
            dress?.Invoke(go);
        }
    }

    /// <summary>An invisible solid box (a scaled unit cube, so its transform tells its height and centre).</summary>
    internal static GameObject SolidBox(GameObject parent, string name, Vector3 center, Vector3 size, int layer)
    {
        var go = Child(parent, name);
        go.layer = layer;
        go.transform.localPosition = center;
        go.transform.localScale = size;
        go.AddComponent<BoxCollider>();
        return go;
    }

    internal static BarrierInformation Barrier(GameObject go, GameObject parentBarrier, TypeBarrier type = TypeBarrier.normal)
    {
        var bi = go.AddComponent<BarrierInformation>();
        bi.typeBarrier = type;
        bi.parentBarrier = parentBarrier;
        return bi;
    }

    internal static float LaneX(int lane) => lane * TrackLayout.LaneWidth;

    internal static void SetLayerDeep(GameObject go, int layer)
    {
        go.layer = layer;
        foreach (var c in go.transform.Children) SetLayerDeep(c.gameObject, layer);
    }

    // ---- ground ----

    /// <summary>Ground under the lanes: the ground pieces minus gaps and sinking tiles, neighbouring lanes merged into one tile.</summary>
    private static void BuildGround(SegmentDef def, GameObject geometry, LayerMask layers)
    {
        int layer = layers.NameToLayer(LayerTerrain);
        var cuts = new SortedSet<float>();
        foreach (var p in def.pieces)
            if (p.kind is "ground" or "gap" or "sinktile") { cuts.Add(p.from); cuts.Add(p.to); }
        if (cuts.Count < 2) return;
        var points = new List<float>(cuts);

        // per elementary interval: which lanes have ground, in which colour
        int tile = 0;
        float runFrom = points[0];
        int runMask = -1;
        Color runColor = Palette.Ground;
        for (int i = 0; i + 1 < points.Count; i++)
        {
            float a = points[i], b = points[i + 1], mid = (a + b) * 0.5f;
            int mask = 0;
            Color color = Palette.Ground;
            for (int lane = -1; lane <= 1; lane++)
            {
                PieceDef? ground = null;
                bool cut = false;
                foreach (var p in def.pieces)
                {
                    if (mid < p.from || mid > p.to || Array.IndexOf(p.lanes, lane) < 0) continue;
                    if (p.kind == "ground") ground ??= p;
                    else if (p.kind is "gap" or "sinktile") cut = true;
                }
                if (ground != null && !cut)
                {
                    mask |= 1 << (lane + 1);
                    if (ground.color is { } c) color = c;
                }
            }
            if (mask != runMask || color != runColor)
            {
                if (runMask > 0) GroundTiles(def, geometry, runFrom, a, runMask, runColor, layer, ref tile);
                runFrom = a;
                runMask = mask;
                runColor = color;
            }
        }
        if (runMask > 0) GroundTiles(def, geometry, runFrom, points[^1], runMask, runColor, layer, ref tile);
    }

    private static void GroundTiles(SegmentDef def, GameObject geometry, float from, float to, int mask, Color color, int layer, ref int tile)
    {
        // neighbouring lanes with ground share one tile across
        for (int lane = -1; lane <= 1; lane++)
        {
            if ((mask & (1 << (lane + 1))) == 0) continue;
            int last = lane;
            while (last < 1 && (mask & (1 << (last + 2))) != 0) last++;
            float x0 = StripMin(lane), x1 = StripMax(last);
            var center = new Vector3((x0 + x1) * 0.5f, -TrackLayout.GroundThickness * 0.5f, def.Local((from + to) * 0.5f));
            BoxZ(geometry, "Ground" + tile++, center, new Vector3(x1 - x0, TrackLayout.GroundThickness, to - from), color, true, layer);
            lane = last;
        }
    }

    // ---- pieces ----

    private static void BuildPiece(SegmentDef def, PieceDef p, GameObject geometry, LayerMask layers)
    {
        int terrain = layers.NameToLayer(LayerTerrain);
        float len = p.to - p.from;
        float zc = def.Local((p.from + p.to) * 0.5f);
        switch (p.kind)
        {
            case "rail":
                foreach (var lane in p.lanes) BuildRails(def, p, lane, geometry);
                break;
            case "sinktile":
                foreach (var lane in p.lanes) BuildSinkTiles(def, p, lane, geometry, terrain);
                break;
            case "gap":
                foreach (var lane in p.lanes) BuildGapLook(def, p, lane, geometry);
                break;
            case "wall":
                foreach (int side in Sides(p.side))
                {
                    float x = side * TrackLayout.SideWallX;
                    string name = side < 0 ? "WallLeft" : "WallRight";
                    BoxZ(geometry, name, new Vector3(x, p.height * 0.5f, zc), new Vector3(1f, p.height, len),
                        p.color ?? Palette.Wall, true, terrain, go => SideWall(go, side));
                    // a low wall still stops a runner jumping outwards: an unseen part reaches up above any jump
                    if (p.height < TrackLayout.SideWallReach)
                    {
                        float h = TrackLayout.SideWallReach - p.height;
                        SideWall(SolidBox(geometry, name + "Reach", new Vector3(x, p.height + h * 0.5f, zc), new Vector3(1f, h, len), terrain), side);
                    }
                }
                break;
            case "platform":
            {
                float x = LaneX(p.lanes[0]);
                BoxZ(geometry, "Platform", new Vector3(x, p.height * 0.5f, zc), new Vector3(4.8f, p.height, len), p.color ?? Palette.Platform, true, terrain);
                BoxZ(geometry, "PlatformDeck", new Vector3(x, p.height + 0.03f, zc), new Vector3(4.9f, 0.06f, len), Palette.PlatformDeck, false);
                break;
            }
            case "ramp":
                BuildRamp(geometry, LaneX(p.lanes[0]), def.Local(p.from), len, p.height, p.color ?? Palette.Ramp, terrain, null);
                break;
            case "roof":
            {
                int minLane = p.lanes[0], maxLane = p.lanes[0];
                foreach (var l in p.lanes) { minLane = Math.Min(minLane, l); maxLane = Math.Max(maxLane, l); }
                float x0 = StripMin(minLane), x1 = StripMax(maxLane);
                BoxZ(geometry, "Roof", new Vector3((x0 + x1) * 0.5f, p.height + 0.4f, zc), new Vector3(x1 - x0 + 1.2f, 0.8f, len), p.color ?? Palette.Roof, true, terrain);
                int pillars = Math.Max(2, (int)MathF.Ceiling(len / TrackLayout.MaxTileLength) + 1);
                for (int i = 0; i < pillars; i++)
                {
                    float z = def.Local(p.from) + len * i / (pillars - 1);
                    Shape(geometry, "Pillar", Engine.Rendering.Shape.Cube, new Vector3(x0 - 0.4f, p.height * 0.5f, z), new Vector3(0.8f, p.height, 0.8f), Palette.Pillar);
                    Shape(geometry, "Pillar", Engine.Rendering.Shape.Cube, new Vector3(x1 + 0.4f, p.height * 0.5f, z), new Vector3(0.8f, p.height, 0.8f), Palette.Pillar);
                }
                break;
            }
        }
    }

    /// <summary>Depth of the dark floor seen through a gap.</summary>
    public const float GapDepth = 9f;

    /// <summary>
    /// What makes a gap read as a hole from a second away: a dark pit under it (a near-black floor deep down, darker
    /// walls at its far and near ends and beside a lane that keeps its ground, reaching up to the road's surface so
    /// the cut ends of the road slab do not show as a grey band), a yellow and black band along the far lip, which
    /// faces the runner, and yellow and black warning edges on the ground at both ends. All of it is unlit, so
    /// neither the sun nor the fog greys it. None of it has a collider: the runner falls through.
    /// </summary>
    private static void BuildGapLook(SegmentDef def, PieceDef p, int lane, GameObject geometry)
    {
        var pit = Child(geometry, "Gap");
        float x0 = StripMin(lane), x1 = StripMax(lane), xc = (x0 + x1) * 0.5f, w = x1 - x0;
        float z0 = def.Local(p.from), z1 = def.Local(p.to), zc = (z0 + z1) * 0.5f, len = z1 - z0;
        UnlitZ(pit, "Void", new Vector3(xc, -GapDepth - 0.25f, zc), new Vector3(w, 0.5f, len), Palette.Void);
        // the walls stand just inside the hole and stop a hair under the surface, in front of the slab's cut faces
        const float top = -0.005f;
        float wallH = GapDepth + top;
        float wallY = top - wallH * 0.5f;
        Shape(pit, "FarWall", Engine.Rendering.Shape.Cube, new Vector3(xc, wallY, z1 - 0.1f), new Vector3(w, wallH, 0.2f), Palette.PitWall, unlit: true);
        Shape(pit, "NearWall", Engine.Rendering.Shape.Cube, new Vector3(xc, wallY, z0 + 0.1f), new Vector3(w, wallH, 0.2f), Palette.PitWall, unlit: true);
        foreach (int side in (int[])[-1, 1])
        {
            int next = lane + side;
            bool open = next >= -1 && next <= 1 && GapCovers(def, p, next);
            if (open) continue;
            float sx = side < 0 ? x0 + 0.1f : x1 - 0.1f;
            UnlitZ(pit, "SideWall", new Vector3(sx, wallY, zc), new Vector3(0.2f, wallH, len), Palette.PitWall);
        }
        int stripes = 4;
        float sw = w / (stripes * 2);
        // the far lip: a painted band down the top of the far wall, seen face-on by a runner coming up to the hole
        const float lipH = 0.25f;
        Shape(pit, "LipBlack", Engine.Rendering.Shape.Cube, new Vector3(xc, top - lipH * 0.5f, z1 - 0.21f), new Vector3(w, lipH, 0.02f),
            Palette.BarrierBlack, unlit: true);
        for (int i = 0; i < stripes; i++)
            Shape(pit, "LipStripe", Engine.Rendering.Shape.Cube, new Vector3(x0 + sw * (2 * i + 0.5f), top - lipH * 0.5f, z1 - 0.23f),
                new Vector3(sw, lipH, 0.02f), Palette.BarrierYellow, unlit: true);
        // warning edges: stripes across the lane just before and after the hole
        foreach (float ez in (float[])[z0 - 0.4f, z1 + 0.4f])
        {
            if (ez < def.Local(0f) || ez > def.Local(def.length)) continue;
            Shape(pit, "Edge", Engine.Rendering.Shape.Cube, new Vector3(xc, 0.02f, ez), new Vector3(w, 0.04f, 0.8f), Palette.BarrierBlack, unlit: true);
            for (int i = 0; i < stripes; i++)
                Shape(pit, "EdgeStripe", Engine.Rendering.Shape.Cube, new Vector3(x0 + sw * (2 * i + 0.5f), 0.03f, ez), new Vector3(sw, 0.05f, 0.8f),
                    Palette.BarrierYellow, unlit: true);
        }
    }

    /// <summary>An unlit box along z, cut into tiles the world bend can move.</summary>
    private static void UnlitZ(GameObject parent, string name, Vector3 center, Vector3 size, Color color)
    {
        int n = Math.Max(1, (int)MathF.Ceiling(size.Z / TrackLayout.MaxTileLength - 1e-4f));
        float len = size.Z / n, start = center.Z - size.Z * 0.5f;
        for (int i = 0; i < n; i++)
            Shape(parent, n == 1 ? name : name + "_" + i, Engine.Rendering.Shape.Cube, new Vector3(center.X, center.Y, start + len * (i + 0.5f)),
                new Vector3(size.X, size.Y, len), color, unlit: true);
    }

    private static bool GapCovers(SegmentDef def, PieceDef gap, int lane)
    {
        foreach (var p in def.pieces)
            if (p.kind == "gap" && Array.IndexOf(p.lanes, lane) >= 0 && p.from <= gap.from + 0.01f && p.to >= gap.to - 0.01f) return true;
        return false;
    }

    /// <summary>Longest sinking tile: short pavers, so the one under the runner drops on its own.</summary>
    public const float SinkTileLength = 5f;

    /// <summary>
    /// The bonus road's sinking tiles along one lane: each a pivot (moved) holding the solid tile, which carries the
    /// <see cref="BonusRoadDown"/> the runner's contact and ground check reach, and its painted edge.
    /// </summary>
    private static void BuildSinkTiles(SegmentDef def, PieceDef p, int lane, GameObject geometry, int terrain)
    {
        float len = p.to - p.from;
        int n = Math.Max(1, (int)MathF.Ceiling(len / SinkTileLength - 1e-4f));
        float each = len / n;
        float x = (StripMin(lane) + StripMax(lane)) * 0.5f;
        float width = StripMax(lane) - StripMin(lane) - 0.1f;
        for (int i = 0; i < n; i++)
        {
            var pivot = Child(geometry, "SinkTile");
            pivot.layer = terrain;
            pivot.transform.localPosition = new Vector3(x, 0f, def.Local(p.from + each * (i + 0.5f)));
            var tile = Shape(pivot, "Tile", Engine.Rendering.Shape.Cube, new Vector3(0f, -TrackLayout.GroundThickness * 0.5f, 0f),
                new Vector3(width, TrackLayout.GroundThickness, each - 0.08f), p.color ?? Palette.SinkTile);
            tile.layer = terrain;
            tile.AddComponent<BoxCollider>();
            var down = tile.AddComponent<BonusRoadDown>();
            down.parentTran = pivot;
            Shape(pivot, "Edge", Engine.Rendering.Shape.Cube, new Vector3(0f, 0.02f, 0f), new Vector3(width * 0.8f, 0.04f, each - 0.5f), Palette.SinkEdge)
                .layer = terrain;
        }
    }

    private static void SideWall(GameObject go, int side)
    {
        var bi = go.AddComponent<BarrierInformation>();
        bi.isWallLeft = side < 0;
        bi.isWallRight = side > 0;
        bi.supportSkis = true;
        // the hoverboard save and the revive clear obstacles, never the track's walls
        bi.neverDestroy = true;
        bi.parentBarrier = go;
    }

    private static IEnumerable<int> Sides(int side) => side == 2 ? [-1, 1] : [side];

    /// <summary>Two steel rails on a bed along a lane, only where that lane has ground.</summary>
    private static void BuildRails(SegmentDef def, PieceDef rail, int lane, GameObject geometry)
    {
        var ranges = new List<(float a, float b)> { (rail.from, rail.to) };
        foreach (var p in def.pieces)
        {
            if (p.kind is not ("gap" or "sinktile") || Array.IndexOf(p.lanes, lane) < 0) continue;
            var next = new List<(float a, float b)>();
            foreach (var (a, b) in ranges)
            {
                if (p.to <= a || p.from >= b) { next.Add((a, b)); continue; }
                if (p.from > a) next.Add((a, p.from));
                if (p.to < b) next.Add((p.to, b));
            }
            ranges = next;
        }
        float x = LaneX(lane);
        foreach (var (a, b) in ranges)
        {
            if (b - a < 0.05f) continue;
            float zc = def.Local((a + b) * 0.5f);
            BoxZ(geometry, "RailBed", new Vector3(x, 0.02f, zc), new Vector3(3.2f, 0.04f, b - a), Palette.Bed, false);
            BoxZ(geometry, "Rail", new Vector3(x - 0.75f, 0.09f, zc), new Vector3(0.16f, 0.14f, b - a), Palette.Rail, false);
            BoxZ(geometry, "Rail", new Vector3(x + 0.75f, 0.09f, zc), new Vector3(0.16f, 0.14f, b - a), Palette.Rail, false);
        }
    }

    /// <summary>
    /// A ramp rising from the ground at <paramref name="nearZ"/> to <paramref name="height"/> over <paramref name="length"/>:
    /// drawn as one sloped slab, felt through a <see cref="RampSurface"/> that keeps a flat box under the runner.
    /// </summary>
    internal static void BuildRamp(GameObject parent, float x, float nearZ, float length, float height, Color color, int layer, GameObject? barrierOwner)
    {
        var ramp = Child(parent, "Ramp");
        ramp.layer = layer;
        float slope = MathF.Sqrt(length * length + height * height);
        float angle = MathF.Atan2(height, length) * (180f / MathF.PI);
        // a negative pitch lifts the far (+z) end
        var slab = Shape(ramp, "RampSlab", Engine.Rendering.Shape.Cube, new Vector3(x, height * 0.5f - 0.15f, nearZ + length * 0.5f),
            new Vector3(4.6f, 0.3f, slope), color, new Vector3(-angle, 0, 0));
        slab.layer = layer;
        Shape(ramp, "RampSupport", Engine.Rendering.Shape.Cube, new Vector3(x, height * 0.25f, nearZ + length * 0.75f),
            new Vector3(4.2f, height * 0.5f, length * 0.5f), Palette.Post).layer = layer;

        var surface = SolidBox(ramp, "RampSurface", new Vector3(x, -RampSurface.SurfaceThickness * 0.5f, nearZ + RampSurface.SurfaceLength * 0.5f),
            new Vector3(4.6f, RampSurface.SurfaceThickness, RampSurface.SurfaceLength), layer);
        if (barrierOwner != null) Barrier(surface, barrierOwner, TypeBarrier.neverFall);
        var follow = ramp.AddComponent<RampSurface>();
        follow.nearZ = nearZ;
        follow.length = length;
        follow.height = height;
        follow.laneX = x;
        follow.surface = surface;
    }

    // ---- decoration ----

    private static void BuildSidewalks(SegmentDef def, GameObject twoSide)
    {
        foreach (int side in (int[])[-1, 1])
        {
            float x = side * (TrackLayout.GroundWidth * 0.5f + 2.5f);
            BoxZ(twoSide, "Sidewalk", new Vector3(x, -0.2f, 0), new Vector3(5f, 0.3f, def.length), Palette.Sidewalk, false);
        }
    }

    private static void BuildDecoration(SegmentDef def, DecoDef d, GameObject twoSide, ref int colour)
    {
        foreach (int side in Sides(d.side))
        {
            float z = def.Local(d.z);
            switch (d.kind)
            {
                case "building":
                {
                    var c = d.color ?? Palette.Buildings[colour++ % Palette.Buildings.Length];
                    float x = side * (TrackLayout.GroundWidth * 0.5f + 5f + d.depth * 0.5f);
                    var b = Child(twoSide, "Building");
                    BoxZ(b, "Body", new Vector3(x, d.height * 0.5f - 0.5f, z), new Vector3(d.depth, d.height + 1f, d.width), c, false);
                    var cap = Color.Lerp(c, Color.black, 0.25f);
                    BoxZ(b, "Cap", new Vector3(x, d.height + 0.3f, z), new Vector3(d.depth + 0.6f, 0.6f, d.width + 0.6f), cap, false);
                    float face = x - side * (d.depth * 0.5f + 0.05f);
                    for (float y = 3f; y < d.height - 1.5f; y += 4f)
                        BoxZ(b, "Windows", new Vector3(face, y, z), new Vector3(0.12f, 1.4f, d.width * 0.8f), Palette.Window, false);
                    break;
                }
                case "lamp":
                {
                    float x = side * (TrackLayout.GroundWidth * 0.5f + 1.2f);
                    var lamp = Child(twoSide, "Lamp");
                    Shape(lamp, "Pole", Engine.Rendering.Shape.Cylinder, new Vector3(x, 2.75f, z), new Vector3(0.25f, 5.5f, 0.25f), Palette.Post);
                    Shape(lamp, "Arm", Engine.Rendering.Shape.Cube, new Vector3(x - side * 0.8f, 5.4f, z), new Vector3(1.6f, 0.18f, 0.18f), Palette.Post);
                    Shape(lamp, "Head", Engine.Rendering.Shape.Sphere, new Vector3(x - side * 1.5f, 5.2f, z), new Vector3(0.6f, 0.45f, 0.6f),
                        d.color ?? Palette.LampHead, unlit: true);
                    break;
                }
                case "tree":
                {
                    float x = side * (TrackLayout.GroundWidth * 0.5f + 3.5f);
                    var tree = Child(twoSide, "Tree");
                    Shape(tree, "Trunk", Engine.Rendering.Shape.Cylinder, new Vector3(x, 1.2f, z), new Vector3(0.45f, 2.4f, 0.45f), Palette.Trunk);
                    Shape(tree, "Crown", Engine.Rendering.Shape.Sphere, new Vector3(x, 3.4f, z), new Vector3(2.8f, 2.8f, 2.8f), d.color ?? Palette.Crown);
                    break;
                }
                case "fence":
                {
                    // beyond the side wall's kerb
                    float x = side * (TrackLayout.SideWallX + 1.0f);
                    var fence = Child(twoSide, "Fence");
                    float zc = def.Local((d.from + d.to) * 0.5f), len = d.to - d.from;
                    var c = d.color ?? Palette.Fence;
                    BoxZ(fence, "Rail", new Vector3(x, 0.6f, zc), new Vector3(0.12f, 0.12f, len), c, false);
                    BoxZ(fence, "Rail", new Vector3(x, 1.15f, zc), new Vector3(0.12f, 0.12f, len), c, false);
                    int posts = Math.Max(2, (int)MathF.Ceiling(len / 5f) + 1);
                    for (int i = 0; i < posts; i++)
                        Shape(fence, "Post", Engine.Rendering.Shape.Cube, new Vector3(x, 0.65f, def.Local(d.from) + len * i / (posts - 1)), new Vector3(0.16f, 1.3f, 0.16f), c);
                    break;
                }
            }
        }
    }

    // ---- obstacles and pickups ----

    private static void BuildPlaced(SegmentDef def, PlacedDef p, GameObject displays, GameObject insteads, LayerMask layers)
    {
        var go = BuildOne(def, p, displays, layers);
        if (p.alternate == null) return;
        var alt = BuildOne(def, p.alternate, insteads, layers);
        alt.SetActive(false);
        var barrier = go.GetComponent<BarrierController>();
        if (barrier != null) barrier.objectOther = alt;
        else go.GetComponent<ItemInformation>()!.objectOther = alt;
    }

    private static GameObject BuildOne(SegmentDef def, PlacedDef p, GameObject parent, LayerMask layers)
    {
        if (p.isObstacle) return ObstacleModels.Build(def, p, parent, layers);
        // a track marker is a gate across the whole track at ground level
        var at = TrackContentLoader.IsTrackMarker(p.item)
            ? new Vector3(0f, 0f, def.Local(p.z))
            : new Vector3(LaneX(p.lane), p.height, def.Local(p.z));
        var item = PickupModels.Pickup(parent, "Pickup_" + p.kind, p.item, at, p.sky, layers);
        item.percentShow = p.percent;
        return item.gameObject;
    }

    private static void BuildCoinLine(SegmentDef def, CoinLineDef c, GameObject coinDisplays, int index, LayerMask layers)
    {
        var line = Child(coinDisplays, "CoinLine" + index);
        for (int i = 0; i < c.count; i++)
            PickupModels.Coin(line, "Coin" + i, new Vector3(LaneX(c.lane), c.HeightAt(i), def.Local(c.z + c.spacing * i)), c.sky, layers);
    }
}
