/*
 * Gives the colour at a pixel position, either constant or taken from a gradient. The factories
 * and the conversion from Rgba build private subclasses, so callers hold a Paint and ask it
 * through At. The gradient kinds each reduce the position to one number and pass it to Sample,
 * which blends the two stops around it.
 */
using System.Numerics;

namespace Zorva.MediaGen.Raster;

/// <summary>What a filled shape is coloured with at each pixel.</summary>
internal abstract class Paint
{
    public abstract Rgba At(float x, float y);

    public static implicit operator Paint(Rgba colour) => new SolidPaint(colour);

    public static Paint Linear(Vector2 from, Vector2 to, params (float At, Rgba Colour)[] stops) => new LinearPaint(from, to, stops);

    public static Paint Vertical(float top, float bottom, params (float At, Rgba Colour)[] stops) =>
        new LinearPaint(new Vector2(0, top), new Vector2(0, bottom), stops);

    public static Paint Radial(Vector2 centre, float radius, params (float At, Rgba Colour)[] stops) =>
        new RadialPaint(centre, new Vector2(radius, radius), stops);

    public static Paint Radial(Vector2 centre, Vector2 radii, params (float At, Rgba Colour)[] stops) =>
        new RadialPaint(centre, radii, stops);

    /// <summary>
    /// Needs at least one stop, and stops in ascending order of At. A t outside their range takes
    /// the colour of the nearest end.
    /// </summary>
    protected static Rgba Sample((float At, Rgba Colour)[] stops, float t)
    {
        if (t <= stops[0].At)
            return stops[0].Colour;
        for (int i = 1; i < stops.Length; i++)
        {
            if (t <= stops[i].At)
            {
                // With stops at 0.2 and 0.6, t = 0.3 gives u = 0.25, which the easing lowers to
                // about 0.16.
                float span = stops[i].At - stops[i - 1].At;
                float u = span <= 0 ? 1 : (t - stops[i - 1].At) / span;
                // Smoothstep between stops keeps gradients free of visible kinks.
                u = u * u * (3 - 2 * u);
                return Rgba.Lerp(stops[i - 1].Colour, stops[i].Colour, u);
            }
        }
        return stops[^1].Colour;
    }

    private sealed class SolidPaint(Rgba colour) : Paint
    {
        public override Rgba At(float x, float y) => colour;
    }

    private sealed class LinearPaint(Vector2 from, Vector2 to, (float At, Rgba Colour)[] stops) : Paint
    {
        /// <summary>
        /// Dividing by the squared length makes the dot product 0 at from and 1 at to. The lower
        /// bound avoids a division by zero when both ends coincide.
        /// </summary>
        private readonly Vector2 _axis = (to - from) / Math.Max(1e-6f, (to - from).LengthSquared());

        public override Rgba At(float x, float y) => Sample(stops, Vector2.Dot(new Vector2(x, y) - from, _axis));
    }

    private sealed class RadialPaint(Vector2 centre, Vector2 radii, (float At, Rgba Colour)[] stops) : Paint
    {
        public override Rgba At(float x, float y)
        {
            // Scaling each axis by its own radius puts t = 1 on the ellipse's edge.
            Vector2 d = (new Vector2(x, y) - centre) / radii;
            return Sample(stops, d.Length());
        }
    }
}
