using System.Diagnostics;
using Velotrax.Engine.Audio;
using Velotrax.Engine.Core;
using Velotrax.Engine.Services;
using Velotrax.Game.State;
using Velotrax.Engine.Rendering;

namespace Velotrax.Game.Host;

/// <summary>
/// Runs one game world: builds it, feeds it input (window, script, autoplay), steps it frame by frame,
/// and at the end writes the state dump and the screenshot that were asked for. It holds the data folder's lock for
/// its life: a second game on the same folder plays without saving.
/// </summary>
public sealed class GameHost : IDisposable
{
    public GameOptions Options { get; }
    public World World { get; }
    public string DataDir { get; }
    public InputScriptPlayer? Script { get; }
    /// <summary>The state record written at the top level of the dump (the game's <c>Modules</c>).</summary>
    public Func<object?> DumpState { get; set; } = () => null;
    /// <summary>Seconds from the host's creation to the end of the first frame.</summary>
    public double FirstFrameSeconds { get; private set; } = double.NaN;

    /// <summary>The data folder's lock; without it (another game owns the folder, or it cannot be written) nothing is saved.</summary>
    public DataFolderLock DataLock { get; }
    /// <summary>This game writes its saves, log and caches into <see cref="DataDir"/>.</summary>
    public bool SavesEnabled => DataLock.IsOwner;

    /// <summary>One sentence for the player when saving is off; null when it is on.</summary>
    public string? SavingNote => DataLock.Access switch
    {
        DataFolderAccess.Owner => null,
        DataFolderAccess.Busy => $"another copy of the game is using the data folder {DataDir}; this one plays without saving progress",
        _ => $"the data folder {DataDir} cannot be written ({DataLock.Reason}); playing without saving progress",
    };

    /// <summary>Longest frame after the first (logic, sound and drawing), in milliseconds, and the frame it was.</summary>
    public double LongestFrameMs { get; private set; }
    public long LongestFrameAt { get; private set; } = -1;
    /// <summary>Longest frame once the first minute of the game's unscaled time has passed (NaN before), and the frame it was.</summary>
    public double LongestFrameAfterMinuteMs { get; private set; } = double.NaN;
    public long LongestFrameAfterMinuteAt { get; private set; } = -1;
    /// <summary>
    /// Longest frame from a scene switch (all its steps, when it is built over several frames) to the tenth frame
    /// after it, in milliseconds (NaN before any switch).
    /// </summary>
    public double LongestSwitchFrameMs { get; private set; } = double.NaN;

    private readonly Stopwatch _since = Stopwatch.StartNew();
    private bool _finished;

    /// <param name="options">the command line</param>
    /// <param name="log">the log the game's world writes to; a new one of its own when not given</param>
    public GameHost(GameOptions options, Log? log = null)
    {
        Options = options;
        DataDir = Path.GetFullPath(options.DataDir ?? DefaultDataDir());
        DataLock = DataFolderLock.Acquire(DataDir);
        World = new World(new WorldOptions { Seed = options.Seed ?? Environment.TickCount, Log = log });
        if (options.InputFile != null) Script = new InputScriptPlayer(InputScript.ParseFile(options.InputFile));
    }

    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, "velotrax");
    }

    /// <summary>Runs until the frame limit, the window closes or the game quits. Returns the process exit code.</summary>
    public int Run(IGameWindow? window)
    {
        using var recorder = Options.RecordFile != null ? new InputRecorder(Options.RecordFile) : null;
        using (var loop = StartFrames(window, recorder))
        {
            while (Options.Frames == null || loop.Frames < Options.Frames)
            {
                bool another = Options.Frames == null || loop.Frames + 1 < Options.Frames;
                if (!loop.Frame(another)) break;
            }
        }
        Finish(window);
        return 0;
    }

    /// <summary>
    /// A headless game steps its loading scene in a fraction of the time a player's loading bar takes; while the work
    /// behind the bar (the code warm-up, the scene rehearsal) still runs, each loading frame lasts a 60 Hz frame, as
    /// for a player, so the switch to the menu meets code that is ready. The game's state does not depend on it.
    /// </summary>
    internal void WaitForWarmUp(long frameStart)
    {
        if (CodeWarmUp.Settled && SceneRehearsal.Settled) return;
        // never more than a player's loading bar would wait in all
        if (_warmUpWaited.Elapsed.TotalSeconds > MaxWarmUpWaitSeconds) return;
        _warmUpWaited.Start();
        double left = 1000.0 / 60.0 - Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
        if (left > 1) Thread.Sleep(TimeSpan.FromMilliseconds(left));
        _warmUpWaited.Stop();
    }

    private const double MaxWarmUpWaitSeconds = 5.0;
    private readonly Stopwatch _warmUpWaited = new();

    /// <summary>The frame loop <see cref="Run"/> drives (benchmarks and tools drive it themselves).</summary>
    public FrameLoop StartFrames(IGameWindow? window, InputRecorder? recorder = null) => new(this, window, recorder, _since);

    internal void NoteFrame(long frame, double ms, float now)
    {
        // the first frame opens the window and builds the font atlases: it is reported on its own (FirstFrameSeconds)
        if (frame > 0 && ms > LongestFrameMs)
        {
            LongestFrameMs = ms;
            LongestFrameAt = frame;
        }
        if (now >= 60f && !(ms <= LongestFrameAfterMinuteMs))
        {
            LongestFrameAfterMinuteMs = ms;
            LongestFrameAfterMinuteAt = frame;
        }
    }

    internal void NoteSwitchFrame(double ms) =>
        LongestSwitchFrameMs = double.IsNaN(LongestSwitchFrameMs) ? ms : Math.Max(LongestSwitchFrameMs, ms);

    internal void NoteFirstFrame() => FirstFrameSeconds = _since.Elapsed.TotalSeconds;

    /// <summary>Writes what the preference store holds and lets the data folder go; safe to call more than once.</summary>
    public void Dispose()
    {
        if (_finished) return;
        _finished = true;
        var store = World.TryGetService<PreferenceStore>();
        if (store != null && !store.Close(TimeSpan.FromSeconds(10)))
            World.Log.Error($"preferences: not everything could be written to {store.FilePath} before quitting");
        DataLock.Dispose();
    }

    private void Finish(IGameWindow? window)
    {
        Dispose();
        if (Options.DumpStateFile != null) StateDump.Write(World, DumpState(), Options.DumpStateFile);
        if (window != null && Options.ScreenshotFile != null)
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(Options.ScreenshotFile));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            window.SaveScreenshot(Path.GetFullPath(Options.ScreenshotFile));
        }
    }
}
