using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Kit;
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

    /// <summary>The kit the overlays are built with: light text on dark glass, whatever the app's own look.</summary>
    public static readonly UiKit Ui = new(new Palette
    {
        Page = new Color(0.05f, 0.04f, 0.08f),
        Tint = new Color(1, 1, 1, 0.08f),
        Soft = new Color(1, 1, 1, 0.16f),
        Accent = new Color(0.95f, 0.55f, 0.7f),
        AccentDeep = new Color(0.8f, 0.4f, 0.56f),
        Ink = Color.White,
        Muted = new Color(0.8f, 0.78f, 0.86f),
        Highlight = new Color(0.95f, 0.8f, 0.5f),
        Surface = new Color(0.04f, 0.04f, 0.06f, 0.88f),
        Veil = new Color(0.05f, 0.04f, 0.08f, 0.94f),
        Shadow = Color.Clear,
        CardRadius = 16,
    });

    /// <summary>A flat, fully round button in the palette's soft glass, with white text.</summary>
    public static Button TextButton(GameObject parent, string name, Place place, string caption, Color? fill = null) =>
        Ui.Button(parent, name, place, caption, size: place.Size.Y * 0.45f, fill: fill ?? Ui.Palette.Soft, ink: Color.White,
            style: new ShapeStyle { CornerRadius = place.Size.Y / 2 });
}
