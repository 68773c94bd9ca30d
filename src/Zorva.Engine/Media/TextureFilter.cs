namespace Zorva.Engine.Media;

/// <summary>How a texture is sampled when drawn at another size.</summary>
public enum TextureFilter
{
    /// <summary>Smooth, interpolating between neighbouring pixels.</summary>
    Bilinear,

    /// <summary>Nearest pixel, for pixel art.</summary>
    Point,
}
