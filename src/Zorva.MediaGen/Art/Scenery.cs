/*
 * Paints parts of a scene straight onto the canvas it is given, each call going over what is
 * already there, so the caller's order of calls sets what lies in front. Nothing is kept between
 * calls. Where chance is involved the caller passes a seed, and the same arguments then repeat the
 * same layout. LanternString hangs its lanterns through Lantern, and Finish belongs at the end
 * because it works on the picture as it stands.
 */
using System.Numerics;
using Zorva.MediaGen.Raster;

namespace Zorva.MediaGen.Art;

/// <summary>Pieces that scenes are built from: skies, clouds, stars, lanterns, bokeh, skylines, windows.</summary>
internal static class Scenery
{
    /// <summary>
    /// With no bottom given, the gradient ends at the canvas's lower edge.
    /// </summary>
    public static void Sky(Canvas c, (float, Rgba)[] stops, float top = 0, float? bottom = null) =>
        c.Fill(Paint.Vertical(top, bottom ?? c.Height, stops));

    /// <summary>Soft stretched clouds in a band, lit from below by <paramref name="light"/>.</summary>
    public static void Clouds(Canvas c, float y0, float y1, Rgba colour, Rgba light, int seed, float cover = 0.5f)
    {
        for (int y = (int)MathF.Max(0, y0); y < MathF.Min(c.Height, y1); y++)
        {
            // Zero at both edges of the band and one in the middle, so the clouds thin out instead
            // of stopping at a line.
            float band = MathF.Sin(MathF.PI * (y - y0) / (y1 - y0));
            for (int x = 0; x < c.Width; x++)
            {
                // The noise is sampled about 3.7 times more slowly across than down, which draws
                // the clouds out sideways.
                float n = Noise.Fbm(x / 260f, y / 70f, seed, 5);
                // A larger cover lowers the threshold. At 0.5, noise up to 0.5 gives no cloud and
                // noise from about 0.81 gives full cloud.
                float a = Math.Clamp((n - (1 - cover)) * 3.2f, 0, 1) * band;
                // Skipping clear pixels here also saves the second noise lookup.
                if (a <= 0)
                    continue;
                // Compares with the noise 14 pixels higher. If it is denser up there, this pixel
                // lies on the underside of a cloud and takes more of the light colour: a
                // difference of 0 gives an even mix, and about 0.08 or more gives the light alone.
                float under = Math.Clamp((Noise.Fbm(x / 260f, (y - 14) / 70f, seed, 5) - n) * 6 + 0.5f, 0, 1);
                c.Put(x, y, Rgba.Lerp(colour, light, under), a * colour.A, Blend.Normal);
            }
        }
    }

