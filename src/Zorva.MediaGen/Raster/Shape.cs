/*
 * Collects closed contours as point lists, flattening curves into straight segments as they are
 * added. MoveTo and Polygon start a contour, and LineTo, QuadTo and CubicTo extend the latest one
 * from its last point. The building methods change this shape and return it for chaining, while
 * Outline, Transformed and MirroredX leave it alone and return a new one. The edge from a
 * contour's last point to its first is implied.
 */
using System.Numerics;

namespace Zorva.MediaGen.Raster;

/// <summary>A set of closed polygons built from lines and Bézier curves; filled as the union of its contours.</summary>
internal sealed class Shape
{
    private readonly List<List<Vector2>> _contours = [];
    /// <summary>
    /// The same list object as the last entry of _contours, so points added here show up there. It
    /// is null until a first contour is started.
    /// </summary>
    private List<Vector2>? _current;

    public IReadOnlyList<IReadOnlyList<Vector2>> Contours => _contours;

    public Shape MoveTo(float x, float y)
    {
        _current = [new Vector2(x, y)];
        _contours.Add(_current);
        return this;
    }

    public Shape LineTo(float x, float y)
    {
        Current.Add(new Vector2(x, y));
        return this;
    }

    public Shape QuadTo(float cx, float cy, float x, float y)
    {
        Vector2 p0 = Current[^1], c = new(cx, cy), p1 = new(x, y);
        // The path through the control point is never shorter than the curve, so its length is an
        // upper estimate for choosing the segment count.
        int steps = Steps(Vector2.Distance(p0, c) + Vector2.Distance(c, p1));
        // Starts at 1 because p0 is already in the contour; the last step has t = 1 and lands
        // exactly on the end point.
        for (int i = 1; i <= steps; i++)
        {
            float t = i / (float)steps, u = 1 - t;
            Current.Add(u * u * p0 + 2 * u * t * c + t * t * p1);
        }
        return this;
    }

