namespace Zorva.Engine.UI.Layout;

/// <summary>Stacks the children from the top down.</summary>
public sealed class VerticalLayoutGroup : AxisLayoutGroup
{
    /// <inheritdoc/>
    protected override bool Vertical => true;
}
