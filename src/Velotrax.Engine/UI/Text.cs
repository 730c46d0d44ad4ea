using System.Numerics;
using Velotrax.Engine.Core;

namespace Velotrax.Engine.UI;

public enum HorizontalWrapMode { Wrap, Overflow }

public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>
/// A label. Text is laid out in the rectangle: split at "\n", wrapped at spaces (characters of Chinese, Japanese
/// and Korean may break anywhere; a word longer than the line is cut), aligned by <see cref="alignment"/>, with colour
/// tags (<see cref="RichText"/>). The tags are parsed when the text changes and the layout is kept until the text,
/// its style or the rectangle's size changes, so an unchanged label costs no allocation per frame.
/// Strings reach the renderer in logical order; right-to-left shaping (Arabic) is the backend's job.
/// Labels do not take the pointer unless <see cref="Graphic.raycastTarget"/> is set, so HUD texts never block swipes.
/// </summary>
public class Text : Graphic
{
    public Text() => raycastTarget = false;

    private string _text = "";
    private FontRef _font = FontRef.Default;
    private int _fontSize = 20;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Overflow;
    private float _lineSpacing = 1f;
    private bool _supportRichText = true;
    private int _version;

    private int _parsedVersion = -1;
    private string _plain = "";
    private List<RichSpan> _spans = new();

    private TextLayout? _layout;
    private int _layoutVersion = -1;
    private Vector2 _layoutSize;
    private ITextMeasurer? _layoutMeasurer;
    private bool _layoutRtl;

    private TextLayout? _unwrapped;
    private int _unwrappedVersion = -1;
    private ITextMeasurer? _unwrappedMeasurer;

    public string text { get => _text; set { value ??= ""; if (!string.Equals(_text, value, StringComparison.Ordinal)) { _text = value; _version++; } } }
    public FontRef font { get => _font; set { if (value != _font) { _font = value ?? FontRef.Default; _version++; } } }
    public int fontSize { get => _fontSize; set { if (value != _fontSize) { _fontSize = value; _version++; } } }
    public TextAnchor alignment { get => _alignment; set { if (value != _alignment) { _alignment = value; _version++; } } }
    /// <summary>Wrap lines at the rectangle's width, or let them run past it.</summary>
    public HorizontalWrapMode horizontalOverflow { get => _horizontalOverflow; set { if (value != _horizontalOverflow) { _horizontalOverflow = value; _version++; } } }
    /// <summary>Drop lines that do not fit the rectangle's height, or draw them past it (the default).</summary>
    public VerticalWrapMode verticalOverflow { get => _verticalOverflow; set { if (value != _verticalOverflow) { _verticalOverflow = value; _version++; } } }
    /// <summary>Distance between line tops in line heights.</summary>
    public float lineSpacing { get => _lineSpacing; set { if (value != _lineSpacing) { _lineSpacing = value; _version++; } } }
    public bool supportRichText { get => _supportRichText; set { if (value != _supportRichText) { _supportRichText = value; _version++; } } }

    /// <summary>Width of the text on one line per "\n" paragraph, without wrapping.</summary>
    public float preferredWidth => GetUnwrapped(MeasurerOf(gameObject.World)).maxLineWidth;

    /// <summary>Height of all lines at the rectangle's current width.</summary>
    public float preferredHeight => GetLayout(MeasurerOf(gameObject.World)).fullHeight;

    /// <summary>The measurer the world's backend registered, else the estimate.</summary>
    public static ITextMeasurer MeasurerOf(World? world) => world?.TryGetService<ITextMeasurer>() ?? EstimateTextMeasurer.Instance;

    /// <summary>Whether the world's UI reads right to left (<see cref="ITextDirection"/>); left to right without one.</summary>
    public static bool RightToLeftOf(World? world) => world?.TryGetService<ITextDirection>()?.rightToLeft ?? false;

