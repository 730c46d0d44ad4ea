/*
 * Recognises uploaded pictures by their first bytes and draws a PNG for players without a picture.
 * Default fills raw pixel rows and Png wraps them, with Chunk, Crc and WriteBig writing the
 * format's framing. The only shared state is the checksum table, built once and then just read.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Velotrax.Server.Social;

/// <summary>Profile pictures: checks on uploads, and a drawn picture for players who have none.</summary>
public static class SocialPictures
{
    public const int MaxUploadBytes = 256 * 1024;

    /// <summary>The picture's media type from its first bytes; null for anything but PNG and JPEG.</summary>
    public static string? MediaType(ReadOnlySpan<byte> data)
    {
        // The length test comes first because slicing a shorter span would throw.
        if (data.Length >= 8 && data[..8].SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }))
            return "image/png";
        if (data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF)
            return "image/jpeg";
        return null;
    }

    /// <summary>A 128 × 128 picture in two colours picked from the player's id: a round head and shoulders.</summary>
    public static byte[] Default(string id)
    {
        const int size = 128;
        // Hashing makes the colours depend on the id alone, so a player keeps the same picture.
        // Each foreground byte is 255 minus half the background byte and so lies between 128 and
        // 255: 200 gives 155.
        var h = SHA256.HashData(Encoding.UTF8.GetBytes(id));
        (byte r, byte g, byte b) bg = (h[0], h[1], h[2]), fg = ((byte)(255 - h[0] / 2), (byte)(255 - h[1] / 2), (byte)(255 - h[2] / 2));
        // A row is one filter byte plus 384 colour bytes, 385 in all, so 128 rows take 49,280
        // bytes.
        var raw = new byte[size * (size * 3 + 1)];
        for (int y = 0; y < size; y++)
        {
            int row = y * (size * 3 + 1);
            // Filter type 0 means the row's bytes are stored unchanged.
            raw[row] = 0;
            for (int x = 0; x < size; x++)
            {
                float dx = x - 64f, dyHead = y - 50f, dyBody = y - 128f;
                bool head = dx * dx + dyHead * dyHead < 26f * 26f;
                // An ellipse centred on the bottom edge, so only its upper half shows as
                // shoulders. It begins at row 85, below the head's last row, 75.
                bool body = dx * dx / (48f * 48f) + dyBody * dyBody / (44f * 44f) < 1f;
                var c = head || body ? fg : bg;
                int p = row + 1 + x * 3;
                raw[p] = c.r;
                raw[p + 1] = c.g;
                raw[p + 2] = c.b;
            }
        }
        return Png(size, size, raw);
    }

    /// <summary>
    /// Expects rows that already start with their filter byte.
    /// </summary>
    private static byte[] Png(int width, int height, byte[] filteredRgbRows)
    {
        using var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three bytes stay zero: standard compression, standard filtering, no
        // interlacing.
        var ihdr = new byte[13];
        WriteBig(ihdr, 0, width);
        WriteBig(ihdr, 4, height);
        ihdr[8] = 8; // bit depth
        ihdr[9] = 2; // RGB
        Chunk(ms, "IHDR", ihdr);
        using (var z = new MemoryStream())
        {
            // The compressor must be closed before z is read, or the end of the compressed data
            // would be missing.
            using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true))
                zs.Write(filteredRgbRows);
            Chunk(ms, "IDAT", z.ToArray());
        }
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers type and data.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        WriteBig(len, 0, data.Length);
        s.Write(len);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        var c = new byte[4];
        WriteBig(c, 0, (int)crc);
        s.Write(c);
    }

    private static readonly uint[] CrcTable = BuildCrcTable();

    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>
    /// Returns the running value without the final inversion, so Chunk can chain two calls and
    /// invert once.
    /// </summary>
    private static uint Crc(uint crc, byte[] data)
    {
        foreach (var b in data)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Writes the highest byte first, as PNG requires: 128 becomes 0, 0, 0, 128.
    /// </summary>
    private static void WriteBig(byte[] b, int at, int v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }
}
