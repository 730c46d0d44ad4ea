using System.Numerics;
using Velotrax.Engine.Audio;
using Velotrax.Engine.Core;
using Velotrax.Engine.Particles;
using Velotrax.Engine.Physics;
using Velotrax.Engine.Rendering;
using Velotrax.Game.State;
using static Velotrax.Game.Track.TrackTemplateBuilder;
using RShape = Velotrax.Engine.Rendering.Shape;

namespace Velotrax.Game.Track;

/// <summary>
/// The obstacles of the track, built from primitives: each kind its own silhouette and colours, readable at speed
/// (striped hurdles to jump, a striped board on tall posts to roll under, blue standing trains, red driving ones
/// with lit noses, orange ramps, brick side walls, hedges and traffic cones that trip the runner).
/// </summary>
/// <remarks>
/// Solid parts are invisible boxes on "LYR-Barrier" carrying the <see cref="BarrierInformation"/> the runner's
/// contact rules read; the visible parts have no colliders. Sizes the runner's timings were checked against:
/// a hurdle is 1.3 high and 0.5 deep (a normal jump keeps the feet above it for over half a second), a board
/// spans 1.5 to 4.5 (a rolling runner, 1 tall, passes under; a standing or jumping one does not), a train is 4 high.
/// </remarks>
public static class ObstacleModels
{
    public const float HurdleHeight = 1.3f;
    public const float BoardBottom = 1.5f, BoardTop = 4.5f;
    /// <summary>Extra distance behind the runner before a train is hidden: its tail is still in the picture.</summary>
    public const float TrainHideMore = 4f;

    public static class Colors
    {
        public static readonly Color DriveTrain = Color.FromBytes(226, 60, 44);
        public static readonly Color DriveStripe = Color.FromBytes(255, 244, 230);
        public static readonly Color Lamp = Color.FromBytes(255, 250, 190);
        public static readonly Color Cone = Color.FromBytes(255, 120, 20);
        public static readonly Color ConeBand = Color.FromBytes(250, 250, 250);
    }

