/*
 * Registers the builders of the menu's pages and popups as templates and holds the frame they
 * share. Register ties a template path to a builder; a page builder then calls Page for
 * background, title and close button, adds its cards and lists, and attaches its controller last.
 * Scroll and Badge supply recurring pieces. PlaceNewsPopup stands apart: it lays out a news
 * popup's window again whenever the height of its blocks is known, and BuildNewsPopup uses it for
 * the first layout.
 */
using System.Collections.Immutable;
using Zorva.App.Frame;
using Zorva.Engine;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Kit;
using Zorva.Engine.UI.Typography;
using Zorva.Engine.UI.Widgets;
using static Zorva.App.Frame.AppTheme;

namespace Zorva.App.Menu;

/// <summary>The trees of the menu page, the news page and the news popup.</summary>
public static partial class MenuPages
{
    /// <summary>
    /// The layout's design width; horizontal positions on these pages are counted from it, often
    /// back from the right edge.
    /// </summary>
    public const float Width = 750;
    /// <summary>
    /// What remains of the 1334 design height between header and footer. It is a constant, so cards
    /// sized from it do not grow with a page that is stretched taller.
    /// </summary>
    public const float Height = 1334 - ViewSceneBuilder.HeaderHeight - ViewSceneBuilder.FooterHeight;
    public const float Margin = 30;
    public const float ListTop = 118;
    /// <summary>
    /// From ListTop down to 24 above the page's lower end.
    /// </summary>
    public const float ListHeight = Height - ListTop - 24;

    /// <summary>
    /// The menu's rows from top to bottom. Name becomes the node's name and must match the paths
    /// MenuCtr listens on, such as "List/NewsBtn"; an unmatched name gives a row that does nothing
    /// when pressed, without an error. Badge is true for the two rows whose counts MenuCtr shows.
    /// </summary>
    private static readonly ImmutableArray<(string Name, string Key, bool Badge)> Entries =
    [
        ("NewsBtn", "menu_news_button", true),
        ("PresentBtn", "present_page_title", true),
        ("ItemBtn", "menu_item_button", false),
        ("SettingBtn", "setting_page_title", false),
        ("HelpBtn", "menu_help_button", false),
    ];

    /// <summary>
    /// Puts the enum member's name into the path format, so a template's path follows the page or
    /// popup it stands for. The builder itself is passed, not a finished tree. A new page needs an
    /// entry here as well as a builder.
    /// </summary>
    internal static void Register(EngineHost host)
    {
        host.Templates.Register(PageTemplates.MainFormat.Replace("{0}", nameof(MainCanvasCtr.MainPage.Menu), StringComparison.Ordinal), BuildMenu);
        host.Templates.Register(PageTemplates.MainFormat.Replace("{0}", nameof(MainCanvasCtr.MainPage.News), StringComparison.Ordinal), BuildNews);
        host.Templates.Register(PageTemplates.SubFormat.Replace("{0}", nameof(SubCanvasCtr.SubPopup.NewsPopup), StringComparison.Ordinal), BuildNewsPopup);
        host.Templates.Register(PageTemplates.MainFormat.Replace("{0}", nameof(MainCanvasCtr.MainPage.Present), StringComparison.Ordinal), BuildPresent);
        host.Templates.Register(PageTemplates.MainFormat.Replace("{0}", nameof(MainCanvasCtr.MainPage.Item), StringComparison.Ordinal), BuildItem);
        host.Templates.Register(PageTemplates.MainFormat.Replace("{0}", nameof(MainCanvasCtr.MainPage.Setting), StringComparison.Ordinal), BuildSetting);
        host.Templates.Register(PageTemplates.SubFormat.Replace("{0}", nameof(SubCanvasCtr.SubPopup.CacheClear), StringComparison.Ordinal), BuildCacheClear);
    }

