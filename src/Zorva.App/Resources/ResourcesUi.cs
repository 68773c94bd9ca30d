/*
 * Creates the pieces of the store's popups in code, all of them resting on two ways of placing an
 * object: at a fixed rectangle, or stretched over its parent. Boxes, labels, buttons and bars add
 * their components to such an object and attach it to the parent at once. Nothing is kept between
 * calls apart from the palette, which is read from the app's theme when the class is initialised.
 */
using System.Numerics;
using Zorva.App.Frame;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Typography;
using Zorva.Engine.UI.Widgets;

namespace Zorva.App.Resources;

/// <summary>Builders and colours for the store's popups; rectangles are given from the parent's top-left corner, y down.</summary>
internal static class ResourcesUi
{
    // The app's own palette, so that the store's popups sit with the rest of the screens.
    public static readonly Color Cream = AppTheme.Paper;
    public static readonly Color Blush = AppTheme.Blush;
    public static readonly Color Petal = AppTheme.Petal;
    public static readonly Color Rose = AppTheme.Rose;
    public static readonly Color DeepRose = AppTheme.DeepRose;
    public static readonly Color Plum = AppTheme.Plum;
    public static readonly Color Muted = AppTheme.Muted;
    public static readonly Color Dim = AppTheme.Veil;

    public static ShapeStyle Card(float radius = 32) => AppTheme.Card(radius);

    public static GameObject Node(GameObject parent, string name, float x, float y, float width, float height, params Component[] components)
    {
        var node = new GameObject(name);
        foreach (var component in components)
            node.AddComponent(component);
        // Anchors and pivot all sit at the top-left corner, (0, 1) with y pointing up. The
        // position is then the plain offset between the two corners, which is why y is negated
        // below, and the size delta is the full size, since equal anchors span nothing.
        node.Transform.AnchorMin = node.Transform.AnchorMax = new Vector2(0, 1);
        node.Transform.Pivot = new Vector2(0, 1);
        node.Transform.AnchoredPosition = new Vector2(x, -y);
        node.Transform.SizeDelta = new Vector2(width, height);
        // Appended last, so siblings stand in the order of the calls that made them.
        parent.Children.Add(node);
        return node;
    }

    public static GameObject Stretched(GameObject parent, string name, params Component[] components)
    {
        var node = new GameObject(name);
        foreach (var component in components)
            node.AddComponent(component);
        // The anchors span the whole parent, so a size delta of zero means exactly the parent's
        // size, and the object follows when the parent is resized.
        node.Transform.AnchorMin = Vector2.Zero;
        node.Transform.AnchorMax = Vector2.One;
        node.Transform.SizeDelta = Vector2.Zero;
        parent.Children.Add(node);
        return node;
    }

    public static GameObject Box(GameObject parent, string name, float x, float y, float width, float height, Color color, ShapeStyle? style = null) =>
        Node(parent, name, x, y, width, height, new Image { Color = color, Style = style ?? ShapeStyle.Plain });

    public static Text Label(GameObject parent, string name, float x, float y, float width, float height, string value, float size = 28,
        Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        // Taken out of pointer hits, so that a caption lying over a button does not catch the
        // press meant for it.
        var text = new Text { Value = value, FontSize = size, Color = color ?? Plum, Alignment = alignment, Bold = bold, RaycastTarget = false };
        Node(parent, name, x, y, width, height, text);
        return text;
    }

    public static GameObject PillButton(GameObject parent, string name, float x, float y, float width, string caption, bool primary)
    {
        // A primary button has a gradient, a shadow and no border; a secondary one has a border of
        // 3 and a shadow of alpha 0, which does not show.
        var style = new ShapeStyle
        {
            CornerRadius = 40,
            GradientEnd = primary ? DeepRose : null,
            BorderWidth = primary ? 0 : 3,
            BorderColor = Rose,
            ShadowColor = Color.FromBytes(190, 70, 112, (byte)(primary ? 60 : 0)),
            ShadowOffset = new Vector2(0, 5),
            ShadowBlur = 10,
        };
        // The height is fixed at 84, so the corner radius of 40 falls just short of a full half
        // circle (42). The caption covers the same area.
        var button = Node(parent, name, x, y, width, 84, new Image { Color = primary ? Rose : Cream, Style = style }, new Button());
        Label(button, "Text", 0, 0, width, 84, caption, 30, primary ? Cream : DeepRose, bold: true);
        return button;
    }

    /// <summary>A bar from 0 to 100 with a rounded track and a rose fill; the fill is found at "Fill Area/Fill".</summary>
    public static GameObject ProgressBar(GameObject parent, string name, float x, float y, float width, float height)
    {
        // Not interactable, since it only displays progress: the value is set from code, in
        // percent. Half the height as corner radius rounds the ends fully, 15 for a bar 30 high.
        var bar = Node(parent, name, x, y, width, height, new Slider { MinValue = 0, MaxValue = 100, Interactable = false });
        Stretched(bar, "Background", new Image { Color = Blush, Style = new ShapeStyle { CornerRadius = height / 2 } });
        var area = Stretched(bar, "Fill Area");
        Stretched(area, "Fill", new Image
        {
            Color = Rose,
            Style = new ShapeStyle { CornerRadius = height / 2, GradientEnd = DeepRose, GradientDirection = GradientDirection.Horizontal },
        });
        return bar;
    }
}
