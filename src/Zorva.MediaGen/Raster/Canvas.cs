/*
 * Holds the pixel buffer and the basic ways of painting on it. Filling a shape rasterises it to a
 * Mask, asks the paint for a colour at each covered pixel centre, and hands colour and alpha to
 * Put, which does the blending. Glow and Disc reach Put through ForDisc, while Blur rewrites
 * Pixels directly. Put takes straight colour with a separate alpha and does the premultiplying
 * itself, so callers must not premultiply first. Each call blends over what is already there, so
 * the order of calls decides what ends up on top.
 */
using System.Numerics;

namespace Zorva.MediaGen.Raster;

/// <summary>A picture being drawn: premultiplied RGBA floats, so blurs and scaling keep edges clean.</summary>
internal sealed partial class Canvas
{
    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Premultiplied R, G, B, A per pixel.</summary>
    public float[] Pixels { get; }

    public Canvas Clone()
    {
        var copy = new Canvas(Width, Height);
        Array.Copy(Pixels, copy.Pixels, Pixels.Length);
        return copy;
    }

    public void Fill(Paint paint, float opacity = 1f, Blend blend = Blend.Normal)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                Rgba colour = paint.At(x + 0.5f, y + 0.5f);
                Put(x, y, colour, colour.A * opacity, blend);
            }
        }
    }

    /// <summary>
    /// Returns the mask it painted through, so a caller can pass it as the clip of a later Fill
    /// without rasterising the shape again.
    /// </summary>
    public Mask Fill(Shape shape, Paint paint, float opacity = 1f, Blend blend = Blend.Normal)
    {
        Mask mask = Mask.Of(shape, Width, Height);
        Fill(mask, paint, opacity, blend);
        return mask;
    }

    /// <summary>Fills the shape only where <paramref name="clip"/> covers: irises inside eyes, shine inside hair.</summary>
    public void Fill(Shape shape, Paint paint, Mask clip, float opacity = 1f, Blend blend = Blend.Normal) =>
        Fill(Mask.Of(shape, Width, Height).Intersect(clip), paint, opacity, blend);

    /// <summary>
    /// Coverage scales the paint's alpha, which is what smooths the edges. Uncovered pixels are
    /// skipped before the paint is evaluated.
    /// </summary>
    public void Fill(Mask mask, Paint paint, float opacity = 1f, Blend blend = Blend.Normal)
    {
        for (int my = 0; my < mask.Height; my++)
        {
            int y = my + mask.Top;
            for (int mx = 0; mx < mask.Width; mx++)
            {
                float cover = mask.Coverage[my * mask.Width + mx];
                if (cover <= 0f)
                    continue;
                int x = mx + mask.Left;
                Rgba colour = paint.At(x + 0.5f, y + 0.5f);
                Put(x, y, colour, colour.A * cover * opacity, blend);
            }
        }
    }

    /// <summary>A blurred, offset copy of the shape's silhouette, drawn before the shape itself.</summary>
    public void Shadow(Shape shape, Rgba colour, float blur, float dx = 0, float dy = 0, Blend blend = Blend.Normal)
    {
        Mask mask = Mask.Of(shape.Transformed(Matrix3x2.CreateTranslation(dx, dy)), Width, Height);
        Fill(blur > 0 ? mask.Blurred(blur, Width, Height) : mask, colour, 1f, blend);
    }

    /// <summary>A round light that fades smoothly from its centre to nothing at the radius.</summary>
    public void Glow(float cx, float cy, float radius, Rgba colour, float strength = 1f, Blend blend = Blend.Add)
    {
        ForDisc(cx, cy, radius, (x, y, d) =>
        {
            // Squaring the falloff lets the light reach the rim without a visible edge: halfway
            // out it has a quarter of its central strength.
            float t = 1 - d / radius;
            Put(x, y, colour, colour.A * strength * t * t, blend);
        });
    }

    /// <summary>A disc with a soft rim: bokeh, stars, lantern cores.</summary>
    public void Disc(float cx, float cy, float radius, Rgba colour, float softness = 1f, Blend blend = Blend.Normal)
    {
        // The rim is at least 0.75 pixel wide, so even softness 0 gives an anti-aliased edge. The
        // ramp is centred on the radius: with radius 10 and softness 4 the disc is full up to 8,
        // half at 10 and gone at 12, hence the wider radius given to ForDisc.
        float edge = MathF.Max(0.75f, softness);
        ForDisc(cx, cy, radius + edge / 2, (x, y, d) =>
        {
            float a = Math.Clamp((radius + edge / 2 - d) / edge, 0, 1);
            Put(x, y, colour, colour.A * a, blend);
        });
    }

    /// <summary>
    /// The Raster prefix is needed because plain Blur means this method here.
    /// </summary>
    public void Blur(float radius) => Raster.Blur.Channels(Pixels, Width, Height, 4, radius);

    public void Put(int x, int y, Rgba c, float alpha, Blend blend)
    {
        // Casting to uint turns negative coordinates into huge values, so one comparison checks
        // both bounds and callers may paint past the edges.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || alpha <= 0)
            return;
        int i = (y * Width + x) * 4;
        float a = MathF.Min(1f, alpha);
        float[] p = Pixels;
        switch (blend)
        {
            case Blend.Add:
                // Colour uses the uncapped alpha, so a glow of strength 1.5 really adds one and a
                // half times its light, while the opacity below uses the capped value and stays
                // within 1.
                p[i] += c.R * alpha;
                p[i + 1] += c.G * alpha;
                p[i + 2] += c.B * alpha;
                p[i + 3] = MathF.Min(1, p[i + 3] + a * (1 - p[i + 3]));
                break;
            case Blend.Screen:
                // The gain shrinks as the stored channel nears 1: 0.5 under white at alpha 0.5
                // becomes 0.75.
                p[i] += c.R * a * (1 - p[i]);
                p[i + 1] += c.G * a * (1 - p[i + 1]);
                p[i + 2] += c.B * a * (1 - p[i + 2]);
                p[i + 3] = MathF.Min(1, p[i + 3] + a * (1 - p[i + 3]));
                break;
            case Blend.Multiply:
                // The factor slides from 1 to the paint's colour as a grows: 0.6 at half alpha
                // multiplies by 0.8. Alpha is untouched, so shading cannot make empty pixels
                // visible.
                p[i] *= 1 - a + a * c.R;
                p[i + 1] *= 1 - a + a * c.G;
                p[i + 2] *= 1 - a + a * c.B;
                break;
            default:
                float keep = 1 - a;
                p[i] = c.R * a + p[i] * keep;
                p[i + 1] = c.G * a + p[i + 1] * keep;
                p[i + 2] = c.B * a + p[i + 2] * keep;
                p[i + 3] = a + p[i + 3] * keep;
                break;
        }
    }

    /// <summary>
    /// Calls back for pixels whose centre lies strictly inside the radius, with that distance. The
    /// box is widened by a pixel against truncation, and the distance test decides. A zero or
    /// negative radius makes no calls, so Glow does not divide by zero.
    /// </summary>
    private void ForDisc(float cx, float cy, float radius, Action<int, int, float> pixel)
    {
        int x0 = Math.Max(0, (int)(cx - radius - 1)), x1 = Math.Min(Width - 1, (int)(cx + radius + 1));
        int y0 = Math.Max(0, (int)(cy - radius - 1)), y1 = Math.Min(Height - 1, (int)(cy + radius + 1));
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                if (d < radius)
                    pixel(x, y, d);
            }
        }
    }
}
