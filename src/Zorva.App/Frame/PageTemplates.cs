using Zorva.App.Home;
using Zorva.Engine;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Typography;
using Zorva.Engine.UI.Widgets;

namespace Zorva.App.Frame;

/// <summary>
/// The page, popup and home-only templates. Screens that are not built yet get a plain page of their name, so that
/// navigation to them works; a screen registered under its exact path replaces its stand-in.
/// </summary>
internal static class PageTemplates
{
    public const string MainFormat = "Prefab/Canvas/Main/{0}";
    public const string SubFormat = "Prefab/Canvas/Sub/{0}";
    public const string HomeOnlyFormat = "Prefab/Canvas/HomeOnly/{0}";

    public static void Register(EngineHost host)
    {
        host.Templates.Register(MainFormat, name => Enum.TryParse<MainCanvasCtr.MainPage>(name, out _) ? MainPage(name) : null);
        host.Templates.Register(SubFormat, name =>
            Enum.TryParse<SubCanvasCtr.SubPopup>(name, out _) || Enum.TryParse<FadeCanvasCtr.Popup>(name, out var fade) && fade != FadeCanvasCtr.Popup.None
                ? SubPopup(name) : null);
        host.Templates.Register(HomeOnlyFormat, name => Enum.TryParse<HomePopups.Popup>(name, out _) ? HomeOnly(name) : null);
    }

    // Stand-in pages take their title from the caption of the button that leads to them.
    private static readonly Dictionary<string, string> TitleKeys = new(StringComparer.Ordinal)
    {
        [nameof(MainCanvasCtr.MainPage.Present)] = "present_page_title",
        [nameof(MainCanvasCtr.MainPage.Setting)] = "setting_page_title",
        [nameof(MainCanvasCtr.MainPage.Help_html)] = "menu_help_button",
        [nameof(MainCanvasCtr.MainPage.Help_text)] = "menu_help_button",
        [nameof(MainCanvasCtr.MainPage.News)] = "menu_news_button",
        [nameof(MainCanvasCtr.MainPage.Item)] = "menu_item_button",
        [nameof(MainCanvasCtr.MainPage.Menu)] = "footer_menu_button",
        [nameof(SubCanvasCtr.SubPopup.CharaAlbum)] = "menu_album_button",
    };

    private static GameObject MainPage(string name)
    {
        var page = new GameObject(name);
        page.Transform.Stretch(0, ViewSceneBuilder.FooterHeight, 0, ViewSceneBuilder.HeaderHeight);
        var panel = AppTheme.Box(page, "Panel", 30, 30, 690, 400, AppTheme.Paper, AppTheme.Card(AppTheme.PanelRadius));
        Titled(AppTheme.Label(panel, "Title", 40, 40, 610, 60, name.Replace('_', ' '), 40, AppTheme.DeepRose, bold: true), name);
        AppTheme.Box(panel, "Rule", 40, 110, 120, 6, AppTheme.Rose, new ShapeStyle { CornerRadius = 3 });
        return page;
    }

    private static GameObject SubPopup(string name)
    {
        var popup = new GameObject(name) { Components = { new Image { Color = AppTheme.Veil } } };
        popup.Transform.Stretch();
        var window = AppTheme.Centred(popup, "Window", 620, 520, new Image { Color = AppTheme.Paper, Style = AppTheme.Card(AppTheme.WindowRadius) });
        Titled(AppTheme.Label(window, "Title", 40, 50, 540, 70, name.Replace('_', ' '), 38, AppTheme.DeepRose, TextAnchor.MiddleCenter, bold: true), name);
        var close = AppTheme.PillButton(window, "CloseBtn", 185, 380, 250, 96, "OK", primary: true);
        close.GameObject.AddComponent(new ClosesPopup());
        return popup;
    }

    private static GameObject HomeOnly(string name)
    {
        var popup = new GameObject(name);
        popup.Transform.Stretch();
        var window = AppTheme.Centred(popup, "Window", 600, 480, new Image { Color = AppTheme.Paper, Style = AppTheme.Card(AppTheme.WindowRadius) });
        AppTheme.Label(window, "Title", 40, 50, 520, 70, name, 36, AppTheme.DeepRose, TextAnchor.MiddleCenter, bold: true);
        var close = AppTheme.PillButton(window, "CloseBtn", 175, 350, 250, 96, "OK", primary: true);
        close.GameObject.AddComponent(new ClosesHomePopup());
        return popup;
    }

    private static void Titled(Text title, string name)
    {
        if (TitleKeys.TryGetValue(name, out string? key))
            title.GameObject.AddComponent(new MenuLabel { Key = key });
    }

    /// <summary>Closes the stand-in popup it sits in by destroying the popup's root.</summary>
    private sealed class ClosesPopup : Component
    {
        protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(() => GameObject.Parent?.Parent?.Destroy());
    }

    /// <summary>Hands the close tap to the home-only queue.</summary>
    private sealed class ClosesHomePopup : Component
    {
        protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(() => GameObject.GetComponentInParent<HomeOnlyPopupCtr>()?.OnClick_CloseBtn());
    }
}
