using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Velotrax.Engine.Audio;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using RL = Raylib_cs.Raylib;

namespace Velotrax.Engine.Raylib;

/// <summary>
/// The desktop window: a resizable portrait window whose 480 × 800 game area is letterboxed (black bars),
/// with the 3D view and the UI canvas both drawn into that area so they line up. F11 toggles borderless
/// full screen. Create it only when a display exists; headless runs never touch raylib.
/// </summary>
public sealed class RaylibWindow : IGameWindow
{
    public const float CanvasWidth = 480f, CanvasHeight = 800f;

    private readonly SceneRenderer _scene;
    private readonly RaylibInput _input = new();
    private readonly Stopwatch _sinceCreate;
    private World? _attached, _lastWorld;
    private string? _capturePath;
    private bool _captured;
    private int _frame;
    private bool _disposed;
    private float _scale = 1f;
    private Vector2 _origin;
    private int _areaX, _areaY, _areaW, _areaH;

    public RaylibText Text { get; }
    public RaylibCanvas Canvas { get; }
    /// <summary>The sound output: raylib audio when a device opened, otherwise the silent stand-in. Whoever runs the frame loop calls its Update once per frame.</summary>
    public IAudioBackend Audio { get; }

    /// <summary>Draws the world's UI canvases after the 3D pass (the UI toolkit's renderer unless replaced).</summary>
    public Action<World, ICanvasRenderer, ITextMeasurer>? DrawUi { get; set; }

    /// <summary>Extra canvas drawing after the UI (debug read-outs, the host's overlays).</summary>
    public Action<World, ICanvasRenderer>? DrawOverlay { get; set; }

    /// <summary>Milliseconds from <see cref="Create"/> to the end of the first drawn frame (0 until then).</summary>
    public double FirstFrameMilliseconds { get; private set; }
    /// <summary>Draw calls and vertices of the last 3D pass, objects drawn and culled this frame.</summary>
    public int DrawCalls => _scene.DrawCalls;
    public int VerticesDrawn => _scene.Vertices;
    public int ObjectsDrawn => _scene.Objects;
    public int ObjectsCulled => _scene.Culled;
    public int Fps => RL.GetFPS();
    /// <summary>Milliseconds of the last frame spent building vertices, drawing, and presenting (swap).</summary>
    public double BuildMilliseconds { get; private set; }
    public double DrawMilliseconds { get; private set; }
    public double PresentMilliseconds { get; private set; }
    private readonly Stopwatch _timer = new();

    public bool ShouldClose { get; private set; }
    public float FrameSeconds => RL.GetFrameTime();

    private RaylibWindow(WindowOptions options, Stopwatch since)
    {
        _sinceCreate = since;
        _scene = new SceneRenderer();
        Text = new RaylibText();
        Canvas = new RaylibCanvas(Text);
        Audio = options.Audio ? RaylibAudioBackend.Open() : new NullAudioBackend();
        DrawUi = UiRenderer.Draw;
    }

    /// <summary>Opens the window. Throws when no display is available (check before, or run headless).</summary>
    public static RaylibWindow Create(WindowOptions? options = null)
    {
        options ??= new WindowOptions();
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("no display to open a window on (DISPLAY is not set); run with --headless");
        var since = Stopwatch.StartNew();
        RaylibLog.Install();
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        RL.InitWindow(Math.Max(options.MinWidth, options.Width), Math.Max(options.MinHeight, options.Height), options.Title);
        if (!RL.IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
        RL.SetWindowMinSize(options.MinWidth, options.MinHeight);
        RL.SetExitKey(KeyboardKey.Null);
        if (options.TargetFps > 0) RL.SetTargetFPS(options.TargetFps);
        return new RaylibWindow(options, since);
    }

    /// <summary>
    /// Registers the window's services in a world: text measurement, and the audio backend unless the world
    /// already has a real one (a silent stand-in is replaced; voices it started stay silent).
    /// </summary>
    public void Attach(World world)
    {
        if (ReferenceEquals(_attached, world)) return;
        _attached = world;
        RaylibLog.Target = world.Log;
        world.SetService<ITextMeasurer>(Text);
        var existing = world.TryGetService<IAudioBackend>();
        if (existing == null || (existing is NullAudioBackend && Audio is not NullAudioBackend)) world.SetService(Audio);
    }

    public void PollInput(World world)
    {
        Attach(world);
        var input = world.Input;
        if (RL.WindowShouldClose())
        {
            ShouldClose = true;
            input.quitRequested = true;
        }
        Letterbox();
        input.screenSize = new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight());
        input.focused = RL.IsWindowFocused();
        _input.Poll(input, _scale, _origin);
        if (_input.ToggleFullscreen) RL.ToggleBorderlessWindowed();
    }

