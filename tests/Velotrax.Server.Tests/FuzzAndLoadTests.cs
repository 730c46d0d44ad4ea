/*
 * Puts a running TestServer under malformed, slow, excessive and parallel traffic and checks that
 * it refuses with a 4xx or a plain close and goes on serving. Requests that an ordinary HTTP
 * client would not build go through RawAsync, which opens a socket with ConnectAsync, writes the
 * bytes that Ascii prepared and reduces the reply to a status number. Well-formed HTTP goes
 * through HttpClient instead, and the world and multiplayer lists are read back to see what was
 * stored. Each test starts its own server, so scores, limits and connection counts do not carry
 * over.
 */
using Microsoft.Extensions.DependencyInjection;
using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Text;

namespace Velotrax.Server.Tests;

/// <summary>The service as an outside client sees it: raw sockets, broken requests, many connections, a short load.</summary>
public sealed class FuzzAndLoadTests
{
    /// <summary>
    /// The caller owns the returned client and must dispose it; the connection counts against the
    /// server's cap for as long as it stays open.
    /// </summary>
    private static async Task<TcpClient> ConnectAsync(TestServer s)
    {
        var u = new Uri(s.BaseAddress);
        var c = new TcpClient();
        await c.ConnectAsync(u.Host, u.Port);
        return c;
    }

    /// <summary>Sends raw bytes and reads until the server closes or answers; returns the status code, or 0 when it just closed.</summary>
    private static async Task<int> RawAsync(TestServer s, byte[] request, TimeSpan? pause = null, byte[]? rest = null)
    {
        using var c = await ConnectAsync(s);
        var stream = c.GetStream();
        await stream.WriteAsync(request);
        if (rest != null)
        {
            // The pause lies between the two parts only; a request without a second part is sent
            // at once.
            await Task.Delay(pause ?? TimeSpan.Zero);
            // The server may have closed the connection during the pause. A failed write is then
            // expected, and an answer sent before the close can still be read below.
            try { await stream.WriteAsync(rest); } catch (IOException) { }
        }
        var buf = new byte[4096];
        int total = 0;
        // One limit of 20 seconds for the whole reply. When it runs out, ReadAsync throws
        // OperationCanceledException, which is not caught here, so a server that stays silent
        // fails the test instead of counting as a close.
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        try
        {
            // Reading stops at a close, at the blank line that ends the headers, or at 4096 bytes.
            // The text is decoded from the start each time, so a blank line split over two reads
            // is still found.
            while (total < buf.Length)
            {
                int n = await stream.ReadAsync(buf.AsMemory(total), cts.Token);
                if (n == 0)
                    break;
                total += n;
                var text = Encoding.ASCII.GetString(buf, 0, total);
                if (text.Contains("\r\n\r\n"))
                    break;
            }
        }
        catch (IOException) { }
        // A reset connection ends the loop just as a close does, and whatever arrived before it is
        // still judged here.
        var head = Encoding.ASCII.GetString(buf, 0, total);
        if (!head.StartsWith("HTTP/1.1 ", StringComparison.Ordinal))
            return 0;
        // "HTTP/1.1 " is nine characters long, so the code stands at 9 to 11: "HTTP/1.1 404 Not
        // Found" gives 404.
        return int.Parse(head.AsSpan(9, 3));
    }

    /// <summary>
    /// Lets the requests be written with plain \n. The text must not contain \r\n already, or it
    /// would become \r\r\n, and a body length has to count two bytes for each line break.
    /// </summary>
    private static byte[] Ascii(string s) => Encoding.ASCII.GetBytes(s.Replace("\n", "\r\n"));

    /// <summary>
    /// Each row is a label for the failure message and a request. In "chunk longer than said" the
    /// size 3 covers only "tab", so the parser finds "le" where the line break should be; "zz" in
    /// the first row is not a hexadecimal size.
    /// </summary>
    public static TheoryData<string, string> BrokenRequests => new()
    {
        { "bad chunk size", "POST /velotrax/PostScoreVX.php HTTP/1.1\nHost: x\nContent-Type: application/x-www-form-urlencoded\nTransfer-Encoding: chunked\n\nzz\nabc\n0\n\n" },
        { "chunk longer than said", "POST /velotrax/GetScoreVX.php HTTP/1.1\nHost: x\nContent-Type: application/x-www-form-urlencoded\nTransfer-Encoding: chunked\n\n3\ntable=useVelotrax\n0\n\n" },
        { "length and chunked", "POST /velotrax/GetScoreVX.php HTTP/1.1\nHost: x\nContent-Type: application/x-www-form-urlencoded\nContent-Length: 5\nTransfer-Encoding: chunked\n\n0\n\n" },
        { "bad header line", "POST /velotrax/GetScoreVX.php HTTP/1.1\nHost: x\nNo colon here\n\n" },
        { "bad method", "P@ST /velotrax/GetScoreVX.php HTTP/1.1\nHost: x\n\n" },
        { "no host", "GET / HTTP/1.1\n\n" },
        { "huge header", "GET / HTTP/1.1\nHost: x\nX-Pad: " + new string('a', 40_000) + "\n\n" },
        { "unknown path", "GET /etc/passwd HTTP/1.1\nHost: x\n\n" },
        { "dot path", "GET /velotrax/../../etc/passwd HTTP/1.1\nHost: x\n\n" },
        { "post to page", "POST / HTTP/1.1\nHost: x\nContent-Length: 0\n\n" },
        { "geocode garbage", "GET /maps/api/geocode/xml?latlng=%00%FF,NaN&sensor=true HTTP/1.1\nHost: x\n\n" },
        { "geocode twice", "GET /maps/api/geocode/xml?latlng=1,2&latlng=3,4 HTTP/1.1\nHost: x\n\n" },
    };

