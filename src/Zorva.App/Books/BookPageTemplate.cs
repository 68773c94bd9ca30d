/*
 * Builds the object tree of the book popup in code, with no data in it, for ChapterCtr to fill.
 * The two meet through child order and object names: ChapterCtr takes child 0 as the backdrop and
 * child 1 as the panel, and finds the rest by paths such as "Panel/Footer/Marks". Header, pager
 * and footer start inactive, and the backdrop deaf to clicks, until ChapterCtr.Reveal turns them
 * on once the book has arrived. Two small components then look after the header: one lays out its
 * buttons when it is enabled, the other copies the session's balances into it.
 */
using System.Numerics;
using Zorva.App.Frame;
using Zorva.App.Resources;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Kit;
using Zorva.Engine.UI.Typography;
using Zorva.Engine.UI.Widgets;
using static Zorva.App.Frame.AppTheme;

namespace Zorva.App.Books;

/// <summary>The book page's tree: a dimmed backdrop that closes it, and a panel with the chapter pager, its dots and arrows.</summary>
public static class BookPageTemplate
{
    public const string TemplatePath = "Prefab/Canvas/Sub/Chapter";

    public const float PanelWidth = 690;
    public const float PanelHeight = 1200;
    public const float PageHeight = 880;

    /// <summary>
    /// Back must stay the first child and Panel the second, because ChapterCtr reaches them by
    /// index. A renamed node is skipped there without an error, so names and paths have to change
    /// together.
    /// </summary>
    public static GameObject Build()
    {
        var root = new GameObject(nameof(SubCanvasCtr.SubPopup.Chapter));
        root.Transform.Stretch();
        var back = Ui.Blocker(root, "Back", Theme.Veil);
        // Stays off until Reveal, so that a click beside the panel can't close the page while the
        // book is still loading.
        back.GetComponent<Button>()!.Interactable = false;

        var panel = Ui.Card(root, "Panel", Place.Centre(PanelWidth, PanelHeight), radius: Theme.WindowRadius);
        BuildHeader(panel);
        var scroll = UiKit.Node(panel, "ScrollView", Place.At(0, 164, PanelWidth, PageHeight));
        // A clear face, so that a drag or the wheel anywhere on a page reaches the pager.
        var viewport = UiKit.Node(scroll, "Viewport", Place.Fill, new Image { Color = Color.Clear }, new Mask());
        var content = UiKit.Node(viewport, "Content", Place.At(0, 0, PanelWidth, PageHeight));
        var pager = new ChapterScrollView { Content = content.Transform, Viewport = viewport.Transform };
        scroll.AddComponent(pager);
        // One row serves as the pattern for the chapter pages: ChapterCtr fills a page from it per
        // chapter, then destroys it. It is inactive so that it never shows as a page itself.
        var row = ChapterRowTemplate.Build(content, PanelWidth, PageHeight);
        row.SetActive(false);
        scroll.SetActive(false);

        var footer = UiKit.Node(panel, "Footer", Place.At(0, 1040, PanelWidth, 140));
        var marks = UiKit.Node(footer, "Marks", Place.At(130, 61, 430, 18));
        // The pattern for the page dots, copied once per chapter; a corner radius of 9 on an 18
        // wide box makes it round.
        var mark = Ui.Box(marks, "Mark", Place.At(0, 0, 18, 18), Theme.Soft, new ShapeStyle { CornerRadius = 9 }, raycast: false);
        mark.SetActive(false);
        Arrow(footer, "LeftArrowBtn", 36, "‹");
        // Mirrors the left arrow: 690 - 36 - 96 puts it at 558, so it ends 36 short of the panel's
        // right edge.
        Arrow(footer, "RightArrowBtn", PanelWidth - 36 - 96, "›");
        footer.SetActive(false);

        var connect = Ui.Box(panel, "Connect", Place.Centre(120, 120), Theme.Surface, Theme.Card(60));
        var ring = Ui.Box(connect, "Spinner", Place.At(30, 30, 60, 60), Color.Clear,
            new ShapeStyle { CornerRadius = 30, Fill = false, BorderWidth = 7, BorderColor = Theme.Soft }, raycast: false);
        var orbit = UiKit.Node(ring, "Orbit", Place.Fill, new Spin());
        // The dot's centre is at 23 + 7 = 30, the middle of the 60 wide ring, and at -3 + 7 = 4
        // from its top, about the middle of the 7 thick border. It hangs on Orbit, which fills the
        // ring and carries the Spin.
        Ui.Box(orbit, "Dot", Place.At(23, -3, 14, 14), Theme.Accent, new ShapeStyle { CornerRadius = 7 }, raycast: false);
        connect.SetActive(false);

        root.AddComponent(new ResourcesCtr());
        root.AddComponent(new ChapterStartCtr());
        root.AddComponent(new ChapterPopupCtr());
        // Added after the others because ChapterCtr.Awake looks up ResourcesCtr and
        // ChapterStartCtr on this same object.
        root.AddComponent(new ChapterCtr());
        return root;
    }

