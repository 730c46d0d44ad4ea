using System.Diagnostics;
using System.Globalization;
using Velotrax.Engine.Audio;
using Velotrax.Engine.Core;
using Velotrax.Engine.Raylib;
using Velotrax.Engine.Rendering;
using Velotrax.Game.Host;

namespace Velotrax.WindowBench;

/// <summary>
/// The game's frame in a real window (run it under Xvfb on a server): an autoplayed run with the track, the runner,
/// the chaser and the HUD on screen, uncapped and without vertical sync. The frame is split into the game's logic,
/// building the vertices (culling, bending, lighting, upload), drawing (the 3D pass and the canvas) and presenting
/// (the buffer swap). Afterwards it records the 3D geometry of a stretch of frames to a file for the bare raylib
/// program in bench/Velotrax.BareRaylib, which draws exactly that and nothing else.
///
/// The frames run through the game's own frame loop, pipelined as the game runs them (VELOTRAX_PIPELINE, "auto"
/// pipelines an uncapped window): logic and vertex building then run on the frame worker beside presenting.
///
/// usage: Velotrax.WindowBench [frames] [geometry file] [--overlay] [--allocation-types] [--pipeline on|off|auto]
/// (--overlay: with the F3 read-out open; --allocation-types: which types the measured frames allocate)
/// </summary>
public static class Program
{
    // the switch to the menu frame by frame, in a window paced at 60 Hz as the game's is (see the headless bench's trace)
    private static int SwitchTrace(string[] args)
    {
        using var window = RaylibWindow.Create(new WindowOptions { Title = "Velotrax switch trace", TargetFps = 0, VSync = false });
        Velotrax.Bench.SwitchTrace.Run(args, host =>
        {
            window.Attach(host.World);
            var w = host.World;
            double atlasMs = 0;
            return () =>
            {
                w.TryGetService<IAudioBackend>()?.Update();
                long t = Stopwatch.GetTimestamp();
                window.Render(w);
                double renderMs = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                window.PollInput(w);
                if (w.TryGetService<Velotrax.Engine.UI.ITextMeasurer>() is RaylibText text && text.AtlasBuildMilliseconds > atlasMs + 0.5)
                {
                    Console.WriteLine($"    frame {w.Time.frameCount}: glyph atlases {text.AtlasBuildMilliseconds - atlasMs:0.0} ms of render {renderMs:0.0} ms (vertices {window.BuildMilliseconds:0.0}, drawing {window.DrawMilliseconds:0.0}, presenting {window.PresentMilliseconds:0.0})");
                    atlasMs = text.AtlasBuildMilliseconds;
                }
                else if (renderMs > 10)
                    Console.WriteLine($"    frame {w.Time.frameCount}: render {renderMs:0.0} ms (vertices {window.BuildMilliseconds:0.0}, drawing {window.DrawMilliseconds:0.0}, presenting {window.PresentMilliseconds:0.0})");
            };
        });
        return 0;
    }

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "switch-trace") return SwitchTrace(args);
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 1500;
        string geometry = args.Length > 1 && !args[1].StartsWith("--", StringComparison.Ordinal) ? args[1] : Path.Combine(Path.GetTempPath(), "velotrax-geometry.bin");
        bool overlay = args.Contains("--overlay");
        int pi = Array.IndexOf(args, "--pipeline");
        var pipeline = pi >= 0 && pi + 1 < args.Length ? PipelineModes.Parse(args[pi + 1]) : PipelineModes.FromEnvironment();
        var dir = Path.Combine(Path.GetTempPath(), "velotrax-windowbench-" + Environment.ProcessId);
        Log.Process.Sink = TextWriter.Null;

        RaylibWindow window;
        try
        {
            window = RaylibWindow.Create(new WindowOptions { Title = "Velotrax bench", Audio = false, VSync = false, TargetFps = 0, Pipeline = pipeline });
        }
        catch (InvalidOperationException ex)
        {
            Console.Error.WriteLine("window bench: " + ex.Message);
            return 2;
        }
        using (window)
        {
            // the game's time steps by a 60th of a second whatever the frame rate, so every run sees the same race
            var host = new GameHost(GameOptions.Parse(["--autoplay", "--seed", "11", "--data-dir", dir]) with { FixedDt = 1f / 60f });
            host.World.Log.Sink = TextWriter.Null;
            window.Attach(host.World);
            GameInstaller.Install(host);
            var w = host.World;
            var stats = FrameStats.Of(w);
            bool pressF3 = false;
            using var loop = host.StartFrames(window);
            loop.AfterPoll = world =>
            {
                world.Input.focused = true; // no window manager under Xvfb
                if (pressF3) world.Input.PressKey(Velotrax.Engine.Input.Key.F3);
                pressF3 = false;
            };

            // the loading scene, the menu, the glide in and a few seconds of running
            for (int i = 0; i < 900; i++) loop.Frame();
            if (overlay)
            {
                // F3: the frame figures' read-out, open for the measured frames
                pressF3 = true;
                for (int i = 0; i < 3; i++) loop.Frame();
            }
            using var types = args.Contains("--allocation-types") ? new Velotrax.Bench.AllocationSampler() : null;

            double sumCanvas = 0, sumLogic = 0, sumBuild = 0, sumDraw = 0, sumPresent = 0, sumJoin = 0, sumFrame = 0, worst = 0;
            long draws = 0, uiDraws = 0, vertices = 0, bytes = 0, pipelined = 0;
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                loop.Frame();
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                sumFrame += ms;
                worst = Math.Max(worst, ms);
                sumLogic += stats.logicMs;
                sumBuild += stats.buildMs;
                sumDraw += stats.drawMs;
                sumPresent += stats.presentMs;
                sumJoin += stats.joinMs;
                sumCanvas += window.CanvasMilliseconds;
                if (stats.pipelined) pipelined++;
                bytes += stats.lastAllocatedBytes;
                draws += window.DrawCalls;
                uiDraws += window.UiDrawCalls;
                vertices += window.VerticesDrawn;
            }
            double wall = sw.Elapsed.TotalMilliseconds;
            double n = frames;
            var c = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Format(c, "game, windowed {0}x{1}, uncapped: {2} frames, {3:0.000} ms a frame ({4:0} fps), worst {5:0.00} ms",
                Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight(), frames, wall / n, 1000.0 * n / wall, worst));
            if (pipelined == 0)
                Console.WriteLine(string.Format(c, "  not pipelined: logic {0:0.000} ms, vertex building {1:0.000} ms, drawing {2:0.000} ms, presenting {3:0.000} ms, other {4:0.000} ms",
                    sumLogic / n, sumBuild / n, sumDraw / n, sumPresent / n, (sumFrame - sumLogic - sumBuild - sumDraw - sumPresent) / n));
            else
                // the worker's logic and building overlap the present; what the window's thread spends is drawing,
                // presenting, the wait for the worker after presenting, and the rest (input, sound, bookkeeping)
                Console.WriteLine(string.Format(c,
                    "  pipelined ({0} of {1} frames): on the frame worker, beside presenting: logic {2:0.000} ms, vertex building {3:0.000} ms; " +
                    "window thread: drawing {4:0.000} ms, presenting {5:0.000} ms, waiting for the worker {6:0.000} ms, other {7:0.000} ms",
                    pipelined, frames, sumLogic / n, sumBuild / n, sumDraw / n, sumPresent / n, sumJoin / n, (sumFrame - sumDraw - sumPresent - sumJoin) / n));
            Console.WriteLine(string.Format(c, "  {0:0.0} 3D draw calls, {1:0.0} canvas draw calls (the canvas {4:0.000} ms of the drawing), {2:0} vertices a frame; status {3}",
                draws / n, uiDraws / n, vertices / n, w.TryGetService<Velotrax.Game.State.Modules>()?.statusGame, sumCanvas / n));
            // the timing pass itself allocates nothing: these are the game's own bytes, the window's thread's and the worker's
            Console.WriteLine(string.Format(c, "  managed allocation: {0:0.0} B a frame", bytes / n));
            types?.Report(Console.Out);

            // the geometry of the next stretch of frames, for the bare program
            const int recorded = 240;
            using (var file = new BinaryWriter(File.Create(geometry)))
            {
                file.Write(0x56474D31); // "VGM1"
                file.Write(Raylib_cs.Raylib.GetScreenWidth());
                file.Write(Raylib_cs.Raylib.GetScreenHeight());
                file.Write(recorded);
                window.GeometryRecorder = file;
                for (int i = 0; i < recorded; i++) loop.Frame();
                window.GeometryRecorder = null;
            }
            Console.WriteLine($"  recorded {recorded} frames of 3D geometry to {geometry} ({new FileInfo(geometry).Length / 1024} KB)");
            Console.WriteLine(string.Format(c, "GAME_FRAME_MS {0:0.0000}", wall / n));
        }
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return 0;
    }
}

