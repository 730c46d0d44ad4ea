using Microsoft.Extensions.DependencyInjection;
using Microsoft.AspNetCore.Builder;
using Npgsql;

namespace Velotrax.Server.Tests;

/// <summary>
/// The real server on 127.0.0.1 with an ephemeral port over a fresh store, plus a client for it. The store is a
/// temp SQLite file, or, for the "postgresql" rows, a schema of its own in the database named by VELOTRAX_TEST_PG.
/// </summary>
public sealed class TestServer : IAsyncDisposable
{
    public const string PgVariable = "VELOTRAX_TEST_PG";
    public const string GoodSecret = "0123456789abcdef0123456789abcdef";

    /// <summary>The stores every store test runs over: SQLite always, PostgreSQL when the variable names one.</summary>
    public static TheoryData<string> Stores
    {
        get
        {
            var d = new TheoryData<string> { "sqlite" };
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(PgVariable)))
                d.Add("postgresql");
            return d;
        }
    }

    public readonly string Dir;
    public readonly string Store;
    /// <summary>The SQLite path or the PostgreSQL connection string the server runs on.</summary>
    public readonly string Db;
    private readonly string? pgSchema;
    private WebApplication? app;
    private Func<ServerOptions, ServerOptions> adjust = o => o;
    public HttpClient Http { get; private set; } = null!;
    public string BaseAddress { get; private set; } = "";

    private TestServer(string store)
    {
        Store = store;
        Dir = Path.Combine(Path.GetTempPath(), "vx-server-" + Guid.NewGuid().ToString("N"));
        if (store == "postgresql")
        {
            pgSchema = "t_" + Guid.NewGuid().ToString("N");
            var b = new NpgsqlConnectionStringBuilder(Environment.GetEnvironmentVariable(PgVariable)) { SearchPath = pgSchema };
            Db = b.ConnectionString;
        }
        else
        {
            Db = Path.Combine(Dir, "scores.db");
        }
    }

    public static async Task<TestServer> StartAsync(TimeProvider? clock = null) => await StartAsync("sqlite", clock);

    /// <summary>Starts a server over a fresh <paramref name="store"/>; <paramref name="adjust"/> changes its options.</summary>
    public static async Task<TestServer> StartAsync(string store, TimeProvider? clock = null, Func<ServerOptions, ServerOptions>? adjust = null)
    {
        var s = new TestServer(store);
        if (s.pgSchema != null)
            await PgAsync($"CREATE SCHEMA {s.pgSchema};");
        s.adjust = o => (adjust ?? (x => x))(o with { Clock = clock ?? TimeProvider.System });
        await s.StartAgainAsync();
        return s;
    }

    /// <summary>The options every test server starts from: limits high enough for quick tests, unless a test lowers them.</summary>
    public ServerOptions BaseOptions() => new()
    {
        Urls = "http://127.0.0.1:0",
        DbPath = Db,
        PostsPerMinute = 100_000,
        NewPlayersPerHour = 100_000,
        Log = _ => { },
    };

    /// <summary>Stops the server (if running) and starts a new one over the same store.</summary>
    public async Task StartAgainAsync()
    {
        await StopAsync();
        app = ScoreServer.Build(adjust(BaseOptions()));
        await app.StartAsync();
        BaseAddress = ScoreServer.ListenAddress(app);
        Http = new HttpClient { BaseAddress = new Uri(BaseAddress), Timeout = TimeSpan.FromSeconds(30) };
    }

    /// <summary>An avatar address on this service's own host, which the service keeps.</summary>
    public string OwnAvatar(string file) => BaseAddress + "/velotrax/avatars/" + file;

    public async Task<(int status, string body)> PostAsync(string path, params (string key, string value)[] fields)
    {
        using var content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.key, f.value)));
        using var reply = await Http.PostAsync(path, content);
        return ((int)reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    public Task<(int status, string body)> PostScoreAsync(string id, string name, long score, string country = "Null",
        int win = 0, int lose = 0, int fail = 0, string avatar = "Null", string? secret = null)
    {
        var fields = new List<(string, string)>
        {
            ("table", "useVelotrax"), ("idUser", id), ("name", name), ("avatar", avatar), ("score", score.ToString()),
            ("country", country), ("win", win.ToString()), ("lose", lose.ToString()), ("fail", fail.ToString()),
        };
        if (secret != null)
            fields.Add(("secret", secret));
        return PostAsync("/velotrax/PostScoreVX.php", fields.ToArray());
    }

    public async Task<string> WorldAsync() => (await PostAsync("/velotrax/GetScoreVX.php", ("table", "useVelotrax"), ("limit", "30"))).body;

    public async Task<string> CountryAsync(string country) =>
        (await PostAsync("/velotrax/GetScoreCountryVX.php", ("table", "useVelotrax"), ("limit", "30"), ("country", country))).body;

    public async Task<string> MultiplayerAsync() => (await PostAsync("/velotrax/GetDataMultiplayerVX.php", ("table", "useVelotrax"), ("limit", "30"))).body;

    /// <summary>The running server's store, for tests that look beneath HTTP.</summary>
    public IScoreStore StoreService => Services.GetRequiredService<IScoreStore>();

    public IServiceProvider Services => app!.Services;

    private async Task StopAsync()
    {
        if (app == null)
            return;
        Http.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
        app = null;
    }

    public static async Task PgAsync(string sql)
    {
        await using var c = new NpgsqlConnection(Environment.GetEnvironmentVariable(PgVariable));
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, c);
        await cmd.ExecuteNonQueryAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        if (pgSchema != null)
        {
            try { await PgAsync($"DROP SCHEMA {pgSchema} CASCADE;"); } catch (NpgsqlException) { }
        }
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
