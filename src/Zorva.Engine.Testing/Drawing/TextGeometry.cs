using Zorva.Engine.Scene;
using Zorva.Engine.UI;

namespace Zorva.Engine.Testing.Drawing;

/// <summary>Where a text's laid-out lines lie, for tests of what stands clear of what.</summary>
public static class TextGeometry
{
    /// <summary>The rectangle the text's lines take, in world units (y up); an empty text gives an empty rectangle at its box.</summary>
    public static Rect LinesRect(Text text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var box = text.Transform.WorldRect;
        var lines = text.Layout.Lines;
        if (lines.Count == 0)
            return new Rect(box.X, box.Max.Y, 0, 0);
        float left = lines.Min(l => l.X), right = lines.Max(l => l.X + l.Width);
        float top = lines.Min(l => l.Top), bottom = lines.Max(l => l.Top + l.Height);
        return new Rect(box.X + left, box.Max.Y - bottom, right - left, bottom - top);
    }
}
