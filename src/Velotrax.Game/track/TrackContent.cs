using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.Rendering;
using Velotrax.Game.State;

namespace Velotrax.Game.Track;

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
    /// segment and the pool object "PoolTerrains" registered as <see cref="Modules.poolTerrains"/>. The build itself
    /// starts with <see cref="CreatePoolTerrains.CallStart"/> (one instance per physics step, behind the loading bar)
    /// or <see cref="CreatePoolTerrains.BuildAllNow"/>; the streaming controller finishes it at once if it needs the
    /// track first. A bad file throws <see cref="TrackContentException"/>.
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
        foreach (var seg in data.segments) pool.listTypeTerrain.Add(TrackTemplateBuilder.Build(seg, world.LayerMask));
        foreach (var scene in data.scenes)
            pool.listSceneTerrain.Add(new ListCodeTerrain(scene.codes) { name = scene.name, bonus = scene.bonus });
        pool.tunables = data.tunables;
        modules.poolTerrains = go;
        return pool;
    }

    /// <summary>
    /// The scenery that does not stream: a far skyline row of boxes ahead of the runner (bent with the world,
    /// unlit so the fog leaves it readable) and a sun when the scene has no light yet. The sky colour is the camera's.
    /// Also makes sure the pool of sky items and effects (<see cref="HighItemsController"/>) exists.
    /// </summary>
    public static void BuildScenery(Velotrax.Engine.Core.World world)
    {
        // the sky items of the flights and the pickups' effects, pooled once and kept through scene loads
        if (world.TryGetService<Modules>() is { } modules) HighItemsController.Install(world, modules);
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

    /// <summary>
    /// The skyline stands just beyond the end of the streamed track. It bends with the world, which drops a
    /// point d units ahead by bend × d² (about 100 units at the skyline with the game's bend), so the towers
    /// reach far below the ground and rise high above it: whatever the bend, their tops show over the track's end.
    /// </summary>
    private static void BuildBackdrop(Velotrax.Engine.Core.World world)
    {
        var root = world.CreateObject(BackdropName);
        // a fixed pattern rather than a draw: the skyline must not use up the world's random numbers
        Color[] tones =
        [
            Color.FromBytes(150, 178, 226), Color.FromBytes(170, 160, 220), Color.FromBytes(132, 196, 220),
            Color.FromBytes(190, 176, 232), Color.FromBytes(160, 206, 236),
        ];
        float[] tops = [20, 62, 38, 96, 48, 80, 30, 112, 56, 44, 88, 34];
        const float bottom = -150f;
        int i = 0;
        for (float x = -260f; x <= 260f; x += 26f, i++)
        {
            float top = tops[i % tops.Length];
            float z = 300f + (i % 3) * 14f;
            var b = new GameObject("Skyline" + i);
            b.transform.SetParent(root.transform, false);
            b.transform.localPosition = new Vector3(x, (top + bottom) * 0.5f, z);
            b.transform.localScale = new Vector3(22f, top - bottom, 12f);
            var r = b.AddComponent<MeshRenderer>();
            r.color = tones[i % tones.Length];
            r.unlit = true;
            r.castShadow = false;
        }
    }
}
