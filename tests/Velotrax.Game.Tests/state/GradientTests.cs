/*
 * Checks the two-colour gradient effect at two levels. Most tests build the effect with Make, hand
 * ModifyQuad a set of corner colours and read the result back as whole bytes through C. The last
 * test draws a real world into RecordingCanvas instead, to see the gradient reach the renderer and
 * disappear when the effect is switched off. Y runs downwards here, so a quad's top edge is at its
 * smaller y.
 */
using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Velotrax.Game.State;

namespace Velotrax.Game.Tests.State;

public class GradientTests
{
    /// <summary>
    /// Passed as both the graphic's bounds and the quad, so its corners lie exactly on the ends of
    /// the gradient and no share has to be worked out.
    /// </summary>
    private static readonly UiRect Quad = new(new Vector2(10f, 20f), new Vector2(110f, 70f));

    /// <summary>
    /// White to black unless colours are given, so a corner's grey level reads directly as its
    /// share of the start colour. The start colour lands on the top edge when vertical and on the
    /// right edge when horizontal.
    /// </summary>
    private static Gradient Make(Gradient.Type type, float offset, Color32? start = null, Color32? end = null)
    {
        var go = new GameObject("Graphic");
        var g = go.AddComponent<Gradient>();
        g.GradientType = type;
        g.Offset = offset;
        g.StartColor = start ?? Color32.white;
        g.EndColor = end ?? Color32.black;
        return g;
    }

    private static Color32 C(Color c) => Color32.From(c);

    // corners of one quad: (topLeft, topRight, bottomRight, bottomLeft) as grey levels, alpha always 255
    [Theory]
    [InlineData(Gradient.Type.Vertical, 0f, 255, 255, 0, 0)]
    [InlineData(Gradient.Type.Vertical, 0.5f, 127, 127, 0, 0)]
    [InlineData(Gradient.Type.Horizontal, 0f, 0, 255, 255, 0)]
    [InlineData(Gradient.Type.Horizontal, 0.5f, 0, 127, 127, 0)]
    public void TestSingleQuadCorners(Gradient.Type type, float offset, byte topLeft, byte topRight, byte bottomRight, byte bottomLeft)
    {
        var g = Make(type, offset);
        // The expected 255 corners show that the gradient replaces the incoming colour: white
        // multiplied by this gray could not reach 255.
        var colors = new QuadColors(Color.gray);
        g.ModifyQuad(Quad, Quad, ref colors);
        // With offset 0.5 a start corner gets 255 × 0.5 = 127.5, cut to 127, while the end corners
        // stay at 0.
        Assert.Equal(new Color32(topLeft, topLeft, topLeft, 255), C(colors.topLeft));
        Assert.Equal(new Color32(topRight, topRight, topRight, 255), C(colors.topRight));
        Assert.Equal(new Color32(bottomRight, bottomRight, bottomRight, 255), C(colors.bottomRight));
        Assert.Equal(new Color32(bottomLeft, bottomLeft, bottomLeft, 255), C(colors.bottomLeft));
    }

    [Fact]
    public void TestAQuadInsideALargerGraphicTakesItsShareAndChannelsAreCutToWholeNumbers()
    {
        // one glyph of a label spanning y 0..100: its top edge at 25 (fraction 0.75), its bottom at 50 (0.5)
        var g = Make(Gradient.Type.Vertical, 0f, new Color32(200, 101, 0, 255), new Color32(0, 0, 201, 55));
        var bounds = new UiRect(new Vector2(0f, 0f), new Vector2(300f, 100f));
        var glyph = new UiRect(new Vector2(40f, 25f), new Vector2(60f, 50f));
        var colors = new QuadColors(Color.white);
        // Fractions are measured against bounds, not the glyph; passing the glyph twice would give
        // it the full run from start to end colour.
        g.ModifyQuad(bounds, glyph, ref colors);
        // 0 + 200 × 0.75 = 150; 101 × 0.75 = 75.75 → 75; 201 − 201 × 0.75 = 50.25 → 50; 55 + 200 × 0.75 = 205
        Assert.Equal(new Color32(150, 75, 50, 205), C(colors.topLeft));
        // A vertical gradient ignores x, so the corners at x 40 and 60 match.
        Assert.Equal(C(colors.topLeft), C(colors.topRight));
        // 100, 50.5 → 50, 100.5 → 100, 155
        Assert.Equal(new Color32(100, 50, 100, 155), C(colors.bottomLeft));
    }

    [Fact]
    public void TestAnUnknownTypeLeavesTheColoursAlone()
    {
        // The cast makes an enum value that matches neither direction, and the quad must come back
        // as it went in.
        var g = Make((Gradient.Type)2, 0f);
        var red = Color.FromBytes(200, 10, 10);
        var colors = new QuadColors(red);
        g.ModifyQuad(Quad, Quad, ref colors);
        Assert.True(colors.IsUniform);
        Assert.Equal(red, colors.topLeft);
    }

    [Fact]
    public void TestDrawnPictureGetsTheGradientOnlyWhileTheEffectIsEnabled()
    {
        var world = new World();
        var canvas = UiFactory.CreateCanvas(world, "Canvas");
        var img = UiFactory.CreateImage(canvas.transform, "Panel", Color.FromBytes(10, 200, 30), 0f, 0f, 200f, 100f);
        var g = img.gameObject.AddComponent<Gradient>();
        world.Step(1f / 60f);

        var r = new RecordingCanvas();
        UiRenderer.Draw(world, r);
        var rect = Assert.Single(r.rects);
        Assert.Equal((Color32.white, Color32.white, Color32.black, Color32.black),
            (C(rect.tl), C(rect.tr), C(rect.br), C(rect.bl)));

        g.enabled = false;
        // The recorder appends, so without clearing, the second draw would leave two entries and
        // Assert.Single would fail.
        r.rects.Clear();
        UiRenderer.Draw(world, r);
        rect = Assert.Single(r.rects);
        Assert.Equal(new Color32(10, 200, 30, 255), C(rect.tl));
        Assert.Equal(C(rect.tl), C(rect.br));
    }

    /// <summary>
    /// Keeps the corner colours of filled rectangles, which is how a picture without a sprite
    /// arrives, and ignores the other drawing calls.
    /// </summary>
    private sealed class RecordingCanvas : ICanvasRenderer
    {
        public readonly List<(Color tl, Color tr, Color br, Color bl)> rects = new();
        public void FillRect(Vector2 min, Vector2 max, Color topLeft, Color topRight, Color bottomRight, Color bottomLeft, float cornerRadius) =>
            rects.Add((topLeft, topRight, bottomRight, bottomLeft));
        public void DrawSprite(Sprite sprite, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color tint) { }
        public void DrawRadial(Sprite? sprite, Vector2 min, Vector2 max, float fill, Color tint) { }
        public void DrawText(FontRef font, string text, Vector2 position, float size, Color color) { }
        public void PushClip(Vector2 min, Vector2 max) { }
        public void PopClip() { }
    }
}
