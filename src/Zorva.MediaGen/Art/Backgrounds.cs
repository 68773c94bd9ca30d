/*
 * Turns a background id into a finished picture and holds the classroom scene. Draw picks the
 * method for the id, lets it paint a fresh canvas, then runs Scenery.Finish over the result, so
 * scene methods leave that step out. Classroom fills the room's surfaces, calls Windows for the
 * view and the light, adds the wall fittings, and calls Desks near the end so that furniture
 * stands in front. Width and Height are shared by the scenes, but many positions are plain pixel
 * numbers that would not follow a change of size.
 */
using System.Numerics;
using Zorva.MediaGen.Raster;

namespace Zorva.MediaGen.Art;

/// <summary>The story's backgrounds, 750 × 1334, one method per place.</summary>
internal static partial class Backgrounds
{
    public const int Width = 750, Height = 1334;

    /// <summary>
    /// Each id here needs a matching arm in Draw. The compiler does not check this: an id without
    /// an arm throws only when it is drawn.
    /// </summary>
    public static IReadOnlyList<string> Ids { get; } =
    [
        "bg_classroom", "bg_hallway", "bg_rooftop_dusk", "bg_night_street", "bg_cafe",
        "bg_garden", "bg_bedroom", "bg_festival", "bg_harbor_night", "bg_art_room",
    ];

    public static Canvas Draw(string id)
    {
        Canvas c = id switch
        {
            "bg_classroom" => Classroom(),
            "bg_hallway" => Hallway(),
            "bg_rooftop_dusk" => RooftopDusk(night: false),
            "bg_night_street" => NightStreet(),
            "bg_cafe" => Cafe(),
            "bg_garden" => Garden(),
            "bg_bedroom" => Bedroom(),
            "bg_festival" => Festival(),
            "bg_harbor_night" => HarborNight(),
            "bg_art_room" => ArtRoom(),
            _ => throw new ArgumentException($"No background is called {id}.", nameof(id)),
        };
        // The number depends only on the id, so it is the same on each run, unlike
        // string.GetHashCode on modern .NET. For bg_cafe it is 7 * 97 + 99 ('c') = 778. Reading
        // id[3] cannot run out of range, as unknown ids have already thrown. Ids of equal length
        // with the same letter after "bg_" would share a number.
        Scenery.Finish(c, id.Length * 97 + id[3]);
        return c;
    }

    private static Canvas Classroom()
    {
        var c = new Canvas(Width, Height);
        var room = new Room(Width, Height, new RectangleF(150, 330, 450, 420));
        c.Fill(room.CeilingShape(), Paint.Vertical(0, 330, (0, Rgba.Hex("#efe2d3")), (1, Rgba.Hex("#f6ecdf"))));
        c.Fill(room.BackWall(), Paint.Vertical(330, 750, (0, Rgba.Hex("#f4e4cf")), (1, Rgba.Hex("#e6cdb1"))));
        c.Fill(room.LeftWall(), Paint.Linear(new(0, 0), new(150, 0), (0, Rgba.Hex("#e9d3ba")), (1, Rgba.Hex("#f1dfca"))));
        c.Fill(room.RightWall(), Paint.Linear(new(750, 0), new(600, 0), (0, Rgba.Hex("#d9bea3")), (1, Rgba.Hex("#e8d2bb"))));
        c.Fill(room.FloorShape(), Paint.Vertical(750, Height, (0, Rgba.Hex("#b98862")), (1, Rgba.Hex("#8a5a3c"))));
        room.Boards(c, 9, Rgba.Hex("#7a4c32").WithAlpha(0.35f));
        // The light shafts belong on the bare floor, so this has to come before the desks.
        Windows(c, room, Palette.AfternoonSky);
        // Blackboard with chalk traces, a clock and a notice board.
        c.Shadow(new Shape().RoundRect(215, 430, 320, 180, 6), Rgba.Hex("#3b2a20").WithAlpha(0.35f), 8, 4, 6);
        c.Fill(new Shape().RoundRect(212, 426, 326, 186, 6), Rgba.Hex("#8a6242"));
        c.Fill(new Shape().RoundRect(220, 434, 310, 170, 4), Paint.Vertical(434, 604, (0, Rgba.Hex("#33594a")), (1, Rgba.Hex("#284739"))));
        var random = new Random(7);
        for (int i = 0; i < 5; i++)
        {
            // Starts fall at 244 to 267 and lengths at 120 to 239, so a chalk line ends at 506 at
            // the latest, inside the board's edge at 530.
            float y = 462 + i * 24, x = 244 + random.Next(24), length = 120 + random.Next(120);
            // Dividing by 15 puts the last of the 16 points exactly at x + length; adding i to the
            // sine gives each line a different wave.
            var points = Enumerable.Range(0, 16).Select(k => new Vector2(x + k * length / 15, y + MathF.Sin(k * 2.1f + i) * 2.2f)).ToArray();
            c.Fill(new Shape().Stroke(2.2f, points), Rgba.Hex("#f3f1e4").WithAlpha(0.4f));
        }
        c.Fill(new Shape().Ellipse(375, 540, 120, 40, -0.1f), Rgba.Hex("#f3f1e4"), 0.07f);
        c.Fill(new Shape().Rect(225, 604, 300, 8), Rgba.Hex("#a98262"));
        c.Disc(375, 385, 26, Rgba.Hex("#6b4a36"), 1.5f);
        c.Disc(375, 385, 22, Rgba.Hex("#fbf6ee"), 1.5f);
        c.Fill(new Shape().Stroke(2.5f, new(375, 385), new(375, 370)).Stroke(2, new(375, 385), new(386, 391)), Palette.Ink);
        c.Fill(new Shape().Rect(548, 470, 42, 120), Rgba.Hex("#c49a6c"));
        foreach ((float x, float y, string col) in new[] { (552f, 478f, "#f7c6c6"), (568f, 500f, "#c9e2f5"), (553f, 530f, "#fff1b8"), (570f, 555f, "#d7f0d0") })
            c.Fill(new Shape().Rect(x, y, 16, 20), Rgba.Hex(col));
        foreach (float s0 in new[] { 0.15f, 0.55f })
            c.Fill(new Shape().Polygon(room.Ceiling(0.38f, s0), room.Ceiling(0.62f, s0), room.Ceiling(0.62f, s0 + 0.12f), room.Ceiling(0.38f, s0 + 0.12f)), Rgba.Hex("#fffaf0"));
        Desks(c, room);
        c.Fill(Paint.Linear(new(0, 300), new(750, 900), (0, Rgba.Hex("#ffcf8f")), (1, Rgba.Hex("#ffcf8f").WithAlpha(0))), 0.25f, Blend.Screen);
        Scenery.Dust(c, 40, new RectangleF(60, 350, 420, 500), Rgba.Hex("#fff0d0"), 9);
        return c;
    }

