using System.Numerics;

namespace Velotrax.Engine.Input;

/// <summary>Keys the game listens to; the backend maps its keyboard and gamepad onto these.</summary>
public enum Key
{
    None, Left, Right, Up, Down, A, D, W, S, Space, Escape, P, F3, F11, Enter, Backspace, Tab, Delete,
    Home, End,
}

/// <summary>
/// The input of the current frame, filled by the backend (or an input script) before the frame runs.
/// Pointer positions are in canvas units (480 × 800 reference) and in window pixels.
/// </summary>
public sealed class InputState
{
    private readonly List<Key> _pressed = new();
    private readonly HashSet<Key> _held = new();
    private readonly List<char> _typed = new();

    /// <summary>Pointer position in window pixels (the "screen" the thresholds are scaled from).</summary>
    public Vector2 pointerScreen { get; set; }
    /// <summary>Pointer position on the 480 × 800 canvas.</summary>
    public Vector2 pointerCanvas { get; set; }
    public bool pointerDown { get; private set; }
    public bool pointerHeld { get; private set; }
    public bool pointerUp { get; private set; }
    public float scrollDelta { get; set; }
    /// <summary>Size of the window in pixels.</summary>
    public Vector2 screenSize { get; set; } = new(480, 800);
    public bool focused { get; set; } = true;
    public bool quitRequested { get; set; }

    public IReadOnlyList<Key> keysPressed => _pressed;
    public IReadOnlyList<char> typedChars => _typed;

    public bool GetKeyDown(Key k) => _pressed.Contains(k);
    public bool GetKey(Key k) => _held.Contains(k);

    public void PressKey(Key k)
    {
        _pressed.Add(k);
        _held.Add(k);
    }

    public void ReleaseKey(Key k) => _held.Remove(k);
    public void TypeChar(char c) => _typed.Add(c);

    public void PointerPress(Vector2 screen, Vector2 canvas)
    {
        pointerScreen = screen;
        pointerCanvas = canvas;
        pointerDown = true;
        pointerHeld = true;
    }

    public void PointerMove(Vector2 screen, Vector2 canvas)
    {
        pointerScreen = screen;
        pointerCanvas = canvas;
    }

    public void PointerRelease(Vector2 screen, Vector2 canvas)
    {
        pointerScreen = screen;
        pointerCanvas = canvas;
        pointerUp = true;
        pointerHeld = false;
    }

    /// <summary>Converts a canvas point to window pixels for a window of <see cref="screenSize"/> (letterboxed).</summary>
    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        float s = MathF.Min(screenSize.X / 480f, screenSize.Y / 800f);
        var off = new Vector2((screenSize.X - 480f * s) / 2f, (screenSize.Y - 800f * s) / 2f);
        return off + canvas * s;
    }

    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        float s = MathF.Min(screenSize.X / 480f, screenSize.Y / 800f);
        var off = new Vector2((screenSize.X - 480f * s) / 2f, (screenSize.Y - 800f * s) / 2f);
        return (screen - off) / s;
    }

    internal void EndFrame()
    {
        _pressed.Clear();
        _typed.Clear();
        pointerDown = false;
        pointerUp = false;
        scrollDelta = 0;
    }
}
