/*
 * Lays out five empty picture slots on a canvas at -5, between the page background at -10 and the
 * main canvas at 0. The slots are stored in the View_Home on the same node, and the whole layer
 * starts inactive.
 */
using Zorva.App.Frame;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Kit;

namespace Zorva.App.Home;

/// <summary>The canvas behind the home page that the server dresses: background, header picture, decorations, particles.</summary>
internal static class HomeDesignLayer
{
    public const string Name = "HomeDesignCanvas";

    public static GameObject Build(GameObject root)
    {
        var view = new View_Home();
        var layer = UiKit.Node(root, Name, Place.Fill, new Canvas { SortOrder = -5 }, view);
        view.BackGround = Slot(UiKit.Node(layer, "BackGround", Place.Fill));
        // Starts 8 units above the header's lower edge, so that no gap opens between them.
        view.Header = Slot(UiKit.Node(layer, "Header", Place.At(0, ViewSceneBuilder.HeaderHeight - 8, 750, 160)));
        view.Up = Slot(UiKit.Node(layer, "Up", Place.At(640, ViewSceneBuilder.HeaderHeight + 150, 120, 180)));
        view.Down = Slot(UiKit.Node(layer, "Down", Place.At(640, 1334 - ViewSceneBuilder.FooterHeight - 200, 120, 180)));
        view.Footer = Slot(UiKit.Node(layer, "Footer", Place.At(0, 1334 - 160, 750, 160)));
        view.Trns = layer;
        // These two are switched off singly, so activating the layer does not show them.
        view.Up.GameObject.SetActive(false);
        view.Down.GameObject.SetActive(false);
        layer.SetActive(false);
        return layer;
    }

    /// <summary>
    /// Slots ignore raycasts, so the decorations never take a tap.
    /// </summary>
    private static RawImage Slot(GameObject node) => node.AddComponent(new RawImage { RaycastTarget = false });
}
