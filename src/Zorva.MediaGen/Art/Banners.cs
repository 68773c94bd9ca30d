/*
 * Composes the cards that present the story: banners, book covers and chapter pictures. Each
 * starts from a cached background cropped by Compose.Cover, gets a dark or tinted gradient or band
 * so that the lettering can be read, then titles, and ends with Frame. Banner and Cover choose
 * their content by id and fall back to a default picture, while Chapter takes its values directly,
 * in the form held by the Chapters list. Route is the layout shared by the two banners for a
 * single character.
 */
using System.Numerics;
using Zorva.MediaGen.Raster;

namespace Zorva.MediaGen.Art;

/// <summary>Home banners (750 × 300), book covers (300 × 420) and chapter pictures (690 × 300).</summary>
internal static class Banners
{
    /// <summary>
    /// The id banner_event_web has no case of its own in Banner and is drawn by the default branch.
    /// An id added here without a case would get that same picture, not an error.
    /// </summary>
    public static IReadOnlyList<string> BannerIds { get; } =
        ["banner_title1", "banner_ren_route", "banner_lucas_route", "banner_event_web", "banner_new_chapters", "banner_festival_night"];
    public static IReadOnlyList<string> CoverIds { get; } = ["cover_prologue", "cover_ren", "cover_lucas", "cover_kai", "cover_mio"];

    /// <summary>Chapter pictures: id, the place shown and the label.</summary>
    public static IReadOnlyList<(string Id, string Background, string Label, int Number)> Chapters { get; } =
    [
        ("chapter_prologue_1", "bg_harbor_night", "PROLOGUE", 1), ("chapter_prologue_2", "bg_classroom", "PROLOGUE", 2),
        ("chapter_prologue_3", "bg_festival", "PROLOGUE", 3),
        ("chapter_ren_1", "bg_hallway", "REN", 1), ("chapter_ren_2", "bg_rooftop_dusk", "REN", 2), ("chapter_ren_3", "bg_art_room", "REN", 3),
        ("chapter_ren_4", "bg_night_street", "REN", 4), ("chapter_ren_5", "bg_festival", "REN", 5),
        ("chapter_lucas_1", "bg_cafe", "LUCAS", 1), ("chapter_lucas_2", "bg_garden", "LUCAS", 2), ("chapter_lucas_3", "bg_harbor_night", "LUCAS", 3),
        ("chapter_mio_1", "bg_garden", "MIO", 1),
    ];

