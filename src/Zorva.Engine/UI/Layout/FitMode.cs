namespace Zorva.Engine.UI.Layout;

/// <summary>How a content-size fitter sizes one axis.</summary>
public enum FitMode
{
    /// <summary>The size is left alone.</summary>
    Unconstrained,
    /// <summary>The size follows the minimum size of the content.</summary>
    MinSize,
    /// <summary>The size follows the preferred size of the content.</summary>
    PreferredSize,
}
