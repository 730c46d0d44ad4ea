using Velotrax.Engine.Audio;
using Velotrax.Engine.Core;
using Velotrax.Engine.Raylib;
using Velotrax.Game.Host;
using Velotrax.Game.Run;
using Velotrax.Game.State;

namespace Velotrax.Screens;

/// <summary>A scenario could not reach its moment in this build; reported as "skipped", not as a failure.</summary>
public sealed class ScenarioSkipped(string reason) : Exception(reason);

/// <summary>A scenario did not reach the moment it waits for.</summary>
public sealed class ScenarioFailed(string reason) : Exception(reason);

/// <summary>
/// One scenario's game: its own host and world (fresh data folder, fixed seed), the shared window attached before
/// the game is installed, and the frame loop the game's host runs (poll input, step 1/60 s, sound, draw).
/// </summary>
public sealed class ShotSession
{
    public const float Dt = 1f / 60f;

    private readonly RaylibWindow _window;
    private readonly string _outDir;
    private readonly List<string> _notes = new();

    public GameHost Host { get; }
    public World World => Host.World;
    public Modules Modules { get; }
    public string Name { get; }
    /// <summary>Pictures written so far, with their paths.</summary>
    public List<string> Saved { get; } = new();
    public IReadOnlyList<string> Notes => _notes;
    public long Frames { get; private set; }

    /// <summary>Runs after each frame of this session's game (a second, unseen game stepped alongside).</summary>
    public Action? EachFrame { get; set; }

    /// <summary>Where the pictures go.</summary>
    public string OutDir => _outDir;

    public ShotSession(string name, RaylibWindow window, string outDir, string dataRoot, int seed, bool loadingScene,
        bool returningPlayer = false, string? server = null, string? lang = null, Log? log = null)
    {
        Name = name;
        _window = window;
        _outDir = outDir;
        string dataDir = Path.Combine(dataRoot, name);
        // every scenario starts as a fresh installation: no saved guide, language or best score from an earlier one
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        Host = new GameHost(new GameOptions { DataDir = dataDir, Seed = seed, FixedDt = Dt, Server = server, Lang = lang }, log);
        // as the game does: the window's services (text metrics, sound) are in place before the scene is built
        window.Attach(Host.World);
        Modules = GameInstaller.Install(Host, null, loadingScene);
        if (returningPlayer)
        {
            // the saved state is loaded by now and the first frame is still to come
            Modules.gameGuide = "NO";
            Modules.SaveGameGuide();
        }
        // the scene's first frames: the main page starts (its reset to the menu) before anything is pressed
        if (!loadingScene) Seconds(0.5f);
    }

    /// <summary>The shared window (scenarios that resize it put it back).</summary>
    public RaylibWindow Window => _window;

    public PageMainGame Page => Modules.MainPage ?? throw new ScenarioFailed("no main page in the scene");

    public HeroController Hero =>
        Modules.mainCharacter?.GetComponent<HeroController>() ?? throw new ScenarioFailed("no runner in the scene");

    public void Note(string line) => _notes.Add(line);

    /// <summary>One frame, as the game's host runs it.</summary>
    public void Frame()
    {
        var world = World;
        _window.PollInput(world);
        // under Xvfb there is no window manager to give the window focus, and a run pauses itself without it
        world.Input.focused = true;
        var stats = Velotrax.Engine.Rendering.FrameStats.Of(world);
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp(), alloc = GC.GetAllocatedBytesForCurrentThread();
        world.Step(Dt);
        stats.logicMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        world.TryGetService<IAudioBackend>()?.Update();
        _window.Render(world);
        stats.EndFrame(System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - alloc);
        Frames++;
        EachFrame?.Invoke();
    }

    public void Seconds(float seconds)
    {
        int n = Math.Max(1, (int)MathF.Ceiling(seconds / Dt));
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>Steps until <paramref name="done"/> holds; fails with <paramref name="what"/> after <paramref name="maxSeconds"/>.</summary>
    public void Until(Func<bool> done, float maxSeconds, string what)
    {
        if (!TryUntil(done, maxSeconds)) throw new ScenarioFailed($"{what} did not happen within {maxSeconds:0.#} s");
    }

    /// <summary>Steps until <paramref name="done"/> holds or <paramref name="maxSeconds"/> pass; returns whether it held.</summary>
    public bool TryUntil(Func<bool> done, float maxSeconds)
    {
        int n = (int)MathF.Ceiling(maxSeconds / Dt);
        for (int i = 0; i < n; i++)
        {
            if (done()) return true;
            Frame();
        }
        return done();
    }

    /// <summary>Saves the window as <c>OUT/<paramref name="picture"/>.png</c>.</summary>
    public void Save(string picture)
    {
        var path = Path.Combine(_outDir, picture + ".png");
        if (File.Exists(path)) File.Delete(path);
        _window.SaveScreenshot(path);
        if (!File.Exists(path)) throw new ScenarioFailed($"the window gave no picture for {path}");
        Saved.Add(path);
    }

    /// <summary>A short read-out of the run state, for the report.</summary>
    public string State()
    {
        var m = Modules;
        var hero = m.mainCharacter?.GetComponent<HeroController>();
        var p = hero?.transform.position;
        string heroText = p is { } v ? $", runner ({v.X:0.0}, {v.Y:0.0}) {hero!.statusHero}" : "";
        return $"status {m.statusGame}, time scale {World.Time.timeScale:0.##}, distanceEnemy {m.distanceEnemy}{heroText}";
    }
}
