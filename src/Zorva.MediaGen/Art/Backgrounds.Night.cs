/*
 * Paints three night backdrops, a shopping street, a summer festival and a harbour, each on a new
 * canvas from back to front. Where lights mirror on a wet road or the sea, they are gathered on a
 * second canvas, blurred there and then laid over the picture, so the rest stays sharp. The street
 * takes its perspective from Room, while the other two place things by hand. Fixed seeds keep the
 * random details the same from run to run.
 */
using System.Numerics;
using Zorva.MediaGen.Raster;

namespace Zorva.MediaGen.Art;

internal static partial class Backgrounds
{
    /// <summary>
    /// Shared by the strings in the street and the festival, so a change recolours both. The stall
    /// lanterns take Palette.Lantern directly.
    /// </summary>
    private static readonly Rgba[] LanternColours = [Palette.Lantern, Rgba.Hex("#f08a3c"), Rgba.Hex("#e8573f"), Rgba.Hex("#f6b04e")];

    private static Canvas NightStreet()
    {
        var c = new Canvas(Width, Height);
        Scenery.Sky(c, Palette.NightSky, 0, 900);
        Scenery.Stars(c, 120, 500, 81);
        Scenery.Skyline(c, 860, 60, 200, Rgba.Hex("#231f45"), Palette.Warm, 0.25f, 82);
        // The rectangle is the far end of the street, x 250 to 500 and y 430 to 880. The wall
        // gradients end at 250 and 500 and the road's starts at 880, so they must move with it.
        var room = new Room(Width, Height, new RectangleF(250, 430, 250, 450));
        // Shop fronts on both sides, lit from within.
        c.Fill(room.LeftWall(), Paint.Linear(new(0, 0), new(250, 0), (0, Rgba.Hex("#1c1830")), (1, Rgba.Hex("#2c2547"))));
        c.Fill(room.RightWall(), Paint.Linear(new(750, 0), new(500, 0), (0, Rgba.Hex("#18152b")), (1, Rgba.Hex("#29223f"))));
        for (int i = 0; i < 4; i++)
        {
            // Windows repeat every 0.7 and are 0.45 long, leaving 0.25 of dark wall between them.
            // Larger s lies farther away, which is why sizes below scale with 1 - s.
            float s0 = Room.Spaced(i * 0.7f), s1 = Room.Spaced(i * 0.7f + 0.45f);
            Rgba glow = i % 2 == 0 ? Rgba.Hex("#ffc27a") : Rgba.Hex("#ffa1a1");
            c.Fill(room.LeftPanel(s0, s1, 0.6f, 0.92f), Paint.Vertical(0, Height, (0, glow), (1, glow.Shade(-0.3f))), 0.85f);
            c.Fill(room.RightPanel(s0, s1, 0.58f, 0.92f), Paint.Vertical(0, Height, (0, glow.Shade(0.2f)), (1, glow.Shade(-0.35f))), 0.75f);
            c.Fill(room.LeftPanel(s0, s1, 0.5f, 0.56f), Rgba.Hex(i % 2 == 0 ? "#7fd1c7" : "#f59ab4"), 0.9f);
            c.Fill(room.RightPanel(s0, s1, 0.48f, 0.54f), Rgba.Hex(i % 2 == 0 ? "#f6d37a" : "#9fb4ff"), 0.9f);
            // Middle of each window at height 0.75; the glows sit 40 further in, so the light
            // spills into the street.
            Vector2 l = (room.Left(s0, 0.75f) + room.Left(s1, 0.75f)) / 2, r = (room.Right(s0, 0.75f) + room.Right(s1, 0.75f)) / 2;
            c.Glow(l.X + 40, l.Y, 160 * (1 - s0) + 40, glow, 0.35f);
            c.Glow(r.X - 40, r.Y, 160 * (1 - s0) + 40, glow, 0.3f);
        }
        // A wet road that mirrors the lights.
        c.Fill(room.FloorShape(), Paint.Vertical(880, Height, (0, Rgba.Hex("#2a2445")), (1, Rgba.Hex("#15122a"))));
        var reflections = new Canvas(Width, Height);
        for (int i = 0; i < 4; i++)
        {
            float s = Room.Spaced(i * 0.7f + 0.2f);
            Vector2 l = room.Floor(0.05f, s), r = room.Floor(0.95f, s);
            reflections.Fill(new Shape().Rect(l.X, l.Y, 40 * (1 - s) + 10, 300 * (1 - s) + 60), Rgba.Hex("#ffb870"), 0.5f);
            // Shifted left by its own width, so it grows inwards from the road's right edge as its
            // partner does from the left. At s = 0.5 both are 30 wide and 210 tall.
            reflections.Fill(new Shape().Rect(r.X - 40 * (1 - s) - 10, r.Y, 40 * (1 - s) + 10, 300 * (1 - s) + 60), Rgba.Hex("#ff9fa8"), 0.45f);
        }
        reflections.Blur(14);
        c.Draw(reflections, 0, 0);
        // Lantern strings across the street, larger as they come closer.
        for (int i = 0; i < 3; i++)
        {
            // Counts down from 2.2 to 0.4, so the farthest string is painted first and nearer ones
            // overlap it.
            float s = Room.Spaced(0.4f + (2 - i) * 0.9f);
            Vector2 a = room.Left(s, 0.28f), b = room.Right(s, 0.3f);
            Scenery.LanternString(c, a, b, 40 * (1 - s) + 10, 5 + i, 22 + i * 14, LanternColours, 0.8f);
        }
        Scenery.Bokeh(c, 40, new RectangleF(0, 300, Width, 1000), Palette.BokehWarm, 10, 36, 84, 0.35f);
        return c;
    }

