using System.Diagnostics;
using System.Runtime.ExceptionServices;
using Velotrax.Engine.Audio;
using Velotrax.Engine.Core;
using Velotrax.Engine.Rendering;
using Velotrax.Engine.Services;
using Velotrax.Game.State;

namespace Velotrax.Game.Host;

/// <summary>
/// The host's frames, one <see cref="Frame"/> call at a time: read the input, step the world, play the sound, draw.
/// <para>Headless, and in a window that does not pipeline, a frame is poll → step → sound → render, in that order.
/// In a pipelining window (<see cref="IGameWindow.Pipelined"/>) a frame draws the world stepped by the previous one,
/// reads the input for the next on the window's thread, then steps the world and builds the next frame's vertices
/// on the frame worker while the window presents this one; the sound is updated after the worker is done. The step
/// still sees input read just before it, so the input-to-picture delay stays about the same, and nothing touches the
/// world while the worker runs.</para>
/// </summary>
public sealed class FrameLoop : IDisposable
{
    private readonly GameHost _host;
    private readonly World _world;
    private readonly IGameWindow? _window;
    private readonly InputRecorder? _recorder;
    private readonly FrameStats _stats;
    private readonly Stopwatch _since;
    private const float DefaultDt = 1f / 60f;

    private long _frame;
    private bool _focused;
    private string _scene = "";
    private long _switchedAt = -1;
    private long _frameStart, _allocated;
    private double _pacedSeconds;
    private bool _pending;
    private FrameWorker? _worker;

    /// <summary>Called on the window's thread right after each input read (tools: under Xvfb nothing gives the window focus).</summary>
    public Action<World>? AfterPoll { get; set; }
    /// <summary>Frames finished so far.</summary>
    public long Frames => _frame;
    /// <summary>Whether a stepped frame waits to be drawn by the next <see cref="Frame"/>.</summary>
    public bool Pending => _pending;

