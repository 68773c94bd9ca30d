using Raylib_cs;

namespace Zorva.Engine.Raylib.Fonts;

/// <summary>Where a rasterised glyph sits in the atlas and how it is placed against the pen on the baseline.</summary>
/// <param name="Texture">The page holding it (empty glyphs have none).</param>
/// <param name="Source">Its pixels in the page.</param>
/// <param name="Width">Bitmap width in pixels.</param>
/// <param name="Height">Bitmap height in pixels.</param>
/// <param name="Left">Offset of the bitmap's left edge from the pen, in pixels.</param>
/// <param name="Top">Offset of the bitmap's top edge from the baseline, in pixels (negative above it).</param>
/// <param name="PixelSize">Pixels per em it was rasterised at.</param>
public readonly record struct GlyphSlot(Texture2D Texture, Rectangle Source, int Width, int Height, int Left, int Top, int PixelSize)
{
    /// <summary>Whether there is anything to draw.</summary>
    public bool IsEmpty => Width == 0 || Height == 0;
}
