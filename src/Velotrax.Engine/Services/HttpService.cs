using System.Net.Http.Headers;
using System.Text;
using System.Xml;
using System.Xml.Linq;
using Velotrax.Engine.Core;

namespace Velotrax.Engine.Services;

/// <summary>
/// The game's HTTP client. Each call starts a request on the thread pool at once and returns a
/// <see cref="WebRequest"/> handle that the main thread polls (or a task yields on); nothing here blocks a frame.
/// Only absolute http and https addresses are requested.
/// </summary>
public sealed class HttpService : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);
    /// <summary>Largest reply body read; a longer one fails the request.</summary>
    public const int MaxResponseBytes = 16 * 1024 * 1024;

    private readonly HttpClient _client;
    private readonly CancellationTokenSource _shutdown = new();
    private int _disposed;

    /// <summary>Time-out of a request that does not give its own.</summary>
    public TimeSpan Timeout { get; }

    public HttpService(TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        Timeout = timeout ?? DefaultTimeout;
        _client = handler != null ? new HttpClient(handler, disposeHandler: true) : new HttpClient();
        // each request carries its own time-out so it can report it as such
        _client.Timeout = System.Threading.Timeout.InfiniteTimeSpan;
        _client.MaxResponseContentBufferSize = MaxResponseBytes;
        _client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Velotrax", "1.0"));
    }

    /// <summary>POSTs the fields form-encoded (application/x-www-form-urlencoded); the reply is read as text.</summary>
    public WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields, TimeSpan? timeout = null,
        string? bearerToken = null)
    {
        // copy now: the caller may reuse its collection while the request runs
        var copy = new List<KeyValuePair<string, string>>(fields);
        return Start(url, WebRequestKind.Text, timeout, () => Authorized(new HttpRequestMessage(HttpMethod.Post, url)
        {
            Content = new FormUrlEncodedContent(copy),
        }, bearerToken));
    }

    /// <summary>GETs a text reply; with a bearer token, the request carries it as its authorization.</summary>
    public WebRequest GetText(string url, TimeSpan? timeout = null, string? bearerToken = null) =>
        Start(url, WebRequestKind.Text, timeout, () => Authorized(new HttpRequestMessage(HttpMethod.Get, url), bearerToken));

    /// <summary>GETs an XML document; <see cref="WebRequest.xml"/> holds it parsed (a parse failure is an error).</summary>
    public WebRequest GetXml(string url, TimeSpan? timeout = null) =>
        Start(url, WebRequestKind.Xml, timeout, () => new HttpRequestMessage(HttpMethod.Get, url));

    /// <summary>GETs a picture's encoded bytes (PNG or JPEG); decoding is up to the caller.</summary>
    public WebRequest GetPicture(string url, TimeSpan? timeout = null, string? bearerToken = null) =>
        Start(url, WebRequestKind.Bytes, timeout, () => Authorized(new HttpRequestMessage(HttpMethod.Get, url), bearerToken));

    private static HttpRequestMessage Authorized(HttpRequestMessage message, string? bearerToken)
    {
        if (!string.IsNullOrEmpty(bearerToken))
            message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearerToken);
        return message;
    }

    /// <summary>
    /// Runs once, off the main thread, what building the first request costs (address parsing, form encoding, the
    /// request's time-out timer), so that the frame which sends the first request does not pay it. Nothing is sent.
    /// </summary>
    public static void WarmUp()
    {
        const string address = "http://127.0.0.1:9/warm-up";
        _ = IsWebAddress(address);
        using var message = Authorized(new HttpRequestMessage(HttpMethod.Post, address)
        {
            Content = new FormUrlEncodedContent([new("table", "warm-up"), new("name", "warm up")]),
        }, "warm-up");
        using var limit = new CancellationTokenSource();
        limit.CancelAfter(DefaultTimeout);
    }

    /// <summary>True for an absolute http or https address.</summary>
    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    private WebRequest Start(string url, WebRequestKind kind, TimeSpan? timeout, Func<HttpRequestMessage> make)
    {
        var req = new WebRequest(url, kind);
        if (Volatile.Read(ref _disposed) != 0)
        {
            req.Fail("the HTTP service is shut down", 0);
            return req;
        }
        if (!IsWebAddress(url))
        {
            req.Fail("only http and https addresses can be requested", 0);
            return req;
        }
        HttpRequestMessage message;
        try { message = make(); }
        catch (Exception ex) when (ex is UriFormatException or ArgumentException or InvalidOperationException)
        {
            req.Fail(ex.Message, 0);
            return req;
        }
        var limit = timeout ?? Timeout;
        req.cts = CancellationTokenSource.CreateLinkedTokenSource(_shutdown.Token);
        if (limit > TimeSpan.Zero && limit != System.Threading.Timeout.InfiniteTimeSpan) req.cts.CancelAfter(limit);
        _ = Task.Run(() => RunAsync(req, message, limit));
        return req;
    }

    private async Task RunAsync(WebRequest req, HttpRequestMessage message, TimeSpan limit)
    {
        var token = req.cts!.Token;
        int code = 0;
        try
        {
            using (message)
            using (var response = await _client.SendAsync(message, HttpCompletionOption.ResponseContentRead, token).ConfigureAwait(false))
            {
                code = (int)response.StatusCode;
                byte[] body = await response.Content.ReadAsByteArrayAsync(token).ConfigureAwait(false);
                string? text = req.kind == WebRequestKind.Bytes ? null : Decode(body, response.Content.Headers.ContentType?.CharSet);
                string? error = null;
                XDocument? xml = null;
                if (!response.IsSuccessStatusCode)
                    error = $"HTTP {code} {response.ReasonPhrase}".TrimEnd();
                else if (req.kind == WebRequestKind.Xml)
                    xml = WebRequest.TryParseXml(text!, out error);
                req.Finish(code, body, text, xml, error);
            }
        }
        catch (OperationCanceledException)
        {
            // a cancel has already published its outcome; Fail keeps the first one
            if (_shutdown.IsCancellationRequested) req.Fail("the HTTP service is shut down", code);
            else req.Fail($"timed out after {limit.TotalSeconds:0.###} s", code);
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or InvalidOperationException)
        {
            req.Fail(ex.Message, code);
        }
        catch (Exception ex)
        {
            req.Fail(ex.GetType().Name + ": " + ex.Message, code);
        }
        finally
        {
            req.cts.Dispose();
        }
    }

    private static string Decode(byte[] body, string? charset)
    {
        Encoding enc = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try { enc = Encoding.GetEncoding(charset.Trim('"', ' ')); }
            catch (ArgumentException) { }
        }
        // a byte-order mark wins over the header, as browsers do
        if (body.Length >= 3 && body[0] == 0xEF && body[1] == 0xBB && body[2] == 0xBF)
            return Encoding.UTF8.GetString(body, 3, body.Length - 3);
        return enc.GetString(body);
    }

    /// <summary>Cancels every request still running and releases the client.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        _shutdown.Cancel();
        _client.Dispose();
        _shutdown.Dispose();
    }
}