    public static void Stars(Canvas c, int count, float maxY, int seed)
    {
        var random = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            // The power crowds stars towards the top: a draw of 0.5 becomes about 0.38 of maxY.
            float x = (float)random.NextDouble() * c.Width, y = (float)Math.Pow(random.NextDouble(), 1.4) * maxY;
            // One draw sets both size and brightness, so the larger stars are also the brighter
            // ones, and those above 0.93, about one in fourteen, get a halo.
            float b = (float)random.NextDouble();
            float fade = 1 - y / maxY;
            c.Disc(x, y, 0.6f + b * 1.1f, Rgba.Hex("#fff6e6").WithAlpha((0.35f + 0.65f * b) * fade), 1.2f, Blend.Add);
            if (b > 0.93f)
                c.Glow(x, y, 9, Rgba.Hex("#c9d4ff"), 0.5f * fade);
        }
    }

    public static void Moon(Canvas c, float x, float y, float r)
    {
        // Halos first, widest at the back, then the disc, then its two spots. Sizes and offsets
        // scale with r, which keeps the spots inside the disc.
        c.Glow(x, y, r * 7, Rgba.Hex("#8c8fd6"), 0.45f);
        c.Glow(x, y, r * 2.4f, Rgba.Hex("#fff2cf"), 0.5f);
        c.Disc(x, y, r, Rgba.Hex("#fff7df"), 1.5f);
        c.Disc(x - r * 0.3f, y + r * 0.2f, r * 0.22f, Rgba.Hex("#e9dcc0").WithAlpha(0.6f), 3);
        c.Disc(x + r * 0.35f, y - r * 0.3f, r * 0.14f, Rgba.Hex("#e9dcc0").WithAlpha(0.5f), 3);
    }

    /// <summary>Out-of-focus lights: the soft circles that give night scenes their depth.</summary>
    public static void Bokeh(Canvas c, int count, RectangleF area, Rgba[] colours, float rMin, float rMax, int seed, float strength = 0.35f)
    {
        var random = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            float x = area.X + (float)random.NextDouble() * area.Width, y = area.Y + (float)random.NextDouble() * area.Height;
            float r = rMin + (float)random.NextDouble() * (rMax - rMin);
            // Needs at least one colour, since the lookup in an empty array throws.
            Rgba colour = colours[random.Next(colours.Length)];
            float a = strength * (0.4f + 0.6f * (float)random.NextDouble());
            // Two discs nearly the same size: the first has a wide soft edge, the second a crisp
            // one that gives the circle its rim.
            c.Disc(x, y, r, colour.WithAlpha(a * 0.55f), r * 0.35f, Blend.Add);
            c.Disc(x, y, r * 0.96f, colour.WithAlpha(a * 0.25f), 1.5f, Blend.Add);
        }
    }

    /// <summary>A paper lantern: glow, a ribbed body lit from inside, dark caps and a tassel.</summary>
    public static void Lantern(Canvas c, float cx, float cy, float w, float h, Rgba colour, float glow = 1f)
    {
        c.Glow(cx, cy, w * 2.6f, Palette.LanternGlow, 0.55f * glow);
        var body = new Shape().Ellipse(cx, cy, w / 2, h / 2);
        c.Fill(body, Paint.Radial(new Vector2(cx - w * 0.1f, cy - h * 0.1f), new Vector2(w * 0.6f, h * 0.6f),
            (0f, Rgba.Hex("#fff1c4")), (0.45f, colour.Shade(0.35f)), (1f, colour.Shade(-0.3f))));
        // Five ribs, 0.17 of the height apart. Each is as wide as the ellipse at its own height:
        // 0.17h is 0.34 of the half height, so the outermost ribs reach √(1 − 0.68²), about 73% of
        // the half width.
        for (int r = -2; r <= 2; r++)
        {
            float yy = cy + r * h * 0.17f, half = w / 2 * MathF.Sqrt(MathF.Max(0, 1 - MathF.Pow(r * 0.34f, 2)));
            c.Fill(new Shape().Stroke(MathF.Max(1, w * 0.025f), Shape.Curve(new(cx - half, yy), new(cx, yy + h * 0.05f), new(cx + half, yy))),
                colour.Shade(-0.45f).WithAlpha(0.45f));
        }
        Rgba cap = Rgba.Hex("#2a1a22");
        c.Fill(new Shape().RoundRect(cx - w * 0.24f, cy - h / 2 - h * 0.07f, w * 0.48f, h * 0.1f, 2), cap);
        c.Fill(new Shape().RoundRect(cx - w * 0.2f, cy + h / 2 - h * 0.03f, w * 0.4f, h * 0.09f, 2), cap);
        // The tassel ends 0.8h below the centre, while the upper cap reaches only 0.57h above it;
        // leave room for that when placing a lantern. The stroke is never thinner than one pixel,
        // however small the lantern.
        c.Fill(new Shape().Stroke(MathF.Max(1, w * 0.03f), new(cx, cy + h / 2 + h * 0.05f), new(cx, cy + h / 2 + h * 0.3f)), colour.Shade(-0.2f));
    }

    /// <summary>A cord hanging between two points with lanterns along it.</summary>
    public static void LanternString(Canvas c, Vector2 from, Vector2 to, float sag, int count, float size, Rgba[] colours, float glow = 1f)
    {
        // A quadratic curve passes halfway to its control point, so the point is put at twice the
        // sag: for a sag of 30 it sits 60 below the middle and the cord dips by 30.
        Vector2 mid = (from + to) / 2 + new Vector2(0, sag * 2);
        c.Fill(new Shape().Stroke(2, Shape.Curve(from, mid, to, 40)), Rgba.Hex("#1c1426").WithAlpha(0.8f));
        for (int i = 0; i < count; i++)
        {
            // Lanterns sit in the middle of equal shares of the curve, so none hangs on an end.
            // Four of them come at 0.125, 0.375, 0.625 and 0.875.
            float t = (i + 0.5f) / count, u = 1 - t;
            Vector2 p = u * u * from + 2 * u * t * mid + t * t * to;
            c.Fill(new Shape().Stroke(1.5f, p, p + new Vector2(0, size * 0.25f)), Rgba.Hex("#1c1426"));
            // The centre is the cord's 0.25 plus half the lantern's height of 1.3, so the body's
            // top meets the end of its cord.
            Lantern(c, p.X, p.Y + size * 0.25f + size * 0.65f, size, size * 1.3f, colours[i % colours.Length], glow);
        }
    }

    /// <summary>A row of buildings along <paramref name="baseY"/>, with some lit windows.</summary>
    public static void Skyline(Canvas c, float baseY, float minH, float maxH, Rgba colour, Rgba window, float lit, int seed)
    {
        var random = new Random(seed);
        // Starting left of the canvas and running past its right side lets the edges cut through
        // buildings.
        float x = -20;
        while (x < c.Width + 20)
        {
            float w = 40 + (float)random.NextDouble() * 80, h = minH + (float)random.NextDouble() * (maxH - minH);
            var shape = new Shape().Rect(x, baseY - h, w, h + 2);
            if (random.NextDouble() < 0.3)
                shape.Polygon(new(x - 4, baseY - h), new(x + w / 2, baseY - h - w * 0.35f), new(x + w + 4, baseY - h));
            c.Fill(shape, colour);
            for (float wy = baseY - h + 10; wy < baseY - 8; wy += 16)
            {
                for (float wx = x + 7; wx < x + w - 10; wx += 14)
                {
                    // A lit window takes one more random number than a dark one, so changing lit
                    // also changes the shapes of the buildings that follow, even with the same
                    // seed.
                    if (random.NextDouble() < lit)
                    {
                        c.Fill(new Shape().Rect(wx, wy, 6, 8), window.WithAlpha(0.5f + 0.5f * (float)random.NextDouble()));
                        c.Glow(wx + 3, wy + 4, 10, window, 0.12f);
                    }
                }
            }
            // Widths are at least 40, so the row always advances and the loop ends.
            x += w + (float)random.NextDouble() * 6;
        }
    }

    /// <summary>Diagonal soft light through a window, added over a room.</summary>
    public static void LightShaft(Canvas c, Vector2 a, Vector2 b, Vector2 d, Vector2 e, Rgba colour, float strength)
    {
        // The four corners must be given in order around the shape, or its sides cross. The blur
        // then softens the edges of the beam.
        Mask mask = Mask.Of(new Shape().Polygon(a, b, d, e), c.Width, c.Height).Blurred(18, c.Width, c.Height);
        c.Fill(mask, colour, strength, Blend.Add);
    }

    /// <summary>Small motes in the air, catching the light.</summary>
    public static void Dust(Canvas c, int count, RectangleF area, Rgba colour, int seed)
    {
        var random = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            float x = area.X + (float)random.NextDouble() * area.Width, y = area.Y + (float)random.NextDouble() * area.Height;
            c.Disc(x, y, 1 + (float)random.NextDouble() * 2.5f, colour.WithAlpha(0.2f + 0.4f * (float)random.NextDouble()), 2, Blend.Add);
        }
    }

    /// <summary>The painterly finish every picture gets: grain, and a gentle vignette.</summary>
    public static void Finish(Canvas c, int seed, float vignette = 0.35f)
    {
        // The grain goes on after the vignette, so the darkened corners do not mute it.
        c.Vignette(vignette, Rgba.Hex("#1a1030"));
        c.Grain(0.035f, seed);
    }
}
