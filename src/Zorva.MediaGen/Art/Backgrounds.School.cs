/*
 * Paints a school hallway and an art room in perspective. A Room built from the back wall's
 * rectangle supplies the shapes of walls, floor and ceiling, and turns positions on them into
 * canvas points, while Room.Spaced turns evenly stepped distances into depths. Surfaces are filled
 * first, then windows, furniture and light go on top, so moving a call changes what covers what.
 * ArtRoom calls Easel twice, with a different size and seed, for its two paintings.
 */
using System.Numerics;
using Zorva.MediaGen.Raster;

namespace Zorva.MediaGen.Art;

internal static partial class Backgrounds
{
    private static Canvas Hallway()
    {
        var c = new Canvas(Width, Height);
        // The back wall spans x 300 to 450 and y 500 to 710. The gradients, glow and window bars
        // below repeat these numbers, so a new rectangle means changing them as well.
        var room = new Room(Width, Height, new RectangleF(300, 500, 150, 210));
        c.Fill(room.CeilingShape(), Paint.Vertical(0, 500, (0, Rgba.Hex("#e9e2dc")), (1, Rgba.Hex("#f4ede4"))));
        c.Fill(room.LeftWall(), Paint.Linear(new(0, 0), new(300, 0), (0, Rgba.Hex("#efe0cc")), (1, Rgba.Hex("#f6ecdc"))));
        c.Fill(room.RightWall(), Paint.Linear(new(750, 0), new(450, 0), (0, Rgba.Hex("#d8c3ae")), (1, Rgba.Hex("#ebdccb"))));
        c.Fill(room.FloorShape(), Paint.Vertical(710, Height, (0, Rgba.Hex("#d8bfa6")), (1, Rgba.Hex("#a98466"))));
        // The far end opens onto a bright window.
        c.Fill(room.BackWall(), Paint.Vertical(500, 710, Palette.AfternoonSky));
        c.Glow(375, 600, 260, Rgba.Hex("#fff0d6"), 0.55f);
        c.Fill(new Shape().Stroke(4, new(375, 500), new(375, 710)).Stroke(4, new(300, 600), new(450, 600)), Rgba.Hex("#f4ebe0"));
        // A glossy floor: the window's reflection and a wainscot line along each wall.
        Mask reflection = Mask.Of(new Shape().Polygon(new(320, 712), new(430, 712), new(520, 1334), new(230, 1334)), Width, Height).Blurred(30, Width, Height);
        c.Fill(reflection, Rgba.Hex("#fff4e2"), 0.45f, Blend.Screen);
        for (int i = 1; i < 8; i++)
        {
            float s = Room.Spaced(i * 0.45f);
            c.Fill(new Shape().Stroke(1.5f, room.Floor(0, s), room.Floor(1, s)), Rgba.Hex("#8e6d55").WithAlpha(0.25f));
        }
        // The wainscot runs the full depth of both walls and goes in before the doors, which reach
        // down to 1 and so cover it where they stand.
        c.Fill(new Shape().Add(room.LeftPanel(0, 1, 0.78f, 1f)).Add(room.RightPanel(0, 1, 0.78f, 1f)), Rgba.Hex("#b9967a"), 0.55f);
        // Windows along the left, doors along the right, lights down the middle.
        var view = new Canvas(Width, Height);
        Scenery.Sky(view, Palette.AfternoonSky, 0, 900);
        Scenery.Clouds(view, 50, 600, Rgba.White.WithAlpha(0.7f), Rgba.Hex("#ffe8d2"), 13, 0.45f);
        for (int i = 0; i < 4; i++)
        {
            // One bay is 0.9 long: the window takes the first 0.55 and leaves a gap of 0.35.
            // Spacing is applied to each end separately, so bays shorten with depth as perspective
            // requires.
            float s0 = Room.Spaced(i * 0.9f), s1 = Room.Spaced(i * 0.9f + 0.55f);
            c.DrawMasked(view, Mask.Of(room.LeftPanel(s0, s1, 0.16f, 0.6f), Width, Height));
            c.Fill(new Shape().Stroke(5, room.Left(s0, 0.16f), room.Left(s1, 0.16f), room.Left(s1, 0.6f), room.Left(s0, 0.6f), room.Left(s0, 0.16f)), Rgba.Hex("#f7f0e6"));
            // The slant of the light shrinks with depth: the shift is (370, 280) at s0 = 0 and
            // nears (40, 20) as s0 approaches 1.
            Vector2 shift = new(330 * (1 - s0) + 40, 260 * (1 - s0) + 20);
            Scenery.LightShaft(c, room.Left(s0, 0.6f), room.Left(s1, 0.6f), room.Left(s1, 0.95f) + shift, room.Left(s0, 0.95f) + shift, Rgba.Hex("#ffd9a0"), 0.18f);

            float d0 = Room.Spaced(i * 0.9f + 0.2f), d1 = Room.Spaced(i * 0.9f + 0.6f);
            c.Fill(room.RightPanel(d0, d1, 0.22f, 1f), Paint.Vertical(0, Height, (0, Rgba.Hex("#b58a64")), (1, Rgba.Hex("#8e6446"))));
            // The glass leaves a fifth of the door's depth range free on each side, so it fills
            // the middle 60 percent and narrows together with its door.
            c.Fill(room.RightPanel(d0 + (d1 - d0) * 0.2f, d1 - (d1 - d0) * 0.2f, 0.3f, 0.5f), Rgba.Hex("#dfe9f0"));
            c.Fill(room.RightPanel(d1, d1 + (d1 - d0) * 0.35f, 0.12f, 0.19f), Rgba.Hex("#f5f0e6"));

            float l0 = Room.Spaced(i * 0.9f + 0.3f), l1 = Room.Spaced(i * 0.9f + 0.45f);
            c.Fill(new Shape().Polygon(room.Ceiling(0.42f, l0), room.Ceiling(0.58f, l0), room.Ceiling(0.58f, l1), room.Ceiling(0.42f, l1)), Rgba.Hex("#fffdf6"));
        }
        Scenery.Dust(c, 30, new RectangleF(0, 300, 500, 700), Rgba.Hex("#fff0d0"), 19);
        return c;
    }