    /// <summary>The runs of the current text, with untagged parts in <see cref="Graphic.color"/>.</summary>
    public List<TextRun> GetRuns()
    {
        Parse();
        var runs = new List<TextRun>(_spans.Count);
        foreach (var s in _spans) runs.Add(new TextRun(_plain.Substring(s.start, s.length), s.color ?? color));
        return runs;
    }

    private void Parse()
    {
        if (_parsedVersion == _version) return;
        _plain = RichText.Parse(_text, _supportRichText, _spans);
        _parsedVersion = _version;
    }

    internal TextLayout GetLayout(ITextMeasurer m)
    {
        Parse();
        var size = rectTransform.size;
        bool rtl = RightToLeftOf(gameObject.World);
        if (_layout != null && _layoutVersion == _version && _layoutSize == size && ReferenceEquals(_layoutMeasurer, m) && _layoutRtl == rtl)
            return _layout;
        _layout ??= new TextLayout();
        _layout.Build(_plain, _spans, _font, _fontSize, _lineSpacing, size.X, size.Y,
            _horizontalOverflow == HorizontalWrapMode.Wrap, _verticalOverflow == VerticalWrapMode.Truncate, _alignment, m, rtl);
        _layoutRtl = rtl;
        _layoutVersion = _version;
        _layoutSize = size;
        _layoutMeasurer = m;
        return _layout;
    }

    private TextLayout GetUnwrapped(ITextMeasurer m)
    {
        Parse();
        if (_unwrapped != null && _unwrappedVersion == _version && ReferenceEquals(_unwrappedMeasurer, m)) return _unwrapped;
        _unwrapped ??= new TextLayout();
        _unwrapped.Build(_plain, _spans, _font, _fontSize, _lineSpacing, 0f, 0f, false, false, TextAnchor.UpperLeft, m);
        _unwrappedVersion = _version;
        _unwrappedMeasurer = m;
        return _unwrapped;
    }

    protected override void OnDraw(UiDrawContext ctx)
    {
        var layout = GetLayout(ctx.measurer);
        if (layout.lines.Count == 0) return;
        var rt = rectTransform;
        var origin = rt.GetWorldRect().min;
        var ws = rt.worldScale;
        var s = new Vector2(MathF.Abs(ws.X), MathF.Abs(ws.Y));
        var bounds = new UiRect(origin + layout.bounds.min * s, origin + layout.bounds.max * s);
        if (!ctx.clip.Overlaps(bounds)) return;

        var tint = currentTint;
        var baseColor = color * tint;
        float size = _fontSize * s.Y;
        var modifier = FindColorModifier();
        if (modifier == null)
        {
            var segs = layout.segments;
            for (int i = 0; i < segs.Count; i++)
            {
                var seg = segs[i];
                var c = RunColor(seg.span, baseColor, tint);
                c = c.WithAlpha(c.a * ctx.alpha);
                if (c.a <= 0f) continue;
                ctx.renderer.DrawText(_font, seg.text, origin + new Vector2(seg.x, seg.y) * s, size, c);
            }
            return;
        }

        // the backend tints a string with one colour, so a colour hook works per character
        var glyphs = layout.GetGlyphs();
        float lh = layout.lineHeight;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            var pos = origin + new Vector2(g.x, g.y) * s;
            var quad = new UiRect(pos, pos + new Vector2(g.width, lh) * s);
            var colors = new QuadColors(RunColor(g.span, baseColor, tint));
            modifier.ModifyQuad(bounds, quad, ref colors);
            var c = colors.Average();
            c = c.WithAlpha(c.a * ctx.alpha);
            if (c.a <= 0f) continue;
            ctx.renderer.DrawText(_font, g.text, pos, size, c);
        }
    }

    private Color RunColor(int span, Color baseColor, Color tint)
    {
        if (span < 0 || span >= _spans.Count || _spans[span].color is not { } c) return baseColor;
        return new Color(c.r * tint.r, c.g * tint.g, c.b * tint.b, c.a * color.a * tint.a);
    }

    /// <summary>Top of the caret after the last character, in canvas units, and its height.</summary>
    internal void GetEndCaret(ITextMeasurer m, out Vector2 top, out float height)
    {
        var layout = GetLayout(m);
        var rt = rectTransform;
        var origin = rt.GetWorldRect().min;
        var ws = rt.worldScale;
        var s = new Vector2(MathF.Abs(ws.X), MathF.Abs(ws.Y));
        var local = layout.EndCaret(rectTransform.size);
        top = origin + local * s;
        height = layout.lineHeight * s.Y;
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _spans = new List<RichSpan>();
        _parsedVersion = -1;
        _layout = _unwrapped = null;
        _layoutVersion = _unwrappedVersion = -1;
        _layoutMeasurer = _unwrappedMeasurer = null;
    }
}

