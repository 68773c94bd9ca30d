using System.Numerics;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Typography;
using Zorva.Engine.UI.Widgets;

namespace Zorva.App.Frame;

internal static partial class ViewSceneBuilder
{
    public const float HeaderHeight = 128;
    public const float FooterHeight = 136;

    private static void BuildHeader(GameObject root)
    {
        var header = new HeaderCanvasCtr();
        var canvas = CanvasNode(root, "HeaderCanvas", 20, header);
        var bar = AppTheme.Box(canvas, "Bar", 0, 0, 750, HeaderHeight, AppTheme.Paper.WithAlpha(0.96f), new ShapeStyle
        {
            CornerRadius = 36,
            ShadowColor = Color.FromBytes(150, 70, 100, 40),
            ShadowOffset = new Vector2(0, 6),
            ShadowBlur = 16,
        });
        // The top corners run off the screen, so only the lower ones show rounded.
        bar.Transform.SizeDelta = new Vector2(750, HeaderHeight + 36);
        bar.Transform.AnchoredPosition = new Vector2(0, 36);

        var menuButton = IconButton(bar, "MenuBarBtn", 22, 60, 84, 84);
        for (int i = 0; i < 3; i++)
            AppTheme.Box(menuButton.GameObject, "Line" + i, 20, 24 + i * 15, 44, 6, AppTheme.DeepRose, new ShapeStyle { CornerRadius = 3 });
        menuButton.OnClick.AddListener(() =>
            menuButton.Host.Scenes.Find("Canvas/MenubarCanvas")?.GetComponent<MenubarCanvasCtr>()?.MenuCtr());

        var logo = new Button();
        var logoNode = AppTheme.Node(bar, "LogoBtn", 120, 62, 220, 80, new Image { Color = Color.Clear }, logo);
        AppTheme.Label(logoNode, "Text", 0, 4, 220, 70, "Zorva", 50, AppTheme.DeepRose, TextAnchor.MiddleLeft, bold: true);
        logo.OnClick.AddListener(() => logo.Host.Scenes.Find("Canvas/HeaderCanvas")?.GetComponent<HeaderCanvasCtr>()?.OnClick_LogoBtn());

        var stone = Balance(bar, "Stone", 352, AppTheme.Rose);
        AppTheme.Box(stone, "Icon", 14, 16, 38, 38, AppTheme.Rose, new ShapeStyle { CornerRadius = 10, GradientEnd = AppTheme.DeepRose });
        var ticket = Balance(bar, "Ticket", 546, AppTheme.Gold);
        AppTheme.Box(ticket, "Icon", 12, 20, 44, 30, AppTheme.Gold, new ShapeStyle { CornerRadius = 8, GradientEnd = Color.FromBytes(222, 160, 80) });
        AppTheme.Label(ticket, "Timer", 0, 74, 184, 30, "00:00:00", 22, AppTheme.Muted, TextAnchor.MiddleCenter);
    }

    private static GameObject Balance(GameObject bar, string name, float x, Color accent)
    {
        var pill = AppTheme.Box(bar, name, x, 66, 184, 70, AppTheme.Petal, new ShapeStyle { CornerRadius = 35, BorderWidth = 2, BorderColor = accent.WithAlpha(0.5f) });
        AppTheme.Label(pill, "Count", 62, 0, 110, 70, "0", 34, AppTheme.Plum, TextAnchor.MiddleRight, bold: true);
        return pill;
    }

    private static Button IconButton(GameObject parent, string name, float x, float y, float width, float height)
    {
        var image = new Image { Color = AppTheme.Petal, Style = new ShapeStyle { CornerRadius = 26 } };
        var button = new Button { TargetGraphic = image };
        AppTheme.Node(parent, name, x, y, width, height, image, button);
        return button;
    }

