/*
 * Builds the gallery's scene objects from plain rectangles and holds its colours. Every builder
 * ends in Node, which makes the object, attaches its components and hangs it under the parent: Box
 * gives it an image, Label a text, and Panel is a Box with the card style plus an optional Label
 * as heading.
 */
using System.Numerics;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Typography;

namespace Zorva.Gallery;

/// <summary>Builders for the gallery's pages: rectangles are given from the parent's top-left corner, y down.</summary>
internal static class Ui
{
    public static readonly Color Cream = Color.FromBytes(253, 246, 240);
    public static readonly Color Blush = Color.FromBytes(248, 221, 226);
    public static readonly Color Rose = Color.FromBytes(226, 102, 138);
    public static readonly Color DeepRose = Color.FromBytes(190, 70, 112);
    public static readonly Color Plum = Color.FromBytes(74, 44, 58);
    public static readonly Color Muted = Color.FromBytes(140, 112, 124);
    public static readonly Color Gold = Color.FromBytes(233, 194, 123);
    public static readonly Color PanelColor = Color.FromBytes(255, 252, 250);

    public static ShapeStyle Card(float radius = 28) => new()
    {
        CornerRadius = radius,
        ShadowColor = Color.FromBytes(120, 60, 80, 40),
        ShadowOffset = new Vector2(0, 6),
        ShadowBlur = 14,
    };

    public static GameObject Node(GameObject parent, string name, float x, float y, float width, float height, params Component[] components)
    {
        var node = new GameObject(name);
        foreach (var component in components)
            node.AddComponent(component);
        node.Transform.PlaceFromTopLeft(x, y, width, height);
        // Joins the parent last, so the node enters the tree with its components and place already
        // set.
        parent.Children.Add(node);
        return node;
    }

    public static GameObject Box(GameObject parent, string name, float x, float y, float width, float height, Color color, ShapeStyle? style = null) =>
        Node(parent, name, x, y, width, height, new Image { Color = color, Style = style ?? ShapeStyle.Plain });

    /// <summary>
    /// Hands back the Text, not its node, so the caller can change the value later. A null colour
    /// means Plum, since a static field cannot be a default argument.
    /// </summary>
    public static Text Label(GameObject parent, string name, float x, float y, float width, float height, string value, float size = 28,
        Color? color = null, TextAnchor alignment = TextAnchor.UpperLeft, bool bold = false)
    {
        var text = new Text { Value = value, FontSize = size, Color = color ?? Plum, Alignment = alignment, Bold = bold };
        Node(parent, name, x, y, width, height, text);
        return text;
    }

    public static GameObject Panel(GameObject parent, string name, float x, float y, float width, float height, string? title = null)
    {
        var panel = Box(parent, name, x, y, width, height, PanelColor, Card());
        // The heading is inset 28 on both sides, so a 710 wide panel gives it 654. It ends at y
        // 58, and content placed in the returned panel should start below that.
        if (title is not null)
            Label(panel, "Title", 28, 18, width - 56, 40, title, 26, Muted, bold: true);
        return panel;
    }
}
