using System.Numerics;
using Zorva.Engine.Headless;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Kit;

namespace Zorva.Engine.Tests.UI;

/// <summary>Small builders for UI trees on a headless host: rectangles are given by their centre's offset from the
/// parent's centre and their size (a full-screen canvas is centred at (375, 667)).</summary>
internal static class UiTestScene
{
    public static readonly Vector2 ScreenCentre = new(375, 667);

    public static GameObject Canvas(HeadlessHost host, string name = "Canvas", int sortOrder = 0)
    {
        var scene = host.Engine.Scenes.ActiveScene ?? host.CreateScene();
        var canvas = new GameObject(name) { Components = { new Canvas { SortOrder = sortOrder } } };
        canvas.Transform.Stretch();
        scene.Add(canvas);
        return canvas;
    }

    public static GameObject Node(GameObject parent, string name, Vector2 offset, Vector2 size, params Component[] components) =>
        UiKit.Node(parent, name, Place.Pinned(new Vector2(0.5f), offset, size), components);

    public static GameObject Box(GameObject parent, string name, Vector2 offset, Vector2 size, params Component[] components) =>
        Node(parent, name, offset, size, [new Image { Color = Color.White }, .. components]);
}
