/*
 * Paints finished pictures for the character selection, the home design, news and the album, each
 * on a new canvas that is returned to the caller. Every method works from back to front: backdrop,
 * then figure or scene, then bands, titles and frame, so moving a step changes what covers what.
 * Figures and backdrops come from SceneCache or Stills, and Compose scales them into place. The
 * numbers that end many Scenery calls differ from picture to picture. Where a picture can be
 * locked, Compose.Mosaic pixelates the canvas in place, so what is drawn before it is hidden and
 * what comes after stays sharp.
 */
using System.Numerics;
using Zorva.MediaGen.Raster;

namespace Zorva.MediaGen.Art;

/// <summary>Character-choice pictures, badges, the home design layer, news images and the album's locked pictures.</summary>
internal static class Cards
{
    /// <summary>A character standing in their own colour, for the character selection (600 × 900).</summary>
    public static Canvas Choice(CharacterLook look, bool mosaic)
    {
        var c = new Canvas(600, 900);
        c.Fill(Paint.Vertical(0, 900, (0, look.HairLight.Shade(0.55f)), (0.6f, look.HairLight), (1, look.HairColour.Shade(-0.2f))));
        // The id's length times 3 gives 15 for lucas but 9 for ren, mio and kai, so those three
        // pass the same number here.
        Scenery.Bokeh(c, 24, new RectangleF(0, 0, 600, 700), [Rgba.White, look.HairLight.Shade(0.5f), Palette.Warm], 14, 50, look.Id.Length * 3, 0.2f);
        // The three ribbons start at y 300, 470 and 640, and run from x -50 to 650 so that their
        // ends fall outside the 600-wide canvas.
        for (int i = 0; i < 3; i++)
            c.Fill(new Shape().Stroke(30, Shape.Curve(new(-50, 300 + i * 170), new(300, 200 + i * 170), new(650, 320 + i * 170))), Rgba.White, 0.08f);
        Compose.Figure(c, SceneCache.Portrait(look, Expression.Smile), 300, 330, 0.98f);
        // The band reaches the bottom edge (690 + 210 = 900) and is at full colour after 35% of
        // its height, at about y 763, just above the title at 770.
        Compose.Band(c, 690, 210, look.HairShade, 0.9f);
        // The gradient spans 770 to 828, the title's top plus its size of 58, so the letters show
        // the whole range; move or resize the text and the paint has to follow.
        Compose.Title(c, StrokeFont.Centred(look.Id.ToUpperInvariant(), 300, 770, 58, 9), Paint.Vertical(770, 828, (0, Palette.Paper), (1, look.HairLight.Shade(0.3f))), Rgba.Black.WithAlpha(0.5f));
        // The mosaic comes after the title, which makes the name unreadable too, and before the
        // frame, which stays crisp.
        if (mosaic)
            Compose.Mosaic(c, 30, look.HairShade);
        Banners.Frame(c, Palette.Paper, 0.6f);
        return c;
    }

    /// <summary>A round badge with the character's face (200 × 200), transparent outside the circle.</summary>
    public static Canvas Badge(CharacterLook look, bool mosaic)
    {
        // Picture and mosaic are made on a square canvas of their own, so the round mask later
        // cuts even the coarse blocks with a smooth edge.
        var inner = new Canvas(200, 200);
        inner.Fill(Paint.Radial(new Vector2(100, 70), 150, (0, look.HairLight.Shade(0.5f)), (1, look.HairColour)));
        Compose.Figure(inner, SceneCache.Portrait(look, Expression.Smile), 100, 112, 0.5f);
        if (mosaic)
            Compose.Mosaic(inner, 14, look.HairShade);
        var c = new Canvas(200, 200);
        c.Shadow(new Shape().Circle(100, 102, 92), Rgba.Black.WithAlpha(0.35f), 3, 0, 2);
        c.DrawMasked(inner, Mask.Of(new Shape().Circle(100, 100, 88), 200, 200));
        // This ring is traced on radius 90, just outside the picture's 88, and goes on after it to
        // finish the cut edge.
        c.Fill(new Shape().Circle(100, 100, 90).Outline(7), Paint.Vertical(10, 190, (0, Palette.Paper), (0.5f, look.Accent), (1, look.HairShade)));
        c.Fill(new Shape().Circle(100, 100, 84).Outline(1.5f), Palette.Paper, 0.6f);
        return c;
    }

