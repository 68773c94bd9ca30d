/*
 * Paints one character with one expression onto a transparent canvas, layer by layer from back to
 * front: back hair, body, face, fringe, brows, glasses, then a warm light. The back hair and the
 * head are painted on canvases of their own in unscaled coordinates, and DrawHead enlarges both in
 * the same way so that they still line up over the body. Face hands back the mask of the skin,
 * which Draw needs to keep the fringe's shadow on it. The order of calls in Draw is therefore the
 * depth order of the picture.
 */
using System.Numerics;
using Zorva.MediaGen.Raster;

namespace Zorva.MediaGen.Art;

/// <summary>Bust-up portraits, 600 × 1000 with a transparent surround: hair, face, expression and clothes per character.</summary>
internal static partial class Portraits
{
    public const int Width = 600, Height = 1000;

    // The face: chin at 532, cheeks ±112 around the eye line at 410.
    private const float EyeY = 410, BrowY = 362, MouthY = 492;

    // The head is drawn at the body's scale and then enlarged about the chin, for the larger heads of the style.
    private const float HeadScale = 1.12f;
    /// <summary>
    /// The point that stays still when the head grows. DrawHead shifts the layer by pivot × (1 −
    /// 1.12), which is (−36, −67.2), so the chin at 532 lands at about 528.6, still over the neck
    /// that starts at 470.
    /// </summary>
    private static readonly Vector2 HeadPivot = new(300, 560);

    public static Canvas Draw(CharacterLook look, Expression expression)
    {
        var c = new Canvas(Width, Height);
        var back = new Canvas(Width, Height);
        FillHair(back, BackHair(look), look, darker: true);
        // The back hair goes down before the body, so neck and clothes cover it.
        DrawHead(c, back);
        Body(c, look);
        var head = new Canvas(Width, Height);
        // The face must exist before the fringe's shadow, because the returned mask is what clips
        // that shadow.
        Mask skin = Face(head, look, expression);
        Shape front = Bangs(look);
        // The fringe's shadow falls on the forehead only.
        Mask fringeShadow = Mask.Of(front.Transformed(Matrix3x2.CreateTranslation(0, 12)), Width, Height).Blurred(8, Width, Height).Intersect(skin);
        // Painted before the fringe itself, which then hides all of the shadow but the soft edge
        // showing below the hair.
        head.Fill(fringeShadow, look.Skin.Shade(-0.25f), 0.5f);
        FillHair(head, front, look, darker: false);
        // Brows come after the fringe and so stay visible over it, and the glasses come after
        // both.
        Brows(head, look, expression);
        if (look.Glasses)
            Glasses(head, look);
        DrawHead(c, head);
        // A warm rim light from the right ties the figure to the lantern-lit scenes.
        c.AddLight(Paint.Linear(new(330, 0), new(600, 0), (0, Rgba.Hex("#ffd6a0").WithAlpha(0)), (1, Rgba.Hex("#ffd6a0"))), 0.22f);
        return c;
    }

    private static void DrawHead(Canvas c, Canvas layer) =>
        c.Draw(layer, HeadPivot.X * (1 - HeadScale), HeadPivot.Y * (1 - HeadScale), HeadScale);

    private static void FillHair(Canvas c, Shape hair, CharacterLook look, bool darker)
    {
        Rgba top = darker ? look.HairShade : look.HairColour, bottom = darker ? look.HairShade.Shade(-0.2f) : look.HairShade;
        // The line art goes underneath: the fill hides where contours overlap, only the outer edge stays.
        c.Fill(hair.Outline(6f), look.Line);
        // The mask of the filled hair is kept to clip the highlights below.
        Mask mask = c.Fill(hair, Paint.Vertical(190, 700, (0, top), (0.55f, Rgba.Lerp(top, bottom, 0.5f)), (1, bottom)));
        // The glossy ring across the crown and a few strand lines, softened and kept inside the hair.
        var bands = new Shape();
        Vector2[] arc = Shape.Curve(new(200, 300), new(300, 250), new(410, 305), 40);
        // Cuts the arc into dashes: five windows 32 wide, one every 46, leave gaps of 14. The
        // first takes the points between 190 and 222, the last those between 374 and 406.
        for (int i = 0; i < 5; i++)
        {
            float x0 = 190 + i * 46;
            Vector2[] piece = [.. arc.Where(p => p.X > x0 && p.X < x0 + 32)];
            // A dash needs two points to be a line.
            if (piece.Length > 1)
                bands.Stroke(12, piece);
        }
        var strands = new Shape();
        // A fixed seed gives the same strands on each run. It depends on the length of the id, so
        // two characters with ids of equal length get the same strand positions.
        var random = new Random(look.Id.Length * 7 + (darker ? 1 : 0));
        for (int i = 0; i < 14; i++)
        {
            float x = 170 + (float)random.NextDouble() * 260;
            // Strands fan out from the centre line at 300: one starting at x = 400 bends through
            // 430 and ends at 450, while one at 300 falls straight.
            strands.Stroke(2.5f, Shape.Curve(new(x, 210), new(x + (x - 300) * 0.3f, 320), new(x + (x - 300) * 0.5f, 420)));
        }
        c.Fill(Mask.Of(bands, Width, Height).Blurred(3, Width, Height).Intersect(mask), look.HairLight, darker ? 0.2f : 0.45f);
        c.Fill(Mask.Of(strands, Width, Height).Blurred(2, Width, Height).Intersect(mask), look.HairLight, 0.25f);
    }

