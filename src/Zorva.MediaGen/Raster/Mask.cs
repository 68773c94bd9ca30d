/*
 * Turns vector outlines into per-pixel coverage for one rectangle of the canvas, and combines or
 * blurs such masks. Of finds the bounding box, sends each edge through AddClippedLine and AddLine,
 * which leave signed changes of coverage in a scratch buffer, and then sums each row from left to
 * right. Left and Top are canvas coordinates, while Coverage is indexed from the mask's own
 * corner. Scaled, Minus and Intersect change this mask and return it for chaining; Blurred builds
 * a new one.
 */
using System.Numerics;

namespace Zorva.MediaGen.Raster;

/// <summary>Per-pixel coverage 0..1 of a shape, with exact-area anti-aliasing.</summary>
internal sealed class Mask
{
    /// <summary>A mask covering the canvas region from (left, top), width × height pixels.</summary>
    public Mask(int left, int top, int width, int height)
    {
        Left = left;
        Top = top;
        Width = Math.Max(0, width);
        Height = Math.Max(0, height);
        Coverage = new float[Width * Height];
    }

    public int Left { get; }
    public int Top { get; }
    public int Width { get; }
    public int Height { get; }
    public float[] Coverage { get; }

    /// <summary>Coverage at a canvas pixel; 0 outside the mask's region.</summary>
    public float At(int x, int y)
    {
        x -= Left;
        y -= Top;
        return x >= 0 && y >= 0 && x < Width && y < Height ? Coverage[y * Width + x] : 0f;
    }

