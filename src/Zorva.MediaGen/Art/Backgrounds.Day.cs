/*
 * Paints two backdrops, the school roof at dusk or night and a garden by day, each on a new canvas
 * from back to front, so the order of the calls decides what hides what. Positions are absolute,
 * for a canvas 750 wide. Random details use fixed seeds, and an added or moved random draw changes
 * the details drawn after it from the same generator. Foliage and Petals are the garden's helpers.
 */
using System.Numerics;
using Zorva.MediaGen.Raster;

namespace Zorva.MediaGen.Art;

internal static partial class Backgrounds
{
    /// <summary>The school roof at dusk (or, for the fireworks, after dark): sky, town, fence and railing.</summary>
    public static Canvas RooftopDusk(bool night)
    {
        var c = new Canvas(Width, Height);
        Scenery.Sky(c, night ? Palette.NightSky : Palette.DuskSky, 0, 1020);
        if (night)
        {
            Scenery.Stars(c, 220, 800, 61);
        }
        else
        {
            c.Glow(520, 930, 520, Rgba.Hex("#ffb98a"), 0.55f);
            c.Glow(520, 930, 150, Rgba.Hex("#fff0c8"), 0.8f);
            c.Disc(520, 930, 48, Rgba.Hex("#fff5da"), 4);
            Scenery.Clouds(c, 260, 820, Rgba.Hex("#b07aa8").WithAlpha(0.8f), Rgba.Hex("#ffc09a"), 61, 0.5f);
            Scenery.Stars(c, 40, 260, 62);
        }
        // The paler, farther row goes first and the darker one over it. The floor, filled next
        // from y 1030 down, covers whatever of them reaches lower.
        Scenery.Skyline(c, 1020, 40, 150, night ? Rgba.Hex("#1a1838") : Rgba.Hex("#4a3a68"), Palette.Warm, night ? 0.35f : 0.15f, 63);
        Scenery.Skyline(c, 1040, 20, 90, night ? Rgba.Hex("#120f28") : Rgba.Hex("#35284f"), Palette.Warm, night ? 0.3f : 0.1f, 64);
        // Concrete floor catching the sky's colour.
        c.Fill(new Shape().Rect(0, 1030, Width, Height - 1030),
            Paint.Vertical(1030, Height, (0, night ? Rgba.Hex("#3a3556") : Rgba.Hex("#b58f9a")), (1, night ? Rgba.Hex("#1f1c33") : Rgba.Hex("#6f5870"))));
        // Joints fan out from the middle for perspective: the first runs from x 225 at the floor's
        // far edge to x -675 at the bottom, the last from 525 to 1425.
        for (int i = 0; i < 6; i++)
            c.Fill(new Shape().Stroke(2, new(375 + (i - 2.5f) * 60, 1030), new(375 + (i - 2.5f) * 420, Height)), Rgba.Black.WithAlpha(0.12f));
        // A tall wire fence: posts and a diamond mesh, then the railing in front.
        Rgba wire = (night ? Rgba.Hex("#0c0b1a") : Rgba.Hex("#2e2340")).WithAlpha(0.35f);
        var mesh = new Shape();
        // Wires lean 470 sideways on their way down, so they must start well outside the canvas on
        // both sides, or the corners of the fence would stay empty.
        for (float x = -700; x < Width + 700; x += 34)
        {
            mesh.Stroke(1.4f, new(x, 560), new(x + 470, 1030));
            mesh.Stroke(1.4f, new(x, 560), new(x - 470, 1030));
        }
        c.Fill(mesh, wire);
        Rgba post = night ? Rgba.Hex("#0f0d22") : Rgba.Hex("#3a2c4c");
        var frame = new Shape().Stroke(7, new(0, 560), new(Width, 560)).Stroke(6, new(0, 980), new(Width, 980));
        for (float x = 40; x < Width; x += 220)
            frame.Stroke(10, new(x, 540), new(x, 1040));
        c.Fill(frame, post);
        c.Fill(new Shape().Rect(0, 1010, Width, 24), post.Shade(0.1f));
        // The warm wash starts at half height, is full at three quarters and only lightens,
        // because it is screened on.
        if (!night)
            c.Fill(Paint.Vertical(0, Height, (0.5f, Rgba.Hex("#ffb07a").WithAlpha(0)), (0.75f, Rgba.Hex("#ffb07a"))), 0.18f, Blend.Screen);
        return c;
    }

