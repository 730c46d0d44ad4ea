using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.Rendering;
using Velotrax.Game.State;

namespace Velotrax.Game.WorldStreaming;

/// <summary>Loads the track data files, builds the segment templates and the pool object, and adds the scenery around the track.</summary>
public static class TrackContent
{
    public const string PoolName = "PoolTerrains";
    public const string BackdropName = "FakeCityBackdrop";
    public const string SunName = "Sun";

    /// <summary>The content folder next to the game's binaries.</summary>
    public static string DefaultContentDir => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Loads the track files under <paramref name="contentDir"/> (its "track" folder), makes one template per
    /// segment and the pool object "PoolTerrains" registered as <see cref="Modules.poolTerrains"/>, and starts
    /// the paced build (one instance per physics step). A bad file throws <see cref="TrackContentException"/>.
    /// </summary>
    public static CreatePoolTerrains BuildPool(Velotrax.Engine.Core.World world, Modules modules, string contentDir)
    {
        var data = TrackContentLoader.LoadFolder(contentDir);
        return BuildPool(world, modules, data);
    }

    /// <summary>The same from content already loaded.</summary>
    public static CreatePoolTerrains BuildPool(Velotrax.Engine.Core.World world, Modules modules, TrackData data)
    {
        var go = world.CreateObject(PoolName);
        var pool = go.AddComponent<CreatePoolTerrains>();
        foreach (var seg in data.segments) pool.listTypeTerrain.Add(TrackTemplateBuilder.Build(seg));
        foreach (var scene in data.scenes)
            pool.listSceneTerrain.Add(new ListCodeTerrain(scene.codes) { name = scene.name, bonus = scene.bonus });
        pool.tunables = data.tunables;
        modules.poolTerrains = go;
        pool.CallStart();
        return pool;
    }

    /// <summary>
    /// The scenery that does not stream: a far skyline row of boxes ahead of the runner (bent with the world,
    /// unlit so the fog leaves it readable) and a sun when the scene has no light yet. The sky colour is the camera's.
    /// </summary>
    public static void BuildScenery(Velotrax.Engine.Core.World world)
    {
        if (world.Find(BackdropName) == null) BuildBackdrop(world);
        if (!HasLight(world))
        {
            var sun = world.CreateObject(SunName);
            sun.transform.localEulerAngles = new Vector3(50f, -30f, 0f);
            var light = sun.AddComponent<Light>();
            light.type = LightType.Directional;
            light.color = Color.FromBytes(255, 246, 228);
            light.intensity = 1.1f;
        }
    }

    private static bool HasLight(Velotrax.Engine.Core.World world)
    {
        foreach (var root in world.Roots)
            if (root.GetComponentInChildren<Light>(includeInactive: true) != null) return true;
        return false;
    }

    private static void BuildBackdrop(Velotrax.Engine.Core.World world)
    {
        var root = world.CreateObject(BackdropName);
        // a fixed pattern rather than a draw: the skyline must not use up the world's random numbers
        Color[] tones =
        [
            Color.FromBytes(150, 178, 226), Color.FromBytes(170, 160, 220), Color.FromBytes(132, 196, 220),
            Color.FromBytes(190, 176, 232), Color.FromBytes(160, 206, 236),
        ];
        float[] heights = [46, 78, 58, 104, 66, 88, 52, 120, 72, 60, 96, 54];
        int i = 0;
        for (float x = -260f; x <= 260f; x += 26f, i++)
        {
            float h = heights[i % heights.Length];
            float z = 320f + (i % 3) * 18f;
            var b = new GameObject("Skyline" + i);
            b.transform.SetParent(root.transform, false);
            b.transform.localPosition = new Vector3(x, h * 0.5f - 10f, z);
            b.transform.localScale = new Vector3(22f, h, 14f);
            var r = b.AddComponent<MeshRenderer>();
            r.color = tones[i % tones.Length];
            r.unlit = true;
            r.castShadow = false;
        }
    }
}
