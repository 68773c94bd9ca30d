namespace Zorva.Engine.UI.Typography;

/// <summary>Deterministic metrics for tests and headless runs: wide scripts one em, Latin about half an em.</summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    /// <inheritdoc/>
    public float GetAdvance(int codePoint, float fontSize)
    {
        if (codePoint is '\n' or '\r' or '\u200B')
            return 0;
        if (codePoint == ' ')
            return 0.3f * fontSize;
        if (LineBreaking.IsWide(codePoint))
            return fontSize;
        return 0.55f * fontSize;
    }

    /// <inheritdoc/>
    public float GetLineHeight(float fontSize) => 1.2f * fontSize;

    /// <inheritdoc/>
    public float GetAscent(float fontSize) => 0.95f * fontSize;
}
