using StbImageSharp;
using StbImageWriteSharp;
using Velotrax.Engine.UI;

namespace Velotrax.Game.Chaser;

/// <summary>
/// JPEG encoding and decoding of live-view frames with buffers kept between frames: the RGB staging buffer
/// and the output stream of the writer, and the picture of the reader (decoded frames are copied into it, so
/// the shown texture is never reallocated).
/// </summary>
public sealed class LiveFrameCodec
{
    public const int Quality = 75;
    private byte[] _rgb = [];
    private readonly MemoryStream _out = new(4096);
    private readonly ImageWriter _writer = new();

    /// <summary>JPEG of <paramref name="rgba"/> (top row first) at quality 75: a new array, as it leaves for the network.</summary>
    public byte[] Encode(byte[] rgba, int width, int height)
    {
        int n = width * height;
        if (_rgb.Length != n * 3) _rgb = new byte[n * 3];
        for (int i = 0, j = 0; i < n; i++, j += 3)
        {
            _rgb[j] = rgba[i * 4];
            _rgb[j + 1] = rgba[i * 4 + 1];
            _rgb[j + 2] = rgba[i * 4 + 2];
        }
        _out.SetLength(0);
        _writer.WriteJpg(_rgb, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlue, _out, Quality);
        return _out.ToArray();
    }

    /// <summary>
    /// Decodes <paramref name="jpeg"/> into <paramref name="target"/>, which takes the picture's own size. A frame
    /// that does not decode leaves the picture as it was; false then.
    /// </summary>
    public static bool DecodeInto(byte[]? jpeg, Sprite target)
    {
        if (jpeg == null || jpeg.Length == 0) return false;
        ImageResult img;
        try { img = ImageResult.FromMemory(jpeg, StbImageSharp.ColorComponents.RedGreenBlueAlpha); }
        catch (Exception) { return false; }
        int size = img.Width * img.Height * 4;
        if (target.pixels == null || target.pixels.Length != size) target.pixels = new byte[size];
        Buffer.BlockCopy(img.Data, 0, target.pixels, 0, size);
        target.width = img.Width;
        target.height = img.Height;
        target.version++;
        return true;
    }
}
