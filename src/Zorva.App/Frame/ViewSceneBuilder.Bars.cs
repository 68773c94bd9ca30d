/*
 * Builds the bars around the pages: the header with menu button, logo and balances, the footer
 * with its tabs, and the side menu. Each build method makes a canvas node with its controller and
 * then fills it with shapes, labels and buttons at fixed positions in a design 750 wide and 1334
 * high. Header buttons look their controller up by path at the tap, while the side menu's entries
 * hold on to the controller they were built with.
 */
using System.Collections.Immutable;
using System.Numerics;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Kit;
using Zorva.Engine.UI.Typography;
using Zorva.Engine.UI.Widgets;
using static Zorva.App.Frame.AppTheme;

namespace Zorva.App.Frame;

internal static partial class ViewSceneBuilder
{
    public const float HeaderHeight = 128;
    public const float FooterHeight = 136;

    private static void BuildHeader(GameObject root)
    {
        var header = new HeaderCanvasCtr();
        var canvas = CanvasNode(root, "HeaderCanvas", 20, header);
        var bar = Ui.Box(canvas, "Bar", Place.At(0, 0, 750, HeaderHeight), Theme.Surface.WithAlpha(0.96f), new ShapeStyle
        {
            CornerRadius = 36,
            ShadowColor = Color.FromBytes(150, 70, 100, 40),
            ShadowOffset = new Vector2(0, 6),
            ShadowBlur = 16,
        });
        // The top corners run off the screen, so only the lower ones show rounded.
        bar.Transform.SizeDelta = new Vector2(750, HeaderHeight + 36);
        // The bar is 128 + 36 = 164 high and moved up by 36, the corner radius, so just its lower
        // 128 units show. Positions inside it count from the hidden top edge: a child at y 60
        // appears 24 below the top of the screen.
        bar.Transform.AnchoredPosition = new Vector2(0, 36);

        var menuButton = IconButton(bar, "MenuBarBtn", 22, 60, 84, 84);
        // The lines start at 24, 39 and 54 and the last ends at 60, which leaves 24 above and
        // below in the 84 high button.
        for (int i = 0; i < 3; i++)
            Ui.Box(menuButton.GameObject, "Line" + i, Place.At(20, 24 + i * 15, 44, 6), Theme.AccentDeep, new ShapeStyle { CornerRadius = 3 });
        // The controller is looked up at the tap, so the side menu may be built after the header.
        menuButton.OnClick.AddListener(() =>
            menuButton.Host.Scenes.Find(ScenePaths.MenubarCanvas)?.GetComponent<MenubarCanvasCtr>()?.MenuCtr());

        var logo = new Button();
        var logoNode = UiKit.Node(bar, "LogoBtn", Place.At(120, 62, 220, 80), new Image { Color = Color.Clear }, logo);
        Ui.Label(logoNode, "Text", Place.At(0, 4, 220, 70), "Zorva", size: 50, color: Theme.AccentDeep, align: TextAnchor.MiddleLeft, bold: true);
        logo.OnClick.AddListener(() => logo.Host.Scenes.Find(ScenePaths.HeaderCanvas)?.GetComponent<HeaderCanvasCtr>()?.OnClick_LogoBtn());

        // Each balance is 184 wide: this one ends at 536, the next starts at 546 and ends at 730,
        // 20 short of the right edge.
        var stone = Balance(bar, "Stone", 352, Theme.Accent);
        Ui.Box(stone, "Icon", Place.At(14, 16, 38, 38), Theme.Accent, new ShapeStyle { CornerRadius = 10, GradientEnd = Theme.AccentDeep });
        var ticket = Balance(bar, "Ticket", 546, Theme.Highlight);
        Ui.Box(ticket, "Icon", Place.At(12, 20, 44, 30), Theme.Highlight,
            new ShapeStyle { CornerRadius = 8, GradientEnd = Color.FromBytes(222, 160, 80) });
        // Starts at 74, just below the 70 high pill it belongs to.
        Ui.Label(ticket, "Timer", Place.At(0, 74, 184, 30), "00:00:00", size: 22, color: Theme.Muted, align: TextAnchor.MiddleCenter);
    }

    private static GameObject Balance(GameObject bar, string name, float x, Color accent)
    {
        var pill = Ui.Box(bar, name, Place.At(x, 66, 184, 70), Theme.Tint,
            new ShapeStyle { CornerRadius = 35, BorderWidth = 2, BorderColor = accent.WithAlpha(0.5f) });
        // The number is right-aligned between 62 and 172, so it grows to the left; the caller's
        // icon has to end before 62.
        Ui.Label(pill, "Count", Place.At(62, 0, 110, 70), "0", size: 34, color: Theme.Ink, align: TextAnchor.MiddleRight, bold: true);
        return pill;
    }

