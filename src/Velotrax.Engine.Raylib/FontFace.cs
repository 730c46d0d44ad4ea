using System.Buffers.Binary;
using HarfBuzzSharp;
using Velotrax.Engine.Core;
using HbFont = HarfBuzzSharp.Font;

namespace Velotrax.Engine.Raylib;

/// <summary>
/// One face of a font file: coverage and advances through HarfBuzz, and the raw bytes raylib's rasteriser
/// reads (loaded on first use; for collections the chosen face's table directory is moved to the front,
/// since raylib always opens the face at offset 0).
/// </summary>
internal sealed class FontFace : IDisposable
{
    private readonly Blob _blob;
    private readonly Face _face;
    private readonly HbFont _font;
    private byte[]? _data;

    public FontFile File { get; }
    public int UnitsPerEm { get; }
    /// <summary>hhea ascender and descender in font units: raylib sizes glyphs by their distance.</summary>
    public int Ascender { get; }
    public int Descender { get; }

    private FontFace(FontFile file, Blob blob, Face face, HbFont font, int ascender, int descender)
    {
        File = file;
        _blob = blob;
        _face = face;
        _font = font;
        UnitsPerEm = Math.Max(1, face.UnitsPerEm);
        Ascender = ascender;
        Descender = descender;
    }

    public static FontFace? TryOpen(FontFile file)
    {
        try
        {
            if (!System.IO.File.Exists(file.path)) return null;
            var blob = Blob.FromFile(file.path);
            if (blob.Length == 0) { blob.Dispose(); return null; }
            int index = file.index < blob.FaceCount ? file.index : 0;
            var face = new Face(blob, index);
            if (face.GlyphCount == 0) { face.Dispose(); blob.Dispose(); return null; }
            var font = new HbFont(face);
            int upem = Math.Max(1, face.UnitsPerEm);
            font.SetScale(upem, upem);
            int asc = (int)(upem * 0.8f), desc = -(int)(upem * 0.2f);
            using (var hhea = face.ReferenceTable(Tag.Parse("hhea")))
            {
                var span = hhea.AsSpan();
                if (span.Length >= 10)
                {
                    asc = BinaryPrimitives.ReadInt16BigEndian(span[4..]);
                    desc = BinaryPrimitives.ReadInt16BigEndian(span[6..]);
                }
            }
            if (asc - desc <= 0) { asc = upem * 4 / 5; desc = -upem / 5; }
            return new FontFace(file with { index = index }, blob, face, font, asc, desc);
        }
        catch (Exception ex) when (ex is DllNotFoundException or TypeInitializationException or IOException or UnauthorizedAccessException)
        {
            RaylibLog.Target.Warn($"font {file.path}: {ex.Message}");
            return null;
        }
    }

    public bool Has(int codepoint) => _font.TryGetGlyph(codepoint, out uint g) && g != 0;

    /// <summary>Advance of a codepoint in em units (0 when the face lacks it).</summary>
    public float AdvanceEm(int codepoint) =>
        _font.TryGetGlyph(codepoint, out uint g) ? _font.GetHorizontalGlyphAdvance(g) / (float)UnitsPerEm : 0f;

    /// <summary>The rasteriser's pixel size that gives an em of <paramref name="emPixels"/>.</summary>
    public int RasterSizeFor(float emPixels) =>
        Math.Max(4, (int)MathF.Round(emPixels * (Ascender - Descender) / UnitsPerEm));

    /// <summary>The file bytes raylib rasterises from (a single-face layout for collections).</summary>
    public byte[] Data => _data ??= LoadData();

    private byte[] LoadData()
    {
        var bytes = System.IO.File.ReadAllBytes(File.path);
        if (bytes.Length < 12 || BinaryPrimitives.ReadUInt32BigEndian(bytes) != 0x74746366u) return bytes; // 'ttcf'
        // raylib opens the face at offset 0: lift the chosen face out of the collection into a plain font
        int numFonts = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(8));
        int idx = Math.Clamp(File.index, 0, Math.Max(0, numFonts - 1));
        int dir = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(12 + 4 * idx));
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(dir + 4));
        int header = 12 + 16 * numTables;
        long total = header;
        for (int i = 0; i < numTables; i++)
            total += (BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(dir + 12 + 16 * i + 12)) + 3) & ~3u;
        var single = new byte[total];
        Array.Copy(bytes, dir, single, 0, header);
        int at = header;
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + 16 * i;
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(dir + rec + 8));
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(dir + rec + 12));
            Array.Copy(bytes, offset, single, at, length);
            BinaryPrimitives.WriteUInt32BigEndian(single.AsSpan(rec + 8), (uint)at);
            at += (length + 3) & ~3;
        }
        return single;
    }

    public void Dispose()
    {
        _font.Dispose();
        _face.Dispose();
        _blob.Dispose();
    }
}
