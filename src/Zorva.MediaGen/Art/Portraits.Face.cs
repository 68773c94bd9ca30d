/*
 * Paints the eyes, brows and mouth of a portrait for a given expression, straight onto the canvas.
 * The face is symmetrical about x 300, and side is -1 for the picture's left and 1 for its right,
 * so multiplying by side mirrors an offset. Heights are offsets from EyeY, BrowY and MouthY, and y
 * grows downwards, so a positive offset lowers a point. The three methods share no other state,
 * but an expression reads properly only when all get the same value.
 */
using System.Numerics;
using Zorva.MediaGen.Raster;

namespace Zorva.MediaGen.Art;

internal static partial class Portraits
{
    /// <summary>
    /// Builds each eye from its corners and lid points, fills the white, and clips iris, pupil and
    /// highlights to it before drawing the lid lines on top.
    /// </summary>
    private static void Eyes(Canvas c, CharacterLook look, Expression expression)
    {
        foreach (int side in new[] { -1, 1 })
        {
            float cx = 300 + side * 54, cy = EyeY;
            if (expression == Expression.Smile)
            {
                // Happy closed eyes: an upward arc with a flick at the outer corner.
                c.Fill(new Shape().Stroke(5.5f, Shape.Curve(new(cx - 24, cy + 6), new(cx, cy - 20), new(cx + 24, cy + 6)))
                    .Stroke(4, new(cx + side * 24, cy + 6), new(cx + side * 31, cy + 1)), look.Line);
                continue;
            }
            // The opening scales with both character and mood: 40 × 0.85 = 34 for a normal Ren, 40
            // × 1.15 × 1.22 = about 56 for a surprised Mio.
            float h = 40 * look.EyeHeight * expression switch { Expression.Surprised => 1.22f, Expression.Blush => 0.8f, _ => 1f };
            Vector2 outer = new(cx + side * 33, cy + 3), inner = new(cx - side * 30, cy + 6), top = new(cx, cy - h * 1.1f), bottom = new(cx, cy + h * 0.8f);
            if (expression == Expression.Angry)
            {
                // Anger lowers the inner corner and pulls the lid's peak down and outwards, so the
                // eye slants towards the nose.
                inner.Y += 4;
                top += new Vector2(side * 10, 8);
            }
            else if (expression == Expression.Sad)
            {
                // Sadness does the reverse: the outer corner drops and the peak moves inwards.
                outer.Y += 8;
                top += new Vector2(-side * 8, 2);
            }
            var sclera = new Shape().MoveTo(inner.X, inner.Y).QuadTo(top.X, top.Y, outer.X, outer.Y).QuadTo(bottom.X, bottom.Y, inner.X, inner.Y);
            // The mask of the white is passed to the fills below, so the lids cut off an iris
            // taller than the opening.
            Mask white = c.Fill(sclera, Rgba.Hex("#fffdfa"));
            // The sideways shift is not multiplied by side, so in a blush both eyes look the same
            // way, to the picture's left.
            float look2 = expression == Expression.Blush ? -10 : 0, down = expression == Expression.Sad ? 5 : 0;
            // A surprised iris is smaller, which leaves white around it. The height factor stops
            // at 1.1, so Mio's 1.15 gives 25 × 1.1 = 27.5.
            float rx = expression == Expression.Surprised ? 14 : 19, ry = (expression == Expression.Surprised ? 18 : 25) * MathF.Min(1.1f, look.EyeHeight);
            float ix = cx + look2, iy = cy + 2 + down;
            c.Fill(new Shape().Ellipse(ix, iy, rx, ry), Paint.Vertical(iy - ry, iy + ry, (0, look.Eye.Shade(-0.55f)), (0.55f, look.Eye), (1, look.Eye.Shade(0.45f))), white);
            c.Fill(new Shape().Ellipse(ix, iy + 1, rx * 0.45f, ry * 0.5f), look.Eye.Shade(-0.7f), white);
            c.Fill(new Shape().Ellipse(ix, iy, rx, ry).Outline(1.6f), look.Eye.Shade(-0.6f), white);
            // The highlights are not mirrored either, so both eyes seem lit from the same side.
            c.Fill(new Shape().Circle(ix - rx * 0.35f, iy - ry * 0.4f, rx * 0.32f), Rgba.White, white);
            c.Fill(new Shape().Circle(ix + rx * 0.35f, iy + ry * 0.45f, rx * 0.14f), Rgba.White, white, 0.9f);
            // The lid's shadow on the top of the eye.
            c.Fill(new Shape().Ellipse(cx, top.Y + 6, 40, 14), look.Line, white, 0.25f);
            Vector2[] lid = Shape.Curve(inner, top, outer, 20);
            // Skipping the first three points starts the heavy lid line a little away from the
            // inner corner; the short second stroke is the lash at the outer one.
            c.Fill(new Shape().Stroke(5.5f, lid[3..]).Stroke(4, outer, outer + new Vector2(side * 8, -5)), look.Line);
            // Only the outer part of the lower lid is drawn, since the first five points are
            // dropped.
            c.Fill(new Shape().Stroke(2, Shape.Curve(inner + new Vector2(side * 8, 2), bottom, outer + new Vector2(-side * 4, 0), 12)[5..]), look.Line.WithAlpha(0.55f));
            // The tear appears in one eye only, hanging from its outer corner.
            if (expression == Expression.Sad && side == 1)
                c.Fill(new Shape().MoveTo(outer.X - 4, outer.Y + 6).QuadTo(outer.X + 6, outer.Y + 22, outer.X - 2, outer.Y + 26).QuadTo(outer.X - 10, outer.Y + 18, outer.X - 4, outer.Y + 6),
                    Rgba.Hex("#bfe3ff"), 0.85f);
        }
    }