    /// <summary>
    /// Leaves the click to the caller, who gets the button back to add a listener.
    /// </summary>
    private static Button IconButton(GameObject parent, string name, float x, float y, float width, float height)
    {
        var image = new Image { Color = Theme.Tint, Style = new ShapeStyle { CornerRadius = 26 } };
        var button = new Button { TargetGraphic = image };
        UiKit.Node(parent, name, Place.At(x, y, width, height), image, button);
        return button;
    }

    private static void BuildFooter(GameObject root)
    {
        var canvas = CanvasNode(root, "FooterCanvas", 20, new FooterCanvasCtr());
        // Starts at 1334 - 136 = 1198 and runs 40 past the bottom of the screen, so the lower
        // round corners stay out of sight.
        var bar = Ui.Box(canvas, "Bar", Place.At(0, 1334 - FooterHeight, 750, FooterHeight + 40), Theme.Surface.WithAlpha(0.97f), new ShapeStyle
        {
            CornerRadius = 40,
            ShadowColor = Color.FromBytes(150, 70, 100, 40),
            ShadowOffset = new Vector2(0, -4),
            ShadowBlur = 16,
        });
        Tab(bar, "HomeBtn", 0, "Home", HomeIcon);
        Tab(bar, "NotificationBtn", 1, "News", NewsIcon);
        Tab(bar, "MenuBtn", 2, "Menu", MenuIcon);
    }

    private static void Tab(GameObject bar, string name, int index, string caption, Action<GameObject> icon)
    {
        var image = new Image { Color = Color.Clear, Style = new ShapeStyle { CornerRadius = 30 } };
        var button = new Button { TargetGraphic = image, DisabledColor = Color.White };
        // The three tabs start at 20, 260 and 500, each 230 wide with 10 between them; the last
        // ends at 730.
        var tab = UiKit.Node(bar, name, Place.At(20 + index * 240, 10, 230, 116), image, button);
        icon(tab);
        var label = Ui.Label(tab, "Text", Place.At(0, 70, 230, 40), caption, size: 24, color: Theme.Muted, align: TextAnchor.MiddleCenter,
            bold: true);
        label.GameObject.AddComponent(new MenuLabel
        {
            Key = name switch
            {
                "HomeBtn" => "home_button_common",
                "NotificationBtn" => "footer_news_button",
                _ => "footer_menu_button",
            }
        });
        // The current tab shows in the accent colour; the others stay muted.
        button.InteractableState.Subscribe(interactable =>
        {
            // The current tab is the one whose button cannot be tapped, so false gives the
            // highlight. callNow paints the first state without waiting for a change.
            image.Color = interactable ? Color.Clear : Theme.Tint;
            label.Color = interactable ? Theme.Muted : Theme.AccentDeep;
        }, callNow: true);
        if (name == "HomeBtn")
            return;
        // Only reached for the news and menu tabs, as the home tab has returned above.
        var badge = Ui.Box(tab, "Badge", Place.At(136, 2, 40, 40), Theme.Accent,
            new ShapeStyle { CornerRadius = 20, BorderWidth = 3, BorderColor = Color.White });
        Ui.Label(badge, "Text", Place.At(0, 0, 40, 40), "", size: 20, color: Color.White, align: TextAnchor.MiddleCenter, bold: true);
    }

    private static void HomeIcon(GameObject tab)
    {
        // The icons are centred on x 115, the middle of the 230 wide tab: 91 + 48 / 2 = 115. The
        // house comes second because it overlaps the roof from y 30 to 42.
        Ui.Box(tab, "Roof", Place.At(91, 12, 48, 30), Theme.Accent, new ShapeStyle { CornerRadius = 12 });
        Ui.Box(tab, "House", Place.At(95, 30, 40, 34), Theme.Accent, new ShapeStyle { CornerRadius = 8, GradientEnd = Theme.AccentDeep });
    }

    private static void NewsIcon(GameObject tab)
    {
        Ui.Box(tab, "Letter", Place.At(89, 18, 52, 40), Theme.Accent, new ShapeStyle { CornerRadius = 8, GradientEnd = Theme.AccentDeep });
        // Drawn after the letter and in the bar's own colour, so it reads as a slit in it.
        Ui.Box(tab, "Flap", Place.At(99, 28, 32, 6), Theme.Surface, new ShapeStyle { CornerRadius = 3 });
    }

