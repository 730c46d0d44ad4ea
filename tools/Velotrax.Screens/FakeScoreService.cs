/*
 * Answers the game's score, mission and challenge requests with fixed text, so that pictures of
 * the boards come out the same on each run. The constructor picks a free port, draws the avatars
 * and starts Loop in the background, which serves one request at a time until the listener stops.
 * BaseUrl is where a game must be pointed, and the rows carry it too, so avatar images are fetched
 * from this same listener. Dispose stops the listener, which also ends the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using StbImageWriteSharp;

namespace Velotrax.Screens;

/// <summary>
/// A stand-in score service for the pictures of the boards: fixed lists with rows and avatars (drawn here as
/// PNGs), a mission and a challenge, and "Done" for every post. Loopback only, for the tool's own worlds.
/// </summary>
public sealed class FakeScoreService : IDisposable
{
    private readonly HttpListener _listener = new();
    /// <summary>
    /// Keyed by request path. It is filled before the listener starts and only read afterwards, so
    /// Loop needs no lock.
    /// </summary>
    private readonly Dictionary<string, byte[]> _avatars = new();
    public string BaseUrl { get; }

    /// <summary>
    /// Kept in falling score order, because Rows sends the entries as they stand and does no
    /// sorting.
    /// </summary>
    private static readonly (string name, int score)[] World =
    [
        ("Mai", 98210), ("Kenji", 87400), ("Olga", 76015), ("Pierre", 70120), ("Hanna", 65333), ("Diego", 60870),
        ("Aisha", 55002), ("Minh", 49999), ("Sofia", 45210), ("Tom", 40100), ("Yuki", 35500), ("Lars", 30010),
    ];

    public FakeScoreService()
    {
        // HttpListener needs a definite port in its prefix. Binding a TcpListener to port 0 makes
        // the system choose a free one, and the probe must stop before _listener can take that
        // port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        BaseUrl = $"http://127.0.0.1:{port}";
        _listener.Prefixes.Add(BaseUrl + "/");
        for (int i = 0; i < World.Length; i++) _avatars["/velotrax/avatars/" + i + ".png"] = Avatar(i);
        _listener.Start();
        _ = Task.Run(Loop);
    }

    /// <summary>
    /// Builds the board text, one "name;avatar;score" line per player. A non-zero from starts
    /// further down World and also lowers the scores by 1000 per step: Rows(2, 7, true) begins with
    /// Olga at 76015 - 2000 = 74015. withGap puts an empty line before the fourth row.
    /// </summary>
    private string Rows(int from, int count, bool withGap)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < count; i++)
        {
            var (name, score) = World[(from + i) % World.Length];
            if (i > 0) sb.Append('\n');
            if (withGap && i == 3) sb.Append('\n');
            sb.Append(name).Append(';').Append(BaseUrl).Append("/velotrax/avatars/").Append((from + i) % World.Length).Append(".png;")
                .Append(score - from * 1000);
        }
        return sb.ToString();
    }

    private async Task Loop()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            // Stopping the listener makes the pending wait throw, and that is the normal way out
            // of this loop.
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            try
            {
                string path = ctx.Request.Url!.AbsolutePath;
                byte[] body;
                string type = "text/plain; charset=utf-8";
                if (_avatars.TryGetValue(path, out var png)) { body = png; type = "image/png"; }
                else
                {
                    // The answer depends on the path alone; the posted fields are not read. An
                    // unlisted path gets the text "null" with the default status 200.
                    string text = path switch
                    {
                        "/velotrax/PostScoreVX.php" => "Done",
                        "/velotrax/GetScoreVX.php" => Rows(0, 12, false),
                        "/velotrax/GetScoreCountryVX.php" => Rows(2, 7, true),
                        "/velotrax/GetDataMultiplayerVX.php" => "Kenji;" + BaseUrl + "/velotrax/avatars/1.png;31\nOlga;" + BaseUrl +
                                                                "/velotrax/avatars/2.png;24\nMinh;Null;17\nSofia;Null;9",
                        "/velotrax/GetMissions.php" => "gems20;day;2;20;2;2",
                        "/velotrax/GetChallenge.php" => "run;day;RUN;0;300,800",
                        _ => "null",
                    };
                    body = Encoding.UTF8.GetBytes(text);
                }
                ctx.Response.ContentType = type;
                // The length has to be set before the first byte is written, since the headers go
                // out with the body.
                ctx.Response.ContentLength64 = body.Length;
                await ctx.Response.OutputStream.WriteAsync(body);
                ctx.Response.Close();
            }
            catch (Exception)
            {
                // A client that hangs up midway costs only its own request: the connection is
                // dropped and the loop takes the next one.
                try { ctx.Response.Abort(); } catch (Exception) { }
            }
        }
    }

    /// <summary>A round face in one of a few colours, 48 × 48.</summary>
    private static byte[] Avatar(int i)
    {
        const int n = 48;
        var (r, g, b) = (i % 4) switch { 0 => (240, 120, 60), 1 => (80, 170, 240), 2 => (120, 210, 110), _ => (200, 110, 220) };
        var rgba = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            // Byte offset of the pixel, four bytes each: x = 1, y = 0 gives 4, and x = 0, y = 1
            // gives 192.
            int k = (y * n + x) * 4;
            // Pixels run from 0 to 47, so the centre lies at 23.5. The eyes at x 16 and 31 are
            // each 7.5 away from it.
            float dx = x - 23.5f, dy = y - 23.5f;
            bool face = dx * dx + dy * dy < 22f * 22f;
            bool eye = (MathF.Pow(x - 16, 2) + MathF.Pow(y - 19, 2) < 9) || (MathF.Pow(x - 31, 2) + MathF.Pow(y - 19, 2) < 9);
            bool mouth = y > 28 && y < 32 && x > 15 && x < 33;
            // The face test comes first, so eyes and mouth are drawn only inside the circle.
            // Outside it the pixel is white with alpha 0, which leaves round edges on any
            // background.
            var c = !face ? (255, 255, 255) : eye || mouth ? (30, 30, 50) : (r, g, b);
            (rgba[k], rgba[k + 1], rgba[k + 2], rgba[k + 3]) = ((byte)c.Item1, (byte)c.Item2, (byte)c.Item3, (byte)(face ? 255 : 0));
        }
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(rgba, n, n, ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    public void Dispose()
    {
        try { _listener.Stop(); } catch (ObjectDisposedException) { }
        _listener.Close();
    }
}
