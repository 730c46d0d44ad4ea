/*
 * Supports the UI tests with a renderer that keeps drawing calls as records instead of painting
 * them, and with a small world that holds one canvas. The pointer helpers hand an input to the
 * world and then step it by one frame, so a test can check the outcome as soon as they return.
 * Draw renders the world into a new recorder, so the calls of one drawing are never mixed with
 * those of another.
 */
using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;

namespace Velotrax.Engine.Tests.UI;

/// <summary>Keeps every call the UI makes, in order.</summary>
internal sealed class RecordingRenderer : ICanvasRenderer
{
    /// <summary>
    /// One shape serves all kinds of call, and arguments that a kind does not have keep their
    /// defaults. For a rect, color repeats the top left corner, while corners holds all four
    /// clockwise from there.
    /// </summary>
    public readonly record struct Call(string kind, Vector2 min, Vector2 max, Color color, string? text = null, float size = 0f,
        float fill = 0f, Vector2 uvMin = default, Vector2 uvMax = default, Color[]? corners = null, float radius = 0f, Sprite? sprite = null);

    public readonly List<Call> calls = new();

    public void FillRect(Vector2 min, Vector2 max, Color topLeft, Color topRight, Color bottomRight, Color bottomLeft, float cornerRadius) =>
        calls.Add(new Call("rect", min, max, topLeft, corners: new[] { topLeft, topRight, bottomRight, bottomLeft }, radius: cornerRadius));

    public void DrawSprite(Sprite sprite, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color tint) =>
        calls.Add(new Call("sprite", min, max, tint, uvMin: uvMin, uvMax: uvMax, sprite: sprite));

    public void DrawRadial(Sprite? sprite, Vector2 min, Vector2 max, float fill, Color tint) =>
        calls.Add(new Call("radial", min, max, tint, fill: fill, sprite: sprite));

    /// <summary>
    /// Text comes with a position but no extent, so min and max both hold that position. The font
    /// is not kept.
    /// </summary>
    public void DrawText(FontRef font, string text, Vector2 position, float size, Color color) =>
        calls.Add(new Call("text", position, position, color, text, size));

    public void PushClip(Vector2 min, Vector2 max) => calls.Add(new Call("push", min, max, Color.clear));

    public void PopClip() => calls.Add(new Call("pop", default, default, Color.clear));

    public List<Call> Of(string kind) => calls.FindAll(c => c.kind == kind);

    /// <summary>Drawn text put back together line by line (runs on one line joined in x order).</summary>
    public List<string> Lines()
    {
        var texts = Of("text");
        // Runs share a line only when their Y is exactly equal, and lines come out by rising Y.
        // For example "b" at (50, 10) and "a" at (20, 10) give the one line "ab".
        var ys = new SortedDictionary<float, List<Call>>();
        foreach (var t in texts)
        {
            if (!ys.TryGetValue(t.min.Y, out var l)) ys[t.min.Y] = l = new List<Call>();
            l.Add(t);
        }
        var lines = new List<string>();
        foreach (var (_, l) in ys)
        {
            l.Sort((a, b) => a.min.X.CompareTo(b.min.X));
            lines.Add(string.Concat(l.Select(c => c.text)));
        }
        return lines;
    }
}

/// <summary>A world with one canvas and helpers to move the pointer one frame at a time.</summary>
internal sealed class UiWorld
{
    public const float Dt = 1f / 60f;
    public readonly World world = new();
    public readonly Canvas canvas;

    public UiWorld()
    {
        canvas = UiFactory.CreateCanvas(world);
    }

    public Transform root => canvas.transform;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) world.Step(Dt);
    }

    public void Press(float x, float y)
    {
        world.Input.PointerPress(new Vector2(x, y), new Vector2(x, y));
        Step();
    }

    public void Move(float x, float y)
    {
        world.Input.PointerMove(new Vector2(x, y), new Vector2(x, y));
        Step();
    }

    public void Release(float x, float y)
    {
        world.Input.PointerRelease(new Vector2(x, y), new Vector2(x, y));
        Step();
    }

    /// <summary>
    /// Takes two frames, so the UI sees the press and the release in separate steps.
    /// </summary>
    public void Tap(float x, float y)
    {
        Press(x, y);
        Release(x, y);
    }

    public RecordingRenderer Draw()
    {
        var r = new RecordingRenderer();
        UiRenderer.Draw(world, r, EstimateTextMeasurer.Instance);
        return r;
    }

    public EventSystem events => EventSystem.Of(world);
}