/// <summary>Lines and coloured segments of one text in its rectangle's own units (origin top-left).</summary>
internal sealed class TextLayout
{
    internal struct Segment
    {
        public string text;
        public int span;
        public float x, y, width;
    }

    internal struct Line
    {
        public int start, end, firstSegment, segmentCount;
        public float x, y, width;
        /// <summary>1 when the line's paragraph reads right to left.</summary>
        public int level;
    }

    public readonly List<Segment> segments = new();
    public readonly List<Line> lines = new();
    public float lineHeight;
    /// <summary>Height of every line, including those a truncating label drops.</summary>
    public float fullHeight;
    public float maxLineWidth;
    public UiRect bounds;

    private readonly List<Segment> _glyphs = new();
    private bool _glyphsBuilt;
    private readonly List<(int start, int end)> _ranges = new();
    private readonly List<int> _rangeLevels = new();
    private readonly List<bool> _rangeBidi = new();
    private string _plain = "";
    private FontRef _font = FontRef.Default;
    private float _size;
    private ITextMeasurer _m = EstimateTextMeasurer.Instance;
    private TextAnchor _align;
    private float _step, _height;

    public void Build(string plain, List<RichSpan> spans, FontRef font, float size, float lineSpacing, float width, float height,
        bool wrap, bool truncate, TextAnchor align, ITextMeasurer m, bool uiRightToLeft = false)
    {
        segments.Clear();
        lines.Clear();
        _glyphs.Clear();
        _glyphsBuilt = false;
        _ranges.Clear();
        _rangeLevels.Clear();
        _rangeBidi.Clear();
        _plain = plain;
        _font = font;
        _size = size;
        _m = m;
        _align = align;
        _height = height;
        lineHeight = m.LineHeight(font, size);
        _step = lineHeight * lineSpacing;
        maxLineWidth = 0f;

        // lines
        bool doWrap = wrap && width > 0f;
        int ps = 0;
        while (ps <= plain.Length)
        {
            int nl = plain.IndexOf('\n', ps);
            int pe = nl < 0 ? plain.Length : nl;
            int contentEnd = pe > ps && plain[pe - 1] == '\r' ? pe - 1 : pe;
            if (doWrap) WrapParagraph(ps, contentEnd, width);
            else _ranges.Add((ps, contentEnd));
            // the paragraph's direction holds for every line it is broken into
            int level = Bidi.ParagraphLevel(plain, ps, contentEnd, uiRightToLeft);
            bool bidi = level == 1 || Bidi.HasRtl(plain, ps, contentEnd);
            while (_rangeLevels.Count < _ranges.Count)
            {
                _rangeLevels.Add(level);
                _rangeBidi.Add(bidi);
            }
            if (nl < 0) break;
            ps = nl + 1;
        }
        if (plain.Length == 0)
        {
            _ranges.Clear();
            _rangeLevels.Clear();
            _rangeBidi.Clear();
        }

        int count = _ranges.Count;
        fullHeight = count > 0 ? (count - 1) * _step + lineHeight : 0f;
        if (truncate)
            while (count > 0 && (count - 1) * _step + lineHeight > height + 0.01f) count--;
        float total = count > 0 ? (count - 1) * _step + lineHeight : 0f;
        float top = VerticalOffset(align, height, total);

        float minX = float.MaxValue, maxX = float.MinValue;
        int spanIndex = 0;
        for (int li = 0; li < count; li++)
        {
            var (s, e) = _ranges[li];
            float w = Measure(s, e);
            float x = HorizontalOffset(align, width, w);
            float y = top + li * _step;
            var line = new Line { start = s, end = e, x = x, y = y, width = w, firstSegment = segments.Count, level = _rangeLevels[li] };
            // cut the line where the colour changes
            while (spanIndex < spans.Count && spans[spanIndex].start + spans[spanIndex].length <= s) spanIndex++;
            if (_rangeBidi[li]) AddBidiSegments(spans, spanIndex, s, e, x, y, _rangeLevels[li]);
            else
            for (int si = spanIndex; si < spans.Count && spans[si].start < e; si++)
            {
                int a = Math.Max(s, spans[si].start), b = Math.Min(e, spans[si].start + spans[si].length);
                if (b <= a) continue;
                segments.Add(new Segment
                {
                    text = a == 0 && b == plain.Length ? plain : plain.Substring(a, b - a),
                    span = si,
                    x = x + Measure(s, a),
                    y = y,
                    width = Measure(a, b),
                });
            }
            line.segmentCount = segments.Count - line.firstSegment;
            lines.Add(line);
            maxLineWidth = MathF.Max(maxLineWidth, w);
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x + w);
        }
        bounds = count > 0 ? new UiRect(new Vector2(minX, top), new Vector2(maxX, top + total)) : default;
    }

    /// <summary>
    /// The segments of a line with right-to-left text, left to right on screen: the line is cut where the colour or
    /// the direction changes and the pieces are ordered by the bidirectional algorithm. Each piece goes to the
    /// renderer in logical order behind a direction mark, which tells it to reverse the piece whole or leave it.
    /// </summary>
    private void AddBidiSegments(List<RichSpan> spans, int spanIndex, int s, int e, float x, float y, int para)
    {
        var cps = new List<int>(e - s);
        var at = new List<int>(e - s + 1);
        for (int i = s; i < e; i++)
        {
            at.Add(i);
            if (char.IsHighSurrogate(_plain[i]) && i + 1 < e && char.IsLowSurrogate(_plain[i + 1]))
            {
                cps.Add(char.ConvertToUtf32(_plain[i], _plain[i + 1]));
                i++;
            }
            else cps.Add(_plain[i]);
        }
        at.Add(e);
        var levels = new int[cps.Count];
        Bidi.Levels(cps, 0, cps.Count, para, levels);

        var pieces = new List<(int a, int b, int span, int level)>();
        for (int si = spanIndex; si < spans.Count && spans[si].start < e; si++)
        {
            int a = Math.Max(s, spans[si].start), b = Math.Min(e, spans[si].start + spans[si].length);
            if (b <= a) continue;
            int k = at.BinarySearch(a);
            if (k < 0) k = ~k;
            while (k < cps.Count && at[k] < b)
            {
                int level = levels[k], j = k;
                while (j < cps.Count && at[j] < b && levels[j] == level) j++;
                pieces.Add((at[k], Math.Min(at[j], b), si, level));
                k = j;
            }
        }
        var pieceLevels = new int[pieces.Count];
        for (int i = 0; i < pieces.Count; i++) pieceLevels[i] = pieces[i].level;
        var order = new int[pieces.Count];
        Bidi.VisualOrder(pieceLevels, pieces.Count, order);
        float pen = x;
        foreach (int i in order)
        {
            var (a, b, span, level) = pieces[i];
            float w = Measure(a, b);
            segments.Add(new Segment
            {
                text = ((level & 1) == 1 ? Bidi.Rlm : Bidi.Lrm) + _plain.Substring(a, b - a),
                span = span,
                x = pen,
                y = y,
                width = w,
            });
            pen += w;
        }
    }

    private void WrapParagraph(int ps, int pe, float maxW)
    {
        const float eps = 0.01f;
        var s = _plain;
        int lineStart = ps, lineEnd = ps;
        bool hasContent = false;
        int i = ps;
        while (i < pe)
        {
            if (IsSpace(s[i])) { i++; continue; }
            int ts = i, te;
            if (IsCjk(s[i])) te = i + CharLen(s, i);
            else
            {
                te = i;
                while (te < pe && !IsSpace(s[te]) && !IsCjk(s[te])) te += CharLen(s, te);
                te = Math.Min(te, pe);
            }

            if (Measure(lineStart, te) <= maxW + eps)
            {
                lineEnd = te;
                hasContent = true;
                i = te;
                continue;
            }
            if (hasContent)
            {
                _ranges.Add((lineStart, lineEnd));
                lineStart = lineEnd = ts;
                hasContent = false;
                i = ts;
                continue;
            }
            // a word wider than the line on its own: cut it where it stops fitting (at least one character)
            int cut = Math.Min(ts + CharLen(s, ts), te);
            while (cut < te)
            {
                int next = Math.Min(cut + CharLen(s, cut), te);
                if (Measure(lineStart, next) > maxW + eps) break;
                cut = next;
            }
            if (cut < te)
            {
                _ranges.Add((lineStart, cut));
                lineStart = lineEnd = cut;
                i = cut;
            }
            else
            {
                lineEnd = te;
                hasContent = true;
                i = te;
            }
        }
        _ranges.Add((lineStart, hasContent ? lineEnd : lineStart));
    }

    /// <summary>Per-character segments for colour hooks, made on first use.</summary>
    public List<Segment> GetGlyphs()
    {
        if (_glyphsBuilt) return _glyphs;
        _glyphsBuilt = true;
        foreach (var seg in segments)
        {
            var t = seg.text;
            if (t.Length > 0 && t[0] == Bidi.Rlm)
            {
                // joined letters cannot be drawn one by one: the piece takes one colour
                _glyphs.Add(seg);
                continue;
            }
            int first = t.Length > 0 && t[0] == Bidi.Lrm ? 1 : 0, i = first;
            while (i < t.Length)
            {
                int n = CharLen(t, i);
                if (!IsSpace(t[i]))
                    _glyphs.Add(new Segment
                    {
                        text = t.Substring(i, n),
                        span = seg.span,
                        x = seg.x + (i == first ? 0f : _m.MeasureWidth(_font, t[first..i], _size)),
                        y = seg.y,
                        width = _m.MeasureWidth(_font, t.Substring(i, n), _size),
                    });
                i += n;
            }
        }
        return _glyphs;
    }

    /// <summary>Top-left of a caret after the last character (or where the first would go).</summary>
    public Vector2 EndCaret(Vector2 rectSize)
    {
        if (lines.Count == 0)
            return new Vector2(HorizontalOffset(_align, rectSize.X, 0f), VerticalOffset(_align, rectSize.Y, lineHeight));
        var last = lines[^1];
        return new Vector2(last.x + last.width, last.y);
    }

    private float Measure(int a, int b) => b <= a ? 0f : _m.MeasureWidth(_font, a == 0 && b == _plain.Length ? _plain : _plain.Substring(a, b - a), _size);

    private static float HorizontalOffset(TextAnchor a, float width, float lineWidth) => a switch
    {
        TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => (width - lineWidth) * 0.5f,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => width - lineWidth,
        _ => 0f,
    };

    private static float VerticalOffset(TextAnchor a, float height, float total) => a switch
    {
        TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => (height - total) * 0.5f,
        TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => height - total,
        _ => 0f,
    };

    private static bool IsSpace(char c) => c == ' ' || c == '\t' || c == '\u3000';

    /// <summary>Scripts written without spaces between words, which may break between any two characters.</summary>
    private static bool IsCjk(char c) =>
        (c >= 0x2E80 && c <= 0x9FFF) || (c >= 0xAC00 && c <= 0xD7AF) || (c >= 0xF900 && c <= 0xFAFF) || (c >= 0xFF00 && c <= 0xFFEF);

    private static int CharLen(string s, int i) =>
        char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]) ? 2 : 1;
}
