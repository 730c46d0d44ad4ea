using Velotrax.Engine.Core;
using Velotrax.Engine.Input;
using Velotrax.Engine.Raylib;
using Velotrax.Game.Host;
using Velotrax.Game.State;

namespace Velotrax.Game.Tests.Host;

public class FrameLoopTests
{
    private static readonly string[] Script =
    [
        "0.50 tap 240 500",
        "3.50 swipe left",
        "4.20 swipe up",
        "5.00 key Right",
        "5.60 key Space",
        "6.00 click ButtonPause",
        "6.60 click mesPauseGame/Box/ButtonResume",
        "8.00 swipe down",
    ];

    /// <summary>
    /// A window without a display. Events that "arrive" (during a present, say) are handed over at the next input
    /// read, as the window library does; it notes which thread does what and whether two users of the world overlap.
    /// </summary>
    private sealed class FakeWindow(bool pipelined) : IGameWindow
    {
        private readonly int _main = Environment.CurrentManagedThreadId;
        private readonly Queue<Key> _arrived = new();
        private readonly List<Key> _held = new();
        private int _busy;
        private long _preparedFrame = -1;

        public bool Pipelined { get; set; } = pipelined;
        public bool ShouldClose => false;
        // not the fixed step: the host must step by --fixed-dt whatever the window measured
        public float FrameSeconds => 0.031f;
        /// <summary>At the n-th present (1-based) this key arrives.</summary>
        public readonly Dictionary<int, Key> KeyAtPresent = new();
        public int Presents, PreparedOffMain, Delivered, Prepares, SawPipelinedFigures;
        public int ThrowInPrepareAt = -1;
        public bool Overlapped, WrongThread, DrewOther;

        public void PollInput(World world)
        {
            Main();
            world.Input.focused = true;
            foreach (var k in _held) world.Input.ReleaseKey(k);
            _held.Clear();
            while (_arrived.TryDequeue(out var k))
            {
                world.Input.PressKey(k);
                _held.Add(k);
                Delivered++;
            }
        }

        public void Render(World world)
        {
            Prepare(world);
            Draw(world);
            Present();
        }

        public double Prepare(World world, bool besidePresent = false)
        {
            if (++Prepares == ThrowInPrepareAt) throw new InvalidOperationException("building failed");
            Enter();
            if (Environment.CurrentManagedThreadId != _main) PreparedOffMain++;
            // what the F3 read-out shows: the last finished frame's figures
            if (Velotrax.Engine.Rendering.FrameStats.Of(world).pipelined) SawPipelinedFigures++;
            _preparedFrame = world.Time.frameCount;
            Exit();
            return 0;
        }

        public void Draw(World world)
        {
            Main();
            Enter();
            // the picture drawn is the one the last step built
            if (_preparedFrame != world.Time.frameCount) DrewOther = true;
            Exit();
        }

        public double Present()
        {
            Main();
            Presents++;
            if (KeyAtPresent.TryGetValue(Presents, out var k)) _arrived.Enqueue(k);
            return 0;
        }

        public void SaveScreenshot(string path) { }
        public void Dispose() { }

        private void Main() => WrongThread |= Environment.CurrentManagedThreadId != _main;
        private void Enter() => Overlapped |= Interlocked.Exchange(ref _busy, 1) != 0;
        private void Exit() => Volatile.Write(ref _busy, 0);
    }