    [Theory]
    [MemberData(nameof(BrokenRequests))]
    public async Task BrokenRequestsGetA4xxNeverA5xx(string what, string request)
    {
        await using var s = await TestServer.StartAsync();
        int status = await RawAsync(s, Ascii(request));
        // A close without an answer comes back as 0 and fails here too: for these requests the
        // client must be told.
        Assert.True(status is >= 400 and < 500, $"{what}: status {status}");
    }

    [Fact]
    public async Task ABodyThatTricklesInIsCutOffWithA4xxAndOneShortLogLine()
    {
        // The server logs from its own threads while the test runs, so the list has to accept
        // concurrent writes.
        var lines = new ConcurrentQueue<string>();
        await using var s = await TestServer.StartAsync("sqlite", null, o => o with { BodyRateGrace = TimeSpan.FromSeconds(1.5), Log = lines.Enqueue });
        // Promises 2000 body bytes, of which only the nine of "table=use" follow, three seconds
        // later. The grace of 1.5 seconds is over by then, so the cut does not depend on close
        // timing.
        var head = Ascii("POST /velotrax/PostScoreVX.php HTTP/1.1\nHost: x\nContent-Type: application/x-www-form-urlencoded\nContent-Length: 2000\n\n");
        int status = await RawAsync(s, head, TimeSpan.FromSeconds(3), Encoding.ASCII.GetBytes("table=use"));
        // "and" binds tighter than "or", so this reads as 400 to 499, or 0. A bare close is
        // accepted because the server may drop the connection before the answer is read.
        Assert.True(status is >= 400 and < 500 or 0, $"status {status}");
        Assert.All(lines, l =>
        {
            Assert.DoesNotContain('\n', l);
            // .NET stack trace lines begin this way, so an exception logged with its trace fails
            // here.
            Assert.DoesNotContain("   at ", l);
            Assert.True(l.Length < 600, l);
        });
        // The world list reads "null" when it has no scores, which shows that the unfinished post
        // stored nothing.
        Assert.Equal("null", await s.WorldAsync());
    }

    [Fact]
    public async Task ConnectionsBeyondTheCapOfOneAddressAreClosedAndTheServiceStaysUp()
    {
        await using var s = await TestServer.StartAsync("sqlite", null, o => o with { MaxConnectionsPerAddress = 20 });
        var idle = new List<TcpClient>();
        try
        {
            for (int i = 0; i < 20; i++)
                idle.Add(await ConnectAsync(s));
            // wait until the server has counted them all
            var perAddress = s.Services.GetRequiredService<ConnectionsPerAddress>();
            // A connect can succeed on the client before the server has counted it. The wait is
            // bounded at 100 rounds of 20 ms, and the assert after it reports the count if that
            // was not enough.
            for (int i = 0; i < 100 && perAddress.Open(System.Net.IPAddress.Loopback) < 20; i++)
                await Task.Delay(20);
            Assert.Equal(20, perAddress.Open(System.Net.IPAddress.Loopback));

            // the 21st is closed without an answer
            Assert.Equal(0, await RawAsync(s, Ascii("GET / HTTP/1.1\nHost: x\n\n")));
        }
        finally
        {
            // Runs even when an assert above fails, so the twenty sockets do not stay open.
            foreach (var c in idle)
                c.Dispose();
        }
        // once the idle ones are gone the address is served again
        string body = "";
        // The server notices the closed sockets only after a moment, and until then a new
        // connection may still be over the cap and fail. Such failures are retried up to 50 times;
        // body stays empty until a request succeeds.
        for (int i = 0; i < 50 && body != "null"; i++)
        {
            await Task.Delay(20);
            try { body = await s.WorldAsync(); } catch (HttpRequestException) { }
        }
        Assert.Equal("null", body);
    }