    /// <summary>A page between the header and the footer with its title and a close button back to the home page.</summary>
    internal static GameObject Page(string name, string titleKey, bool close = true)
    {
        var page = new GameObject(name) { Components = { new Image { Color = Theme.Page } } };
        // Keeps the footer's height free at the bottom and the header's at the top, so the page
        // does not cover them.
        page.Transform.Stretch(0, ViewSceneBuilder.FooterHeight, 0, ViewSceneBuilder.HeaderHeight);
        var title = Ui.Label(page, "Title", Place.At(Margin + 10, 28, 520, 60), "", size: 40, color: Theme.AccentDeep, bold: true);
        title.GameObject.AddComponent(new MenuLabel { Key = titleKey });
        Ui.Box(page, "Rule", Place.At(Margin + 10, 92, 90, 6), Theme.Accent, new ShapeStyle { CornerRadius = 3 }, raycast: false);
        if (close)
        {
            // Takes x 636 to 720 in the top right corner. Other buttons in that strip are placed
            // with this in mind, such as the present page's accept button, which ends at 620.
            var button = Ui.Button(page, "CloseBtn", Place.At(Width - Margin - 84, 20, 84, 76), "×", primary: false, size: 44);
            button.GameObject.SetActive(true);
        }
        return page;
    }

    /// <summary>A vertical scroll view whose content, at "ScrollView/Viewport/Content", is as wide as the view.</summary>
    internal static GameObject Scroll(GameObject parent, Place place, float width)
    {
        var scroll = UiKit.Node(parent, "ScrollView", place);
        var viewport = UiKit.Node(scroll, "Viewport", Place.Fill, new Mask());
        // Starts with height 0, as the rows are not known yet; whoever fills it must set the
        // height, as BuildSetting does from its running offset.
        var content = UiKit.Node(viewport, "Content", Place.At(0, 0, width, 0));
        scroll.AddComponent(new Zorva.Engine.UI.Scrolling.ScrollView { Content = content.Transform, Viewport = viewport.Transform, Vertical = true, Horizontal = false });
        return content;
    }

    /// <summary>
    /// Starts hidden and empty; MenuCtr.SetBadge shows it for a count other than 0 and writes the
    /// number, with 120 shown as "99+". SetBadge reads the text from child 0, so the label must
    /// stay the first child.
    /// </summary>
    internal static GameObject Badge(GameObject parent, Place place)
    {
        var badge = Ui.Box(parent, "Badge", place, Theme.Accent, new ShapeStyle { CornerRadius = 22, BorderWidth = 3, BorderColor = Color.White }, raycast: false);
        Ui.Label(badge, "Text", Place.At(0, 0, place.Size.X, place.Size.Y), "", size: 22, color: Color.White, align: TextAnchor.MiddleCenter, bold: true);
        badge.SetActive(false);
        return badge;
    }

    public static GameObject BuildMenu()
    {
        var page = Page(nameof(MainCanvasCtr.MainPage.Menu), "footer_menu_button", close: false);
        // Five entries give 5 * 128 + 32 = 672. Rows start at 16 and are 112 high in steps of 128,
        // so the last one runs from 528 to 640.
        var list = Ui.Card(page, "List", Place.At(Margin, ListTop, Width - 2 * Margin, Entries.Length * 128 + 32), radius: Theme.PanelRadius);
        for (int i = 0; i < Entries.Length; i++)
        {
            var (name, key, badge) = Entries[i];
            var image = new Image { Color = i % 2 == 0 ? Theme.Tint : Theme.Page, Style = new ShapeStyle { CornerRadius = 28 } };
            var node = UiKit.Node(list, name, Place.At(24, 16 + i * 128, Width - 2 * Margin - 48, 112), image, new Button { TargetGraphic = image });
            Ui.Box(node, "Dot", Place.At(32, 40, 32, 32), Theme.Accent, new ShapeStyle { CornerRadius = 16, GradientEnd = Theme.AccentDeep }, raycast: false);
            Ui.Label(node, "Text", Place.At(92, 0, 420, 112), "", size: 34, color: Theme.Ink, align: TextAnchor.MiddleLeft, bold: true)
                .GameObject.AddComponent(new MenuLabel { Key = key });
            Ui.Label(node, "Chevron", Place.At(Width - 2 * Margin - 48 - 70, 0, 40, 112), "›", size: 44, color: Theme.Muted, align: TextAnchor.MiddleCenter);
            // MenuCtr looks for the badge under the row's own node, as in "List/NewsBtn/Badge", so
            // it has to be a direct child of it.
            if (badge)
                Badge(node, Place.At(Width - 2 * Margin - 48 - 140, 34, 56, 44));
        }
        // MenuCtr finds its buttons and badges by path in Awake and skips missing ones silently,
        // so the rows are built before it is added.
        page.AddComponent(new MenuCtr());
        return page;
    }

