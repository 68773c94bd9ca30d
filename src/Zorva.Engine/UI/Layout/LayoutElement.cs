using Zorva.Engine.Scene;

namespace Zorva.Engine.UI.Layout;

/// <summary>Overrides the sizes a layout group or fitter sees for its object; negative values mean "not set".</summary>
public sealed class LayoutElement : Component
{
    /// <summary>Whether the layout groups leave this object alone.</summary>
    public bool IgnoreLayout { get; set; }

    /// <summary>Preferred width, or negative.</summary>
    public float PreferredWidth { get; set; } = -1;

    /// <summary>Preferred height, or negative.</summary>
    public float PreferredHeight { get; set; } = -1;

    /// <summary>Least width, or negative.</summary>
    public float MinWidth { get; set; } = -1;

    /// <summary>Least height, or negative.</summary>
    public float MinHeight { get; set; } = -1;
}
