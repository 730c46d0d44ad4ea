using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.Physics;
using Velotrax.Game.Run;
using Velotrax.Game.State;
using Velotrax.Game.Track;

namespace Velotrax.Game.Tests.Run;

/// <summary>
/// A headless world for runner tests: gravity as the game sets it, a wide flat ground with its top at y 0 on
/// "LYR-Terrain", the game state, and a runner made from the character template, restarted and running.
/// </summary>
internal sealed class HeroTestWorld
{
    public const float Dt = 1f / 60f;

    public readonly World world;
    public readonly Modules modules;
    public readonly GameObject runner;
    public readonly HeroController hero;
    public readonly GameObject ground;

    public int TerrainLayer => world.LayerMask.NameToLayer("LYR-Terrain");
    public int BarrierLayer => world.LayerMask.NameToLayer("LYR-Barrier");

    public HeroTestWorld(bool play = true, string heroId = "001", bool withGround = true)
    {
        world = new World();
        world.Physics.gravity = new Vector3(0f, CharacterFactory.Gravity, 0f);
        modules = Modules.Install(world);
        modules.gameGuide = "NO";
        ground = withGround
            ? AddBox("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 400f), TerrainLayer)
            : new GameObject("NoGround");
        CharacterFactory.RegisterCharacters(world, modules);
        var template = modules.listHeroUse.Find(h => h.GetComponent<HeroController>()!.idHero == heroId)!;
        runner = GameObject.Instantiate(template, world);
        hero = runner.GetComponent<HeroController>()!;
        modules.mainCharacter = runner;
        if (play) StartRun();
    }

    public void StartRun()
    {
        modules.statusGame = StatusGame.play;
        hero.ReStart();
        Step(5);
    }

    /// <summary>A static box collider (no renderer) with its centre and size in world units.</summary>
    public GameObject AddBox(string name, Vector3 center, Vector3 size, int layer)
    {
        var go = world.CreateObject(name);
        go.layer = layer;
        go.transform.position = center;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return go;
    }

    /// <summary>An obstacle on "LYR-Barrier" carrying a BarrierInformation.</summary>
    public BarrierInformation AddBarrier(string name, Vector3 center, Vector3 size, TypeBarrier type = TypeBarrier.normal)
    {
        var go = AddBox(name, center, size, BarrierLayer);
        var bi = go.AddComponent<BarrierInformation>();
        bi.typeBarrier = type;
        return bi;
    }

    public Vector3 Position => runner.transform.position;
    public Rigidbody Body => runner.GetComponent<Rigidbody>()!;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) world.Step(Dt);
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Dt - 1e-3f));

    /// <summary>Steps until <paramref name="done"/> holds; the number of frames it took, or −1 after <paramref name="max"/>.</summary>
    public int StepUntil(Func<bool> done, int max = 600)
    {
        for (int i = 1; i <= max; i++)
        {
            world.Step(Dt);
            if (done()) return i;
        }
        return -1;
    }

    /// <summary>Jumps and waits for the landing; the highest y seen and the frames spent above <paramref name="height"/>.</summary>
    public (float top, int framesAbove, int framesInAir) JumpAndLand(float height)
    {
        hero.MoveUp(false);
        float top = Position.Y;
        int above = 0, air = 0;
        for (int i = 0; i < 1200; i++)
        {
            world.Step(Dt);
            air++;
            top = MathF.Max(top, Position.Y);
            if (Position.Y > height) above++;
            if (hero.doneJumpHero && !hero.checkFalling && hero.statusHero == StatusHero.run) break;
        }
        return (top, above, air);
    }
}
