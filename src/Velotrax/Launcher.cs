using System.Runtime.InteropServices;
using Velotrax.Engine.Core;
using Velotrax.Game.Host;

namespace Velotrax;

/// <summary>Starts the game: logs to the data folder, builds the world, opens the window unless headless.</summary>
internal static class Launcher
{
    public static int Run(GameOptions options)
    {
        // headless or windowed is settled before anything else: without a display the window library takes the
        // process down, so the player gets one sentence instead
        if (!options.Headless && Display.WhyNoWindow() is { } noWindow)
        {
            Console.Error.WriteLine("velotrax: " + noWindow + ".");
            return 2;
        }

        // the game's log, from the first line on (the score service's lines included)
        var log = new Log();
        // the score service: the one named by --server, else our own on loopback (its address lands in options.Server)
        using var services = EmbeddedServices.Start(options, log);
        options = services.Options;
        GameHost host;
        try
        {
            host = new GameHost(options, log);
        }
        catch (InputScriptException ex)
        {
            Console.Error.WriteLine("velotrax: " + ex.Message);
            return 2;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("velotrax: cannot use the data folder: " + ex.Message);
            return 2;
        }

        using var hostLife = host;
        if (host.SavingNote is { } note) Console.Error.WriteLine("velotrax: " + note + ".");
        // only the folder's owner writes the log there; a second game would overwrite the first one's
        using var logFile = host.SavesEnabled ? OpenLog(host.DataDir, log) : null;
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            log.Error("unhandled exception", e.ExceptionObject as Exception ?? new Exception(e.ExceptionObject?.ToString()));
        // a polite kill (Ctrl+C, a closing terminal, a session logout) ends the frame loop, which writes the saves
        using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, ctx => Stop(ctx, host));
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, ctx => Stop(ctx, host));
        using var onHup = PosixSignalRegistration.Create(PosixSignal.SIGHUP, ctx => Stop(ctx, host));

        try
        {
            log.Info($"velotrax: starting ({(options.Headless ? "headless" : "window")}, data in {host.DataDir})");
            // the window comes first so that sound and text metrics are real services when the scene is built
            IGameWindow? window = null;
            try
            {
                if (!options.Headless) window = WindowFactory.Open(host);
                GameInstaller.Install(host);
                int code = host.Run(window);
                var stats = Velotrax.Engine.Rendering.FrameStats.Of(host.World);
                if (window != null) log.Info("window: " + stats.Summary());
                log.Info($"velotrax: stopped after {host.World.Time.frameCount} frames (first frame {stats.firstFrameMs / 1000.0:0.000} s after the process started); " +
                         $"longest frame {host.LongestFrameMs:0.00} ms at frame {host.LongestFrameAt}, longest at the scene switch {host.LongestSwitchFrameMs:0.00} ms" +
                         (double.IsNaN(host.LongestFrameAfterMinuteMs) ? "" : $", longest after the first minute {host.LongestFrameAfterMinuteMs:0.00} ms at frame {host.LongestFrameAfterMinuteAt}"));
                return code;
            }
            finally
            {
                window?.Dispose();
            }
        }
        catch (Exception ex)
        {
            log.Error("velotrax crashed", ex);
            Console.Error.WriteLine($"velotrax: crashed: {ex.GetType().Name}: {ex.Message} (details in {Path.Combine(host.DataDir, "velotrax.log")})");
            return 1;
        }
    }

    private static void Stop(PosixSignalContext ctx, GameHost host)
    {
        // a second signal while the first is being handled ends the process the usual way
        if (host.World.Input.quitRequested) return;
        ctx.Cancel = true;
        host.World.Input.quitRequested = true;
    }

    private static StreamWriter? OpenLog(string dataDir, Log log)
    {
        try
        {
            var w = new StreamWriter(Path.Combine(dataDir, "velotrax.log"), append: false) { AutoFlush = true };
            log.LineWritten += line =>
            {
                try { lock (w) w.WriteLine(DateTime.UtcNow.ToString("HH:mm:ss.fff") + " " + line); }
                catch (ObjectDisposedException) { }
            };
            return w;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Console.Error.WriteLine($"velotrax: no log file in {dataDir}: {ex.Message}");
            return null;
        }
    }
}
