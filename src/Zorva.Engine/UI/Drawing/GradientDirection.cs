namespace Zorva.Engine.UI.Drawing;

/// <summary>Which way a two-colour gradient runs.</summary>
public enum GradientDirection
{
    /// <summary>From the top edge (start colour) to the bottom edge (end colour).</summary>
    Vertical,
    /// <summary>From the left edge (start colour) to the right edge (end colour).</summary>
    Horizontal,
}
