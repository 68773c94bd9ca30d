using Zorva.Engine.Media;
using Zorva.Engine.Scene;
using Zorva.Engine.UI.Typography;

namespace Zorva.Engine.UI.Drawing;

/// <summary>One step of the draw list; which fields matter depends on <see cref="Kind"/>.</summary>
/// <remarks>Alpha of enclosing transparency groups is already multiplied into <see cref="Color"/> (and must be
/// multiplied into the glyph and shape colours by the renderer via <see cref="Alpha"/>).</remarks>
public readonly record struct DrawCommand
{
    /// <summary>What to do.</summary>
    public DrawCommandKind Kind { get; init; }

    /// <summary>Where (shapes, textures, text, layers); for clips the clip rectangle.</summary>
    public DrawQuad Quad { get; init; }

    /// <summary>For a clip: whether it replaces the clips around it instead of narrowing them (an <see cref="Overhang"/>).</summary>
    public bool Escapes { get; init; }

    /// <summary>Fill colour of a shape or tint of a texture, inherited alpha included.</summary>
    public Color Color { get; init; }

    /// <summary>Alpha inherited from transparency groups (and for text, the text's own alpha), to multiply into colours
    /// carried elsewhere: glyph colours, borders, shadows.</summary>
    public float Alpha { get; init; }

    /// <summary>Look of a shape.</summary>
    public ShapeStyle? Shape { get; init; }

    /// <summary>Texture to draw.</summary>
    public Texture? Texture { get; init; }

    /// <summary>Texture coordinates: (U0, V0) top-left and (U1, V1) bottom-right, 0..1.</summary>
    public (float U0, float V0, float U1, float V1) Uv { get; init; }

    /// <summary>Laid-out text (glyph positions in the quad's unscaled units from its top-left corner).</summary>
    public LaidOutText? Text { get; init; }

    /// <summary>Glyphs with a plain-text index at or above this are not drawn (the reveal).</summary>
    public int VisibleCharacters { get; init; }

    /// <summary>Whether glyphs are emboldened.</summary>
    public bool Bold { get; init; }

    /// <summary>Effects of a layer.</summary>
    public CameraEffectsState Effects { get; init; }

    private readonly string? _source;

    /// <summary>The object whose component emitted the command.</summary>
    public GameObject? Owner { get; init; }

    /// <summary>A name for dumps and debugging: the one given, else the owner's path (computed only when asked).</summary>
    public string? Source
    {
        get => _source ?? Owner?.Path;
        init => _source = value;
    }
}
