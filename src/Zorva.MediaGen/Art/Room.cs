using System.Numerics;
using Zorva.MediaGen.Raster;

namespace Zorva.MediaGen.Art;

/// <summary>
/// One-point perspective of a box-shaped room seen from its open front: the picture's edges are the front,
/// <see cref="Back"/> is the far wall. Depth s runs 0 (front) → 1 (back); v runs 0 (ceiling) → 1 (floor).
/// </summary>
internal sealed class Room(float width, float height, RectangleF back)
{
    public RectangleF Back { get; } = back;

    public Vector2 Left(float s, float v)
    {
        float x = Back.X * s, top = Back.Y * s, bottom = height + (Back.Y + Back.Height - height) * s;
        return new Vector2(x, top + (bottom - top) * v);
    }

    public Vector2 Right(float s, float v)
    {
        float x = width + (Back.X + Back.Width - width) * s, top = Back.Y * s, bottom = height + (Back.Y + Back.Height - height) * s;
        return new Vector2(x, top + (bottom - top) * v);
    }

    /// <summary>A point on the floor, u across from the left wall (0) to the right wall (1).</summary>
    public Vector2 Floor(float u, float s) => Vector2.Lerp(Left(s, 1), Right(s, 1), u);

    public Vector2 Ceiling(float u, float s) => Vector2.Lerp(Left(s, 0), Right(s, 0), u);

    /// <summary>Depth of the n-th of several evenly spaced things (desks, doors), foreshortened.</summary>
    public static float Spaced(float distance) => 1 - 1 / (1 + distance);

    public Shape BackWall() => new Shape().Rect(Back.X, Back.Y, Back.Width, Back.Height);

    public Shape LeftWall() => new Shape().Polygon(Left(0, 0), Left(1, 0), Left(1, 1), Left(0, 1));

    public Shape RightWall() => new Shape().Polygon(Right(1, 0), Right(0, 0), Right(0, 1), Right(1, 1));

    public Shape FloorShape() => new Shape().Polygon(Left(1, 1), Right(1, 1), Right(0, 1), Left(0, 1));

    public Shape CeilingShape() => new Shape().Polygon(Left(0, 0), Right(0, 0), Right(1, 0), Left(1, 0));

    /// <summary>A quad on the left wall between two depths and two heights.</summary>
    public Shape LeftPanel(float s0, float s1, float v0, float v1) =>
        new Shape().Polygon(Left(s0, v0), Left(s1, v0), Left(s1, v1), Left(s0, v1));

    public Shape RightPanel(float s0, float s1, float v0, float v1) =>
        new Shape().Polygon(Right(s1, v0), Right(s0, v0), Right(s0, v1), Right(s1, v1));

    /// <summary>Lines of floor boards running to the vanishing point.</summary>
    public void Boards(Canvas c, int count, Rgba colour)
    {
        for (int i = 1; i < count; i++)
        {
            float u = i / (float)count;
            c.Fill(new Shape().Stroke(1.6f, Floor(u, 0), Floor(u, 1)), colour);
        }
    }
}
