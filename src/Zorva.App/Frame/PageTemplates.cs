using System.Collections.Frozen;
using Zorva.App.Home;
using Zorva.Engine;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Kit;
using Zorva.Engine.UI.Typography;
using Zorva.Engine.UI.Widgets;
using static Zorva.App.Frame.AppTheme;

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
        // The names are matched with case: Present gets a page, present gets null.
        host.Templates.Register(MainFormat, name => Enum.TryParse<MainCanvasCtr.MainPage>(name, out _) ? MainPage(name) : null);
        // && binds before ||, so a SubPopup name passes at once and a fade popup name passes
        // unless it is None. News succeeds on the first test; None parses only in the second and
        // is then refused.
        host.Templates.Register(SubFormat, name =>
            Enum.TryParse<SubCanvasCtr.SubPopup>(name, out _) || Enum.TryParse<FadeCanvasCtr.Popup>(name, out var fade) && fade != FadeCanvasCtr.Popup.None
                ? SubPopup(name) : null);
        host.Templates.Register(Books.BookPageTemplate.TemplatePath, Books.BookPageTemplate.Build);
        host.Templates.Register(Books.NameInputCtr.TemplatePath, Books.NameInputTemplate.Build);
        host.Templates.Register(Books.FinishChapterCtr.TemplatePath, Books.FinishChapterTemplate.Build);
        host.Templates.Register(Menu.DataLinkTemplate.TemplatePath, Menu.DataLinkTemplate.Build);
        host.Templates.Register(Menu.ReviewCtr.TemplatePath, Menu.ReviewTemplate.Build);
        host.Templates.Register(Menu.TutorialCtr.TemplatePath, Menu.TutorialTemplate.Build);
        // Gives Prefab/Canvas/Main/Help_text, a path the main pattern covers too; the exact
        // registration is the one that counts.
        host.Templates.Register(MainFormat.Replace("{0}", nameof(MainCanvasCtr.MainPage.Help_text), StringComparison.Ordinal), Menu.Help_textCtr.Build);
        host.Templates.Register(Albums.AlbumCtr.TemplatePath, Albums.AlbumTemplate.Build);
        host.Templates.Register(Albums.CharaAlbumCtr.TemplatePath, Albums.CharaAlbumTemplate.Build);
        host.Templates.Register(Albums.CharacterCtr.TemplatePath, Albums.CharacterTemplate.Build);
        host.Templates.Register(HomeOnlyFormat, name => Enum.TryParse<HomePopups.Popup>(name, out _) ? HomeOnly(name) : null);
    }

    // Stand-in pages take their title from the caption of the button that leads to them.
    private static readonly FrozenDictionary<string, string> TitleKeys = new Dictionary<string, string>
    {
        [nameof(MainCanvasCtr.MainPage.Present)] = "present_page_title",
        [nameof(MainCanvasCtr.MainPage.Setting)] = "setting_page_title",
        [nameof(MainCanvasCtr.MainPage.Help_html)] = "menu_help_button",
        [nameof(MainCanvasCtr.MainPage.Help_text)] = "menu_help_button",
        [nameof(MainCanvasCtr.MainPage.News)] = "menu_news_button",
        [nameof(MainCanvasCtr.MainPage.Item)] = "menu_item_button",
        [nameof(MainCanvasCtr.MainPage.Menu)] = "footer_menu_button",
    }.ToFrozenDictionary(StringComparer.Ordinal);

    private static GameObject MainPage(string name)
    {
        var page = new GameObject(name);
        // Leaves 136 units free at the bottom and 128 at the top, so that the page does not run
        // under the footer and header bars.
        page.Transform.Stretch(0, ViewSceneBuilder.FooterHeight, 0, ViewSceneBuilder.HeaderHeight);
        var panel = Ui.Card(page, "Panel", Place.At(30, 30, 690, 400), radius: Theme.PanelRadius);
        // The shown text turns Help_text into "Help text", but Titled gets the raw name because
        // its keys keep the underscore.
        Titled(Ui.Label(panel, "Title", Place.At(40, 40, 610, 60), name.Replace('_', ' '), size: 40, color: Theme.AccentDeep, bold: true), name);
        Ui.Box(panel, "Rule", Place.At(40, 110, 120, 6), Theme.Accent, new ShapeStyle { CornerRadius = 3 });
        return page;
    }

    private static GameObject SubPopup(string name)
    {
        var popup = new GameObject(name) { Components = { new Image { Color = Theme.Veil } } };
        popup.Transform.Stretch();
        var window = Ui.Card(popup, "Window", Place.Centre(620, 520), radius: Theme.WindowRadius);
        Titled(Ui.Label(window, "Title", Place.At(40, 50, 540, 70), name.Replace('_', ' '), size: 38, color: Theme.AccentDeep,
            align: TextAnchor.MiddleCenter, bold: true), name);
        // Centred in the 620 wide window: (620 - 250) / 2 = 185. The button must stay a direct
        // child of the window, since ClosesPopup counts the levels up to the root.
        var close = Ui.Button(window, "CloseBtn", Place.At(185, 380, 250, 96), "OK", primary: true);
        close.GameObject.AddComponent(new ClosesPopup());
        return popup;
    }

    /// <summary>
    /// Unlike SubPopup, the root carries no veil and the title stays the plain enum name, without a
    /// caption key.
    /// </summary>
    private static GameObject HomeOnly(string name)
    {
        var popup = new GameObject(name);
        popup.Transform.Stretch();
        var window = Ui.Card(popup, "Window", Place.Centre(600, 480), radius: Theme.WindowRadius);
        Ui.Label(window, "Title", Place.At(40, 50, 520, 70), name, size: 36, color: Theme.AccentDeep, align: TextAnchor.MiddleCenter, bold: true);
        var close = Ui.Button(window, "CloseBtn", Place.At(175, 350, 250, 96), "OK", primary: true);
        close.GameObject.AddComponent(new ClosesHomePopup());
        return popup;
    }

    /// <summary>
    /// The lookup goes by name alone, so the News page and the News sub popup share one key. A name
    /// without an entry, such as Chapter, keeps the text it was built with.
    /// </summary>
    private static void Titled(Text title, string name)
    {
        if (TitleKeys.TryGetValue(name, out string? key))
            title.GameObject.AddComponent(new MenuLabel { Key = key });
    }

    /// <summary>Closes the stand-in popup it sits in by destroying the popup's root.</summary>
    private sealed class ClosesPopup : Component
    {
        /// <summary>
        /// From the button, the first parent is the window and the second the popup's root. A
        /// further level in between would make the tap destroy the wrong object.
        /// </summary>
        protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(() => GameObject.Parent?.Parent?.Destroy());
    }

    /// <summary>Hands the close tap to the home-only queue.</summary>
    private sealed class ClosesHomePopup : Component
    {
        /// <summary>
        /// The search upwards runs at the tap, not in Awake, so the popup only has to hang below
        /// its HomeOnlyPopupCtr by then. The popup does not destroy itself here.
        /// </summary>
        protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(() => GameObject.GetComponentInParent<HomeOnlyPopupCtr>()?.OnClick_CloseBtn());
    }
}
