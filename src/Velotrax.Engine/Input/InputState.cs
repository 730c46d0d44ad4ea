using System.Numerics;

namespace Velotrax.Engine.Input;

/// <summary>
/// Keys and gamepad buttons the game listens to; the backend maps its keyboard and first gamepad onto these.
/// The first names are the keys input scripts have always used; pad buttons are their own keys so that they can
/// be bound apart from the keyboard.
/// </summary>
public enum Key
{
    None, Left, Right, Up, Down, A, D, W, S, Space, Escape, P, F3, F11, Enter, Backspace, Tab, Delete,
    Home, End,
    B, C, E, F, G, H, I, J, K, L, M, N, O, Q, R, T, U, V, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, Comma, Period, Slash, Semicolon,
    Minus, Equal, Insert, PageUp, PageDown,
    PadUp, PadDown, PadLeft, PadRight, PadA, PadB, PadX, PadY, PadLB, PadRB, PadLT, PadRT, PadStart,
    PadSelect, PadLStick, PadRStick,
}

/// <summary>One pointer event of a frame, in the order the backend saw them.</summary>
public enum PointerEventKind { Down, Move, Up }

public readonly record struct PointerEvent(PointerEventKind kind, Vector2 screen, Vector2 canvas);

/// <summary>
/// The input of the current frame, filled by the backend (or an input script) before the frame runs.
/// Pointer positions are in canvas units (480 × 800 reference) and in window pixels. The pointer's presses and
/// releases are kept as an ordered list of events as well as flags, so a press and release that fall inside one
/// frame still make a click.
/// </summary>
public sealed class InputState
{
    private readonly List<Key> _pressed = new();
    private readonly HashSet<Key> _held = new();
    private readonly List<char> _typed = new();
    private readonly List<PointerEvent> _pointerEvents = new();

    /// <summary>Pointer position in window pixels (the "screen" the thresholds are scaled from).</summary>
    public Vector2 pointerScreen { get; set; }
    /// <summary>Pointer position on the 480 × 800 canvas.</summary>
    public Vector2 pointerCanvas { get; set; }
    /// <summary>The pointer went down this frame (it may also have gone up again: see <see cref="pointerEvents"/>).</summary>
    public bool pointerDown { get; private set; }
    public bool pointerHeld { get; private set; }
    public bool pointerUp { get; private set; }
    public float scrollDelta { get; set; }
    /// <summary>Size of the window in pixels.</summary>
    public Vector2 screenSize { get; set; } = new(480, 800);
    /// <summary>Where the 480 × 800 reference canvas sits in the window and its scale (letterboxed unless the backend says otherwise).</summary>
    public Vector2 canvasOrigin { get; set; } = new(float.NaN, float.NaN);
    public float canvasScale { get; set; } = float.NaN;
    public bool focused { get; set; } = true;
    public bool quitRequested { get; set; }
    /// <summary>Which keys and pad buttons drive the game's actions (rebindable, saved with the settings).</summary>
    public InputBindings bindings { get; set; } = new();

    public IReadOnlyList<Key> keysPressed => _pressed;
    public IReadOnlyList<char> typedChars => _typed;
    public IReadOnlyList<PointerEvent> pointerEvents => _pointerEvents;

    /// <summary>Set by an input script for the frames in which it presses, holds or releases something.</summary>
    public bool scriptActed { get; set; }

    /// <summary>Something a player did this frame: a key (not the debug or window keys), a pad button or a pointer press.</summary>
    public bool playerActed
    {
        get
        {
            if (pointerDown || _typed.Count > 0) return true;
            for (int i = 0; i < _pressed.Count; i++)
                if (_pressed[i] is not (Key.F3 or Key.F11)) return true;
            return false;
        }
    }

    public bool GetKeyDown(Key k) => _pressed.Contains(k);
    public bool GetKey(Key k) => _held.Contains(k);

    /// <summary>A key or button bound to <paramref name="action"/> went down this frame.</summary>
    public bool GetActionDown(InputAction action)
    {
        for (int i = 0; i < _pressed.Count; i++)
            if (bindings.IsBound(action, _pressed[i])) return true;
        return false;
    }

    /// <summary>Back: Escape or the pad's B.</summary>
    public bool backPressed => _pressed.Contains(Key.Escape) || _pressed.Contains(Key.PadB);

    public void PressKey(Key k)
    {
        _pressed.Add(k);
        _held.Add(k);
    }

    public void ReleaseKey(Key k) => _held.Remove(k);

    /// <summary>Takes a press out of this frame's keys (the menu focus used it; the page behind must not see it too).</summary>
    public bool ConsumeKey(Key k) => _pressed.Remove(k);
    public void TypeChar(char c) => _typed.Add(c);

    public void PointerPress(Vector2 screen, Vector2 canvas)
    {
        pointerScreen = screen;
        pointerCanvas = canvas;
        pointerDown = true;
        pointerHeld = true;
        _pointerEvents.Add(new PointerEvent(PointerEventKind.Down, screen, canvas));
    }

    public void PointerMove(Vector2 screen, Vector2 canvas)
    {
        pointerScreen = screen;
        pointerCanvas = canvas;
        if (pointerHeld) _pointerEvents.Add(new PointerEvent(PointerEventKind.Move, screen, canvas));
    }

    public void PointerRelease(Vector2 screen, Vector2 canvas)
    {
        pointerScreen = screen;
        pointerCanvas = canvas;
        pointerUp = true;
        pointerHeld = false;
        _pointerEvents.Add(new PointerEvent(PointerEventKind.Up, screen, canvas));
    }

    private (float s, Vector2 off) Placement()
    {
        if (canvasScale > 0f && !float.IsNaN(canvasOrigin.X)) return (canvasScale, canvasOrigin);
        float s = MathF.Min(screenSize.X / 480f, screenSize.Y / 800f);
        return (s, new Vector2((screenSize.X - 480f * s) / 2f, (screenSize.Y - 800f * s) / 2f));
    }

    /// <summary>Converts a canvas point to window pixels for a window of <see cref="screenSize"/>.</summary>
    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        var (s, off) = Placement();
        return off + canvas * s;
    }

    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var (s, off) = Placement();
        return (screen - off) / s;
    }

    internal void EndFrame()
    {
        _pressed.Clear();
        _typed.Clear();
        _pointerEvents.Clear();
        pointerDown = false;
        pointerUp = false;
        scrollDelta = 0;
    }
}
