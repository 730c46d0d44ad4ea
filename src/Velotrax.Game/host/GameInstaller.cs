using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.Services;
using Velotrax.Engine.UI;
using Velotrax.Game.Locale;
using Velotrax.Game.Run;
using Velotrax.Game.State;
using Velotrax.Game.Track;

namespace Velotrax.Game.Host;

/// <summary>Puts the game into a host's world: state, language, the "MainGame" scene, the dump, scripted clicks, autoplay.</summary>
public static class GameInstaller
{
    /// <summary>
    /// Installs the game into <paramref name="host"/>'s world. Needs no window and no sound device; everything it
    /// makes belongs to this world, so several hosts can run side by side in one process.
    /// </summary>
    public static Modules Install(GameHost host) => Install(host, null, loadingScene: true);

    /// <summary>
    /// As <see cref="Install(GameHost)"/>, with the track content from <paramref name="contentDir"/>; without the
    /// loading scene the game scene is built at once (tests).
    /// </summary>
    public static Modules Install(GameHost host, string? contentDir, bool loadingScene = false)
    {
        var world = host.World;
        var o = host.Options;
        var settings = o.Server != null ? GameSettings.Default with { serviceBaseAddress = o.Server } : GameSettings.Default;
        if (o.Location != null) settings = settings with { location = o.Location };
        if (o.NoAds) settings = settings with { interstitialsEnabled = false };
        var modules = Modules.Install(world, settings);

        // saved progress lives in the data folder: one preference file, written off the main thread by its own writer;
        // a game that does not own the folder reads it and keeps its changes in memory
        var store = new PreferenceStore(host.DataDir,
            new PreferenceStoreOptions { Background = true, ReadOnly = !host.SavesEnabled, Log = world.Log });
        world.SetService(store);
        var device = new DeviceServices(host.DataDir, writeCache: host.SavesEnabled, log: world.Log);
        world.SetService(device);
        // the saves' key comes from the device identifier: it is made while the loading bar runs
        _ = device.PrepareIdentifier();
        var saveLoad = SaveLoadData.Install(world, store, settings);
        if (o.LogSaves) saveLoad.Saved += (key, value) => world.Log.Info($"saved {key} {value}");
        // the reminder goes to the desktop's own scheduler; a headless run leaves the desktop alone
        world.SetService<Ads.IReminderScheduler>(o.Headless
            ? new Ads.NoReminderScheduler("headless run") { Log = world.Log }
            : Ads.SystemdReminderScheduler.Detect(world.Log));
        // the score service's client: requests run off the main thread and are polled between frames
        if (world.TryGetService<HttpService>() == null) world.SetService(new HttpService());
        if (world.TryGetService<IPictureDecoder>() == null) world.SetService<IPictureDecoder>(new Online.PictureDecoder());
        world.SetService(new Online.LocationService(settings.location));

        string dir = contentDir ?? TrackContent.DefaultContentDir;
        // the start-up (launch count, saved state) in one frame beside the loading scene
        void Startup(World w)
        {
            GameStartup.Build(w);   // counts the launch and loads the saved state
            w.CreateObject("GetCountryPlayer").AddComponent<Online.GetCountryPlayer>();
            ApplyLanguageOption(o, modules);
        }
        // then the game scene, one part a frame behind the closed curtain
        if (loadingScene)
        {
            var controller = LoadingScene.Build(world, modules, dir, [Startup, .. MainGameScene.BuildSteps(modules, dir)]);
            // the game's first seconds played once in a world of its own behind the bar: the code they run is ready;
            // it starts with the bar, after the first frames (the window's start is not shared with it)
            var loader = SceneLoader.Of(world);
            controller.startBehindBar = () => SceneRehearsal.Start(host.DataDir, dir, settings,
                () => loader.activeScene == MainGameScene.SceneName && !loader.isBuilding, m => ApplyLanguageOption(o, m));
        }
        else
        {
            Startup(world);
            MainGameScene.Build(world, modules, dir);
        }

        host.DumpState = () => modules;
        StateReporters.Of(world).list.Add(new RunReporter(world, modules));
        if (host.Script != null) host.Script.ResolveUiCenter = ResolveUiCenter;
        if (o.Autoplay)
        {
            // the built-in player outlives the switch from the loading scene to the game
            var player = world.CreateObject("AutoPlayer");
            player.AddComponent<AutoPlayer>();
            SceneLoader.Of(world).DontDestroyOnLoad(player);
        }
        return modules;
    }

    /// <summary>--lang picks the language for this session, over the saved or detected one.</summary>
    private static void ApplyLanguageOption(GameOptions o, Modules modules)
    {
        if (o.Lang == null) return;
        int index = AllLanguages.IndexOfShortCode(o.Lang);
        if (index >= 0 && AllLanguages.IsSupported(index)) modules.indexLanguage = index;
        else (modules.World?.Log ?? Log.Process).Warn($"--lang {o.Lang}: no such language, staying with {AllLanguages.listLangShort[modules.indexLanguage]}");
    }

    /// <summary>
    /// Canvas centre of the UI object at <paramref name="path"/>: a slash-separated path from a root
    /// ("CanvasDialogs/mesPauseGame/Box/ButtonResume"), or, failing that, the first active object whose path ends
    /// with it ("ButtonPause", "mesPauseGame/Box/ButtonHome"). Null when there is none or it has no rectangle.
    /// </summary>
    public static Vector2? ResolveUiCenter(World world, string path)
    {
        var go = world.Find(path) ?? FindBySuffix(world, path);
        var rt = go?.GetComponent<RectTransform>();
        return rt?.GetWorldRect().center;
    }

    private static GameObject? FindBySuffix(World world, string path)
    {
        string suffix = "/" + path;
        foreach (var root in world.Roots)
        {
            var found = Search(root, suffix);
            if (found != null) return found;
        }
        return null;
    }

    private static GameObject? Search(GameObject go, string suffix)
    {
        if (!go.activeInHierarchy) return null;
        if (go.GetComponent<RectTransform>() != null && go.Path.EndsWith(suffix, StringComparison.Ordinal)) return go;
        foreach (var c in go.transform.Children)
        {
            var found = Search(c.gameObject, suffix);
            if (found != null) return found;
        }
        return null;
    }
}
