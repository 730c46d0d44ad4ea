/*
 * Serves the service's small fixed pages and builds the PNG icon in code. MapSitePages runs once
 * while the server is being built: it looks up the score store and task catalogue, draws the icon,
 * and registers GET handlers that close over those values. Icon fills an RGBA buffer and hands it
 * to Png, which compresses the rows and writes them out through Chunk, with Crc32 closing each
 * chunk. The drawing and encoding methods keep no state between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Velotrax.Server;

/// <summary>The plain pages beside the service: status, the identifying probe, privacy, the store link and the game icon.</summary>
public static class SitePages
{
    /// <summary>A game probes this to tell our service from another program on the port.</summary>
    public const string StatusPath = "/velotrax/status";
    /// <summary>The first line of the probe's answer.</summary>
    public const string StatusMarker = "velotrax-score-service";
    public const string PrivacyPath = "/velotrax/privacy.html";
    public const string StorePath = "/velotrax/_link_orbek_starlit.php";
    public const string IconPath = "/velotrax/Icons/_starlit_orbek.png";

    public static void MapSitePages(WebApplication app, ServerOptions o)
    {
        // Both services are resolved while routes are mapped, so a missing registration stops
        // startup instead of failing a later request.
        var store = app.Services.GetRequiredService<IScoreStore>();
        var tasks = app.Services.GetRequiredService<TaskCatalog>();
        // Taken once at mapping time, so the home page shows when the server was built, not when
        // it began listening.
        var started = DateTimeOffset.UtcNow;
        // Drawn once and shared by every icon request, so the array must not be changed
        // afterwards.
        var icon = Icon(128);

        app.MapGet(StatusPath, () => Results.Text($"{StatusMarker}\nstore {store.Kind} schema {store.SchemaVersion}\n", "text/plain", Encoding.UTF8));

        app.MapGet("/", () => Results.Text($"""
            <!doctype html>
            <html><head><meta charset="utf-8"><title>Velotrax score service</title></head>
            <body style="font-family:sans-serif;max-width:40em;margin:2em auto">
            <h1>Velotrax score service</h1>
            <p>Running since {started:yyyy-MM-dd HH:mm} UTC. Store: {store.Kind}, schema version {store.SchemaVersion}.
            {tasks.MissionCount} missions and {tasks.ChallengeCount} challenges in the catalogue.</p>
            <p>The game talks to this service by form posts under <code>/velotrax/</code>; there is nothing else to see here.
            <a href="{PrivacyPath}">Privacy</a>.</p>
            </body></html>
            """, "text/html", Encoding.UTF8));

        app.MapGet(PrivacyPath, () => Results.Text("""
            <!doctype html>
            <html><head><meta charset="utf-8"><title>Velotrax Online: privacy</title></head>
            <body style="font-family:sans-serif;max-width:40em;margin:2em auto">
            <h1>Velotrax Online: privacy</h1>
            <p>When you post a score the game sends this service your installation's random identifier, your player name,
            the address of your picture (only pictures kept by this service are stored), your country code, your best score
            and your online race results, and a hash of your installation's secret so that nobody else can post as you.</p>
            <p>Your name, picture address and scores appear on the leaderboards that other players see. The sender's network
            address is held in memory for a short time only, to limit how fast it may post; it is not stored.</p>
            <p>Nothing is sold or shared. The operator of this service can delete your row on request.</p>
            </body></html>
            """, "text/html", Encoding.UTF8));

        // The redirect is a temporary 302, so browsers don't treat the target as permanent.
        app.MapGet(StorePath, () => o.StoreUrl != null
            ? Results.Redirect(o.StoreUrl)
            : Results.Text("""
                <!doctype html>
                <html><head><meta charset="utf-8"><title>Velotrax Online</title></head>
                <body style="font-family:sans-serif;max-width:40em;margin:2em auto">
                <h1>Velotrax Online</h1>
                <p>Thanks for playing! This copy of the game has no store page; if you enjoy it, tell a friend.</p>
                </body></html>
                """, "text/html", Encoding.UTF8));

        app.MapGet(IconPath, () => Results.Bytes(icon, "image/png"));
    }

    /// <summary>The game's icon: a sunset disc with a road running into it, drawn here so the service ships no pictures.</summary>
    public static byte[] Icon(int size)
    {
        var rgba = new byte[size * size * 4];
        // The centre falls between pixels for even sizes, keeping the disc symmetric: size 128
        // gives c = 63.5 and r = 60.16.
        float c = (size - 1) / 2f, r = size * 0.47f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float dx = x - c, dy = y - c;
            int i = (y * size + x) * 4;
            if (dx * dx + dy * dy > r * r)
                continue; // transparent outside the disc
            // t stays below 1, so the byte casts below cannot overflow; at size 128, green runs
            // from 200 down to 61 and blue from 60 up to 179.
            float t = (float)y / size;
            byte red = 255, green = (byte)(200 - 140 * t), blue = (byte)(60 + 120 * t);
            // the road: a trapezoid widening towards the bottom, with a dashed middle line
            float half = size * (0.04f + 0.36f * Math.Max(0, (y - size * 0.45f) / (size * 0.55f)));
            // At size 128 the road starts at row 58 with a half-width of about 5.4 and widens
            // downwards until the disc's edge cuts it off.
            if (y > size * 0.45f && Math.Abs(dx) < half)
            {
                // Whole-number division makes bands of size / 16 rows, and even bands are painted:
                // at 128, rows 64 to 71 are dash and 72 to 79 are gap. Keep size at 16 or more so
                // the divisor is not zero.
                bool dash = Math.Abs(dx) < half * 0.08f && (y / (size / 16)) % 2 == 0;
                (red, green, blue) = dash ? ((byte)255, (byte)240, (byte)120) : ((byte)50, (byte)50, (byte)70);
            }
            rgba[i] = red;
            rgba[i + 1] = green;
            rgba[i + 2] = blue;
            rgba[i + 3] = 255;
        }
        return Png(rgba, size, size);
    }

    /// <summary>A minimal PNG writer for 8-bit RGBA pixels.</summary>
    public static byte[] Png(byte[] rgba, int width, int height)
    {
        // Each row gets one extra leading byte, the PNG filter type; left at zero it means
        // unfiltered.
        var raw = new byte[(width * 4 + 1) * height];
        // Skips the filter byte: at width 128, row 1 is copied from offset 512 to 514. The buffer
        // must hold width * height * 4 bytes or the copy throws.
        for (int y = 0; y < height; y++)
            Buffer.BlockCopy(rgba, y * width * 4, raw, y * (width * 4 + 1) + 1, width * 4);
        using var z = new MemoryStream();
        // Must be disposed before z is read, because disposal writes the last compressed data and
        // the zlib checksum.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true))
            zs.Write(raw);

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three bytes stay zero: deflate compression, standard filtering, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        // Order matters: PNG requires IHDR first and IEND last.
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        // The length counts only the data, not the type or checksum, so IEND writes 0.
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        // Type and data are joined because the checksum covers both, but not the length.
        var typed = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc32(typed));
        s.Write(four);
    }

    private static uint Crc32(byte[] data)
    {
        // Bitwise CRC-32 as PNG defines it, starting from all ones and inverted at the end; the
        // four bytes "IEND" give 0xAE426082.
        uint crc = 0xFFFFFFFF;
        foreach (var b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
        }
        return ~crc;
    }
}