internal enum WebRequestKind { Text, Xml, Bytes }

/// <summary>
/// A request in flight. Poll <see cref="isDone"/> from the main thread (or <c>yield return</c> it in a task);
/// once it is true, <see cref="error"/> is null on success and the reply is in <see cref="text"/>,
/// <see cref="bytes"/> and, for XML requests, <see cref="xml"/>. The fields are written by the worker before
/// completion is published as one immutable outcome, so reading them after <see cref="isDone"/> is safe.
/// </summary>
public sealed class WebRequest : IYieldInstruction, IDisposable
{
    // the outcome is published once, as a whole: the first of the worker and Cancel wins
    private sealed record Outcome(int code, byte[] body, string text, XDocument? xml, string? error);

    private Outcome? _outcome;
    internal readonly WebRequestKind kind;
    internal CancellationTokenSource? cts;

    public string url { get; }

    internal WebRequest(string url, WebRequestKind kind)
    {
        this.url = url;
        this.kind = kind;
    }

    private Outcome? Done => Volatile.Read(ref _outcome);

    /// <summary>The request has finished, with a reply or an error.</summary>
    public bool isDone => Done != null;
    /// <summary>Same as <see cref="isDone"/>.</summary>
    public bool finished => isDone;
    /// <summary>Null on success; otherwise what went wrong (bad status, time-out, connection, parse, cancel). Null while running.</summary>
    public string? error => Done?.error;
    /// <summary>The reply body as text (empty for picture requests and while running).</summary>
    public string text => Done?.text ?? "";
    /// <summary>The reply body's bytes (empty while running).</summary>
    public byte[] bytes => Done?.body ?? [];
    /// <summary>The parsed document of an XML request; null otherwise or when it failed.</summary>
    public XDocument? xml => Done?.xml;
    /// <summary>The HTTP status code; 0 when no reply came.</summary>
    public int responseCode => Done?.code ?? 0;

    public bool KeepWaiting => !isDone;

    /// <summary>Stops the request: unless it had already finished, it is finished at once with the error "cancelled".</summary>
    public void Cancel()
    {
        if (isDone) return;
        Fail("cancelled", 0);
        try { cts?.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    public void Dispose() => Cancel();

    internal void Finish(int code, byte[] body, string? text, XDocument? xml, string? error) =>
        Interlocked.CompareExchange(ref _outcome, new Outcome(code, body, text ?? "", xml, error), null);

    internal void Fail(string error, int code) =>
        Interlocked.CompareExchange(ref _outcome, new Outcome(code, [], "", null, error), null);

    /// <summary>Parses XML text without DTDs or external entities; null with an error message when it is not well formed.</summary>
    public static XDocument? TryParseXml(string text, out string? error)
    {
        error = null;
        try
        {
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
            using var sr = new StringReader(text);
            using var reader = XmlReader.Create(sr, settings);
            return XDocument.Load(reader);
        }
        catch (XmlException ex)
        {
            error = "xml: " + ex.Message;
            return null;
        }
    }
}
