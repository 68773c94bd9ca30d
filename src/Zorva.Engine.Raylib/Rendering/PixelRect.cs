/*
 * Turns window coordinates into whole framebuffer pixels for clipping, growing fractional edges
 * outwards.
 */
namespace Zorva.Engine.Raylib.Rendering;

/// <summary>A rectangle of framebuffer pixels, origin at the top left.</summary>
internal readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public static PixelRect FromScreen(float x, float y, float width, float height, float dpi)
    {
        // Start floored and end ceiled separately: x 10.3, width 5, dpi 1 spans 10 to 16, six
        // pixels, so partly touched pixels stay in.
        int x0 = (int)MathF.Floor(x * dpi), y0 = (int)MathF.Floor(y * dpi);
        int x1 = (int)MathF.Ceiling((x + width) * dpi), y1 = (int)MathF.Ceiling((y + height) * dpi);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public PixelRect Intersect(PixelRect other)
    {
        // Disjoint rectangles give zero width or height, not negative.
        int x0 = Math.Max(X, other.X), y0 = Math.Max(Y, other.Y);
        int x1 = Math.Min(X + Width, other.X + other.Width), y1 = Math.Min(Y + Height, other.Y + other.Height);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
