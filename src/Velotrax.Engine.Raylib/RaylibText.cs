using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Color = Velotrax.Engine.Core.Color;

namespace Velotrax.Engine.Raylib;

/// <summary>A line after shaping and bidi ordering: codepoints to draw in visual order with pen positions in em units.</summary>
internal sealed class ShapedLine
{
    public static readonly ShapedLine Empty = new(Array.Empty<int>(), Array.Empty<float>(), 0f);

    public readonly int[] glyphs;
    public readonly float[] x;
    public readonly float width;

    public ShapedLine(int[] glyphs, float[] x, float width)
    {
        this.glyphs = glyphs;
        this.x = x;
        this.width = width;
    }
}

/// <summary>
/// The fonts behind one <see cref="FontRef"/>: a Latin/Cyrillic/Arabic face first, then faces that add the
/// scripts it lacks (CJK). Keeps the codepoints seen so far, the shaped-line cache and one atlas per pixel size.
/// </summary>
internal sealed class FontChain : IGlyphCoverage, IDisposable
{
    private readonly struct Entry(int face, int raster, float advance)
    {
        public readonly int face = face;
        public readonly int raster = raster;
        public readonly float advance = advance;
    }

    private const int CacheSize = 1024;

    private readonly List<FontFile> _files = new();
    private readonly List<FontFace?> _faces = new();
    private readonly List<bool> _opened = new();
    private readonly Dictionary<int, Entry> _entries = new();
    private readonly Dictionary<int, int> _rasterFace = new();
    private readonly Dictionary<int, bool> _has = new();
    private readonly Dictionary<int, GlyphAtlas> _atlases = new();
    private readonly HashSet<string> _askedFontConfig = new();
    private Dictionary<string, ShapedLine> _cache = new(), _older = new();
    private readonly List<int> _logical = new(), _shaped = new();
    private readonly string _name;

    internal readonly List<int> ScratchCodepoints = new(), ScratchRaster = new();
    public RaylibText Owner { get; }
    /// <summary>Where the baseline sits below the top of a line box, in em units.</summary>
    public float BaselineEm { get; }
    public int FaceCount => _faces.Count;
    public int MissingCount { get; private set; }

    public FontChain(RaylibText owner, string name, bool bold)
    {
        Owner = owner;
        _name = name;
        foreach (var f in FontLocator.Candidates(bold))
            if (!_files.Contains(f)) { _files.Add(f); _faces.Add(null); _opened.Add(false); }
        var primary = FirstFace();
        if (primary != null)
        {
            float boxEm = (primary.Ascender - primary.Descender) / (float)primary.UnitsPerEm;
            BaselineEm = (RaylibText.LineSpacing - boxEm) / 2f + primary.Ascender / (float)primary.UnitsPerEm;
        }
        else
        {
            RaylibLog.Target.Warn($"font '{name}': no font file found; text will not show");
            BaselineEm = 0.95f;
        }
    }

    private FontFace? FirstFace()
    {
        for (int i = 0; i < _files.Count; i++)
            if (Face(i) is { } f) return f;
        return null;
    }

    public FontFace? Face(int i)
    {
        if (!_opened[i])
        {
            _opened[i] = true;
            _faces[i] = FontFace.TryOpen(_files[i]);
        }
        return _faces[i];
    }

    public int FaceOfRaster(int raster) => _rasterFace.TryGetValue(raster, out var f) ? f : -1;

    public bool Has(int codepoint)
    {
        if (_entries.TryGetValue(codepoint, out var e)) return e.face >= 0 && e.raster == codepoint;
        if (!_has.TryGetValue(codepoint, out bool has)) _has[codepoint] = has = FindFace(codepoint) >= 0;
        return has;
    }