    public static Canvas Banner(string id)
    {
        var c = new Canvas(750, 300);
        switch (id)
        {
            case "banner_title1":
                Compose.Cover(c, SceneCache.Background("bg_festival"), 330);
                Compose.Figure(c, SceneCache.Portrait(CharacterLook.Lucas, Expression.Smile), 690, 150, 0.58f);
                Compose.Figure(c, SceneCache.Portrait(CharacterLook.Ren, Expression.Normal), 560, 175, 0.6f);
                // Here the shade follows the figures and fades out at x = 480, so it darkens
                // whatever part of them reaches into the title's side.
                c.Fill(Paint.Linear(new(0, 0), new(480, 0), (0, Palette.Night.WithAlpha(0.75f)), (1, Palette.Night.WithAlpha(0))));
                Compose.Title(c, StrokeFont.Text("UNDER THE", 40, 76, 28, 5), Palette.Paper, Palette.Night.WithAlpha(0.8f));
                // The gradient's ends are the title's y and y plus its letter size, 124 and 124 +
                // 32 = 156, so the full change of colour falls within the letters. The other
                // gradient titles follow the same rule; moving or resizing one means changing both
                // pairs of numbers.
                Compose.Title(c, StrokeFont.Text("PAPER LANTERNS", 40, 124, 32, 6), Paint.Vertical(124, 156, (0, Palette.Gold.Shade(0.4f)), (1, Palette.Lantern.Shade(0.2f))),
                    Palette.Night.WithAlpha(0.8f));
                Scenery.Lantern(c, 60, 222, 22, 28, Palette.Lantern);
                break;
            case "banner_ren_route":
                Route(c, "bg_rooftop_dusk", 760, CharacterLook.Ren, "REN ROUTE", Rgba.Hex("#262a52"));
                break;
            case "banner_lucas_route":
                Route(c, "bg_cafe", 400, CharacterLook.Lucas, "LUCAS ROUTE", Rgba.Hex("#6b3d1e"));
                break;
            case "banner_new_chapters":
                Compose.Cover(c, SceneCache.Background("bg_art_room"), 700);
                // Unlike in banner_title1, the shade comes before the figures, so they keep their
                // full brightness.
                c.Fill(Paint.Linear(new(0, 0), new(560, 0), (0, Palette.Night.WithAlpha(0.85f)), (1, Palette.Night.WithAlpha(0))));
                Compose.Figure(c, SceneCache.Portrait(CharacterLook.Ren, Expression.Smile), 520, 190, 0.62f);
                Compose.Figure(c, SceneCache.Portrait(CharacterLook.Lucas, Expression.Smile), 660, 175, 0.6f);
                Compose.Title(c, StrokeFont.Text("NEW CHAPTERS", 40, 84, 40, 7), Paint.Vertical(84, 124, (0, Palette.Warm), (1, Palette.Lantern.Shade(0.15f))), Palette.Night);
                Compose.Title(c, StrokeFont.Text("REN  -  LUCAS", 44, 150, 26, 5, 2.2f), Palette.Paper, Palette.Night);
                // The radius of 22 is half the height, which rounds the ends fully. The label is
                // centred on 127, the middle of 42 to 212, and has to be moved along with the
                // button.
                c.Fill(new Shape().RoundRect(42, 214, 170, 44, 22), Palette.Lantern);
                c.Fill(StrokeFont.Centred("READ", 127, 225, 22, 4.5f), Palette.Paper);
                break;
            case "banner_festival_night":
                Compose.Cover(c, SceneCache.Background("bg_harbor_night"), 560);
                c.Fill(Paint.Linear(new(0, 300), new(0, 0), (0, Palette.Night.WithAlpha(0.75f)), (1, Palette.Night.WithAlpha(0.1f))));
                // Heights repeat after three lanterns and colours after two, so the pattern
                // repeats only after six. The row runs from x = 40 to 720 on a card 750 wide.
                for (int i = 0; i < 11; i++)
                    Scenery.Lantern(c, 40 + i * 68, 40 + (i % 3) * 14, 14, 18, i % 2 == 0 ? Palette.Lantern : Palette.Gold, 0.9f);
                Compose.Title(c, StrokeFont.Centred("FESTIVAL NIGHT", 375, 150, 46, 7.5f), Paint.Vertical(150, 196, (0, Palette.Warm), (1, Palette.Gold)), Palette.Night);
                Compose.Title(c, StrokeFont.Centred("SAT  8 PM", 375, 226, 24, 5, 2.4f), Palette.Paper, Palette.Night);
                break;
            default:
                Compose.Cover(c, SceneCache.Background("bg_night_street"), 520);
                // The shade is strongest at x = 375, where the titles are centred, and leaves the
                // street visible at both sides.
                c.Fill(Paint.Linear(new(0, 0), new(750, 0), (0, Palette.Night.WithAlpha(0.2f)), (0.5f, Palette.Night.WithAlpha(0.65f)), (1, Palette.Night.WithAlpha(0.2f))));
                Compose.Title(c, StrokeFont.Centred("LANTERN FESTIVAL", 375, 80, 44, 7), Paint.Vertical(80, 124, (0, Palette.Warm), (1, Palette.Lantern.Shade(0.15f))), Palette.Night);
                Compose.Title(c, StrokeFont.Centred("EVENT SITE", 375, 160, 26, 5, 2.4f), Palette.Paper, Palette.Night);
                c.Fill(new Shape().RoundRect(285, 214, 180, 46, 23), Palette.Lantern);
                c.Fill(StrokeFont.Centred("OPEN", 375, 226, 22, 4.5f), Palette.Paper);
                break;
        }
        Frame(c, Rgba.Hex("#fff3dc"), 0.5f);
        return c;
    }

    private static void Route(Canvas c, string background, float focusY, CharacterLook look, string title, Rgba tint)
    {
        Compose.Cover(c, SceneCache.Background(background), focusY);
        // The tint ends at 520 and the figure is added afterwards, so the character is not
        // coloured by it.
        c.Fill(Paint.Linear(new(0, 0), new(520, 0), (0, tint.WithAlpha(0.85f)), (1, tint.WithAlpha(0))));
        Compose.Figure(c, SceneCache.Portrait(look, Expression.Smile), 590, 200, 0.78f);
        Compose.Title(c, StrokeFont.Text(title, 44, 96, 46, 7.5f), Paint.Vertical(96, 142, (0, Palette.Paper), (1, look.HairLight)), Rgba.Black.WithAlpha(0.6f));
        c.Fill(new Shape().Stroke(4, new(46, 172), new(320, 172)), look.HairLight, 0.9f);
        for (int i = 0; i < 3; i++)
            c.Disc(60 + i * 26, 210, 7, look.Accent, 1.5f);
    }

