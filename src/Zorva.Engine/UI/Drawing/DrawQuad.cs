using System.Numerics;

namespace Zorva.Engine.UI.Drawing;

/// <summary>Where a rectangle lands on the screen, in design units with the origin at the top left and y down.</summary>
/// <remarks>Draw the rectangle of <see cref="Size"/> so that the point <see cref="Origin"/> (measured from its top-left
/// corner) sits at <see cref="Pivot"/>, turned by <see cref="Rotation"/> degrees clockwise about that point.
/// <see cref="Scale"/> is already in <see cref="Size"/>; it is kept for content laid out in unscaled units (text).</remarks>
/// <param name="Pivot">Screen point the rectangle turns about.</param>
/// <param name="Size">Drawn size.</param>
/// <param name="Origin">Offset of the pivot from the drawn rectangle's top-left corner.</param>
/// <param name="Rotation">Degrees clockwise on screen.</param>
/// <param name="Scale">Scale from the object's own units to screen units.</param>
public readonly record struct DrawQuad(Vector2 Pivot, Vector2 Size, Vector2 Origin, float Rotation, Vector2 Scale)
{
    /// <summary>A screen-aligned, unscaled rectangle with its top-left corner at <paramref name="topLeft"/>.</summary>
    public static DrawQuad Axis(Vector2 topLeft, Vector2 size) => new(topLeft, size, Vector2.Zero, 0, Vector2.One);

    /// <summary>The screen point of <paramref name="local"/>, given in unscaled units from the top-left corner, y down.</summary>
    public Vector2 ToScreen(Vector2 local)
    {
        var offset = local * Scale - Origin;
        if (Rotation == 0)
            return Pivot + offset;
        float radians = Rotation * (MathF.PI / 180f);
        float cos = MathF.Cos(radians), sin = MathF.Sin(radians);
        return Pivot + new Vector2(offset.X * cos - offset.Y * sin, offset.X * sin + offset.Y * cos);
    }

    /// <summary>The screen-aligned bounds of the four corners.</summary>
    public (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            var unscaled = new Vector2(Scale.X == 0 ? 0 : Size.X / Scale.X, Scale.Y == 0 ? 0 : Size.Y / Scale.Y);
            Vector2 a = ToScreen(Vector2.Zero), b = ToScreen(new Vector2(unscaled.X, 0));
            Vector2 c = ToScreen(unscaled), d = ToScreen(new Vector2(0, unscaled.Y));
            return (Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
        }
    }
}
