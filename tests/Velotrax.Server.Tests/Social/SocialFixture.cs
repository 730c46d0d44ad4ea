/*
 * Starts the real server on a free port and plays the game's part in signing in. CodeAsync posts
 * the sign-in fields to the test hook and takes the code out of the returned redirect,
 * ExchangeAsync trades that code for a token, and PlayerAsync chains the two. StartAsync has to
 * finish before a client is made, because Base is empty until the server listens. The server runs
 * on the fixture's Clock, so a test can age codes and tokens without waiting.
 */
using System.Net;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Velotrax.Server.Social;

namespace Velotrax.Server.Tests.Social;

/// <summary>A clock the test moves by hand.</summary>
public sealed class ManualClock : TimeProvider
{
    /// <summary>
    /// Starts at the real time and then stands still, so a slow test run does not use up any
    /// lifetime measured with this clock.
    /// </summary>
    public DateTimeOffset Now = DateTimeOffset.UtcNow;
    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>The real server with the social service on 127.0.0.1, and helpers that sign players in as the game does.</summary>
public sealed class SocialFixture : IAsyncDisposable
{
    /// <summary>
    /// Only read out of replies, not visited. The same value must go into the authorize fields and
    /// the token exchange.
    /// </summary>
    public const string Redirect = "http://127.0.0.1:49152/callback";
    public readonly ManualClock Clock = new();
    /// <summary>
    /// The GUID gives each fixture its own directory, so tests running side by side do not share a
    /// database.
    /// </summary>
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "vx-social-" + Guid.NewGuid().ToString("N"));
    public WebApplication App = null!;
    public string Base = "";

    public static async Task<SocialFixture> StartAsync(bool testHook = true)
    {
        var f = new SocialFixture();
        f.App = ScoreServer.Build(new ServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DbPath = Path.Combine(f.Dir, "scores.db"),
            Social = new SocialOptions { TestHook = testHook, Clock = f.Clock },
        });
        await f.App.StartAsync();
        // Port 0 lets the system choose, so the real address can be read only after StartAsync.
        f.Base = ScoreServer.ListenAddress(f.App);
        return f;
    }

    /// <summary>A client that keeps cookies like a browser and does not follow redirects.</summary>
    public HttpClient Browser()
    {
        // Each call makes a new cookie container, so two browsers do not share a sign-in.
        // Redirects stay unfollowed so that tests can read the Location header.
        var handler = new HttpClientHandler { CookieContainer = new CookieContainer(), AllowAutoRedirect = false, UseCookies = true };
        return new HttpClient(handler) { BaseAddress = new Uri(Base) };
    }

    public HttpClient Client(string? token = null)
    {
        var c = new HttpClient { BaseAddress = new Uri(Base) };
        if (token != null)
            c.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        return c;
    }

    /// <summary>
    /// The authorize step sends only the challenge computed from this value and the exchange sends
    /// the value itself; changing one side alone makes the exchange fail.
    /// </summary>
    public const string Verifier = "dBjftJeZ4CVP-mB92K27uhbUJU1p1r_wW1gFWFOEjXk-extra-length";

    /// <summary>
    /// Builds a new dictionary on each call, so a test can spoil or add a field without affecting
    /// another request.
    /// </summary>
    public static Dictionary<string, string> AuthorizeFields(string scope = "public_profile user_friends email publish_actions") => new()
    {
        ["client_id"] = "velotrax-desktop",
        ["redirect_uri"] = Redirect,
        ["response_type"] = "code",
        ["scope"] = scope,
        ["state"] = "st-123",
        ["code_challenge"] = SocialAuth.Challenge(Verifier),
        ["code_challenge_method"] = "S256",
    };

    /// <summary>Signs in (creating the account when a name is given) through the test hook and returns the code.</summary>
    public async Task<string> CodeAsync(string login, string password, string? name = null, string? scope = null)
    {
        var fields = AuthorizeFields(scope ?? "public_profile user_friends email publish_actions");
        fields["login"] = login;
        fields["password"] = password;
        if (name != null)
            fields["name"] = name;
        using var c = Client();
        using var reply = await c.PostAsync("/social/test/authorize", new FormUrlEncodedContent(fields));
        var body = await reply.Content.ReadAsStringAsync();
        // The body is passed as the message, so a failed sign-in shows the server's reason.
        Assert.True(reply.IsSuccessStatusCode, body);
        var redirect = new Uri(JsonDocument.Parse(body).RootElement.GetProperty("redirect").GetString()!);
        Assert.StartsWith(Redirect + "?", redirect.ToString());
        var query = Microsoft.AspNetCore.WebUtilities.QueryHelpers.ParseQuery(redirect.Query);
        Assert.Equal("st-123", query["state"].ToString());
        return query["code"].ToString();
    }

    public async Task<(int status, JsonElement body)> ExchangeAsync(string code, string verifier = Verifier, string redirect = Redirect)
    {
        using var c = Client();
        using var reply = await c.PostAsync("/oauth/token", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["grant_type"] = "authorization_code",
            ["code"] = code,
            ["redirect_uri"] = redirect,
            ["client_id"] = "velotrax-desktop",
            ["code_verifier"] = verifier,
        }));
        // Clone detaches the element from its JsonDocument, so callers can keep it without holding
        // the document.
        return ((int)reply.StatusCode, JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.Clone());
    }

    /// <summary>A new account signed in with the given scopes: its token and id.</summary>
    public async Task<(string token, string id)> PlayerAsync(string login, string name, string? scope = null)
    {
        // The password follows from the login: "dan" gets "password-dan", which tests rely on when
        // they sign in again.
        var code = await CodeAsync(login, "password-" + login, name, scope);
        var (status, body) = await ExchangeAsync(code);
        Assert.Equal(200, status);
        return (body.GetProperty("access_token").GetString()!, body.GetProperty("user_id").GetString()!);
    }

    public async ValueTask DisposeAsync()
    {
        await App.StopAsync();
        await App.DisposeAsync();
        // A file that is still held leaves the directory behind rather than failing a test that
        // has already passed.
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