    /// <summary>
    /// Builds obstacle <paramref name="p"/> of segment <paramref name="def"/> under <paramref name="parent"/>: its root
    /// carries the <see cref="BarrierController"/> and stands at the middle of the obstacle's whole extent (a ramp
    /// train's ramp included), in its lane.
    /// </summary>
    /// <param name="layers">layer names of the world the object is for (its parent's world when not given)</param>
    public static GameObject Build(SegmentDef def, PlacedDef p, GameObject parent, LayerMask? layers = null)
    {
        int layer = (layers ?? parent.LayerMask).NameToLayer(LayerBarrier);
        float len = p.length > 0 ? p.length : TrackLayout.DefaultLength(p.obstacle);
        var (near, far) = TrackLayout.Extent(p.obstacle, p.z, p.length);
        var root = Child(parent, "Obstacle_" + p.kind);
        root.transform.localPosition = new Vector3(LaneX(p.lane), 0, def.Local((near + far) * 0.5f));
        var bc = root.AddComponent<BarrierController>();
        bc.lengthBarrier = far - near;
        bc.percentShow = p.percent;
        bc.obstacleKind = p.obstacle;
        bc.lane = p.lane;

        switch (p.obstacle)
        {
            case ObstacleKind.lowBarrier:
            {
                foreach (float sx in (float[])[-2.05f, 2.05f])
                    Shape(root, "Post", Engine.Rendering.Shape.Cube, new Vector3(sx, 0.65f, 0), new Vector3(0.3f, HurdleHeight, 0.3f), Palette.Post);
                Stripes(root, 4.4f, 0.95f, 0.7f, Palette.BarrierRed, Palette.BarrierWhite);
                Shape(root, "Foot", Engine.Rendering.Shape.Cube, new Vector3(0, 0.06f, 0), new Vector3(4.4f, 0.12f, 0.9f), Palette.Post);
                Barrier(SolidBox(root, "Body", new Vector3(0, HurdleHeight * 0.5f, 0), new Vector3(4.4f, HurdleHeight, 0.5f), layer), root)
                    .typeFalling = TypeFalling.front;
                break;
            }
            case ObstacleKind.highBarrier:
            {
                foreach (float sx in (float[])[-2.25f, 2.25f])
                    Shape(root, "Post", Engine.Rendering.Shape.Cube, new Vector3(sx, 2.4f, 0), new Vector3(0.3f, 4.8f, 0.3f), Palette.Post);
                float h = BoardTop - BoardBottom;
                Stripes(root, 4.6f, BoardBottom + h * 0.5f, h, Palette.BarrierYellow, Palette.BarrierBlack);
                // only the board is solid: a rolling runner (1 tall) passes under it, a running one (2 tall) hits it
                // and a normal jump (feet up to 4) does not clear it
                Barrier(SolidBox(root, "Board", new Vector3(0, BoardBottom + h * 0.5f, 0), new Vector3(4.6f, h, 0.5f), layer), root);
                break;
            }
            case ObstacleKind.train:
            {
                bool drives = p.speed < 0f;
                var body = Train(root, 0f, len, layer, drives ? Colors.DriveTrain : Palette.Train, drives ? Colors.DriveStripe : Palette.TrainStripe);
                // a train running into the runner throws it at the camera
                body.typeFalling = drives ? TypeFalling.backScene : TypeFalling.back;
                bc.speedMove = p.speed;
                Dress(bc, p, len, 0f);
                break;
            }
            case ObstacleKind.trainRamp:
            {
                // the root sits mid-way along ramp and train: the train is half a ramp further on
                float trainAt = TrackLayout.TrainRampLength * 0.5f;
                var body = Train(root, trainAt, len, layer, Palette.Train, Palette.TrainStripe);
                // its roof is reached by the ramp: running onto it from the ramp is ground, not a crash
                body.typeBarrier = TypeBarrier.neverFall;
                BuildRamp(root, 0, trainAt - len * 0.5f - TrackLayout.TrainRampLength, TrackLayout.TrainRampLength, TrackLayout.TrainHeight,
                    Palette.Ramp, layer, root);
                Dress(bc, p, len, trainAt);
                break;
            }
            case ObstacleKind.sideWall:
            {
                float sx = p.lane * 2.9f;
                BoxZ(root, "Wall", new Vector3(sx, 2.5f, 0), new Vector3(0.6f, 5f, len), Palette.Brick, false);
                BoxZ(root, "WallCap", new Vector3(sx, 5.1f, 0), new Vector3(0.8f, 0.2f, len), Palette.BrickCap, false);
                var bi = Barrier(SolidBox(root, "Body", new Vector3(sx, 2.5f, 0), new Vector3(0.6f, 5f, len), layer), root);
                bi.isWallLeft = p.lane < 0;
                bi.isWallRight = p.lane > 0;
                bi.supportSkis = true;
                // the hoverboard save and the revive clear obstacles, never the track's walls
                bi.neverDestroy = true;
                break;
            }
            case ObstacleKind.slow:
            {
                BoxZ(root, "Hedge", new Vector3(0, 0.45f, 0), new Vector3(4.2f, 0.9f, len), Palette.Hedge, false);
                foreach (float sx in (float[])[-1.4f, 0f, 1.4f])
                    Shape(root, "Leaves", Engine.Rendering.Shape.Sphere, new Vector3(sx, 0.95f, 0), new Vector3(1.3f, 0.7f, Math.Min(len, 1.6f)), Palette.HedgeTop);
                Barrier(SolidBox(root, "Body", new Vector3(0, 0.45f, 0), new Vector3(4.2f, 0.9f, len), layer), root, TypeBarrier.slowSpeed)
                    .typeFalling = TypeFalling.front;
                break;
            }
            case ObstacleKind.cones:
            {
                Shape(root, "Bar", Engine.Rendering.Shape.Cube, new Vector3(0, 0.55f, 0), new Vector3(4.2f, 0.14f, 0.14f), Colors.ConeBand);
                foreach (float sx in (float[])[-1.6f, 0f, 1.6f])
                {
                    Shape(root, "Base", Engine.Rendering.Shape.Cube, new Vector3(sx, 0.04f, 0), new Vector3(0.8f, 0.08f, 0.8f), Colors.Cone);
                    Shape(root, "Cone", Engine.Rendering.Shape.Cone, new Vector3(sx, 0.5f, 0), new Vector3(0.6f, 0.9f, 0.6f), Colors.Cone);
                    Shape(root, "Band", Engine.Rendering.Shape.Cylinder, new Vector3(sx, 0.55f, 0), new Vector3(0.42f, 0.12f, 0.42f), Colors.ConeBand);
                }
                Barrier(SolidBox(root, "Body", new Vector3(0, 0.5f, 0), new Vector3(4.2f, 1.0f, Math.Max(len, 0.8f)), layer), root, TypeBarrier.slowSpeed)
                    .typeFalling = TypeFalling.front;
                break;
            }
        }
        SetLayerDeep(root, layer);
        return root;
    }

