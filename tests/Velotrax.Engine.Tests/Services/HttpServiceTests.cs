/*
 * Checks HttpService over real loopback sockets. xUnit builds a new HttpServiceTests object for
 * each test case, so each case gets its own server, port and client, and Dispose closes the client
 * before the server. A test starts a request, usually polls it through Await until isDone turns
 * true, then reads error, responseCode, text, bytes or xml from the same object. Failures are
 * expected as a value in error, not as an exception. The server runs on background tasks and hands
 * what it saw to the test thread through the received queue.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Velotrax.Engine.Core;
using Velotrax.Engine.Services;
using WebRequest = Velotrax.Engine.Services.WebRequest;

namespace Velotrax.Engine.Tests.Services;

/// <summary>
/// A one-request-per-connection HTTP server on 127.0.0.1 with a random port, enough to answer the client:
/// /text, /form (echoes the body), /xml, /badxml, /pic, /latin1, anything else 404, /slow never answers.
/// </summary>
internal sealed class TinyHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so test cases that run side by side do not collide.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Filled after the whole body is read and before the reply is written, so a test that has seen
    /// the reply finds its entry without waiting. It is a concurrent queue because Serve runs on
    /// pool threads.
    /// </summary>
    public readonly ConcurrentQueue<(string method, string path, string contentType, string body)> received = new();
    /// <summary>
    /// Holds a zero and bytes that are not valid UTF-8, such as 255, so a detour through text would
    /// change the array.
    /// </summary>
    public static readonly byte[] Picture = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 1, 2, 255];

    public string BaseUrl { get; }

    public TinyHttpServer()
    {
        // Must come before LocalEndpoint is read: until the listener is bound, the port there is
        // still 0.
        _listener.Start();
        BaseUrl = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";
        _ = Task.Run(AcceptLoop);
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Dispose ends this wait by an exception, which is the way out of the loop while it
            // waits for a client.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a connection held open by /slow does not block the next accept.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var head = new StringBuilder();
            var one = new byte[1];
            // Reads byte by byte up to the blank line, so that no part of the body is taken from
            // the stream along with the head.
            while (!head.ToString().EndsWith("\r\n\r\n"))
            {
                if (await stream.ReadAsync(one, _stop.Token) == 0) return;
                head.Append((char)one[0]);
            }
            var lines = head.ToString().Split("\r\n");
            var parts = lines[0].Split(' ');
            string method = parts[0], path = parts[1], contentType = "";
            // Stays 0 when there is no Content-Length header; the body loop is then skipped and
            // the body text is empty.
            int length = 0;
            foreach (var l in lines)
            {
                // "Content-Length:" is 15 characters and "Content-Type:" is 13, hence the slices;
                // header names are matched in either case.
                if (l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) length = int.Parse(l[15..].Trim());
                if (l.StartsWith("Content-Type:", StringComparison.OrdinalIgnoreCase)) contentType = l[13..].Trim();
            }
            var body = new byte[length];
            int got = 0;
            while (got < length)
            {
                // A read may return fewer bytes than asked for, so each one continues at got until
                // length is reached. Zero means the client closed early, and the request is
                // dropped unrecorded.
                int n = await stream.ReadAsync(body.AsMemory(got), _stop.Token);
                if (n == 0) return;
                got += n;
            }
            string bodyText = Encoding.UTF8.GetString(body);
            received.Enqueue((method, path, contentType, bodyText));

            (int code, string type, byte[] payload) reply = path switch
            {
                "/text" => (200, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes("hello ✓ rider")),
                "/form" => (200, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes(bodyText)),
                "/xml" => (200, "application/xml", Encoding.UTF8.GetBytes("<GeocodeResponse><status>OK</status><country>VN</country></GeocodeResponse>")),
                "/badxml" => (200, "application/xml", Encoding.UTF8.GetBytes("<a><b></a>")),
                "/dtd" => (200, "application/xml", Encoding.UTF8.GetBytes("<?xml version=\"1.0\"?><!DOCTYPE a [<!ENTITY x \"boom\">]><a>&x;</a>")),
                "/pic" => (200, "image/png", Picture),
                "/latin1" => (200, "text/plain; charset=iso-8859-1", [0x63, 0x61, 0x66, 0xE9]),
                "/slow" => (0, "", []),
                _ => (404, "text/plain", Encoding.UTF8.GetBytes("nope")),
            };
            // Code 0 marks the route that never answers: the connection stays open until Dispose
            // cancels the delay.
            if (reply.code == 0)
            {
                await Task.Delay(Timeout.Infinite, _stop.Token);
                return;
            }
            string status = reply.code == 200 ? "OK" : "Not Found";
            // The length counts bytes, not characters: "hello ✓ rider" has 13 characters but 15
            // bytes in UTF-8.
            var header = $"HTTP/1.1 {reply.code} {status}\r\nContent-Type: {reply.type}\r\nContent-Length: {reply.payload.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(header), _stop.Token);
            await stream.WriteAsync(reply.payload, _stop.Token);
        }
        catch (Exception) { }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}

public class HttpServiceTests : IDisposable
{
    private readonly TinyHttpServer _server = new();
    private readonly HttpService _http = new(TimeSpan.FromSeconds(10));

    public void Dispose()
    {
        _http.Dispose();
        _server.Dispose();
    }

    /// <summary>Waits for the request with an upper bound, as a frame loop would poll it.</summary>
    private static WebRequest Await(WebRequest r)
    {
        // The deadline turns a request that never finishes into a failure naming its url, instead
        // of a hanging test run.
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (!r.isDone && DateTime.UtcNow < deadline) Thread.Sleep(5);
        Assert.True(r.isDone, $"request to {r.url} did not finish");
        return r;
    }

    [Fact]
    public void TestGetTextReadsTheReply()
    {
        var r = Await(_http.GetText(_server.BaseUrl + "/text"));
        Assert.Null(r.error);
        Assert.Equal(200, r.responseCode);
        Assert.Equal("hello ✓ rider", r.text);
        Assert.Equal(Encoding.UTF8.GetBytes("hello ✓ rider"), r.bytes);
    }

    [Fact]
    public void TestTextFollowsTheCharsetOfTheReply()
    {
        // The server sends é as the single byte E9, which is not valid UTF-8 on its own, so the
        // text is right only if the charset in Content-Type is used.
        var r = Await(_http.GetText(_server.BaseUrl + "/latin1"));
        Assert.Equal("café", r.text);
    }

    [Fact]
    public void TestPostFormSendsUrlEncodedFields()
    {
        var fields = new List<KeyValuePair<string, string>>
        {
            new("idUser", "abc123"),
            new("name", "Lê Văn & Co=1"),
            new("score", "1500"),
        };
        var r = _http.PostForm(_server.BaseUrl + "/form", fields);
        fields.Clear();   // the request has its own copy
        Await(r);

        Assert.Null(r.error);
        Assert.True(_server.received.TryDequeue(out var got));
        Assert.Equal("POST", got.method);
        Assert.StartsWith("application/x-www-form-urlencoded", got.contentType);
        // Splits before decoding, so an & or = left unescaped in the name value would yield wrong
        // pairs here.
        var decoded = got.body.Split('&').Select(p => p.Split('=')).Select(kv => (WebUtility.UrlDecode(kv[0]), WebUtility.UrlDecode(kv[1]))).ToList();
        Assert.Equal([("idUser", "abc123"), ("name", "Lê Văn & Co=1"), ("score", "1500")], decoded);
        Assert.Equal(got.body, r.text);
    }

    [Fact]
    public void TestNotFoundIsAnError()
    {
        // An HTTP error status sets error but still keeps the status code and the body.
        var r = Await(_http.GetText(_server.BaseUrl + "/nothing-here"));
        Assert.Equal(404, r.responseCode);
        Assert.NotNull(r.error);
        Assert.Contains("404", r.error);
        Assert.Equal("nope", r.text);
    }

    [Fact]
    public void TestTimeoutIsAnError()
    {
        // The 200 ms limit is given for this request alone. No reply arrives, so the code stays 0
        // and text is empty, not null.
        var r = Await(_http.GetText(_server.BaseUrl + "/slow", TimeSpan.FromMilliseconds(200)));
        Assert.NotNull(r.error);
        Assert.Contains("timed out", r.error);
        Assert.Equal(0, r.responseCode);
        Assert.Equal("", r.text);
    }

    [Fact]
    public void TestCancelFinishesAtOnce()
    {
        // Await is left out on purpose: Cancel itself must set isDone and error before it returns.
        var r = _http.GetText(_server.BaseUrl + "/slow");
        Assert.False(r.isDone);
        r.Cancel();
        Assert.True(r.isDone);
        Assert.Equal("cancelled", r.error);
        Thread.Sleep(50);   // the worker's own ending must not replace the outcome
        Assert.Equal("cancelled", r.error);
    }

    [Fact]
    public void TestDisposingTheServiceEndsRunningRequests()
    {
        // Uses its own service, because a disposed one cannot serve further requests: the late
        // call comes back already finished with an error and does not throw.
        var http = new HttpService();
        var r = http.GetText(_server.BaseUrl + "/slow");
        http.Dispose();
        Await(r);
        Assert.NotNull(r.error);
        var late = http.GetText(_server.BaseUrl + "/text");
        Assert.True(late.isDone);
        Assert.NotNull(late.error);
    }

    [Fact]
    public void TestRefusedConnectionIsAnError()
    {
        // Binding and then releasing a port yields a number on which, very likely, nothing
        // listens.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        var r = Await(_http.GetText($"http://127.0.0.1:{port}/text"));
        Assert.NotNull(r.error);
        Assert.Equal(0, r.responseCode);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("/relative/path")]
    [InlineData("")]
    [InlineData("javascript:alert(1)")]
    public void TestOnlyWebAddressesAreRequested(string url)
    {
        // The request is finished as soon as GetText returns, so a refused address needs no
        // polling.
        var r = _http.GetText(url);
        Assert.True(r.isDone);
        Assert.NotNull(r.error);
        Assert.Empty(_server.received);
    }

    [Fact]
    public void TestGetXmlParsesTheDocument()
    {
        var r = Await(_http.GetXml(_server.BaseUrl + "/xml"));
        Assert.Null(r.error);
        Assert.Equal("VN", r.xml!.Root!.Element("country")!.Value);
    }

    [Theory]
    [InlineData("/badxml")]
    [InlineData("/dtd")]
    public void TestMalformedOrDtdXmlIsAnError(string path)
    {
        // The HTTP exchange succeeds in both cases, hence 200; only the parse step fails, marked
        // by the "xml:" prefix. The /dtd document is well formed and is refused for its DTD.
        var r = Await(_http.GetXml(_server.BaseUrl + path));
        Assert.Null(r.xml);
        Assert.StartsWith("xml:", r.error);
        Assert.Equal(200, r.responseCode);
    }

    [Fact]
    public void TestGetPictureGivesTheBytes()
    {
        var r = Await(_http.GetPicture(_server.BaseUrl + "/pic"));
        Assert.Null(r.error);
        Assert.Equal(TinyHttpServer.Picture, r.bytes);
    }

    /// <summary>
    /// Its coroutine yields the request itself, so request must be set before StartCoroutine. seen
    /// stays null until the coroutine resumes, which the test uses as its finish sign.
    /// </summary>
    private sealed class Fetcher : Component
    {
        public WebRequest? request;
        public string? seen;

        public IEnumerator Run()
        {
            yield return request;
            seen = request!.text;
        }
    }

    [Fact]
    public void TestATaskResumesWhenTheRequestFinishes()
    {
        var w = new World();
        var f = w.CreateObject("fetcher").AddComponent<Fetcher>();
        f.request = _http.GetText(_server.BaseUrl + "/text");
        f.StartCoroutine(f.Run());

        // The request finishes on another thread while coroutines move on only in Step, so the
        // loop alternates steps with short sleeps. On a missed deadline seen is still null and the
        // comparison fails.
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (f.seen == null && DateTime.UtcNow < deadline)
        {
            w.Step(0.016f);
            Thread.Sleep(2);
        }
        Assert.Equal("hello ✓ rider", f.seen);
    }
}
