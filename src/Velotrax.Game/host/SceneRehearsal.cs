using System.Diagnostics;
using Velotrax.Engine.Core;
using Velotrax.Engine.Services;
using Velotrax.Engine.UI;
using Velotrax.Game.Run;
using Velotrax.Game.State;

namespace Velotrax.Game.Host;

/// <summary>
/// Plays the game's first seconds once, in a world of its own on a background thread, while the loading bar runs:
/// the game scene built, the menu's first reset, a few seconds of menu and the start of a run with the built-in
/// player. Nothing of it is shown or kept; what it leaves behind is the code the runtime compiled on the way (the
/// generic lists and tables over the game's own types, the interface calls, the runtime's vector maths), which the
/// compiling warm-up cannot reach because it only sees the game's methods one by one. The real switch to the menu then
/// runs code that is ready.
/// The world has its own state: it reads the player's preference file without writing it (so a returning player's
/// paths are the ones taken), asks no service (its score service address is one nothing can listen on) and logs
/// nothing.
/// </summary>
public static class SceneRehearsal
{
    /// <summary>Frames stepped at once after the scene is built: menu, the intro and the first seconds of the run.</summary>
    public const int Frames = 420;
    /// <summary>
    /// Frames stepped after those at a 60 Hz pace before the rehearsal counts as done, and at least as many again
    /// once the real game is in its scene. The runtime recompiles the code that runs often a moment after start-up
    /// settles; the first call into some recompiled framework methods compiles their helpers on the calling thread
    /// (the vector sine and cosine behind the rotations: 10 ms). The rehearsal keeps calling them, so it is that caller.
    /// </summary>
    public const int PacedFrames = 45;
    /// <summary>The paced part never lasts longer than this.</summary>
    public const double MaxPacedSeconds = 12.0;

    private static int _started;
    private static volatile bool _done;

    /// <summary>The rehearsal has finished (or failed) in this process.</summary>
    public static bool Done => _done;
    /// <summary>Nothing of it is still running: never started, or done.</summary>
    public static bool Settled => _done || Volatile.Read(ref _started) == 0;
    /// <summary>How long its unpaced part took, in milliseconds (NaN before it ends).</summary>
    public static double Milliseconds { get; private set; } = double.NaN;

