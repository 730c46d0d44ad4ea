using System.Numerics;
using Raylib_cs;
using Velotrax.Engine.Input;
using RL = Raylib_cs.Raylib;

namespace Velotrax.Engine.Raylib;

/// <summary>
/// Maps the mouse, keyboard and first gamepad onto <see cref="InputState"/>: the left button is the pointer,
/// arrows and WASD are the swipe keys, the gamepad's d-pad and left stick act as arrows, A as Space, B as
/// Escape and Start as P. Presses come from raylib's key queue, so a tap inside one frame is not lost.
/// </summary>
internal sealed class RaylibInput
{
    private static readonly (KeyboardKey from, Key to)[] KeyMap =
    {
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.A, Key.A), (KeyboardKey.D, Key.D), (KeyboardKey.W, Key.W), (KeyboardKey.S, Key.S),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.P, Key.P),
        (KeyboardKey.F3, Key.F3), (KeyboardKey.F11, Key.F11), (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
    };

    private static readonly (GamepadButton from, Key to)[] PadMap =
    {
        (GamepadButton.LeftFaceLeft, Key.Left), (GamepadButton.LeftFaceRight, Key.Right),
        (GamepadButton.LeftFaceUp, Key.Up), (GamepadButton.LeftFaceDown, Key.Down),
        (GamepadButton.RightFaceDown, Key.Space), (GamepadButton.RightFaceRight, Key.Escape),
        (GamepadButton.MiddleRight, Key.P),
    };

    private const float StickPress = 0.6f, StickRelease = 0.3f;

    // which raylib key or pad source holds each game key, so releases are reported once all let go
    private readonly List<(KeyboardKey key, Key game)> _heldKeys = new();
    private readonly List<(GamepadButton button, Key game)> _heldButtons = new();
    private readonly bool[] _stick = new bool[4]; // left, right, up, down
    private Vector2 _lastMouse = new(float.NaN, float.NaN);

    /// <summary>Set when F11 was pressed this frame (the window toggles full screen).</summary>
    public bool ToggleFullscreen { get; private set; }

    /// <summary>Reads this frame's events; the canvas sits at <paramref name="origin"/> (window pixels) scaled by <paramref name="scale"/>.</summary>
    public void Poll(InputState input, float scale, Vector2 origin)
    {
        ToggleFullscreen = false;
        var mouse = RL.GetMousePosition();
        var canvas = (mouse - origin) / scale;
        bool pressed = RL.IsMouseButtonPressed(MouseButton.Left);
        bool released = RL.IsMouseButtonReleased(MouseButton.Left);
        if (pressed) input.PointerPress(mouse, canvas);
        if (released) input.PointerRelease(mouse, canvas);
        if (!pressed && !released && mouse != _lastMouse) input.PointerMove(mouse, canvas);
        _lastMouse = mouse;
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
        Stick(input, 0, -x, Key.Left);
        Stick(input, 1, x, Key.Right);
        Stick(input, 2, -y, Key.Up);
        Stick(input, 3, y, Key.Down);
    }

    // the stick presses a direction once when pushed past the threshold, with hysteresis
    private void Stick(InputState input, int slot, float amount, Key key)
    {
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
            if (_stick[i] && game == (i == 0 ? Key.Left : i == 1 ? Key.Right : i == 2 ? Key.Up : Key.Down)) return true;
        return false;
    }

    private static Key Map(KeyboardKey k)
    {
        foreach (var (from, to) in KeyMap)
            if (from == k) return to;
        return Key.None;
    }
}