    /// <summary>The summer festival: lantern-lined stalls, a crowd in silhouette, lights everywhere.</summary>
    public static Canvas Festival()
    {
        var c = new Canvas(Width, Height);
        Scenery.Sky(c, Palette.NightSky, 0, 900);
        Scenery.Stars(c, 100, 400, 91);
        Scenery.Skyline(c, 760, 30, 110, Rgba.Hex("#221d44"), Palette.Warm, 0.2f, 92);
        c.Fill(new Shape().Rect(0, 760, Width, Height - 760), Paint.Vertical(760, Height, (0, Rgba.Hex("#3b2c47")), (1, Rgba.Hex("#1c1426"))));
        // Stalls on both sides with striped awnings.
        for (int side = -1; side <= 1; side += 2)
        {
            for (int i = 0; i < 3; i++)
            {
                // Nearer stalls are larger, lower and closer to the edge.
                float k = 0.55f + i * 0.35f, w = 240 * k, top = 700 + 40 * i;
                // The right side mirrors the left. The smallest stall spans x 147 to 279 on the
                // left and 471 to 603 on the right; the largest, 300 wide, hangs 75 over the edge.
                float x = side < 0 ? -w * 0.25f + (2 - i) * 90 : Width - w * 0.75f - (2 - i) * 90;
                float h = 280 * k;
                c.Fill(new Shape().Rect(x, top, w, h), Paint.Vertical(top, top + h, (0, Rgba.Hex("#f2aa6a")), (1, Rgba.Hex("#7a3a2a"))));
                c.Glow(x + w / 2, top + h * 0.4f, w * 0.7f, Palette.LanternGlow, 0.2f);
                c.Fill(new Shape().Rect(x, top + h * 0.55f, w, h * 0.45f), Rgba.Hex("#5a2e2a"));
                int stripes = 6;
                for (int s = 0; s < stripes; s++)
                {
                    float sx = x + s * w / stripes;
                    // Each stripe ends in a scallop. The curve sags half as far as its control
                    // point, 11 * k below the awning's edge.
                    var stripe = new Shape().MoveTo(sx, top - 60 * k).LineTo(sx + w / stripes, top - 60 * k).LineTo(sx + w / stripes, top)
                        .QuadTo(sx + w / stripes / 2, top + 22 * k, sx, top);
                    c.Fill(stripe, s % 2 == 0 ? Rgba.Hex("#e8573f") : Rgba.Hex("#fbf0e4"));
                }
                Scenery.Lantern(c, x + w * 0.2f, top + 10 * k, 26 * k, 34 * k, Palette.Lantern, 0.7f);
                Scenery.Lantern(c, x + w * 0.8f, top + 10 * k, 26 * k, 34 * k, Palette.Lantern, 0.7f);
            }
        }
        // Lantern strings criss-crossing above.
        Scenery.LanternString(c, new(-20, 240), new(770, 330), 60, 7, 34, LanternColours);
        Scenery.LanternString(c, new(-20, 420), new(770, 380), 50, 8, 28, LanternColours);
        Scenery.LanternString(c, new(-20, 560), new(770, 560), 40, 9, 22, LanternColours, 0.8f);
        Crowd(c, 1090, 1.0f, Rgba.Hex("#1a1226"), 93);
        // The front row is lower, larger and darker, and must come second to cover the bodies of
        // the row behind.
        Crowd(c, 1230, 1.4f, Rgba.Hex("#120c1b"), 94);
        Scenery.Bokeh(c, 70, new RectangleF(0, 150, Width, 1100), Palette.BokehWarm, 8, 40, 95, 0.4f);
        return c;
    }

    /// <summary>Heads and shoulders in silhouette with a warm rim from the stalls.</summary>
    private static void Crowd(Canvas c, float baseY, float k, Rgba colour, int seed)
    {
        var random = new Random(seed);
        var shape = new Shape();
        // Steps are 50 to 90 times k and shoulders 88 times k, so neighbours nearly always overlap
        // into one crowd.
        for (float x = -30; x < c.Width + 40; x += (50 + (float)random.NextDouble() * 40) * k)
        {
            float y = baseY - (float)random.NextDouble() * 40 * k;
            shape.Ellipse(x, y - 78 * k, 21 * k, 25 * k);
            shape.Rect(x - 9 * k, y - 60 * k, 18 * k, 20 * k);
            // Bodies are long enough for the front row to run off the bottom of the canvas.
            shape.RoundRect(x - 44 * k, y - 44 * k, 88 * k, 300 * k, 30 * k);
        }
        // The orange copy, moved up by 4, goes under the dark figures, so only a thin rim shows
        // around them.
        c.Shadow(shape, Rgba.Hex("#ff9a5a").WithAlpha(0.25f), 6 * k, 0, -4, Blend.Add);
        c.Fill(shape, colour);
    }

