namespace Zorva.Engine.UI.Typography;

/// <summary>A stretch of plain text with the style markup put on it; null means "the text's own value".</summary>
public sealed record RichTextRun(string Text, Color? Color, float? Size);