    private static void MenuIcon(GameObject tab)
    {
        // The remainder picks the column and the quotient the row: dot 3 lands at x 117, y 40.
        // Together the dots span 93 to 137, again centred on 115.
        for (int i = 0; i < 4; i++)
            Ui.Box(tab, "Dot" + i, Place.At(93 + i % 2 * 24, 16 + i / 2 * 24, 20, 20), Theme.Accent, new ShapeStyle { CornerRadius = 6 });
    }

    /// <summary>
    /// One row per entry, in display order: node name, caption key, initial caption and action. The
    /// table is static and so exists without a menu, which is why each action takes the controller
    /// as its argument.
    /// </summary>
    private static readonly ImmutableArray<(string Name, string Key, string Caption, Action<MenubarCanvasCtr> Click)> MenuEntries =
    [
        ("NewsBtn", "menu_news_button", "News", m => m.OnClickNewsBtn()),
        ("PresentBtn", "present_page_title", "Presents", m => m.OnClickPresentBtn()),
        ("AlbumBtn", "menu_album_button", "Album", m => m.OnClickAlbumBtn()),
        ("ItemBtn", "menu_item_button", "Items", m => m.OnClickItemBtn()),
        ("SettingBtn", "setting_page_title", "Settings", m => m.OnClickSettingBtn()),
        ("HelpBtn", "menu_help_button", "Help", m => m.OnClickHelpBtn()),
    ];

    private static void BuildMenubar(GameObject root)
    {
        var menubar = new MenubarCanvasCtr();
        var canvas = CanvasNode(root, "MenubarCanvas", 30, menubar);
        var bar = UiKit.Node(canvas, "MenuBar", Place.Fill);
        var close = Ui.Blocker(bar, "CloseTouch");
        // The touch area fills the screen and is added before the card, so that the card lies
        // above it and a tap beside the card closes the menu.
        close.GetComponent<Button>()!.OnClick.AddListener(menubar.ClearMenuBar);
        // As tall as its entries, so that no empty card hangs below the last one.
        float listHeight = MenuEntries.Length * 112;
        // Six entries of 112 make a list of 672 and a card of 140 + 672 + 26 = 838; a further
        // entry adds 112.
        var pop = Ui.Card(bar, "MenuPop", Place.At(0, 0, 402, 140 + listHeight + 26), radius: Theme.PanelRadius);
        // The pivot makes the card's top right corner the point that is positioned, so
        // ClosedPosition has to be given for that corner.
        pop.Transform.Pivot = new Vector2(1, 1);
        pop.Transform.AnchoredPosition = MenubarCanvasCtr.ClosedPosition;
        Ui.Label(pop, "Title", Place.At(48, 40, 320, 60), "Zorva", size: 46, color: Theme.AccentDeep, bold: true);
        Ui.Box(pop, "Rule", Place.At(48, 112, 306, 3), Theme.Soft, new ShapeStyle { CornerRadius = 2 });
        var buttons = UiKit.Node(pop, "BtnsPopup", Place.At(0, 140, 402, listHeight));
        var content = UiKit.Node(buttons, "Content", Place.At(0, 0, 402, listHeight));
        for (int i = 0; i < MenuEntries.Length; i++)
        {
            var (name, key, caption, click) = MenuEntries[i];
            var image = new Image { Color = i % 2 == 0 ? Theme.Tint : Theme.Page, Style = new ShapeStyle { CornerRadius = 28 } };
            var button = new Button { TargetGraphic = image };
            // A 96 high button in a step of 112 leaves a gap of 16 between entries.
            var node = UiKit.Node(content, name, Place.At(34, i * 112, 334, 96), image, button);
            Ui.Box(node, "Dot", Place.At(28, 34, 28, 28), Theme.Accent, new ShapeStyle { CornerRadius = 14, GradientEnd = Theme.AccentDeep });
            var label = Ui.Label(node, "Text", Place.At(80, 0, 240, 96), caption, size: 32, color: Theme.Ink, align: TextAnchor.MiddleLeft,
                bold: true);
            label.GameObject.AddComponent(new MenuLabel { Key = key });
            // click is declared inside the loop body, so each listener keeps the action of its own
            // entry.
            button.OnClick.AddListener(() => click(menubar));
        }
    }
}
