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

    /// <summary>The look of the drawn shape (corners, gradient, border, shadow); not used for sprites.</summary>
    public ShapeStyle Style { get; set; } = ShapeStyle.Plain;

    /// <summary>Edges of the sprite, in its pixels, that keep their size while the middle stretches (nine-slice), or null.</summary>
    public Layout.Padding? SliceBorder { get; set; }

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
            if (SliceBorder is { } border && !PreserveAspect)
                DrawSliced(context, sprite, rect, border);
            else
                context.AddTexture(context.QuadOf(Transform, rect), sprite.Texture, sprite.Uv, DrawnColor);
            return;
        }
        context.AddShape(context.QuadOf(Transform, rect), DrawnColor, Style);
    }

    // Nine parts: corners keep their size (shrunk evenly when the rectangle is smaller than both edges), edges
    // stretch along one axis, the middle along both.
    private void DrawSliced(DrawContext context, Sprite sprite, Scene.Rect rect, Layout.Padding border)
    {
        float fitX = border.Horizontal > rect.Width && border.Horizontal > 0 ? rect.Width / border.Horizontal : 1;
        float fitY = border.Vertical > rect.Height && border.Vertical > 0 ? rect.Height / border.Vertical : 1;
        float[] xs = [rect.X, rect.X + border.Left * fitX, rect.X + rect.Width - border.Right * fitX, rect.X + rect.Width];
        float[] ys = [rect.Y + rect.Height, rect.Y + rect.Height - border.Top * fitY, rect.Y + border.Bottom * fitY, rect.Y];
        var (u0, v0, u1, v1) = sprite.Uv;
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        float[] us = [u0, u0 + border.Left / tw, u1 - border.Right / tw, u1];
        float[] vs = [v0, v0 + border.Top / th, v1 - border.Bottom / th, v1];
        for (int row = 0; row < 3; row++)
        {
            for (int column = 0; column < 3; column++)
            {
                float width = xs[column + 1] - xs[column], height = ys[row] - ys[row + 1];
                if (width <= 0 || height <= 0)
                    continue;
                var part = new Scene.Rect(xs[column], ys[row + 1], width, height);
                context.AddTexture(context.QuadOf(Transform, part), sprite.Texture, (us[column], vs[row], us[column + 1], vs[row + 1]),
                    DrawnColor);
            }
        }
    }
}