    public void Render(World world)
    {
        Attach(world);
        _lastWorld = world;
        _frame++;
        var settings = _scene.Settings(world);
        _scene.Collect(world);
        Letterbox();

        var cam = _scene.MainCamera();
        _timer.Restart();
        _scene.BuildMain(settings, cam, _areaW / (float)_areaH, _areaH);
        BuildMilliseconds = _timer.Elapsed.TotalMilliseconds;

        RL.BeginDrawing();
        _scene.RenderTargets(world, settings);
        RL.ClearBackground(Raylib_cs.Color.Black);
        if (cam != null) _scene.RenderMain(cam, settings, _areaX, _areaY, _areaW, _areaH);

        Canvas.Begin(_scale, _origin, _frame, _areaX, _areaY, _areaW, _areaH);
        try
        {
            DrawUi?.Invoke(world, Canvas, Text);
            DrawOverlay?.Invoke(world, Canvas);
        }
        catch (Exception ex)
        {
            RaylibLog.Target.Error("drawing the UI", ex);
        }
        Canvas.End();

        if (_capturePath != null) Capture(_capturePath);
        double drawn = _timer.Elapsed.TotalMilliseconds;
        DrawMilliseconds = drawn - BuildMilliseconds;
        RL.EndDrawing();
        PresentMilliseconds = _timer.Elapsed.TotalMilliseconds - drawn;
        if (FirstFrameMilliseconds == 0) FirstFrameMilliseconds = _sinceCreate.Elapsed.TotalMilliseconds;
    }

    /// <summary>Computes the letterboxed 480 × 800 area for the current window size.</summary>
    private void Letterbox()
    {
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        float s = MathF.Min(w / CanvasWidth, h / CanvasHeight);
        if (!(s > 0f)) s = 1f;
        _areaW = Math.Max(1, (int)MathF.Round(CanvasWidth * s));
        _areaH = Math.Max(1, (int)MathF.Round(CanvasHeight * s));
        _areaX = (w - _areaW) / 2;
        _areaY = (h - _areaH) / 2;
        _scale = s;
        _origin = new Vector2(_areaX, _areaY);
    }

    /// <summary>
    /// Saves the last drawn frame as a PNG at <paramref name="path"/> (directories are created). The frame is
    /// drawn once more and read before the buffers swap, which is reliable on every GL driver.
    /// </summary>
    public void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _captured = false;
        _capturePath = full;
        try
        {
            if (_lastWorld != null) Render(_lastWorld);
            else
            {
                RL.BeginDrawing();
                RL.ClearBackground(Raylib_cs.Color.Black);
                Capture(full);
                RL.EndDrawing();
            }
        }
        finally
        {
            _capturePath = null;
        }
        if (!_captured) RaylibLog.Target.Warn($"screenshot {full} was not written");
    }

    private void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var img = RL.LoadImageFromScreen();
        try
        {
            _captured = RL.ExportImage(img, path);
        }
        finally
        {
            RL.UnloadImage(img);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        (Audio as IDisposable)?.Dispose();
        Canvas.Dispose();
        Text.Dispose();
        _scene.Dispose();
        RL.CloseWindow();
    }
}