    public Shape CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y)
    {
        Vector2 p0 = Current[^1], c1 = new(c1x, c1y), c2 = new(c2x, c2y), p1 = new(x, y);
        int steps = Steps(Vector2.Distance(p0, c1) + Vector2.Distance(c1, c2) + Vector2.Distance(c2, p1));
        for (int i = 1; i <= steps; i++)
        {
            float t = i / (float)steps, u = 1 - t;
            Current.Add(u * u * u * p0 + 3 * u * u * t * c1 + 3 * u * t * t * c2 + t * t * t * p1);
        }
        return this;
    }

    /// <summary>
    /// Copies the points and leaves the new contour current, so a following LineTo extends it. Pass
    /// at least one point, because Outline reads the first point of each contour.
    /// </summary>
    public Shape Polygon(params Vector2[] points)
    {
        _current = [.. points];
        _contours.Add(_current);
        return this;
    }

    public Shape Rect(float x, float y, float w, float h) =>
        Polygon(new(x, y), new(x + w, y), new(x + w, y + h), new(x, y + h));

    public Shape Ellipse(float cx, float cy, float rx, float ry, float rotation = 0)
    {
        // Larger ellipses get more sides: a radius of 100 gives 120.
        int n = Math.Clamp((int)(MathF.Max(rx, ry) * 1.2f), 32, 256);
        // A polygon inside the ellipse is smaller; growing it to the same area keeps discs their true size.
        float grow = MathF.Sqrt(MathF.PI / (n / 2f * MathF.Sin(MathF.Tau / n)));
        rx *= grow;
        ry *= grow;
        var points = new Vector2[n];
        float cos = MathF.Cos(rotation), sin = MathF.Sin(rotation);
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            float ex = MathF.Cos(a) * rx, ey = MathF.Sin(a) * ry;
            // Rotating the offset before adding the centre turns the ellipse about its own middle,
            // by an angle in radians.
            points[i] = new Vector2(cx + ex * cos - ey * sin, cy + ex * sin + ey * cos);
        }
        return Polygon(points);
    }

    public Shape Circle(float cx, float cy, float r) => Ellipse(cx, cy, r, r);

    public Shape RoundRect(float x, float y, float w, float h, float r)
    {
        // A radius above half the shorter side would make the straight edges run backwards.
        r = MathF.Min(r, MathF.Min(w, h) / 2);
        // Length of the curve handles as a share of the radius; with it a cubic comes very close
        // to a quarter circle.
        const float k = 0.5523f;
        MoveTo(x + r, y).LineTo(x + w - r, y).CubicTo(x + w - r + r * k, y, x + w, y + r - r * k, x + w, y + r)
            .LineTo(x + w, y + h - r).CubicTo(x + w, y + h - r + r * k, x + w - r + r * k, y + h, x + w - r, y + h)
            .LineTo(x + r, y + h).CubicTo(x + r - r * k, y + h, x, y + h - r + r * k, x, y + h - r)
            .LineTo(x, y + r).CubicTo(x, y + r - r * k, x + r - r * k, y, x + r, y);
        return this;
    }

    /// <summary>A thick polyline with round joins and caps.</summary>
    public Shape Stroke(float width, params Vector2[] points)
    {
        float h = width / 2;
        for (int i = 0; i + 1 < points.Length; i++)
        {
            Vector2 a = points[i], b = points[i + 1], d = b - a;
            // Normalizing a zero-length direction would give NaN points. Outline produces such a
            // segment for a RoundRect, whose last point equals its first.
            if (d.LengthSquared() < 1e-8f)
                continue;
            Vector2 n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * h;
            // For a positive width this corner order turns the same way as Ellipse, so the
            // overlapping pieces of a stroke do not wind against each other.
            Polygon(a + n, a - n, b - n, b + n);
        }
        // A disc on each point fills the wedge between neighbouring segments and rounds the two
        // ends.
        foreach (Vector2 p in points)
            Circle(p.X, p.Y, h);
        return this;
    }

    /// <summary>Samples a quadratic curve into points, for strokes.</summary>
    public static Vector2[] Curve(Vector2 p0, Vector2 c, Vector2 p1, int steps = 24)
    {
        // Both ends are included, hence one point more than steps, which must be at least 1
        // because t divides by it.
        var points = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps, u = 1 - t;
            points[i] = u * u * p0 + 2 * u * t * c + t * t * p1;
        }
        return points;
    }

    /// <summary>The line art of this shape: a stroke along every contour.</summary>
    public Shape Outline(float width)
    {
        var outline = new Shape();
        // Repeating the first point at the end makes the stroke cover the closing edge too.
        foreach (List<Vector2> contour in _contours)
            outline.Stroke(width, [.. contour, contour[0]]);
        return outline;
    }

    /// <summary>
    /// Curves are already flattened here, so a strong enlargement stretches their segments instead
    /// of adding finer ones.
    /// </summary>
    public Shape Transformed(Matrix3x2 m)
    {
        var copy = new Shape();
        foreach (List<Vector2> contour in _contours)
            copy.Polygon([.. contour.Select(p => Vector2.Transform(p, m))]);
        return copy;
    }

    /// <summary>Mirrors the shape around a vertical line.</summary>
    public Shape MirroredX(float axis)
    {
        var copy = new Shape();
        // Mirroring flips the turning direction, and reversing the points restores it. With the
        // axis at 50, x = 30 becomes 70.
        foreach (List<Vector2> contour in _contours)
            copy.Polygon([.. contour.Select(p => new Vector2(2 * axis - p.X, p.Y)).Reverse()]);
        return copy;
    }

    public Shape Add(Shape other)
    {
        foreach (IReadOnlyList<Vector2> contour in other.Contours)
            Polygon([.. contour]);
        return this;
    }

    private List<Vector2> Current => _current ?? throw new InvalidOperationException("A contour starts with MoveTo.");

    /// <summary>
    /// One segment per 4 units of length within the limits: a length of 100 gives 25, and one of 10
    /// still gets 6.
    /// </summary>
    private static int Steps(float length) => Math.Clamp((int)(length / 4), 6, 96);
}
