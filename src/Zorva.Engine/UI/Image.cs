using Zorva.Engine.Assets;
using Zorva.Engine.Media;
using Zorva.Engine.UI.Drawing;

namespace Zorva.Engine.UI;

/// <summary>A sprite tinted by the colour, or without a sprite a drawn shape in the colour.</summary>
public sealed class Image : Graphic
{
    private Sprite? _sprite;

    /// <summary>The picture, or null for a drawn shape; its texture stays retained while the image shows it.</summary>
    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            _sprite = value;
            ShownAssetChanged();
        }
    }

    /// <inheritdoc/>
    protected override Asset? ShownAsset => _sprite?.Texture;

    /// <summary>The look of the drawn shape (corners, gradient, border, shadow); ignored for sprites except the shadow.</summary>
    public ShapeStyle Style { get; set; } = ShapeStyle.Plain;

    /// <summary>Whether a sprite keeps its aspect ratio inside the rectangle (centred).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Whether the element is drawn with nothing in it (no sprite, fill off, no border, no shadow).</summary>
    private bool IsEmpty => Sprite is null && !Style.Fill && Style.BorderWidth <= 0 && !Style.HasShadow;

    /// <inheritdoc/>
    public override void Draw(DrawContext context)
    {
        if (IsEmpty || DrawnColor.A * context.Alpha <= 0)
            return;
        var rect = Transform.Rect;
        if (Sprite is { } sprite)
        {
            if (sprite.Texture.IsReleased)
                return;
            if (PreserveAspect && sprite.Size.X > 0 && sprite.Size.Y > 0 && rect.Width > 0 && rect.Height > 0)
            {
                float scale = Math.Min(rect.Width / sprite.Size.X, rect.Height / sprite.Size.Y);
                var size = sprite.Size * scale;
                rect = new Scene.Rect(rect.Center.X - size.X / 2, rect.Center.Y - size.Y / 2, size.X, size.Y);
            }
            context.AddTexture(context.QuadOf(Transform, rect), sprite.Texture, sprite.Uv, DrawnColor, GameObject.Path);
            return;
        }
        context.AddShape(context.QuadOf(Transform, rect), DrawnColor, Style, GameObject.Path);
    }
}