    private static Canvas ArtRoom()
    {
        var c = new Canvas(Width, Height);
        var room = new Room(Width, Height, new RectangleF(90, 300, 570, 480));
        c.Fill(room.CeilingShape(), Rgba.Hex("#efe4d6"));
        c.Fill(room.LeftWall(), Rgba.Hex("#e7d5c0"));
        c.Fill(room.RightWall(), Rgba.Hex("#dcc6ae"));
        c.Fill(room.BackWall(), Paint.Vertical(300, 780, (0, Rgba.Hex("#f2e6d6")), (1, Rgba.Hex("#e3cfb8"))));
        c.Fill(room.FloorShape(), Paint.Vertical(780, Height, (0, Rgba.Hex("#b7a08b")), (1, Rgba.Hex("#8b735f"))));
        room.Boards(c, 7, Rgba.Hex("#6d5747").WithAlpha(0.3f));
        // Three tall windows in the back wall with a tree outside.
        var view = new Canvas(Width, Height);
        Scenery.Sky(view, Palette.DaySky, 320, 700);
        Scenery.Clouds(view, 330, 560, Rgba.White.WithAlpha(0.8f), Rgba.Hex("#fde6d8"), 23, 0.45f);
        view.Fill(new Shape().Ellipse(560, 640, 160, 110).Ellipse(470, 690, 120, 80).Ellipse(180, 700, 170, 70), Paint.Vertical(560, 760, (0, Rgba.Hex("#9cc48f")), (1, Rgba.Hex("#6f9a6c"))));
        // The three openings are cut from one shared view, so clouds and trees run on from pane to
        // pane. They span 130 to 620, leaving 40 of wall at either end.
        foreach (float x in new[] { 130f, 300f, 470f })
        {
            c.DrawMasked(view, Mask.Of(new Shape().Rect(x, 340, 150, 330), Width, Height));
            c.Fill(new Shape().Stroke(6, new(x, 340), new(x + 150, 340), new(x + 150, 670), new(x, 670), new(x, 340)).Stroke(4, new(x + 75, 340), new(x + 75, 670)), Rgba.Hex("#f8f1e7"));
            Scenery.LightShaft(c, new(x, 670), new(x + 150, 670), new(x + 240, 1250), new(x - 60, 1250), Rgba.Hex("#ffdca8"), 0.16f);
        }
        // Drawings pinned along a string, a table of paint jars, easels with canvases.
        c.Fill(new Shape().Stroke(1.5f, Shape.Curve(new(100, 320), new(375, 350), new(650, 320))), Rgba.Hex("#6b5a4e"));
        string[] papers = ["#f7c9b7", "#cfe0f5", "#fbeab0", "#d8efd3", "#e9d2f2"];
        // The loop's 5 must match the number of colours in papers, which is indexed without a
        // remainder. The sine moves each sheet by at most 4 pixels, so the row looks hand-hung but
        // stays the same on each run.
        for (int i = 0; i < 5; i++)
            c.Fill(new Shape().Rect(130 + i * 105, 326 + MathF.Sin(i * 1.3f) * 4, 50, 40), Rgba.Hex(papers[i]));
        c.Fill(new Shape().Rect(40, 900, 300, 18), Rgba.Hex("#9d7a5c"));
        c.Fill(new Shape().Rect(60, 918, 10, 120).Rect(310, 918, 10, 120), Rgba.Hex("#6e5442"));
        string[] jars = ["#e8573f", "#f2c46b", "#5f8fd6", "#7ebf8a", "#c889b0", "#3c3a75"];
        for (int i = 0; i < jars.Length; i++)
        {
            // Six jars fit: the last spans 280 to 310 on a table that ends at 340. A seventh
            // colour would put a jar at 322 to 352, over the edge.
            float x = 70 + i * 42;
            c.Fill(new Shape().RoundRect(x, 860, 30, 40, 5), Rgba.Hex("#f4f0ea").WithAlpha(0.85f));
            c.Fill(new Shape().RoundRect(x + 2, 872, 26, 26, 4), Rgba.Hex(jars[i]));
        }
        // The larger easel can go first because the two do not overlap: its ledge starts near x =
        // 376 and the smaller one's ends near 354. Moved closer together, the far one would have
        // to come first.
        Easel(c, 520, 1220, 1.15f, 41);
        Easel(c, 260, 1060, 0.75f, 43);
        Scenery.Dust(c, 35, new RectangleF(100, 600, 500, 500), Rgba.Hex("#fff0d0"), 29);
        return c;
    }

