using System.Buffers.Binary;
using Velotrax.Engine.UI;

namespace Velotrax.Engine.Rendering;

/// <summary>
/// The character map and horizontal metrics of one TrueType or OpenType font file, read in managed code (no
/// native library, no window): which characters it has, their advances, and its ascender and descender.
/// Enough to check coverage and measure text the way the desktop backend does, for tests and headless tools.
/// </summary>
public sealed class FontMetrics
{
    private readonly Dictionary<int, int> _glyphOf = new();
    private ushort[] _advances = Array.Empty<ushort>();

    public string Path { get; }
    public int UnitsPerEm { get; private set; } = 1000;
    public int Ascender { get; private set; }
    public int Descender { get; private set; }
    public IReadOnlyCollection<int> Codepoints => _glyphOf.Keys;

    private FontMetrics(string path) => Path = path;

    /// <summary>Reads a .ttf or .otf file (the first face of a collection). Throws <see cref="InvalidDataException"/> on a damaged file.</summary>
    public static FontMetrics Load(string path)
    {
        var f = new FontMetrics(path);
        var data = File.ReadAllBytes(path);
        try
        {
            f.Parse(data);
        }
        catch (ArgumentOutOfRangeException)
        {
            throw new InvalidDataException($"{path}: the font's tables run past its end");
        }
        return f;
    }

    public bool Has(int codepoint) => _glyphOf.TryGetValue(codepoint, out int g) && g != 0;

    /// <summary>Advance of <paramref name="codepoint"/> in em units; 0 when the font lacks it.</summary>
    public float AdvanceEm(int codepoint)
    {
        if (!_glyphOf.TryGetValue(codepoint, out int g) || _advances.Length == 0) return 0f;
        return _advances[Math.Min(g, _advances.Length - 1)] / (float)UnitsPerEm;
    }

    private void Parse(byte[] d)
    {
        int dir = 0;
        if (BinaryPrimitives.ReadUInt32BigEndian(d) == 0x74746366u) dir = (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(12)); // 'ttcf'
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(dir + 4));
        var tables = new Dictionary<string, int>();
        for (int i = 0; i < numTables; i++)
        {
            int rec = dir + 12 + 16 * i;
            string tag = System.Text.Encoding.ASCII.GetString(d, rec, 4);
            tables[tag] = (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec + 8));
        }
        if (!tables.TryGetValue("cmap", out int cmap) || !tables.TryGetValue("head", out int head) ||
            !tables.TryGetValue("hhea", out int hhea) || !tables.TryGetValue("hmtx", out int hmtx))
            throw new InvalidDataException($"{Path}: not a font with cmap, head, hhea and hmtx tables");

        UnitsPerEm = Math.Max(1, (int)BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(head + 18)));
        Ascender = BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(hhea + 4));
        Descender = BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(hhea + 6));
        int metrics = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(hhea + 34));
        _advances = new ushort[metrics];
        for (int i = 0; i < metrics; i++) _advances[i] = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(hmtx + 4 * i));

        // prefer a full-repertoire subtable (format 12), then the BMP one (format 4)
        int count = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(cmap + 2));
        int best = -1, bestFormat = 0;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(rec));
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(rec + 2));
            int at = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec + 4));
            int format = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at));
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode) continue;
            if (format == 12 && bestFormat != 12) { best = at; bestFormat = 12; }
            else if (format == 4 && bestFormat == 0) { best = at; bestFormat = 4; }
        }
        if (best < 0) throw new InvalidDataException($"{Path}: no Unicode character map");
        if (bestFormat == 12) ReadFormat12(d, best); else ReadFormat4(d, best);
    }

    private void ReadFormat4(byte[] d, int at)
    {
        int segX2 = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at + 6));
        int ends = at + 14, starts = ends + segX2 + 2, deltas = starts + segX2, offsets = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(ends + 2 * s));
            int start = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(starts + 2 * s));
            int delta = BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(deltas + 2 * s));
            int ro = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(offsets + 2 * s));
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int g;
                if (ro == 0) g = (c + delta) & 0xFFFF;
                else
                {
                    int addr = offsets + 2 * s + ro + 2 * (c - start);
                    g = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(addr));
                    if (g != 0) g = (g + delta) & 0xFFFF;
                }
                if (g != 0) _glyphOf[c] = g;
            }
        }
    }

    private void ReadFormat12(byte[] d, int at)
    {
        int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at + 12));
        for (int i = 0; i < groups; i++)
        {
            int rec = at + 16 + 12 * i;
            int start = (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec));
            int end = (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec + 4));
            int glyph = (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec + 8));
            for (int c = start; c <= end; c++) _glyphOf[c] = glyph + (c - start);
        }
    }
}

/// <summary>
/// Text widths from real font files without a window: each character takes its advance from the first face that
/// has it, as the desktop backend's font chains do (no kerning; the backend's shaping differs by a few percent at
/// most for the game's scripts). Lines are <c>size × 1.2</c> tall, as on screen.
/// </summary>
public sealed class FontFileMeasurer : ITextMeasurer
{
    private readonly IReadOnlyList<FontMetrics> _regular, _bold;

    public FontFileMeasurer(IReadOnlyList<FontMetrics> regular, IReadOnlyList<FontMetrics> bold)
    {
        _regular = regular;
        _bold = bold;
    }

    public float MeasureWidth(FontRef font, string text, float size)
    {
        var faces = font.name.Contains("bold", StringComparison.OrdinalIgnoreCase) ? _bold : _regular;
        float w = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = char.IsHighSurrogate(text[i]) && i + 1 < text.Length ? char.ConvertToUtf32(text[i], text[++i]) : text[i];
            float adv = 0f;
            for (int f = 0; f < faces.Count; f++)
                if (faces[f].Has(cp)) { adv = faces[f].AdvanceEm(cp); break; }
            if (adv == 0f && faces.Count > 0 && cp > ' ') adv = faces[0].AdvanceEm('?');
            w += adv * size;
        }
        return w;
    }

    public float LineHeight(FontRef font, float size) => size * 1.2f;
}