    private static void Stripes(GameObject root, float width, float y, float height, Color a, Color b)
    {
        const int n = 5;
        float w = width / n;
        for (int i = 0; i < n; i++)
            Shape(root, "Stripe", Engine.Rendering.Shape.Cube, new Vector3(-width * 0.5f + w * (i + 0.5f), y, 0), new Vector3(w, height, 0.25f), i % 2 == 0 ? a : b);
    }

    /// <summary>A train of length <paramref name="len"/> centred at local z <paramref name="z"/>; returns the description of its one solid box.</summary>
    private static BarrierInformation Train(GameObject root, float z, float len, int layer, Color car, Color stripe)
    {
        float h = TrackLayout.TrainHeight;
        BoxZ(root, "Wheels", new Vector3(0, 0.2f, z), new Vector3(3.4f, 0.4f, len - 1f), Palette.BarrierBlack, false);
        BoxZ(root, "Car", new Vector3(0, 0.4f + (h - 0.4f) * 0.5f, z), new Vector3(4.2f, h - 0.4f, len), car, false);
        BoxZ(root, "Stripe", new Vector3(0, 1.3f, z), new Vector3(4.26f, 0.4f, len), stripe, false);
        BoxZ(root, "Windows", new Vector3(0, 2.7f, z), new Vector3(4.26f, 0.9f, len - 1.5f), Palette.TrainWindow, false);
        BoxZ(root, "RoofLine", new Vector3(0, h + 0.05f, z), new Vector3(3.6f, 0.1f, len - 0.6f), Color.Lerp(car, Color.white, 0.35f), false);
        Shape(root, "Front", Engine.Rendering.Shape.Cube, new Vector3(0, 2.6f, z - len * 0.5f - 0.05f), new Vector3(3.2f, 1.4f, 0.1f), Palette.TrainFront, unlit: true);
        // one solid box: its transform gives the height the runner's contact rules read
        var bi = Barrier(SolidBox(root, "Body", new Vector3(0, h * 0.5f, z), new Vector3(4.2f, h, len), layer), root);
        // a hoverboard rider grazing its side rides along it
        bi.supportSkis = true;
        return bi;
    }

    /// <summary>A train's headlamps (off until it honks), horn and hide margin.</summary>
    private static void Dress(BarrierController bc, PlacedDef p, float len, float trainAt)
    {
        var lights = Child(bc.gameObject, "Lights");
        float front = trainAt - len * 0.5f - 0.12f;
        foreach (float sx in (float[])[-1.3f, 1.3f])
            Shape(lights, "Lamp", Engine.Rendering.Shape.Sphere, new Vector3(sx, 1.0f, front), new Vector3(0.55f, 0.55f, 0.2f), Colors.Lamp, unlit: true);
        Shape(lights, "Beam", Engine.Rendering.Shape.Cube, new Vector3(0, 0.95f, front - 0.02f), new Vector3(3.4f, 0.12f, 0.05f), Colors.Lamp, unlit: true);
        lights.SetActive(false);
        bc.listLights = lights;
        bc.audioHorn = Horn;
        bc.percentPlay = p.horn;
        bc.farMoreHide = TrainHideMore;
    }

    private static readonly Lazy<AudioClip> HornClip = new(MakeHorn, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The trains' two-note horn, made once per process.</summary>
    public static AudioClip Horn => HornClip.Value;

    private static AudioClip MakeHorn()
    {
        var env = new Envelope(0.03f, 0.1f, 0.8f, 0.15f);
        // a major third on brassy saw waves, blown twice
        var blast = SoundSynth.Mix(
            SoundSynth.Tone(Waveform.Saw, 220f, 216f, 0.42f, env, 0.35f),
            SoundSynth.Tone(Waveform.Saw, 277f, 272f, 0.42f, env, 0.3f),
            SoundSynth.Tone(Waveform.Square, 110f, 108f, 0.42f, env, 0.12f));
        var samples = SoundSynth.Concat(blast, SoundSynth.Silence(0.06f), blast);
        samples = SoundSynth.LowPass(samples, 2400f);
        return SoundSynth.ToClip("audioHorn", SoundSynth.Normalize(samples, 0.8f));
    }
}

/// <summary>
/// The pickups as they lie on the track: each kind its own silhouette and colours, recognisable at a glance and
/// matching the item the runner then wears (a red winged sneaker, a red horseshoe magnet with silver poles, steel
/// jetpack tanks with red caps, a green hoverbike), plus coins and the effects of the sky-item pools.
/// </summary>
public static class PickupModels
{
    public static readonly Color Gold = Color.FromBytes(255, 206, 30);
    public static readonly Color GoldRim = Color.FromBytes(255, 236, 140);

