/*
 * Signs the player in to the social service and holds the resulting token, which is loaded from
 * disk at construction and saved after each successful sign-in. BeginLogin creates a LoginAttempt,
 * and Poll steps it until it yields a result, then disposes it. The attempt listens on a loopback
 * port from a background task, while the browser or the browserless hook brings the code there.
 * The two sides share only the code and callback error fields, which the task writes and Step
 * reads. Step then trades the code for a token and stores it through SaveToken.
 */
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Velotrax.Engine.Core;
using Velotrax.Engine.Services;
using WebRequest = Velotrax.Engine.Services.WebRequest;

namespace Velotrax.Game.Online;

/// <summary>A player name and password for signing in without a browser (tests and headless runs only).</summary>
public sealed record BrowserlessLogin(string Login, string Password, string? CreateWithName = null);

/// <summary>
/// The player's sign-in with the game's social service. The game opens the system browser on the service's sign-in
/// page and receives a one-time code on a loopback address of its own (authorization code with PKCE), then trades
/// the code for an access token. The token is kept in its own file in the data folder, readable by the player only.
/// Nothing here blocks a frame: the caller polls <see cref="Poll"/> once a frame.
/// </summary>
public sealed class SocialSession : IDisposable
{
    public const string TokenFileName = "social-token.json";
    public const string ClientId = "velotrax-desktop";
    public const string RedirectPath = "/callback";
    /// <summary>
    /// Counted from the creation of the attempt and covering all its stages, the token trade
    /// included.
    /// </summary>
    public static readonly TimeSpan LoginTimeout = TimeSpan.FromMinutes(5);

    private readonly string _serviceBase;
    /// <summary>
    /// Null without a data folder; the token then lives in memory only.
    /// </summary>
    private readonly string? _tokenPath;
    private readonly HttpService _http;
    private readonly Func<string, bool> _openBrowser;
    /// <summary>
    /// Clock behind both token expiry and the sign-in deadline, so a caller can supply its own
    /// time.
    /// </summary>
    private readonly Func<DateTimeOffset> _now;
    /// <summary>
    /// Set only while a sign-in runs: BeginLogin fills it, Poll clears it at the end and Dispose
    /// clears it early.
    /// </summary>
    private LoginAttempt? _attempt;

    public string? AccessToken { get; private set; }
    public string? UserId { get; private set; }
    public DateTimeOffset Expires { get; private set; }
    public string[] Scopes { get; private set; } = [];

    /// <summary>When set, sign-in runs through the service's browserless hook with these credentials.</summary>
    public BrowserlessLogin? Browserless { get; set; }

    /// <summary>The graph address every social request is made under.</summary>
    public string GraphBase => _serviceBase + "/graph";

    /// <summary>
    /// An expired token stays in AccessToken, so test this property and not the token alone. Expiry
    /// is strict: a token that expires exactly now no longer counts.
    /// </summary>
    public bool IsLoggedIn => AccessToken != null && Expires > _now();

    /// <summary>True while a sign-in is on its way.</summary>
    public bool LoginPending => _attempt != null;

    public SocialSession(string serviceBase, string? dataFolder, HttpService http, Func<string, bool> openBrowser, Func<DateTimeOffset>? now = null)
    {
        // Paths are appended with a leading slash, so a trailing one here would double it.
        _serviceBase = serviceBase.TrimEnd('/');
        _tokenPath = dataFolder == null ? null : Path.Combine(dataFolder, TokenFileName);
        _http = http;
        _openBrowser = openBrowser;
        _now = now ?? (() => DateTimeOffset.UtcNow);
        // Must come after the token path is set, as LoadToken reads it.
        LoadToken();
    }

    /// <summary>The outcome of a finished sign-in: logged in, or the reason it failed.</summary>
    public sealed record LoginResult(bool LoggedIn, string? Error);

