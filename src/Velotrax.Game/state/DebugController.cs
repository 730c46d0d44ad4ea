using System.Collections.Concurrent;
using System.Globalization;
using Velotrax.Engine.Core;
using Velotrax.Engine.Input;
using Velotrax.Engine.Rendering;
using Velotrax.Engine.UI;

namespace Velotrax.Game.State;

/// <summary>
/// The on-screen read-out for development, hidden until F3 is pressed (F3 again hides it): it keeps the last
/// <see cref="MaxLines"/> lines of the engine log and, with <see cref="checkFPS"/>, logs the frame rate once a
/// second. The game's read-out (<see cref="Build"/>) is a small panel in the bottom-left corner, out of the HUD's
/// way: the measured frame figures (frame time, fps, draw calls of the 3D pass and the canvas, bytes allocated a
/// frame), a graph of the last three seconds of frame times, and the last few log lines.
/// </summary>
public sealed class DebugController : GameBehaviour
{
    public const int MaxLines = 30;

    /// <summary>The read-out label (a child of this object, so hiding it leaves this component running).</summary>
    public Text? textDebug;
    public bool checkFPS = true;
    /// <summary>Copy the engine log into the read-out.</summary>
    public bool listenToLog = true;
    /// <summary>Log lines the label shows (the newest of those kept).</summary>
    public int shownLines = MaxLines;
    /// <summary>What F3 shows and hides; the label's own object when not set.</summary>
    public GameObject? panel;
    /// <summary>The measured figures, refreshed four times a second while shown.</summary>
    public Text? textFigures;
    private float _nextFigures;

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
    public bool IsShown => Toggled != null && Toggled.activeSelf;

    private GameObject? Toggled => panel ?? textDebug?.gameObject;

    protected override void Awake()
    {
        Modules.textDebug = textDebug?.gameObject;
        Toggled?.SetActive(false);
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

        var toggled = Toggled;
        if (World.Input.GetKeyDown(Key.F3) && toggled != null && textDebug != null)
        {
            toggled.SetActive(!toggled.activeSelf);
            _dirty = true;
            _nextFigures = 0f;
        }
        while (_incoming.TryDequeue(out var line)) AddLine(line);
        if (_dirty && IsShown) Refresh();
        if (IsShown && textFigures != null && Time.unscaledTime >= _nextFigures)
        {
            _nextFigures = Time.unscaledTime + 0.25f;
            textFigures.text = Figures(FrameStats.Of(World));
        }
    }

    /// <summary>The figures' two lines: the last second's mean frame time and rate, the worst frame, draw calls and allocations.</summary>
    public static string Figures(FrameStats s)
    {
        var c = CultureInfo.InvariantCulture;
        double mean = s.RecentMeanMs(60);
        float worst = 0f;
        for (int i = Math.Max(0, s.Count - 60); i < s.Count; i++) worst = MathF.Max(worst, s.FrameMs(i));
        // a pipelined frame's logic runs beside the present, on the frame worker: it is not part of the frame's length
        return string.Format(c, "{0:0.0} ms  {1:0} fps  worst {2:0.0} ms\n{3} draws ({4} UI)  {5} B/frame  {7} {6:0.00} ms",
            mean, mean > 0 ? 1000.0 / mean : 0, worst, s.sceneDrawCalls + s.uiDrawCalls, s.uiDrawCalls, s.lastAllocatedBytes, s.logicMs,
            s.pipelined ? "worker" : "logic");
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
        // checked without splitting: the read-out is trimmed every few seconds, shown or not
        if (text.AsSpan().Count('\n') < max) return text;
        var lines = text.Split('\n');
        if (lines.Length <= max) return text;
        return string.Join("\n", lines, lines.Length - max, max);
    }

    private void Refresh()
    {
        _dirty = false;
        if (textDebug == null) return;
        int shown = Math.Clamp(shownLines, 0, _count);
        var parts = new string[shown];
        for (int i = 0; i < shown; i++) parts[i] = GetLine(_count - shown + i);
        textDebug.text = string.Join("\n", parts);
    }

    /// <summary>
    /// The read-out on its own canvas above everything else, hidden (F3 shows it): a panel in the bottom-left corner
    /// (the window's corner in a wide window) that never takes a touch.
    /// </summary>
    public static DebugController Build(World world)
    {
        var canvas = UiFactory.CreateCanvas(world, "CanvasDebug", 1000).gameObject;
        canvas.SetActive(false);
        var back = UiFactory.CreateImage(canvas.transform, "DebugPanel", new Color(0.03f, 0.05f, 0.1f, 0.78f), 6f, 566f, 262f, 228f);
        back.raycastTarget = false;
        back.cornerRadius = 8f;
        back.gameObject.AddComponent<KeepToEdge>();
        back.gameObject.AddComponent<RectMask>();
        var figures = UiFactory.CreateText(back.transform, "TextFigures", "", 12, TextAnchor.UpperLeft, new Color(1f, 1f, 0.85f));
        figures.rectTransform.SetRect(8f, 6f, 248f, 34f);
        figures.horizontalOverflow = HorizontalWrapMode.Overflow;
        figures.raycastTarget = false;
        var graph = UiFactory.CreateRect(back.transform, "FrameGraph", 8f, 42f, 246f, 70f);
        graph.gameObject.AddComponent<FrameGraph>();
        var label = UiFactory.CreateText(back.transform, "TextDebug", "", 10, TextAnchor.UpperLeft, new Color(0.7f, 1f, 0.7f));
        label.rectTransform.SetRect(8f, 118f, 248f, 106f);
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.raycastTarget = false;
        var debug = canvas.AddComponent<DebugController>();
        debug.textDebug = label;
        debug.textFigures = figures;
        debug.panel = back.gameObject;
        debug.shownLines = 8;
        // the figures have their own line; no "FPS" lines in the log
        debug.checkFPS = false;
        canvas.SetActive(true);
        return debug;
    }
}