    public static GameObject BuildNews()
    {
        var page = Page(nameof(MainCanvasCtr.MainPage.News), "menu_news_button");
        float inner = Width - 2 * Margin;
        var list = Ui.Card(page, "List", Place.At(Margin, ListTop, inner, ListHeight), radius: Theme.PanelRadius);
        var content = Scroll(list, Place.At(20, 20, inner - 40, ListHeight - 40), inner - 40);
        // RowHeight less 14, so that rows set one RowHeight apart keep a gap of 14. The whole row
        // is a button that uses its own background image.
        var row = Ui.Box(content, "Row", Place.At(0, 0, inner - 40, NewsCtr.RowHeight - 14), Theme.Tint, new ShapeStyle { CornerRadius = 24 });
        row.AddComponent(new Button { TargetGraphic = row.GetComponent<Image>() });
        Ui.Label(row, "TitleText", Place.At(28, 16, inner - 40 - 120, 56), "", size: 29, color: Theme.Ink, bold: true).Overflow = TextOverflow.Ellipsis;
        Ui.Label(row, "DayText", Place.At(28, 70, 400, 36), "", size: 22, color: Theme.Muted);
        var mark = Ui.Box(row, "NewMarkImg", Place.At(inner - 40 - 96, 40, 70, 36), Theme.Accent, new ShapeStyle { CornerRadius = 18 }, raycast: false);
        Ui.Label(mark, "Text", Place.At(0, 0, 70, 36), "NEW", size: 19, color: Color.White, align: TextAnchor.MiddleCenter, bold: true);
        var none = Ui.Label(list, "NoneText", Place.At(40, 80, inner - 80, 60), "", size: 28, color: Theme.Muted, align: TextAnchor.MiddleCenter);
        none.GameObject.AddComponent(new MenuLabel { Key = "news_none" });
        none.GameObject.SetActive(false);

        // The reading card has the list's size but lies one page width to the right, at x 780,
        // outside the 750-wide page until it is moved in.
        var more = Ui.Card(page, "MoreRead", Place.At(Margin + Width, ListTop, inner, ListHeight), radius: Theme.PanelRadius);
        var title = UiKit.Node(more, "Title", Place.At(40, 30, inner - 80, 100));
        Ui.Label(title, "Text", Place.Fill, "", size: 32, color: Theme.AccentDeep, align: TextAnchor.MiddleCenter, bold: true);
        Ui.Box(more, "Rule", Place.At((inner - 90) / 2, 140, 90, 6), Theme.Accent, new ShapeStyle { CornerRadius = 3 }, raycast: false);
        // Begins below the title and the rule and ends 24 above the card's lower edge (166 +
        // ListHeight - 190).
        Scroll(more, Place.At(40, 166, inner - 80, ListHeight - 190), inner - 80);
        more.AddComponent(new NewsDetailsCtr());
        // Takes x 520 to 720 and so lies over the place of the page's close button (636 to 720);
        // check both when moving either.
        var back = Ui.Button(page, "BackBtn", Place.At(Width - Margin - 200, 20, 200, 76), "", primary: false, size: 28);
        back.GameObject.Find("Text")!.AddComponent(new MenuLabel { Key = "common_back_btn" });
        page.AddComponent(new NewsCtr());
        return page;
    }