    public static Canvas Cover(string id)
    {
        // The id cover_kai has no arm below and reaches the last one, as does any unknown id. Only
        // cover_prologue yields a null look, which selects lanterns in place of a figure.
        var c = new Canvas(300, 420);
        (string bg, float focus, CharacterLook? look, string title) = id switch
        {
            "cover_prologue" => ("bg_festival", 420f, null, "PROLOGUE"),
            "cover_ren" => ("bg_rooftop_dusk", 800f, CharacterLook.Ren, "REN"),
            "cover_lucas" => ("bg_cafe", 500f, CharacterLook.Lucas, "LUCAS"),
            "cover_mio" => ("bg_garden", 560f, CharacterLook.Mio, "MIO"),
            _ => ("bg_night_street", 600f, CharacterLook.Kai, "KAI"),
        };
        Compose.Cover(c, SceneCache.Background(bg), focus);
        if (look is null)
        {
            // Remainders scatter the lanterns in the same way each time: i * 53 % 140 gives 0, 53,
            // 106, 19 and so on, keeping y between 80 and 205. As % and * bind equally from left
            // to right, i % 3 * 5 means (i % 3) * 5, so the first size is 14, 19 or 24.
            for (int i = 0; i < 9; i++)
                Scenery.Lantern(c, 40 + i * 30 + (i % 2) * 8, 80 + (i * 53 % 140), 14 + i % 3 * 5, 18 + i % 3 * 6, Rgba.Hex("#f6a04e"), 0.7f);
        }
        else
        {
            // Kai is not public yet: his cover shows only his outline.
            Canvas figure = SceneCache.Portrait(look, Expression.Normal);
            if (look == CharacterLook.Kai)
                figure = Compose.Silhouette(figure, look.HairShade.Shade(-0.5f), look.HairLight);
            Compose.Figure(c, figure, 150, 165, 0.62f);
        }
        // From 280 the band is 140 high and ends at the card's lower edge, 420. It follows the
        // figure to cover its lower part and give the title a dark ground.
        Compose.Band(c, 280, 140, Palette.Night, 0.85f);
        Compose.Title(c, StrokeFont.Centred(title, 150, 330, 34, 6), Paint.Vertical(330, 364, (0, Palette.Paper), (1, Palette.Gold)), Palette.Night);
        c.Fill(new Shape().Stroke(2.5f, new(90, 380), new(210, 380)), Palette.Gold, 0.8f);
        Frame(c, Palette.Gold, 0.8f);
        return c;
    }

    public static Canvas Chapter(string background, string label, int number)
    {
        var c = new Canvas(690, 300);
        Compose.Cover(c, SceneCache.Background(background), 640, 1.05f);
        c.Fill(Paint.Linear(new(0, 0), new(420, 0), (0, Palette.Night.WithAlpha(0.8f)), (1, Palette.Night.WithAlpha(0))));
        Compose.Title(c, StrokeFont.Text(label, 40, 70, 26, 5, 2.2f), Palette.Paper, Palette.Night);
        // The invariant culture keeps the text independent of the machine's regional settings.
        string n = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Compose.Title(c, StrokeFont.Text(n, 40, 120, 96, 12), Paint.Vertical(120, 216, (0, Palette.Warm), (1, Palette.Lantern)), Palette.Night, 8, 4);
        // The lantern's x grows with the measured width of the number, so two digits push it right
        // instead of running into it. The 96 must stay equal to the size used for the numeral
        // above.
        Scenery.Lantern(c, 130 + StrokeFont.Measure(n, 96), 190, 22, 28, Palette.Lantern);
        Frame(c, Rgba.Hex("#fff3dc"), 0.45f);
        return c;
    }

    /// <summary>A thin inner border that gives every card the same finish.</summary>
    public static void Frame(Canvas c, Rgba colour, float opacity)
    {
        // The border lies 8 pixels inside each edge whatever the card's size: 734 by 284 on a
        // banner. Callers run this last so that no artwork covers it.
        c.Fill(new Shape().RoundRect(8, 8, c.Width - 16, c.Height - 16, 10).Outline(2.5f), colour, opacity);
        // Grain goes over the border as well. Its second argument comes from the size alone, 1050
        // for a banner and 720 for a cover, so cards of one format receive the same value.
        c.Grain(0.04f, c.Width + c.Height, fine: false);
    }
}
