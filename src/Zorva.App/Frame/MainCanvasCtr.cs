using Zorva.App.Novel;
using Zorva.App.State;
using Zorva.Engine.Scene;

namespace Zorva.App.Frame;

/// <summary>The main canvas: the permanent home page plus at most one other page, created from its template when opened.</summary>
public sealed class MainCanvasCtr : Component, INovelNavigation
{
    public enum MainPage
    {
        NovelPage = 0,
        Present = 1,
        Setting = 2,
        Help_html = 3,
        Help_text = 4,
        News = 5,
        Item = 6,
        Menu = 7,
    }

    public const string HomeName = "Home";

    public FooterCanvasCtr? Ctr_FooterCanvas;
    public HeaderCanvasCtr? Ctr_HeaderCanvas;
    public string PrefabPathFormat = "Prefab/Canvas/Main/{0}";
    public FadeCanvasCtr? Fade_Ctr;
    public GameObject? PrefabObj;
    public GameObject? InstansObj;
    public string PrefabPath = "";
    public MainPage? PrefabName;
    public bool IsFade;
    public bool IsFade_Auto;
    public FadeCanvasCtr.Popup Fade_pop_type;

    private bool _createPending;
    private FadeCanvasCtr? _listeningTo;

    public void CallMainCanvasPrefab(MainPage page, bool fade, bool fade_auto, FadeCanvasCtr.Popup fade_pop)
    {
        Fade_Ctr = Host.Scenes.Find(ScenePaths.FadeCanvas)?.GetComponent<FadeCanvasCtr>();
        ListenToFade();
        PrefabPath = string.Format(null, PrefabPathFormat, page);
        PrefabObj = Host.Templates.Load(PrefabPath);
        PrefabName = page;
        IsFade = fade;
        IsFade_Auto = fade_auto;
        Fade_pop_type = fade_pop;
        if (fade && Fade_Ctr is not null)
        {
            _createPending = true;
            Fade_Ctr.StartFadeOut(fade_auto, fade_pop);
        }
        else
        {
            Create();
        }
    }

    public void Create()
    {
        _createPending = false;
        Host.Scenes.Find(ScenePaths.SubCanvas)?.GetComponent<SubCanvasCtr>()?.DestroyChilds();
        DestroyPagesExceptHome(keepFirst: false);
        bool novel = PrefabName == MainPage.NovelPage;
        Ctr_FooterCanvas?.Active_Footer(!novel);
        Ctr_HeaderCanvas?.Active_Header(!novel);
        if (PrefabObj is null)
        {
            Host.Log.Warning($"No template at {PrefabPath}.");
            // No page will come to lift the black: lift it here rather than leave the reader on it.
            if (IsFade && Fade_Ctr is { Alpha: > 0 })
                Fade_Ctr.StartFadeIn();
        }
        else
        {
            InstansObj = Host.Scenes.Instantiate(PrefabObj, GameObject);
            InstansObj.Name = PrefabName.ToString()!;
            InstansObj.SetActive(true);
        }
        ActiveHome(false);
    }

    public void ActiveHome(bool flg)
    {
        // Without a session there is nothing to refresh; asking anyway would only end in an error popup.
        if (!string.IsNullOrEmpty(GameData.Access_Token) && GameData.Host is not null)
            GameData.Update_Item_Without_Connecting(null, false);
        if (flg)
        {
            // Home reached without a page to fade in (an error popup's way out, say) must not stay behind the black.
            Fade_Ctr ??= Host.Scenes.Find(ScenePaths.FadeCanvas)?.GetComponent<FadeCanvasCtr>();
            if (!_createPending && Fade_Ctr is { Alpha: > 0 })
                Fade_Ctr.StartFadeIn();
            DestroyPagesExceptHome(keepFirst: true);
            Host.Scenes.Find(ScenePaths.SubCanvas)?.GetComponent<SubCanvasCtr>()?.DestroyChilds();
            Ctr_FooterCanvas?.Change_Page(FooterCanvasCtr.NowPage.Home);
            Ctr_FooterCanvas?.Active_Footer(true);
            Ctr_HeaderCanvas?.Active_Header(true);
        }
        GameObject.FindChild(HomeName)?.SetActive(flg);
        switch (PrefabName)
        {
            case null:
            case MainPage.Menu:
                break;
            case MainPage.News:
                if (!flg)
                    Ctr_FooterCanvas?.Change_Page(FooterCanvasCtr.NowPage.Notification);
                break;
            default:
                Ctr_FooterCanvas?.Change_Page(FooterCanvasCtr.NowPage.None);
                break;
        }
    }

