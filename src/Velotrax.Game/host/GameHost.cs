using System.Diagnostics;
using Velotrax.Engine.Audio;
using Velotrax.Engine.Core;

namespace Velotrax.Game.Host;

/// <summary>
/// Runs one game world: builds it, feeds it input (window, script, autoplay), steps it frame by frame,
/// and at the end writes the state dump and the screenshot that were asked for.
/// </summary>
public sealed class GameHost
{
    public GameOptions Options { get; }
    public World World { get; }
    public string DataDir { get; }
    public InputScriptPlayer? Script { get; }
    /// <summary>The state record written at the top level of the dump (the game's <c>Modules</c>).</summary>
    public Func<object?> DumpState { get; set; } = () => null;
    /// <summary>Seconds from the host's creation to the end of the first frame.</summary>
    public double FirstFrameSeconds { get; private set; } = double.NaN;

    private readonly Stopwatch _since = Stopwatch.StartNew();

    public GameHost(GameOptions options)
    {
        Options = options;
        DataDir = Path.GetFullPath(options.DataDir ?? DefaultDataDir());
        Directory.CreateDirectory(DataDir);
        World = new World(new WorldOptions { Seed = options.Seed ?? Environment.TickCount });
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
        float defaultDt = 1f / 60f;
        long frame = 0;
        double pacedSeconds = _since.Elapsed.TotalSeconds;
        while (Options.Frames == null || frame < Options.Frames)
        {
            if (window != null)
            {
                window.PollInput(World);
                if (window.ShouldClose) break;
            }
            float now = World.Time.unscaledTime;
            Script?.Apply(World, now);
            recorder?.Capture(World.Input, now);
            float dt = Options.FixedDt ?? (window != null ? window.FrameSeconds : defaultDt);
            World.Step(dt);
            World.TryGetService<IAudioBackend>()?.Update();
            window?.Render(World);
            frame++;
            if (frame == 1) FirstFrameSeconds = _since.Elapsed.TotalSeconds;
            if (Options.Realtime && window == null) KeepPace(ref pacedSeconds, dt);
            if (World.Input.quitRequested) break;
        }
        Finish(window);
        return 0;
    }

    /// <summary>Waits until the wall clock has caught up with the game time stepped so far.</summary>
    private void KeepPace(ref double pacedSeconds, float dt)
    {
        pacedSeconds += dt;
        double ahead = pacedSeconds - _since.Elapsed.TotalSeconds;
        if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        // a long stall is not made up with a burst of frames
        else if (ahead < -0.25) pacedSeconds = _since.Elapsed.TotalSeconds;
    }

    private void Finish(IGameWindow? window)
    {
        if (Options.DumpStateFile != null) StateDump.Write(World, DumpState(), Options.DumpStateFile);
        if (window != null && Options.ScreenshotFile != null)
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(Options.ScreenshotFile));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            window.SaveScreenshot(Path.GetFullPath(Options.ScreenshotFile));
        }
    }
}
