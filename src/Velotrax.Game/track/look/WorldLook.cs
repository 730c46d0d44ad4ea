using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.Rendering;
using Velotrax.Game.State;

namespace Velotrax.Game.Track.Look;

/// <summary>What <see cref="WorldLook.Install"/> made, for the scene and its tests.</summary>
public sealed class WorldLookParts
{
    public required GameObject curvedWorld;
    public required WorldBend bend;
    public required CurvedController curved;
    public required GameObject sky;
    public required LookMaterial skyMaterial;
    public required RotateSkyBox skyRotation;
    public required ChangeHeightFog heightFog;
    public required LookMaterial backdropMaterial;
    public required ShadowFixed shadow;
}

/// <summary>
/// Builds the world's look into a scene: the wandering bend ("CurvedWorld"), the turning sky ring ("SkyDome"),
/// a sun when the scene has no light, the height fog on the main camera and the runner's blob shadow
/// ("RunnerShadow"). Also builds the traffic-light and spinner templates segments can carry.
/// </summary>
public static class WorldLook
{
    public const string CurvedWorldName = "CurvedWorld";
    public const string SkyName = "SkyDome";
    public const string SunName = "Sun";
    public const string ShadowName = "RunnerShadow";
    public const string HeightFogName = "HeightFog";
    public const string MainCameraName = "Main Camera";
    /// <summary>The distant skyline the height fog fades (built with the track scenery).</summary>
    public const string BackdropName = "FakeCityBackdrop";

    /// <summary>Bend strengths (see <see cref="WorldBend"/> for the units) and biases in world units.</summary>
    public static class Bend
    {
        public const float StartXBend = 0f, StartYBend = -1.2f, StartXBias = 10f, StartYBias = 18f;
        // a gentle curve either way and a horizon that always drops: 100 units ahead the track moves at most ~12 sideways
        public const float MinXBend = -1.5f, MaxXBend = 1.5f;
        public const float MinYBend = -2.0f, MaxYBend = -0.6f;
        public const float MinXBias = 0f, MaxXBias = 20f;
        public const float MinYBias = 10f, MaxYBias = 26f;
    }

    /// <summary>
    /// Adds the look to <paramref name="world"/>. Call it once the main camera and the track scenery exist
    /// (the fog goes onto "Main Camera" and takes over the scene's fog distances; the skyline "FakeCityBackdrop"
    /// becomes the backdrop it fades). Creates a <see cref="RenderSettings"/> service when the world has none.
    /// </summary>
    public static WorldLookParts Install(World world, Modules modules)
    {
        var settings = world.TryGetService<RenderSettings>();
        if (settings == null)
        {
            settings = new RenderSettings();
            world.SetService(settings);
        }
        var camera = world.Find(MainCameraName);

        // the bend: assembled hidden so it starts with its limits in place
        var curvedGo = world.CreateObject(CurvedWorldName);
        curvedGo.SetActive(false);
        var bend = curvedGo.AddComponent<WorldBend>();
        bend.Set(Bend.StartXBend, Bend.StartYBend, Bend.StartXBias, Bend.StartYBias);
        var curved = curvedGo.AddComponent<CurvedController>();
        curved.minXBend = Bend.MinXBend; curved.maxXBend = Bend.MaxXBend;
        curved.minYBend = Bend.MinYBend; curved.maxYBend = Bend.MaxYBend;
        curved.minXBias = Bend.MinXBias; curved.maxXBias = Bend.MaxXBias;
        curved.minYBias = Bend.MinYBias; curved.maxYBias = Bend.MaxYBias;
        curvedGo.SetActive(true);

        // the sky
        var skyMaterial = new LookMaterial("Sky", Color.white);
        var sky = BuildSkyRing(world);
        var dome = sky.AddComponent<SkyDome>();
        dome.material = skyMaterial;
        dome.follow = camera?.transform;
        var rotate = sky.AddComponent<RotateSkyBox>();
        rotate.myMatSky = skyMaterial;
        rotate.speed = 1f;

        if (!HasLight(world))
        {
            var sun = world.CreateObject(SunName);
            sun.transform.localEulerAngles = new Vector3(48f, -32f, 0f);
            var light = sun.AddComponent<Light>();
            light.type = LightType.Directional;
            light.color = Color.FromBytes(255, 248, 232);
            light.intensity = 1.05f;
        }

        // the height fog, off until the balloon flight
        var backdropMaterial = new LookMaterial("BGFakeCity", Color.white);
        var backdrop = world.Find(BackdropName);
        if (backdrop != null) backdropMaterial.BindAll(backdrop);
        var fog = new ChangeHeightFog
        {
            enabled = false,
            matBGFakeCity = backdropMaterial,
            colorOrigin = Color.white,
            fogOrigin = new Vector2(settings.fogStartDistance, settings.fogEndDistance),
        };
        (camera ?? world.CreateObject(HeightFogName)).AddComponent(fog);
        fog.ResetValue();

        // the runner's blob shadow
        var shadowGo = world.CreateObject(ShadowName);
        var shadow = shadowGo.AddComponent<ShadowFixed>();
        shadow.fakeShadow = BuildBlobShadow();
        shadow.colliderAllow = world.LayerMask.GetMask(TrackTemplateBuilder.LayerTerrain);

        return new WorldLookParts
        {
            curvedWorld = curvedGo, bend = bend, curved = curved, sky = sky, skyMaterial = skyMaterial,
            skyRotation = rotate, heightFog = fog, backdropMaterial = backdropMaterial, shadow = shadow,
        };
    }

