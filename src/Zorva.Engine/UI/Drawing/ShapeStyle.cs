using System.Numerics;

namespace Zorva.Engine.UI.Drawing;

/// <summary>How a drawn shape looks beyond its fill colour: rounded corners, a gradient, a border, a soft shadow.</summary>
/// <remarks>Lengths are in the object's own design units. Colours here are final except for the alpha the
/// draw command carries, which the renderer multiplies in.</remarks>
public sealed record ShapeStyle
{
    /// <summary>The plain rectangle.</summary>
    public static ShapeStyle Plain { get; } = new();

    /// <summary>Corner radius (clamped by the renderer to half the shorter side).</summary>
    public float CornerRadius { get; init; }

    /// <summary>End colour of a gradient from the fill colour, or null for a flat fill.</summary>
    public Color? GradientEnd { get; init; }

    /// <summary>Direction of the gradient.</summary>
    public GradientDirection GradientDirection { get; init; }

    /// <summary>Border width drawn inside the edge (0: none).</summary>
    public float BorderWidth { get; init; }

    /// <summary>Border colour.</summary>
    public Color BorderColor { get; init; } = Color.Black;

    /// <summary>Shadow colour (transparent: no shadow).</summary>
    public Color ShadowColor { get; init; } = Color.Clear;

    /// <summary>Shadow offset on screen (x right, y down).</summary>
    public Vector2 ShadowOffset { get; init; } = new(0, 4);

    /// <summary>Shadow blur radius.</summary>
    public float ShadowBlur { get; init; } = 8;

    /// <summary>Whether the shape draws a shadow.</summary>
    public bool HasShadow => ShadowColor.A > 0;

    /// <summary>Whether the fill itself is drawn (false leaves only the border and shadow).</summary>
    public bool Fill { get; init; } = true;
}
