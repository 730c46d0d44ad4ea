using System.Numerics;
using Velotrax.Engine.Core;

namespace Velotrax.Engine.UI;

/// <summary>Horizontal and vertical placement of text inside its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A font as the game names it; the backend decides which TTF files stand behind it.</summary>
public sealed record FontRef(string name)
{
    public static readonly FontRef Default = new("sans");
    public static readonly FontRef Bold = new("sans-bold");
}

/// <summary>A picture: a named texture region, or pixels made by the game (flags, avatars, live view).</summary>
public sealed class Sprite
{
    public string name = "sprite";
    /// <summary>RGBA pixels, top row first; null for a plain rounded or square tile drawn in its colour.</summary>
    public byte[]? pixels;
    public int width, height;
    /// <summary>Bumped when <see cref="pixels"/> change so the backend re-uploads the texture.</summary>
    public int version;
    /// <summary>Corner radius in canvas units for pixel-less sprites (0 square).</summary>
    public float cornerRadius;

    public static Sprite FromPixels(string name, int width, int height, byte[] rgba) =>
        new() { name = name, width = width, height = height, pixels = rgba };
}

/// <summary>One run of text in one colour, after rich-text tags have been resolved.</summary>
public readonly record struct TextRun(string text, Color color);

/// <summary>Measures text for layout. The backend supplies real font metrics; headless worlds use an estimate.</summary>
public interface ITextMeasurer
{
    /// <summary>Width in canvas units of <paramref name="text"/> at <paramref name="size"/>.</summary>
    float MeasureWidth(FontRef font, string text, float size);
    /// <summary>Height of one line at <paramref name="size"/>.</summary>
    float LineHeight(FontRef font, float size);
    /// <summary>
    /// A text that is going to be drawn at <paramref name="size"/> soon: a backend that draws glyphs from atlases
    /// may make them ready ahead, a little each frame. Nothing happens by default.
    /// </summary>
    void Prepare(FontRef font, string text, float size) { }
}

/// <summary>Fixed-advance estimate used when no font is loaded (tests, headless).</summary>
public sealed class EstimateTextMeasurer : ITextMeasurer
{
    public static readonly EstimateTextMeasurer Instance = new();

    public float MeasureWidth(FontRef font, string text, float size)
    {
        float w = 0;
        foreach (var ch in text)
            w += ch >= 0x2E80 ? size : ch == ' ' ? size * 0.3f : size * 0.55f;
        return w;
    }

    public float LineHeight(FontRef font, float size) => size * 1.2f;
}

/// <summary>
/// What the UI draws, in canvas coordinates (480 × 800, y down). The backend implements it; the UI toolkit
/// walks its widgets after the frame's logic and issues these calls in back-to-front order.
/// </summary>
public interface ICanvasRenderer
{
    /// <summary>Filled rectangle; <paramref name="corners"/> are the colours at top-left, top-right, bottom-right, bottom-left (gradients).</summary>
    void FillRect(Vector2 min, Vector2 max, Color topLeft, Color topRight, Color bottomRight, Color bottomLeft, float cornerRadius);
    /// <summary>A sprite stretched over the rectangle, tinted; <paramref name="uvMin"/>/<paramref name="uvMax"/> select the part shown (horizontal fill).</summary>
    void DrawSprite(Sprite sprite, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color tint);
    /// <summary>A radial fill: the part of the rectangle swept clockwise from the top by <paramref name="fill"/> (0..1).</summary>
    void DrawRadial(Sprite? sprite, Vector2 min, Vector2 max, float fill, Color tint);
    /// <summary>One line of already-shaped text with its top-left at <paramref name="position"/>.</summary>
    void DrawText(FontRef font, string text, Vector2 position, float size, Color color);
    void PushClip(Vector2 min, Vector2 max);
    void PopClip();
}
