/*
 * Rasterises a star in code and caches it as two sprites, each rendered on first use and shared by
 * later readers. Render gets its polygon from Corners, tests sample points with Inside and, for
 * the outline, EdgeDistance, then stores each pixel's coverage as alpha.
 */
using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;

namespace Velotrax.Game.Ads;

/// <summary>A five-pointed star drawn into white sprites (tinted where used): filled, and as an outline.</summary>
public static class StarSprites
{
    public const int Size = 64;
    private static Sprite? _filled, _outline;
    /// <summary>
    /// Held across both the null check and the render, so simultaneous first reads still build one
    /// sprite.
    /// </summary>
    private static readonly object Gate = new();

    public static Sprite Filled { get { lock (Gate) return _filled ??= Sprite.FromPixels("StarFilled", Size, Size, Render(false)); } }
    public static Sprite Outline { get { lock (Gate) return _outline ??= Sprite.FromPixels("StarOutline", Size, Size, Render(true)); } }

    /// <summary>The ten corners of the star, tips first, clockwise from the top, in pixels.</summary>
    internal static Vector2[] Corners()
    {
        // Two pixels below the middle, since the tips reach 30 up but only about 24 down: rows 4
        // to 58.
        var c = new Vector2(Size / 2f, Size / 2f + 2f);
        const float outer = 30f, inner = 12.5f;
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            // Y grows downwards, so −90° is the top: corner 0 is (32, 4), and each step turns 36°.
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }

    /// <summary>
    /// Even-odd test: each edge crossed to the right of p flips the result. The strict Y comparison
    /// skips horizontal edges, which would divide by zero.
    /// </summary>
    internal static bool Inside(Vector2[] poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    private static float EdgeDistance(Vector2[] poly, Vector2 p)
    {
        float best = float.MaxValue;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[j];
            var ab = poly[i] - a;
            // Clamping keeps the nearest point on the edge itself, not on its endless line.
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }

    // 4 × 4 samples a pixel keep the edges smooth
    private static byte[] Render(bool outline)
    {
        const float line = 4.5f;
        var poly = Corners();
        var rgba = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < 4; sy++)
                    for (int sx = 0; sx < 4; sx++)
                    {
                        var p = new Vector2(x + (sx + 0.5f) / 4f, y + (sy + 0.5f) / 4f);
                        // Requiring Inside keeps the 4.5-pixel stroke within the star, so both
                        // sprites share one silhouette.
                        if (Inside(poly, p) && (!outline || EdgeDistance(poly, p) <= line)) hits++;
                    }
                int o = (y * Size + x) * 4;
                rgba[o] = rgba[o + 1] = rgba[o + 2] = 255;
                // 8 of 16 hits give 127, all 16 give 255.
                rgba[o + 3] = (byte)(hits * 255 / 16);
            }
        return rgba;
    }
}
