using System.Numerics;
using Zorva.Engine.Scene;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Typography;
using Zorva.Engine.UI.Widgets;

namespace Zorva.Engine.UI.Kit;

/// <summary>Builders for screens in one palette: each adds a named node under a parent at a <see cref="Place"/>.</summary>
/// <remarks>Everything past the placement is a named setting with the palette's look as its default.</remarks>
public sealed class UiKit(Palette palette)
{
    private const float CaptionInset = 16;

    /// <summary>The palette the builders' defaults come from.</summary>
    public Palette Palette { get; } = palette ?? throw new ArgumentNullException(nameof(palette));

    /// <summary>A node with the given components.</summary>
    public static GameObject Node(GameObject parent, string name, Place place, params Component[] components)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var node = new GameObject(name);
        foreach (var component in components)
            node.AddComponent(component);
        place.ApplyTo(node.Transform);
        parent.Children.Add(node);
        return node;
    }

    /// <summary>A shape in <paramref name="color"/> (the surface unless told); <paramref name="raycast"/> false lets taps through.</summary>
    public GameObject Box(GameObject parent, string name, Place place, Color? color = null, ShapeStyle? style = null, bool raycast = true) =>
        Node(parent, name, place, new Image { Color = color ?? Palette.Surface, Style = style ?? ShapeStyle.Plain, RaycastTarget = raycast });

    /// <summary>A surface-coloured card with the palette's shadow; a <paramref name="title"/> puts a muted heading at its top.</summary>
    public GameObject Card(GameObject parent, string name, Place place, float? radius = null, Color? color = null, string? title = null)
    {
        var card = Box(parent, name, place, color ?? Palette.Surface, Palette.Card(radius));
        if (title is not null)
        {
            var strip = Place.Spanning(new(0, 1), Vector2.One, new(0, -18), new(-56, 40), new(0.5f, 1));
            Label(card, "Title", strip, title, size: 26, color: Palette.Muted, bold: true);
        }
        return card;
    }

    /// <summary>A block of text that taps pass through; ink-coloured, 28 units, top left and wrapping unless told.</summary>
    public Text Label(GameObject parent, string name, Place place, string value, float size = 28, Color? color = null,
        TextAnchor align = TextAnchor.UpperLeft, bool bold = false, bool wrap = true)
    {
        var text = new Text
        {
            Value = value,
            FontSize = size,
            Color = color ?? Palette.Ink,
            Alignment = align,
            Bold = bold,
            Wrap = wrap,
            RaycastTarget = false,
        };
        Node(parent, name, place, text);
        return text;
    }

    /// <summary>
    /// A rounded button whose caption is its child "Text", inset from the sides so that a long caption wraps inside the face.
    /// The face is the palette's primary or secondary pill unless <paramref name="fill"/> or <paramref name="style"/> say otherwise.
    /// </summary>
    public Button Button(GameObject parent, string name, Place place, string caption, bool primary = true, float size = 30,
        Color? fill = null, Color? ink = null, ShapeStyle? style = null)
    {
        var image = new Image { Color = fill ?? (primary ? Palette.Accent : Palette.Surface), Style = style ?? Palette.Pill(primary, place.Size.Y) };
        var button = new Button { TargetGraphic = image };
        var node = Node(parent, name, place, image, button);
        Label(node, "Text", Place.Inset(CaptionInset, 0, CaptionInset, 0), caption, size, ink ?? (primary ? Color.White : Palette.AccentDeep),
            TextAnchor.MiddleCenter, bold: true);
        return button;
    }

    /// <summary>A square check box in the palette's tint with an accent border; its mark is the child "Check".</summary>
    public Toggle Check(GameObject parent, string name, Place place, bool isOn = false)
    {
        float side = MathF.Min(place.Size.X, place.Size.Y), inset = MathF.Round(side * 0.2f);
        var frame = new ShapeStyle { CornerRadius = MathF.Round(side * 0.23f), BorderWidth = 3, BorderColor = Palette.Accent };
        var box = new Image { Color = Palette.Tint, Style = frame };
        var node = Node(parent, name, place, box);
        var mark = Box(node, "Check", Place.Inset(inset, inset, inset, inset), Palette.Accent,
            new ShapeStyle { CornerRadius = MathF.Round(side * 0.14f) });
        return node.AddComponent(new Toggle { TargetGraphic = box, Graphic = mark.GetComponent<Image>(), IsOn = isOn });
    }

    /// <summary>A one-line text field on the surface, its typed text at "Text" and its muted hint at "Placeholder".</summary>
    public InputField Field(GameObject parent, string name, Place place, string placeholder = "", int limit = 0, float size = 28)
    {
        var node = Box(parent, name, place, Palette.Surface, new ShapeStyle { CornerRadius = 16, BorderWidth = 2, BorderColor = Palette.Soft });
        // Top-aligned on a whole unit rather than centred, so that the line sits on the pixel grid and stays crisp.
        var line = Place.Inset(20, 0, 20, MathF.Round((place.Size.Y - size * 1.28f) / 2));
        var text = Label(node, "Text", line, "", size, wrap: false);
        var hint = Label(node, "Placeholder", line, placeholder, size, Palette.Muted, wrap: false);
        return node.AddComponent(new InputField { TextComponent = text, Placeholder = hint, CharacterLimit = limit });
    }

    /// <summary>A bar from 0 to 100 with a rounded track and an accent fill; the fill is found at "Fill Area/Fill".</summary>
    public GameObject ProgressBar(GameObject parent, string name, Place place)
    {
        float radius = place.Size.Y / 2;
        var bar = Node(parent, name, place, new Slider { MinValue = 0, MaxValue = 100, Interactable = false });
        Box(bar, "Background", Place.Fill, Palette.Soft, new ShapeStyle { CornerRadius = radius });
        var area = Node(bar, "Fill Area", Place.Fill);
        Box(area, "Fill", Place.Fill, Palette.Accent,
            new ShapeStyle { CornerRadius = radius, GradientEnd = Palette.AccentDeep, GradientDirection = GradientDirection.Horizontal });
        return bar;
    }

    /// <summary>A full-size image that swallows taps meant for what lies below, in the palette's veil unless told.</summary>
    public GameObject Blocker(GameObject parent, string name, Color? color = null) =>
        Node(parent, name, Place.Fill, new Image { Color = color ?? Palette.Veil }, new Button());

    /// <summary>
    /// Places buttons side by side, centred in a row from <paramref name="left"/> of <paramref name="width"/>: each is at least
    /// <paramref name="minWidth"/> and grows to its "Text" caption (a long French word keeps its padding); when the row would
    /// not hold them, the short ones keep what they need and the rest share what is left, their captions wrapping.
    /// </summary>
    public static void LayOutRow(IReadOnlyList<GameObject> buttons, float left, float top, float width, float minWidth, float gap, float padding = 40)
    {
        ArgumentNullException.ThrowIfNull(buttons);
        if (buttons.Count == 0)
            return;
        float gaps = (buttons.Count - 1) * gap;
        var widths = buttons.Select(b => MathF.Max(minWidth, MathF.Ceiling(CaptionOf(b)?.PreferredWidth ?? 0) + 2 * padding)).ToList();
        if (widths.Sum() + gaps > width)
            widths = Shared(widths, width - gaps);
        float x = left + (width - widths.Sum() - gaps) / 2;
        for (int i = 0; i < buttons.Count; i++)
        {
            var button = buttons[i].Transform;
            button.PlaceFromTopLeft(x, top, widths[i], button.SizeDelta.Y);
            x += widths[i] + gap;
        }
    }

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

    private static Text? CaptionOf(GameObject button) => button.Find("Text")?.GetComponent<Text>();
}