    /// <summary>The bend controller of <paramref name="world"/> ("CurvedWorld"), hidden or not.</summary>
    public static CurvedController? FindCurved(World world) => world.Find(CurvedWorldName)?.GetComponent<CurvedController>();

    /// <summary>The runner's blob shadow of <paramref name="world"/>.</summary>
    public static ShadowFixed? FindShadow(World world) => world.Find(ShadowName)?.GetComponent<ShadowFixed>();

    /// <summary>The height fog on the main camera of <paramref name="world"/> (or on its own object).</summary>
    public static ChangeHeightFog? FindHeightFog(World world) =>
        world.Find(MainCameraName)?.GetComponent<ChangeHeightFog>() ?? world.Find(HeightFogName)?.GetComponent<ChangeHeightFog>();

    /// <summary>The blob shadow template: a flat dark disc, drawn see-through, with no collider.</summary>
    public static GameObject BuildBlobShadow()
    {
        var go = new GameObject("FakeShadow");
        go.transform.localScale = new Vector3(1.1f, 0.01f, 0.9f);
        var r = go.AddComponent<MeshRenderer>();
        r.shape = Shape.Cylinder;
        r.color = new Color(0.05f, 0.05f, 0.12f, 0.38f);
        r.unlit = true;
        r.castShadow = false;
        return go;
    }

    /// <summary>
    /// A traffic-light template (detached): a grey post with a dark head and one lamp that cycles red, green,
    /// (yellow,) red. Its foot is at the origin; the lamp faces −z, towards the oncoming runner.
    /// </summary>
    public static GameObject BuildTrafficLight(bool withYellow = true)
    {
        var root = new GameObject("TrafficLight");
        Part(root, "Post", Shape.Cylinder, new Vector3(0f, 2f, 0f), new Vector3(0.25f, 4f, 0.25f), Color.FromBytes(90, 96, 110), false);
        Part(root, "Head", Shape.Cube, new Vector3(0f, 4.4f, 0f), new Vector3(0.7f, 1.2f, 0.6f), Color.FromBytes(40, 42, 52), false);
        var lamp = Part(root, "Lamp", Shape.Sphere, new Vector3(0f, 4.4f, -0.32f), new Vector3(0.5f, 0.5f, 0.2f), Color.white, true);
        var fence = lamp.gameObject.AddComponent<ChangeLightFence>();
        fence.lightRed = new LookMaterial("LightRed", Color.FromBytes(255, 60, 50));
        fence.lightGreen = new LookMaterial("LightGreen", Color.FromBytes(60, 240, 110));
        if (withYellow) fence.lightYellow = new LookMaterial("LightYellow", Color.FromBytes(255, 200, 40));
        fence.myMesh = lamp;
        fence.lightRed.ApplyTo(lamp);
        return root;
    }

