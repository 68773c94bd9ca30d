using System.Numerics;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Typography;
using Zorva.Engine.UI.Widgets;

namespace Zorva.Engine.Platform;

/// <summary>Builds the engine's own full-screen overlays (video countdown, log viewer) in a scene of their own.</summary>
/// <remarks>A scene of its own keeps an overlay alive while the app loads and unloads its scenes underneath.</remarks>
internal static class PlatformOverlays
{
    public const string SceneName = "PlatformOverlays";

    public static GameObject CreateRoot(EngineHost host, string name, int sortOrder)
    {
        var scene = host.Scenes.GetScene(SceneName) ?? host.Scenes.CreateScene(SceneName);
        var root = new GameObject(name);
        root.Transform.Stretch();
        root.AddComponent(new Canvas { SortOrder = sortOrder });
        scene.Add(root);
        return root;
    }

    public static GameObject Panel(GameObject parent, string name, Color color, ShapeStyle? style = null)
    {
        var panel = Child(parent, name);
        panel.AddComponent(new Image { Color = color, Style = style ?? ShapeStyle.Plain });
        return panel;
    }

    public static Text Label(GameObject parent, string name, string value, float fontSize, Color color, TextAnchor alignment)
    {
        var label = Child(parent, name);
        return label.AddComponent(new Text
        {
            Value = value,
            FontSize = fontSize,
            Color = color,
            Alignment = alignment,
            RaycastTarget = false,
        });
    }

    public static Button TextButton(GameObject parent, string name, string caption, Vector2 size, Color background)
    {
        var holder = Panel(parent, name, background, new ShapeStyle { CornerRadius = size.Y / 2 });
        holder.Transform.SizeDelta = size;
        var label = Label(holder, "Label", caption, size.Y * 0.45f, Color.White, TextAnchor.MiddleCenter);
        label.Transform.Stretch();
        var button = holder.AddComponent(new Button());
        button.TargetGraphic = holder.GetComponent<Image>();
        return button;
    }

    public static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.SetParent(parent);
        return child;
    }

    /// <summary>Places <paramref name="target"/> by its anchors' point, pivot and offset, keeping its size.</summary>
    public static void Place(GameObject target, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var transform = target.Transform;
        transform.AnchorMin = anchor;
        transform.AnchorMax = anchor;
        transform.Pivot = anchor;
        transform.SizeDelta = size;
        transform.AnchoredPosition = offset;
    }
}
