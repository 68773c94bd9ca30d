namespace Zorva.Engine.UI.Typography;

/// <summary>The result of laying a text out: lines, glyphs and the size the block needs.</summary>
/// <param name="PlainText">The text with markup removed, which glyph indexes refer to.</param>
/// <param name="Lines">Lines from top to bottom.</param>
/// <param name="Glyphs">Glyphs in reading order.</param>
/// <param name="Width">Width of the widest line.</param>
/// <param name="Height">Height from the first line's top to the last line's bottom.</param>
/// <param name="Truncated">Whether some text was dropped or shortened to fit.</param>
public sealed record LaidOutText(string PlainText, IReadOnlyList<TextLine> Lines, IReadOnlyList<LaidOutGlyph> Glyphs,
    float Width, float Height, bool Truncated)
{
    /// <summary>The text that is actually shown, line by line, joined with line feeds.</summary>
    public string ShownText => string.Join('\n', Lines.Select(l =>
        string.Concat(Glyphs.Skip(l.FirstGlyph).Take(l.GlyphCount).Select(g => char.ConvertFromUtf32(g.CodePoint)))));
}