    /// <summary>
    /// Layers faint shapes over a pale gradient, and puts the grain on last so that it covers them
    /// all alike.
    /// </summary>
    public static Canvas HomeBackground()
    {
        var c = new Canvas(750, 1334);
        c.Fill(Paint.Vertical(0, 1334, (0, Rgba.Hex("#f7e7ef")), (0.45f, Rgba.Hex("#fbeee2")), (1, Rgba.Hex("#f4ddd0"))));
        Scenery.Clouds(c, 100, 700, Rgba.White.WithAlpha(0.7f), Rgba.Hex("#ffe9df"), 141, 0.4f);
        Scenery.Bokeh(c, 40, new RectangleF(0, 0, 750, 1334), [Rgba.Hex("#ffb59a"), Rgba.Hex("#c9a8e8"), Rgba.Hex("#ffd27a")], 20, 80, 142, 0.09f);
        // The remainder of i by 3 staggers the lanterns at y 1180, 1110 and 1040, then starts
        // again; x runs from 70 to 682.
        for (int i = 0; i < 7; i++)
            Scenery.Lantern(c, 70 + i * 102, 1180 - (i % 3) * 70, 26, 34, Palette.Lantern.Shade(0.25f), 0.35f);
        for (int i = 0; i < 5; i++)
            c.Fill(new Shape().Stroke(60, Shape.Curve(new(-100, 300 + i * 240), new(375, 200 + i * 240), new(850, 330 + i * 240))), Rgba.White, 0.12f);
        c.Grain(0.04f, 143, fine: false);
        return c;
    }

    /// <summary>
    /// A wide strip whose lantern string is hung from x -10 to 760, past both edges of the 750
    /// canvas, so its ends are not seen.
    /// </summary>
    public static Canvas HomeHeader()
    {
        var c = new Canvas(750, 160);
        c.Fill(Paint.Linear(new(0, 0), new(750, 0), (0, Rgba.Hex("#2d2f6f")), (0.6f, Rgba.Hex("#7d5a9e")), (1, Rgba.Hex("#e58f8f"))));
        Scenery.Stars(c, 40, 160, 151);
        Scenery.LanternString(c, new(-10, 20), new(760, 24), 14, 9, 16, [Palette.Lantern, Rgba.Hex("#f6b04e")], 0.8f);
        // The shade starts fully transparent at y 110, which lets it join the picture without a
        // visible line.
        c.Fill(Paint.Vertical(110, 160, (0, Rgba.Black.WithAlpha(0)), (1, Rgba.Black.WithAlpha(0.25f))));
        return c;
    }

    /// <summary>
    /// One lantern on a transparent canvas. The glow reaches 58 either side of x 60, from 2 to 118,
    /// so the 120 width does not cut it off.
    /// </summary>
    public static Canvas HomeLantern()
    {
        var c = new Canvas(120, 180);
        c.Fill(new Shape().Stroke(2, new(60, 0), new(60, 40)), Rgba.Hex("#2a1a22"));
        c.Glow(60, 95, 58, Palette.LanternGlow, 0.5f);
        Scenery.Lantern(c, 60, 95, 62, 80, Palette.Lantern, 0f);
        return c;
    }

    /// <summary>
    /// Crops the festival scene around its row 500 and darkens the lower part for the two titles;
    /// the band ends exactly at the bottom, 500 + 300 = 800.
    /// </summary>
    public static Canvas SummerPopup()
    {
        var c = new Canvas(600, 800);
        Compose.Cover(c, SceneCache.Background("bg_festival"), 500);
        Compose.Band(c, 500, 300, Palette.Night, 0.85f);
        Compose.Title(c, StrokeFont.Centred("SUMMER", 300, 560, 56, 9, 2), Paint.Vertical(560, 616, (0, Palette.Warm), (1, Palette.Lantern)), Palette.Night);
        Compose.Title(c, StrokeFont.Centred("FESTIVAL", 300, 640, 40, 7, 2), Palette.Paper, Palette.Night);
        c.Fill(new Shape().Stroke(3, new(180, 710), new(420, 710)), Palette.Gold, 0.9f);
        Banners.Frame(c, Palette.Gold, 0.9f);
        return c;
    }

