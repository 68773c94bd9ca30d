using Zorva.Engine.Scene;
using Zorva.Engine.UI.Drawing;

namespace Zorva.Engine.UI;

/// <summary>Base of the visible elements: a colour (with alpha), and whether the pointer can hit it.</summary>
public abstract class Graphic : Component, IDrawable
{
    /// <summary>Colour or tint; its alpha fades the element.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The alpha of <see cref="Color"/>.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>A second colour multiplied in when drawn (a button's pressed or disabled tint), white by default.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>The colour as drawn: <see cref="Color"/> times <see cref="Tint"/>.</summary>
    public Color DrawnColor => Color * Tint;

    /// <summary>Whether the element takes part in hit testing (a transparent one still blocks what is behind it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Adds this element's commands.</summary>
    public abstract void Draw(DrawContext context);
}
