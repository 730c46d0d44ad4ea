using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Velotrax.Engine.Audio;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using RL = Raylib_cs.Raylib;

namespace Velotrax.Engine.Raylib;

/// <summary>
/// The desktop window. In a window taller than the 480 × 800 reference the game area is letterboxed (bars above
/// and below) and the 3D view and the UI canvas share it. In a wider window the 3D view fills the whole window (a
/// wider view of the same track), the canvas is scaled to the window's height and centred, and the HUD reaches out
/// to the window's edges (see <see cref="UiScreen"/>). F11 toggles borderless full screen at the desktop's
/// resolution. Create it only when a display exists; headless runs never touch raylib.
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
    private int _areaX, _areaY, _areaW, _areaH;       // the 3D view
    private int _uiX, _uiY, _uiW, _uiH;               // where the canvas may draw
    private float _sideMargin;
    private WindowPlacement _windowed;
    private int _pacingVersion;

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
    /// <summary>Frames a second from the last frame's length.</summary>
    public int Fps => _frameSeconds > 0f ? (int)MathF.Round(1f / _frameSeconds) : 0;
    /// <summary>Draw calls of the last canvas pass (text, tiles and pictures).</summary>
    public int UiDrawCalls => UiBatches.Count;
    /// <summary>Milliseconds of the last frame spent building vertices, drawing, and presenting (swap).</summary>
    public double BuildMilliseconds { get; private set; }
    public double DrawMilliseconds { get; private set; }
    /// <summary>The canvas pass's share of <see cref="DrawMilliseconds"/>.</summary>
    public double CanvasMilliseconds { get; private set; }
    public double PresentMilliseconds { get; private set; }

    public bool ShouldClose { get; private set; }
    public float FrameSeconds => _frameSeconds;

    private float _frameSeconds;
    private long _lastPoll, _lastPresentEnd;
    private readonly WindowEventReads _events = new();
    private int _targetFps;
    private bool _vsync;
    private readonly PipelineMode _pipeline;
    private Velotrax.Engine.Rendering.Camera? _preparedCamera;
    private Velotrax.Engine.Rendering.RenderSettings? _preparedSettings;
    private float _preparedAspect = 1f;

    /// <summary>
    /// Whether the host pipelines frames: always when the setting says "on", never when "off", and by default
    /// ("auto") when the frame is uncapped (no frame cap, no vertical sync). Under a cap the frame waits anyway,
    /// and pipelining would put that wait between reading the input and showing its picture.
    /// </summary>
    public bool Pipelined => _pipeline == PipelineMode.On || (_pipeline == PipelineMode.Auto && _targetFps == 0 && !_vsync);

    private RaylibWindow(WindowOptions options, Stopwatch since)
    {
        _sinceCreate = since;
        _scene = new SceneRenderer();
        Text = new RaylibText();
        Canvas = new RaylibCanvas(Text);
        Audio = options.Audio ? RaylibAudioBackend.Open() : new NullAudioBackend();
        DrawUi = UiRenderer.Draw;
        _targetFps = Math.Max(0, options.TargetFps);
        _vsync = options.VSync;
        _pipeline = options.Pipeline ?? PipelineModes.FromEnvironment();
        _windowed = new WindowPlacement(options.X ?? -1, options.Y ?? -1, options.Width, options.Height, false);
    }

    /// <summary>Where the window is now and whether it is full screen; the size and place are the windowed ones.</summary>
    public WindowPlacement Placement
    {
        get
        {
            bool full = RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
            if (!full) _windowed = CurrentWindowed();
            return _windowed with { fullScreen = full };
        }
    }

    private static WindowPlacement CurrentWindowed()
    {
        var pos = RL.GetWindowPosition();
        return new WindowPlacement((int)pos.X, (int)pos.Y, RL.GetScreenWidth(), RL.GetScreenHeight(), false);
    }

    /// <summary>Switches borderless full screen on or off (the desktop's resolution; off restores the window).</summary>
    public void SetFullScreen(bool on)
    {
        bool full = RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (full == on) return;
        if (!full) _windowed = CurrentWindowed();
        RL.ToggleBorderlessWindowed();
    }

    /// <summary>Resizes the window (tools and tests; players drag the frame).</summary>
    public void Resize(int width, int height)
    {
        if (RL.IsWindowState(ConfigFlags.BorderlessWindowMode)) RL.ToggleBorderlessWindowed();
        RL.SetWindowSize(Math.Max(1, width), Math.Max(1, height));
    }

    /// <summary>Frame cap (0 = none) and vertical sync, changeable while the game runs.</summary>
    public void SetFramePacing(int targetFps, bool vsync)
    {
        _targetFps = Math.Max(0, targetFps);
        _vsync = vsync;
        RL.SetTargetFPS(_targetFps);
        if (vsync) RL.SetWindowState(ConfigFlags.VSyncHint); else RL.ClearWindowState(ConfigFlags.VSyncHint);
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
        RL.SetTargetFPS(Math.Max(0, options.TargetFps));
        if (options.X is int x && options.Y is int y) PlaceOnAMonitor(x, y);
        var window = new RaylibWindow(options, since);
        if (options.FullScreen) window.SetFullScreen(true);
        return window;
    }

    // a remembered place is used only while it is still on one of the monitors (they may have changed since)
    private static void PlaceOnAMonitor(int x, int y)
    {
        int n = RL.GetMonitorCount();
        for (int i = 0; i < n; i++)
        {
            var p = RL.GetMonitorPosition(i);
            int w = RL.GetMonitorWidth(i), h = RL.GetMonitorHeight(i);
            if (x >= p.X && y >= p.Y && x < p.X + w - 40 && y < p.Y + h - 40)
            {
                RL.SetWindowPosition(x, y);
                return;
            }
        }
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
        // exactly one read of the window's events between two reads of the input, so no key or click is dropped
        if (_events.BeforeInput()) RL.PollInputEvents();
        long now = Stopwatch.GetTimestamp();
        _frameSeconds = _lastPoll == 0 ? RL.GetFrameTime() : (float)Stopwatch.GetElapsedTime(_lastPoll, now).TotalSeconds;
        _lastPoll = now;
        var input = world.Input;
        if (RL.WindowShouldClose())
        {
            ShouldClose = true;
            input.quitRequested = true;
        }
        Layout(world);
        input.focused = RL.IsWindowFocused();
        _input.Poll(input, _scale, _origin);
        if (_input.ToggleFullscreen)
        {
            SetFullScreen(!RL.IsWindowState(ConfigFlags.BorderlessWindowMode));
            // the frame that runs now is drawn at the new size
            Layout(world);
        }
    }

    private void Layout(World world)
    {
        Letterbox();
        var input = world.Input;
        input.screenSize = new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight());
        input.canvasOrigin = _origin;
        input.canvasScale = _scale;
        UiScreen.Of(world).sideMargin = _sideMargin;
    }

    public void Render(World world)
    {
        Attach(world);
        Letterbox();
        UiScreen.Of(world).sideMargin = _sideMargin;
        Prepare(world);
        Draw(world);
        long t = Stopwatch.GetTimestamp();
        RL.EndDrawing();
        _events.ShownByEndDrawing();
        _lastPresentEnd = Stopwatch.GetTimestamp();
        PresentMilliseconds = Stopwatch.GetElapsedTime(t, _lastPresentEnd).TotalMilliseconds;
        var stats = Velotrax.Engine.Rendering.FrameStats.Of(world);
        stats.buildMs = BuildMilliseconds;
        stats.presentMs = PresentMilliseconds;
        if (FirstFrameMilliseconds == 0) FirstFrameMilliseconds = _sinceCreate.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// Walks the world and builds the main view's vertices for the window's layout of the last <see cref="PollInput"/>;
    /// no raylib call, so the frame worker may run it while the previous frame is presented.
    /// </summary>
    public double Prepare(World world, bool besidePresent = false)
    {
        long t = Stopwatch.GetTimestamp();
        var settings = _scene.Settings(world);
        _scene.Collect(world);
        var cam = _scene.MainCamera();
        _preparedSettings = settings;
        _preparedCamera = cam;
        _preparedAspect = _areaW / (float)Math.Max(1, _areaH);
        _scene.BuildMain(settings, cam, _preparedAspect, _areaH, alone: besidePresent);
        BuildMilliseconds = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        return BuildMilliseconds;
    }

    /// <summary>Uploads the prepared vertices, draws the render targets, the main view and the canvas; not yet shown.</summary>
    public void Draw(World world)
    {
        Attach(world);
        _lastWorld = world;
        _frame++;
        var pacing = Velotrax.Engine.Rendering.FramePacing.Of(world);
        if (pacing.version != _pacingVersion)
        {
            _pacingVersion = pacing.version;
            SetFramePacing(pacing.targetFps, pacing.vsync);
        }
        var settings = _preparedSettings ?? _scene.Settings(world);
        var cam = _preparedCamera;
        long t = Stopwatch.GetTimestamp();
        // recorded frames are not for timing: the writing lands in the drawing's share
        if (GeometryRecorder != null && cam != null) _scene.WriteMainGeometry(GeometryRecorder, cam, _preparedAspect);

        RL.BeginDrawing();
        _scene.UploadMain();
        _scene.RenderTargets(world, settings);
        // a 3D view over the whole window is cleared to its background: the rasteriser clears fast, and a filled
        // rectangle would be blended over every pixel
        bool whole = cam != null && _areaX == 0 && _areaY == 0 && _areaW == RL.GetScreenWidth() && _areaH == RL.GetScreenHeight();
        RL.ClearBackground(whole ? RaylibCanvas.ToRl(cam!.backgroundColor.WithAlpha(1f)) : Raylib_cs.Color.Black);
        if (cam != null) _scene.RenderMain(cam, settings, _areaX, _areaY, _areaW, _areaH, cleared: whole);

        long canvasStart = Stopwatch.GetTimestamp();
        Canvas.Begin(_scale, _origin, _frame, _uiX, _uiY, _uiW, _uiH);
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
        CanvasMilliseconds = Stopwatch.GetElapsedTime(canvasStart).TotalMilliseconds;

        if (_capturePath != null) Capture(_capturePath);
        DrawMilliseconds = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        var stats = Velotrax.Engine.Rendering.FrameStats.Of(world);
        stats.drawMs = DrawMilliseconds;
        stats.sceneDrawCalls = _scene.DrawCalls;
        stats.uiDrawCalls = UiBatches.Count;
    }

    /// <summary>
    /// Shows the drawn frame: the buffer swap, then the frame cap's wait. Unlike raylib's EndDrawing it does not read
    /// the window's events (the next <see cref="PollInput"/> does, just before the step that uses them).
    /// </summary>
    public double Present()
    {
        long t = Stopwatch.GetTimestamp();
        Rlgl.DrawRenderBatchActive();
        RL.SwapScreenBuffer();
        _events.ShownBySwap();
        if (_targetFps > 0 && _lastPresentEnd != 0)
        {
            double left = 1.0 / _targetFps - Stopwatch.GetElapsedTime(_lastPresentEnd).TotalSeconds;
            if (left > 0) RL.WaitTime(left);
        }
        _lastPresentEnd = Stopwatch.GetTimestamp();
        PresentMilliseconds = Stopwatch.GetElapsedTime(t, _lastPresentEnd).TotalMilliseconds;
        if (FirstFrameMilliseconds == 0) FirstFrameMilliseconds = _sinceCreate.Elapsed.TotalMilliseconds;
        return PresentMilliseconds;
    }

    /// <summary>
    /// Places the canvas and the 3D view for the current window size: letterboxed in a tall window; in a wide one
    /// the 3D view takes the whole window and the canvas is scaled to the height, centred, with side margins.
    /// </summary>
    private void Letterbox()
    {
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        var l = ComputeLayout(w, h);
        (_areaX, _areaY, _areaW, _areaH) = l.view;
        (_uiX, _uiY, _uiW, _uiH) = l.ui;
        _scale = l.scale;
        _origin = l.origin;
        _sideMargin = l.sideMargin;
    }

    /// <summary>The layout of a window of <paramref name="w"/> × <paramref name="h"/> pixels (pure, for tests).</summary>
    public static WindowLayout ComputeLayout(int w, int h)
    {
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        if (w * CanvasHeight > h * CanvasWidth)
        {
            float s = h / CanvasHeight;
            float ox = (w - CanvasWidth * s) / 2f;
            return new WindowLayout((0, 0, w, h), (0, 0, w, h), s, new Vector2(ox, 0f), ox / s);
        }
        float t = w / CanvasWidth;
        int aw = w, ah = Math.Max(1, (int)MathF.Round(CanvasHeight * t));
        int ay = (h - ah) / 2;
        return new WindowLayout((0, ay, aw, ah), (0, ay, aw, ah), t, new Vector2(0f, ay), 0f);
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
                _events.ShownByEndDrawing();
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

    /// <summary>When set, each frame's finished 3D geometry is written here (the windowed benchmark replays it).</summary>
    public BinaryWriter? GeometryRecorder { get; set; }

    /// <summary>Told the window's last placement just before it closes (the host remembers it for the next start).</summary>
    public Action<WindowPlacement>? Closing { get; set; }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try { Closing?.Invoke(Placement); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { RaylibLog.Target.Warn("window placement not kept: " + ex.Message); }
        (Audio as IDisposable)?.Dispose();
        _input.Dispose();
        Canvas.Dispose();
        Text.Dispose();
        _scene.Dispose();
        RL.CloseWindow();
    }
}

/// <summary>Where a window of a given size shows the 3D view and the canvas, in window pixels.</summary>
/// <param name="sideMargin">Canvas units shown beyond the reference width on each side.</param>
public readonly record struct WindowLayout((int x, int y, int w, int h) view, (int x, int y, int w, int h) ui, float scale,
    Vector2 origin, float sideMargin);

/// <summary>The window's size and place on the desktop (x, y of −1: let the system place it) and whether it is full screen.</summary>
public readonly record struct WindowPlacement(int x, int y, int width, int height, bool fullScreen)
{
    /// <summary>One line: "x y width height fullscreen", as the data folder keeps it.</summary>
    public override string ToString() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{x} {y} {width} {height} {(fullScreen ? 1 : 0)}");

    /// <summary>Reads <see cref="ToString"/>'s line; null when it is damaged or the size is not sensible.</summary>
    public static WindowPlacement? Parse(string? line)
    {
        var p = (line ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (p.Length != 5) return null;
        var n = new int[5];
        for (int i = 0; i < 5; i++)
            if (!int.TryParse(p[i], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out n[i])) return null;
        if (n[2] < 100 || n[3] < 100 || n[2] > 16384 || n[3] > 16384 || n[4] is not (0 or 1)) return null;
        return new WindowPlacement(n[0], n[1], n[2], n[3], n[4] == 1);
    }
}
