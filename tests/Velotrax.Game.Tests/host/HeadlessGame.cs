using System.Globalization;
using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.Input;
using Velotrax.Engine.UI;
using Velotrax.Game.Host;
using Velotrax.Game.Run;
using Velotrax.Game.State;

namespace Velotrax.Game.Tests.Host;

/// <summary>
/// A whole game in a headless host (fixed frame time, seeded), built by <see cref="GameInstaller"/> on the real
/// content, driven by input-script lines, UI clicks and raw pointer events, frame by frame.
/// </summary>
internal sealed class HeadlessGame : IDisposable
{
    public const float Dt = 0.0166667f;

    private readonly string _dir;
    public GameHost Host { get; }
    public World World => Host.World;
    public Modules M { get; }
    public PageMainGame Page => M.MainPage!;
    public HeroController? Hero => M.mainCharacter?.GetComponent<HeroController>();
    public RunReporter Reporter { get; }

    private readonly bool _ownDir;

    /// <summary>The data folder (a fresh one unless <c>dataDir</c> was given: then a returning player's, kept on dispose).</summary>
    public string DataDir => _dir;

    public HeadlessGame(int seed = 7, IEnumerable<string>? script = null, bool autoplay = false, string? lang = null,
        Action<Modules>? beforeFirstFrame = null, IEnumerable<string>? extraArgs = null, string? dataDir = null)
    {
        _ownDir = dataDir == null;
        _dir = dataDir ?? Path.Combine(Path.GetTempPath(), "velotrax-run-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        var args = new List<string>
        {
            "--headless", "--fixed-dt", Dt.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture),
            "--data-dir", _dir,
            // nothing listens on the discard port: the game runs offline, whatever else runs on this machine
            "--server", "http://127.0.0.1:9",
        };
        if (script != null)
        {
            var file = Path.Combine(_dir, "input.txt");
            File.WriteAllLines(file, script);
            args.Add("--input");
            args.Add(file);
        }
        if (autoplay) args.Add("--autoplay");
        if (lang != null) { args.Add("--lang"); args.Add(lang); }
        if (extraArgs != null) args.AddRange(extraArgs);
        Host = new GameHost(GameOptions.Parse(args));
        M = GameInstaller.Install(Host, null, loadingScene: false);
        beforeFirstFrame?.Invoke(M);
        Reporter = (RunReporter)StateReporters.Of(World).list.Find(r => r is RunReporter)!;
    }

    /// <summary>One frame as the host runs it: the script's due input, then the world's step.</summary>
    public void Frame()
    {
        Host.Script?.Apply(World, World.Time.unscaledTime);
        World.Step(Dt);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    public void Seconds(float s) => Frames((int)MathF.Ceiling(s / Dt));

    /// <summary>Steps until <paramref name="done"/> holds; false when it did not within <paramref name="maxSeconds"/>.</summary>
    public bool Until(Func<bool> done, float maxSeconds = 10f)
    {
        int n = (int)MathF.Ceiling(maxSeconds / Dt);
        for (int i = 0; i < n; i++)
        {
            if (done()) return true;
            Frame();
        }
        return done();
    }

    /// <summary>From the first frame through the tap and the intro into play.</summary>
    public void StartRun()
    {
        Frames(2);
        Assert.True(Page.CanTapToPlay, "the menu should wait for a tap");
        Tap(new Vector2(240, 520));
        Assert.True(Until(() => M.statusGame == StatusGame.play, 5f), $"no play after the tap (state {M.statusGame})");
    }

    // ---- pointer and keys (canvas points, as the backend and the scripts deliver them) ----

    public void Down(Vector2 canvas) => World.Input.PointerPress(World.Input.CanvasToScreen(canvas), canvas);
    public void Move(Vector2 canvas) => World.Input.PointerMove(World.Input.CanvasToScreen(canvas), canvas);
    public void Up(Vector2 canvas) => World.Input.PointerRelease(World.Input.CanvasToScreen(canvas), canvas);

    public void Tap(Vector2 canvas)
    {
        Down(canvas);
        Frame();
        Up(canvas);
        Frame();
    }

    public void Key(Key k)
    {
        World.Input.PressKey(k);
        Frame();
        World.Input.ReleaseKey(k);
    }

    /// <summary>Clicks a UI object by path (or path suffix) through the event system, then runs a frame.</summary>
    public void Click(string path)
    {
        var c = GameInstaller.ResolveUiCenter(World, path);
        Assert.True(c != null, $"no UI object '{path}'");
        var go = World.Find(path);
        if (go != null) Assert.True(UiActions.Click(go), $"'{path}' could not be clicked");
        else Tap(c!.Value);
        Frame();
    }

    public List<string> Shown => Reporter.Shown();

    public void Dispose()
    {
        if (!_ownDir) return;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
