/*
 * Composes the event pictures, chosen by id in Draw. The character pictures go through Close,
 * which stacks a blurred background, lights, the portrait and more lights in front, while the
 * opening scene fills its blurred background with lanterns. Backgrounds and portraits come from
 * SceneCache, which shares them with other pictures, so whatever is altered here is altered on a
 * clone. Seeds are constants or derived from the character and expression, which keeps the random
 * placement the same from run to run.
 */
using System.Numerics;
using Zorva.MediaGen.Raster;

namespace Zorva.MediaGen.Art;

/// <summary>The album's event pictures: a scene out of focus, a character close up, light in the air.</summary>
internal static class Stills
{
    public const int Width = 750, Height = 1334;

    /// <summary>
    /// A new still needs an entry here and an arm in Draw. Draw also accepts still_kai, which a
    /// loop over this list does not reach.
    /// </summary>
    public static IReadOnlyList<string> Ids { get; } =
        ["still_prologue_lanterns", "still_ren_rooftop", "still_ren_paint", "still_lucas_cafe", "still_lucas_harbor"];

    public static Canvas Draw(string id) => id switch
    {
        "still_prologue_lanterns" => PrologueLanterns(),
        "still_ren_rooftop" => Close("bg_rooftop_dusk", CharacterLook.Ren, Expression.Normal, Palette.BokehWarm, 0.55f),
        "still_ren_paint" => Close("bg_art_room", CharacterLook.Ren, Expression.Blush, Palette.BokehWarm, 0.3f),
        "still_lucas_cafe" => Close("bg_cafe", CharacterLook.Lucas, Expression.Smile, Palette.BokehWarm, 0.45f),
        "still_lucas_harbor" => Close("bg_harbor_night", CharacterLook.Lucas, Expression.Blush, Palette.BokehCool, 0.5f),
        "still_kai" => Close("bg_night_street", CharacterLook.Kai, Expression.Smile, Palette.BokehCool, 0.5f),
        _ => throw new ArgumentException($"No still is called {id}.", nameof(id)),
    };

    /// <summary>A character framed from the chest up against a blurred place.</summary>
    public static Canvas Close(string background, CharacterLook look, Expression expression, Rgba[] bokeh, float bokehStrength, bool finish = true)
    {
        var c = new Canvas(Width, Height);
        // Blur changes the canvas in place, so without the clone the cached background would be
        // blurred for its other users too.
        Canvas scene = SceneCache.Background(background).Clone();
        scene.Blur(7);
        c.Draw(scene, 0, 0);
        Scenery.Bokeh(c, 26, new RectangleF(0, 0, Width, 800), bokeh, 20, 70, look.Id.Length * 13, bokehStrength);
        // Taken from the cache without a clone, so it must only be read here.
        Canvas figure = SceneCache.Portrait(look, expression);
        c.Shadow(new Shape().Ellipse(375, 1300, 330, 80), Rgba.Black.WithAlpha(0.25f), 30);
        Compose.Figure(c, figure, 390, 560, 1.55f);
        // Foreground light drifting past the face.
        Scenery.Bokeh(c, 8, new RectangleF(0, 700, Width, 634), bokeh, 40, 110, look.Id.Length * 17, bokehStrength * 0.6f);
        c.Fill(Paint.Radial(new Vector2(620, 300), 700, (0, Palette.Warm), (1, Palette.Warm.WithAlpha(0))), 0.18f, Blend.Screen);
        // Without the finish, a caller can draw more on the canvas and apply vignette and grain
        // once at the end.
        if (finish)
            Scenery.Finish(c, look.Id.Length * 31 + (int)expression, 0.45f);
        return c;
    }

    /// <summary>The opening picture: sky lanterns rising over the festival.</summary>
    private static Canvas PrologueLanterns()
    {
        var c = new Canvas(Width, Height);
        Canvas scene = SceneCache.Background("bg_festival").Clone();
        scene.Blur(4);
        c.Draw(scene, 0, 0);
        // Darkens the sky from the top, fading out by 800.
        c.Fill(Paint.Vertical(0, 800, (0, Palette.Night), (1, Palette.Night.WithAlpha(0))), 0.5f);
        var random = new Random(131);
        for (int i = 0; i < 46; i++)
        {
            // One number ties place, size and glow together. At 0 a lantern is 10 wide, half as
            // bright and between 60 and 140 from the top; near 1 it is about 44 wide, fully bright
            // and between 780 and 860.
            float depth = (float)random.NextDouble();
            float x = (float)random.NextDouble() * Width, y = 60 + depth * 720 + (float)random.NextDouble() * 80;
            float w = 10 + depth * 34;
            Scenery.Lantern(c, x, y, w, w * 1.25f, Rgba.Hex("#f6a04e"), 0.5f + depth * 0.5f);
        }
        Scenery.Bokeh(c, 30, new RectangleF(0, 0, Width, Height), Palette.BokehWarm, 16, 60, 132, 0.35f);
        Scenery.Finish(c, 133, 0.4f);
        return c;
    }
}