    private static void BuildHeader(GameObject panel)
    {
        var header = UiKit.Node(panel, "Header", Place.At(0, 0, PanelWidth, 150));
        Ui.Label(header, "BookName", Place.At(40, 30, PanelWidth - 80, 46), "", size: 32, color: Theme.AccentDeep, bold: true)
            .Overflow = TextOverflow.Ellipsis;
        Ui.Box(header, "Rule", Place.At(40, 82, 90, 6), Theme.Accent, new ShapeStyle { CornerRadius = 3 }, raycast: false);
        var balances = UiKit.Node(header, "Balances", Place.At(40, 100, 250, 40));
        Balance(balances, "Stone", 0, Theme.Accent);
        Balance(balances, "Ticket", 126, Theme.Highlight);
        balances.AddComponent(new BalanceChips());
        var name = Ui.Button(header, "NameBtn", Place.At(0, 96, 150, 48), "", primary: false, size: 21);
        Caption(name.GameObject, "book_change_name_btn");
        var album = Ui.Button(header, "AlbumBtn", Place.At(0, 96, 150, 48), "", primary: false, size: 21);
        Caption(album.GameObject, "book_album_btn");
        header.AddComponent(new HeaderButtons());
        // Reveal activates the header, and that is when HeaderButtons.OnEnable lays the buttons
        // out.
        header.SetActive(false);
    }

    /// <summary>
    /// The name given here is half of the path BalanceChips writes to, as in "Stone/Text". The text
    /// reads "0" until its first Update.
    /// </summary>
    private static void Balance(GameObject parent, string name, float x, Color color)
    {
        var chip = Ui.Box(parent, name, Place.At(x, 0, 116, 40), Theme.Tint, new ShapeStyle { CornerRadius = 20 }, raycast: false);
        Ui.Box(chip, "Icon", Place.At(10, 10, 20, 20), color, new ShapeStyle { CornerRadius = 5 }, raycast: false);
        Ui.Label(chip, "Text", Place.At(36, 0, 70, 40), "0", size: 22, color: Theme.Ink, align: TextAnchor.MiddleRight, bold: true);
    }

    /// <summary>
    /// Starts hidden; ChapterCtr.EndPageTween shows the arrow when there is a page on its side.
    /// </summary>
    private static void Arrow(GameObject footer, string name, float x, string glyph)
    {
        var button = Ui.Button(footer, name, Place.At(x, 22, 96, 96), glyph, primary: true, size: 56);
        button.GameObject.SetActive(false);
    }

    /// <summary>
    /// Puts the caption key on the node's "Text" child when it has one, otherwise on the node
    /// itself.
    /// </summary>
    internal static void Caption(GameObject node, string key)
    {
        if (node.Find("Text") is { } text)
            text.AddComponent(new MenuLabel { Key = key });
        else
            node.AddComponent(new MenuLabel { Key = key });
    }

    /// <summary>Lays the header's two buttons out at the right once their captions are in the user's words.</summary>
    private sealed class HeaderButtons : Component
    {
        protected override void OnEnable()
        {
            var buttons = new[] { GameObject.Find("NameBtn"), GameObject.Find("AlbumBtn") }.OfType<GameObject>().ToList();
            // The captions are refreshed before the layout, since the row's widths depend on the
            // words shown.
            foreach (var button in buttons)
                button.Find("Text")?.GetComponent<MenuLabel>()?.Refresh();
            // Starts from left 300 at each enabling, so the shift below doesn't add up when the
            // header is shown again.
            UiKit.LayOutRow(buttons, left: 300, top: 96, width: PanelWidth - 340, minWidth: 120, gap: 12, padding: 22);
            // The row is centred in its room; it belongs at the right edge.
            float right = buttons.Count == 0 ? 0 : PanelWidth - 40 - (buttons[^1].Transform.AnchoredPosition.X + buttons[^1].Transform.SizeDelta.X);
            // The room ends at 690 - 40 = 650. If the last button ends at 610, the whole row moves
            // 40 to the right and keeps its gaps.
            foreach (var button in buttons)
                button.Transform.AnchoredPosition += new Vector2(right, 0);
        }
    }

    /// <summary>Keeps the header's balance chips on the session's balances.</summary>
    private sealed class BalanceChips : Component
    {
        /// <summary>
        /// Reads the balances each frame, so a change made anywhere in the session appears without
        /// an event.
        /// </summary>
        protected override void Update()
        {
            Set("Ticket/Text", State.GameData.Zorva_Ticket);
            Set("Stone/Text", State.GameData.Zorva_Stone);
        }

        private void Set(string path, int value)
        {
            if (GameObject.Find(path)?.GetComponent<Text>() is { } text)
                text.Value = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
