/*
 * Paints two indoor scenes, a café and a bedroom, on canvases of 750 × 1334 pixels. Each is built
 * from back to front (wall, window, furniture, light), so the order of the calls decides what
 * hides what. A window is a whole outdoor picture painted on a second canvas and copied through a
 * mask, with the frame drawn afterwards over the cut edge. Plant is a helper that Cafe uses for
 * the pot on its counter. Both scenes return their canvas before the finishing pass, which Draw
 * applies.
 */
using System.Numerics;
using Zorva.MediaGen.Raster;

namespace Zorva.MediaGen.Art;

internal static partial class Backgrounds
{
    /// <summary>The aunt's café: honey wood, pendant lamps, a counter, a window onto the harbour street.</summary>
    public static Canvas Cafe()
    {
        var c = new Canvas(Width, Height);
        c.Fill(Paint.Vertical(0, Height, (0, Rgba.Hex("#6b4330")), (0.5f, Rgba.Hex("#a8704a")), (1, Rgba.Hex("#5a3726"))));
        var planks = new Shape();
        for (float x = 0; x < Width; x += 46)
            planks.Stroke(2, new(x, 0), new(x, 860));
        c.Fill(planks, Rgba.Hex("#4a2c1e").WithAlpha(0.35f));
        // A large window on the left onto a blue evening street.
        var view = new Canvas(Width, Height);
        // The view shares the room's coordinates, so nothing needs shifting when the mask cuts out
        // the opening. The range 120 to 760 reaches past that opening, 180 to 700, at both ends.
        Scenery.Sky(view, Palette.DuskSky, 120, 760);
        Scenery.Skyline(view, 760, 80, 260, Rgba.Hex("#5b4a7a"), Palette.Warm, 0.3f, 111);
        c.DrawMasked(view, Mask.Of(new Shape().RoundRect(40, 180, 300, 520, 10), Width, Height));
        c.Fill(new Shape().Stroke(12, new(40, 180), new(340, 180), new(340, 700), new(40, 700), new(40, 180)).Stroke(8, new(190, 180), new(190, 700)).Stroke(8, new(40, 430), new(340, 430)),
            Rgba.Hex("#3b2418"));
        // Shelves with cups and jars on the right.
        Rgba[] cups = [Rgba.Hex("#fbf3e8"), Rgba.Hex("#f2c46b"), Rgba.Hex("#e8a07a"), Rgba.Hex("#9cc3c9"), Rgba.Hex("#fbf3e8")];
        for (int row = 0; row < 3; row++)
        {
            float y = 300 + row * 150;
            c.Shadow(new Shape().Rect(400, y, 320, 14), Rgba.Black.WithAlpha(0.35f), 6, 0, 8);
            c.Fill(new Shape().Rect(400, y, 320, 14), Rgba.Hex("#c9905c"));
            for (int i = 0; i < 6; i++)
            {
                // Odd rows move 12 to the right so that items do not form columns. The last body
                // then spans 682 to 716, still inside the shelf's end at 720.
                float x = 420 + i * 50 + (row % 2) * 12;
                Rgba col = cups[(i + row) % cups.Length];
                // Adding the row moves the tall jars along: i = 0 and 3 on the top shelf, 2 and 5
                // on the next, 1 and 4 on the lowest. Jars do not use col; only the cups do.
                if ((i + row) % 3 == 0)
                    c.Fill(new Shape().RoundRect(x, y - 66, 34, 66, 8), Rgba.Hex("#e9d6b8").WithAlpha(0.7f));
                else
                    c.Fill(new Shape().RoundRect(x, y - 34, 34, 34, 6).Add(new Shape().Stroke(5, new(x + 34, y - 26), new(x + 42, y - 20), new(x + 34, y - 10))), col);
            }
        }
        // A chalk menu board.
        c.Fill(new Shape().RoundRect(410, 90, 260, 130, 8), Rgba.Hex("#2e2a28"));
        // The remainder gives uneven line ends without random numbers: 0, 37, 4 and 41 are added
        // to 560, so the longest line stops at 601, well inside the board's edge at 670.
        for (int i = 0; i < 4; i++)
            c.Fill(new Shape().Stroke(2.5f, new(440, 120 + i * 26), new(560 + (i * 37 % 70), 120 + i * 26)), Rgba.Hex("#f4efe6").WithAlpha(0.6f));
        // Pendant lamps.
        foreach ((float x, float y) in new[] { (140f, 150f), (375f, 110f), (610f, 150f) })
        {
            c.Fill(new Shape().Stroke(2, new(x, 0), new(x, y)), Rgba.Hex("#241610"));
            // The glow comes before the shade and bulb, so it lights the wall behind while the
            // shade stays dark against it.
            c.Glow(x, y + 40, 330, Palette.LanternGlow, 0.45f);
            c.Fill(new Shape().MoveTo(x - 46, y + 40).QuadTo(x - 40, y, x, y).QuadTo(x + 40, y, x + 46, y + 40), Rgba.Hex("#2f4a45"));
            c.Disc(x, y + 40, 16, Rgba.Hex("#fff2cc"), 4);
        }
        // The counter across the front.
        c.Shadow(new Shape().Rect(0, 880, Width, 40), Rgba.Black.WithAlpha(0.5f), 12, 0, 10);
        c.Fill(new Shape().Rect(0, 880, Width, 40), Paint.Vertical(880, 920, (0, Rgba.Hex("#d9a06a")), (1, Rgba.Hex("#8a5634"))));
        c.Fill(new Shape().Rect(0, 920, Width, Height - 920), Paint.Vertical(920, Height, (0, Rgba.Hex("#5d3724")), (1, Rgba.Hex("#2f1a10"))));
        for (float x = 30; x < Width; x += 120)
            c.Fill(new Shape().Rect(x, 960, 90, 340), Rgba.Hex("#6e4530").WithAlpha(0.6f));
        c.Fill(new Shape().RoundRect(520, 770, 150, 110, 14), Rgba.Hex("#b8b7bd"));
        c.Fill(new Shape().RoundRect(540, 790, 110, 40, 6), Rgba.Hex("#4a4a52"));
        c.Fill(new Shape().RoundRect(100, 840, 40, 40, 8).Add(new Shape().Stroke(5, new(140, 848), new(150, 856), new(140, 868))), Rgba.Hex("#fbf3e8"));
        c.Fill(new Shape().Ellipse(120, 842, 16, 4), Rgba.Hex("#7a4a2c"));
        Plant(c, 700, 880, 1.1f);
        Scenery.Bokeh(c, 30, new RectangleF(0, 0, Width, 900), Palette.BokehWarm, 12, 40, 113, 0.25f);
        return c;
    }

