/*
 * An immutable RGBA value whose operations return new colours, built from floats, from bytes
 * divided by 255, or from text. Parsing reduces hex digits and some names to bytes, while other
 * names reuse the constants. Nothing clamps the channels on construction, so keeping them in 0..1
 * is up to the caller.
 */
namespace Velotrax.Engine.Core;

/// <summary>RGBA colour with float channels in 0..1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1);
    public static readonly Color black = new(0, 0, 0);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0);
    public static readonly Color green = new(0, 1, 0);
    public static readonly Color blue = new(0, 0, 1);
    public static readonly Color yellow = new(1, 0.92f, 0.016f);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#rrggbb", "#rrggbbaa" or a common colour name; null when unknown.</summary>
    public static Color? Parse(string text)
    {
        // Null text throws here; only unrecognised text gives null.
        text = text.Trim();
        if (text.StartsWith('#'))
        {
            var hex = text.AsSpan(1);
            if ((hex.Length == 6 || hex.Length == 8) && uint.TryParse(hex, System.Globalization.NumberStyles.HexNumber, null, out var v))
            {
                // Six digits carry no alpha, so they move up a byte and get an opaque one:
                // "#ff8000" becomes 0xFF8000FF, giving bytes 255, 128, 0, 255.
                if (hex.Length == 6) v = (v << 8) | 0xFF;
                return FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            }
            return null;
        }
        // Names ignore case, and some differ from the constants: "green" is (0, 128, 0) in bytes,
        // while the green field equals "lime".
        return text.ToLowerInvariant() switch
        {
            "white" => white,
            "black" => black,
            "red" => red,
            "green" => FromBytes(0, 128, 0),
            "lime" => FromBytes(0, 255, 0),
            "blue" => blue,
            "yellow" => FromBytes(255, 255, 0),
            "orange" => FromBytes(255, 165, 0),
            "cyan" or "aqua" => FromBytes(0, 255, 255),
            "magenta" or "fuchsia" => FromBytes(255, 0, 255),
            "grey" or "gray" => FromBytes(128, 128, 128),
            "purple" => FromBytes(128, 0, 128),
            "brown" => FromBytes(165, 42, 42),
            _ => null,
        };
    }

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);
    public static Color Lerp(Color a, Color b, float t)
    {
        // Limiting t keeps the result between a and b instead of extrapolating.
        t = MathUtil.Clamp01(t);
        return new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
    }
    /// <summary>
    /// Alpha multiplies too, so tinting by a half-transparent colour halves the opacity.
    /// </summary>
    public static Color operator *(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);
}