    private static Canvas HarborNight()
    {
        var c = new Canvas(Width, Height);
        Scenery.Sky(c, Palette.NightSky, 0, 780);
        Scenery.Stars(c, 260, 700, 101);
        Scenery.Moon(c, 560, 220, 46);
        Scenery.Clouds(c, 300, 520, Rgba.Hex("#3a3a7a").WithAlpha(0.6f), Rgba.Hex("#8e86c4"), 102, 0.4f);
        c.Fill(new Shape().MoveTo(-10, 780).QuadTo(120, 660, 260, 730).QuadTo(380, 690, 470, 740).QuadTo(620, 670, 760, 740).LineTo(760, 790).LineTo(-10, 790), Rgba.Hex("#1b1a3d"));
        // The sea: deep gradient, ripples, the moon's path, the town's lights drawn long.
        c.Fill(new Shape().Rect(0, 780, Width, Height - 780), Paint.Vertical(780, Height, (0, Rgba.Hex("#2a2d62")), (1, Rgba.Hex("#0d0f2a"))));
        // One generator serves the moon's path, the town lights and the ripples in turn, so a
        // change to an earlier loop alters the later ones.
        var random = new Random(103);
        var glints = new Canvas(Width, Height);
        for (int i = 0; i < 70; i++)
        {
            // The power crowds the glints towards the horizon: a draw of 0.5 gives y 968, not
            // 1060.
            float y = 790 + (float)Math.Pow(random.NextDouble(), 1.6) * 540, w = 10 + (y - 780) * 0.25f * (float)random.NextDouble();
            // Centred on x 560, the same x as the moon, so both must move together. The scatter
            // widens towards the viewer, up to 25 each way at y 960.
            glints.Fill(new Shape().RoundRect(560 - w / 2 + (float)(random.NextDouble() - 0.5) * (y - 760) * 0.25f, y, w, 2 + (y - 780) / 140, 2), Rgba.Hex("#fff2cf"), 0.7f);
        }
        for (int i = 0; i < 34; i++)
        {
            float x = (float)random.NextDouble() * Width, y = 772 + (float)random.NextDouble() * 10;
            Rgba light = random.NextDouble() < 0.7 ? Palette.Warm : Rgba.Hex("#ff9fa8");
            c.Disc(x, y, 2.2f, light, 1.2f, Blend.Add);
            c.Glow(x, y, 12, light, 0.4f);
            // Goes to the glints canvas to be blurred, while the lamp itself stays crisp on c.
            glints.Fill(new Shape().Rect(x - 1.5f, 784, 3, 60 + (float)random.NextDouble() * 80), light, 0.35f);
        }
        glints.Blur(2.5f);
        c.Draw(glints, 0, 0);
        for (int i = 0; i < 40; i++)
        {
            float y = 800 + (float)random.NextDouble() * 520, x = (float)random.NextDouble() * Width;
            // Ripples grow with nearness, from 30 long at y 800 to about 134 at y 1320.
            c.Fill(new Shape().Stroke(1.2f + (y - 800) / 300, new(x, y), new(x + 30 + (y - 800) * 0.2f, y)), Rgba.Hex("#7f86d0").WithAlpha(0.25f));
        }
        // A wooden pier on the right with lamp posts, and a moored boat.
        c.Fill(new Shape().Polygon(new(470, 860), new(520, 860), new(760, 1180), new(760, 1334), new(600, 1334)), Paint.Vertical(860, Height, (0, Rgba.Hex("#3a2e45")), (1, Rgba.Hex("#1c1524"))));
        for (int i = 0; i < 5; i++)
        {
            // Lamp posts follow the pier from (500, 860) to (720, 1290), bunched at the far end.
            // The scale k rises from 0.3 to 1.4, so posts grow from 36 to 168 tall.
            float t = i / 4f, x = 500 + t * t * 220, y = 860 + t * t * 430, k = 0.3f + t * 1.1f;
            c.Fill(new Shape().Rect(x - 4 * k, y - 120 * k, 8 * k, 120 * k), Rgba.Hex("#120e1c"));
            c.Glow(x, y - 130 * k, 60 * k, Palette.LanternGlow, 0.7f);
            c.Disc(x, y - 130 * k, 7 * k, Rgba.Hex("#fff0c8"), 2);
        }
        c.Fill(new Shape().MoveTo(120, 1030).LineTo(380, 1030).QuadTo(360, 1080, 320, 1090).LineTo(170, 1090).QuadTo(130, 1070, 120, 1030), Rgba.Hex("#151228"));
        c.Fill(new Shape().Stroke(4, new(240, 1030), new(240, 860)), Rgba.Hex("#151228"));
        c.Fill(new Shape().Polygon(new(244, 870), new(244, 1020), new(330, 1020)), Rgba.Hex("#d9d2ea"), 0.35f);
        return c;
    }
}