    private static GameObject Part(GameObject model, string name, RShape shape, Vector3 at, Vector3 size, Color color, Vector3 euler = default, bool unlit = false) =>
        Velotrax.Game.Content.Primitives.Part(model, name, shape, at, size, color, euler, unlit);

    /// <summary>
    /// A coin: the item object carries the descriptor and the trigger; its first child "Model" is an upright pivot
    /// (spun, reset to no rotation) holding the gold disc turned to face the runner.
    /// </summary>
    /// <param name="layers">layer names of the world the coin is for (its parent's world when not given)</param>
    public static ItemInformation Coin(GameObject parent, string name, Vector3 localPosition, bool sky, LayerMask? layers = null)
    {
        int layer = (layers ?? parent.LayerMask).NameToLayer(LayerItem);
        var coin = new GameObject(name);
        coin.transform.SetParent(parent.transform, false);
        coin.layer = layer;
        coin.transform.localPosition = localPosition;
        var item = coin.AddComponent<ItemInformation>();
        item.typeItem = TypeItems.coin;
        item.heightItem = sky;
        item.speedRotate = 180f;
        var trigger = coin.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(1.4f, 1.4f, 1.4f);
        var model = new GameObject("Model");
        model.transform.SetParent(coin.transform, false);
        Part(model, "Disc", RShape.Cylinder, Vector3.Zero, new Vector3(1.0f, 0.16f, 1.0f), Gold, new Vector3(90, 0, 0));
        Part(model, "Face", RShape.Cylinder, Vector3.Zero, new Vector3(0.62f, 0.2f, 0.62f), GoldRim, new Vector3(90, 0, 0), unlit: true);
        item.meshShow = model;
        SetLayerDeep(coin, layer);
        return item;
    }

    /// <summary>
    /// A pickup of kind <paramref name="kind"/>: the item object with descriptor and trigger, and (except for the
    /// invisible tunnel markers) its model "Model". Tunnel markers are gates across the whole track.
    /// </summary>
    /// <param name="layers">layer names of the world the pickup is for (its parent's world when not given)</param>
    public static ItemInformation Pickup(GameObject parent, string name, TypeItems kind, Vector3 localPosition, bool sky,
        LayerMask? layers = null)
    {
        int layer = (layers ?? parent.LayerMask).NameToLayer(LayerItem);
        var root = new GameObject(name);
        root.transform.SetParent(parent.transform, false);
        root.layer = layer;
        root.transform.localPosition = localPosition;
        var item = root.AddComponent<ItemInformation>();
        item.typeItem = kind;
        item.heightItem = sky;
        var trigger = root.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        if (TrackContentLoader.IsTrackMarker(kind))
        {
            trigger.center = new Vector3(0f, 4f, 0f);
            trigger.size = new Vector3(TrackLayout.GroundWidth, 8f, 1f);
            item.speedRotate = 0f;
            if (kind == TypeItems.nextGate)
            {
                // an arch over the whole track; passing under it swings the camera up onto its follow point for a moment
                var model = new GameObject("Model");
                model.transform.SetParent(root.transform, false);
                DressGate(model);
                item.meshShow = model;
                var follow = new GameObject("PointFollow");
                follow.transform.SetParent(root.transform, false);
                follow.transform.localPosition = GateFollowPoint;
                item.pointFllow = follow;
            }
        }
        else
        {
            trigger.size = kind == TypeItems.roadBonus ? new Vector3(3f, 3f, 1.8f) : new Vector3(1.8f, 1.8f, 1.8f);
            var model = new GameObject("Model");
            model.transform.SetParent(root.transform, false);
            Dress(model, kind);
            item.meshShow = model;
            // gates stand still; the rest spin
            if (kind is TypeItems.roadBonus or TypeItems.nextGate) item.speedRotate = 0f;
            if (kind == TypeItems.nextGate)
            {
                var follow = new GameObject("PointFollow");
                follow.transform.SetParent(root.transform, false);
                follow.transform.localPosition = new Vector3(0f, 7f, -8f);
                item.pointFllow = follow;
            }
        }
        SetLayerDeep(root, layer);
        return item;
    }

