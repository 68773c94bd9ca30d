using Zorva.Engine;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Typography;
using Zorva.Engine.UI.Widgets;

namespace Zorva.Gallery;

/// <summary>The engine gallery: every widget, shape, text style, effect and particle look on three pages.</summary>
/// <remarks>Paths: "Gallery/Pages/Widgets", "Gallery/Pages/Text", "Gallery/Pages/Effects"; "Gallery/Nav/Next" and
/// "Gallery/Nav/Back" turn the pages.</remarks>
public static partial class GalleryScene
{
    public const string Name = "Gallery";

    private static readonly string[] Titles = ["Widgets and shapes", "Text", "Effects and particles", Pages.StoryMediaPage.Title];

    public static void Register(EngineHost engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Scenes.Register(Name, scene => scene.Add(Build()));
    }

    public static GameObject Build()
    {
        var root = new GameObject("Gallery") { Components = { new Canvas() } };
        root.Transform.Stretch();
        var background = Ui.Box(root, "Background", 0, 0, 750, 1334, Ui.Cream,
            new ShapeStyle { GradientEnd = Ui.Blush, GradientDirection = GradientDirection.Vertical });
        background.GetComponent<Image>()!.RaycastTarget = false;
        var header = Ui.Node(root, "Header", 0, 0, 750, 140);
        Ui.Label(header, "Brand", 40, 30, 500, 50, "Zorva", 44, Ui.DeepRose, bold: true);
        var subtitle = Ui.Label(header, "Subtitle", 40, 86, 670, 40, Titles[0], 26, Ui.Muted);
        var pages = Ui.Node(root, "Pages", 0, 0, 750, 1334);
        GameObject[] built = [BuildWidgets(pages), BuildText(pages), BuildEffects(pages), Pages.StoryMediaPage.Build(pages)];
        var nav = Ui.Box(root, "Nav", 20, 1222, 710, 96, Ui.PanelColor, Ui.Card(48));
        var counter = Ui.Label(nav, "Counter", 255, 28, 200, 40, "1 / 3", 28, Ui.Muted, TextAnchor.UpperCenter);
        int current = 0;
        void Show(int index)
        {
            current = (index + built.Length) % built.Length;
            for (int i = 0; i < built.Length; i++)
                built[i].SetActive(i == current);
            subtitle.Value = Titles[current];
            counter.Value = $"{current + 1} / {built.Length}";
        }
        NavButton(nav, "Back", 16, "‹ Back", false).OnClick.AddListener(() => Show(current - 1));
        NavButton(nav, "Next", 484, "Next ›", true).OnClick.AddListener(() => Show(current + 1));
        Show(0);
        return root;
    }

    private static Button NavButton(GameObject nav, string name, float x, string label, bool primary)
    {
        var image = new Image
        {
            Color = primary ? Ui.Rose : Ui.Blush,
            Style = new ShapeStyle { CornerRadius = 32, GradientEnd = primary ? Ui.DeepRose : null },
        };
        var button = new Button { TargetGraphic = image };
        var node = Ui.Node(nav, name, x, 16, 210, 64, image, button);
        var text = Ui.Label(node, "Label", 0, 12, 210, 44, label, 28, primary ? Color.White : Ui.DeepRose, TextAnchor.UpperCenter, bold: true);
        text.RaycastTarget = false;
        return button;
    }
}
