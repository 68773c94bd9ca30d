/*
 * Assembles the whole view as one tree under a stretched root and registers it as a scene. Build
 * adds the layers one after another, and each is a full-size canvas whose sort order, not its
 * place in the calls, puts it in front or behind. The page background is at -10, the design layer
 * at -5, the main canvas at 0 and the sub canvas at 25, with the overlays from 35 up.
 */
using Zorva.App.Home;
using Zorva.Engine;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Kit;
using static Zorva.App.Frame.AppTheme;

namespace Zorva.App.Frame;

/// <summary>Builds the main view: every canvas under the root "Canvas", in drawing order.</summary>
internal static partial class ViewSceneBuilder
{
    public const string SceneName = "ViewScene";

    /// <summary>
    /// Build runs inside the callback, so a fresh tree is made whenever the scene is set up.
    /// </summary>
    public static void Register(EngineHost host) => host.Scenes.Register(SceneName, scene => scene.Add(Build()));

    public static GameObject Build()
    {
        var root = new GameObject(ScenePaths.Root);
        root.Transform.Stretch();
        BuildBackground(root);
        HomeDesignLayer.Build(root);
        var main = CanvasNode(root, "MainCanvas", 0, new MainCanvasCtr());
        HomePage.Build(main);
        // Above the header and footer, so that a popup's dimmed backdrop covers the bars too.
        CanvasNode(root, "SubCanvas", 25, new SubCanvasCtr());
        BuildHeader(root);
        BuildFooter(root);
        BuildMenubar(root);
        BuildCommon(root);
        BuildMessage(root);
        BuildFade(root);
        BuildConnecting(root);
        BuildTapEffect(root);
        new GameObject("RewardAdsMng") { Components = { new Ads.Mng_RewardAds() } }.SetParent(root);
        return root;
    }

    private static GameObject CanvasNode(GameObject parent, string name, int sortOrder, params Component[] components)
    {
        // The Canvas goes on first and the extra components follow in the order given.
        var node = UiKit.Node(parent, name, Place.Fill, new Canvas { SortOrder = sortOrder });
        foreach (var component in components)
            node.AddComponent(component);
        return node;
    }

    private static void BuildBackground(GameObject root)
    {
        var canvas = CanvasNode(root, "BackGround", -10);
        Ui.Box(canvas, "Wash", Place.Fill, Theme.Page,
            new ShapeStyle { GradientEnd = Theme.Tint, GradientDirection = GradientDirection.Vertical }, raycast: false);
        // A tall sheet of soft petals that drifts down and wraps round.
        var pattern = UiKit.Node(canvas, "Pattern", Place.At(0, 0, 750, 2668));
        pattern.AddComponent(new BackGroundAnimation());
        // The fixed seed scatters the petals alike on each run. Every petal draws size, x, y and
        // alpha in that order, so an added or reordered draw moves the later ones.
        var random = new Random(7);
        for (int i = 0; i < 26; i++)
        {
            // The upper bound is exclusive: sizes run from 40 to 129, and alpha from 0.18 to just
            // under 0.38.
            float size = 40 + random.Next(0, 90);
            Ui.Box(pattern, "Petal" + i, Place.At(random.Next(-20, 730), random.Next(0, 2600), size, size),
                Theme.Soft.WithAlpha(0.18f + (float)random.NextDouble() * 0.2f), new ShapeStyle { CornerRadius = size / 2 }, raycast: false);
        }
    }
}
