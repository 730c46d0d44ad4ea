using System.Collections.Concurrent;
using System.Globalization;
using Velotrax.Engine.Core;
using Velotrax.Engine.Input;
using Velotrax.Engine.UI;

namespace Velotrax.Game.State;

/// <summary>
/// The on-screen read-out for development: the last <see cref="MaxLines"/> lines of the engine log and, with
/// <see cref="checkFPS"/>, the frame rate once a second. Hidden until F3 is pressed (F3 again hides it).
/// </summary>
public sealed class DebugController : GameBehaviour
{
    public const int MaxLines = 30;

    /// <summary>The read-out label (a child of this object, so hiding it leaves this component running).</summary>
    public Text? textDebug;
    public bool checkFPS = true;
    /// <summary>Copy the engine log into the read-out.</summary>
    public bool listenToLog = true;

    private readonly string?[] _ring = new string?[MaxLines];
    private int _first, _count;
    private bool _dirty;
    private float _smoothDelta;
    private bool _subscribed;
    // the log may be written from any thread; lines wait here for the main thread
    private readonly ConcurrentQueue<string> _incoming = new();

    /// <summary>Lines held now, oldest first.</summary>
    public int LineCount => _count;

    public string GetLine(int index) => _ring[(_first + index) % MaxLines] ?? "";

    /// <summary>The read-out is on screen.</summary>
    public bool IsShown => textDebug != null && textDebug.gameObject.activeSelf;

    protected override void Awake()
    {
        Modules.textDebug = textDebug?.gameObject;
        textDebug?.gameObject.SetActive(false);
        if (listenToLog && !_subscribed)
        {
            Log.LineWritten += OnLogLine;
            _subscribed = true;
        }
    }

    protected override void Start()
    {
        if (checkFPS) InvokeRepeating(nameof(ShowFPS), 1f, 1f);
        InvokeRepeating(nameof(ClearText), 3f, 3f);
    }

    protected override void OnDestroy()
    {
        if (_subscribed) Log.LineWritten -= OnLogLine;
        _subscribed = false;
    }

    private void OnLogLine(string line)
    {
        _incoming.Enqueue(line);
        // a flood while nobody drains keeps only what the ring could show
        while (_incoming.Count > MaxLines * 2 && _incoming.TryDequeue(out _)) { }
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        _smoothDelta = _smoothDelta <= 0f ? dt : _smoothDelta + (dt - _smoothDelta) * 0.1f;

        if (World.Input.GetKeyDown(Key.F3) && textDebug != null)
        {
            textDebug.gameObject.SetActive(!textDebug.gameObject.activeSelf);
            _dirty = true;
        }
        while (_incoming.TryDequeue(out var line)) AddLine(line);
        if (_dirty && IsShown) Refresh();
    }

    /// <summary>Adds one line (or several, split at line feeds); past <see cref="MaxLines"/> the oldest goes.</summary>
    public void AddLine(string line)
    {
        int start = 0;
        for (int i = 0; i <= line.Length; i++)
        {
            if (i < line.Length && line[i] != '\n') continue;
            Push(line.Substring(start, i - start));
            start = i + 1;
        }
    }

    private void Push(string line)
    {
        if (_count < MaxLines)
        {
            _ring[(_first + _count) % MaxLines] = line;
            _count++;
        }
        else
        {
            _ring[_first] = line;
            _first = (_first + 1) % MaxLines;
        }
        _dirty = true;
    }

    /// <summary>Appends "FPS:" and the frame rate from the smoothed frame time.</summary>
    public void ShowFPS()
    {
        float dt = _smoothDelta > 0f ? _smoothDelta : Time.unscaledDeltaTime;
        if (dt <= 0f) return;
        AddLine("FPS:" + (1f / dt).ToString("0.#", CultureInfo.InvariantCulture));
    }

    /// <summary>Cuts the label back to its last <see cref="MaxLines"/> lines (other code may append to it directly).</summary>
    public void ClearText()
    {
        if (textDebug == null) return;
        textDebug.text = KeepLastLines(textDebug.text, MaxLines);
    }

    /// <summary><paramref name="text"/> unchanged with at most <paramref name="max"/> lines, else its last <paramref name="max"/> lines joined by line feeds.</summary>
    public static string KeepLastLines(string text, int max)
    {
        var lines = text.Split('\n');
        if (lines.Length <= max) return text;
        return string.Join("\n", lines, lines.Length - max, max);
    }

    private void Refresh()
    {
        _dirty = false;
        if (textDebug == null) return;
        var parts = new string[_count];
        for (int i = 0; i < _count; i++) parts[i] = GetLine(i);
        textDebug.text = string.Join("\n", parts);
    }

    /// <summary>A read-out on its own canvas above everything else, hidden (F3 shows it).</summary>
    public static DebugController Build(World world)
    {
        var canvas = UiFactory.CreateCanvas(world, "CanvasDebug", 1000).gameObject;
        canvas.SetActive(false);
        var label = UiFactory.CreateText(canvas.transform, "TextDebug", "", 12, TextAnchor.UpperLeft, new Color(0.7f, 1f, 0.7f));
        label.rectTransform.SetRect(6f, 6f, 468f, 788f);
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        var debug = canvas.AddComponent<DebugController>();
        debug.textDebug = label;
        canvas.SetActive(true);
        return debug;
    }
}