    /// <summary>
    /// Only the exact id news_festival gives the festival picture; any other value, null included,
    /// gives the chapters picture without an error.
    /// </summary>
    public static Canvas News(string id)
    {
        var c = new Canvas(690, 360);
        if (id == "news_festival")
        {
            Compose.Cover(c, SceneCache.Background("bg_festival"), 350);
            c.Fill(Paint.Vertical(200, 360, (0, Palette.Night.WithAlpha(0)), (1, Palette.Night.WithAlpha(0.85f))));
            Compose.Title(c, StrokeFont.Centred("FESTIVAL NIGHT", 345, 270, 40, 7), Paint.Vertical(270, 310, (0, Palette.Warm), (1, Palette.Lantern)), Palette.Night);
        }
        else
        {
            c.Fill(Paint.Linear(new(0, 0), new(690, 360), (0, Rgba.Hex("#2d2f6f")), (1, Rgba.Hex("#c889b0"))));
            Scenery.Stars(c, 90, 360, 161);
            Scenery.Bokeh(c, 20, new RectangleF(0, 0, 690, 360), Palette.BokehCool, 10, 40, 162, 0.4f);
            Compose.Title(c, StrokeFont.Centred("NEW CHAPTERS", 345, 110, 46, 8), Paint.Vertical(110, 156, (0, Palette.Paper), (1, Palette.Gold)), Palette.Night);
            Compose.Title(c, StrokeFont.Centred("REN  -  LUCAS", 345, 200, 30, 5.5f, 2), Palette.Paper, Palette.Night);
            Scenery.Lantern(c, 110, 250, 40, 52, Palette.Lantern);
            Scenery.Lantern(c, 580, 250, 40, 52, Palette.Lantern);
        }
        Banners.Frame(c, Rgba.Hex("#fff3dc"), 0.5f);
        return c;
    }

    /// <summary>The album's stand-in for a picture not unlocked yet: a frosted sky with a padlock.</summary>
    public static Canvas Locked()
    {
        var c = new Canvas(750, 1334);
        c.Fill(Paint.Vertical(0, 1334, Palette.DuskSky));
        Scenery.Bokeh(c, 40, new RectangleF(0, 0, 750, 1334), Palette.BokehCool, 30, 110, 171, 0.3f);
        // The blur must come before the veil and the padlock, or they would be softened together
        // with the sky.
        c.Blur(12);
        c.Fill(Rgba.White, 0.18f);
        c.Shadow(new Shape().RoundRect(275, 600, 200, 170, 26), Rgba.Black.WithAlpha(0.3f), 10, 0, 8);
        // The shackle's ends lie at y 610, ten below the top of the body at 600, so the body drawn
        // next hides them.
        c.Fill(new Shape().Stroke(26, Shape.Curve(new(315, 610), new(375, 420), new(435, 610))), Palette.Paper, 0.95f);
        c.Fill(new Shape().RoundRect(275, 600, 200, 170, 26), Paint.Vertical(600, 770, (0, Palette.Paper), (1, Rgba.Hex("#e6d7ea"))));
        // The keyhole is a disc and a slot in the same colour; the slot starts at y 672, inside
        // the disc (652 to 688), so they merge into one form.
        c.Disc(375, 670, 18, Rgba.Hex("#5f5aa2"), 1.5f);
        c.Fill(new Shape().RoundRect(367, 672, 16, 50, 6), Rgba.Hex("#5f5aa2"));
        c.Fill(StrokeFont.Centred("? ? ?", 375, 840, 60, 9), Palette.Paper, 0.9f);
        return c;
    }

    /// <summary>
    /// Builds the close-up first and then pixelates that same canvas, so the whole picture is
    /// hidden, backdrop included.
    /// </summary>
    public static Canvas KaiMosaic()
    {
        Canvas c = Stills.Close("bg_night_street", CharacterLook.Kai, Expression.Smile, Palette.BokehCool, 0.5f);
        Compose.Mosaic(c, 34, CharacterLook.Kai.HairShade);
        return c;
    }
}