    private static void BuildFooter(GameObject root)
    {
        var canvas = CanvasNode(root, "FooterCanvas", 20, new FooterCanvasCtr());
        var bar = AppTheme.Box(canvas, "Bar", 0, 1334 - FooterHeight, 750, FooterHeight + 40, AppTheme.Paper.WithAlpha(0.97f), new ShapeStyle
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
        var tab = AppTheme.Node(bar, name, 20 + index * 240, 10, 230, 116, image, button);
        icon(tab);
        var label = AppTheme.Label(tab, "Text", 0, 70, 230, 40, caption, 24, AppTheme.Muted, TextAnchor.MiddleCenter, bold: true);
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
            image.Color = interactable ? Color.Clear : AppTheme.Petal;
            label.Color = interactable ? AppTheme.Muted : AppTheme.DeepRose;
        }, callNow: true);
        if (name == "HomeBtn")
            return;
        var badge = AppTheme.Box(tab, "Badge", 136, 2, 40, 40, AppTheme.Rose, new ShapeStyle { CornerRadius = 20, BorderWidth = 3, BorderColor = Color.White });
        AppTheme.Label(badge, "Text", 0, 0, 40, 40, "", 20, Color.White, TextAnchor.MiddleCenter, bold: true);
    }

    private static void HomeIcon(GameObject tab)
    {
        AppTheme.Box(tab, "Roof", 91, 12, 48, 30, AppTheme.Rose, new ShapeStyle { CornerRadius = 12 });
        AppTheme.Box(tab, "House", 95, 30, 40, 34, AppTheme.Rose, new ShapeStyle { CornerRadius = 8, GradientEnd = AppTheme.DeepRose });
    }

    private static void NewsIcon(GameObject tab)
    {
        AppTheme.Box(tab, "Letter", 89, 18, 52, 40, AppTheme.Rose, new ShapeStyle { CornerRadius = 8, GradientEnd = AppTheme.DeepRose });
        AppTheme.Box(tab, "Flap", 99, 28, 32, 6, AppTheme.Paper, new ShapeStyle { CornerRadius = 3 });
    }

    private static void MenuIcon(GameObject tab)
    {
        for (int i = 0; i < 4; i++)
            AppTheme.Box(tab, "Dot" + i, 93 + i % 2 * 24, 16 + i / 2 * 24, 20, 20, AppTheme.Rose, new ShapeStyle { CornerRadius = 6 });
    }

    private static readonly (string Name, string Key, string Caption, Action<MenubarCanvasCtr> Click)[] MenuEntries =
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
        var bar = AppTheme.Full(canvas, "MenuBar");
        var close = AppTheme.Blocker(bar, "CloseTouch", AppTheme.Veil);
        close.GetComponent<Button>()!.OnClick.AddListener(menubar.ClearMenuBar);
        // As tall as its entries, so that no empty card hangs below the last one.
        float listHeight = MenuEntries.Length * 112;
        var pop = AppTheme.Box(bar, "MenuPop", 0, 0, 402, 140 + listHeight + 26, AppTheme.Paper, AppTheme.Card(AppTheme.PanelRadius));
        pop.Transform.Pivot = new Vector2(1, 1);
        pop.Transform.AnchoredPosition = MenubarCanvasCtr.ClosedPosition;
        AppTheme.Label(pop, "Title", 48, 40, 320, 60, "Zorva", 46, AppTheme.DeepRose, bold: true);
        AppTheme.Box(pop, "Rule", 48, 112, 306, 3, AppTheme.Blush, new ShapeStyle { CornerRadius = 2 });
        var buttons = AppTheme.Node(pop, "BtnsPopup", 0, 140, 402, listHeight);
        var content = AppTheme.Node(buttons, "Content", 0, 0, 402, listHeight);
        for (int i = 0; i < MenuEntries.Length; i++)
        {
            var (name, key, caption, click) = MenuEntries[i];
            var image = new Image { Color = i % 2 == 0 ? AppTheme.Petal : AppTheme.Cream, Style = new ShapeStyle { CornerRadius = 28 } };
            var button = new Button { TargetGraphic = image };
            var node = AppTheme.Node(content, name, 34, i * 112, 334, 96, image, button);
            AppTheme.Box(node, "Dot", 28, 34, 28, 28, AppTheme.Rose, new ShapeStyle { CornerRadius = 14, GradientEnd = AppTheme.DeepRose });
            var label = AppTheme.Label(node, "Text", 80, 0, 240, 96, caption, 32, AppTheme.Plum, TextAnchor.MiddleLeft, bold: true);
            label.GameObject.AddComponent(new MenuLabel { Key = key });
            button.OnClick.AddListener(() => click(menubar));
        }
    }
}