    /// <summary>
    /// Where a gate holds the camera, from the gate: the camera keeps its usual offset from this point, so it rises
    /// high over the arch and looks down the track while the runner runs on beneath it.
    /// </summary>
    public static readonly Vector3 GateFollowPoint = new(0f, 9f, 6f);

    private static void DressGate(GameObject model)
    {
        var c = Color.FromBytes;
        float x = TrackLayout.SideWallX;
        Part(model, "PostL", RShape.Cube, new Vector3(-x, 4f, 0), new Vector3(0.8f, 8f, 0.8f), c(250, 250, 250));
        Part(model, "PostR", RShape.Cube, new Vector3(x, 4f, 0), new Vector3(0.8f, 8f, 0.8f), c(250, 250, 250));
        Part(model, "Banner", RShape.Cube, new Vector3(0, 8.4f, 0), new Vector3(2f * x + 0.8f, 1.4f, 0.3f), c(40, 200, 120), unlit: true);
        Part(model, "Stripe", RShape.Cube, new Vector3(0, 8.4f, -0.2f), new Vector3(2f * x - 2f, 0.4f, 0.1f), c(255, 236, 120), unlit: true);
    }

    /// <summary>Adds the parts of the model of <paramref name="kind"/> under <paramref name="model"/> (centred on it, about 1.2 across).</summary>
    public static void Dress(GameObject model, TypeItems kind)
    {
        var c = Color.FromBytes;
        switch (kind)
        {
            case TypeItems.coin:
                Part(model, "Disc", RShape.Cylinder, Vector3.Zero, new Vector3(1.0f, 0.16f, 1.0f), Gold, new Vector3(90, 0, 0));
                break;
            case TypeItems.key:
            {
                var k = c(255, 214, 52);
                Part(model, "Ring", RShape.Cylinder, new Vector3(0, 0.4f, 0), new Vector3(0.75f, 0.16f, 0.75f), k, new Vector3(90, 0, 0));
                Part(model, "Hole", RShape.Cylinder, new Vector3(0, 0.4f, 0), new Vector3(0.36f, 0.2f, 0.36f), c(40, 60, 110), new Vector3(90, 0, 0));
                Part(model, "Blade", RShape.Cube, new Vector3(0, -0.25f, 0), new Vector3(0.18f, 0.95f, 0.12f), k);
                Part(model, "ToothA", RShape.Cube, new Vector3(0.2f, -0.6f, 0), new Vector3(0.3f, 0.14f, 0.12f), k);
                Part(model, "ToothB", RShape.Cube, new Vector3(0.16f, -0.38f, 0), new Vector3(0.22f, 0.12f, 0.12f), k);
                Part(model, "Glow", RShape.Sphere, new Vector3(0, 0.4f, 0), new Vector3(1.1f, 1.1f, 0.1f), c(120, 220, 255), unlit: true);
                break;
            }
            case TypeItems.sneaker:
                Part(model, "Upper", RShape.Cube, new Vector3(0, 0.1f, -0.1f), new Vector3(0.6f, 0.5f, 0.8f), c(235, 40, 55));
                Part(model, "Toe", RShape.Sphere, new Vector3(0, 0f, 0.38f), new Vector3(0.6f, 0.4f, 0.5f), c(235, 40, 55));
                Part(model, "Sole", RShape.Cube, new Vector3(0, -0.2f, 0.05f), new Vector3(0.65f, 0.14f, 1.25f), c(250, 250, 250));
                Part(model, "WingL", RShape.Cube, new Vector3(-0.38f, 0.3f, -0.25f), new Vector3(0.08f, 0.4f, 0.6f), c(255, 215, 40), new Vector3(-25, 0, 0), unlit: true);
                Part(model, "WingR", RShape.Cube, new Vector3(0.38f, 0.3f, -0.25f), new Vector3(0.08f, 0.4f, 0.6f), c(255, 215, 40), new Vector3(-25, 0, 0), unlit: true);
                break;
            case TypeItems.magnet:
            {
                var red = c(225, 30, 40);
                var silver = c(215, 220, 232);
                Part(model, "ArmL", RShape.Cube, new Vector3(-0.38f, 0.12f, 0), new Vector3(0.3f, 0.85f, 0.3f), red);
                Part(model, "ArmR", RShape.Cube, new Vector3(0.38f, 0.12f, 0), new Vector3(0.3f, 0.85f, 0.3f), red);
                Part(model, "Bow", RShape.Cube, new Vector3(0, -0.38f, 0), new Vector3(1.06f, 0.3f, 0.3f), red);
                Part(model, "PoleL", RShape.Cube, new Vector3(-0.38f, 0.64f, 0), new Vector3(0.32f, 0.22f, 0.32f), silver, unlit: true);
                Part(model, "PoleR", RShape.Cube, new Vector3(0.38f, 0.64f, 0), new Vector3(0.32f, 0.22f, 0.32f), silver, unlit: true);
                break;
            }
            case TypeItems.jetpack:
                Part(model, "Plate", RShape.Cube, new Vector3(0, 0.05f, 0.2f), new Vector3(0.9f, 1.0f, 0.1f), c(50, 55, 70));
                foreach (var (n, x) in new[] { ("L", -0.25f), ("R", 0.25f) })
                {
                    Part(model, "Tank" + n, RShape.Cylinder, new Vector3(x, 0.05f, 0), new Vector3(0.38f, 1.0f, 0.38f), c(170, 185, 205));
                    Part(model, "Cap" + n, RShape.Sphere, new Vector3(x, 0.58f, 0), new Vector3(0.38f, 0.3f, 0.38f), c(230, 50, 40));
                    Part(model, "Flame" + n, RShape.Cone, new Vector3(x, -0.65f, 0), new Vector3(0.3f, 0.5f, 0.3f), c(255, 150, 20), new Vector3(180, 0, 0), unlit: true);
                }
                break;
            case TypeItems.trampoline:
                Part(model, "Mat", RShape.Cylinder, new Vector3(0, 0.3f, 0), new Vector3(1.5f, 0.1f, 1.5f), c(40, 120, 255));
                Part(model, "Rim", RShape.Cylinder, new Vector3(0, 0.24f, 0), new Vector3(1.75f, 0.12f, 1.75f), c(255, 255, 255));
                Part(model, "Star", RShape.Cube, new Vector3(0, 0.36f, 0), new Vector3(0.5f, 0.02f, 0.5f), c(255, 220, 60), new Vector3(0, 45, 0), unlit: true);
                foreach (var (x, z) in new[] { (-0.6f, -0.6f), (0.6f, -0.6f), (-0.6f, 0.6f), (0.6f, 0.6f) })
                    Part(model, "Leg", RShape.Cube, new Vector3(x, -0.1f, z), new Vector3(0.1f, 0.7f, 0.1f), c(60, 62, 74));
                break;
            case TypeItems.xpoint:
                Part(model, "StarA", RShape.Cube, Vector3.Zero, new Vector3(0.9f, 0.9f, 0.25f), c(150, 70, 240), new Vector3(0, 0, 45));
                Part(model, "StarB", RShape.Cube, Vector3.Zero, new Vector3(0.9f, 0.9f, 0.25f), c(190, 120, 255));
                // an "x2" on the face
                Part(model, "CrossA", RShape.Cube, new Vector3(-0.16f, 0, -0.16f), new Vector3(0.36f, 0.08f, 0.04f), c(255, 255, 255), new Vector3(0, 0, 45), unlit: true);
                Part(model, "CrossB", RShape.Cube, new Vector3(-0.16f, 0, -0.16f), new Vector3(0.36f, 0.08f, 0.04f), c(255, 255, 255), new Vector3(0, 0, -45), unlit: true);
                Part(model, "Two", RShape.Cube, new Vector3(0.2f, 0, -0.16f), new Vector3(0.12f, 0.34f, 0.04f), c(255, 255, 255), unlit: true);
                break;
            case TypeItems.hoverboard:
                Part(model, "Board", RShape.Cube, Vector3.Zero, new Vector3(0.7f, 0.12f, 1.7f), c(255, 90, 200));
                Part(model, "Nose", RShape.Cylinder, new Vector3(0, 0, 0.85f), new Vector3(0.7f, 0.12f, 0.7f), c(255, 90, 200));
                Part(model, "Stripe", RShape.Cube, new Vector3(0, 0.07f, 0), new Vector3(0.2f, 0.02f, 1.5f), c(255, 255, 255), unlit: true);
                Part(model, "Glow", RShape.Cube, new Vector3(0, -0.1f, 0), new Vector3(0.5f, 0.05f, 1.3f), c(120, 255, 240), unlit: true);
                break;
            case TypeItems.mysteryBox:
                Part(model, "Box", RShape.Cube, Vector3.Zero, new Vector3(1.0f, 1.0f, 1.0f), c(60, 90, 230));
                Part(model, "Band", RShape.Cube, Vector3.Zero, new Vector3(1.05f, 0.25f, 1.05f), c(255, 210, 40));
                Part(model, "Mark", RShape.Sphere, new Vector3(0, 0.22f, -0.53f), new Vector3(0.26f, 0.26f, 0.05f), c(255, 255, 255), unlit: true);
                Part(model, "Dot", RShape.Cube, new Vector3(0, -0.28f, -0.53f), new Vector3(0.1f, 0.1f, 0.04f), c(255, 255, 255), unlit: true);
                break;
            case TypeItems.hoverbike:
            {
                var green = c(50, 205, 100);
                Part(model, "Deck", RShape.Cube, new Vector3(0, -0.2f, 0), new Vector3(0.9f, 0.2f, 1.8f), green);
                Part(model, "Cowl", RShape.Cube, new Vector3(0, 0.15f, 0.75f), new Vector3(0.7f, 0.6f, 0.25f), green, new Vector3(-20, 0, 0));
                Part(model, "Stem", RShape.Cube, new Vector3(0, 0.45f, 0.7f), new Vector3(0.07f, 0.5f, 0.07f), c(40, 42, 50));
                Part(model, "Bar", RShape.Cube, new Vector3(0, 0.72f, 0.68f), new Vector3(0.9f, 0.07f, 0.07f), c(40, 42, 50));
                Part(model, "Jet", RShape.Cylinder, new Vector3(0, -0.34f, 0), new Vector3(0.6f, 0.06f, 0.6f), c(60, 240, 255), unlit: true);
                break;
            }
            case TypeItems.balloon:
                Part(model, "Balloon", RShape.Sphere, new Vector3(0, 0.35f, 0), new Vector3(1.0f, 1.2f, 1.0f), c(255, 70, 90));
                Part(model, "Band", RShape.Cylinder, new Vector3(0, 0.35f, 0), new Vector3(1.02f, 0.18f, 1.02f), c(255, 220, 60));
                Part(model, "Rope", RShape.Cube, new Vector3(0, -0.4f, 0), new Vector3(0.04f, 0.5f, 0.04f), c(250, 250, 250));
                Part(model, "Basket", RShape.Cube, new Vector3(0, -0.72f, 0), new Vector3(0.4f, 0.25f, 0.4f), c(170, 110, 60));
                break;
            case TypeItems.scoreBooster:
                Part(model, "Disc", RShape.Cylinder, Vector3.Zero, new Vector3(1.0f, 0.2f, 1.0f), c(60, 200, 90), new Vector3(90, 0, 0));
                Part(model, "Arrow", RShape.Cone, new Vector3(0, 0.12f, -0.12f), new Vector3(0.5f, 0.45f, 0.1f), c(255, 255, 255), unlit: true);
                Part(model, "Shaft", RShape.Cube, new Vector3(0, -0.2f, -0.12f), new Vector3(0.16f, 0.3f, 0.06f), c(255, 255, 255), unlit: true);
                break;
            case TypeItems.headStart:
                Part(model, "Body", RShape.Cylinder, Vector3.Zero, new Vector3(0.45f, 1.0f, 0.45f), c(240, 240, 248));
                Part(model, "Nose", RShape.Cone, new Vector3(0, 0.7f, 0), new Vector3(0.45f, 0.4f, 0.45f), c(230, 50, 40));
                Part(model, "Fins", RShape.Cube, new Vector3(0, -0.4f, 0), new Vector3(0.9f, 0.3f, 0.08f), c(230, 50, 40));
                Part(model, "Flame", RShape.Cone, new Vector3(0, -0.75f, 0), new Vector3(0.3f, 0.4f, 0.3f), c(255, 160, 30), new Vector3(180, 0, 0), unlit: true);
                break;
            case TypeItems.boxBonus:
                Part(model, "Prize", RShape.Cube, Vector3.Zero, new Vector3(1.2f, 1.2f, 1.2f), c(255, 60, 200));
                Part(model, "RibbonA", RShape.Cube, Vector3.Zero, new Vector3(1.25f, 1.25f, 0.25f), c(255, 220, 60));
                Part(model, "RibbonB", RShape.Cube, Vector3.Zero, new Vector3(0.25f, 1.25f, 1.25f), c(255, 220, 60));
                Part(model, "Bow", RShape.Sphere, new Vector3(0, 0.7f, 0), new Vector3(0.5f, 0.3f, 0.5f), c(255, 220, 60));
                break;
            case TypeItems.roadBonus:
            {
                // the bonus-road gate: a glowing ring on two posts
                var ring = c(255, 120, 40);
                Part(model, "Ring", RShape.Cylinder, new Vector3(0, 0.6f, 0), new Vector3(2.6f, 0.2f, 2.6f), ring, new Vector3(90, 0, 0), unlit: true);
                Part(model, "Inner", RShape.Cylinder, new Vector3(0, 0.6f, 0), new Vector3(2.0f, 0.22f, 2.0f), c(120, 220, 255), new Vector3(90, 0, 0), unlit: true);
                Part(model, "PostL", RShape.Cube, new Vector3(-1.45f, -0.4f, 0), new Vector3(0.2f, 1.6f, 0.2f), ring);
                Part(model, "PostR", RShape.Cube, new Vector3(1.45f, -0.4f, 0), new Vector3(0.2f, 1.6f, 0.2f), ring);
                break;
            }
            case TypeItems.nextGate:
                Part(model, "PostL", RShape.Cube, new Vector3(-2.2f, 1.5f, 0), new Vector3(0.3f, 4f, 0.3f), c(250, 250, 250));
                Part(model, "PostR", RShape.Cube, new Vector3(2.2f, 1.5f, 0), new Vector3(0.3f, 4f, 0.3f), c(250, 250, 250));
                Part(model, "Banner", RShape.Cube, new Vector3(0, 3.4f, 0), new Vector3(4.7f, 0.8f, 0.15f), c(40, 200, 120), unlit: true);
                break;
            case TypeItems.missions:
                // replaced by the current mission's model when laid
                Part(model, "Star", RShape.Cube, Vector3.Zero, new Vector3(0.9f, 0.9f, 0.2f), c(255, 200, 40), new Vector3(0, 0, 45), unlit: true);
                break;
            case TypeItems.challenge:
                // replaced by the letter to collect next when laid
                Part(model, "Tile", RShape.Cube, Vector3.Zero, new Vector3(1.0f, 1.0f, 0.2f), c(40, 200, 200));
                break;
            default:
                Part(model, "Orb", RShape.Sphere, Vector3.Zero, new Vector3(0.9f, 0.9f, 0.9f), c(250, 250, 250), unlit: true);
                break;
        }
    }

