using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Velotrax.Engine.Core;
using Velotrax.Game.Host;
using Velotrax.Server;

namespace Velotrax;

/// <summary>
/// Online out of the box: when no <c>--server</c> names a service, the game hosts the score service itself on
/// loopback port 5080 with its SQLite file in the data folder, started on a background thread so start-up never
/// waits for it. A second copy of the game on the machine finds the port taken, asks who holds it, and uses the
/// first copy's service when it answers as ours. When the port is held by some other program the game hosts its
/// own service on a free port instead (no second copy will find that one); when the service cannot start at all
/// (unwritable folder, broken database) the game plays offline after one log line.
/// </summary>
internal sealed class EmbeddedServices : IDisposable
{
    public const int DefaultPort = 5080;
    public const string DatabaseFile = "velotrax-scores.db";
    private static readonly TimeSpan ProbeTime = TimeSpan.FromMilliseconds(600);

    private readonly Task<WebApplication?>? starting;
    private readonly Log log;

    /// <summary>The options the game runs with: <see cref="GameOptions.Server"/> holds the service address to use.</summary>
    public GameOptions Options { get; }

    /// <summary>What was decided at start, for the log: "hosting", "sharing", "given" or "offline".</summary>
    public string Mode { get; }

    private EmbeddedServices(GameOptions options, string mode, Task<WebApplication?>? starting, Log log)
    {
        this.log = log;
        Options = options;
        Mode = mode;
        this.starting = starting;
    }

    /// <summary>
    /// Decides where the score service is and, when it is ours to host, starts it in the background; its lines go to
    /// <paramref name="log"/> (the game's).
    /// </summary>
    public static EmbeddedServices Start(GameOptions options, Log log, int port = DefaultPort)
    {
        if (options.Server != null)
            return new EmbeddedServices(options, "given", null, log);
        string dataDir = Path.GetFullPath(options.DataDir ?? GameHost.DefaultDataDir());
        string address = $"http://127.0.0.1:{port}";

        if (!PortFree(port))
        {
            // someone holds the port: a copy of the game we can share, or another program
            if (IsOurService(address))
            {
                log.Info($"score service: using the one already running at {address}");
                return new EmbeddedServices(options with { Server = address }, "sharing", null, log);
            }
            int free = FreePort();
            log.Warn($"score service: port {port} is held by another program; hosting on port {free} for this copy only");
            address = $"http://127.0.0.1:{free}";
        }
        var starting = Task.Run(() => Host(address, dataDir, log));
        return new EmbeddedServices(options with { Server = address }, "hosting", starting, log);
    }

    private static async Task<WebApplication?> Host(string address, string dataDir, Log log)
    {
        WebApplication? app = null;
        try
        {
            app = ScoreServer.Build(new ServerOptions
            {
                Urls = address,
                DbPath = Path.Combine(dataDir, DatabaseFile),
                Log = line => log.Info("score service: " + line),
                HandleConsoleSignals = false,
            });
            await app.StartAsync();
            log.Info($"score service: hosting at {address}, scores in {Path.Combine(dataDir, DatabaseFile)}");
            return app;
        }
        catch (IOException) when (IsOurService(address))
        {
            // another copy started in the same moment and won the port: its service is ours to use
            log.Info($"score service: another copy of the game hosts it at {address}");
        }
        catch (Exception e)
        {
            log.Warn($"score service: cannot start ({e.GetType().Name}: {e.Message}); playing offline");
        }
        if (app != null)
            await app.DisposeAsync();
        return null;
    }

    private static bool PortFree(int port)
    {
        try
        {
            var l = new TcpListener(IPAddress.Loopback, port);
            l.Start();
            l.Stop();
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int p = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return p;
    }

    /// <summary>Asks the holder of the address whether it is our score service; a short wait, and only when the port is taken.</summary>
    internal static bool IsOurService(string address)
    {
        try
        {
            using var http = new HttpClient { Timeout = ProbeTime };
            var body = http.GetStringAsync(address + SitePages.StatusPath).GetAwaiter().GetResult();
            return body.StartsWith(SitePages.StatusMarker + "\n", StringComparison.Ordinal);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Waits for the background start (at most a few seconds) and stops the service with the game.</summary>
    public void Dispose()
    {
        if (starting == null)
            return;
        try
        {
            if (!starting.Wait(TimeSpan.FromSeconds(10)))
                return;
            var app = starting.Result;
            if (app == null)
                return;
            using (var cts = new CancellationTokenSource(TimeSpan.FromSeconds(2)))
                app.StopAsync(cts.Token).Wait(TimeSpan.FromSeconds(3));
            app.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(3));
        }
        catch (AggregateException e)
        {
            log.Warn($"score service: stopping: {e.InnerException?.Message}");
        }
    }
}
