using Microsoft.AspNetCore.Builder;

namespace Velotrax.Server.Tests;

/// <summary>The real server on 127.0.0.1 with an ephemeral port and a temp database, plus a client for it.</summary>
public sealed class TestServer : IAsyncDisposable
{
    public readonly string Dir;
    public readonly string DbPath;
    private WebApplication? app;
    public HttpClient Http { get; private set; } = null!;

    private TestServer(string dir)
    {
        Dir = dir;
        DbPath = Path.Combine(dir, "scores.db");
    }

    public static async Task<TestServer> StartAsync(TimeProvider? clock = null)
    {
        var s = new TestServer(Path.Combine(Path.GetTempPath(), "vx-server-" + Guid.NewGuid().ToString("N")));
        await s.StartAgainAsync(clock);
        return s;
    }

    /// <summary>Stops the server (if running) and starts a new one over the same database file.</summary>
    public async Task StartAgainAsync(TimeProvider? clock = null)
    {
        await StopAsync();
        app = ScoreServer.Build(new ServerOptions { Urls = "http://127.0.0.1:0", DbPath = DbPath, Clock = clock ?? TimeProvider.System });
        await app.StartAsync();
        Http = new HttpClient { BaseAddress = new Uri(ScoreServer.ListenAddress(app)) };
    }

    public async Task<(int status, string body)> PostAsync(string path, params (string key, string value)[] fields)
    {
        using var content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.key, f.value)));
        using var reply = await Http.PostAsync(path, content);
        return ((int)reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    public Task<(int status, string body)> PostScoreAsync(string id, string name, long score, string country = "Null",
        int win = 0, int lose = 0, int fail = 0, string avatar = "Null") =>
        PostAsync("/velotrax/PostScoreVX.php",
            ("table", "useVelotrax"), ("idUser", id), ("name", name), ("avatar", avatar), ("score", score.ToString()),
            ("country", country), ("win", win.ToString()), ("lose", lose.ToString()), ("fail", fail.ToString()));

    public async Task<string> WorldAsync() => (await PostAsync("/velotrax/GetScoreVX.php", ("table", "useVelotrax"), ("limit", "30"))).body;

    public async Task<string> CountryAsync(string country) =>
        (await PostAsync("/velotrax/GetScoreCountryVX.php", ("table", "useVelotrax"), ("limit", "30"), ("country", country))).body;

    public async Task<string> MultiplayerAsync() => (await PostAsync("/velotrax/GetDataMultiplayerVX.php", ("table", "useVelotrax"), ("limit", "30"))).body;

    private async Task StopAsync()
    {
        if (app == null)
            return;
        Http.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
        app = null;
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
