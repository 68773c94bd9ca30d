using Zorva.Engine.Assets;
using Zorva.Engine.Media;
using Zorva.Engine.Scene;
using Zorva.Engine.UI.Drawing;

namespace Zorva.Engine.UI;

/// <summary>A whole texture (or the part given by <see cref="UvRect"/>) stretched over the rectangle.</summary>
public sealed class RawImage : Graphic
{
    private Texture? _texture;

    /// <summary>The texture, or null to draw nothing; it stays retained while the image shows it.</summary>
    public Texture? Texture
    {
        get => _texture;
        set
        {
            _texture = value;
            ShownAssetChanged();
        }
    }

    /// <inheritdoc/>
    protected override Asset? ShownAsset => _texture;

    /// <summary>The part of the texture shown, in 0..1 with the origin at the bottom left (like world space).</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    /// <inheritdoc/>
    public override void Draw(DrawContext context)
    {
        if (Texture is null || Texture.IsReleased || DrawnColor.A * context.Alpha <= 0)
            return;
        var uv = UvRect;
        context.AddTexture(context.QuadOf(Transform), Texture, (uv.X, 1 - (uv.Y + uv.Height), uv.X + uv.Width, 1 - uv.Y), DrawnColor);
    }
}
