/*
 * Gives the online tests an HTTP endpoint on the local machine whose replies come from a callback.
 * The constructor binds a port and starts AcceptLoop, which hands each connection to its own Serve
 * task, so a slow reply does not hold up other requests. Serve reads one request, queues it in
 * received, asks Answer for a reply and writes it. One cancellation token is shared by the accept,
 * read, delay and write calls, and Dispose cancels it to end them.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Velotrax.Game.Tests.Online;

/// <summary>What the fake server answers: a status, a body, and how long it waits first (never: -1).</summary>
internal sealed record FakeReply(int code, byte[] body, string type = "text/plain; charset=utf-8", int delayMs = 0)
{
    public static FakeReply Text(string body, int code = 200, int delayMs = 0) => new(code, Encoding.UTF8.GetBytes(body), delayMs: delayMs);
    public static FakeReply Bytes(byte[] body, string type) => new(200, body, type);
    /// <summary>
    /// The negative delay is the signal: Serve sees it and waits until the server is disposed, so
    /// the 200 and the empty body are not sent.
    /// </summary>
    public static readonly FakeReply Never = new(200, [], delayMs: -1);
}

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 with a random port, one request per connection, answering with whatever
/// <see cref="Answer"/> returns for the path and form body; it records every request it read.
/// </summary>
internal sealed class FakeWebServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    public readonly ConcurrentQueue<(string method, string path, string body)> received = new();
    public Func<string, string, FakeReply> Answer { get; set; }

    public string BaseUrl { get; }
    public int Port { get; }

    public FakeWebServer(Func<string, string, FakeReply>? answer = null)
    {
        // Without a callback the reply is the text "null", which the client's list parser reads as
        // no rows.
        Answer = answer ?? ((_, _) => FakeReply.Text("null"));
        _listener.Start();
        // Port 0 asks the system for a free port, so the real number is known only after Start.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        BaseUrl = $"http://127.0.0.1:{Port}";
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>
    /// Enumerating a ConcurrentQueue works on a snapshot, so Serve tasks may add requests while a
    /// test reads the bodies.
    /// </summary>
    public IEnumerable<string> Bodies(string pathEnd)
    {
        foreach (var r in received)
            if (r.path.EndsWith(pathEnd, StringComparison.Ordinal)) yield return r.body;
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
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
            // Reads one byte at a time so that the loop stops exactly at the blank line and takes
            // nothing from the body that follows it.
            while (!head.ToString().EndsWith("\r\n\r\n"))
            {
                if (await stream.ReadAsync(one, _stop.Token) == 0) return;
                head.Append((char)one[0]);
            }
            var lines = head.ToString().Split("\r\n");
            var parts = lines[0].Split(' ');
            // Stays 0 when there is no Content-Length header, and the body is then read as empty.
            int length = 0;
            foreach (var l in lines)
                if (l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) length = int.Parse(l[15..].Trim());
            var body = new byte[length];
            int got = 0;
            while (got < length)
            {
                // A read may return fewer bytes than asked for, so the loop goes on from got until
                // the announced length has arrived.
                int n = await stream.ReadAsync(body.AsMemory(got), _stop.Token);
                if (n == 0) return;
                got += n;
            }
            string text = Encoding.UTF8.GetString(body);
            // Queued before Answer and before the delay, so tests can count requests whose reply
            // is late or held back.
            received.Enqueue((parts[0], parts[1], text));
            var reply = Answer(parts[1], text);
            if (reply.delayMs < 0)
            {
                await Task.Delay(Timeout.Infinite, _stop.Token);
                return;
            }
            if (reply.delayMs > 0) await Task.Delay(reply.delayMs, _stop.Token);
            var header = $"HTTP/1.1 {reply.code} X\r\nContent-Type: {reply.type}\r\nContent-Length: {reply.body.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(header), _stop.Token);
            await stream.WriteAsync(reply.body, _stop.Token);
        }
        catch (Exception) { }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
