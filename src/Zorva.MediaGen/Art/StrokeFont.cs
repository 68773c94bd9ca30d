/*
 * Turns text into a single shape by stroking each character's polylines. Text looks up the glyph,
 * parses its points, scales and slants them, has Soften round the corners, and then moves the pen
 * on by a fixed step. Measure computes the width from the same step, which is what lets Centred
 * place the text, so a change to the spacing must be made in both.
 */
using System.Globalization;
using System.Numerics;
using Zorva.MediaGen.Raster;

namespace Zorva.MediaGen.Art;

/// <summary>
/// A small rounded stroke font (capitals, digits, a few marks, the lower-case letters of the logo) drawn on a
/// 4 × 6 grid; corners are softened so titles match the gentle look of the art.
/// </summary>
internal static class StrokeFont
{
    /// <summary>
    /// Shared by the capital O, the zero and the ring of the Q.
    /// </summary>
    private const string O = "1,0 3,0 4,1 4,5 3,6 1,6 0,5 0,1 1,0";

    /// <summary>
    /// Bars separate strokes, spaces separate points, and a point is x,y with y growing downwards
    /// from the cap line at 0 to the baseline at 6. So L, "0,0 0,6 4,6", goes down the left side
    /// and then along the base. Dots are strokes 0.1 long, because a stroke needs two points.
    /// </summary>
    private static readonly Dictionary<char, string> Glyphs = new()
    {
        ['A'] = "0,6 2,0 4,6|0.7,4 3.3,4",
        ['B'] = "0,0 0,6|0,0 2.8,0 3.6,0.7 3.6,2.2 2.8,3 0,3|2.8,3 3.8,3.8 3.8,5.2 3,6 0,6",
        ['C'] = "4,1 3,0 1,0 0,1 0,5 1,6 3,6 4,5",
        ['D'] = "0,0 0,6 2.5,6 4,4.5 4,1.5 2.5,0 0,0",
        ['E'] = "4,0 0,0 0,6 4,6|0,3 3,3",
        ['F'] = "4,0 0,0 0,6|0,3 3,3",
        ['G'] = "4,1 3,0 1,0 0,1 0,5 1,6 3,6 4,5 4,3.5 2.2,3.5",
        ['H'] = "0,0 0,6|4,0 4,6|0,3 4,3",
        ['I'] = "1,0 3,0|2,0 2,6|1,6 3,6",
        ['J'] = "4,0 4,5 3,6 1,6 0,5",
        ['K'] = "0,0 0,6|4,0 0,3.5|1.2,2.6 4,6",
        ['L'] = "0,0 0,6 4,6",
        ['M'] = "0,6 0,0 2,3.5 4,0 4,6",
        ['N'] = "0,6 0,0 4,6 4,0",
        ['O'] = O,
        ['P'] = "0,6 0,0 3,0 4,0.8 4,2.2 3,3 0,3",
        ['Q'] = O + "|2.5,4.5 4.2,6.2",
        ['R'] = "0,6 0,0 3,0 4,0.8 4,2.2 3,3 0,3|2,3 4,6",
        ['S'] = "4,1 3,0 1,0 0,1 0,2 1,3 3,3 4,4 4,5 3,6 1,6 0,5",
        ['T'] = "0,0 4,0|2,0 2,6",
        ['U'] = "0,0 0,5 1,6 3,6 4,5 4,0",
        ['V'] = "0,0 2,6 4,0",
        ['W'] = "0,0 1,6 2,2.5 3,6 4,0",
        ['X'] = "0,0 4,6|4,0 0,6",
        ['Y'] = "0,0 2,3 4,0|2,3 2,6",
        ['Z'] = "0,0 4,0 0,6 4,6",
        ['0'] = O,
        ['1'] = "1,1 2,0 2,6|1,6 3,6",
        ['2'] = "0,1 1,0 3,0 4,1 4,2 0,6 4,6",
        ['3'] = "0,0 4,0 2,2.5 3,2.5 4,3.5 4,5 3,6 1,6 0,5",
        ['4'] = "3,6 3,0 0,4 4,4",
        ['5'] = "4,0 0,0 0,2.6 3,2.6 4,3.5 4,5 3,6 1,6 0,5",
        ['6'] = "3.5,0 1.5,0 0,2 0,5 1,6 3,6 4,5 4,3.8 3,3 1,3 0,3.8",
        ['7'] = "0,0 4,0 1.5,6",
        ['8'] = "1,0 3,0 4,1 4,2 3,3 1,3 0,4 0,5 1,6 3,6 4,5 4,4 3,3|1,3 0,2 0,1 1,0",
        ['9'] = "4,2.2 3,3 1,3 0,2.2 0,1 1,0 3,0 4,1 4,4 2.5,6 0.5,6",
        ['?'] = "0,1 1,0 3,0 4,1 4,2 2,3.5 2,4.2|2,5.7 2,5.8",
        ['!'] = "2,0 2,4.2|2,5.7 2,5.8",
        ['.'] = "2,5.7 2,5.8",
        ['-'] = "1,3.5 3,3.5",
        ['o'] = "2,2.5 3.2,2.9 3.8,4.25 3.2,5.6 2,6 0.8,5.6 0.2,4.25 0.8,2.9 2,2.5",
        ['r'] = "0.6,2.5 0.6,6|0.6,3.9 1.6,2.8 2.8,2.5 3.6,2.8",
        ['v'] = "0,2.5 2,6 4,2.5",
        ['a'] = "3.6,3.2 2.8,2.5 1.6,2.5 0.5,3.2 0.2,4.4 0.7,5.6 1.8,6 2.9,5.6 3.6,4.6|3.7,2.5 3.7,6",
    };

