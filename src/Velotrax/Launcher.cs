using Velotrax.Engine.Core;
using Velotrax.Game.Host;

namespace Velotrax;

/// <summary>Starts the game: logs to the data folder, builds the world, opens the window unless headless.</summary>
internal static class Launcher
{
    public static int Run(GameOptions options)
    {
        // the score service: the one named by --server, else our own on loopback (its address lands in options.Server)
        using var services = EmbeddedServices.Start(options);
        options = services.Options;
        GameHost host;
        try
        {
            host = new GameHost(options);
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

        using var logFile = OpenLog(host.DataDir);
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            Log.Error("unhandled exception", e.ExceptionObject as Exception ?? new Exception(e.ExceptionObject?.ToString()));

        try
        {
            Log.Info($"velotrax: starting ({(options.Headless ? "headless" : "window")}, data in {host.DataDir})");
            // the window comes first so that sound and text metrics are real services when the scene is built
            IGameWindow? window = null;
            try
            {
                if (!options.Headless) window = WindowFactory.Open(host);
                GameInstaller.Install(host);
                int code = host.Run(window);
                if (window is Velotrax.Engine.Raylib.RaylibWindow rw)
                    Log.Info($"window: {rw.Fps} fps at the end, last frame {rw.BuildMilliseconds:0.00} ms building, " +
                             $"{rw.DrawMilliseconds:0.00} ms drawing, {rw.DrawCalls} draw calls; first frame after {rw.FirstFrameMilliseconds:0} ms");
                Log.Info($"velotrax: stopped after {host.World.Time.frameCount} frames (first frame {host.FirstFrameSeconds:0.000} s after launch)");
                return code;
            }
            finally
            {
                window?.Dispose();
            }
        }
        catch (Exception ex)
        {
            Log.Error("velotrax crashed", ex);
            Console.Error.WriteLine($"velotrax: crashed: {ex.GetType().Name}: {ex.Message} (details in {Path.Combine(host.DataDir, "velotrax.log")})");
            return 1;
        }
    }

    private static StreamWriter? OpenLog(string dataDir)
    {
        try
        {
            var w = new StreamWriter(Path.Combine(dataDir, "velotrax.log"), append: false) { AutoFlush = true };
            Log.LineWritten += line =>
            {
                try { lock (w) w.WriteLine(DateTime.UtcNow.ToString("HH:mm:ss.fff") + " " + line); }
                catch (ObjectDisposedException) { }
            };
            return w;
        }
        catch (IOException)
        {
            return null;
        }
    }
}
