namespace Zorva.Engine.UI.Typography;

/// <summary>One laid-out line: its glyph range and box, relative to the text box.</summary>
/// <param name="FirstGlyph">Index of the line's first glyph in <see cref="LaidOutText.Glyphs"/>.</param>
/// <param name="GlyphCount">Number of glyphs, inner spaces included, trailing spaces left out.</param>
/// <param name="X">Left edge after alignment.</param>
/// <param name="Top">Top edge.</param>
/// <param name="Width">Ink width without trailing spaces.</param>
/// <param name="Height">Single-spaced line height.</param>
/// <param name="Baseline">Y of the baseline.</param>
public readonly record struct TextLine(int FirstGlyph, int GlyphCount, float X, float Top, float Width, float Height, float Baseline);
