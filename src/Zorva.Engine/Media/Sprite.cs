using System.Numerics;

namespace Zorva.Engine.Media;

/// <summary>A rectangle of a texture drawn as one picture, with the point it is placed by.</summary>
public sealed class Sprite
{
    /// <summary>A sprite covering the whole texture with its pivot at the bottom-left corner.</summary>
    public Sprite(Texture texture)
        : this(texture, new PixelRect(0, 0, texture.Width, texture.Height), Vector2.Zero)
    {
    }

    /// <summary>A sprite over <paramref name="rect"/> of <paramref name="texture"/>.</summary>
    /// <param name="texture">The texture the pixels come from.</param>
    /// <param name="rect">The pixel rectangle, inside the texture.</param>
    /// <param name="pivot">The placing point as a fraction of the rectangle: (0, 0) bottom-left, (1, 1) top-right.</param>
    public Sprite(Texture texture, PixelRect rect, Vector2 pivot)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0
            || rect.X + rect.Width > texture.Width || rect.Y + rect.Height > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"{rect} does not lie inside the {texture.Width}×{texture.Height} texture.");
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
    }

    /// <summary>The texture the pixels come from.</summary>
    public Texture Texture { get; }

    /// <summary>The pixel rectangle inside the texture.</summary>
    public PixelRect Rect { get; }

    /// <summary>The placing point as a fraction of the rectangle; (0, 0) is the bottom-left corner.</summary>
    public Vector2 Pivot { get; }

    /// <summary>The texture's name.</summary>
    public string Name => Texture.Name;

    /// <summary>The rectangle's size in pixels, the natural size to draw it at.</summary>
    public Vector2 Size => new(Rect.Width, Rect.Height);

    /// <summary>Texture coordinates of the rectangle: (U0, V0) top-left and (U1, V1) bottom-right, in 0..1.</summary>
    public (float U0, float V0, float U1, float V1) Uv
    {
        get
        {
            float w = Texture.Width, h = Texture.Height;
            return (Rect.X / w, Rect.Y / h, (Rect.X + Rect.Width) / w, (Rect.Y + Rect.Height) / h);
        }
    }
}
