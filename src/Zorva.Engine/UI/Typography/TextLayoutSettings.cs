namespace Zorva.Engine.UI.Typography;

/// <summary>How a text is laid out in its box.</summary>
/// <remarks>A width or height of <see cref="float.PositiveInfinity"/> means "no limit" (used for preferred sizes).</remarks>
public sealed record TextLayoutSettings
{
    /// <summary>Font size in design units (the em height) for text outside size markup.</summary>
    public float FontSize { get; init; } = 28;

    /// <summary>Colour of text outside colour markup.</summary>
    public Color Color { get; init; } = Color.Black;

    /// <summary>Position of the block inside the box.</summary>
    public TextAnchor Alignment { get; init; } = TextAnchor.UpperLeft;

    /// <summary>Whether lines wrap at the box width.</summary>
    public bool Wrap { get; init; } = true;

    /// <summary>What happens to text that does not fit.</summary>
    public TextOverflow Overflow { get; init; } = TextOverflow.Overflow;

    /// <summary>Multiplier of the distance between baselines.</summary>
    public float LineSpacing { get; init; } = 1f;

    /// <summary>Whether colour and size markup is interpreted (otherwise shown as typed).</summary>
    public bool RichText { get; init; } = true;

    /// <summary>Box width.</summary>
    public float Width { get; init; } = float.PositiveInfinity;

    /// <summary>Box height.</summary>
    public float Height { get; init; } = float.PositiveInfinity;
}
