using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Velotrax.Server;
using Velotrax.Server.Social;

namespace Velotrax.Screens;

/// <summary>
/// The real score and social service, in this process on a free loopback port with its own database, for the
/// pictures of the social pages: other players are made here (accounts, scores, pictures, friendships) through the
/// service's own sign-in hook and graph calls, as their games would.
/// </summary>
public sealed class SocialStandIn : IDisposable
{
    /// <summary>Another player, signed in: the id and token their game would hold.</summary>
    public sealed record Player(string Login, string Name, string Id, string Token);

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "velotrax-screens-social-" + Environment.ProcessId);
    private readonly WebApplication _app;
    private readonly HttpClient _http = new();
    private int _made;

    public string BaseUrl { get; }

    public SocialStandIn()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
        Directory.CreateDirectory(_dir);
        _app = ScoreServer.Build(new ServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DbPath = Path.Combine(_dir, "social.db"),
            Social = new SocialOptions { TestHook = true },
            HandleConsoleSignals = false,
        });
        _app.StartAsync().GetAwaiter().GetResult();
        BaseUrl = ScoreServer.ListenAddress(_app);
        _http.BaseAddress = new Uri(BaseUrl + "/");
    }

    /// <summary>A login no other scenario of this run uses.</summary>
    public string NewLogin(string stem) => $"{stem}{Interlocked.Increment(ref _made)}";

    /// <summary>
    /// Makes a player and signs them in: with a score when given, with <paramref name="picture"/> (a PNG) as their
    /// profile picture when given, else the service draws one.
    /// </summary>
    public Player Make(string name, long? score = null, byte[]? picture = null)
    {
        string login = NewLogin(new string(name.Where(char.IsAsciiLetter).Take(8).ToArray()).ToLowerInvariant() is { Length: >= 3 } l ? l : "player");
        string verifier = Base64Url(RandomNumberGenerator.GetBytes(32));
        string challenge = Base64Url(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));
        // nobody listens on this address: the code is read from the reply and traded here, as a game would
        const string redirect = "http://127.0.0.1:9/callback";
        var hook = Post("social/test/authorize", null,
        [
            new("client_id", Velotrax.Game.Online.SocialSession.ClientId), new("redirect_uri", redirect), new("response_type", "code"),
            new("scope", string.Join(' ', Scopes.All)), new("state", "screens"), new("code_challenge", challenge),
            new("code_challenge_method", "S256"), new("lang", "EN"), new("login", login), new("password", "password-" + login),
            new("name", name),
        ]);
        var back = new Uri(hook.GetProperty("redirect").GetString()!);
        string code = back.Query.TrimStart('?').Split('&').First(p => p.StartsWith("code=", StringComparison.Ordinal))[5..];
        var token = Post("oauth/token", null,
        [
            new("grant_type", "authorization_code"), new("code", Uri.UnescapeDataString(code)), new("redirect_uri", redirect),
            new("client_id", Velotrax.Game.Online.SocialSession.ClientId), new("code_verifier", verifier),
        ]);
        var p = new Player(login, name, token.GetProperty("user_id").GetString()!, token.GetProperty("access_token").GetString()!);
        if (score is { } s) Post("graph/me/scores", p, [new("score", s.ToString(System.Globalization.CultureInfo.InvariantCulture))]);
        if (picture != null)
        {
            using var req = new HttpRequestMessage(HttpMethod.Post, "graph/me/picture") { Content = new ByteArrayContent(picture) };
            req.Content.Headers.ContentType = new MediaTypeHeaderValue("image/png");
            req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", p.Token);
            using var r = _http.Send(req);
            Check(r, "the picture upload");
        }
        return p;
    }

    /// <summary>Makes two players friends: the request of <paramref name="a"/>, then the acceptance of <paramref name="b"/>.</summary>
    public void Befriend(Player a, Player b)
    {
        Post("graph/me/friends", a, [new("id", b.Id)]);
        Post("graph/me/friends", b, [new("id", a.Id)]);
    }

    private JsonElement Post(string path, Player? who, IEnumerable<KeyValuePair<string, string>> fields)
    {
        using var req = new HttpRequestMessage(HttpMethod.Post, path) { Content = new FormUrlEncodedContent(fields) };
        if (who != null) req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", who.Token);
        using var r = _http.Send(req);
        Check(r, path);
        using var body = r.Content.ReadAsStream();
        return JsonDocument.Parse(body).RootElement.Clone();
    }

    private static void Check(HttpResponseMessage r, string what)
    {
        if (!r.IsSuccessStatusCode)
            throw new ScenarioFailed($"the social service refused {what}: {(int)r.StatusCode} {r.Content.ReadAsStringAsync().GetAwaiter().GetResult()}");
    }

    private static string Base64Url(byte[] data) => Convert.ToBase64String(data).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public void Dispose()
    {
        _http.Dispose();
        _app.StopAsync().GetAwaiter().GetResult();
        _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
