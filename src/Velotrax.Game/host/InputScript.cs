using System.Globalization;
using System.Numerics;
using System.Text;
using Velotrax.Engine.Core;
using Velotrax.Engine.Input;

namespace Velotrax.Game.Host;

public enum ScriptAction { Down, Move, Up, Tap, DoubleTap, Swipe, Key, Click, Type }

/// <summary>One line of an input script: at <see cref="Time"/> seconds of unscaled game time, do something.</summary>
public sealed record ScriptEvent(float Time, ScriptAction Action, Vector2 Point = default, Vector2 Direction = default,
    Key Key = Key.None, string Text = "", int Line = 0);

public sealed class InputScriptException(string message) : Exception(message);

/// <summary>
/// The readable input-script format, one event a line, "#" starts a comment:
/// <code>
/// 0.50 tap 240 400          pointer down and up at a canvas point (480 × 800, y down)
/// 1.00 swipe left           a quick drag from the centre (or: swipe up 240 500)
/// 1.20 doubletap            two quick taps
/// 2.00 key Escape           a key press (Left Right Up Down A D W S Space Escape P F3 Enter Backspace)
/// 2.50 click Canvas/Menu/ButtonSetting   press and release on the centre of that UI object
/// 3.00 type "Room 1"        typed characters
/// 3.00 down 100 400  /  3.05 move 200 400  /  3.10 up 200 400    raw pointer events (what --record writes)
/// </code>
/// Times are seconds of unscaled time since the start and must not decrease.
/// </summary>
public static class InputScript
{
    public static List<ScriptEvent> ParseFile(string path)
    {
        if (!File.Exists(path)) throw new InputScriptException($"input script {path}: file not found");
        return Parse(File.ReadAllLines(path), path);
    }

    public static List<ScriptEvent> Parse(IReadOnlyList<string> lines, string name = "script")
    {
        var list = new List<ScriptEvent>();
        float last = 0;
        for (int n = 0; n < lines.Count; n++)
        {
            string raw = lines[n];
            int hash = raw.IndexOf('#');
            if (hash >= 0 && !InQuotes(raw, hash)) raw = raw[..hash];
            raw = raw.Trim();
            if (raw.Length == 0) continue;
            int lineNo = n + 1;
            Exception Fail(string why) => new InputScriptException($"input script {name} line {lineNo}: {why}");

            var parts = raw.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 2) throw Fail("expected '<seconds> <action> ...'");
            if (!float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || t < 0 || float.IsNaN(t))
                throw Fail($"bad time '{parts[0]}'");
            if (t < last) throw Fail($"time {parts[0]} is earlier than the line before");
            last = t;
            string rest = parts.Length > 2 ? parts[2].Trim() : "";
            string[] args = rest.Length == 0 ? Array.Empty<string>() : rest.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);