    private Entry Resolve(int cp)
    {
        if (_entries.TryGetValue(cp, out var e)) return e;
        int face = FindFace(cp);
        if (face < 0 && AskFontConfig(cp)) face = FindFace(cp);
        if (face >= 0)
        {
            e = new Entry(face, cp, _faces[face]!.AdvanceEm(cp));
        }
        else
        {
            // drawn as '?' from the first face that has one, so a missing glyph stays readable
            MissingCount++;
            if (MissingCount <= 16) RaylibLog.Target.Warn($"font '{_name}': no glyph for U+{cp:X4}, showing '?'");
            int q = FindFace('?');
            e = q >= 0 ? new Entry(q, '?', _faces[q]!.AdvanceEm('?')) : new Entry(-1, cp, 0.5f);
        }
        _entries[cp] = e;
        if (e.face >= 0 && !_rasterFace.ContainsKey(e.raster))
        {
            _rasterFace[e.raster] = e.face;
            foreach (var atlas in _atlases.Values) atlas.Queue(e.raster);
        }
        return e;
    }

    private int FindFace(int cp)
    {
        for (int i = 0; i < _files.Count; i++)
            if (Face(i) is { } f && f.Has(cp)) return i;
        return -1;
    }

    private bool AskFontConfig(int cp)
    {
        string? lang = cp switch
        {
            >= 0x0600 and <= 0x06FF or >= 0xFB50 and <= 0xFEFF => "ar",
            >= 0x0400 and <= 0x04FF => "ru",
            >= 0x1EA0 and <= 0x1EFF => "vi",
            >= 0xAC00 and <= 0xD7AF or >= 0x1100 and <= 0x11FF or >= 0x3130 and <= 0x318F => "ko",
            >= 0x3040 and <= 0x30FF => "ja",
            >= 0x4E00 and <= 0x9FFF or >= 0x3400 and <= 0x4DBF or >= 0x3000 and <= 0x303F or >= 0xFF00 and <= 0xFFEF => "zh",
            _ => null,
        };
        if (lang == null || !_askedFontConfig.Add(lang)) return false;
        bool added = false;
        foreach (var f in FontLocator.FontConfigList(lang))
        {
            if (_files.Contains(f)) continue;
            _files.Add(f);
            _faces.Add(null);
            _opened.Add(false);
            added = true;
        }
        return added;
    }

    public ShapedLine Shape(string text)
    {
        if (string.IsNullOrEmpty(text)) return ShapedLine.Empty;
        if (_cache.TryGetValue(text, out var line)) return line;
        if (_older.TryGetValue(text, out line))
        {
            _cache[text] = line;
            return line;
        }
        line = ShapeNow(text);
        if (_cache.Count >= CacheSize)
        {
            (_cache, _older) = (_older, _cache);
            _cache.Clear();
        }
        _cache[text] = line;
        return line;
    }

    private ShapedLine ShapeNow(string text)
    {
        bool rtl = TextPrep.Decode(text, _logical);
        List<int> cps = _logical;
        if (rtl)
        {
            ArabicShaping.Shape(_logical, _shaped, this);
            // a run the layout has ordered already starts with a direction mark and is reordered whole; in a plain
            // string the spaces at its ends stay where they are
            if (_shaped.Count > 0 && _shaped[0] is Bidi.Lrm or Bidi.Rlm)
                Bidi.Reorder(_shaped, 0, _shaped.Count);
            else
            {
                int lead = 0, trail = 0;
                while (lead < _shaped.Count && _shaped[lead] == ' ') lead++;
                while (trail < _shaped.Count - lead && _shaped[_shaped.Count - 1 - trail] == ' ') trail++;
                Bidi.Reorder(_shaped, lead, _shaped.Count - lead - trail);
            }
            cps = _shaped;
        }
        int n = 0;
        for (int i = 0; i < cps.Count; i++)
            if (!IsInvisible(cps[i])) n++;
        var glyphs = new int[n];
        var xs = new float[n];
        float pen = 0f;
        int k = 0;
        for (int i = 0; i < cps.Count; i++)
        {
            int cp = cps[i];
            if (IsInvisible(cp)) continue;
            var e = Resolve(cp);
            glyphs[k] = e.raster;
            xs[k] = pen;
            pen += e.advance;
            k++;
        }
        return new ShapedLine(glyphs, xs, pen);
    }