    /// <summary>Rasterises with signed-area accumulation: each edge adds its exact coverage, a running sum per row fills.</summary>
    public static Mask Of(Shape shape, int canvasWidth, int canvasHeight)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (IReadOnlyList<Vector2> contour in shape.Contours)
        {
            foreach (Vector2 p in contour)
            {
                minX = MathF.Min(minX, p.X);
                minY = MathF.Min(minY, p.Y);
                maxX = MathF.Max(maxX, p.X);
                maxY = MathF.Max(maxY, p.Y);
            }
        }
        // The box is clipped to the canvas. A shape without points, or one wholly off the canvas,
        // can end with no width or height and returns an empty mask below.
        int left = Math.Clamp((int)MathF.Floor(minX), 0, canvasWidth), top = Math.Clamp((int)MathF.Floor(minY), 0, canvasHeight);
        int right = Math.Clamp((int)MathF.Ceiling(maxX) + 1, 0, canvasWidth), bottom = Math.Clamp((int)MathF.Ceiling(maxY) + 1, 0, canvasHeight);
        var mask = new Mask(left, top, right - left, bottom - top);
        int width = mask.Width, height = mask.Height;
        if (width == 0 || height == 0)
            return mask;
        // An edge on the right border has x equal to width, and AddLine then writes at width and
        // width + 1. The spare columns take those writes, which would otherwise spill into the
        // next row; the summing loop does not read them.
        int stride = width + 3;
        var acc = new float[stride * height];
        var offset = new Vector2(left, top);
        foreach (IReadOnlyList<Vector2> contour in shape.Contours)
        {
            // Every contour adds coverage whichever way it winds, so overlapping pieces unite instead of
            // cancelling; cut-outs are made with Minus.
            bool reversed = SignedArea(contour) < 0;
            for (int i = 0; i < contour.Count; i++)
            {
                // The modulo closes the contour by joining the last point to the first. Swapping
                // the ends of a reversed contour's edges flips their sign, so contours add up with
                // the same sign.
                Vector2 a = contour[i] - offset, b = contour[(i + 1) % contour.Count] - offset;
                if (reversed)
                    (a, b) = (b, a);
                AddClippedLine(acc, stride, width, height, a, b);
            }
        }
        for (int y = 0; y < height; y++)
        {
            float sum = 0;
            int row = y * stride, outRow = y * width;
            for (int x = 0; x < width; x++)
            {
                // The buffer holds changes, so the running sum is the coverage at this pixel. It
                // restarts on each row. Where two contours overlap the sum reaches 2, and the cap
                // brings it back to 1.
                sum += acc[row + x];
                mask.Coverage[outRow + x] = MathF.Min(1f, MathF.Abs(sum));
            }
        }
        return mask;
    }

    /// <summary>A box blur run three times, close to a Gaussian of the given radius.</summary>
    public Mask Blurred(float radius, int canvasWidth, int canvasHeight)
    {
        // The margin leaves room for the spread of three box passes: radius 4 gives boxes reaching
        // 4 pixels, 12 in total, and a pad of 13. The canvas bounds still limit the result.
        int pad = (int)MathF.Ceiling(radius * 3) + 1;
        int left = Math.Max(0, Left - pad), top = Math.Max(0, Top - pad);
        int right = Math.Min(canvasWidth, Left + Width + pad), bottom = Math.Min(canvasHeight, Top + Height + pad);
        var result = new Mask(left, top, right - left, bottom - top);
        for (int y = 0; y < Height; y++)
            Array.Copy(Coverage, y * Width, result.Coverage, (y + Top - top) * result.Width + Left - left, Width);
        Blur.Channels(result.Coverage, result.Width, result.Height, 1, radius);
        return result;
    }

    /// <summary>
    /// Works in place and does not clamp, so a factor above 1 can leave coverage above 1.
    /// </summary>
    public Mask Scaled(float factor)
    {
        for (int i = 0; i < Coverage.Length; i++)
            Coverage[i] *= factor;
        return this;
    }

    /// <summary>Removes another mask's coverage from this one.</summary>
    public Mask Minus(Mask other)
    {
        // Multiplying by the uncovered share keeps soft edges soft: half coverage minus half
        // coverage leaves 0.25. The other mask is only read.
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
                Coverage[y * Width + x] *= 1 - other.At(x + Left, y + Top);
        }
        return this;
    }

    /// <summary>
    /// Keeps this mask's region and multiplies in the other's coverage, which counts as 0 outside
    /// its own region. The receiver is overwritten, so call it on a mask whose full coverage is no
    /// longer needed.
    /// </summary>
    public Mask Intersect(Mask other)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
                Coverage[y * Width + x] *= other.At(x + Left, y + Top);
        }
        return this;
    }

    /// <summary>
    /// Sums the cross products of neighbouring points, which is twice the area. Of uses only the
    /// sign, to tell the winding.
    /// </summary>
    private static float SignedArea(IReadOnlyList<Vector2> contour)
    {
        float area = 0;
        for (int i = 0; i < contour.Count; i++)
        {
            Vector2 a = contour[i], b = contour[(i + 1) % contour.Count];
            area += a.X * b.Y - b.X * a.Y;
        }
        return area;
    }

    /// <summary>
    /// Cuts are fractions along the edge: both ends plus at most one crossing of each side border,
    /// hence room for four. With width 10, an edge from (-5, 0) to (15, 4) is cut at 0.25 and 0.75,
    /// and its first piece becomes a vertical line at x = 0 from y = 0 to 1.
    /// </summary>
    private static void AddClippedLine(float[] acc, int stride, int width, int height, Vector2 p0, Vector2 p1)
    {
        // Pieces left or right of the canvas still change the winding of the pixels beside them, so they are
        // split at the borders and flattened onto them rather than dropped.
        Span<float> cuts = stackalloc float[4];
        int count = 0;
        cuts[count++] = 0;
        // The ends lie on different sides here, so their x values differ and the division is
        // defined.
        if ((p0.X < 0) != (p1.X < 0))
            cuts[count++] = (0 - p0.X) / (p1.X - p0.X);
        if ((p0.X > width) != (p1.X > width))
            cuts[count++] = (width - p0.X) / (p1.X - p0.X);
        cuts[count++] = 1;
        cuts[..count].Sort();
        for (int i = 0; i + 1 < count; i++)
        {
            Vector2 a = Vector2.Lerp(p0, p1, cuts[i]), b = Vector2.Lerp(p0, p1, cuts[i + 1]);
            a.X = Math.Clamp(a.X, 0, width);
            b.X = Math.Clamp(b.X, 0, width);
            AddLine(acc, stride, height, a, b);
        }
    }

    private static void AddLine(float[] acc, int stride, int height, Vector2 p0, Vector2 p1)
    {
        // A horizontal edge changes no coverage along a row, and skipping it also avoids dividing
        // by zero for the slope.
        if (p0.Y == p1.Y)
            return;
        float dir = 1;
        if (p0.Y > p1.Y)
        {
            (p0, p1) = (p1, p0);
            // The walk below goes downwards, so the edge's original direction is kept as a sign.
            dir = -1;
        }
        float dxdy = (p1.X - p0.X) / (p1.Y - p0.Y);
        float x = p0.X;
        float y0 = p0.Y, y1 = MathF.Min(p1.Y, height);
        // Parts above or below the mask can be dropped, since a row's sum does not depend on other
        // rows. x moves along the slope to match: starting at y = -2 with slope 0.5 shifts it by
        // 1.
        if (y0 < 0)
        {
            x -= y0 * dxdy;
            y0 = 0;
        }
        if (y1 <= y0)
            return;
        for (int y = (int)y0; y < (int)MathF.Ceiling(y1) && y < height; y++)
        {
            int row = y * stride;
            // The height of the edge within this row: an edge starting at y = 2.25 and running on
            // past the row gives row 2 a share of 0.75.
            float dy = MathF.Min(y + 1, y1) - MathF.Max(y, y0);
            float xNext = x + dxdy * dy;
            float d = dy * dir;
            float xa = MathF.Min(x, xNext), xb = MathF.Max(x, xNext);
            float xaFloor = MathF.Floor(xa);
            int xai = (int)xaFloor;
            float xbCeil = MathF.Ceiling(xb);
            int xbi = (int)xbCeil;
            if (xbi <= xai + 1)
            {
                // The piece stays within one pixel column, so its mean x splits the change in two.
                // A full-height vertical edge at x = 3.25 puts 0.75 in column 3 and 0.25 in column
                // 4, so the running sum reads 0.75, then 1.
                float xmf = 0.5f * (x + xNext) - xaFloor;
                acc[row + xai] += d - d * xmf;
                acc[row + xai + 1] += d * xmf;
            }
            else
            {
                // The piece crosses several columns: a0 and am are the triangles in the first and
                // last, and the deposits together add up to d. From x = 0 to 2 over a full row, s
                // is 0.5 and the deposits are 0.25, 0.5 and 0.25, giving running sums of 0.25,
                // 0.75 and 1.
                float s = 1 / (xb - xa);
                float xaf = xa - xaFloor;
                float a0 = 0.5f * s * (1 - xaf) * (1 - xaf);
                float xbf = xb - xbCeil + 1;
                float am = 0.5f * s * xbf * xbf;
                acc[row + xai] += d * a0;
                if (xbi == xai + 2)
                {
                    acc[row + xai + 1] += d * (1 - a0 - am);
                }
                else
                {
                    // a1 is the running total after the second column and a2 the one before the
                    // last crossed column, which takes what remains. From x = 0 to 3 the deposits
                    // are 1/6, 1/3, 1/3 and 1/6.
                    float a1 = s * (1.5f - xaf);
                    acc[row + xai + 1] += d * (a1 - a0);
                    for (int xi = xai + 2; xi < xbi - 1; xi++)
                        acc[row + xi] += d * s;
                    float a2 = a1 + (xbi - xai - 3) * s;
                    acc[row + xbi - 1] += d * (1 - a2 - am);
                }
                acc[row + xbi] += d * am;
            }
            x = xNext;
        }
    }
}
