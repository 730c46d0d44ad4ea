using System.Numerics;
using Velotrax.Engine.UI;

namespace Velotrax.Game.Content;

/// <summary>
/// The flag of each language, drawn in code as small RGBA pictures for the language chooser and the settings
/// dialog. Index order is the language order of the text table (English, Russian, French, German, Spanish,
/// Portuguese, Arabic, Japanese, Korean, Chinese, Vietnamese). Emblems are simplified so they still read at
/// <see cref="Width"/> × <see cref="Height"/>.
/// </summary>
public static class Flags
{
    public const int Width = 64;
    public const int Height = 40;
    public const int Count = 11;

    // samples per pixel edge: 4 × 4 keeps discs and stars smooth
    private const int Samples = 4;

    private delegate Rgb Shade(float x, float y);

    private readonly record struct Rgb(byte r, byte g, byte b);

    private static readonly Rgb White = new(255, 255, 255);
    private static readonly Rgb Black = new(0, 0, 0);

    /// <summary>Short names of the flags, in language order (used for the sprite names).</summary>
    public static readonly string[] names = { "EN", "RU", "FR", "DE", "ES", "PT", "SA", "JP", "KR", "CN", "VN" };

    /// <summary>The flag of language <paramref name="indexLanguage"/> (0..10); English for any other index.</summary>
    public static Sprite Build(int indexLanguage)
    {
        if (indexLanguage < 0 || indexLanguage >= Count) indexLanguage = 0;
        Shade shade = indexLanguage switch
        {
            1 => Russia,
            2 => France,
            3 => Germany,
            4 => Spain,
            5 => Portugal,
            6 => SaudiArabia,
            7 => Japan,
            8 => Korea,
            9 => China,
            10 => Vietnam,
            _ => UnitedKingdom,
        };
        return Sprite.FromPixels("Flag" + names[indexLanguage], Width, Height, Render(shade));
    }

    /// <summary>All eleven flags in language order.</summary>
    public static Sprite[] BuildAll()
    {
        var all = new Sprite[Count];
        for (int i = 0; i < Count; i++) all[i] = Build(i);
        return all;
    }

