namespace Zorva.Engine.UI.Drawing;

/// <summary>What a draw command asks the renderer to do.</summary>
public enum DrawCommandKind
{
    /// <summary>A drawn shape: fill, gradient, rounded corners, border, shadow.</summary>
    Shape,
    /// <summary>A part of a texture (a sprite or a raw image) with a tint.</summary>
    Texture,
    /// <summary>Laid-out glyphs.</summary>
    Text,
    /// <summary>Clip everything that follows to a screen rectangle (intersected with the enclosing clip).</summary>
    PushClip,
    /// <summary>End the innermost clip.</summary>
    PopClip,
    /// <summary>Draw what follows into a layer that is composited with camera effects.</summary>
    PushLayer,
    /// <summary>End the innermost layer and composite it.</summary>
    PopLayer,
}
