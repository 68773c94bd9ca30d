using Zorva.Engine.UI.Typography;

namespace Zorva.Engine.Raylib.Fonts;

/// <summary>Text metrics from the real fonts, so layout wraps exactly where the glyphs end.</summary>
public sealed class FontTextMeasurer(FontChain fonts) : ITextMeasurer
{
    /// <inheritdoc/>
    public float GetAdvance(int codePoint, float fontSize)
    {
        if (codePoint is '\n' or '\r' or '\u200B')
            return 0;
        var (face, glyph) = fonts.Resolve(codePoint);
        return face.Advance(glyph, fontSize);
    }

    /// <inheritdoc/>
    public float GetLineHeight(float fontSize) => fonts.Primary.LineHeight(fontSize);

    /// <inheritdoc/>
    public float GetAscent(float fontSize) => fonts.Primary.Ascent(fontSize);
}