    private static byte[] Render(Shade shade)
    {
        var px = new byte[Width * Height * 4];
        const float step = 1f / Samples;
        const int n = Samples * Samples;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int r = 0, g = 0, b = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var c = shade(x + (sx + 0.5f) * step, y + (sy + 0.5f) * step);
                        r += c.r;
                        g += c.g;
                        b += c.b;
                    }
                int at = (y * Width + x) * 4;
                px[at] = (byte)((r + n / 2) / n);
                px[at + 1] = (byte)((g + n / 2) / n);
                px[at + 2] = (byte)((b + n / 2) / n);
                px[at + 3] = 255;
            }
        return px;
    }

    // ---- the flags, as colour at a point (x 0..64 left to right, y 0..40 top to bottom) ----

    private static Rgb UnitedKingdom(float x, float y)
    {
        var blue = new Rgb(1, 33, 105);
        var red = new Rgb(200, 16, 46);
        float cx = Width * 0.5f, cy = Height * 0.5f;
        // the upright cross: white a third of the height wide, red a fifth
        float dx = MathF.Abs(x - cx), dy = MathF.Abs(y - cy);
        if (dx < Height / 10f || dy < Height / 10f) return red;
        if (dx < Height / 6f || dy < Height / 6f) return White;
        // the saltires: distance to each diagonal of the field
        float len = MathF.Sqrt(Width * Width + Height * Height);
        float d1 = MathF.Abs(Height * x - Width * y) / len;
        float d2 = MathF.Abs(Height * x + Width * y - Width * Height) / len;
        float d = MathF.Min(d1, d2);
        if (d < 1.6f) return red;
        if (d < 4.2f) return White;
        return blue;
    }

    private static Rgb Russia(float x, float y) =>
        y < Height / 3f ? White : y < Height * 2f / 3f ? new Rgb(0, 57, 166) : new Rgb(213, 43, 30);

    private static Rgb France(float x, float y) =>
        x < Width / 3f ? new Rgb(0, 35, 149) : x < Width * 2f / 3f ? White : new Rgb(237, 41, 57);

    private static Rgb Germany(float x, float y) =>
        y < Height / 3f ? Black : y < Height * 2f / 3f ? new Rgb(221, 0, 0) : new Rgb(255, 206, 0);

    private static Rgb Spain(float x, float y)
    {
        var red = new Rgb(170, 21, 27);
        var gold = new Rgb(241, 191, 0);
        if (y < Height / 4f || y >= Height * 3f / 4f) return red;
        // a plain shield towards the hoist stands for the arms
        float sx = x - 18f, sy = y - 20f;
        if (MathF.Abs(sx) < 4.5f && sy > -6f && sy < 4f) return MathF.Abs(sx) < 2.5f && sy > -4f && sy < 2f ? gold : red;
        if (sx * sx + (sy - 4f) * (sy - 4f) < 4.5f * 4.5f && sy >= 4f) return red;
        return gold;
    }

    private static Rgb Portugal(float x, float y)
    {
        var green = new Rgb(0, 102, 0);
        var red = new Rgb(255, 0, 0);
        var yellow = new Rgb(255, 255, 0);
        float cx = Width * 0.4f, cy = Height * 0.5f;
        float dx = x - cx, dy = y - cy;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        // the armillary sphere as a ring, the shield inside it
        if (MathF.Abs(dx) < 4.5f && MathF.Abs(dy) < 5.5f)
            return MathF.Abs(dx) < 2.7f && MathF.Abs(dy) < 3.7f ? White : red;
        if (r >= 6.5f && r < 9.5f) return yellow;
        return x < cx ? green : red;
    }

    private static Rgb SaudiArabia(float x, float y)
    {
        var green = new Rgb(0, 108, 53);
        // the inscription: a baseline with upright strokes and a few dots above
        if (x >= 13f && x < 51f)
        {
            if (y >= 18f && y < 20f) return White;
            if (y >= 11f && y < 18f && ((int)x - 13) % 5 == 0) return White;
            if (y >= 8f && y < 9.5f && ((int)x - 15) % 9 < 2) return White;
        }
        // the sword: blade tapering to the left, a hilt on the right
        if (x >= 14f && x < 46f)
        {
            float half = 0.6f + (x - 14f) / 32f * 0.8f;
            if (MathF.Abs(y - 26.5f) < half) return White;
        }
        if (x >= 45f && x < 47f && y >= 24f && y < 29f) return White;
        if (x >= 47f && x < 51f && y >= 25.8f && y < 27.2f) return White;
        return green;
    }

    private static Rgb Japan(float x, float y)
    {
        float dx = x - Width * 0.5f, dy = y - Height * 0.5f;
        // the disc is three fifths of the height across
        float r = Height * 0.3f;
        return dx * dx + dy * dy < r * r ? new Rgb(188, 0, 45) : White;
    }

    private static Rgb Korea(float x, float y)
    {
        var red = new Rgb(205, 46, 58);
        var blue = new Rgb(0, 71, 160);
        float cx = Width * 0.5f, cy = Height * 0.5f;
        float dx = x - cx, dy = y - cy;
        const float R = 10f;
        if (dx * dx + dy * dy < R * R)
        {
            // the two commas: red above, blue below, each swelling into the other's half
            float lx = dx + R * 0.5f, rx = dx - R * 0.5f;
            if (lx * lx + dy * dy < R * R * 0.25f) return red;
            if (rx * rx + dy * dy < R * R * 0.25f) return blue;
            return dy < 0f ? red : blue;
        }
        // the four trigrams as three bars each; a bar is broken where the trigram has a gap
        if (Trigram(x, y, 5f, 5f, 0b111)) return Black;     // heaven, top left
        if (Trigram(x, y, 49f, 5f, 0b010)) return Black;    // water, top right
        if (Trigram(x, y, 5f, 26f, 0b101)) return Black;    // fire, bottom left
        if (Trigram(x, y, 49f, 26f, 0b000)) return Black;   // earth, bottom right
        return White;
    }

    // bit 2 is the top bar; a set bit is a solid bar, a clear one is broken in the middle
    private static bool Trigram(float x, float y, float left, float top, int solid)
    {
        const float w = 10f, bar = 2f, gap = 1.5f;
        if (x < left || x >= left + w || y < top) return false;
        for (int i = 0; i < 3; i++)
        {
            float by = top + i * (bar + gap);
            if (y < by || y >= by + bar) continue;
            bool isSolid = (solid & (4 >> i)) != 0;
            return isSolid || MathF.Abs(x - (left + w * 0.5f)) >= 1f;
        }
        return false;
    }

    private static Rgb China(float x, float y)
    {
        var red = new Rgb(238, 28, 37);
        var yellow = new Rgb(255, 255, 0);
        // the grid of the flag is 30 × 20 cells
        float gx = Width / 30f, gy = Height / 20f;
        if (InStar(x, y, 5f * gx, 5f * gy, 3f * gy)) return yellow;
        if (InStar(x, y, 10f * gx, 2f * gy, 1.1f * gy)) return yellow;
        if (InStar(x, y, 12f * gx, 4f * gy, 1.1f * gy)) return yellow;
        if (InStar(x, y, 12f * gx, 7f * gy, 1.1f * gy)) return yellow;
        if (InStar(x, y, 10f * gx, 9f * gy, 1.1f * gy)) return yellow;
        return red;
    }

    private static Rgb Vietnam(float x, float y) =>
        InStar(x, y, Width * 0.5f, Height * 0.5f, Height * 0.3f) ? new Rgb(255, 255, 0) : new Rgb(218, 37, 29);

    /// <summary>Inside a five-pointed star with one point up, of outer radius <paramref name="radius"/>.</summary>
    private static bool InStar(float x, float y, float cx, float cy, float radius)
    {
        float dx = x - cx, dy = y - cy;
        if (dx * dx + dy * dy > radius * radius) return false;
        // even-odd test against the ten corners
        Span<Vector2> pts = stackalloc Vector2[10];
        float inner = radius * 0.381966f;
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            float r = (i & 1) == 0 ? radius : inner;
            pts[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        bool inside = false;
        for (int i = 0, j = 9; i < 10; j = i++)
        {
            var pi = pts[i];
            var pj = pts[j];
            if ((pi.Y > dy) != (pj.Y > dy) && dx < (pj.X - pi.X) * (dy - pi.Y) / (pj.Y - pi.Y) + pi.X) inside = !inside;
        }
        return inside;
    }
}
