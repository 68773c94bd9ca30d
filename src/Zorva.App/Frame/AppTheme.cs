using System.Numerics;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Typography;
using Zorva.Engine.UI.Widgets;

namespace Zorva.App.Frame;

/// <summary>The app's look: soft pinks and creams, rounded panels, and builders that place nodes from the parent's top left, y down.</summary>
internal static class AppTheme
{
    public static readonly Color Cream = Color.FromBytes(255, 248, 242);
    public static readonly Color Petal = Color.FromBytes(252, 228, 234);
    public static readonly Color Blush = Color.FromBytes(246, 205, 216);
    public static readonly Color Rose = Color.FromBytes(232, 110, 148);
    public static readonly Color DeepRose = Color.FromBytes(196, 72, 118);
    public static readonly Color Plum = Color.FromBytes(78, 46, 62);
    public static readonly Color Muted = Color.FromBytes(146, 116, 128);
    public static readonly Color Gold = Color.FromBytes(236, 190, 110);
    public static readonly Color Paper = Color.FromBytes(255, 253, 251);
    public static readonly Color Veil = Color.FromBytes(60, 30, 44, 120);

    /// <summary>The corner radius of every popup window, so that popups from different screens match.</summary>
    public const float WindowRadius = 44;

    /// <summary>The corner radius of page panels and cards.</summary>
    public const float PanelRadius = 40;

    public static ShapeStyle Card(float radius = 32) => new()
    {
        CornerRadius = radius,
        ShadowColor = Color.FromBytes(150, 70, 100, 50),
        ShadowOffset = new Vector2(0, 8),
        ShadowBlur = 18,
    };

    /// <summary>A rounded button face: primary ones are a rose gradient with a soft glow, secondary ones a rose outline.</summary>
    public static ShapeStyle Pill(bool primary) => new()
    {
        CornerRadius = 40,
        GradientEnd = primary ? DeepRose : null,
        GradientDirection = GradientDirection.Vertical,
        BorderWidth = primary ? 0 : 3,
        BorderColor = Rose,
        ShadowColor = Color.FromBytes(190, 70, 112, (byte)(primary ? 60 : 0)),
        ShadowOffset = new Vector2(0, 5),
        ShadowBlur = 10,
    };

    public static GameObject Node(GameObject parent, string name, float x, float y, float width, float height, params Component[] components)
    {
        var node = Detached(name, components);
        node.Transform.PlaceFromTopLeft(x, y, width, height);
        parent.Children.Add(node);
        return node;
    }

    /// <summary>A node centred in its parent, for popup windows that scale about their middle.</summary>
    public static GameObject Centred(GameObject parent, string name, float width, float height, params Component[] components)
    {
        var node = Detached(name, components);
        node.Transform.SizeDelta = new Vector2(width, height);
        parent.Children.Add(node);
        return node;
    }

    public static GameObject Full(GameObject parent, string name, params Component[] components)
    {
        var node = Detached(name, components);
        node.Transform.Stretch();
        parent.Children.Add(node);
        return node;
    }

    public static GameObject Box(GameObject parent, string name, float x, float y, float width, float height, Color color, ShapeStyle? style = null) =>
        Node(parent, name, x, y, width, height, new Image { Color = color, Style = style ?? ShapeStyle.Plain });

    public static Text Label(GameObject parent, string name, float x, float y, float width, float height, string value, float size = 28,
        Color? color = null, TextAnchor alignment = TextAnchor.UpperLeft, bool bold = false)
    {
        var text = new Text { Value = value, FontSize = size, Color = color ?? Plum, Alignment = alignment, Bold = bold, RaycastTarget = false };
        Node(parent, name, x, y, width, height, text);
        return text;
    }

    /// <summary>A rounded button whose caption is its child "Text".</summary>
    public static Button PillButton(GameObject parent, string name, float x, float y, float width, float height, string caption, bool primary, float size = 30)
    {
        var image = new Image { Color = primary ? Rose : Paper, Style = Pill(primary) };
        var button = new Button { TargetGraphic = image };
        var node = Node(parent, name, x, y, width, height, image, button);
        Label(node, "Text", 0, 0, width, height, caption, size, primary ? Color.White : DeepRose, TextAnchor.MiddleCenter, bold: true);
        return button;
    }

    /// <summary>A bar from 0 to 100 with a rounded track and a rose fill; the fill is found at "Fill Area/Fill".</summary>
    public static GameObject ProgressBar(GameObject parent, string name, float x, float y, float width, float height)
    {
        var bar = Node(parent, name, x, y, width, height, new Slider { MinValue = 0, MaxValue = 100, Interactable = false });
        Full(bar, "Background", new Image { Color = Blush, Style = new ShapeStyle { CornerRadius = height / 2 } });
        var area = Full(bar, "Fill Area");
        Full(area, "Fill", new Image
        {
            Color = Rose,
            Style = new ShapeStyle { CornerRadius = height / 2, GradientEnd = DeepRose, GradientDirection = GradientDirection.Horizontal },
        });
        return bar;
    }

    /// <summary>
    /// Places a popup's buttons side by side, centred in a row from <paramref name="left"/> of <paramref name="rowWidth"/>:
    /// each is at least <paramref name="minWidth"/> and grows to its "Text" caption (a long French word keeps its padding);
    /// when the row would not hold them, they share it equally and their captions wrap.
    /// </summary>
    public static void LayOutButtonRow(IReadOnlyList<GameObject> buttons, float left, float top, float rowWidth, float minWidth, float gap)
    {
        ArgumentNullException.ThrowIfNull(buttons);
        if (buttons.Count == 0)
            return;
        float gaps = (buttons.Count - 1) * gap;
        var widths = buttons.Select(b => MathF.Max(minWidth, MathF.Ceiling(CaptionOf(b)?.PreferredWidth ?? 0) + 2 * ButtonPadding)).ToList();
        if (widths.Sum() + gaps > rowWidth)
            widths = Shared(widths, rowWidth - gaps);
        float x = left + (rowWidth - widths.Sum() - gaps) / 2;
        for (int i = 0; i < buttons.Count; i++)
        {
            var button = buttons[i].Transform;
            button.PlaceFromTopLeft(x, top, widths[i], button.SizeDelta.Y);
            if (CaptionOf(buttons[i]) is { } caption)
            {
                caption.Transform.AnchoredPosition = new Vector2(CaptionInset, caption.Transform.AnchoredPosition.Y);
                caption.Transform.SizeDelta = new Vector2(widths[i] - 2 * CaptionInset, caption.Transform.SizeDelta.Y);
            }
            x += widths[i] + gap;
        }
    }

    // Short captions keep what they need; the longer ones share the rest equally.
    private static List<float> Shared(List<float> needs, float room)
    {
        var widths = new List<float>(needs);
        int left = needs.Count;
        foreach (int i in Enumerable.Range(0, needs.Count).OrderBy(i => needs[i]))
        {
            widths[i] = MathF.Min(needs[i], room / left);
            room -= widths[i];
            left--;
        }
        return widths;
    }

    private const float ButtonPadding = 40;
    private const float CaptionInset = 16;

    private static Text? CaptionOf(GameObject button) => button.Find("Text")?.GetComponent<Text>();

    /// <summary>A full-screen transparent or veiled image that swallows taps meant for what lies below.</summary>
    public static GameObject Blocker(GameObject parent, string name, Color color)
    {
        var blocker = Full(parent, name, new Image { Color = color }, new Button());
        return blocker;
    }

    private static GameObject Detached(string name, Component[] components)
    {
        var node = new GameObject(name);
        foreach (var component in components)
            node.AddComponent(component);
        return node;
    }
}