    private static void Brows(Canvas c, CharacterLook look, Expression expression)
    {
        (float inner, float outer, float arch) = expression switch
        {
            Expression.Angry => (14f, -6f, -2f),
            Expression.Sad => (-10f, 8f, -4f),
            Expression.Surprised => (-16f, -12f, -10f),
            Expression.Blush => (-5f, 2f, -6f),
            Expression.Smile => (-3f, 0f, -8f),
            _ => (2f, 0f, -7f),
        };
        // Both brows go into one shape, so they are painted in a single fill.
        var brows = new Shape();
        foreach (int side in new[] { -1, 1 })
        {
            float cx = 300 + side * 54;
            // For anger the inner end sits 14 below BrowY and the outer end 6 above it, which
            // gives the frown its slant.
            Vector2 a = new(cx - side * 24, BrowY + inner), b = new(cx + side * 28, BrowY + outer);
            brows.Stroke(5, Shape.Curve(a, (a + b) / 2 + new Vector2(0, arch), b, 14));
        }
        c.Fill(brows, look.HairShade.Shade(-0.3f), 0.9f);
    }

    private static void Mouth(Canvas c, CharacterLook look, Expression expression)
    {
        Rgba line = look.Line.WithAlpha(0.85f), inside = Rgba.Hex("#a8404a");
        switch (expression)
        {
            case Expression.Smile:
                // Both lips share their end points; the lower one's control point lies much deeper
                // (34 against 2), which opens the mouth.
                var open = new Shape().MoveTo(276, MouthY - 4).QuadTo(300, MouthY + 2, 324, MouthY - 4).QuadTo(300, MouthY + 34, 276, MouthY - 4);
                c.Fill(open, inside);
                c.Fill(new Shape().Ellipse(300, MouthY + 16, 13, 7), Rgba.Hex("#f08a94"));
                c.Fill(open.Outline(2.5f), line);
                break;
            case Expression.Surprised:
                var o = new Shape().Ellipse(300, MouthY + 8, 10, 13);
                c.Fill(o, inside);
                c.Fill(o.Outline(2.5f), line);
                break;
            case Expression.Angry:
                c.Fill(new Shape().Stroke(3.5f, Shape.Curve(new(280, MouthY + 8), new(300, MouthY - 6), new(320, MouthY + 8))), line);
                break;
            case Expression.Sad:
                c.Fill(new Shape().Stroke(3, Shape.Curve(new(287, MouthY + 8), new(300, MouthY), new(313, MouthY + 8))), line);
                break;
            case Expression.Blush:
                // Thirteen points along a sine give a wavering line from x 286 to about 314.
                c.Fill(new Shape().Stroke(3, [.. Enumerable.Range(0, 13).Select(i => new Vector2(286 + i * 2.3f, MouthY + 4 + MathF.Sin(i * 1.1f) * 2.2f))]), line);
                break;
            default:
                c.Fill(new Shape().Stroke(3, Shape.Curve(new(286, MouthY), new(300, MouthY + 6), new(314, MouthY))), line);
                break;
        }
    }
}