    private static (string dump, HeadlessGame game) Run(FakeWindow? window, int frames, string[] script, bool noGuide = false)
    {
        var g = new HeadlessGame(5, script, extraArgs: ["--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture)],
            beforeFirstFrame: m => { if (noGuide) m.gameGuide = "NO"; });
        Assert.Equal(0, g.Host.Run(window));
        return (StateDump.ToJson(g.World, g.M), g);
    }

    [Fact]
    public void TestThePipelinedLoopGivesTheSameWorldAsThePlainLoopAndTheHeadlessOne()
    {
        const int frames = 60 * 10;
        var (headless, h) = Run(null, frames, Script);
        using (h) Assert.Equal(frames, h.World.Time.frameCount);
        var plainWindow = new FakeWindow(pipelined: false);
        var (plain, p) = Run(plainWindow, frames, Script);
        p.Dispose();
        var pipedWindow = new FakeWindow(pipelined: true);
        var (piped, q) = Run(pipedWindow, frames, Script);
        using (q)
        {
            Assert.Equal(frames, q.World.Time.frameCount);
            Assert.Equal(frames, pipedWindow.Presents);
            Assert.Contains("\"statusGame\": \"play\"", piped);
        }
        Assert.Equal(headless, plain);
        Assert.Equal(headless, piped);
        // the pipelined steps after the first ran on the worker, never beside a draw, and each draw showed its step
        Assert.Equal(frames - 1, pipedWindow.PreparedOffMain);
        Assert.Equal(0, plainWindow.PreparedOffMain);
        // the step beside each present after the first sees the frames reported as pipelined
        Assert.Equal(frames - 2, pipedWindow.SawPipelinedFigures);
        Assert.Equal(0, plainWindow.SawPipelinedFigures);
        foreach (var w in new[] { plainWindow, pipedWindow })
        {
            Assert.False(w.Overlapped);
            Assert.False(w.WrongThread);
            Assert.False(w.DrewOther);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TestAKeyThatArrivesWhileAFrameIsPresentedReachesTheGame(bool pipelined)
    {
        // P arrives during the present of a frame well into the run: the next input read must hand it over
        const int frames = 60 * 4 + 30;
        var window = new FakeWindow(pipelined);
        window.KeyAtPresent[60 * 4] = Key.P;
        var (_, g) = Run(window, frames, Script[..1], noGuide: true);
        using (g)
        {
            Assert.Equal(1, window.Delivered);
            Assert.Contains("mesPauseGame", g.Shown);
            Assert.Equal(0f, g.World.Time.timeScale);
        }
    }

    [Fact]
    public void TestAFrameLoopCanStopPipeliningMidRun()
    {
        // the frame cap changed on the controls page: the frame stepped on the worker is still drawn, then frames run plainly
        var (reference, r) = Run(null, 300, Script[..1]);
        r.Dispose();
        var window = new FakeWindow(pipelined: true);
        var g = new HeadlessGame(5, Script[..1]);
        using (g)
        {
            using (var loop = g.Host.StartFrames(window))
            {
                for (int i = 0; i < 300; i++)
                {
                    if (i == 150) window.Pipelined = false;
                    Assert.True(loop.Frame(another: i + 1 < 300));
                }
                Assert.False(loop.Pending);
            }
            Assert.Equal(reference, StateDump.ToJson(g.World, g.M));
            Assert.Equal(300, window.Presents);
            Assert.False(window.DrewOther);
        }
    }

    [Fact]
    public void TestWorkThatThrowsOnTheWorkerSurfacesOnTheWindowsThreadAndDoesNotHang()
    {
        // the components' own faults are logged by the step; what escapes it (here the frame's building) ends the
        // loop on the window's thread, as it did when everything ran there
        var window = new FakeWindow(pipelined: true) { ThrowInPrepareAt = 4 };
        using var g = new HeadlessGame(5);
        var loop = g.Host.StartFrames(window);
        var ex = Assert.Throws<InvalidOperationException>(() =>
        {
            for (int i = 0; i < 10; i++) loop.Frame();
        });
        Assert.Equal("building failed", ex.Message);
        Assert.Equal(4, window.Prepares);
        // the worker is idle again: the loop shuts down at once
        loop.Dispose();
    }

    /// <summary>What raylib does with its key queue: every read of the window's events empties it first.</summary>
    private sealed class KeyQueue
    {
        private readonly List<int> _typed = new(), _queue = new();
        public readonly List<int> Seen = new();
        private int _next;

        public void Type() => _typed.Add(++_next);

        public void ReadEvents()
        {
            _queue.Clear();
            _queue.AddRange(_typed);
            _typed.Clear();
        }

        public void ReadInput()
        {
            Seen.AddRange(_queue);
            _queue.Clear();
        }

        public int Typed => _next;
    }

    [Theory]
    [InlineData("render render render")]
    [InlineData("swap swap swap")]
    [InlineData("render swap render swap swap render")]
    [InlineData("swap render render swap")]
    public void TestNoKeyIsLostWhateverWayFramesAreShown(string frames)
    {
        // a key typed at each point of every frame: before the input read, during the step and drawing, during the present
        var reads = new WindowEventReads();
        var q = new KeyQueue();
        foreach (var shown in frames.Split(' '))
        {
            q.Type();
            if (reads.BeforeInput()) q.ReadEvents();
            q.ReadInput();
            q.Type();
            if (shown == "render")
            {
                // EndDrawing: the swap, then raylib reads the events
                q.Type();
                q.ReadEvents();
                reads.ShownByEndDrawing();
            }
            else
            {
                q.Type();
                reads.ShownBySwap();
            }
        }
        if (reads.BeforeInput()) q.ReadEvents();
        q.ReadInput();
        Assert.Equal(Enumerable.Range(1, q.Typed), q.Seen);
    }
}