    private static void Body(Canvas c, CharacterLook look)
    {
        var neck = new Shape().Rect(262, 470, 76, 150);
        Mask neckMask = c.Fill(neck, look.Skin.Shade(-0.06f));
        var chinShadow = new Canvas(Width, Height);
        chinShadow.Fill(new Shape().Ellipse(300, 525, 60, 45), look.Skin.Shade(-0.3f), 0.5f);
        // The ellipse of shadow is wider than the neck, so it is painted apart and let through
        // only where the neck was filled.
        c.DrawMasked(chinShadow, neckMask);
        // The outline runs 2 pixels below the canvas, so the picture's edge cuts the figure off
        // instead of a visible hem.
        var torso = new Shape().MoveTo(262, 585).QuadTo(160, 600, 112, 690).QuadTo(80, 770, 72, Height + 2)
            .LineTo(528, Height + 2).QuadTo(520, 770, 488, 690).QuadTo(440, 600, 338, 585).LineTo(262, 585);
        c.Fill(torso.Outline(6f), look.Line);
        Outfits.Draw(c, look, torso);
        c.Fill(neck.Outline(0.01f), look.Line);
    }

    private static Mask Face(Canvas c, CharacterLook look, Expression expression)
    {
        var face = new Shape().MoveTo(190, 290).LineTo(188, 400).CubicTo(192, 465, 245, 515, 300, 532).CubicTo(355, 515, 408, 465, 412, 400)
            .LineTo(410, 290).QuadTo(300, 240, 190, 290);
        var ears = new Shape().Ellipse(186, 425, 16, 30, 0.2f).Ellipse(414, 425, 16, 30, -0.2f);
        // Ears go first, and the face then covers their inner part: the left one spans about 170
        // to 202 and the cheek begins near 188.
        c.Fill(ears, look.Skin.Shade(-0.08f));
        c.Fill(ears.Outline(2.5f), look.Line.WithAlpha(0.7f));
        Mask skin = c.Fill(face, Paint.Vertical(260, 532, (0, look.Skin), (1, look.Skin.Shade(-0.04f))));
        c.Fill(face.Outline(2.6f), look.Line.WithAlpha(0.75f));
        // Cheeks: a soft flush always, stronger with hatch lines when blushing.
        float flush = expression == Expression.Blush ? 0.75f : expression == Expression.Smile ? 0.4f : 0.25f;
        foreach (float x in new[] { 238f, 362f })
            c.Glow(x, 458, 38, Rgba.Hex("#ff8a8a"), flush, Blend.Normal);
        if (expression == Expression.Blush)
        {
            var hatch = new Shape();
            foreach (float x in new[] { 238f, 362f })
            {
                // Three slanted lines for each cheek, 12 apart. For the cheek at 238 the first
                // runs from (231, 448) to (222, 466).
                for (int i = -1; i <= 1; i++)
                    hatch.Stroke(2.2f, new(x + i * 12 + 5, 448), new(x + i * 12 - 4, 466));
            }
            c.Fill(hatch, Rgba.Hex("#e0606a"), 0.7f);
        }
        Eyes(c, look, expression);
        c.Fill(new Shape().Stroke(2.2f, new(302, 448), new(298, 458), new(304, 460)), look.Skin.Shade(-0.3f));
        Mouth(c, look, expression);
        return skin;
    }

    private static void Glasses(Canvas c, CharacterLook look)
    {
        Rgba frame = Rgba.Hex("#b9bfd4");
        var rims = new Shape();
        foreach (float x in new[] { 246f, 354f })
            rims.Add(new Shape().RoundRect(x - 46, EyeY - 34, 92, 64, 18).Outline(3.5f));
        // The bridge fills the gap between the rims, which span 200 to 292 and 308 to 400.
        rims.Stroke(3.5f, new(292, EyeY - 12), new(308, EyeY - 12));
        rims.Stroke(3.5f, new(206, EyeY - 14), new(190, EyeY - 18)).Stroke(3.5f, new(394, EyeY - 14), new(410, EyeY - 18));
        c.Fill(rims, frame);
        c.Fill(new Shape().Stroke(5, new(218, EyeY - 20), new(236, EyeY - 24)).Stroke(5, new(322, EyeY - 20), new(340, EyeY - 24)), Rgba.White, 0.6f);
    }
}