    private static Canvas Garden()
    {
        var c = new Canvas(Width, Height);
        Scenery.Sky(c, Palette.DaySky, 0, 760);
        c.Glow(620, 120, 420, Rgba.Hex("#fff4d6"), 0.6f);
        Scenery.Clouds(c, 60, 520, Rgba.White.WithAlpha(0.85f), Rgba.Hex("#fbe3dc"), 71, 0.48f);
        // Three layers of foliage, lighter and hazier with distance.
        Foliage(c, 700, 110, Rgba.Hex("#a9c7b0"), 72, 6);
        Foliage(c, 780, 170, Rgba.Hex("#7fae86"), 73, 2);
        // The lawn goes between the second and third band of trees, hiding the feet of the far
        // ones while the near one stands on it.
        c.Fill(new Shape().Rect(0, 800, Width, Height - 800), Paint.Vertical(800, Height, (0, Rgba.Hex("#a6cf8a")), (1, Rgba.Hex("#6e9e5e"))));
        Foliage(c, 880, 120, Rgba.Hex("#5f8f5b"), 74, 0);
        // A stone path curving towards the viewer.
        var random = new Random(75);
        for (int i = 0; i < 13; i++)
        {
            // Squaring t bunches the far stones and spreads the near ones: t = 0, 0.5 and 1 give y
            // 900, 1007.5 and 1330. The sideways swing also grows with t.
            float t = i / 12f, y = 900 + t * t * 430, x = 375 + MathF.Sin(t * 2.6f + 0.4f) * 140 * t;
            float w = (16 + t * 80) * (0.8f + 0.4f * (float)random.NextDouble()), h = (5 + t * 26) * (0.8f + 0.4f * (float)random.NextDouble());
            float jx = (float)(random.NextDouble() - 0.5) * (10 + t * 50), tilt = (float)(random.NextDouble() - 0.5) * 0.4f;
            c.Shadow(new Shape().Ellipse(x + jx, y + h * 0.25f, w, h, tilt), Rgba.Hex("#3d5a34").WithAlpha(0.35f), 3 + t * 5);
            c.Fill(new Shape().Ellipse(x + jx, y, w, h, tilt), Paint.Vertical(y - h, y + h, (0, Rgba.Hex("#e0d8d0")), (1, Rgba.Hex("#a99c94"))));
        }
        // Flower beds on both sides.
        Rgba[] flowers = [Rgba.Hex("#f7a8b8"), Rgba.Hex("#fff4f0"), Rgba.Hex("#ffd37a"), Rgba.Hex("#e889a6"), Rgba.Hex("#c9a8f0")];
        for (int i = 0; i < 520; i++)
        {
            float t = (float)random.NextDouble();
            float y = 860 + t * t * 470, side = random.NextDouble() < 0.5 ? -1 : 1;
            float pathX = 375 + MathF.Sin(MathF.Sqrt(t) * 2.6f + 0.4f) * 140 * MathF.Sqrt(t);
            // Keeps a clear gap of 90 on either side of pathX at the far end, growing to 220 at
            // the near end, before the random spread is added.
            float x = pathX + side * (90 + t * 130 + (float)random.NextDouble() * 380);
            // Far flowers have radius 2, the nearest up to almost 12.8.
            float r = 2 + t * 9 * (float)(0.6 + random.NextDouble() * 0.6);
            c.Disc(x, y + r * 0.6f, r * 1.2f, Rgba.Hex("#4f7f49").WithAlpha(0.6f), 2);
            c.Disc(x, y, r, flowers[random.Next(flowers.Length)], 1.2f);
            c.Disc(x, y, r * 0.3f, Rgba.Hex("#fff2a8"), 1);
        }
        // Sunlight spreads from the upper right and fades out at radius 900. It tints what is
        // already painted; the petals come later and keep their own colour.
        c.Fill(Paint.Radial(new Vector2(620, 100), 900, (0, Rgba.Hex("#fff1cf")), (1, Rgba.Hex("#fff1cf").WithAlpha(0))), 0.25f, Blend.Screen);
        Petals(c, 40, 77);
        return c;
    }

    /// <summary>A band of soft tree crowns along <paramref name="baseY"/>; blur makes far ones hazy.</summary>
    private static void Foliage(Canvas c, float baseY, float height, Rgba colour, int seed, float blur)
    {
        // The trees get a canvas of their own, so that the blur softens them and not the sky
        // already painted on c.
        var layer = new Canvas(c.Width, c.Height);
        var random = new Random(seed);
        // This strip closes the gaps between the crowns and runs 10 past both sides.
        var shape = new Shape().Rect(-10, baseY - height * 0.3f, c.Width + 20, height * 0.6f);
        for (float x = -40; x < c.Width + 60; x += 40 + (float)random.NextDouble() * 50)
        {
            float r = height * (0.35f + (float)random.NextDouble() * 0.5f);
            shape.Circle(x, baseY - r * 0.6f, r);
        }
        // The gradient begins 1.5 heights above the base, higher than the tallest crown, which
        // reaches 1.6 * 0.85 = 1.36 heights. The returned mask tells where the trees are.
        Mask mask = layer.Fill(shape, Paint.Vertical(baseY - height * 1.5f, baseY + height * 0.3f, (0, colour.Shade(0.25f)), (1, colour.Shade(-0.2f))));
        // Lighter dabs on the crowns, like leaves catching the sun.
        for (int i = 0; i < 60; i++)
        {
            float x = (float)random.NextDouble() * c.Width, y = baseY - (float)random.NextDouble() * height * 1.2f;
            // Skips dabs that would land in open sky. The size is drawn only for accepted dabs, so
            // a changed outline also changes the dabs that follow.
            if (mask.At((int)x, (int)y) > 0.5f)
                layer.Disc(x, y, 6 + (float)random.NextDouble() * 14, colour.Shade(0.35f).WithAlpha(0.35f), 6);
        }
        if (blur > 0)
            layer.Blur(blur);
        c.Draw(layer, 0, 0);
    }

    private static void Petals(Canvas c, int count, int seed)
    {
        var random = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            float x = (float)random.NextDouble() * c.Width, y = (float)random.NextDouble() * c.Height * 0.9f;
            float r = 4 + (float)random.NextDouble() * 6;
            c.Fill(new Shape().Ellipse(x, y, r, r * 0.55f, (float)random.NextDouble() * 3), Rgba.Hex("#ffd1dc").WithAlpha(0.8f));
        }
    }
}
