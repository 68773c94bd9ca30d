using System.Numerics;
using Zorva.Engine.Media;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Typography;
using Zorva.Engine.UI.Widgets;

namespace Zorva.Gallery;

public static partial class GalleryScene
{
    private static GameObject BuildWidgets(GameObject pages)
    {
        var page = Ui.Node(pages, "Widgets", 0, 0, 750, 1334);
        var controls = Ui.Panel(page, "Controls", 20, 150, 710, 400, "Buttons, toggle, slider");
        var primaryImage = new Image
        {
            Color = Ui.Rose,
            Style = new ShapeStyle
            {
                CornerRadius = 44,
                GradientEnd = Ui.DeepRose,
                ShadowColor = Color.FromBytes(190, 70, 112, 90),
                ShadowOffset = new Vector2(0, 6),
                ShadowBlur = 12,
            }
        };
        var primary = Ui.Node(controls, "Read", 28, 74, 310, 88, primaryImage, new Button { TargetGraphic = primaryImage });
        Ui.Label(primary, "Label", 0, 24, 310, 44, "Read chapter", 30, Color.White, TextAnchor.UpperCenter, bold: true).RaycastTarget = false;
        var outlineImage = new Image { Color = Ui.Rose, Style = new ShapeStyle { CornerRadius = 44, Fill = false, BorderWidth = 3, BorderColor = Ui.Rose } };
        var outline = Ui.Node(controls, "Later", 370, 74, 310, 88, outlineImage, new Button { TargetGraphic = outlineImage });
        Ui.Label(outline, "Label", 0, 24, 310, 44, "Later", 30, Ui.DeepRose, TextAnchor.UpperCenter, bold: true).RaycastTarget = false;

        var check = new Image { Color = Ui.Rose, Style = new ShapeStyle { CornerRadius = 8 } };
        var boxImage = new Image { Color = Color.White, Style = new ShapeStyle { CornerRadius = 14, BorderWidth = 3, BorderColor = Ui.Rose } };
        var toggleNode = Ui.Node(controls, "AutoMode", 28, 192, 60, 60, boxImage);
        Ui.Node(toggleNode, "Check", 14, 14, 32, 32, check);
        toggleNode.AddComponent(new Toggle { TargetGraphic = boxImage, Graphic = check, IsOn = true });
        Ui.Label(controls, "AutoLabel", 108, 202, 300, 40, "Auto mode", 28);
        var mutedToggle = Ui.Box(controls, "Switch", 420, 196, 104, 52, Ui.Rose, new ShapeStyle { CornerRadius = 26 });
        Ui.Box(mutedToggle, "Knob", 56, 4, 44, 44, Color.White, new ShapeStyle { CornerRadius = 22, ShadowColor = Color.FromBytes(0, 0, 0, 50), ShadowBlur = 4, ShadowOffset = new Vector2(0, 2) });
        Ui.Label(controls, "SwitchLabel", 540, 202, 160, 40, "Voices", 28);

        Ui.Label(controls, "VolumeLabel", 28, 280, 300, 40, "Music volume", 24, Ui.Muted);
        var track = Ui.Box(controls, "Volume", 28, 330, 654, 16, Ui.Blush, new ShapeStyle { CornerRadius = 8 });
        var fill = Ui.Box(track, "Fill", 0, 0, 654 * 0.65f, 16, Ui.Rose, new ShapeStyle { CornerRadius = 8, GradientEnd = Ui.Gold, GradientDirection = GradientDirection.Horizontal });
        var handle = Ui.Box(track, "Handle", 654 * 0.65f - 22, -14, 44, 44, Color.White,
            new ShapeStyle { CornerRadius = 22, BorderWidth = 3, BorderColor = Ui.Rose, ShadowColor = Color.FromBytes(0, 0, 0, 50), ShadowBlur = 6 });
        // The slider places the fill and the handle by their anchors; their own offsets stay zero.
        fill.Transform.SizeDelta = Vector2.Zero;
        fill.Transform.AnchoredPosition = Vector2.Zero;
        handle.Transform.Pivot = new Vector2(0.5f, 0.5f);
        handle.Transform.AnchoredPosition = Vector2.Zero;
        track.AddComponent(new Slider { FillRect = fill.Transform, HandleRect = handle.Transform, Value = 0.65f });

        var shapes = Ui.Panel(page, "Shapes", 20, 570, 710, 330, "Shapes and images");
        Ui.Box(shapes, "Rounded", 28, 80, 140, 140, Ui.Rose, new ShapeStyle { CornerRadius = 30, GradientEnd = Ui.Gold });
        Ui.Box(shapes, "Across", 196, 80, 140, 140, Ui.Blush, new ShapeStyle { CornerRadius = 70, GradientEnd = Ui.Rose, GradientDirection = GradientDirection.Horizontal });
        Ui.Box(shapes, "Bordered", 364, 80, 140, 140, Ui.Cream, new ShapeStyle { CornerRadius = 20, BorderWidth = 6, BorderColor = Ui.DeepRose });
        var turned = Ui.Box(shapes, "Turned", 532, 80, 140, 140, Color.White, Ui.Card(24) with { BorderWidth = 2, BorderColor = Ui.Gold });
        turned.Transform.Pivot = new Vector2(0.5f, 0.5f);
        turned.Transform.AnchoredPosition = new Vector2(602, -150);
        turned.Transform.LocalRotation = 10;
        turned.Transform.LocalScale = new Vector2(0.9f, 0.9f);
        Ui.Label(turned, "Heart", 0, 40, 140, 60, "♥", 56, Ui.Rose, TextAnchor.UpperCenter);
        Ui.Node(shapes, "Raw", 28, 240, 300, 70, new RawImage { Texture = Stripes(), UvRect = new Rect(0, 0, 1, 1) });
        Ui.Node(shapes, "RawPart", 356, 240, 150, 70, new RawImage { Texture = Stripes(), UvRect = new Rect(0.25f, 0, 0.5f, 1) });
        Ui.Label(shapes, "RawLabel", 524, 254, 170, 40, "raw images", 22, Ui.Muted);

        var input = Ui.Panel(page, "Input", 20, 920, 710, 150, "Input field");
        var field = Ui.Box(input, "Name", 28, 66, 654, 64, Color.White, new ShapeStyle { CornerRadius = 16, BorderWidth = 2, BorderColor = Ui.Blush });
        var fieldText = Ui.Label(field, "Text", 20, 14, 614, 40, "", 28);
        var placeholder = Ui.Label(field, "Placeholder", 20, 14, 614, 40, "Your hero's name", 28, Ui.Muted);
        field.AddComponent(new InputField { TextComponent = fieldText, Placeholder = placeholder, CharacterLimit = 12 });

        var fades = Ui.Node(page, "Fades", 20, 1090, 710, 110);
        for (int i = 0; i < 3; i++)
        {
            var group = Ui.Node(fades, $"Group{i}", i * 240, 0, 220, 110, new TransparencyGroup { Alpha = 1 - i * 0.35f });
            Ui.Box(group, "Card", 0, 0, 220, 110, Ui.Rose, Ui.Card(24) with { GradientEnd = Ui.DeepRose });
            Ui.Label(group, "Alpha", 0, 34, 220, 40, $"alpha {1 - i * 0.35f:0.##}", 26, Color.White, TextAnchor.UpperCenter, bold: true);
        }
        return page;
    }

    private static Texture Stripes()
    {
        const int w = 64, h = 16;
        var pixels = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                bool band = (x / 8 + y / 8) % 2 == 0;
                var c = band ? Ui.Rose.ToBytes() : Ui.Gold.ToBytes();
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (c.R, c.G, c.B, 255);
            }
        }
        return new Texture(w, h, pixels, "stripes") { Filter = TextureFilter.Point };
    }
}
