namespace Zorva.Engine.UI.Layout;

/// <summary>Lines the children up from left to right.</summary>
public sealed class HorizontalLayoutGroup : AxisLayoutGroup
{
    /// <inheritdoc/>
    protected override bool Vertical => false;
}