    private static void Plant(Canvas c, float x, float y, float k)
    {
        // A fixed seed repeats the same leaves on each run. Each leaf takes an angle and then a
        // length, so an extra draw here would change the leaves that follow.
        var random = new Random(117);
        for (int i = 0; i < 9; i++)
        {
            // As y grows downwards, -π/2 points straight up; the random part leans a leaf by up to
            // 1.1 radians, about 63 degrees, to either side. Lengths run from 60k to 109k.
            float a = -MathF.PI / 2 + ((float)random.NextDouble() - 0.5f) * 2.2f, len = (60 + random.Next(50)) * k;
            Vector2 tip = new(x + MathF.Cos(a) * len, y - 60 * k + MathF.Sin(a) * len);
            // Centred halfway between stem and tip, with half the length as its radius, the turned
            // ellipse reaches from one to the other.
            c.Fill(new Shape().Ellipse((x + tip.X) / 2, (y - 60 * k + tip.Y) / 2, len / 2, 12 * k, a), Rgba.Hex(i % 2 == 0 ? "#6f9a5e" : "#88b070"));
        }
        // The pot follows the leaves so that its rim at y - 70k hides the point at y - 60k where
        // they meet.
        c.Fill(new Shape().Polygon(new(x - 34 * k, y - 70 * k), new(x + 34 * k, y - 70 * k), new(x + 26 * k, y), new(x - 26 * k, y)), Rgba.Hex("#c4673f"));
    }