    /// <summary>A spinning rooftop fan template (detached): three bright blades turning about the hub's z axis.</summary>
    public static GameObject BuildSpinner(float speedRotate = 100f)
    {
        var root = new GameObject("Spinner");
        Part(root, "Mast", Shape.Cylinder, new Vector3(0f, 1.5f, 0f), new Vector3(0.2f, 3f, 0.2f), Color.FromBytes(150, 156, 168), false);
        var hub = new GameObject("Hub");
        hub.transform.SetParent(root.transform, false);
        hub.transform.localPosition = new Vector3(0f, 3.2f, -0.2f);
        hub.AddComponent<RotateQuads>().speedRotate = speedRotate;
        Color[] blades = [Color.FromBytes(255, 122, 107), Color.FromBytes(255, 209, 102), Color.FromBytes(63, 193, 201)];
        for (int i = 0; i < 3; i++)
        {
            var arm = new GameObject("Arm" + i);
            arm.transform.SetParent(hub.transform, false);
            arm.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * 120f * MathUtil.Deg2Rad);
            Part(arm, "Blade", Shape.Cube, new Vector3(0f, 0.9f, 0f), new Vector3(0.35f, 1.6f, 0.06f), blades[i], false);
        }
        Part(hub, "Cap", Shape.Cylinder, new Vector3(0f, 0f, -0.05f), new Vector3(0.4f, 0.1f, 0.4f), Color.white, false)
            .gameObject.transform.localEulerAngles = new Vector3(90f, 0f, 0f);
        return root;
    }

    private static MeshRenderer Part(GameObject parent, string name, Shape shape, Vector3 position, Vector3 scale, Color color, bool unlit)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.color = color;
        r.unlit = unlit;
        return r;
    }

    private static bool HasLight(World world)
    {
        foreach (var root in world.Roots)
            if (root.GetComponentInChildren<Light>(includeInactive: true) != null) return true;
        return false;
    }

    /// <summary>
    /// A ring of low-poly clouds far around the view, beyond the skyline and inside the camera's far plane, unlit
    /// and unbent (the sky is infinitely far). A fixed pattern: the sky must not use up the world's random numbers.
    /// </summary>
    private static GameObject BuildSkyRing(World world)
    {
        const int count = 18;
        const float radius = 372f;
        float[] heights = [118, 136, 112, 146, 126, 114, 140, 130];
        float[] widths = [46, 64, 38, 56, 70, 42, 60, 50];
        var top = Color.FromBytes(255, 255, 255);
        var under = Color.FromBytes(222, 236, 252);

        var root = world.CreateObject(SkyName);
        for (int i = 0; i < count; i++)
        {
            // a little irregular spacing so the ring does not read as a pattern
            float angle = (i + (i % 3) * 0.27f) * MathF.Tau / count;
            var cloud = new GameObject("Cloud" + i);
            cloud.transform.SetParent(root.transform, false);
            cloud.transform.localPosition = new Vector3(MathF.Sin(angle) * radius, heights[i % heights.Length], MathF.Cos(angle) * radius);
            cloud.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
            float w = widths[i % widths.Length];
            Puff(cloud, "Base", new Vector3(0f, 0f, 0f), new Vector3(w, w * 0.18f, 10f), under);
            Puff(cloud, "Top", new Vector3(-w * 0.12f, w * 0.14f, -1f), new Vector3(w * 0.55f, w * 0.22f, 9f), top);
            Puff(cloud, "Side", new Vector3(w * 0.24f, w * 0.08f, -0.5f), new Vector3(w * 0.4f, w * 0.16f, 9f), top);
        }
        return root;
    }

    private static void Puff(GameObject cloud, string name, Vector3 position, Vector3 scale, Color color)
    {
        var go = new GameObject(name);
        go.transform.SetParent(cloud.transform, false);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.shape = Shape.Cube;
        r.color = color;
        r.unlit = true;
        r.ignoreBend = true;
        r.castShadow = false;
    }
}
