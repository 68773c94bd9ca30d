/*
 * Assembles the gallery scene and its page turning. Register files a factory under the scene name,
 * and the factory calls Build for the whole object tree. Build makes every page up front, then the
 * navigation bar, and the local function Show keeps one page active while updating the subtitle
 * and counter. The page index lives only in Build's captured local variable, so each built gallery
 * turns its pages independently.
 */
using Zorva.Engine;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Kit;
using Zorva.Engine.UI.Typography;
using Zorva.Engine.UI.Widgets;
using static Zorva.Gallery.GalleryTheme;

namespace Zorva.Gallery;

/// <summary>The engine gallery: every widget, shape, text style, effect and particle look on three pages.</summary>
/// <remarks>Paths: "Gallery/Pages/Widgets", "Gallery/Pages/Text", "Gallery/Pages/Effects"; "Gallery/Nav/Next" and
/// "Gallery/Nav/Back" turn the pages.</remarks>
public static partial class GalleryScene
{
    /// <summary>
    /// The key the scene is registered under. Build names the root object with its own literal, so
    /// changing this does not change the object paths.
    /// </summary>
    public const string Name = "Gallery";

    /// <summary>
    /// Matched by index with the pages built in Build: a new page needs an entry at the same place
    /// in both arrays.
    /// </summary>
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
        Ui.Box(root, "Background", Place.At(0, 0, 750, 1334), Theme.Page,
            new ShapeStyle { GradientEnd = Theme.Soft, GradientDirection = GradientDirection.Vertical }, raycast: false);
        var header = UiKit.Node(root, "Header", Place.At(0, 0, 750, 140));
        Ui.Label(header, "Brand", Place.At(40, 30, 500, 50), "Zorva", size: 44, color: Theme.AccentDeep, bold: true);
        var subtitle = Ui.Label(header, "Subtitle", Place.At(40, 86, 670, 40), Titles[0], size: 26, color: Theme.Muted);
        var pages = UiKit.Node(root, "Pages", Place.At(0, 0, 750, 1334));
        GameObject[] built = [BuildWidgets(pages), BuildText(pages), BuildEffects(pages), Pages.StoryMediaPage.Build(pages)];
        var nav = Ui.Card(root, "Nav", Place.At(20, 1222, 710, 96), radius: 48);
        var counter = Ui.Label(nav, "Counter", Place.At(255, 28, 200, 40), "1 / 3", size: 28, color: Theme.Muted, align: TextAnchor.UpperCenter);
        int current = 0;
        void Show(int index)
        {
            // Adding the length before the remainder makes Back wrap round: from page 0, (-1 + 4)
            // % 4 = 3, where -1 % 4 alone would give -1.
            current = (index + built.Length) % built.Length;
            for (int i = 0; i < built.Length; i++)
                built[i].SetActive(i == current);
            subtitle.Value = Titles[current];
            counter.Value = $"{current + 1} / {built.Length}";
        }
        // The handlers read current when clicked, not when attached, so each click starts from the
        // page then showing.
        NavButton(nav, "Back", 16, "‹ Back", false).OnClick.AddListener(() => Show(current - 1));
        NavButton(nav, "Next", 484, "Next ›", true).OnClick.AddListener(() => Show(current + 1));
        // Brings pages, subtitle and counter into step before the tree is handed out; until here
        // no page has been switched off.
        Show(0);
        return root;
    }

    // The secondary face is soft rather than outlined, so that it reads as a button on the white bar.
    private static Button NavButton(GameObject nav, string name, float x, string label, bool primary) =>
        Ui.Button(nav, name, Place.At(x, 16, 210, 64), label, primary: primary, size: 28, fill: primary ? null : Theme.Soft);
}
