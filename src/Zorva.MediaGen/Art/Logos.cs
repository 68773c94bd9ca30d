/*
 * Draws the two splash logos from stroked letters and simple shapes on canvases that stay
 * transparent elsewhere. Each method lays a shadow first, then the fills over it, and returns a
 * new canvas. The letters are placed by measuring or by fixed coordinates, so a changed text or
 * size needs its neighbours moved as well.
 */
using System.Numerics;
using Zorva.MediaGen.Raster;

namespace Zorva.MediaGen.Art;

/// <summary>The splash logos, 600 × 240 on transparency.</summary>
internal static class Logos
{
    public static Canvas Zorva()
    {
        var c = new Canvas(600, 240);
        // Centres the word on x 300, then shifts it 30 left to leave room for the lantern. A width
        // of 400 would give left 70 and the lantern at 70 + 400 + 42 = 512. Size and spacing must
        // match those given to StrokeFont.Text.
        float left = 300 - StrokeFont.Measure("Zorva", 120, 1.2f) / 2 - 30;
        Shape word = StrokeFont.Text("Zorva", left, 50, 120, 17, 1.2f, 0.12f);
        var fill = Paint.Linear(new(100, 40), new(500, 200), (0, Rgba.Hex("#ffd59a")), (0.5f, Rgba.Hex("#f29a7a")), (1, Rgba.Hex("#c889b0")));
        c.Shadow(word, Rgba.Hex("#2d2f6f").WithAlpha(0.6f), 6, 0, 6);
        // The same word with strokes of 25 under those of 17 leaves a dark rim of 4 on each side.
        c.Fill(StrokeFont.Text("Zorva", left, 50, 120, 25, 1.2f, 0.12f), Rgba.Hex("#2d2f6f"));
        c.Fill(word, fill);
        // A small lantern hangs from the last letter.
        float end = left + StrokeFont.Measure("Zorva", 120, 1.2f) + 42;
        c.Fill(new Shape().Stroke(2.5f, new(end, 60), new(end, 120)), Rgba.Hex("#2d2f6f"));
        Scenery.Lantern(c, end, 150, 34, 44, Palette.Lantern, 0.5f);
        return c;
    }

    public static Canvas Studio()
    {
        var c = new Canvas(600, 240);
        // A kite with a ribbon tail.
        var kite = new Shape().Polygon(new(120, 40), new(165, 105), new(120, 190), new(75, 105));
        c.Shadow(kite, Rgba.Black.WithAlpha(0.3f), 5, 0, 4);
        c.Fill(kite, Paint.Linear(new(75, 40), new(165, 190), (0, Palette.Gold), (1, Palette.Lantern)));
        c.Fill(new Shape().Stroke(3, new(120, 40), new(120, 190)).Stroke(3, new(75, 105), new(165, 105)), Palette.Paper, 0.8f);
        // The tail begins at the kite's lowest point (120, 190), swings up to 14 sideways and ends
        // at y 234, just inside the 240 height.
        Vector2[] tail = [.. Enumerable.Range(0, 12).Select(i => new Vector2(120 + MathF.Sin(i * 0.9f) * 14, 190 + i * 4))];
        c.Fill(new Shape().Stroke(3, tail), Palette.Lantern);
        Shape name = StrokeFont.Text("KITEFALL", 200, 74, 50, 8, 1.4f);
        c.Shadow(name, Rgba.Black.WithAlpha(0.35f), 4, 0, 3);
        c.Fill(name, Rgba.Hex("#2d2f6f"));
        c.Fill(StrokeFont.Text("STUDIO", 204, 146, 26, 4.5f, 3.2f), Rgba.Hex("#c06a6a"));
        return c;
    }
}