    /// <summary>Width of the text in pixels at a cap height of <paramref name="size"/>.</summary>
    public static float Measure(string text, float size, float tracking = 1.6f) =>
        text.Length == 0 ? 0 : (text.Length * (4 + tracking) - tracking) * size / 6;

    /// <summary>The text as one shape, its top-left at (x, y), cap height <paramref name="size"/>.</summary>
    public static Shape Text(string text, float x, float y, float size, float weight, float tracking = 1.6f, float slant = 0)
    {
        var shape = new Shape();
        // At a size of 60 a unit is 10 pixels: a letter is 40 wide and, with the default tracking,
        // the next begins 56 further on.
        float unit = size / 6, pen = x;
        foreach (char ch in text)
        {
            // The exact character is tried first, so the lower-case letters in the table keep
            // their own form and the others fall back to capitals.
            if (Glyphs.TryGetValue(ch, out string? glyph) || Glyphs.TryGetValue(char.ToUpperInvariant(ch), out glyph))
            {
                foreach (string stroke in glyph.Split('|'))
                {
                    // The slant moves a point by its height above the baseline, so the feet stay
                    // put: with a slant of 0.2 and a unit of 10, the top shifts 12 pixels to the
                    // right.
                    Vector2[] points = [.. stroke.Split(' ').Select(p => Parse(p)).Select(p => new Vector2(pen + (p.X + (6 - p.Y) * slant) * unit, y + p.Y * unit))];
                    shape.Stroke(weight, Soften(points, unit * 0.45f));
                }
            }
            // Outside the lookup on purpose of spacing: a space or unknown character draws nothing
            // but still takes its width, as Measure counts it.
            pen += (4 + tracking) * unit;
        }
        return shape;
    }

    /// <summary>Text centred on <paramref name="centreX"/>.</summary>
    public static Shape Centred(string text, float centreX, float y, float size, float weight, float tracking = 1.6f) =>
        Text(text, centreX - Measure(text, size, tracking) / 2, y, size, weight, tracking);

    /// <summary>
    /// The invariant culture keeps "0.7" readable on machines whose decimal sign is a comma.
    /// </summary>
    private static Vector2 Parse(string point)
    {
        string[] xy = point.Split(',');
        return new Vector2(float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture));
    }

    /// <summary>Rounds each inner corner by cutting it at up to <paramref name="radius"/> and bending through it.</summary>
    private static Vector2[] Soften(Vector2[] points, float radius)
    {
        // A line of two points has no inner corner to round.
        if (points.Length < 3)
            return points;
        // The end points stay as they are, so a closed ring such as O is not rounded where it
        // starts and ends.
        var result = new List<Vector2> { points[0] };
        for (int i = 1; i + 1 < points.Length; i++)
        {
            Vector2 p = points[i], a = points[i - 1], b = points[i + 1];
            // A cut takes at most 40% of a side, so the cuts at its two ends cannot meet. With a
            // unit of 10 the radius is 4.5, but the short side of B from (2.8, 0) to (3.6, 0.7) is
            // only 10.6 long and limits it to about 4.25.
            float ra = MathF.Min(radius, Vector2.Distance(a, p) * 0.4f), rb = MathF.Min(radius, Vector2.Distance(p, b) * 0.4f);
            // Neighbouring points must differ, since normalising a zero vector gives NaN.
            Vector2 from = p + Vector2.Normalize(a - p) * ra, to = p + Vector2.Normalize(b - p) * rb;
            result.AddRange(Shape.Curve(from, p, to, 6));
        }
        result.Add(points[^1]);
        return [.. result];
    }
}
