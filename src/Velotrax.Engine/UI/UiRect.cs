using System.Numerics;
using Velotrax.Engine.Core;

namespace Velotrax.Engine.UI;

/// <summary>An axis-aligned rectangle in canvas units (y down), from <see cref="min"/> (top-left) to <see cref="max"/>.</summary>
public readonly record struct UiRect(Vector2 min, Vector2 max)
{
    /// <summary>Big enough to hold any canvas; the clip when nothing clips.</summary>
    public static readonly UiRect Everything = new(new Vector2(-1e7f), new Vector2(1e7f));

    public static UiRect FromXYWH(float x, float y, float width, float height) => new(new(x, y), new(x + width, y + height));

    public float width => max.X - min.X;
    public float height => max.Y - min.Y;
    public Vector2 size => max - min;
    public Vector2 center => (min + max) * 0.5f;
    public bool isEmpty => max.X <= min.X || max.Y <= min.Y;

    /// <summary>Half-open: a point on the right or bottom edge belongs to the neighbour.</summary>
    public bool Contains(Vector2 p) => p.X >= min.X && p.X < max.X && p.Y >= min.Y && p.Y < max.Y;

    public bool Overlaps(UiRect o) => o.min.X < max.X && o.max.X > min.X && o.min.Y < max.Y && o.max.Y > min.Y;

    public UiRect Intersect(UiRect o)
    {
        var a = Vector2.Max(min, o.min);
        var b = Vector2.Min(max, o.max);
        return new UiRect(a, Vector2.Max(a, b));
    }

    public override string ToString() => $"({min.X:0.##}, {min.Y:0.##})-({max.X:0.##}, {max.Y:0.##})";
}

/// <summary>Colours at the four corners of a quad, as a vertex colour hook sees and changes them.</summary>
public struct QuadColors
{
    public Color topLeft, topRight, bottomRight, bottomLeft;

    public QuadColors(Color all) => topLeft = topRight = bottomRight = bottomLeft = all;

    public QuadColors(Color topLeft, Color topRight, Color bottomRight, Color bottomLeft)
    {
        this.topLeft = topLeft;
        this.topRight = topRight;
        this.bottomRight = bottomRight;
        this.bottomLeft = bottomLeft;
    }

    /// <summary>Single colour for backends that tint a whole sprite or text run.</summary>
    public readonly Color Average() => new(
        (topLeft.r + topRight.r + bottomRight.r + bottomLeft.r) * 0.25f,
        (topLeft.g + topRight.g + bottomRight.g + bottomLeft.g) * 0.25f,
        (topLeft.b + topRight.b + bottomRight.b + bottomLeft.b) * 0.25f,
        (topLeft.a + topRight.a + bottomRight.a + bottomLeft.a) * 0.25f);

    public readonly bool IsUniform => topLeft == topRight && topLeft == bottomRight && topLeft == bottomLeft;

    internal void MultiplyAlpha(float alpha)
    {
        if (alpha >= 1f) return;
        topLeft = topLeft.WithAlpha(topLeft.a * alpha);
        topRight = topRight.WithAlpha(topRight.a * alpha);
        bottomRight = bottomRight.WithAlpha(bottomRight.a * alpha);
        bottomLeft = bottomLeft.WithAlpha(bottomLeft.a * alpha);
    }
}

/// <summary>
/// Per-vertex colour hook: a component on the same object as an <see cref="Image"/> or <see cref="Text"/> that
/// recolours the graphic's quads each time it is drawn (colour gradients). Plain tiles keep all four corner colours;
/// the backend tints a sprite or a string with one colour, so those get the corners' average (text is drawn per
/// character while a hook is on, so a gradient still runs across a line).
/// </summary>
public interface IVertexColorModifier
{
    /// <summary>
    /// Recolours one quad. <paramref name="bounds"/> spans every vertex of the graphic, <paramref name="quad"/> is
    /// this quad (both in canvas units, y down: top has the smaller y); <paramref name="colors"/> hold the
    /// graphic's own colour on entry.
    /// </summary>
    void ModifyQuad(UiRect bounds, UiRect quad, ref QuadColors colors);
}
