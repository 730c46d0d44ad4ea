using System.Diagnostics;
using Velotrax.Engine.Core;
using Velotrax.Engine.Services;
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
    /// <summary>Frames stepped after the scene is built: menu, the intro and the first seconds of the run.</summary>
    public const int Frames = 420;

    private static int _started;
    private static volatile bool _done;

    /// <summary>The rehearsal has finished (or failed) in this process.</summary>
    public static bool Done => _done;
    /// <summary>Nothing of it is still running: never started, or done.</summary>
    public static bool Settled => _done || Volatile.Read(ref _started) == 0;
    /// <summary>How long it took, in milliseconds (NaN before it ends).</summary>
    public static double Milliseconds { get; private set; } = double.NaN;

    /// <summary>Starts the rehearsal once per process, reading the preference file in <paramref name="dataDir"/>.</summary>
    public static void Start(string dataDir, string contentDir, GameSettings settings)
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        new Thread(() => Run(dataDir, contentDir, settings)) { IsBackground = true, Name = "scene rehearsal" }.Start();
    }

    /// <summary>Runs the rehearsal on the calling thread; exceptions end it quietly (the real game meets them itself).</summary>
    public static void Run(string dataDir, string contentDir, GameSettings settings)
    {
        var sw = Stopwatch.StartNew();
        try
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
            MainGameScene.Build(world, modules, contentDir);
            world.CreateObject("AutoPlayer").AddComponent<AutoPlayer>();
            for (int i = 0; i < Frames; i++) world.Step(1f / 60f);
            store.Close();
        }
        catch (Exception ex)
        {
            _ = ex;
            // a fault here is met again, and reported, by the real game
        }
        finally
        {
            Milliseconds = sw.Elapsed.TotalMilliseconds;
            _done = true;
        }
    }
}
