using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.Physics;
using Velotrax.Engine.Rendering;
using Velotrax.Game.State;
using Velotrax.Game.Track;

namespace Velotrax.Game.Tests.Track.Look;

/// <summary>A headless world with the game state, render settings and a shown main page.</summary>
internal sealed class LookTestWorld
{
    public const float Frame = 1f / 60f;

    public readonly World world;
    public readonly Modules modules;
    public readonly RenderSettings settings = new();
    public readonly GameObject main;

    public int TerrainLayer => world.LayerMask.NameToLayer(TrackTemplateBuilder.LayerTerrain);

    public LookTestWorld(int seed = 1)
    {
        world = new World(new WorldOptions { Seed = seed });
        modules = Modules.Install(world);
        world.SetService(settings);
        main = world.CreateObject("containMainGame");
        modules.containMainGame = main;
    }

    public GameObject Create(string name, GameObject? parent = null) => world.CreateObject(name, parent?.transform);

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) world.Step(Frame);
    }

    /// <summary>Frames of exactly one physics step each.</summary>
    public void PhysicsSteps(int n)
    {
        for (int i = 0; i < n; i++) world.Step(world.Time.fixedDeltaTime);
    }

    /// <summary>A static box on "LYR-Terrain" with its top at <paramref name="top"/>, spanning x and z.</summary>
    public GameObject Ground(string name, float top, float minX, float maxX, float minZ, float maxZ, int? layer = null)
    {
        var go = world.CreateObject(name);
        go.layer = layer ?? TerrainLayer;
        go.transform.position = new Vector3((minX + maxX) / 2f, top - 0.5f, (minZ + maxZ) / 2f);
        go.AddComponent<BoxCollider>().size = new Vector3(maxX - minX, 1f, maxZ - minZ);
        return go;
    }
}