    void INovelNavigation.ActiveHome()
    {
        Home.Manager_Home.Reload = true;
        ActiveHome(true);
    }

    public void ReloadNovelPage() => CallMainCanvasPrefab(MainPage.NovelPage, true, false, FadeCanvasCtr.Popup.None);

    public void OpenItems() => CallMainCanvasPrefab(MainPage.Item, true, true, FadeCanvasCtr.Popup.None);

    /// <summary>Opens the book detail page of <paramref name="bookId"/>, on the chapter page <paramref name="startPage"/> (0: the page chooses).</summary>
    public void OpenBook(string bookId, int startPage = 0)
    {
        ArgumentNullException.ThrowIfNull(bookId);
        Books.ChapterCtr.ID_Book = bookId;
        Books.ChapterCtr.Start_Page_Index = startPage;
        OpenSubPopup(nameof(SubCanvasCtr.SubPopup.Chapter));
    }

    public void OpenSubPopup(string name)
    {
        if (Enum.TryParse<SubCanvasCtr.SubPopup>(name, out var popup))
            Host.Scenes.Find(ScenePaths.SubCanvas)?.GetComponent<SubCanvasCtr>()?.CallSubCanvasPrefab(popup);
        else
            Host.Log.Warning($"No sub popup called {name}.");
    }

    // Escape is "back" on a page opened over the home page, once nothing lies over the page: popups and the
    // menu take the key first, and home, the novel page and the book pages read it themselves.
    protected override void Update()
    {
        if (!Host.Input.IsKeyPressed(Zorva.Engine.Input.Key.Escape) || PrefabName is null or MainPage.NovelPage
            || InstansObj is not { ActiveInHierarchy: true } || _createPending)
            return;
        foreach (string cover in (ReadOnlySpan<string>)[ScenePaths.MessagePopup, ScenePaths.CommonCanvas + "/DontTouch"])
        {
            if (Host.Scenes.Find(cover) is { ActiveInHierarchy: true })
                return;
        }
        if (Host.Scenes.Find(ScenePaths.SubCanvas) is { } sub && Enumerable.Range(0, sub.ChildCount).Any(i => sub.GetChild(i).ActiveSelf))
            return;
        if (Host.Scenes.Find(ScenePaths.MenubarCanvas)?.GetComponent<MenubarCanvasCtr>() is { Play: true })
            return;
        ActiveHome(true);
    }

    protected override void Awake()
    {
        Ctr_FooterCanvas ??= Host.Scenes.Find(ScenePaths.FooterCanvas)?.GetComponent<FooterCanvasCtr>();
        Ctr_HeaderCanvas ??= Host.Scenes.Find(ScenePaths.HeaderCanvas)?.GetComponent<HeaderCanvasCtr>();
    }

    protected override void Start()
    {
        Ctr_FooterCanvas ??= Host.Scenes.Find(ScenePaths.FooterCanvas)?.GetComponent<FooterCanvasCtr>();
        Ctr_HeaderCanvas ??= Host.Scenes.Find(ScenePaths.HeaderCanvas)?.GetComponent<HeaderCanvasCtr>();
        Fade_Ctr ??= Host.Scenes.Find(ScenePaths.FadeCanvas)?.GetComponent<FadeCanvasCtr>();
        ListenToFade();
    }

    protected override void OnDestroy()
    {
        if (_listeningTo?.FadeOutComp is { } done)
            done.RemoveListener(OnFadeOutComplete);
    }

    private void ListenToFade()
    {
        if (Fade_Ctr is null || _listeningTo == Fade_Ctr || Fade_Ctr.FadeOutComp is null)
            return;
        Fade_Ctr.FadeOutComp.AddListener(OnFadeOutComplete);
        _listeningTo = Fade_Ctr;
    }

    // Other screens fade too; only a fade this canvas asked for creates its page.
    private void OnFadeOutComplete()
    {
        if (_createPending)
            Create();
    }

    private void DestroyPagesExceptHome(bool keepFirst)
    {
        for (int i = GameObject.ChildCount - 1; i >= 0; i--)
        {
            var child = GameObject.GetChild(i);
            bool keep = keepFirst ? i == 0 : child.Name == HomeName;
            if (keep || child.IsDestroyPending)
                continue;
            // Renamed so that the page opened in the same frame is the one found by its name.
            child.Name += "(Closed)";
            child.Destroy();
        }
    }
}