    /// <summary>Starts the rehearsal once per process, reading the preference file in <paramref name="dataDir"/>.</summary>
    /// <param name="dataDir">the player's data folder (read, never written)</param>
    /// <param name="contentDir">the track content</param>
    /// <param name="settings">the game's settings (its service addresses are replaced)</param>
    /// <param name="gameIsIn">true once the real game's scene is built; the rehearsal then winds down</param>
    /// <param name="afterStartup">what the game does to its state after the start-up (the language of the command line)</param>
    public static void Start(string dataDir, string contentDir, GameSettings settings, Func<bool>? gameIsIn = null,
        Action<Modules>? afterStartup = null)
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        new Thread(() => Run(dataDir, contentDir, settings, gameIsIn, afterStartup)) { IsBackground = true, Name = "scene rehearsal" }.Start();
    }

    private static volatile IReadOnlyList<(FontRef font, string text, int size)>? _texts;
    private static int _textsHanded;

    /// <summary>The texts of the rehearsed scene (fonts, strings, sizes), once it is built; null before.</summary>
    public static IReadOnlyList<(FontRef font, string text, int size)>? Texts => _texts;

    /// <summary>
    /// Once the rehearsal's texts are known, hands them (once per process) to <paramref name="world"/>'s text
    /// measurer, which may make their glyphs ready over the next frames (a window rasterises them into its atlases,
    /// one atlas a frame, behind the loading bar). Call it on the world's own thread.
    /// </summary>
    public static void HandTextsTo(World world)
    {
        var texts = _texts;
        if (texts == null || Interlocked.Exchange(ref _textsHanded, 1) != 0) return;
        var measurer = world.TryGetService<ITextMeasurer>();
        if (measurer == null) return;
        foreach (var (font, text, size) in texts) measurer.Prepare(font, text, size);
    }

    private static List<(FontRef, string, int)> TextsOf(World world)
    {
        var seen = new HashSet<(string, string, int)>();
        var found = new List<(FontRef, string, int)>();
        var texts = new List<Text>();
        foreach (var root in world.Roots) root.GetComponentsInChildren(texts, includeInactive: true);
        foreach (var t in texts)
            if (t.text.Length > 0 && seen.Add((t.font.name ?? "", t.text, t.fontSize))) found.Add((t.font, t.text, t.fontSize));
        return found;
    }

    private static float _sink;

    private static void RotateThroughAllBranches(int i)
    {
        foreach (float angle in (ReadOnlySpan<float>)[0.25f, 3f, 700f, 123456f])
        {
            var q = System.Numerics.Quaternion.CreateFromYawPitchRoll(angle + i, angle, -angle);
            var r = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, angle - i);
            _sink += q.X + r.Y;
        }
    }

    // its own method, so that nothing of its world stays reachable from the caller's frame afterwards
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void PlayFirstSeconds(string dataDir, string contentDir, GameSettings settings, Action<Modules>? afterStartup)
    {
        var log = new Log { Quiet = true, Sink = null };
        var world = new World(new WorldOptions { Seed = 1, Log = log });
        var modules = Modules.Install(world, settings with { serviceBaseAddress = "http://127.0.0.1:0" });
        var store = new PreferenceStore(dataDir, new PreferenceStoreOptions { ReadOnly = true, Log = log });
        world.SetService(store);
        world.SetService(new DeviceServices(dataDir, writeCache: false, log: log));
        SaveLoadData.Install(world, store, modules.Settings);
        world.SetService<Ads.IReminderScheduler>(new Ads.NoReminderScheduler("rehearsal") { Log = log });
        world.SetService(new HttpService());
        world.SetService<Track.IPictureDecoder>(new Online.PictureDecoder());
        world.SetService(new Online.LocationService(""));
        GameStartup.Build(world);
        afterStartup?.Invoke(modules);
        MainGameScene.Build(world, modules, contentDir);
        // frames as the host steps them, the sound's update included (the sound backend comes with the first sound)
        world.Step(1f / 60f);
        world.TryGetService<Velotrax.Engine.Audio.IAudioBackend>()?.Update();
        // the menu's texts as its first frames show them
        _texts = TextsOf(world);
        world.CreateObject("AutoPlayer").AddComponent<AutoPlayer>();
        for (int i = 1; i < Frames; i++)
        {
            world.Step(1f / 60f);
            world.TryGetService<Velotrax.Engine.Audio.IAudioBackend>()?.Update();
        }
        store.Close();
    }

    /// <summary>Runs the rehearsal on the calling thread; exceptions end it quietly (the real game meets them itself).</summary>
    public static void Run(string dataDir, string contentDir, GameSettings settings, Func<bool>? gameIsIn = null,
        Action<Modules>? afterStartup = null)
    {
        var sw = Stopwatch.StartNew();
        try
        {
            PlayFirstSeconds(dataDir, contentDir, settings, afterStartup);
            Milliseconds = sw.Elapsed.TotalMilliseconds;
        }
        catch (Exception ex)
        {
            _ = ex;
            // a fault here is met again, and reported, by the real game
        }
        // the rehearsal's world is let go here, before the real scene is built: kept alive it would make the
        // collections of the switch's frames copy a second game scene. What it left is collected now, in the
        // background, while the loading bar still runs
        GC.Collect(2, GCCollectionMode.Forced, blocking: false);
        try
        {
            // then at a frame's pace: done after a while, ending a while after the real game is in its scene
            var paced = Stopwatch.StartNew();
            int afterGameIn = 0;
            for (int i = 0; paced.Elapsed.TotalSeconds < MaxPacedSeconds; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                RotateThroughAllBranches(i);
                if (i == PacedFrames) _done = true;
                if (gameIsIn == null || gameIsIn()) afterGameIn++;
                if (_done && afterGameIn > PacedFrames) break;
                double left = 1000.0 / 60.0 - Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (left > 1) Thread.Sleep(TimeSpan.FromMilliseconds(left));
            }
        }
        finally
        {
            if (double.IsNaN(Milliseconds)) Milliseconds = sw.Elapsed.TotalMilliseconds;
            _done = true;
        }
    }
}
