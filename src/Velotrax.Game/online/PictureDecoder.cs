using StbImageSharp;
using Velotrax.Engine.UI;
using Velotrax.Game.Track;

namespace Velotrax.Game.Online;

/// <summary>
/// Decodes downloaded pictures (PNG, JPEG, BMP, GIF's first frame) into sprites. A picture whose header announces
/// more than <see cref="MaxSide"/> pixels a side, or a body over <see cref="MaxBytes"/>, is refused before any
/// pixel is decoded; a broken one is refused too. Refusals are null, never exceptions.
/// </summary>
public sealed class PictureDecoder : IPictureDecoder
{
    /// <summary>Largest encoded picture accepted (an avatar is a few kilobytes).</summary>
    public const int MaxBytes = 2 * 1024 * 1024;
    /// <summary>Largest width or height accepted.</summary>
    public const int MaxSide = 1024;

    /// <summary>Why the last picture was refused (null after a success).</summary>
    public string? lastError;

    public Sprite? Decode(byte[] bytes, string name)
    {
        lastError = null;
        if (bytes.Length == 0) return Refuse("empty body");
        if (bytes.Length > MaxBytes) return Refuse($"{bytes.Length} bytes is over {MaxBytes}");
        try
        {
            using (var header = new MemoryStream(bytes, writable: false))
            {
                var info = ImageInfo.FromStream(header);
                if (info == null) return Refuse("not a picture");
                var (w, h) = (info.Value.Width, info.Value.Height);
                if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide) return Refuse($"{w} x {h} pixels is out of bounds");
            }
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (image == null || image.Data == null || image.Data.Length < image.Width * image.Height * 4)
                return Refuse("broken picture");
            return Sprite.FromPixels(name, image.Width, image.Height, image.Data);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or IndexOutOfRangeException
                                       or NullReferenceException or OverflowException or EndOfStreamException or OutOfMemoryException)
        {
            return Refuse(ex.GetType().Name + ": " + ex.Message);
        }
    }

    private Sprite? Refuse(string why)
    {
        lastError = why;
        return null;
    }
}