    /// <summary>An easel standing on the floor at (x, footY) with an abstract painting on it.</summary>
    private static void Easel(Canvas c, float x, float footY, float k, int seed)
    {
        Rgba wood = Rgba.Hex("#8c6446");
        c.Shadow(new Shape().Ellipse(x, footY, 120 * k, 18 * k), Rgba.Hex("#3b2a20").WithAlpha(0.3f), 8);
        c.Fill(new Shape().Stroke(10 * k, new(x - 90 * k, footY), new(x, footY - 520 * k)).Stroke(10 * k, new(x + 90 * k, footY), new(x, footY - 520 * k))
            .Stroke(8 * k, new(x, footY - 480 * k), new(x + 10 * k, footY + 10 * k)), wood);
        var board = new Shape().Rect(x - 110 * k, footY - 440 * k, 220 * k, 260 * k);
        c.Shadow(board, Rgba.Hex("#2b1d16").WithAlpha(0.35f), 6, 4, 6);
        c.Fill(board, Rgba.Hex("#fbf7f0"));
        // The paint gets its own canvas so that the blur softens only the blobs and not the board
        // or the room already drawn on c.
        var layer = new Canvas(c.Width, c.Height);
        var random = new Random(seed);
        Rgba[] colours = [Rgba.Hex("#5f7fd0"), Rgba.Hex("#f2a07b"), Rgba.Hex("#f7d78a"), Rgba.Hex("#8fc3a8"), Rgba.Hex("#c889b0")];
        for (int i = 0; i < 9; i++)
        {
            // Blob centres stay within the board, but radii of up to 79k by 47k can spill over its
            // edge, hence the mask below. Each blob takes five random numbers in a fixed order, so
            // reordering them changes the painting for a given seed.
            float bx = x - 100 * k + (float)random.NextDouble() * 200 * k, by = footY - 430 * k + (float)random.NextDouble() * 240 * k;
            layer.Fill(new Shape().Ellipse(bx, by, (30 + random.Next(50)) * k, (18 + random.Next(30)) * k, (float)random.NextDouble() * 3), colours[i % colours.Length], 0.8f);
        }
        layer.Blur(5 * k);
        // Masking after the blur keeps the picture's edge sharp. The mask is 6k smaller than the
        // board on each side, which leaves a pale margin.
        c.DrawMasked(layer, Mask.Of(new Shape().Rect(x - 104 * k, footY - 434 * k, 208 * k, 248 * k), c.Width, c.Height));
        // The ledge starts 2k above the board's lower edge, so it must come last to look as if it
        // holds the board.
        c.Fill(new Shape().Rect(x - 125 * k, footY - 182 * k, 250 * k, 12 * k), wood.Shade(-0.1f));
    }
}