    /// <summary>The hero's room in the evening: lavender walls, a dusk window, fairy lights, the bed.</summary>
    private static Canvas Bedroom()
    {
        var c = new Canvas(Width, Height);
        c.Fill(Paint.Vertical(0, 900, (0, Rgba.Hex("#8e86b8")), (1, Rgba.Hex("#c6b6d6"))));
        var view = new Canvas(Width, Height);
        Scenery.Sky(view, Palette.DuskSky, 150, 700);
        Scenery.Skyline(view, 700, 40, 160, Rgba.Hex("#3b2f5c"), Palette.Warm, 0.3f, 121);
        c.DrawMasked(view, Mask.Of(new Shape().Rect(300, 190, 340, 470), Width, Height));
        c.Fill(new Shape().Stroke(10, new(300, 190), new(640, 190), new(640, 660), new(300, 660), new(300, 190)).Stroke(6, new(470, 190), new(470, 660)), Rgba.Hex("#f4eef6"));
        // Curtains in soft folds on both sides of the window.
        foreach ((float x0, float x1) in new[] { (250f, 350f), (590f, 690f) })
        {
            var folds = new Shape().MoveTo(x0, 160).LineTo(x1, 160).QuadTo(x1 - 10, 450, x1 + 10, 720).LineTo(x0 - 10, 720).QuadTo(x0 + 10, 450, x0, 160);
            c.Fill(folds, Paint.Linear(new(x0, 0), new(x0 + 25, 0), (0, Rgba.Hex("#f3c9d6")), (0.5f, Rgba.Hex("#e6a9bf")), (1, Rgba.Hex("#f3c9d6"))));
        }
        // The rod covers 150 to 164 and must follow the curtains to hide their top edge at 160.
        c.Fill(new Shape().Rect(230, 150, 480, 14), Rgba.Hex("#d8cde6"));
        // Fairy lights along the wall.
        Vector2[] cord = Shape.Curve(new(0, 110), new(375, 230), new(750, 100), 40);
        c.Fill(new Shape().Stroke(1.5f, cord), Rgba.Hex("#4a3f60"));
        // Bulbs sit on every third point of the curve, from the second on. The bound is the
        // array's length, so a finer curve gets more bulbs.
        for (int i = 1; i < cord.Length; i += 3)
        {
            c.Glow(cord[i].X, cord[i].Y + 6, 34, Palette.Warm, 0.6f);
            c.Disc(cord[i].X, cord[i].Y + 6, 4, Rgba.Hex("#fff2c8"), 1.5f);
        }
        c.Fill(new Shape().Rect(0, 880, Width, Height - 880), Paint.Vertical(880, Height, (0, Rgba.Hex("#b49a8c")), (1, Rgba.Hex("#7e6660"))));
        c.Fill(new Shape().Ellipse(430, 1180, 300, 80), Rgba.Hex("#e8c6cf"), 0.6f);
        // Bed on the left, a lamp on the night table.
        c.Shadow(new Shape().RoundRect(-40, 760, 380, 300, 30), Rgba.Black.WithAlpha(0.35f), 14, 6, 14);
        c.Fill(new Shape().RoundRect(-40, 690, 120, 300, 16), Rgba.Hex("#9a7a8a"));
        c.Fill(new Shape().RoundRect(-40, 820, 380, 230, 30), Paint.Vertical(820, 1050, (0, Rgba.Hex("#f6d4e0")), (1, Rgba.Hex("#cf9fb6"))));
        c.Fill(new Shape().RoundRect(0, 770, 150, 70, 30), Rgba.Hex("#fbf4f8"));
        c.Fill(new Shape().Stroke(3, Shape.Curve(new(20, 900), new(150, 880), new(320, 910))), Rgba.Hex("#c88ea8").WithAlpha(0.6f));
        c.Fill(new Shape().Rect(360, 860, 110, 110), Rgba.Hex("#a98773"));
        c.Glow(415, 790, 260, Palette.LanternGlow, 0.6f);
        c.Fill(new Shape().Polygon(new(385, 760), new(445, 760), new(460, 820), new(370, 820)), Rgba.Hex("#fbe6c4"));
        c.Fill(new Shape().Rect(410, 820, 10, 40), Rgba.Hex("#6b5248"));
        // Bookshelf on the right.
        c.Fill(new Shape().Rect(560, 700, 170, 260), Rgba.Hex("#c9a78f"));
        string[] books = ["#5f7fd0", "#e8573f", "#f2c46b", "#8fc3a8", "#c889b0", "#3c3a75", "#f7a8b8"];
        for (int shelf = 0; shelf < 2; shelf++)
        {
            // The offset (i % 3) * 6 is added to the top and taken from the height, so spines
            // differ but stand level at 820 and 940. The lower shelf starts three colours further
            // along.
            for (int i = 0; i < 7; i++)
                c.Fill(new Shape().Rect(572 + i * 21, 720 + shelf * 120 + (i % 3) * 6, 17, 100 - (i % 3) * 6), Rgba.Hex(books[(i + shelf * 3) % books.Length]));
        }
        // This warm wash shares the lamp's centre at (415, 790) and comes last so that it tints
        // the furniture too. Screen blending can only lighten, so dark areas are not dulled.
        c.Fill(Paint.Radial(new Vector2(415, 790), 700, (0, Rgba.Hex("#ffcf8f")), (1, Rgba.Hex("#ffcf8f").WithAlpha(0))), 0.2f, Blend.Screen);
        return c;
    }
}