    /// <summary>
    /// The full height is also the upper limit when the window is fitted to its blocks, and the
    /// minimum keeps a nearly empty post from shrinking it further.
    /// </summary>
    public const float NewsPopupWidth = 640, NewsPopupHeight = 980, NewsPopupMinHeight = 420;

    // The window's height beside its blocks: the margin above them, the toggle and the close button below.
    private const float NewsPopupChrome = 220;

    /// <summary>Sizes a news popup's window to its blocks, up to its full height (a longer post scrolls), so that a
    /// short post leaves no empty band above the toggle; the toggle and the close button keep to the bottom.</summary>
    public static void PlaceNewsPopup(GameObject window, float blocksHeight)
    {
        ArgumentNullException.ThrowIfNull(window);
        const float w = NewsPopupWidth;
        // Rounded up so that a fraction does not cut the last block. Blocks of 300.4 give 301 +
        // 220 = 521; 100 gives 320, raised to 420; 900 gives 1120, held at 980, where the view is
        // 760 high and the rest scrolls.
        float h = Math.Clamp(MathF.Ceiling(blocksHeight) + NewsPopupChrome, NewsPopupMinHeight, NewsPopupHeight);
        Place.Centre(w, h).ApplyTo(window.Transform);
        // Ends at h - 180, which leaves 20 above the toggle. The rows below count from h, so they
        // keep their distance to the lower edge: the close button ends 20 above it.
        PlaceChild(window, "ScrollView", Place.At(40, 40, w - 80, h - NewsPopupChrome));
        PlaceChild(window, "Toggle", Place.At(48, h - 160, 52, 52));
        PlaceChild(window, "ToggleText", Place.At(114, h - 160, w - 160, 52));
        PlaceChild(window, "CloseBtn", Place.At((w - 260) / 2, h - 96, 260, 76));
    }

    /// <summary>
    /// Moves a direct child if the window has one of that name and otherwise does nothing, so a
    /// window without a toggle can still be laid out.
    /// </summary>
    private static void PlaceChild(GameObject parent, string name, Place place)
    {
        if (parent.FindChild(name) is { } child)
            place.ApplyTo(child.Transform);
    }

    public static GameObject BuildNewsPopup()
    {
        var popup = new GameObject(nameof(SubCanvasCtr.SubPopup.NewsPopup));
        popup.Transform.Stretch();
        // The veil and the window sit in a child named by CtrNewsPopup.TemplateName, with its own
        // NewsDetailsCtr, while CtrNewsPopup sits on the root above it. The root has no image of
        // its own.
        var template = new GameObject(CtrNewsPopup.TemplateName) { Components = { new Image { Color = Theme.Veil } } };
        template.SetParent(popup);
        template.Transform.Stretch();
        const float w = NewsPopupWidth, h = NewsPopupHeight;
        var window = Ui.Card(template, "Window", Place.Centre(w, h), radius: Theme.WindowRadius);
        Scroll(window, Place.At(40, 40, w - 80, h - NewsPopupChrome), w - 80);
        Ui.Check(window, "Toggle", Place.At(48, h - 160, 52, 52));
        Ui.Label(window, "ToggleText", Place.At(114, h - 160, w - 160, 52), "", size: 25, color: Theme.Ink, align: TextAnchor.MiddleLeft)
            .GameObject.AddComponent(new MenuLabel { Key = "news_popup_not_today" });
        var close = Ui.Button(window, "CloseBtn", Place.At((w - 260) / 2, h - 96, 260, 76), "", primary: true, size: 28);
        close.GameObject.Find("Text")!.AddComponent(new MenuLabel { Key = "common_close_button" });
        // Passes 980 - 220 = 760, which gives the full height again, so a new popup starts at its
        // largest size and has the same layout as a fitted one. It has to follow the children,
        // since it finds them by name.
        PlaceNewsPopup(window, h - NewsPopupChrome);
        template.AddComponent(new NewsDetailsCtr());
        popup.AddComponent(new CtrNewsPopup());
        return popup;
    }
}
