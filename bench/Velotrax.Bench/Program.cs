/*
 * Main reads the first argument as the name of a mode, and without a known one runs the standard
 * set: an empty world, a synthetic loaded world, the game itself and whatever was added to Extras.
 * Report does the measuring and GameBench calls it too. It steps the same world through a warm-up,
 * an allocation pass and a timing pass, so each pass sees a later stretch of the simulation than
 * the one before.
 */
using System.Diagnostics;
using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.Physics;

namespace Velotrax.Bench;

/// <summary>Headless measurements: frame-step cost and managed allocation per frame in steady state.</summary>
public static class Program
{
    /// <summary>
    /// The cheapest useful component: one addition an update, so its cost is mostly the engine's
    /// dispatch.
    /// </summary>
    private sealed class Ticker : Component
    {
        public float acc;
        protected override void Update() => acc += Time.deltaTime;
    }

    /// <summary>
    /// Moves a segment, and with it the 100 colliders under it, 10 units a second towards negative
    /// Z. Past -50 it jumps ahead by 1000, the length of 20 segments of 50, so the track never runs
    /// out: -50.1 becomes 949.9.
    /// </summary>
    private sealed class Mover : Component
    {
        protected override void LateUpdate()
        {
            var p = transform.localPosition;
            p.Z -= 10f * Time.deltaTime;
            if (p.Z < -50f) p.Z += 1000f;
            transform.localPosition = p;
        }
    }

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "saves")
        {
            SaveBench.Run();
            return 0;
        }
        if (args.Length > 0 && args[0] == "switch-trace")
        {
            SwitchTrace.Run(args);
            return 0;
        }
        // SwitchTrace.Run starts this mode in a child process to play a profile into the given
        // folder.
        if (args.Length > 1 && args[0] == "switch-trace-seed")
        {
            SwitchTrace.Seed(args[1]);
            return 0;
        }
        if (args.Length > 0 && args[0] == "allocations")
        {
            // a long autoplayed run with the runtime's allocation samples: which types the game's frames allocate
            GameBench.Run(args.Length > 1 && int.TryParse(args[1], out var n) ? n : 100_000, withTypes: true);
            return 0;
        }
        // Anything that is neither a mode nor a number falls back to 3000 frames.
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 3000;
        Report("empty world", BuildEmpty(), frames);
        Report("2,000 colliders + 500 ticking components + 1 body", BuildLoaded(), frames);
        GameBench.Run(frames);
        foreach (var extra in Extras) extra(frames);
        return 0;
    }

    /// <summary>More benchmarks (the game's own) hook in here.</summary>
    public static readonly List<Action<int>> Extras = new();

    private static World BuildEmpty() => new(new WorldOptions { Seed = 1 });

    private static World BuildLoaded()
    {
        var w = new World(new WorldOptions { Seed = 1 });
        // a track: 20 segments of 100 colliders each, moved by their parent's transform
        for (int s = 0; s < 20; s++)
        {
            var seg = w.CreateObject("seg" + s);
            seg.transform.localPosition = new Vector3(0, 0, s * 50f);
            seg.AddComponent<Mover>();
            for (int i = 0; i < 100; i++)
            {
                var o = w.CreateObject("c" + i, seg.transform);
                // Three lanes at x -5, 0 and 5, and half a unit between neighbours, so 100 boxes
                // fill the 50 units of a segment. Every fourth box is low and the others are tall:
                // i = 4 lands at x 0, y 0, z 2 with height 1.
                o.transform.localPosition = new Vector3((i % 3 - 1) * 5f, i % 4 == 0 ? 0 : 1.5f, i * 0.5f);
                var box = o.AddComponent<BoxCollider>();
                box.size = new Vector3(2, i % 4 == 0 ? 1 : 3, 0.4f);
                box.isTrigger = i % 5 == 0;
            }
        }
        // Together with the 20 Movers these make the 500 ticking components named in the report.
        for (int i = 0; i < 480; i++) w.CreateObject("t" + i).AddComponent<Ticker>();
        var ground = w.CreateObject("ground");
        // Half the height of 1 below zero, which puts the top of the ground at y 0.
        ground.transform.localPosition = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(20, 1, 2000);
        var runner = w.CreateObject("runner");
        runner.transform.localPosition = new Vector3(0, 3, 0);
        runner.AddComponent<Rigidbody>();
        runner.AddComponent<BoxCollider>().size = new Vector3(1, 2, 1);
        return w;
    }

    /// <summary>
    /// Steps the world 300 + 2 × frames times in all and leaves it advanced; frames must be at
    /// least 1 for the mean and the percentiles.
    /// </summary>
    public static void Report(string name, World w, int frames, bool withTypes = false)
    {
        const float dt = 1f / 60f;
        for (int i = 0; i < 300; i++) w.Step(dt); // warm up: JIT, pools, caches
        // allocation pass, untimed, so the clock's own work is not counted
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        int allocating = 0;
        long most = 0;
        // The sampler lives only for this pass and is disposed before the timing starts, so its
        // event handling doesn't slow the timed frames.
        using (var types = withTypes ? new AllocationSampler() : null)
        {
            for (int i = 0; i < frames; i++)
            {
                // Counts this thread only: what the world allocates on other threads doesn't show
                // here.
                long a = GC.GetAllocatedBytesForCurrentThread();
                w.Step(dt);
                a = GC.GetAllocatedBytesForCurrentThread() - a;
                if (a > 0) allocating++;
                most = Math.Max(most, a);
            }
            types?.Report(Console.Out);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        // Clears away the garbage of the allocation pass, so that its collection isn't charged to
        // a timed frame.
        GC.Collect();
        var sw = Stopwatch.StartNew();
        var samples = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            w.Step(dt);
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        sw.Stop();
        // Sorting makes the percentiles plain lookups: of 3000 samples the median is number 1500
        // and p99 number 2970, counted from zero.
        Array.Sort(samples);
        Console.WriteLine($"{name}: {frames} frames, mean {sw.Elapsed.TotalMilliseconds / frames:0.000} ms/frame, " +
                          $"median {samples[frames / 2]:0.000} ms, p99 {samples[(int)(frames * 0.99)]:0.000} ms, " +
                          $"allocated {bytes / (double)frames:0.0} B/frame " +
                          $"({allocating} of {frames} frames allocate, at most {most} B) ({w.Physics.ColliderCount} colliders, {w.TickingCount} ticking)");
    }
}
