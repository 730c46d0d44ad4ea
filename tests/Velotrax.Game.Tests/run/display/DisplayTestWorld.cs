/*
 * Builds the world shared by the display tests: game state installed, a main page registered in it
 * and, if asked, three idle sound players in its pool. Tests add objects with Create, move time
 * with Frames, PhysicsSteps or Seconds, and look up with PlayerOf which pool player sounds a clip.
 */
using Velotrax.Engine.Audio;
using Velotrax.Engine.Core;
using Velotrax.Game.Run;
using Velotrax.Game.State;

namespace Velotrax.Game.Tests.Run.Display;

/// <summary>A headless world with the game state, a shown main page and a small effect-sound pool.</summary>
internal sealed class DisplayTestWorld
{
    public const float Frame = 1f / 60f;

    public readonly World world;
    public readonly Modules modules;
    public readonly GameObject main;

    public DisplayTestWorld(int seed = 1, bool withSoundPool = false)
    {
        world = new World(new WorldOptions { Seed = seed });
        modules = Modules.Install(world);
        main = world.CreateObject("containMainGame");
        modules.containMainGame = main;
        if (withSoundPool)
        {
            var pool = world.CreateObject("AudioPool");
            for (int i = 0; i < 3; i++)
            {
                var p = world.CreateObject("Player" + i, pool.transform);
                // Keeps the player silent until an effect claims it.
                p.AddComponent<AudioSource>().playOnAwake = false;
                modules.audioSource.Add(p);
            }
        }
    }

    public GameObject Create(string name, GameObject? parent = null) => world.CreateObject(name, parent?.transform);

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) world.Step(Frame);
    }

    /// <summary>Runs frames of exactly one physics step each (0.02 s).</summary>
    public void PhysicsSteps(int n)
    {
        for (int i = 0; i < n; i++) world.Step(world.Time.fixedDeltaTime);
    }

    /// <summary>
    /// Takes a thousandth of a frame off before rounding up, so 0.2 s is 12 frames even if the
    /// division lands just above 12.
    /// </summary>
    public void Seconds(float s) => Frames((int)MathF.Ceiling(s / Frame - 1e-3f));

    /// <summary>The player of the pool that plays <paramref name="clip"/>, if any.</summary>
    public AudioSource? PlayerOf(AudioClip clip)
    {
        foreach (var p in modules.audioSource)
        {
            var src = p.GetComponent<AudioSource>()!;
            if (src.clip == clip && src.isPlaying) return src;
        }
        return null;
    }

    /// <summary>
    /// The samples are all zero and only their number matters: 0.5 s gives 11025.
    /// </summary>
    public static AudioClip Clip(string name, float seconds = 0.5f) => new(name, new float[(int)(22050 * seconds)]);
}
