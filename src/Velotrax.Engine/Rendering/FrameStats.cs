using System.Diagnostics;
using Velotrax.Engine.Core;

namespace Velotrax.Engine.Rendering;

/// <summary>
/// Measured figures of the frames a host runs: the wall time of each frame split into logic, vertex building,
/// drawing and presenting, the draw calls of the 3D pass and of the canvas, and the managed bytes allocated.
/// Keeps the last <see cref="History"/> frame times for the read-out's graph and running totals for the exit
/// log (averages, the worst frame and when the first frame ended, counted from the process start).
/// </summary>
public sealed class FrameStats
{
    public const int History = 240;

    private readonly float[] _frameMs = new float[History];
    private int _next, _filled;

    // the frame being measured (filled by the host and the window)
    public double logicMs, buildMs, drawMs, presentMs;
    public int sceneDrawCalls, uiDrawCalls;
    /// <summary>
    /// Whether this frame's logic and vertex building ran on the frame worker beside the present (the next frame's),
    /// and how long the window's thread then waited for the worker after presenting.
    /// </summary>
    public bool pipelined;
    public double joinMs;

    // the last finished frame
    public double lastFrameMs { get; private set; }
    public long lastAllocatedBytes { get; private set; }

    // totals since the first frame
    public long frames { get; private set; }
    public double totalFrameMs { get; private set; }
    public double totalLogicMs { get; private set; }
    public double totalBuildMs { get; private set; }
    public double totalDrawMs { get; private set; }
    public double totalPresentMs { get; private set; }
    public long pipelinedFrames { get; private set; }
    public double totalJoinMs { get; private set; }
    public long totalDrawCalls { get; private set; }
    public long totalAllocatedBytes { get; private set; }
    public double worstFrameMs { get; private set; }
    public long worstFrame { get; private set; }
    /// <summary>Milliseconds from the process start to the end of the first frame (NaN before it).</summary>
    public double firstFrameMs { get; private set; } = double.NaN;

    public static FrameStats Of(World world)
    {
        var s = world.TryGetService<FrameStats>();
        if (s == null)
        {
            s = new FrameStats();
            world.SetService(s);
        }
        return s;
    }

    /// <summary>Milliseconds since the process started.</summary>
    public static double SinceProcessStartMs()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return (DateTime.UtcNow - self.StartTime.ToUniversalTime()).TotalMilliseconds;
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return double.NaN;
        }
    }

    /// <summary>Closes a frame of <paramref name="frameMs"/> wall time that allocated <paramref name="allocatedBytes"/>.</summary>
    public void EndFrame(double frameMs, long allocatedBytes)
    {
        if (frames == 0) firstFrameMs = SinceProcessStartMs();
        frames++;
        lastFrameMs = frameMs;
        lastAllocatedBytes = allocatedBytes;
        totalFrameMs += frameMs;
        totalLogicMs += logicMs;
        totalBuildMs += buildMs;
        totalDrawMs += drawMs;
        totalPresentMs += presentMs;
        if (pipelined) pipelinedFrames++;
        totalJoinMs += joinMs;
        totalDrawCalls += sceneDrawCalls + uiDrawCalls;
        totalAllocatedBytes += allocatedBytes;
        // the first frame carries the start-up; it counts for the averages, not as the worst frame
        if (frames > 1 && frameMs > worstFrameMs)
        {
            worstFrameMs = frameMs;
            worstFrame = frames;
        }
        _frameMs[_next] = (float)frameMs;
        _next = (_next + 1) % History;
        if (_filled < History) _filled++;
    }

    /// <summary>Frame times kept, oldest first (<paramref name="index"/> from 0 to <see cref="Count"/> − 1).</summary>
    public float FrameMs(int index) => _frameMs[(_next - _filled + index + History) % History];

    public int Count => _filled;

    /// <summary>Mean of the kept frame times over the last <paramref name="n"/> frames.</summary>
    public double RecentMeanMs(int n)
    {
        n = Math.Min(n, _filled);
        if (n == 0) return 0;
        double sum = 0;
        for (int i = _filled - n; i < _filled; i++) sum += FrameMs(i);
        return sum / n;
    }

    /// <summary>The exit log's summary line.</summary>
    public string Summary()
    {
        if (frames == 0) return "no frames";
        double n = frames;
        var c = System.Globalization.CultureInfo.InvariantCulture;
        // pipelined frames step and build the next frame on the worker while presenting: those shares overlap
        string overlap = pipelinedFrames == 0 ? "" : string.Format(c,
            " ({0} of the frames pipelined: their logic and vertices ran on the frame worker beside presenting, which then waited {1:0.00} ms a frame for it)",
            pipelinedFrames, totalJoinMs / n);
        return string.Format(c,
            "{0} frames, {1:0.00} ms a frame on average ({2:0.0} fps): logic {3:0.00}, vertices {4:0.00}, drawing {5:0.00}, presenting {6:0.00} ms{12}; " +
            "{7:0.0} draw calls a frame (3D and UI); {8:0} bytes allocated a frame; worst frame {9:0.00} ms (frame {10}); first frame {11:0} ms after the process started",
            frames, totalFrameMs / n, totalFrameMs > 0 ? 1000.0 * n / totalFrameMs : 0, totalLogicMs / n, totalBuildMs / n, totalDrawMs / n,
            totalPresentMs / n, totalDrawCalls / n, totalAllocatedBytes / n, worstFrameMs, worstFrame, firstFrameMs, overlap);
    }
}
