using System.Globalization;
using Zorva.App.Frame;
using Zorva.App.State;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Widgets;

namespace Zorva.App.Menu;

/// <summary>The menu page: entries to the other menu pages, with the counts of unread news and waiting presents.</summary>
public sealed class MenuCtr : Component
{
    public static int Badge_Present { get => SessionState.Current.Badge_Present; set => SessionState.Current.Badge_Present = value; }
    public static int Badge_News { get => SessionState.Current.Badge_News; set => SessionState.Current.Badge_News = value; }

    public MainCanvasCtr? Ctr_MainCanvs;
    public GameObject? objBadgePresent;
    public GameObject? objBadgeNews;

    protected override void Awake()
    {
        Ctr_MainCanvs = Host.Scenes.Find(ScenePaths.MainCanvas)?.GetComponent<MainCanvasCtr>();
        objBadgePresent ??= GameObject.Find("List/PresentBtn/Badge");
        objBadgeNews ??= GameObject.Find("List/NewsBtn/Badge");
        Listen("List/NewsBtn", OnClickNewsBtn);
        Listen("List/PresentBtn", OnClickPresentBtn);
        Listen("List/SettingBtn", OnClickSettingBtn);
        Listen("List/HelpBtn", OnClickHelpBtn);
        Listen("List/ItemBtn", OnClickItemBtn);
    }

    protected override void Start() => SetBadges();

    // The footer's status answer may come in after the page opened.
    protected override void Update() => SetBadges();

    public void SetBadges()
    {
        SetBadge(objBadgeNews, Badge_News);
        SetBadge(objBadgePresent, Badge_Present);
    }

    public void OnClickNewsBtn() => Open(MainCanvasCtr.MainPage.News, fade: false);

    public void OnClickPresentBtn() => Open(MainCanvasCtr.MainPage.Present, fade: true);

    public void OnClickSettingBtn() => Open(MainCanvasCtr.MainPage.Setting, fade: true);

    public void OnClickHelpBtn() => Open(MainCanvasCtr.MainPage.Help_text, fade: true);

    public void OnClickItemBtn() => Open(MainCanvasCtr.MainPage.Item, fade: true);

    // Pages of this menu fade themselves in once built; the help page is not one of them and fades in on its own.
    private void Open(MainCanvasCtr.MainPage page, bool fade) =>
        Ctr_MainCanvs?.CallMainCanvasPrefab(page, fade, page == MainCanvasCtr.MainPage.Help_text, fade ? FadeCanvasCtr.Popup.Loading : FadeCanvasCtr.Popup.None);

    /// <summary>Lifts the fade a menu page was opened behind, on the frame after the page was made (the fade-out is still ending on this one).</summary>
    internal static void FadeIn(Component page)
    {
        static IEnumerator<Zorva.Engine.Routines.Wait> Lift(Component page)
        {
            yield return Zorva.Engine.Routines.Wait.NextFrame;
            if (page.Host.Scenes.Find(ScenePaths.FadeCanvas)?.GetComponent<FadeCanvasCtr>() is { Alpha: > 0 } fade)
                fade.StartFadeIn();
        }
        page.StartRoutine(Lift(page));
    }

    private static void SetBadge(GameObject? badge, int count)
    {
        if (badge is null)
            return;
        badge.SetActive(count != 0);
        if (badge.ChildCount > 0 && badge.GetChild(0).GetComponent<Text>() is { } text)
            text.Value = count > 99 ? "99+" : count.ToString(CultureInfo.InvariantCulture);
    }

    private void Listen(string path, Action click) => GameObject.Find(path)?.GetComponent<Button>()?.OnClick.AddListener(click);
}
