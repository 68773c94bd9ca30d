namespace Zorva.Engine.UI.Typography;

/// <summary>Font metrics that text layout needs; the desktop host answers from real fonts.</summary>
/// <remarks>All values are in design units for a font of the given size (the size is the em height).</remarks>
public interface ITextMeasurer
{
    /// <summary>Horizontal advance of one code point.</summary>
    float GetAdvance(int codePoint, float fontSize);

    /// <summary>Distance between the baselines of two single-spaced lines.</summary>
    float GetLineHeight(float fontSize);

    /// <summary>Distance from the top of a line to its baseline.</summary>
    float GetAscent(float fontSize);
}
