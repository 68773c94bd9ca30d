using StbTrueTypeSharp;

namespace Zorva.Engine.Raylib.Fonts;

/// <summary>One face of a TrueType/OpenType file (or of a collection), read through stb_truetype.</summary>
public sealed unsafe class FontFace : IDisposable
{
    private readonly StbTrueType.stbtt_fontinfo _info;
    private readonly Dictionary<int, int> _glyphs = [];
    private readonly int _ascent;
    private readonly int _descent;
    private readonly int _lineGap;
    private readonly float _unitsPerEm;

    private FontFace(StbTrueType.stbtt_fontinfo info, FontFileEntry entry)
    {
        _info = info;
        Entry = entry;
        int ascent, descent, lineGap;
        StbTrueType.stbtt_GetFontVMetrics(info, &ascent, &descent, &lineGap);
        (_ascent, _descent, _lineGap) = (ascent, descent, lineGap);
        _unitsPerEm = 1f / StbTrueType.stbtt_ScaleForMappingEmToPixels(info, 1f);
    }

    /// <summary>Where the face came from.</summary>
    public FontFileEntry Entry { get; }

    /// <summary>Loads the face <paramref name="entry"/> names; collections (.ttc) are opened at its index.</summary>
    /// <exception cref="InvalidDataException">The file is not a font or has no such face.</exception>
    public static FontFace Load(FontFileEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        byte[] data = File.ReadAllBytes(entry.Path);
        int offset;
        fixed (byte* p = data)
            offset = StbTrueType.stbtt_GetFontOffsetForIndex(p, entry.Index);
        if (offset < 0)
            throw new InvalidDataException($"{entry.Path} has no face {entry.Index}.");
        var info = StbTrueType.CreateFont(data, offset)
            ?? throw new InvalidDataException($"{entry.Path} (face {entry.Index}) is not a font stb_truetype can read.");
        return new FontFace(info, entry);
    }

    /// <summary>The glyph of a code point, or 0 when the face lacks it.</summary>
    public int GlyphOf(int codePoint)
    {
        if (!_glyphs.TryGetValue(codePoint, out int glyph))
            _glyphs[codePoint] = glyph = StbTrueType.stbtt_FindGlyphIndex(_info, codePoint);
        return glyph;
    }

    /// <summary>Advance of a glyph at a size given as the em height.</summary>
    public float Advance(int glyph, float size)
    {
        int advance, bearing;
        StbTrueType.stbtt_GetGlyphHMetrics(_info, glyph, &advance, &bearing);
        return advance * size / _unitsPerEm;
    }

    /// <summary>Ascent at a size (positive, above the baseline).</summary>
    public float Ascent(float size) => _ascent * size / _unitsPerEm;

    /// <summary>Baseline-to-baseline distance at a size.</summary>
    public float LineHeight(float size) => (_ascent - _descent + _lineGap) * size / _unitsPerEm;

    /// <summary>Rasterises a glyph at <paramref name="pixelSize"/> pixels per em: coverage bytes and the box relative to the pen on the baseline.</summary>
    public (byte[] Coverage, int Width, int Height, int Left, int Top) Rasterise(int glyph, float pixelSize)
    {
        float scale = StbTrueType.stbtt_ScaleForMappingEmToPixels(_info, pixelSize);
        int x0, y0, x1, y1;
        StbTrueType.stbtt_GetGlyphBitmapBox(_info, glyph, scale, scale, &x0, &y0, &x1, &y1);
        int width = Math.Max(0, x1 - x0), height = Math.Max(0, y1 - y0);
        var coverage = new byte[width * height];
        if (width > 0 && height > 0)
        {
            fixed (byte* output = coverage)
                StbTrueType.stbtt_MakeGlyphBitmap(_info, output, width, height, width, scale, scale, glyph);
        }
        return (coverage, width, height, x0, y0);
    }

    /// <inheritdoc/>
    public void Dispose() => _info.Dispose();
}
