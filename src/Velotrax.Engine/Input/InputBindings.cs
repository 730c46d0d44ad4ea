namespace Velotrax.Engine.Input;

/// <summary>The rebindable actions of a run (the head start is the hoverbike ride).</summary>
public enum InputAction { Left, Right, Jump, Roll, Hoverboard, Pause, HeadStart, ScoreBooster }

/// <summary>Which input device a binding slot belongs to.</summary>
public enum BindingDevice { Keyboard, Pad }

/// <summary>
/// Keys for the run's actions: two keyboard keys and one pad button each. A key may serve one action only. The
/// menu keys are fixed: Escape, Enter, Tab and the pad's B cannot be bound; the arrows, Space, the d-pad and the
/// pad's A move the focus and press in menus whatever the run's bindings are.
/// </summary>
public sealed class InputBindings
{
    public const int KeyboardSlots = 2;

    private readonly Key[,] _keys = new Key[Count, KeyboardSlots];
    private readonly Key[] _pad = new Key[Count];

    public static int Count => ActionCount;
    private const int ActionCount = 8;

    public InputBindings() => ResetToDefaults();

    /// <summary>Keys no run action may take: the window and debug keys, and the menu keys.</summary>
    public static bool IsReserved(Key k) => k is Key.None or Key.Escape or Key.Enter or Key.Tab or Key.F3 or Key.F11
        or Key.Backspace or Key.PadB;

    public static bool IsPadKey(Key k) => k >= Key.PadUp;

    public void ResetToDefaults()
    {
        Set(InputAction.Left, Key.Left, Key.A, Key.PadLeft);
        Set(InputAction.Right, Key.Right, Key.D, Key.PadRight);
        Set(InputAction.Jump, Key.Up, Key.W, Key.PadUp);
        Set(InputAction.Roll, Key.Down, Key.S, Key.PadDown);
        Set(InputAction.Hoverboard, Key.Space, Key.None, Key.PadA);
        Set(InputAction.Pause, Key.P, Key.None, Key.PadStart);
        Set(InputAction.HeadStart, Key.Digit1, Key.H, Key.PadY);
        Set(InputAction.ScoreBooster, Key.Digit2, Key.B, Key.PadX);
    }

    private void Set(InputAction a, Key k1, Key k2, Key pad)
    {
        _keys[(int)a, 0] = k1;
        _keys[(int)a, 1] = k2;
        _pad[(int)a] = pad;
    }

    public Key GetKey(InputAction a, int slot) => _keys[(int)a, slot];
    public Key GetPad(InputAction a) => _pad[(int)a];

    public bool IsBound(InputAction a, Key k)
    {
        if (k == Key.None) return false;
        int i = (int)a;
        return _pad[i] == k || _keys[i, 0] == k || _keys[i, 1] == k;
    }

    /// <summary>The action <paramref name="k"/> already drives, if any.</summary>
    public InputAction? ActionOf(Key k)
    {
        if (k == Key.None) return null;
        for (int a = 0; a < ActionCount; a++)
            if (IsBound((InputAction)a, k)) return (InputAction)a;
        return null;
    }

    /// <summary>
    /// Binds <paramref name="k"/> to a keyboard slot (0 or 1) of <paramref name="a"/>, or to its pad slot when
    /// <paramref name="device"/> is the pad. Refused (false, and <paramref name="refusal"/> says why) when the key
    /// is of the other device, reserved, or already drives another action. Binding a key the action already has
    /// in its other keyboard slot moves it.
    /// </summary>
    public bool TryBind(InputAction a, BindingDevice device, int slot, Key k, out string refusal)
    {
        refusal = "";
        if (IsReserved(k)) { refusal = $"{k} is kept for the menus"; return false; }
        if (IsPadKey(k) != (device == BindingDevice.Pad)) { refusal = $"{k} is not a {(device == BindingDevice.Pad ? "pad button" : "key")}"; return false; }
        var owner = ActionOf(k);
        if (owner != null && owner != a) { refusal = $"{k} already does {owner}"; return false; }
        int i = (int)a;
        if (device == BindingDevice.Pad) _pad[i] = k;
        else
        {
            if (slot is < 0 or >= KeyboardSlots) { refusal = "no such slot"; return false; }
            if (_keys[i, 1 - slot] == k) _keys[i, 1 - slot] = Key.None;
            _keys[i, slot] = k;
        }
        return true;
    }

    /// <summary>Clears one slot (a keyboard slot can be empty; the action keeps its other keys).</summary>
    public void Clear(InputAction a, BindingDevice device, int slot)
    {
        if (device == BindingDevice.Pad) _pad[(int)a] = Key.None;
        else _keys[(int)a, slot] = Key.None;
    }

    /// <summary>The bindings as one line, "Left=Left,A,PadLeft;Right=..." (the settings store it as text).</summary>
    public string Serialize()
    {
        var parts = new string[ActionCount];
        for (int a = 0; a < ActionCount; a++)
            parts[a] = $"{(InputAction)a}={_keys[a, 0]},{_keys[a, 1]},{_pad[a]}";
        return string.Join(';', parts);
    }

    /// <summary>
    /// Reads <see cref="Serialize"/>'s text over the defaults. Unknown actions or keys, reserved keys, keys of the
    /// wrong device and clashes are skipped (the default stays), so a damaged line never locks the player out.
    /// </summary>
    public static InputBindings Parse(string? text)
    {
        var b = new InputBindings();
        if (string.IsNullOrWhiteSpace(text)) return b;
        var wanted = new List<(InputAction a, Key[] keys)>();
        foreach (var part in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = part.IndexOf('=');
            if (eq <= 0 || !Enum.TryParse<InputAction>(part[..eq], out var a) || !Enum.IsDefined(a)) continue;
            var keys = part[(eq + 1)..].Split(',');
            if (keys.Length != 3) continue;
            var parsed = new Key[3];
            bool ok = true;
            for (int i = 0; i < 3; i++)
                if (!Enum.TryParse(keys[i], out parsed[i]) || !Enum.IsDefined(parsed[i])) ok = false;
            if (ok) wanted.Add((a, parsed));
        }
        // clear the slots named in the text first, so that swapped keys do not clash with the defaults
        foreach (var (a, _) in wanted)
        {
            b.Clear(a, BindingDevice.Keyboard, 0);
            b.Clear(a, BindingDevice.Keyboard, 1);
            b.Clear(a, BindingDevice.Pad, 0);
        }
        var fallback = new InputBindings();
        foreach (var (a, keys) in wanted)
        {
            for (int s = 0; s < KeyboardSlots; s++)
                if (keys[s] != Key.None && !b.TryBind(a, BindingDevice.Keyboard, s, keys[s], out _))
                    b.TryBind(a, BindingDevice.Keyboard, s, fallback.GetKey(a, s), out _);
            if (keys[2] != Key.None && !b.TryBind(a, BindingDevice.Pad, 0, keys[2], out _))
                b.TryBind(a, BindingDevice.Pad, 0, fallback.GetPad(a), out _);
        }
        return b;
    }

    public void CopyFrom(InputBindings other)
    {
        for (int a = 0; a < ActionCount; a++)
        {
            _keys[a, 0] = other._keys[a, 0];
            _keys[a, 1] = other._keys[a, 1];
            _pad[a] = other._pad[a];
        }
    }
}
