/*
 * Dresses the portrait's torso in one of four outfits. Draw fills the torso with the cloth colour,
 * lets one private method paint the details on a separate layer, and copies that layer back
 * through the torso's mask. The outfit methods may therefore paint past the body's outline. They
 * use fixed coordinates around the centre line x 300, and within each one the later fills cover
 * the earlier.
 */
using System.Numerics;
using Zorva.MediaGen.Raster;

namespace Zorva.MediaGen.Art;

/// <summary>Clothes over the portrait's torso, one look per character.</summary>
internal static class Outfits
{
    public static void Draw(Canvas c, CharacterLook look, Shape torso)
    {
        // Fill hands back the torso's coverage, which is kept to clip the details below.
        Mask body = c.Fill(torso, Paint.Vertical(580, 1000, (0, look.Cloth.Shade(0.08f)), (1, look.Cloth.Shade(-0.18f))));
        // The layer has the size of the target so that its coordinates and the mask's agree.
        var layer = new Canvas(c.Width, c.Height);
        switch (look.Outfit)
        {
            case Outfit.Blazer:
                Blazer(layer, look);
                break;
            case Outfit.Cardigan:
                Cardigan(layer, look);
                break;
            case Outfit.Sailor:
                Sailor(layer, look);
                break;
            // Hoodie is the fallback, so a new Outfit value without its own case is drawn as a
            // hoodie.
            default:
                Hoodie(layer, look);
                break;
        }
        // Folds: soft darker creases at the arms.
        layer.Fill(new Shape().Ellipse(120, 860, 30, 160, 0.12f).Ellipse(480, 860, 30, 160, -0.12f), Rgba.Black, 0.12f);
        // Folds and details are clipped together here; drawn straight onto the canvas they would
        // spill over the background.
        c.DrawMasked(layer, body);
    }

    /// <summary>
    /// Works outwards from the shirt: collar tips, tie, then lapels, whose inner edges meet at
    /// (300, 800) and cover the sides of shirt and tie. The tie takes its colour from the eyes, not
    /// from the clothes.
    /// </summary>
    private static void Blazer(Canvas c, CharacterLook look)
    {
        c.Fill(new Shape().Polygon(new(250, 580), new(350, 580), new(300, 800)), Rgba.Hex("#f3f4fa"));
        c.Fill(new Shape().Polygon(new(262, 585), new(300, 610), new(282, 640)).Polygon(new(338, 585), new(318, 640), new(300, 610)), Rgba.Hex("#ffffff"));
        var tie = new Shape().Polygon(new(290, 610), new(310, 610), new(306, 632), new(294, 632)).Polygon(new(294, 632), new(306, 632), new(316, 770), new(300, 800), new(284, 770));
        c.Fill(tie, look.Eye.Shade(-0.2f));
        c.Fill(new Shape().Stroke(5, new(288, 690), new(314, 668)).Stroke(5, new(286, 740), new(316, 716)), look.Accent, 0.8f);
        var lapels = new Shape().Polygon(new(250, 585), new(300, 800), new(272, 760), new(205, 650), new(238, 610))
            .Polygon(new(350, 585), new(362, 610), new(395, 650), new(328, 760), new(300, 800));
        c.Fill(lapels, look.Cloth.Shade(-0.25f));
        // The piping repeats the lapels' inner edges, so its points must move with theirs.
        c.Fill(new Shape().Stroke(3, new(250, 585), new(300, 800)).Stroke(3, new(350, 585), new(300, 800)), look.Accent);
        c.Disc(300, 860, 7, look.Accent, 1.5f);
        c.Disc(300, 930, 7, look.Accent, 1.5f);
        c.Fill(new Shape().Rect(360, 760, 70, 10), look.Accent, 0.7f);
    }