    /// <summary>Starts a sign-in asking for <paramref name="scopes"/>; a second call while one runs is ignored.</summary>
    public void BeginLogin(IReadOnlyList<string> scopes, string languageCode)
    {
        if (_attempt != null)
            return;
        _attempt = new LoginAttempt(this, scopes, languageCode);
        // A failure inside Start is not thrown from here; it is kept and comes out of the next
        // Poll.
        _attempt.Start();
    }

    /// <summary>Advances a running sign-in; returns its result once, when it ends.</summary>
    public LoginResult? Poll()
    {
        if (_attempt == null)
            return null;
        var result = _attempt.Step();
        if (result == null)
            return null;
        // Stops the listener and clears the field before returning, so the result is given out
        // once and BeginLogin can be called again.
        _attempt.Dispose();
        _attempt = null;
        return result;
    }

    /// <summary>Forgets the token (a 401 from the service, or the player signing out).</summary>
    public void LogOut()
    {
        // Memory is cleared before the file is touched, so the player is signed out even if the
        // delete fails. Expires can keep its old value because IsLoggedIn also needs a token.
        AccessToken = null;
        UserId = null;
        Scopes = [];
        if (_tokenPath == null)
            return;
        try { File.Delete(_tokenPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        _attempt?.Dispose();
        _attempt = null;
    }

    private void LoadToken()
    {
        if (_tokenPath == null || !File.Exists(_tokenPath))
            return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(_tokenPath));
            var r = doc.RootElement;
            // GetProperty throws when a name is missing and GetString when the value has the wrong
            // type; the catch below turns both into "not signed in".
            AccessToken = r.GetProperty("access_token").GetString();
            UserId = r.GetProperty("user_id").GetString();
            Scopes = (r.GetProperty("scope").GetString() ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // Stored as seconds since the Unix epoch; a number outside the date range throws and
            // is caught below.
            Expires = DateTimeOffset.FromUnixTimeSeconds(r.GetProperty("expires").GetInt64());
            // An empty token or user id counts as no sign-in, and LogOut removes the file as well.
            if (string.IsNullOrEmpty(AccessToken) || string.IsNullOrEmpty(UserId))
                LogOut();
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IOException or
                                      UnauthorizedAccessException or ArgumentOutOfRangeException)
        {
            // a damaged token file only costs a new sign-in
            AccessToken = null;
            UserId = null;
        }
    }

    private void SaveToken(string token, string userId, string scope, long expiresIn)
    {
        AccessToken = token;
        UserId = userId;
        Scopes = scope.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // The lifetime is held between 0 and 366 days (31,622,400 seconds) so a huge value cannot
        // overflow the date. For example 3600 gives one hour from now, and -5 becomes 0, which is
        // expired at once.
        Expires = _now() + TimeSpan.FromSeconds(Math.Clamp(expiresIn, 0, 366L * 24 * 3600));
        if (_tokenPath == null)
            return;
        // The moment of expiry is saved, not the lifetime, so time spent with the game closed
        // counts too.
        var json = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object>
        {
            ["access_token"] = token,
            ["user_id"] = userId,
            ["scope"] = scope,
            ["expires"] = Expires.ToUnixTimeSeconds(),
        });
        try
        {
            // written beside, made private, then moved in: the token is never readable by others, even briefly
            var temp = _tokenPath + ".tmp-" + Environment.ProcessId;
            // The process id keeps two running games from writing the same temporary file, and
            // Create empties any leftover with that name.
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                // Unix file modes do not exist on Windows. The mode is set on the open handle
                // before any token bytes are written.
                if (!OperatingSystem.IsWindows())
                    File.SetUnixFileMode(f.SafeFileHandle, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                f.Write(json);
                // Forces the bytes to disk before the move, so the final name does not end up
                // pointing at unwritten content.
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, _tokenPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the session still works until the game closes
        }
    }

    /// <summary>One sign-in: the loopback listener, the browser (or the browserless hook), then the token trade.</summary>
    private sealed class LoginAttempt : IDisposable
    {
        private readonly SocialSession _s;
        private readonly IReadOnlyList<string> _scopes;
        private readonly string _lang;
        /// <summary>
        /// PKCE secret: only its hash goes out with the sign-in request, and the secret itself
        /// follows in the token trade. 48 bytes make 64 characters, inside the 43 to 128 that PKCE
        /// allows.
        /// </summary>
        private readonly string _verifier = Base64Url(RandomNumberGenerator.GetBytes(48));
        /// <summary>
        /// Ties a reply to this attempt: HandleAsync accepts only a callback that carries the same
        /// value.
        /// </summary>
        private readonly string _state = Base64Url(RandomNumberGenerator.GetBytes(18));
        private readonly DateTimeOffset _deadline;
        private TcpListener? _listener;
        private string _redirect = "";
        /// <summary>
        /// Written by the accept task and read by Step on the polling thread, hence volatile.
        /// Either one being set ends the accept loop.
        /// </summary>
        private volatile string? _code, _callbackError;
        /// <summary>
        /// Requests of the successive stages. The text of _follow is never read; it is kept so that
        /// Dispose can release it.
        /// </summary>
        private WebRequest? _hook, _follow, _exchange;
        /// <summary>
        /// Failure found in Start, held until Step can report it.
        /// </summary>
        private string? _failure;

        public LoginAttempt(SocialSession s, IReadOnlyList<string> scopes, string lang)
        {
            _s = s;
            _scopes = scopes;
            _lang = lang;
            _deadline = s._now() + LoginTimeout;
        }

        public void Start()
        {
            try
            {
                // Port 0 lets the system pick a free port, so the real number is known only after
                // Start.
                _listener = new TcpListener(IPAddress.Loopback, 0);
                _listener.Start();
            }
            catch (SocketException e)
            {
                _failure = "no loopback address for the sign-in reply: " + e.Message;
                return;
            }
            int port = ((IPEndPoint)_listener.LocalEndpoint).Port;
            _redirect = $"http://127.0.0.1:{port}{RedirectPath}";
            // Listening runs off the polling thread and begins before the browser opens, so
            // waiting for the reply holds up no frame.
            _ = Task.Run(AcceptAsync);

            // Both routes send these same fields; the browser gets them as a query and the hook as
            // a form.
            var fields = new List<KeyValuePair<string, string>>
            {
                new("client_id", ClientId),
                new("redirect_uri", _redirect),
                new("response_type", "code"),
                new("scope", string.Join(' ', _scopes)),
                new("state", _state),
                new("code_challenge", Challenge(_verifier)),
                new("code_challenge_method", "S256"),
                new("lang", _lang),
            };
            if (_s.Browserless is { } b)
            {
                fields.Add(new("login", b.Login));
                fields.Add(new("password", b.Password));
                if (b.CreateWithName != null)
                    fields.Add(new("name", b.CreateWithName));
                _hook = _s._http.PostForm(_s._serviceBase + "/social/test/authorize", fields);
                return;
            }
            // Values are escaped because the redirect address and the space-separated scopes hold
            // characters a query cannot carry as they are; "a b" becomes "a%20b".
            var query = string.Join("&", fields.Select(f => f.Key + "=" + Uri.EscapeDataString(f.Value)));
            if (!_s._openBrowser(_s._serviceBase + "/oauth/authorize?" + query))
                _failure = "the browser could not be opened";
        }

        /// <summary>
        /// Moves the sign-in on by at most one stage per call. Null means still running; any result
        /// is final, and Poll then disposes the attempt. Failure and deadline are tested first so
        /// that they end any stage.
        /// </summary>
        public LoginResult? Step()
        {
            if (_failure != null)
                return new LoginResult(false, _failure);
            if (_s._now() > _deadline)
                return new LoginResult(false, "the sign-in took too long");
            if (_hook != null)
            {
                if (!_hook.isDone)
                    return null;
                if (_hook.error != null)
                    return new LoginResult(false, "sign-in refused: " + _hook.error + " " + _hook.text);
                string? redirect = null;
                try { redirect = JsonDocument.Parse(_hook.text).RootElement.GetProperty("redirect").GetString(); }
                catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException) { }
                // Clearing the field keeps later steps from handling this reply again. A reply
                // that could not be parsed leaves redirect null, which the next check reports.
                _hook = null;
                // the reply goes to our own loopback address, as the browser would send it
                if (redirect == null || !redirect.StartsWith(_redirect + "?", StringComparison.Ordinal))
                    return new LoginResult(false, "the sign-in reply was not for this game");
                // Requesting this address makes our own listener receive the code, so from here
                // the hook and browser routes are the same.
                _follow = _s._http.GetText(redirect);
                return null;
            }
            if (_callbackError != null)
                return new LoginResult(false, _callbackError);
            if (_code == null)
                return null;
            // The code works once, so it is posted only while no exchange exists; later steps just
            // wait for that request.
            if (_exchange == null)
            {
                // The redirect address must repeat the one sent at the start, and the verifier
                // must hash to the challenge sent there.
                _exchange = _s._http.PostForm(_s._serviceBase + "/oauth/token",
                [
                    new("grant_type", "authorization_code"),
                    new("code", _code),
                    new("redirect_uri", _redirect),
                    new("client_id", ClientId),
                    new("code_verifier", _verifier),
                ]);
                return null;
            }
            if (!_exchange.isDone)
                return null;
            if (_exchange.error != null)
                return new LoginResult(false, "the sign-in code was refused: " + _exchange.error);
            try
            {
                var r = JsonDocument.Parse(_exchange.text).RootElement;
                // A null scope is read as empty, but the property itself must be present, or the
                // reply counts as unreadable.
                _s.SaveToken(r.GetProperty("access_token").GetString()!, r.GetProperty("user_id").GetString()!,
                    r.GetProperty("scope").GetString() ?? "", r.GetProperty("expires_in").GetInt64());
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or NullReferenceException)
            {
                return new LoginResult(false, "the sign-in reply could not be read");
            }
            return new LoginResult(true, null);
        }

        // one small HTTP exchange on the loopback address: the browser's redirect carrying the code
        private async Task AcceptAsync()
        {
            // Works on a local copy, since Dispose sets the field to null from another thread.
            var listener = _listener;
            if (listener == null)
                return;
            // Keeps accepting because a browser may also ask for other paths, such as an icon,
            // before or after a wrong reply. Clients are handled one at a time.
            while (_code == null && _callbackError == null)
            {
                TcpClient client;
                // Stopping the listener in Dispose makes a waiting accept throw, and that is how
                // this task ends when the attempt is over.
                try { client = await listener.AcceptTcpClientAsync(); }
                catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException) { return; }
                using (client)
                {
                    // A broken connection costs only that client; the loop waits for the next one.
                    try { await HandleAsync(client); }
                    catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException) { }
                }
            }
        }

        private async Task HandleAsync(TcpClient client)
        {
            client.ReceiveTimeout = 5000;
            var stream = client.GetStream();
            var buffer = new byte[8192];
            int total = 0;
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            // A request can arrive in pieces, so all bytes so far are searched for the blank line
            // that ends the headers. Reading also stops when the client closes or 8192 bytes are
            // in.
            while (total < buffer.Length)
            {
                int n = await stream.ReadAsync(buffer.AsMemory(total), cts.Token);
                if (n == 0)
                    break;
                total += n;
                if (Encoding.ASCII.GetString(buffer, 0, total).Contains("\r\n\r\n", StringComparison.Ordinal))
                    break;
            }
            var head = Encoding.ASCII.GetString(buffer, 0, total);
            // The first line looks like "GET /callback?code=abc&state=xyz HTTP/1.1", so element 1
            // is the path with its query. The length check below covers an empty or malformed
            // line.
            var line = head.Split("\r\n")[0].Split(' ');
            bool ours = line.Length >= 2 && line[0] == "GET" && line[1].StartsWith(RedirectPath + "?", StringComparison.Ordinal);
            string page;
            if (!ours)
            {
                page = "Not here.";
                await Reply(stream, 404, page);
                return;
            }
            // Skips "/callback?", 9 characters plus the question mark, leaving
            // "code=abc&state=xyz".
            var query = ParseQuery(line[1][(RedirectPath.Length + 1)..]);
            // Without a state in the query this is null, which fails the comparison below.
            query.TryGetValue("state", out var state);
            // a reply for another sign-in (or forged by a page in the browser) is not ours to use
            if (state != _state)
            {
                await Reply(stream, 400, "This sign-in reply is not for this game. Start again from the game.");
                return;
            }
            // Accepts codes of 1 to 199 characters; an empty or longer one goes to the declined
            // branch.
            if (query.TryGetValue("code", out var code) && code.Length is > 0 and < 200)
            {
                // The page is sent before the code is published, so a failed write leaves the code
                // unset and the loop keeps listening.
                await Reply(stream, 200, "Signed in. You can go back to Velotrax Online now.");
                _code = code;
            }
            else
            {
                await Reply(stream, 200, "Sign-in cancelled. You can go back to Velotrax Online now.");
                _callbackError = "sign-in declined: " + (query.TryGetValue("error", out var e) ? e : "no code");
            }
        }

        private static async Task Reply(NetworkStream stream, int status, string text)
        {
            // Built before the header because Content-Length counts UTF-8 bytes, not characters.
            var body = Encoding.UTF8.GetBytes(
                "<!doctype html><html><head><meta charset=\"utf-8\"><title>Velotrax Online</title></head>" +
                "<body style=\"font-family:sans-serif;background:#60beff;color:#1c2850\"><h1 style=\"margin:40px\">" +
                WebUtility.HtmlEncode(text) + "</h1></body></html>");
            var head = Encoding.ASCII.GetBytes(
                $"HTTP/1.1 {status} {(status == 200 ? "OK" : "Error")}\r\nContent-Type: text/html; charset=utf-8\r\n" +
                $"Content-Length: {body.Length}\r\nCache-Control: no-store\r\nConnection: close\r\n\r\n");
            await stream.WriteAsync(head);
            await stream.WriteAsync(body);
        }

        private static Dictionary<string, string> ParseQuery(string q)
        {
            // Names are case-sensitive, and a repeated name keeps its last value.
            var d = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var part in q.Split('&', StringSplitOptions.RemoveEmptyEntries))
            {
                // Splits at the first equals sign, so "code=a=b" gives "a=b". Parts with no name
                // or no equals sign are dropped.
                int eq = part.IndexOf('=');
                if (eq <= 0)
                    continue;
                // Plus signs become spaces before unescaping, so an escaped plus survives:
                // "a+b%2Bc" gives "a b+c".
                try { d[Uri.UnescapeDataString(part[..eq])] = Uri.UnescapeDataString(part[(eq + 1)..].Replace('+', ' ')); }
                catch (UriFormatException) { }
            }
            return d;
        }

        /// <summary>
        /// Runs when Poll gets a result, or when the session is disposed in mid sign-in, so each
        /// field may still be null.
        /// </summary>
        public void Dispose()
        {
            try { _listener?.Stop(); }
            catch (SocketException) { }
            _listener = null;
            _hook?.Dispose();
            _follow?.Dispose();
            _exchange?.Dispose();
        }
    }

    /// <summary>
    /// The S256 challenge of PKCE: the verifier's ASCII text is hashed, not the random bytes behind
    /// it. The 32 byte hash gives 43 characters once the padding is gone.
    /// </summary>
    public static string Challenge(string verifier) => Base64Url(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));

    /// <summary>
    /// URL form of Base64: padding is dropped, and plus and slash are replaced because they have
    /// their own meaning in addresses.
    /// </summary>
    private static string Base64Url(byte[] data) => Convert.ToBase64String(data).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
