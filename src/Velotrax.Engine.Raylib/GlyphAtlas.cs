using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velotrax.Engine.Core;
using RL = Raylib_cs.Raylib;

namespace Velotrax.Engine.Raylib;

/// <summary>Where a glyph sits in an atlas (pixels) and how its bitmap lies against the pen (em units, y down from the baseline).</summary>
internal struct GlyphSlot
{
    public float u0, v0, u1, v1;
    public float left, top, width, height;
    public bool empty;
}

/// <summary>
/// One texture holding the glyphs of one font chain at one pixel size. Glyphs are rasterised by raylib
/// (stb_truetype) as codepoints arrive, shelf-packed into a grey+alpha buffer and uploaded; the atlas
/// grows downwards when full. Changing the texture mid-frame is safe because the caller flushes the batch.
/// A small white block in the top-left corner lets the canvas fill plain shapes from the atlas too, so a label's
/// background and its text go out in one draw call.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    private const int Padding = 2;
    private const int MaxHeight = 8192;
    private const int WhiteBlock = 4;

    private readonly FontChain _chain;
    private readonly Dictionary<int, GlyphSlot> _slots = new();
    private readonly List<int> _pending = new();
    private readonly HashSet<int> _queued = new();
    private readonly List<(int y, int height, int x)> _shelves = new();
    private byte[] _pixels;
    private int _width, _height, _nextShelfY;
    private Texture2D _texture;
    private bool _textureValid, _textureStale;
    private int _builtFrame = -1;

    public int EmPixels { get; }
    public Texture2D Texture => _texture;
    public int GlyphCount => _slots.Count;
    public bool HasPending => _pending.Count > 0;
    public int Width => _width;
    public int Height => _height;

    public GlyphAtlas(FontChain chain, int emPixels)
    {
        _chain = chain;
        EmPixels = emPixels;
        _width = emPixels <= 24 ? 512 : emPixels <= 48 ? 1024 : 2048;
        _height = 256;
        _pixels = new byte[_width * _height * 2];
        for (int y = 0; y < WhiteBlock; y++)
            for (int x = 0; x < WhiteBlock; x++)
            {
                _pixels[(y * _width + x) * 2] = 255;
                _pixels[(y * _width + x) * 2 + 1] = 255;
            }
        _nextShelfY = WhiteBlock + Padding;
    }

    /// <summary>Texture coordinates of the middle of the white block (false before the texture exists).</summary>
    public bool TryWhite(out float u, out float v)
    {
        u = v = 0f;
        if (!_textureValid || _texture.Width <= 0 || _texture.Height <= 0) return false;
        u = WhiteBlock * 0.5f / _texture.Width;
        v = WhiteBlock * 0.5f / _texture.Height;
        return true;
    }

    public void Queue(int rasterCodepoint)
    {
        if (_slots.ContainsKey(rasterCodepoint) || !_queued.Add(rasterCodepoint)) return;
        _pending.Add(rasterCodepoint);
    }

    public bool TryGet(int rasterCodepoint, out GlyphSlot slot) => _slots.TryGetValue(rasterCodepoint, out slot);

    /// <summary>Rasterises what is pending, at most once per <paramref name="frame"/>. Returns false when nothing changed.</summary>
    public bool Build(int frame)
    {
        if (_pending.Count == 0 || _builtFrame == frame) return false;
        _builtFrame = frame;
        var sw = Stopwatch.StartNew();
        int count = _pending.Count;
        // one rasteriser call per face
        for (int f = 0; f < _chain.FaceCount; f++)
        {
            var batch = _chain.ScratchCodepoints;
            batch.Clear();
            for (int i = 0; i < _pending.Count; i++)
            {
                int cp = _pending[i];
                if (_chain.FaceOfRaster(cp) == f) batch.Add(cp);
            }
            if (batch.Count == 0) continue;
            RasteriseFace(_chain.Face(f)!, batch);
        }
        // anything left has no face (should not happen): mark it empty so it is not retried
        for (int i = 0; i < _pending.Count; i++)
            if (!_slots.ContainsKey(_pending[i])) _slots[_pending[i]] = new GlyphSlot { empty = true };
        _pending.Clear();
        _queued.Clear();
        Upload();
        sw.Stop();
        _chain.Owner.NoteBuild(this, count, sw.Elapsed.TotalMilliseconds);
        return true;
    }

    private void RasteriseFace(FontFace face, List<int> cps)
    {
        int rasterSize = face.RasterSizeFor(EmPixels);
        float emPx = rasterSize * face.UnitsPerEm / (float)(face.Ascender - face.Descender);
        float scaleFactor = rasterSize / (float)(face.Ascender - face.Descender);
        int ascentPx = (int)(face.Ascender * scaleFactor); // stb's baseline, as raylib rounds it

        var todo = _chain.ScratchRaster;
        todo.Clear();
        foreach (var cp in cps)
        {
            if (IsBlank(cp)) _slots[cp] = new GlyphSlot { empty = true };
            else todo.Add(cp);
        }
        if (todo.Count == 0) return;

        var data = face.Data;
        var arr = CollectionsMarshal.AsSpan(todo);
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = arr)
            glyphs = RL.LoadFontData(d, data.Length, rasterSize, c, todo.Count, FontType.Default);
        if (glyphs == null)
        {
            RaylibLog.Target.Warn($"font {Path.GetFileName(face.File.path)}: no glyph data at {rasterSize} px");
            foreach (var cp in todo) _slots[cp] = new GlyphSlot { empty = true };
            return;
        }
        try
        {
            for (int i = 0; i < todo.Count; i++)
            {
                ref GlyphInfo g = ref glyphs[i];
                int w = g.Image.Width, h = g.Image.Height;
                if (g.Image.Data == null || w <= 0 || h <= 0)
                {
                    _slots[todo[i]] = new GlyphSlot { empty = true };
                    continue;
                }
                if (!Place(w, h, out int x, out int y))
                {
                    _slots[todo[i]] = new GlyphSlot { empty = true };
                    continue;
                }
                var src = (byte*)g.Image.Data;
                for (int row = 0; row < h; row++)
                {
                    int dst = ((y + row) * _width + x) * 2;
                    for (int col = 0; col < w; col++)
                    {
                        _pixels[dst++] = 255;
                        _pixels[dst++] = src[row * w + col];
                    }
                }
                _slots[todo[i]] = new GlyphSlot
                {
                    u0 = x, v0 = y, u1 = x + w, v1 = y + h,
                    left = g.OffsetX / emPx,
                    top = (g.OffsetY - ascentPx) / emPx,
                    width = w / emPx,
                    height = h / emPx,
                };
            }
        }
        finally
        {
            RL.UnloadFontData(glyphs, todo.Count);
        }
    }

    private static bool IsBlank(int cp) => cp is ' ' or 0x00A0 or 0x3000 or (>= 0x2000 and <= 0x200F) or 0x2060 or 0xFEFF;

    private bool Place(int w, int h, out int x, out int y)
    {
        int gw = w + Padding, gh = h + Padding;
        for (int i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            if (s.height >= gh && s.height <= gh + gh / 3 + 2 && s.x + gw <= _width)
            {
                x = s.x;
                y = s.y;
                _shelves[i] = (s.y, s.height, s.x + gw);
                return true;
            }
        }
        if (gw > _width) { x = y = 0; return false; }
        while (_nextShelfY + gh > _height)
        {
            if (_height >= MaxHeight)
            {
                RaylibLog.Target.Warn($"glyph atlas {EmPixels} px is full");
                x = y = 0;
                return false;
            }
            // rows keep their width, so growing downwards is a plain resize
            _height *= 2;
            Array.Resize(ref _pixels, _width * _height * 2);
        }
        x = 0;
        y = _nextShelfY;
        _shelves.Add((y, gh, gw));
        _nextShelfY += gh;
        return true;
    }

    private void Upload()
    {
        fixed (byte* p = _pixels)
        {
            if (_textureValid && (_texture.Width != _width || _texture.Height != _height))
            {
                RL.UnloadTexture(_texture);
                _textureValid = false;
            }
            if (!_textureValid)
            {
                var img = new Image { Data = p, Width = _width, Height = _height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
                _texture = RL.LoadTextureFromImage(img);
                RL.SetTextureFilter(_texture, TextureFilter.Bilinear);
                _textureValid = true;
            }
            else
            {
                RL.UpdateTexture(_texture, p);
            }
        }
        _textureStale = false;
    }

    /// <summary>Texture coordinates of a slot (the atlas may have grown since it was placed).</summary>
    public void Uv(in GlyphSlot s, out float u0, out float v0, out float u1, out float v1)
    {
        float iw = 1f / _width, ih = 1f / _height;
        u0 = s.u0 * iw; v0 = s.v0 * ih; u1 = s.u1 * iw; v1 = s.v1 * ih;
    }

    public bool Ready => _textureValid && !_textureStale;

    public void Dispose()
    {
        if (_textureValid) RL.UnloadTexture(_texture);
        _textureValid = false;
    }
}