    /// <summary>
    /// Paints the shirt and its open neck first, then the two knitted halves over them, then ribs,
    /// edge bands and buttons.
    /// </summary>
    private static void Cardigan(Canvas c, CharacterLook look)
    {
        c.Fill(new Shape().Polygon(new(230, 570), new(370, 570), new(380, 1000), new(220, 1000)), look.Accent);
        c.Fill(new Shape().Polygon(new(255, 580), new(300, 620), new(268, 660), new(236, 600)).Polygon(new(345, 580), new(364, 600), new(332, 660), new(300, 620)), look.Accent.Shade(0.4f));
        c.Fill(new Shape().Polygon(new(262, 585), new(300, 640), new(338, 585)), look.Skin.Shade(-0.05f));
        var left = new Shape().Polygon(new(240, 590), new(275, 700), new(268, 1000), new(0, 1000), new(0, 600));
        // The right half is the left one mirrored about x 300, so 275 becomes 325 and 0 becomes
        // 600. The mirror image is made before Add runs, and so holds only the left half.
        c.Fill(left.Add(left.MirroredX(300)), Paint.Vertical(580, 1000, (0, look.Cloth), (1, look.Cloth.Shade(-0.2f))));
        var ribs = new Shape();
        // Each rib leans away from the centre by 5% of its distance: the one at x 20 ends at 20 -
        // 14 = 6, while one near x 300 stays almost upright.
        for (float x = 20; x < 580; x += 16)
            ribs.Stroke(1.5f, new(x, 600), new(x + (x - 300) * 0.05f, 1000));
        c.Fill(ribs, look.Cloth.Shade(-0.25f), 0.35f);
        // These bands run along the halves' front edges and repeat their corner points, 275 to 268
        // and its mirror 325 to 332.
        c.Fill(new Shape().Stroke(12, new(275, 700), new(268, 1000)).Stroke(12, new(325, 700), new(332, 1000)), look.Cloth.Shade(-0.15f));
        foreach (float y in new[] { 760f, 840f, 920f })
            c.Disc(262, y, 7, Rgba.Hex("#6b4424"), 1.2f);
    }

    /// <summary>
    /// The collar goes down first, then its stripe, the skin in the neckline and the bow.
    /// </summary>
    private static void Sailor(Canvas c, CharacterLook look)
    {
        var collar = new Shape().MoveTo(245, 578).QuadTo(150, 600, 110, 680).LineTo(165, 730).LineTo(300, 820).LineTo(435, 730).LineTo(490, 680)
            .QuadTo(450, 600, 355, 578).LineTo(300, 700).LineTo(245, 578);
        c.Fill(collar, Rgba.Hex("#37406f"));
        c.Fill(new Shape().Stroke(4, new(128, 684), new(172, 718), new(300, 800), new(428, 718), new(472, 684)), Rgba.White, 0.9f);
        c.Fill(new Shape().Polygon(new(258, 588), new(342, 588), new(300, 690)), look.Skin.Shade(-0.04f));
        var bow = new Shape().MoveTo(300, 800).QuadTo(250, 770, 236, 800).QuadTo(244, 836, 300, 808).QuadTo(356, 836, 364, 800).QuadTo(350, 770, 300, 800)
            .Polygon(new(292, 808), new(308, 808), new(330, 900), new(312, 890), new(300, 905), new(288, 890), new(270, 900));
        c.Fill(bow, look.Accent);
        c.Fill(bow.Outline(2), look.Accent.Shade(-0.4f));
        // The knot comes last, to cover the spot near (300, 800) where loops and tails meet.
        c.Disc(300, 803, 10, look.Accent.Shade(-0.1f), 1.5f);
    }

    /// <summary>
    /// Hood, neck opening, zip and cords come first and the headphones lie over them. Like the rest
    /// of the layer, the headphones show only where they overlap the torso.
    /// </summary>
    private static void Hoodie(Canvas c, CharacterLook look)
    {
        c.Fill(new Shape().MoveTo(200, 600).QuadTo(300, 540, 400, 600).QuadTo(380, 650, 300, 660).QuadTo(220, 650, 200, 600), look.Cloth.Shade(-0.3f));
        c.Fill(new Shape().Polygon(new(262, 600), new(338, 600), new(300, 720)), look.Accent.Shade(-0.3f));
        c.Fill(new Shape().Stroke(4, new(300, 720), new(300, 1000)), Rgba.Hex("#9a94a8"));
        c.Fill(new Shape().Stroke(3, new(270, 640), new(262, 760)).Stroke(3, new(330, 640), new(338, 760)), look.Accent);
        // Headphones resting around the neck.
        c.Fill(new Shape().Stroke(12, Shape.Curve(new(222, 610), new(300, 690), new(378, 610))), Rgba.Hex("#2a2233"));
        // The cups sit 82 either side of the centre line and cover the ends of the band at 222 and
        // 378.
        foreach (float x in new[] { 218f, 382f })
        {
            c.Fill(new Shape().Ellipse(x, 612, 30, 38), Rgba.Hex("#1e1826"));
            c.Fill(new Shape().Ellipse(x, 612, 18, 24), look.Accent);
        }
    }
}