    internal FrameLoop(GameHost host, IGameWindow? window, InputRecorder? recorder, Stopwatch since)
    {
        _host = host;
        _world = host.World;
        _window = window;
        _recorder = recorder;
        _since = since;
        _focused = _world.Input.focused;
        _stats = FrameStats.Of(_world);
        _frameStart = Stopwatch.GetTimestamp();
        _allocated = GC.GetAllocatedBytesForCurrentThread();
        _pacedSeconds = since.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// Runs one frame. <paramref name="another"/> says whether a frame will follow (a pipelined frame then steps the
    /// next one). Returns false when the loop should end: the window closed or the game asked to quit.
    /// </summary>
    public bool Frame(bool another = true)
    {
        long t0 = Stopwatch.GetTimestamp();
        long workerBytes = 0;
        bool closing = false, pipelined = false;
        var window = _window;
        if (window != null && (_pending || window.Pipelined))
        {
            if (!_pending)
            {
                if (!Poll(window)) return false;
                Step(_host.Options.FixedDt ?? window.FrameSeconds, countLogic: true);
                _world.TryGetService<IAudioBackend>()?.Update();
                _stats.buildMs = window.Prepare(_world);
            }
            window.Draw(_world);
            _pending = false;
            _stats.joinMs = 0;
            if (another && !_world.Input.quitRequested && window.Pipelined)
            {
                window.PollInput(_world);
                AfterPoll?.Invoke(_world);
                if (window.ShouldClose)
                {
                    _stats.presentMs = window.Present();
                    closing = true;
                }
                else
                {
                    _worker ??= new FrameWorker(this);
                    _worker.Start(_host.Options.FixedDt ?? window.FrameSeconds);
                    _stats.presentMs = window.Present();
                    long j = Stopwatch.GetTimestamp();
                    _worker.Join(out workerBytes);
                    _stats.joinMs = Stopwatch.GetElapsedTime(j).TotalMilliseconds;
                    _stats.logicMs = _worker.LogicMs;
                    _stats.buildMs = _worker.BuildMs;
                    pipelined = true;
                    _world.TryGetService<IAudioBackend>()?.Update();
                    _pending = true;
                }
            }
            else
            {
                _stats.presentMs = window.Present();
            }
        }
        else
        {
            if (window != null && !Poll(window)) return false;
            float dt = _host.Options.FixedDt ?? (window != null ? window.FrameSeconds : DefaultDt);
            Step(dt, countLogic: true);
            _world.TryGetService<IAudioBackend>()?.Update();
            window?.Render(_world);
            _stats.joinMs = 0;
        }
        // set only now: the step on the worker reads the last finished frame's figures (the F3 read-out)
        _stats.pipelined = pipelined;
        EndFrame(t0, workerBytes);
        if (closing) return false;
        // a stepped frame that asked to quit is still drawn, as when the loop does not pipeline
        return _pending || !_world.Input.quitRequested;
    }

    private bool Poll(IGameWindow window)
    {
        window.PollInput(_world);
        AfterPoll?.Invoke(_world);
        return !window.ShouldClose;
    }

    /// <summary>The input script or recorder, then the world's step (on the frame worker when pipelined).</summary>
    private void Step(float dt, bool countLogic)
    {
        float now = _world.Time.unscaledTime;
        _host.Script?.Apply(_world, now);
        _recorder?.Capture(_world.Input, now);
        long logicStart = Stopwatch.GetTimestamp();
        _world.Step(dt);
        double ms = Stopwatch.GetElapsedTime(logicStart).TotalMilliseconds;
        if (countLogic) _stats.logicMs = ms;
        else _worker!.LogicMs = ms;
    }

    private void EndFrame(long t0, long workerBytes)
    {
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        // losing the focus is often the last thing before a window is killed: what is pending goes to disk now
        if (_focused && !_world.Input.focused) _world.TryGetService<PreferenceStore>()?.WriteSoon();
        _focused = _world.Input.focused;
        _host.NoteFrame(_frame, ms, _world.Time.unscaledTime);
        var loader = _world.TryGetService<SceneLoader>();
        string active = loader?.activeScene ?? "";
        if (active != _scene)
        {
            _scene = active;
            if (_frame > 0) _switchedAt = _frame;
        }
        // a switch built over several frames counts from its last step
        else if (_switchedAt >= 0 && loader is { isBuilding: true }) _switchedAt = _frame;
        if (_switchedAt >= 0 && _frame - _switchedAt <= 10) _host.NoteSwitchFrame(ms);
        _frame++;
        if (_frame == 1) _host.NoteFirstFrame();
        // a frame runs from one loop start to the next: pacing waits inside the window's present count too
        long now2 = Stopwatch.GetTimestamp(), alloc2 = GC.GetAllocatedBytesForCurrentThread();
        _stats.EndFrame(Stopwatch.GetElapsedTime(_frameStart, now2).TotalMilliseconds, alloc2 - _allocated + workerBytes);
        _frameStart = now2;
        _allocated = alloc2;
        if (_host.Options.Realtime && _window == null) KeepPace();
        else if (_window == null && _scene == LoadingScene.SceneName) _host.WaitForWarmUp(t0);
    }

    /// <summary>Waits until the wall clock has caught up with the game time stepped so far.</summary>
    private void KeepPace()
    {
        _pacedSeconds += _host.Options.FixedDt ?? DefaultDt;
        double ahead = _pacedSeconds - _since.Elapsed.TotalSeconds;
        if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        // a long stall is not made up with a burst of frames
        else if (ahead < -0.25) _pacedSeconds = _since.Elapsed.TotalSeconds;
    }

    public void Dispose() => _worker?.Dispose();

    /// <summary>
    /// The thread that steps the world and builds the next frame while the window presents. It allocates nothing
    /// from one frame to the next; what the step allocates on it is counted into the frame's figure. A step that
    /// throws hands its exception to the window's thread at <see cref="Join"/>, as if it had thrown there.
    /// </summary>
    private sealed class FrameWorker : IDisposable
    {
        private readonly FrameLoop _loop;
        private readonly Thread _thread;
        private readonly SemaphoreSlim _go = new(0), _done = new(0);
        private volatile bool _stop;
        private float _dt;
        private long _bytes;
        private ExceptionDispatchInfo? _failure;
        public double LogicMs, BuildMs;

        private readonly System.Globalization.CultureInfo _culture = System.Globalization.CultureInfo.CurrentCulture,
            _uiCulture = System.Globalization.CultureInfo.CurrentUICulture;

        public FrameWorker(FrameLoop loop)
        {
            _loop = loop;
            // the main thread's stack size: the step recurses through the object tree as it does there
            _thread = new Thread(Loop, 8 * 1024 * 1024) { IsBackground = true, Name = "frame worker" };
            _thread.Start();
        }

        public void Start(float dt)
        {
            _dt = dt;
            _go.Release();
        }

        public void Join(out long allocatedBytes)
        {
            _done.Wait();
            allocatedBytes = _bytes;
            if (_failure is { } failure)
            {
                _failure = null;
                failure.Throw();
            }
        }

        private void Loop()
        {
            // the step formats and compares text as it does on the window's thread
            System.Globalization.CultureInfo.CurrentCulture = _culture;
            System.Globalization.CultureInfo.CurrentUICulture = _uiCulture;
            while (true)
            {
                _go.Wait();
                if (_stop) return;
                long a = GC.GetAllocatedBytesForCurrentThread();
                LogicMs = BuildMs = 0;
                try
                {
                    _loop.Step(_dt, countLogic: false);
                    BuildMs = _loop._window!.Prepare(_loop._world, besidePresent: true);
                }
                catch (Exception ex)
                {
                    _failure = ExceptionDispatchInfo.Capture(ex);
                }
                finally
                {
                    _bytes = GC.GetAllocatedBytesForCurrentThread() - a;
                    _done.Release();
                }
            }
        }

        public void Dispose()
        {
            _stop = true;
            _go.Release();
            _thread.Join(2000);
        }
    }
}