    private static bool IsInvisible(int cp) => cp is >= 0x200B and <= 0x200F or 0x2060;

    /// <summary>The atlas for a pixel size, made on first use with every codepoint seen so far queued.</summary>
    public GlyphAtlas Atlas(int emPixels)
    {
        if (_atlases.TryGetValue(emPixels, out var a)) return a;
        a = new GlyphAtlas(this, emPixels);
        foreach (var raster in _rasterFace.Keys) a.Queue(raster);
        _atlases[emPixels] = a;
        return a;
    }

    public IEnumerable<GlyphAtlas> Atlases => _atlases.Values;

    public void Dispose()
    {
        foreach (var a in _atlases.Values) a.Dispose();
        _atlases.Clear();
        foreach (var f in _faces) f?.Dispose();
    }
}

/// <summary>
/// Text for the desktop: system fonts found through fontconfig (Latin with Vietnamese, Cyrillic, Arabic,
/// Japanese, Korean, Chinese), Arabic joined and ordered right to left, glyph atlases built from the
/// codepoints actually drawn. <c>size</c> is the em size in canvas units; a line box is
/// <see cref="LineSpacing"/> × size tall with the text centred in it. Measuring and drawing share one layout,
/// so measured widths match what is drawn at every window scale.
/// </summary>
public sealed class RaylibText : ITextMeasurer, IDisposable
{
    public const float LineSpacing = 1.2f;
    private static readonly int[] Buckets = { 16, 24, 48, 96 };

    private readonly Dictionary<string, FontChain> _byName = new();
    private FontChain? _regular, _bold;
    private int _frame;

    /// <summary>Number of atlas builds and their total time, for the start-up report.</summary>
    public int AtlasBuilds { get; private set; }
    public double AtlasBuildMilliseconds { get; private set; }
    public double LastAtlasBuildMilliseconds { get; private set; }

    public float MeasureWidth(FontRef font, string text, float size) => Chain(font).Shape(text).width * size;

    public float LineHeight(FontRef font, float size) => size * LineSpacing;

    /// <summary>Shapes texts ahead of time so their glyphs are in the first atlas build.</summary>
    public void Preload(FontRef font, IEnumerable<string> texts)
    {
        var chain = Chain(font);
        foreach (var t in texts) chain.Shape(t);
    }

    // the atlases texts given to Prepare will be drawn from, made ahead (one a frame) at the last frame's scale
    private readonly List<(FontChain chain, float size)> _prepared = new();
    private readonly HashSet<(FontChain, int)> _preparedAtlases = new();
    private float _pixelScale = 1f;
    private int _preparedFrom;
    private bool _preparing;

    /// <summary>
    /// Shapes <paramref name="text"/> now and, over the next frames, rasterises its glyphs into the atlas it will be
    /// drawn from (one atlas build a frame, before the canvas is drawn), so its first draw has nothing to rasterise.
    /// </summary>
    public void Prepare(FontRef font, string text, float size)
    {
        if (size <= 0f || string.IsNullOrEmpty(text)) return;
        var chain = Chain(font);
        chain.Shape(text);
        _prepared.Add((chain, size));
        _preparing = true;
    }

    internal void BeginFrame(int frame)
    {
        _frame = frame;
        LastAtlas = null;
        if (_preparing) _preparing = BuildOnePreparedAtlas();
    }

    /// <summary>The atlas the last line of text was drawn from (its texture may still be the batch's).</summary>
    internal GlyphAtlas? LastAtlas { get; private set; }

    // false when every prepared atlas is built
    private bool BuildOnePreparedAtlas()
    {
        for (; _preparedFrom < _prepared.Count; _preparedFrom++)
        {
            var (chain, size) = _prepared[_preparedFrom];
            int bucket = BucketFor(size * _pixelScale);
            _preparedAtlases.Add((chain, bucket));
        }
        foreach (var (chain, bucket) in _preparedAtlases)
        {
            var atlas = chain.Atlas(bucket);
            if (!atlas.HasPending) continue;
            // the texture may be re-created: draw what is batched against the old one first
            Rlgl.DrawRenderBatchActive();
            UiBatches.Flush();
            atlas.Build(_frame);
            return true;
        }
        return false;
    }

