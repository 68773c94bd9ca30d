/*
 * Builds the widgets page: buttons, a check box, a switch and a working slider, then shapes and
 * raw images, an input field and three fading cards. BuildWidgets places it all by fixed
 * coordinates within each parent, measured from the top left, and returns the page for Build to
 * switch. The slider is put together by hand from boxes, so its parts must be prepared before the
 * Slider component is added. Stripes supplies the pixels for the two raw images.
 */
using System.Numerics;
using Zorva.Engine.Media;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Kit;
using Zorva.Engine.UI.Typography;
using Zorva.Engine.UI.Widgets;
using static Zorva.Gallery.GalleryTheme;

namespace Zorva.Gallery;

public static partial class GalleryScene
{
    private static GameObject BuildWidgets(GameObject pages)
    {
        var page = UiKit.Node(pages, "Widgets", Place.At(0, 0, 750, 1334));
        var controls = Ui.Card(page, "Controls", Place.At(20, 150, 710, 400), title: "Buttons, toggle, slider");
        Ui.Button(controls, "Read", Place.At(28, 74, 310, 88), "Read chapter");
        Ui.Button(controls, "Later", Place.At(370, 74, 310, 88), "Later", primary: false);

        Ui.Check(controls, "AutoMode", Place.At(28, 192, 60, 60), isOn: true);
        Ui.Label(controls, "AutoLabel", Place.At(108, 202, 300, 40), "Auto mode", size: 28);
        var mutedToggle = Ui.Box(controls, "Switch", Place.At(420, 196, 104, 52), Theme.Accent, new ShapeStyle { CornerRadius = 26 });
        // The 44 knob sits at the right end with 4 to spare on each near side: 56 + 44 + 4 = 104
        // across and 4 + 44 + 4 = 52 down.
        Ui.Box(mutedToggle, "Knob", Place.At(56, 4, 44, 44), Color.White,
            new ShapeStyle { CornerRadius = 22, ShadowColor = Color.FromBytes(0, 0, 0, 50), ShadowBlur = 4, ShadowOffset = new Vector2(0, 2) });
        Ui.Label(controls, "SwitchLabel", Place.At(540, 202, 160, 40), "Voices", size: 28);

        Ui.Label(controls, "VolumeLabel", Place.At(28, 280, 300, 40), "Music volume", size: 24, color: Theme.Muted);
        var track = Ui.Box(controls, "Volume", Place.At(28, 330, 654, 16), Theme.Soft, new ShapeStyle { CornerRadius = 8 });
        var fill = Ui.Box(track, "Fill", Place.At(0, 0, 654 * 0.65f, 16), Theme.Accent,
            new ShapeStyle { CornerRadius = 8, GradientEnd = Theme.Highlight, GradientDirection = GradientDirection.Horizontal });
        var handle = Ui.Box(track, "Handle", Place.At(654 * 0.65f - 22, -14, 44, 44), Color.White,
            new ShapeStyle { CornerRadius = 22, BorderWidth = 3, BorderColor = Theme.Accent, ShadowColor = Color.FromBytes(0, 0, 0, 50), ShadowBlur = 6 });
        // The slider places the fill and the handle by their anchors; their own offsets stay zero.
        fill.Transform.SizeDelta = Vector2.Zero;
        fill.Transform.AnchoredPosition = Vector2.Zero;
        // With a central pivot the handle's middle, not its corner, lands on the anchor the slider
        // sets at the value.
        handle.Transform.Pivot = new Vector2(0.5f, 0.5f);
        // On a horizontal bar the slider zeroes only X, so Y has to be zeroed here for the handle
        // to sit centred on the track.
        handle.Transform.AnchoredPosition = Vector2.Zero;
        // Value comes last in the initializer, so setting it already finds both rectangles: the
        // fill's right anchor and the handle's anchor go to 0.65 of the track.
        track.AddComponent(new Slider { FillRect = fill.Transform, HandleRect = handle.Transform, Value = 0.65f });

        var shapes = Ui.Card(page, "Shapes", Place.At(20, 570, 710, 330), title: "Shapes and images");
        Ui.Box(shapes, "Rounded", Place.At(28, 80, 140, 140), Theme.Accent, new ShapeStyle { CornerRadius = 30, GradientEnd = Theme.Highlight });
        // A radius of 70, half the side of 140, turns the square into a circle.
        Ui.Box(shapes, "Across", Place.At(196, 80, 140, 140), Theme.Soft,
            new ShapeStyle { CornerRadius = 70, GradientEnd = Theme.Accent, GradientDirection = GradientDirection.Horizontal });
        Ui.Box(shapes, "Bordered", Place.At(364, 80, 140, 140), Theme.Page,
            new ShapeStyle { CornerRadius = 20, BorderWidth = 6, BorderColor = Theme.AccentDeep });
        var turned = Ui.Box(shapes, "Turned", Place.At(532, 80, 140, 140), Color.White,
            Theme.Card(24) with { BorderWidth = 2, BorderColor = Theme.Highlight });
        turned.Transform.Pivot = new Vector2(0.5f, 0.5f);
        // Moving the pivot to the middle means the position must name the middle too: 532 + 70 =
        // 602 and -(80 + 70) = -150, as Y grows upwards here. The box then turns and shrinks about
        // its own centre.
        turned.Transform.AnchoredPosition = new Vector2(602, -150);
        turned.Transform.LocalRotation = 10;
        turned.Transform.LocalScale = new Vector2(0.9f, 0.9f);
        Ui.Label(turned, "Heart", Place.At(0, 40, 140, 60), "♥", size: 56, color: Theme.Accent, align: TextAnchor.UpperCenter);
        UiKit.Node(shapes, "Raw", Place.At(28, 240, 300, 70), new RawImage { Texture = Stripes(), UvRect = new Rect(0, 0, 1, 1) });
        // Shows the middle half of the texture, columns 16 to 47, at half the width of the full
        // picture, so both are drawn at the same scale.
        UiKit.Node(shapes, "RawPart", Place.At(356, 240, 150, 70), new RawImage { Texture = Stripes(), UvRect = new Rect(0.25f, 0, 0.5f, 1) });
        Ui.Label(shapes, "RawLabel", Place.At(524, 254, 170, 40), "raw images", size: 22, color: Theme.Muted);

        var input = Ui.Card(page, "Input", Place.At(20, 920, 710, 150), title: "Input field");
        Ui.Field(input, "Name", Place.At(28, 66, 654, 64), placeholder: "Your hero's name", limit: 12);

        var fades = UiKit.Node(page, "Fades", Place.At(20, 1090, 710, 110));
        for (int i = 0; i < 3; i++)
        {
            // The alphas come out as 1, 0.65 and 0.3; the label below repeats the formula, so
            // change both together.
            var group = UiKit.Node(fades, $"Group{i}", Place.At(i * 240, 0, 220, 110), new TransparencyGroup { Alpha = 1 - i * 0.35f });
            Ui.Box(group, "Card", Place.At(0, 0, 220, 110), Theme.Accent, Theme.Card(24) with { GradientEnd = Theme.AccentDeep });
            Ui.Label(group, "Alpha", Place.At(0, 34, 220, 40), $"alpha {1 - i * 0.35f:0.##}", size: 26, color: Color.White,
                align: TextAnchor.UpperCenter, bold: true);
        }
        return page;
    }

    /// <summary>
    /// Makes a new 64 by 16 texture on each call, four bytes a pixel in the order red, green, blue,
    /// alpha.
    /// </summary>
    private static Texture Stripes()
    {
        const int w = 64, h = 16;
        var pixels = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                // Blocks of 8 by 8 alternate both ways: pixel (8, 0) gives 1 and takes Highlight,
                // (8, 8) gives 2 and takes Accent.
                bool band = (x / 8 + y / 8) % 2 == 0;
                var c = band ? Theme.Accent.ToBytes() : Theme.Highlight.ToBytes();
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (c.R, c.G, c.B, 255);
            }
        }
        // Point filtering keeps the block edges hard when the 64 pixels are stretched over 300
        // units.
        return new Texture(w, h, pixels, "stripes") { Filter = TextureFilter.Point };
    }
}
