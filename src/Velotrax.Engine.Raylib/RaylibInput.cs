using System.Numerics;
using Raylib_cs;
using Velotrax.Engine.Input;
using RL = Raylib_cs.Raylib;

namespace Velotrax.Engine.Raylib;

/// <summary>
/// Maps the mouse, keyboard and first gamepad onto <see cref="InputState"/>: the left button is the pointer, keys
/// keep their names, the pad's buttons are pad keys (the left stick pushes the d-pad's). Key presses come from
/// raylib's key queue and the left button's presses and releases from the X server's raw events, so neither a
/// key tap nor a click inside one frame is lost.
/// </summary>
internal sealed class RaylibInput : IDisposable
{
    private static readonly (KeyboardKey from, Key to)[] KeyMap = BuildKeyMap();

    private static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var list = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.F3, Key.F3), (KeyboardKey.F11, Key.F11),
            (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Backspace, Key.Backspace),
            (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt), (KeyboardKey.Comma, Key.Comma),
            (KeyboardKey.Period, Key.Period), (KeyboardKey.Slash, Key.Slash), (KeyboardKey.Semicolon, Key.Semicolon),
            (KeyboardKey.Minus, Key.Minus), (KeyboardKey.Equal, Key.Equal), (KeyboardKey.Insert, Key.Insert),
            (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
        };
        for (char c = 'A'; c <= 'Z'; c++) list.Add(((KeyboardKey)c, Enum.Parse<Key>(c.ToString())));
        for (int d = 0; d <= 9; d++)
        {
            list.Add(((KeyboardKey)('0' + d), Key.Digit0 + d));
            list.Add((KeyboardKey.Kp0 + d, Key.Digit0 + d));
        }
        return list.ToArray();
    }

    private static readonly (GamepadButton from, Key to)[] PadMap =
    {
        (GamepadButton.LeftFaceLeft, Key.PadLeft), (GamepadButton.LeftFaceRight, Key.PadRight),
        (GamepadButton.LeftFaceUp, Key.PadUp), (GamepadButton.LeftFaceDown, Key.PadDown),
        (GamepadButton.RightFaceDown, Key.PadA), (GamepadButton.RightFaceRight, Key.PadB),
        (GamepadButton.RightFaceLeft, Key.PadX), (GamepadButton.RightFaceUp, Key.PadY),
        (GamepadButton.LeftTrigger1, Key.PadLB), (GamepadButton.RightTrigger1, Key.PadRB),
        (GamepadButton.LeftTrigger2, Key.PadLT), (GamepadButton.RightTrigger2, Key.PadRT),
        (GamepadButton.MiddleRight, Key.PadStart), (GamepadButton.MiddleLeft, Key.PadSelect),
        (GamepadButton.LeftThumb, Key.PadLStick), (GamepadButton.RightThumb, Key.PadRStick),
    };

    private static readonly Key[] StickKeys = { Key.PadLeft, Key.PadRight, Key.PadUp, Key.PadDown };
    private const float StickPress = 0.6f, StickRelease = 0.3f;

    // which raylib key or pad source holds each game key, so releases are reported once all let go
    private readonly List<(KeyboardKey key, Key game)> _heldKeys = new();
    private readonly List<(GamepadButton button, Key game)> _heldButtons = new();
    private readonly bool[] _stick = new bool[4]; // left, right, up, down
    private Vector2 _lastMouse = new(float.NaN, float.NaN);
    private readonly X11RawButtons? _raw = X11RawButtons.Open();
    private readonly List<(bool pressed, int button)> _rawEvents = new();
    private bool _rawDown, _fallbackDown;

    /// <summary>Set when F11 was pressed this frame (the window toggles full screen).</summary>
    public bool ToggleFullscreen { get; private set; }
    /// <summary>Whether short clicks are read from the X server's raw events (else from raylib's per-frame state).</summary>
    public bool RawButtons => _raw != null;

    /// <summary>Reads this frame's events; the canvas sits at <paramref name="origin"/> (window pixels) scaled by <paramref name="scale"/>.</summary>
    public void Poll(InputState input, float scale, Vector2 origin)
    {
        ToggleFullscreen = false;
        var mouse = RL.GetMousePosition();
        var canvas = (mouse - origin) / scale;
        if (mouse != _lastMouse) input.PointerMove(mouse, canvas);
        _lastMouse = mouse;
        if (_raw != null) PollRawButtons(input, mouse, canvas);
        else
        {
            if (RL.IsMouseButtonPressed(MouseButton.Left)) input.PointerPress(mouse, canvas);
            if (RL.IsMouseButtonReleased(MouseButton.Left)) input.PointerRelease(mouse, canvas);
        }
        float wheel = RL.GetMouseWheelMove();
        if (wheel != 0f) input.scrollDelta += wheel;

        for (int k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
        {
            var key = Map((KeyboardKey)k);
            if (key == Key.None) continue;
            if (key == Key.F11) ToggleFullscreen = true;
            input.PressKey(key);
            _heldKeys.Add(((KeyboardKey)k, key));
        }
        for (int i = _heldKeys.Count - 1; i >= 0; i--)
        {
            if (RL.IsKeyDown(_heldKeys[i].key)) continue;
            var game = _heldKeys[i].game;
            _heldKeys.RemoveAt(i);
            if (!StillHeld(game)) input.ReleaseKey(game);
        }

        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            if (c < 0x20 || c > 0x10FFFF || c is >= 0xD800 and <= 0xDFFF) continue;
            if (c < 0x10000) input.TypeChar((char)c);
            else
            {
                int v = c - 0x10000;
                input.TypeChar((char)(0xD800 + (v >> 10)));
                input.TypeChar((char)(0xDC00 + (v & 0x3FF)));
            }
        }

        if (RL.IsGamepadAvailable(0)) PollGamepad(input);
    }

    private void PollRawButtons(InputState input, Vector2 mouse, Vector2 canvas)
    {
        _rawEvents.Clear();
        _raw!.Drain(_rawEvents);
        foreach (var (pressed, button) in _rawEvents)
        {
            if (button != 1) continue;
            if (pressed)
            {
                // raw events come from the whole screen: only presses on our window count
                if (_rawDown || !RL.IsWindowFocused() || !RL.IsCursorOnScreen()) continue;
                _rawDown = true;
                _fallbackDown = false;
                input.PointerPress(mouse, canvas);
            }
            else if (_rawDown)
            {
                _rawDown = _fallbackDown = false;
                input.PointerRelease(mouse, canvas);
            }
        }
        // a press the raw stream did not see (the click that focused the window) still counts, and ends with
        // raylib's release; a press lost with the focus ends too
        if (!_rawDown && _rawEvents.Count == 0 && RL.IsMouseButtonPressed(MouseButton.Left))
        {
            _rawDown = _fallbackDown = true;
            input.PointerPress(mouse, canvas);
        }
        else if (_rawDown && !RL.IsMouseButtonDown(MouseButton.Left) && (_fallbackDown || !RL.IsWindowFocused()))
        {
            _rawDown = _fallbackDown = false;
            input.PointerRelease(mouse, canvas);
        }
    }

    private void PollGamepad(InputState input)
    {
        foreach (var (button, key) in PadMap)
        {
            if (RL.IsGamepadButtonPressed(0, button))
            {
                input.PressKey(key);
                _heldButtons.Add((button, key));
            }
        }
        for (int i = _heldButtons.Count - 1; i >= 0; i--)
        {
            if (RL.IsGamepadButtonDown(0, _heldButtons[i].button)) continue;
            var game = _heldButtons[i].game;
            _heldButtons.RemoveAt(i);
            if (!StillHeld(game)) input.ReleaseKey(game);
        }
        float x = RL.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
        float y = RL.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
        Stick(input, 0, -x);
        Stick(input, 1, x);
        Stick(input, 2, -y);
        Stick(input, 3, y);
    }

    // the stick presses a direction once when pushed past the threshold, with hysteresis
    private void Stick(InputState input, int slot, float amount)
    {
        var key = StickKeys[slot];
        if (!_stick[slot] && amount > StickPress)
        {
            _stick[slot] = true;
            input.PressKey(key);
        }
        else if (_stick[slot] && amount < StickRelease)
        {
            _stick[slot] = false;
            if (!StillHeld(key)) input.ReleaseKey(key);
        }
    }

    private bool StillHeld(Key game)
    {
        foreach (var h in _heldKeys) if (h.game == game) return true;
        foreach (var h in _heldButtons) if (h.game == game) return true;
        for (int i = 0; i < 4; i++)
            if (_stick[i] && game == StickKeys[i]) return true;
        return false;
    }

    private static Key Map(KeyboardKey k)
    {
        foreach (var (from, to) in KeyMap)
            if (from == k) return to;
        return Key.None;
    }

    public void Dispose() => _raw?.Dispose();
}
