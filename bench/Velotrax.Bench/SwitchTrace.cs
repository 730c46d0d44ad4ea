/*
 * Run plays a headless game for 900 frames and notes the time, collections, allocation and scene
 * of each, while JitListener gathers the runtime's compile and collection events. Only after the
 * loop are the two joined, by comparing event times with the start and end of each frame. For a
 * returning player, a child process first runs Seed on the same data folder, which leaves this
 * process without compiled game code. The main thread's id has to be stored before the listener is
 * created, because the listener filters by it.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Diagnostics.Tracing;
using Velotrax.Engine.Core;
using Velotrax.Engine.Services;
using Velotrax.Game.Host;
using Velotrax.Game.State;

namespace Velotrax.Bench;

/// <summary>
/// What fills the frames of the switch from the loading scene to the menu, on a fresh process: each frame's time,
/// the collections that landed in it, and the methods the runtime compiled on the main thread during it (from the
/// runtime's own events). `saves` gives the figures; this tells where a long frame's time goes.
/// Arguments: `switch-trace [paced|unpaced] [fresh|returning]`.
/// </summary>
public static class SwitchTrace
{
    private sealed class JitListener : EventListener
    {
        /// <summary>
        /// Events arrive on whichever thread raised them, while Run reads from the main thread,
        /// hence the concurrent collections.
        /// </summary>
        public readonly ConcurrentQueue<(DateTime at, ulong thread, string name)> Jitted = new();
        public readonly ConcurrentQueue<(DateTime at, string what)> Gcs = new();
        /// <summary>
        /// When a method's code became ready, by method id and for all threads. Paired with Started
        /// it gives the compile time; a later event for the same id replaces the earlier one.
        /// </summary>
        public readonly ConcurrentDictionary<ulong, DateTime> Loaded = new();
        /// <summary>
        /// Static, so that it can be set before the listener exists: events may be switched on as
        /// early as the base constructor.
        /// </summary>
        public static ulong MainThread;
        /// <summary>
        /// When compiling began, for methods compiled on the main thread only.
        /// </summary>
        public readonly ConcurrentDictionary<ulong, DateTime> Started = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            // the runtime's keywords: GC 0x1, JIT 0x10
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x11);
        }

        /// <summary>
        /// The runtime adds a version suffix to some event names, so each kind is matched under
        /// several names and others are ignored.
        /// </summary>
        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName == "MethodJittingStarted_V1" || e.EventName == "MethodJittingStarted")
            {
                string ns = e.Payload?[e.PayloadNames!.IndexOf("MethodNamespace")]?.ToString() ?? "";
                string name = e.Payload?[e.PayloadNames!.IndexOf("MethodName")]?.ToString() ?? "";
                Jitted.Enqueue((e.TimeStamp, (ulong)e.OSThreadId, ns + "::" + name));
                if ((ulong)e.OSThreadId == MainThread) Started[Convert.ToUInt64(e.Payload![e.PayloadNames.IndexOf("MethodID")])] = e.TimeStamp;
            }
            else if (e.EventName is "MethodLoadVerbose_V1" or "MethodLoadVerbose_V2" or "MethodLoadVerbose")
                Loaded[Convert.ToUInt64(e.Payload![e.PayloadNames!.IndexOf("MethodID")])] = e.TimeStamp;
            else if (e.EventName is "GCStart_V2" or "GCStart_V1" or "GCStart")
            {
                // A field that the event doesn't carry prints as a question mark instead of
                // failing.
                object? depth = e.PayloadNames!.Contains("Depth") ? e.Payload![e.PayloadNames.IndexOf("Depth")] : "?";
                object? reason = e.PayloadNames.Contains("Reason") ? e.Payload![e.PayloadNames.IndexOf("Reason")] : "?";
                Gcs.Enqueue((e.TimeStamp, $"gen{depth} ({reason})"));
            }
        }
    }

    public static void Run(string[] args) => Run(args, null);

    /// <summary>
    /// As <see cref="Run(string[])"/>, with <paramref name="attach"/> setting up each frame beyond the game's step (a
    /// window's input and drawing); it gets the host before the game is installed.
    /// </summary>
    public static void Run(string[] args, Func<GameHost, Action>? attach)
    {
        // The words may stand anywhere in the arguments; without them the run is paced with a
        // fresh profile.
        bool paced = !args.Contains("unpaced");
        bool returning = args.Contains("returning");
        var dir = Path.Combine(Path.GetTempPath(), $"velotrax-trace-{Environment.ProcessId}");
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        if (returning)
        {
            // a profile that has played before, in another process so that this one stays cold
            var exe = Environment.ProcessPath!;
            // Under the dotnet host the process path is dotnet itself, so the assembly must be
            // passed first; a program with its own executable takes the mode directly.
            string[] seedArgs = Path.GetFileNameWithoutExtension(exe) == "dotnet"
                ? [typeof(SwitchTrace).Assembly.Location, "switch-trace-seed", dir]
                : ["switch-trace-seed", dir];
            var p = Process.Start(exe, seedArgs);
            // The child must have finished writing the profile before the game here opens the
            // folder.
            p?.WaitForExit();
        }
        JitListener.MainThread = GetOsThreadId();
        using var listener = new JitListener();
        Thread.Sleep(200);
        var host = new GameHost(GameOptions.Parse(["--headless", "--seed", "3", "--data-dir", dir, "--autoplay", "--server", "http://127.0.0.1:0"]));
        // Attached before the install, so that a window is in place when the game builds its first
        // scene.
        var extra = attach?.Invoke(host);
        GameInstaller.Install(host);
        var w = host.World;
        var loader = SceneLoader.Of(w);
        ulong mainThread = GetThreadId();
        var frames = new List<(DateTime start, DateTime end, double ms, int gc0, int gc1, int gc2, double pauseMs, bool building, string scene, long kb, double logicMs)>();
        string scene = loader.activeScene;
        int switchAt = -1, rehearsedAt = -1, warmAt = -1;
        for (int i = 0; i < 900; i++)
        {
            // Running totals for the whole process; taken again after the frame, the difference is
            // that frame's share. Work on other threads during the frame counts too.
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            var pause = GC.GetTotalPauseDuration();
            long allocated = GC.GetTotalAllocatedBytes();
            // Wall-clock UTC is for matching against event timestamps, which are UTC as well;
            // durations come from the finer Stopwatch.
            var start = DateTime.UtcNow;
            long t0 = Stopwatch.GetTimestamp();
            w.Step(1f / 60f);
            double logicMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            extra?.Invoke();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            // Recorded before the pacing sleep, so events that fall in the sleep belong to no
            // frame.
            frames.Add((start, DateTime.UtcNow, ms, GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2,
                (GC.GetTotalPauseDuration() - pause).TotalMilliseconds, loader.isBuilding, loader.activeScene,
                (GC.GetTotalAllocatedBytes() - allocated) / 1024, logicMs));
            // Keeps the first frame that ends in MainGame. Like the two markers below, it stays -1
            // if the moment never comes.
            if (loader.activeScene != scene && switchAt < 0 && loader.activeScene == "MainGame") switchAt = i;
            scene = loader.activeScene;
            if (rehearsedAt < 0 && SceneRehearsal.Done) rehearsedAt = i;
            if (warmAt < 0 && CodeWarmUp.Done) warmAt = i;
            if (paced)
            {
                // Sleeps off the rest of a 16.67 ms frame: after 5 ms of work, about 11.67 ms. A
                // rest of 1 ms or less is skipped.
                double left = 1000.0 / 60.0 - Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (left > 1) Thread.Sleep(TimeSpan.FromMilliseconds(left));
            }
        }
        // Leaves time for late events to be delivered before the queues are copied.
        Thread.Sleep(1500);
        var jitted = listener.Jitted.ToArray();
        var gcs = listener.Gcs.ToArray();
        Console.WriteLine($"switch-trace ({(attach != null ? "windowed, " : "")}{(paced ? "paced at 60 Hz" : "unpaced")}, {(returning ? "returning" : "fresh")} profile): " +
                          $"scene switch at frame {switchAt}, warm-up {CodeWarmUp.Compiled} methods, done at frame {warmAt}; rehearsal done at frame {rehearsedAt} ({SceneRehearsal.Milliseconds:0} ms)");
        // Prints 4 frames before the switch and 45 after it, kept inside the recorded range: a
        // switch at 200 shows frames 196 to 245.
        int from = Math.Max(0, switchAt - 4), to = Math.Min(frames.Count - 1, switchAt + 45);
        for (int i = from; i <= to; i++)
        {
            var f = frames[i];
            var mine = jitted.Where(j => j.at >= f.start && j.at <= f.end && j.thread == mainThread).Select(j => j.name).ToList();
            // Adds up the time from compile start to code ready for main-thread methods begun in
            // this frame. A method without a ready event is left out.
            double jitMs = listener.Started.Where(kv => kv.Value >= f.start && kv.Value <= f.end && listener.Loaded.ContainsKey(kv.Key))
                .Sum(kv => (listener.Loaded[kv.Key] - kv.Value).TotalMilliseconds);
            var collections = gcs.Where(g => g.at >= f.start && g.at <= f.end).Select(g => g.what).ToList();
            Console.WriteLine($"  frame {i,4} {f.ms,7:0.00} ms (logic {f.logicMs,5:0.00}) {(f.building ? "building" : "        ")} {f.scene,-8} {f.kb,6} KB jit {mine.Count,4} ({jitMs,5:0.0} ms)" +
                              $"{(f.gc0 + f.gc1 + f.gc2 > 0 ? $" gc {string.Join(",", collections)} pause {f.pauseMs:0.0} ms" : "")}");
            // Names are listed only on request and only for frames over 4 ms, 60 at most unless
            // "all" is given too.
            if (f.ms > 4 && mine.Count > 0 && args.Contains("names"))
                foreach (var n in mine.Take(args.Contains("all") ? 10000 : 60)) Console.WriteLine("      " + n);
        }
        Console.WriteLine($"allocated in frames {switchAt}-{switchAt + 40} (all threads): {frames.Skip(switchAt).Take(41).Sum(f => f.kb) / 1024.0:0.0} MB");
        // Tuples compare by their first item, so Max finds the longest time and brings its frame
        // number along. The window runs from 29 frames before the switch to 40 after it.
        var longest = frames.Select((f, i) => (f.ms, i)).Where(x => x.i > switchAt - 30 && x.i <= switchAt + 40).Max();
        Console.WriteLine($"longest frame near the switch: {longest.ms:0.00} ms at frame {longest.i}");
        // Closes the store before its folder is deleted.
        w.TryGetService<PreferenceStore>()?.Close();
        Directory.Delete(dir, true);
    }

    /// <summary>The profile of a returning player: one autoplayed minute in the given data folder.</summary>
    public static void Seed(string dir)
    {
        var host = new GameHost(GameOptions.Parse(["--headless", "--seed", "3", "--data-dir", dir, "--autoplay", "--server", "http://127.0.0.1:0"]));
        GameInstaller.Install(host);
        // 3600 steps of a sixtieth make the minute of game time; nothing paces them, so it passes
        // as fast as the machine allows.
        for (int i = 0; i < 3600; i++) host.World.Step(1f / 60f);
        host.Dispose();
    }

    private static ulong GetThreadId() => (ulong)Environment.CurrentManagedThreadId == 0 ? 0 : GetOsThreadId();

    /// <summary>
    /// Gives the kernel's thread id, the kind the runtime puts in its events; the managed thread id
    /// is a different number. It needs a libc that exports gettid.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "gettid")]
    private static extern int Gettid();

    private static ulong GetOsThreadId() => (ulong)Gettid();
}