    /// <summary>Two tall windows on the left wall with sky beyond, and the light they throw on the floor.</summary>
    private static void Windows(Canvas c, Room room, (float, Rgba)[] sky)
    {
        var view = new Canvas(Width, Height);
        Scenery.Sky(view, sky, 0, 760);
        Scenery.Clouds(view, 40, 520, Rgba.White.WithAlpha(0.75f), Rgba.Hex("#ffe6cf"), 5, 0.45f);
        view.Fill(new Shape().Ellipse(60, 640, 180, 120).Ellipse(170, 690, 150, 100), Rgba.Hex("#8fb58a"));
        foreach ((float s0, float s1) in new[] { (0.08f, 0.42f), (0.55f, 0.85f) })
        {
            c.DrawMasked(view, Mask.Of(room.LeftPanel(s0, s1, 0.12f, 0.55f), Width, Height));
            // This is the middle in depth, not in pixels, so the centre bar follows the
            // perspective.
            float sm = (s0 + s1) / 2;
            Rgba frame = Rgba.Hex("#f7efe3");
            c.Fill(new Shape().Stroke(7, room.Left(s0, 0.12f), room.Left(s1, 0.12f), room.Left(s1, 0.55f), room.Left(s0, 0.55f), room.Left(s0, 0.12f)), frame);
            c.Fill(new Shape().Stroke(5, room.Left(sm, 0.12f), room.Left(sm, 0.55f)).Stroke(5, room.Left(s0, 0.33f), room.Left(s1, 0.33f)), frame);
            // Only the lower edge of the window is moved by this, right and down, which stretches
            // the pane's outline into a slanting beam.
            Vector2 shift = new(260, 420);
            Scenery.LightShaft(c, room.Left(s0, 0.12f), room.Left(s1, 0.12f), room.Left(s1, 0.55f) + shift, room.Left(s0, 0.55f) + shift,
                Rgba.Hex("#ffd9a0"), 0.22f);
        }
    }

    private static void Desks(Canvas c, Room room)
    {
        // Rows go from the greatest distance to the least, so nearer desks are painted over those
        // behind.
        foreach (float distance in new[] { 3.4f, 1.5f, 0.55f })
        {
            float s = Room.Spaced(distance) * 0.9f;
            foreach (float u in new[] { 0.2f, 0.5f, 0.8f })
            {
                Vector2 p = room.Floor(u, s);
                // Size follows the foot's height on the canvas: 634 is 1334 - 700, so k is 1.55 at
                // the bottom edge and about 0.4 where the floor meets the back wall at 750.
                float k = (p.Y - 700) / 634f * 1.25f + 0.3f;
                float w = 125 * k, d = 36 * k, h = 110 * k;
                float top = p.Y - h;
                c.Shadow(new Shape().Ellipse(p.X, p.Y, w * 0.55f, d * 0.5f), Rgba.Hex("#3a2418").WithAlpha(0.3f), 6 * k);
                c.Fill(new Shape().Rect(p.X - w * 0.42f, top, 5 * k, h).Rect(p.X + w * 0.42f - 5 * k, top, 5 * k, h), Rgba.Hex("#5b5560"));
                // The back edge is 0.9w against w in front, which makes the top look as if it
                // recedes.
                c.Fill(new Shape().Polygon(new(p.X - w * 0.45f, top - d), new(p.X + w * 0.45f, top - d), new(p.X + w / 2, top), new(p.X - w / 2, top)),
                    Paint.Vertical(top - d, top, (0, Rgba.Hex("#e2b98c")), (1, Rgba.Hex("#cf9f70"))));
                c.Fill(new Shape().Rect(p.X - w / 2, top, w, 7 * k), Rgba.Hex("#a9774f"));
                c.Fill(new Shape().Rect(p.X - w * 0.4f, top + 7 * k, w * 0.8f, 26 * k), Rgba.Hex("#6f6a76"));
            }
        }
    }
}