    [Fact]
    public async Task RandomFormsNeverGetA5xx()
    {
        await using var s = await TestServer.StartAsync();
        // The fixed seed gives the same requests on each run, so a failure can be repeated. An
        // added or removed rng call shifts all the choices after it.
        var rng = new Random(1234);
        // each path with a form it accepts; the fuzzer breaks these a little or throws them away
        (string path, string form)[] good =
        [
            ("/velotrax/PostScoreVX.php", "table=useVelotrax&idUser=f&name=F&avatar=Null&score=1&country=Null&win=0&lose=0&fail=0"),
            ("/velotrax/GetScoreVX.php", "table=useVelotrax&limit=30"),
            ("/velotrax/GetScoreCountryVX.php", "table=useVelotrax&limit=30&country=VN"),
            ("/velotrax/GetDataMultiplayerVX.php", "table=useVelotrax&limit=30"),
            ("/velotrax/GetMissions.php", "table=MissionsTumo"),
            ("/velotrax/GetChallenge.php", "table=ChallengeTumo"),
        ];
        string[] keys = ["table", "idUser", "name", "avatar", "score", "country", "win", "lose", "fail", "limit", "secret", "x"];
        string[] values = ["useVelotrax", "Null", "null", "", "-1", "999999999999999", "%", "%zz", "%C3", "%00", ";;", "http://127.0.0.1:1/a",
            "VN", "30", "0123456789abcdef0123", new string('z', 300), "\u202E", "+", "=", "&"];
        var statuses = new List<int>();
        for (int i = 0; i < 300; i++)
        {
            var (path, form) = good[rng.Next(good.Length)];
            // About one request in three starts from an empty body, the others from the complete
            // accepted form.
            var sb = new StringBuilder(rng.Next(3) == 0 ? "" : form);
            // The upper bound is exclusive, so 0 to 3 pairs are added. With 0 a good form can go
            // out unchanged; otherwise a key may appear twice, as in
            // "table=useVelotrax&table=%00".
            int n = rng.Next(0, 4);
            for (int f = 0; f < n; f++)
            {
                if (sb.Length > 0) sb.Append('&');
                sb.Append(keys[rng.Next(keys.Length)]).Append('=');
                var v = values[rng.Next(values.Length)];
                // An escaped value reaches the server's checks as written, while a raw one can
                // damage the form itself: "%zz" is sent either as "%25zz" or as a broken escape,
                // and a raw "&" starts a new pair.
                sb.Append(rng.Next(3) == 0 ? Uri.EscapeDataString(v) : v);
            }
            using var content = new ByteArrayContent(Encoding.UTF8.GetBytes(sb.ToString()));
            content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(rng.Next(8) == 0 ? "text/plain" : "application/x-www-form-urlencoded");
            using var reply = await s.Http.PostAsync(path, content);
            statuses.Add((int)reply.StatusCode);
        }
        Assert.All(statuses, st => Assert.True(st < 500, $"status {st}"));
        // Together with the next line this guards the test itself: a server that refused or
        // accepted everything would otherwise pass.
        Assert.Contains(statuses, st => st == 200);
        Assert.Contains(statuses, st => st == 400);
    }

    [Fact]
    public async Task AShortLoadOfParallelClientsIsServedCompletely()
    {
        await using var s = await TestServer.StartAsync();
        const int clients = 16, posts = 25;
        // Select is lazy: the clients start when Task.WhenAll enumerates the sequence, all
        // together. Enumerating it a second time would post everything again.
        var work = Enumerable.Range(0, clients).Select(async c =>
        {
            using var http = new HttpClient { BaseAddress = new Uri(s.BaseAddress) };
            int done = 0;
            for (int i = 0; i < posts; i++)
            {
                // Each client has its own identifier, and c * 1000 + i rises with each post
                // without reaching the next client's range, since posts is below 1000.
                using var content = new FormUrlEncodedContent(new Dictionary<string, string>
                {
                    ["table"] = "useVelotrax", ["idUser"] = $"load-{c}", ["name"] = $"L{c}", ["avatar"] = "Null",
                    ["score"] = (c * 1000 + i).ToString(), ["country"] = "Null", ["win"] = "1", ["lose"] = "0", ["fail"] = "0",
                    ["secret"] = TestServer.GoodSecret,
                });
                using var reply = await http.PostAsync("/velotrax/PostScoreVX.php", content);
                if (await reply.Content.ReadAsStringAsync() == "Done") done++;
                using var list = await http.PostAsync("/velotrax/GetScoreVX.php",
                    new FormUrlEncodedContent(new Dictionary<string, string> { ["table"] = "useVelotrax", ["limit"] = "30" }));
                Assert.Equal(200, (int)list.StatusCode);
            }
            return done;
        });
        Assert.All(await Task.WhenAll(work), d => Assert.Equal(posts, d));
        var world = (await s.WorldAsync()).Split('\n');
        // One row for each identifier, not for each post: 400 posts leave 16 rows.
        Assert.Equal(clients, world.Length);
        // The highest score comes first. Client 15 ends at 15 * 1000 + 25 - 1, so the row is
        // "L15;Null;15024".
        Assert.Equal($"L{clients - 1};Null;{(clients - 1) * 1000 + posts - 1}", world[0]);
        // Each post reports one win and the server adds them up, so a total below 25 would mean
        // that parallel posts overwrote each other.
        Assert.All((await s.MultiplayerAsync()).Split('\n'), line => Assert.EndsWith($";{posts}", line));
    }
}