            Vector2 Point(int at, bool optional)
            {
                if (args.Length <= at) return optional ? new Vector2(240, 400) : throw Fail("expected x y");
                if (args.Length < at + 2) throw Fail("expected x y");
                if (!float.TryParse(args[at], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) ||
                    !float.TryParse(args[at + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y))
                    throw Fail($"bad point '{args[at]} {args[at + 1]}'");
                if (x < -1000 || x > 2000 || y < -1000 || y > 2000) throw Fail("point far outside the canvas");
                return new Vector2(x, y);
            }

            ScriptEvent ev = parts[1].ToLowerInvariant() switch
            {
                "down" => new(t, ScriptAction.Down, Point(0, false), Line: lineNo),
                "move" => new(t, ScriptAction.Move, Point(0, false), Line: lineNo),
                "up" => new(t, ScriptAction.Up, Point(0, false), Line: lineNo),
                "tap" => new(t, ScriptAction.Tap, Point(0, true), Line: lineNo),
                "doubletap" => new(t, ScriptAction.DoubleTap, Point(0, true), Line: lineNo),
                "swipe" => args.Length == 0
                    ? throw Fail("swipe needs a direction: left, right, up or down")
                    : new(t, ScriptAction.Swipe, Point(1, true), Direction(args[0]) ?? throw Fail($"unknown swipe direction '{args[0]}'"), Line: lineNo),
                "key" => args.Length == 1 && Enum.TryParse<Key>(args[0], true, out var k) && k != Key.None
                    ? new(t, ScriptAction.Key, Key: k, Line: lineNo)
                    : throw Fail($"unknown key '{rest}'"),
                "click" => rest.Length > 0 ? new(t, ScriptAction.Click, Text: rest, Line: lineNo) : throw Fail("click needs a UI object path"),
                "type" => rest.Length >= 2 && rest[0] == '"' && rest[^1] == '"'
                    ? new(t, ScriptAction.Type, Text: Unescape(rest[1..^1]), Line: lineNo)
                    : throw Fail("type needs a quoted text"),
                _ => throw Fail($"unknown action '{parts[1]}'"),
            };
            list.Add(ev);
        }
        return list;
    }

    private static bool InQuotes(string s, int index)
    {
        bool q = false;
        for (int i = 0; i < index; i++) if (s[i] == '"') q = !q;
        return q;
    }

    private static Vector2? Direction(string d) => d.ToLowerInvariant() switch
    {
        "left" => new Vector2(-1, 0),
        "right" => new Vector2(1, 0),
        "up" => new Vector2(0, -1),
        "down" => new Vector2(0, 1),
        _ => null,
    };

    private static string Unescape(string s) => s.Replace("\\\"", "\"").Replace("\\\\", "\\");

    public static string Format(float time, string action) => time.ToString("0.000", CultureInfo.InvariantCulture) + " " + action;
    public static string FormatPoint(Vector2 p) =>
        p.X.ToString("0.#", CultureInfo.InvariantCulture) + " " + p.Y.ToString("0.#", CultureInfo.InvariantCulture);
}

/// <summary>Feeds a parsed script into a world's input, frame by frame, at most one pointer press or release a frame.</summary>
public sealed class InputScriptPlayer
{
    private readonly Queue<ScriptEvent> _pending;
    private readonly List<(float t, ScriptAction a, Vector2 p)> _pointer = new();
    private readonly List<(float t, Key k)> _releases = new();
    /// <summary>Finds the canvas centre of the UI object at a path; set by the game once its UI exists.</summary>
    public Func<World, string, Vector2?>? ResolveUiCenter { get; set; }
    public bool Finished => _pending.Count == 0 && _pointer.Count == 0;

    /// <summary>Length of a scripted swipe in canvas units and its duration.</summary>
    public const float SwipeLength = 140f, SwipeSeconds = 0.1f;

    public InputScriptPlayer(IEnumerable<ScriptEvent> events) => _pending = new Queue<ScriptEvent>(events);