    /// <summary>
    /// An effect of the sky-item pools: a short burst of small bright cubes, idle until played. The coin-appear
    /// effect follows its item (local space); the taken effects stay where they were played (world space).
    /// </summary>
    public static ParticleSystem Effect(GameObject parent, string name, Color color, bool followItem, int seed)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.looping = false;
        ps.duration = 0.35f;
        ps.rateOverTime = 0f;
        ps.bursts.Add(new ParticleBurst(0f, followItem ? 8 : 14));
        ps.startLifetime = new MinMax(0.25f, 0.45f);
        ps.startSpeed = new MinMax(2.5f, 5f);
        ps.startSize = new MinMax(0.15f, 0.3f);
        ps.startColor = new MinMaxColor(color, Color.Lerp(color, Color.white, 0.6f));
        ps.shape = ParticleShape.Sphere;
        ps.radius = 0.3f;
        ps.sizeOverLifetimeEnd = 0.2f;
        ps.colorOverLifetimeEnd = Color.white.WithAlpha(0f);
        ps.simulationSpace = followItem ? ParticleSimulationSpace.Local : ParticleSimulationSpace.World;
        ps.maxParticles = 32;
        // a seed of its own: the effects must not use up the world's random numbers
        ps.randomSeed = seed;
        // pooled: the buffer is made with the pool, not at the first coin of a run
        ps.ReserveParticles();
        return ps;
    }
}
