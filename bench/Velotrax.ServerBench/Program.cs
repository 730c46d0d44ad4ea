/*
 * Drives load against score servers started in this same process and prints the timings as tables
 * on standard output. Main reads the options, then runs its stages one after another, so no row
 * competes with another for the machine. PostLoad builds one server per store and measures it from
 * the client side, while FrameCost times game frames through Frames before, during and after a
 * server's lifetime. Stopwatch ticks are the unit of measurement until they are converted to
 * milliseconds for printing. Database and game files go into one temporary folder named after the
 * process id, which Main deletes at the end.
 */
using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Velotrax.Game.Host;
using Velotrax.Server;

namespace Velotrax.ServerBench;

/// <summary>
/// The score service under load: posts per second and latency at 1, 16 and 64 concurrent clients on SQLite and,
/// when VELOTRAX_TEST_PG (or --pg) names a database, on PostgreSQL; then the frame cost the embedded service adds
/// to a headless game. Usage: Velotrax.ServerBench [--seconds N] [--pg CONNECTION] [--frames N]
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        double seconds = 5;
        int frames = 3000;
        string? pg = Environment.GetEnvironmentVariable("VELOTRAX_TEST_PG");
        // Arguments are read as name and value pairs. An unknown name is skipped together with its
        // value, and a last name without a value is not read.
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--seconds": seconds = double.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture); break;
                case "--pg": pg = args[i + 1]; break;
                case "--frames": frames = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture); break;
            }
        }

        var dir = Path.Combine(Path.GetTempPath(), "velotrax-serverbench-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        Console.WriteLine($"score posts, {seconds:0} s per row (each client posts in a loop; 200 players per client, so inserts and updates mix)");
        Console.WriteLine("store       clients  posts/s   p50 ms   p99 ms   refused");
        await PostLoad("sqlite", Path.Combine(dir, "bench.db"), seconds);
        if (!string.IsNullOrEmpty(pg))
        {
            // The reset comes before PostLoad builds its server, so the tables are gone before
            // anything opens the store.
            await ResetPostgres(pg);
            await PostLoad("postgresql", pg, seconds);
        }
        else
        {
            Console.WriteLine("postgresql  (skipped: set VELOTRAX_TEST_PG or pass --pg)");
        }

        await FrameCost(dir, frames);
        // Both servers are already disposed here, since their methods have returned. A folder that
        // fails to delete with an IOException is left behind and does not change the exit code.
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return 0;
    }

    /// <summary>
    /// Port 0 lets the system pick a free port, so callers must ask ListenAddress for the real one
    /// after StartAsync. Server messages go to standard error, which keeps them out of the tables.
    /// </summary>
    private static ServerOptions BenchOptions(string db) => new()
    {
        Urls = "http://127.0.0.1:0",
        DbPath = db,
        // the limits meant for the public would stop a load test from one address
        PostsPerMinute = int.MaxValue / 2,
        NewPlayersPerHour = int.MaxValue / 2,
        MaxConnectionsPerAddress = 10_000,
        Log = line => Console.Error.WriteLine("  server: " + line),
    };

    private static async Task PostLoad(string kind, string db, double seconds)
    {
        await using var app = ScoreServer.Build(BenchOptions(db));
        await app.StartAsync();
        var baseAddress = new Uri(ScoreServer.ListenAddress(app));
        int round = 0;
        foreach (int clients in new[] { 1, 16, 64 })
        {
            // The three client counts share one server and store, so later rows run on a fuller
            // table. The round number in idUser gives each row players of its own.
            round++;
            // One connection per client at most, in a pool that lasts only for this row.
            using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = clients, PooledConnectionLifetime = TimeSpan.FromMinutes(5) };
            using var http = new HttpClient(handler) { BaseAddress = baseAddress, Timeout = TimeSpan.FromSeconds(30) };
            var stop = Stopwatch.StartNew();
            var until = TimeSpan.FromSeconds(seconds);
            var lists = new List<long>[clients];
            int refused = 0;
            // Select is lazy, and ToArray starts the clients. Each fills its slot in lists before
            // its first await and adds only to its own list, so the latencies need no lock.
            var work = Enumerable.Range(0, clients).Select(async c =>
            {
                var lat = lists[c] = new List<long>(1 << 16);
                long n = 0;
                // The deadline is checked only between posts, so a post under way at the end still
                // completes and counts. That is why the rate divides by the measured elapsed time,
                // not by the requested seconds.
                while (stop.Elapsed < until)
                {
                    n++;
                    // Ids repeat after 200 posts: in round 2, client 3 sends r2-c3-1 for n = 1 and
                    // again for n = 201, now with the higher score 201 and the same secret.
                    using var form = new FormUrlEncodedContent(new Dictionary<string, string>
                    {
                        ["table"] = "useVelotrax", ["idUser"] = $"r{round}-c{c}-{n % 200}", ["name"] = $"Bench {c}",
                        ["avatar"] = "Null", ["score"] = n.ToString(System.Globalization.CultureInfo.InvariantCulture),
                        ["country"] = "VN", ["win"] = "1", ["lose"] = "0", ["fail"] = "0",
                        ["secret"] = $"bench-secret-{round}-{c}-0123456789",
                    });
                    long t0 = Stopwatch.GetTimestamp();
                    using var reply = await http.PostAsync("/velotrax/PostScoreVX.php", form);
                    var body = await reply.Content.ReadAsStringAsync();
                    // The time includes reading the body, and refused posts count in the latency
                    // and the rate too.
                    lat.Add(Stopwatch.GetTimestamp() - t0);
                    // The clients share this counter, hence Interlocked. Only the increment that
                    // returns 1 prints, so a row shows one refusal at most.
                    if (body != "Done" && Interlocked.Increment(ref refused) == 1)
                        Console.WriteLine($"  first refusal: {(int)reply.StatusCode} {body}");
                }
            }).ToArray();
            await Task.WhenAll(work);
            double elapsed = stop.Elapsed.TotalSeconds;
            var all = lists.SelectMany(l => l).Order().ToArray();
            // Picks from the sorted ticks by rank: with 250 samples, 0.99 gives 247.5, cut to
            // index 247. No samples give 0.
            double Ms(double q) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(q * all.Length))] * 1000.0 / Stopwatch.Frequency;
            Console.WriteLine($"{kind,-10} {clients,8} {all.Length / elapsed,8:0} {Ms(0.50),8:0.00} {Ms(0.99),8:0.00} {refused,9}");
        }
        await app.StopAsync();
    }

    private static async Task ResetPostgres(string connection)
    {
        // This deletes the scores held in the named database. IF EXISTS lets an empty database
        // pass.
        await using var c = new Npgsql.NpgsqlConnection(connection);
        await c.OpenAsync();
        await using var cmd = new Npgsql.NpgsqlCommand("DROP TABLE IF EXISTS scores; DROP TABLE IF EXISTS schema_version;", c);
        await cmd.ExecuteNonQueryAsync();
    }

    /// <summary>Headless frames of an autoplayed run without the service, with it (and two players' worth of requests), and without again.</summary>
    private static async Task FrameCost(string dir, int frames)
    {
        Console.WriteLine();
        Console.WriteLine($"frame cost of the embedded service: {frames} headless frames of an autoplayed run each");
        Console.WriteLine("case                                   mean ms   p99 ms");
        // a first pass that is not shown: the code is compiled and tiered up before any row is taken
        Frames(null, dir, "w", frames);
        Frames("without the service", dir, "a", frames);

        await using var app = ScoreServer.Build(BenchOptions(Path.Combine(dir, "frames.db")) with { Urls = "http://127.0.0.1:0" });
        await app.StartAsync();
        var address = ScoreServer.ListenAddress(app);
        Frames("with the service, idle", dir, "b", frames);

        using var cts = new CancellationTokenSource();
        // Runs on the thread pool while Frames steps the game on the calling thread.
        var load = Task.Run(async () =>
        {
            using var http = new HttpClient { BaseAddress = new Uri(address) };
            long n = 0;
            while (!cts.IsCancellationRequested)
            {
                n++;
                using var post = new FormUrlEncodedContent(new Dictionary<string, string>
                {
                    ["table"] = "useVelotrax", ["idUser"] = $"p{n % 2}", ["name"] = "P", ["avatar"] = "Null",
                    ["score"] = n.ToString(System.Globalization.CultureInfo.InvariantCulture), ["country"] = "VN",
                    ["win"] = "0", ["lose"] = "0", ["fail"] = "0",
                });
                using var r1 = await http.PostAsync("/velotrax/PostScoreVX.php", post);
                using var list = new FormUrlEncodedContent(new Dictionary<string, string> { ["table"] = "useVelotrax", ["limit"] = "30" });
                using var r2 = await http.PostAsync("/velotrax/GetScoreVX.php", list);
                // The pause follows both replies, so ten rounds a second is the ceiling.
                // Cancelling cuts the pause short, and the loop condition then ends the task.
                try { await Task.Delay(100, cts.Token); } catch (TaskCanceledException) { }
            }
        });
        Frames("with the service, 10 post+list/s", dir, "c", frames);
        cts.Cancel();
        // Waiting for the load first means that no request is in flight when the server stops.
        await load;
        await app.StopAsync();
        Frames("without the service, again", dir, "d", frames);
    }

    private static void Frames(string? label, string dir, string tag, int frames)
    {
        // Each call starts a new game with the same seed and its own data folder, so no saved
        // state carries over between cases.
        var host = new GameHost(GameOptions.Parse(["--headless", "--autoplay", "--seed", "11", "--data-dir", Path.Combine(dir, "game-" + tag)]));
        GameInstaller.Install(host);
        var w = host.World;
        // 600 steps are ten seconds of game time, left out of the figures.
        for (int i = 0; i < 600; i++) w.Step(1f / 60f);
        var times = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            w.Step(1f / 60f);
            times[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
        }
        Array.Sort(times);
        // With 3000 frames the p99 is element 2970 of the sorted times.
        if (label != null)
            Console.WriteLine($"{label,-38} {times.Average(),7:0.000} {times[(int)(0.99 * frames)],8:0.000}");
    }
}