    /// <summary>Applies what is due at <paramref name="now"/> (unscaled seconds at the start of the coming frame).</summary>
    public void Apply(World world, float now)
    {
        var input = world.Input;
        // what the script does this frame is its own, not a player's (the built-in player is not handed over)
        bool acted = _pointerHeld || _releases.Count > 0;
        for (int i = _releases.Count - 1; i >= 0; i--)
            if (_releases[i].t <= now) { input.ReleaseKey(_releases[i].k); _releases.RemoveAt(i); }

        while (_pending.Count > 0 && _pending.Peek().Time <= now + 1e-5f)
        {
            var e = _pending.Dequeue();
            acted = true;
            switch (e.Action)
            {
                case ScriptAction.Key:
                    input.PressKey(e.Key);
                    _releases.Add((now + 0.05f, e.Key));
                    break;
                case ScriptAction.Type:
                    foreach (var ch in e.Text) input.TypeChar(ch);
                    break;
                case ScriptAction.Down or ScriptAction.Move or ScriptAction.Up:
                    _pointer.Add((e.Time, e.Action, e.Point));
                    break;
                case ScriptAction.Tap:
                    AddTap(e.Time, e.Point);
                    break;
                case ScriptAction.DoubleTap:
                    AddTap(e.Time, e.Point);
                    AddTap(e.Time + 0.1f, e.Point);
                    break;
                case ScriptAction.Swipe:
                {
                    var end = e.Point + e.Direction * SwipeLength;
                    _pointer.Add((e.Time, ScriptAction.Down, e.Point));
                    _pointer.Add((e.Time + SwipeSeconds * 0.5f, ScriptAction.Move, (e.Point + end) * 0.5f));
                    _pointer.Add((e.Time + SwipeSeconds, ScriptAction.Move, end));
                    _pointer.Add((e.Time + SwipeSeconds, ScriptAction.Up, end));
                    break;
                }
                case ScriptAction.Click:
                {
                    var c = ResolveUiCenter?.Invoke(world, e.Text);
                    if (c == null) world.Log.Warn($"input script line {e.Line}: no UI object '{e.Text}' to click");
                    else AddTap(e.Time, c.Value);
                    break;
                }
            }
        }
        _pointer.Sort(static (a, b) => a.t.CompareTo(b.t));

        // pointer: moves collapse, but a press and a release never land in the same frame
        bool transition = false;
        while (_pointer.Count > 0 && _pointer[0].t <= now + 1e-5f)
        {
            var (_, a, p) = _pointer[0];
            var screen = input.CanvasToScreen(p);
            if (a == ScriptAction.Move) { input.PointerMove(screen, p); _pointer.RemoveAt(0); continue; }
            if (transition) break;
            transition = true;
            acted = true;
            _pointerHeld = a == ScriptAction.Down;
            if (a == ScriptAction.Down) input.PointerPress(screen, p); else input.PointerRelease(screen, p);
            _pointer.RemoveAt(0);
        }
        input.scriptActed = acted;
    }

    private bool _pointerHeld;

    private void AddTap(float t, Vector2 p)
    {
        _pointer.Add((t, ScriptAction.Down, p));
        _pointer.Add((t + 0.05f, ScriptAction.Up, p));
    }
}

/// <summary>Writes what the player does, in the script format, so a session can be replayed.</summary>
public sealed class InputRecorder : IDisposable
{
    private readonly StreamWriter _out;
    private Vector2 _lastMove = new(float.NaN);

    public InputRecorder(string path)
    {
        _out = new StreamWriter(path, false, new UTF8Encoding(false));
        _out.WriteLine("# Velotrax input recording: <seconds> <action> ...");
    }

    /// <summary>Records the input about to be used by the frame that starts at <paramref name="now"/>.</summary>
    public void Capture(InputState input, float now)
    {
        foreach (var k in input.keysPressed) _out.WriteLine(InputScript.Format(now, "key " + k));
        if (input.typedChars.Count > 0)
        {
            var sb = new StringBuilder();
            foreach (var c in input.typedChars) sb.Append(c == '"' ? "\\\"" : c == '\\' ? "\\\\" : c.ToString());
            _out.WriteLine(InputScript.Format(now, "type \"" + sb + "\""));
        }
        // every press and release, in order, even when both fell inside one frame
        foreach (var e in input.pointerEvents)
        {
            var p = e.canvas;
            switch (e.kind)
            {
                case PointerEventKind.Down:
                    _out.WriteLine(InputScript.Format(now, "down " + InputScript.FormatPoint(p)));
                    _lastMove = p;
                    break;
                case PointerEventKind.Move when Vector2.DistanceSquared(p, _lastMove) > 0.25f:
                    _out.WriteLine(InputScript.Format(now, "move " + InputScript.FormatPoint(p)));
                    _lastMove = p;
                    break;
                case PointerEventKind.Up:
                    _out.WriteLine(InputScript.Format(now, "up " + InputScript.FormatPoint(p)));
                    break;
            }
        }
    }

    public void Dispose() => _out.Dispose();
}
