using Velotrax.Engine.Core;
using Velotrax.Engine.UI;

namespace Velotrax.Game.State;

/// <summary>An 8-bit RGBA colour, as the gradient blends it.</summary>
public readonly record struct Color32(byte r, byte g, byte b, byte a)
{
    public static readonly Color32 white = new(255, 255, 255, 255);
    public static readonly Color32 black = new(0, 0, 0, 255);

    /// <summary>Nearest 8-bit form of a float colour.</summary>
    public static Color32 From(Color c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    public Color ToColor() => Color.FromBytes(r, g, b, a);

    private static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}

/// <summary>
/// Colour gradient over the one picture or label it sits on: every vertex takes <see cref="EndColor"/> at the
/// lowest coordinate of the graphic and <see cref="StartColor"/> at the highest — bottom to top for
/// <see cref="Type.Vertical"/>, left to right for <see cref="Type.Horizontal"/> — with <see cref="Offset"/> taken
/// off the blend fraction. Recomputed each time the graphic is drawn.
/// </summary>
public sealed class Gradient : Component, IVertexColorModifier
{
    public enum Type
    {
        Vertical = 0,
        Horizontal = 1,
    }

    public Type GradientType = Type.Vertical;
    /// <summary>Subtracted from the blend fraction before it is clamped to 0..1.</summary>
    public float Offset;
    /// <summary>Colour at the top (vertical) or right (horizontal).</summary>
    public Color32 StartColor = Color32.white;
    /// <summary>Colour at the bottom (vertical) or left (horizontal).</summary>
    public Color32 EndColor = Color32.black;

    public void ModifyQuad(UiRect bounds, UiRect quad, ref QuadColors colors)
    {
        if (GradientType != Type.Vertical && GradientType != Type.Horizontal) return;
        colors.topLeft = At(bounds, quad.min.X, quad.min.Y);
        colors.topRight = At(bounds, quad.max.X, quad.min.Y);
        colors.bottomRight = At(bounds, quad.max.X, quad.max.Y);
        colors.bottomLeft = At(bounds, quad.min.X, quad.max.Y);
    }

    /// <summary>The gradient's colour at canvas point (<paramref name="x"/>, <paramref name="y"/>) of a graphic spanning <paramref name="bounds"/>.</summary>
    public Color At(UiRect bounds, float x, float y)
    {
        float fraction;
        if (GradientType == Type.Vertical)
        {
            // the canvas runs y down; the gradient's coordinate runs up, so the top is the maximum
            float span = bounds.max.Y - bounds.min.Y;
            fraction = span > 0f ? (bounds.max.Y - y) / span : 0f;
        }
        else
        {
            float span = bounds.max.X - bounds.min.X;
            fraction = span > 0f ? (x - bounds.min.X) / span : 0f;
        }
        // a graphic with no span (every vertex on one line) sits at the low end
        fraction = Math.Clamp(fraction - Offset, 0f, 1f);
        return Blend(EndColor, StartColor, fraction).ToColor();
    }

    /// <summary><paramref name="from"/> + (<paramref name="to"/> − <paramref name="from"/>) × <paramref name="t"/> per channel, cut to a whole number.</summary>
    public static Color32 Blend(Color32 from, Color32 to, float t) => new(
        Channel(from.r, to.r, t), Channel(from.g, to.g, t), Channel(from.b, to.b, t), Channel(from.a, to.a, t));

    private static byte Channel(byte from, byte to, float t) => (byte)(int)(from + (to - from) * t);
}
