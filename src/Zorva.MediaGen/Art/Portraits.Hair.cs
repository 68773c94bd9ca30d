/*
 * Builds the outlines of the hair, one variant per style, without painting anything. BackHair
 * gives the mass behind the head; Bangs gives the front hair as one closed outline, using Points
 * to turn number lists into coordinates. Both are laid out around the centre line x 300.
 */
using System.Numerics;
using Zorva.MediaGen.Raster;

namespace Zorva.MediaGen.Art;

internal static partial class Portraits
{
    /// <summary>
    /// A style without a case of its own gets the shaggy outline. The added contours end at their
    /// starting point, so each is closed.
    /// </summary>
    private static Shape BackHair(CharacterLook look)
    {
        switch (look.Hair)
        {
            case HairStyle.SweptShort:
                return new Shape().Ellipse(300, 340, 150, 165);
            case HairStyle.Wavy:
                return new Shape().Ellipse(300, 345, 160, 172)
                    .MoveTo(142, 360).LineTo(142, 540).QuadTo(165, 575, 190, 545).QuadTo(215, 585, 240, 540).LineTo(360, 540)
                    .QuadTo(385, 585, 410, 545).QuadTo(435, 575, 458, 540).LineTo(458, 360).LineTo(142, 360);
            case HairStyle.LongTwinTails:
                return new Shape().Ellipse(300, 345, 152, 166).RoundRect(150, 340, 300, 330, 60);
            default:
                var shaggy = new Shape().Ellipse(300, 345, 158, 170).MoveTo(140, 350).LineTo(132, 600).LineTo(170, 560).LineTo(185, 640)
                    .LineTo(225, 570).LineTo(375, 570).LineTo(415, 640).LineTo(430, 560).LineTo(468, 600).LineTo(460, 350).LineTo(140, 350);
                return shaggy;
        }
    }

    /// <summary>The front hair: a cap over the crown, closed by a line of locks across the forehead and down the sides.</summary>
    private static Shape Bangs(CharacterLook look)
    {
        (Vector2[] edge, float sweep) = look.Hair switch
        {
            HairStyle.SweptShort => (Points(415, 470, 398, 330, 374, 388, 350, 322, 326, 384, 300, 318, 270, 378, 244, 322, 214, 366, 200, 332, 182, 480), 16f),
            HairStyle.Wavy => (Points(426, 505, 404, 345, 388, 392, 366, 328, 346, 382, 322, 322, 300, 390, 276, 326, 252, 380, 232, 330, 210, 390, 196, 350, 176, 510), -6f),
            HairStyle.LongTwinTails => (Points(420, 560, 404, 350, 372, 372, 352, 340, 322, 374, 300, 340, 276, 374, 250, 340, 226, 372, 198, 352, 180, 560), 0f),
            _ => (Points(430, 530, 408, 340, 392, 400, 370, 330, 362, 452, 330, 322, 296, 388, 268, 326, 238, 380, 212, 336, 176, 540), -14f),
        };
        // The cap runs from the left temple over the crown to the right one, so the edge points
        // must be listed from right to left.
        var bangs = new Shape().MoveTo(168, 440).CubicTo(150, 250, 220, 176, 300, 176).CubicTo(380, 176, 450, 250, 432, 440);
        // This must equal the point where the cap ends, or the first lock bends wrongly.
        Vector2 from = new(432, 440);
        foreach (Vector2 p in edge)
        {
            // Each lock bulges a little downwards and to the side it is combed towards.
            Vector2 mid = (from + p) / 2 + new Vector2(sweep, 5);
            // For the swept style the first lock goes from (432, 440) to (415, 470); its middle
            // (423.5, 455) moves by (16, 5) to the control point (439.5, 460).
            bangs.QuadTo(mid.X, mid.Y, p.X, p.Y);
            from = p;
        }
        // Returns to the cap's starting point and so closes the outline.
        bangs.QuadTo(172, 460, 168, 440);
        if (look.Hair == HairStyle.LongTwinTails)
        {
            // Low twin tails falling in front of the shoulders, tied with coral bobbles.
            var left = new Shape().MoveTo(182, 470).QuadTo(110, 600, 118, 800).QuadTo(126, 900, 150, 930).QuadTo(150, 860, 176, 820)
                .QuadTo(200, 700, 214, 520).LineTo(182, 470);
            // Add extends bangs itself, so the tails are returned as part of the front hair. The
            // mirror about x 300 takes 182 to 418.
            bangs.Add(left).Add(left.MirroredX(300));
        }
        return bangs;
    }

    /// <summary>
    /// Reads the numbers as x, y pairs: 415, 470, 398, 330 gives (415, 470) and (398, 330). With an
    /// odd count the last number is silently dropped.
    /// </summary>
    private static Vector2[] Points(params float[] xy)
    {
        var points = new Vector2[xy.Length / 2];
        for (int i = 0; i < points.Length; i++)
            points[i] = new Vector2(xy[i * 2], xy[i * 2 + 1]);
        return points;
    }
}
