namespace Zorva.Engine.UI.Typography;

/// <summary>One placed glyph; coordinates are relative to the top left of the text box, y down.</summary>
/// <param name="CodePoint">The character drawn.</param>
/// <param name="X">Left edge of the glyph's advance box.</param>
/// <param name="Baseline">Y of the baseline the glyph sits on.</param>
/// <param name="Advance">Horizontal advance.</param>
/// <param name="Size">Font size of the glyph.</param>
/// <param name="Color">Colour of the glyph.</param>
/// <param name="CharIndex">Index (UTF-16) in the plain text, used by the characters-shown reveal.</param>
public readonly record struct LaidOutGlyph(int CodePoint, float X, float Baseline, float Advance, float Size, Color Color, int CharIndex);