    internal FontChain Chain(FontRef font)
    {
        string name = font.name ?? "sans";
        if (_byName.TryGetValue(name, out var c)) return c;
        bool bold = name.Contains("bold", StringComparison.OrdinalIgnoreCase);
        if (bold) c = _bold ??= new FontChain(this, "sans-bold", true);
        else c = _regular ??= new FontChain(this, "sans", false);
        _byName[name] = c;
        return c;
    }

    internal static int BucketFor(float pixels)
    {
        for (int i = 0; i < Buckets.Length; i++)
            if (Buckets[i] >= pixels * 0.85f) return Buckets[i];
        return Buckets[^1];
    }

    internal void NoteBuild(GlyphAtlas atlas, int glyphs, double ms)
    {
        AtlasBuilds++;
        AtlasBuildMilliseconds += ms;
        LastAtlasBuildMilliseconds = ms;
    }

    /// <summary>
    /// Draws one line with its line box's top-left at <paramref name="position"/> (canvas units) through the
    /// current rlgl transform; <paramref name="pixelScale"/> is window pixels per canvas unit.
    /// </summary>
    internal void Draw(FontRef font, string text, Vector2 position, float size, Color color, float pixelScale, Vector2 pixelOrigin)
    {
        if (size <= 0f || string.IsNullOrEmpty(text) || color.a <= 0f) return;
        var chain = Chain(font);
        var line = chain.Shape(text);
        if (line.glyphs.Length == 0) return;
        _pixelScale = pixelScale;
        var atlas = chain.Atlas(BucketFor(size * pixelScale));
        if (atlas.HasPending)
        {
            // the texture may be re-created: draw what is batched against the old one first
            Rlgl.DrawRenderBatchActive();
            UiBatches.Flush();
            atlas.Build(_frame);
        }
        if (!atlas.Ready) return;

        float baseline = Snap(position.Y + chain.BaselineEm * size, pixelScale, pixelOrigin.Y);
        var c = RaylibCanvas.ToRl(color);
        Rlgl.SetTexture(atlas.Texture.Id);
        UiBatches.Use(atlas.Texture.Id, DrawMode.Quads);
        LastAtlas = atlas;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        var glyphs = line.glyphs;
        var xs = line.x;
        for (int i = 0; i < glyphs.Length; i++)
        {
            if (!atlas.TryGet(glyphs[i], out var s) || s.empty) continue;
            atlas.Uv(s, out float u0, out float v0, out float u1, out float v1);
            float x0 = Snap(position.X + (xs[i] + s.left) * size, pixelScale, pixelOrigin.X);
            float y0 = baseline + s.top * size;
            float x1 = x0 + s.width * size;
            float y1 = y0 + s.height * size;
            Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x0, y0);
            Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x0, y1);
            Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x1, y1);
            Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x1, y0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // whole window pixels keep small text sharp under bilinear filtering
    private static float Snap(float canvas, float scale, float origin) =>
        (MathF.Round(canvas * scale + origin) - origin) / scale;

    /// <summary>Glyph counts per atlas, for diagnostics.</summary>
    public string Describe()
    {
        var parts = new List<string>();
        foreach (var (name, chain) in new[] { ("sans", _regular), ("sans-bold", _bold) })
        {
            if (chain == null) continue;
            foreach (var a in chain.Atlases)
                parts.Add($"{name}@{a.EmPixels}px: {a.GlyphCount} glyphs in {a.Width}x{a.Height}");
        }
        return string.Join(", ", parts);
    }

    public void Dispose()
    {
        _regular?.Dispose();
        _bold?.Dispose();
        _byName.Clear();
    }
}
