using Zorva.App.Api;
using Zorva.App.Frame;
using Zorva.App.State;
using Zorva.Engine.Json;
using Zorva.Engine.Net;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Scrolling;

namespace Zorva.App.Home;

/// <summary>
/// The home page: built from one home answer (banners, one shelf per category, the version line and the design
/// layer behind them) once per run, and again only when another screen asks for a reload.
/// </summary>
public sealed partial class Manager_Home : Component
{
    public Presenter_Banner? Prs_Banner;
    public ConnectingCanvasCtr? Ctr_Connect;
    public GameObject? Template_Categorie;
    public GameObject? Obj_HomeDesignCanvas;
    public GameObject? Trns_Content;
    public ScrollView? Scroll_Content;
    public Text? Text_AppVer;
    public View_Home? viewHome;

    /// <summary>Set by the session start just before the home page is shown for the first time in a run.</summary>
    public static bool First_open { get => SessionState.Current.Home_First_open; set => SessionState.Current.Home_First_open = value; }

    /// <summary>Set by any screen that wants the home page rebuilt the next time it is shown.</summary>
    public static bool Reload { get => SessionState.Current.Home_Reload; set => SessionState.Current.Home_Reload = value; }

    public bool flg_HomeAnimation_Popup;
    public bool flg_Review;
    public List<GameObject> Instans_Categories = [];
    public List<GameObject> Instans_Banners = [];

    /// <summary>The pick-up panel, filled from the answer's featured works (gone once the reader closes it).</summary>
    public Books.PickUpTitleCtr? PickUp;

    /// <summary>Shown instead of shelves when the last home answer brought none.</summary>
    public GameObject? Obj_Empty;

    /// <summary>How many rebuilds of the page were asked for in this run.</summary>
    public static int ReloadCount { get => SessionState.Current.Home_ReloadCount; private set => SessionState.Current.Home_ReloadCount = value; }

    private ServerRequestCtr? _homeRequest;

    /// <summary>Whether a home request is on its way (a failed one ends without a build).</summary>
    public bool IsHomeRequestRunning => _homeRequest is { GameObject.IsLive: true };

    /// <summary>How many times the page has been built from an answer in this run.</summary>
    public int BuildCount { get; private set; }

    public void Reload_Home()
    {
        Reload = true;
        ReloadCount++;
        Get_HomeAPI();
        Get_Review();
        flg_Review = false;
    }

    public void Get_HomeAPI()
    {
        // Without a session the request could only end in an error popup; the flags stay set for the next show.
        if (string.IsNullOrEmpty(GameData.Access_Token))
            return;
        _homeRequest = Get("Home_API", ServerRequestCtr.Api.home, CallBack_HomeAPI, connecting: true);
    }

    public void CallBack_HomeAPI(ServerRequestCtr.Api api, JsonNode? json)
    {
        if (json is null)
            return;
        var data = json["data"];
        Ctr_Connect?.ActiveCreateing(true);
        var design = data["img"]["img"];
        if (design.IsObject)
        {
            var type = View_Home.ParticleOf(design["par"].AsBool(), design["efe"].IsString ? design["efe"].AsString() : null);
            viewHome?.Set_Resource(SlotUrl(design["bg"]), SlotUrl(design["hi"]), SlotUrl(design["fi"]), SlotUrl(design["mh"]), type);
            flg_HomeAnimation_Popup = design["pop"].AsBool();
            HomeImagePopupCtr.ImageUrl = design["pop_url"].AsString();
        }
        if (First_open)
        {
            Build(data, scrollToTop: false);
            First_open = false;
        }
        else if (Reload)
        {
            Build(data, scrollToTop: true);
            Reload = false;
        }
        if (Text_AppVer is not null)
        {
            Text_AppVer.Value = "App Ver " + Host.Application.Version;
            Text_AppVer.GameObject.SetAsLastSibling();
            Text_AppVer.GameObject.SetActive(true);
        }
        ContentStack.Stack(Trns_Content);
        Ctr_Connect?.ActiveCreateing(false);
        BuildCount++;
        SetPopup();
    }

    /// <summary>The shelves of a home answer: title and covers of each entry of <c>tit</c>; anything but an array gives none.</summary>
    public static List<(string Title, ListData_Book[] Books)> ShelvesOf(JsonNode data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var shelves = new List<(string, ListData_Book[])>();
        var categories = data["tit"];
        if (!categories.IsArray)
            return shelves;
        foreach (var shelf in categories.Items)
        {
            if (!shelf.IsObject)
                continue;
            var books = shelf["chp"].IsArray
                ? shelf["chp"].Items.Where(b => b.IsObject).Select(ListData_Book.From).Where(b => b.Book_ID.Length > 0).ToArray()
                : [];
            shelves.Add((shelf["tit"].AsString(), books));
        }
        return shelves;
    }

    protected override void Awake()
    {
        Ctr_Connect ??= Host.Scenes.Find(ScenePaths.ConnectingCanvas)?.GetComponent<ConnectingCanvasCtr>();
        Obj_HomeDesignCanvas ??= Host.Scenes.Find(ScenePaths.Root + "/" + HomeDesignLayer.Name);
        viewHome ??= Obj_HomeDesignCanvas?.GetComponent<View_Home>();
    }

    protected override void OnEnable()
    {
        Obj_HomeDesignCanvas ??= Host.Scenes.Find(ScenePaths.Root + "/" + HomeDesignLayer.Name);
        Obj_HomeDesignCanvas?.SetActive(true);
        if (Reload)
            ReloadCount++;
        if (First_open || Reload)
            Get_HomeAPI();
        Get_Review();
        flg_Review = false;
    }

    protected override void OnDisable()
    {
        if (GameObject.Host is not { } host)
            return;
        Obj_HomeDesignCanvas?.SetActive(false);
        host.Scenes.Find(ScenePaths.Root + "/BackGround")?.SetActive(true);
        host.ReleaseUnusedAssets();
    }

    // The pick-up panel can close and shelves can come and go: the stack follows.
    protected override void LateUpdate()
    {
        int shown = 0;
        if (Trns_Content is { } content)
        {
            for (int i = 0; i < content.ChildCount; i++)
            {
                if (content.GetChild(i) is { ActiveSelf: true, IsDestroyPending: false })
                    shown++;
            }
        }
        if (shown != _stacked)
        {
            _stacked = shown;
            ContentStack.Stack(Trns_Content);
        }
        HideShelvesOutOfView();
        CoverThePetals();
    }

    // The season's picture hides the app's petal backdrop whole: drawing it underneath would only cost fill.
    private void CoverThePetals()
    {
        bool covered = viewHome?.BackGround is { Texture: not null, IsActiveAndEnabled: true };
        if (Host.Scenes.Find(ScenePaths.Root + "/BackGround") is { } backdrop && backdrop.ActiveSelf == covered)
            backdrop.SetActive(!covered);
    }

    // Shelves scrolled out of the page are still laid out but not drawn: a tall page costs what a screenful costs.
    private void HideShelvesOutOfView()
    {
        if (Scroll_Content is null)
            return;
        var view = Scroll_Content.Transform.WorldRect;
        foreach (var shelf in Instans_Categories)
        {
            if (shelf.IsDestroyPending || shelf.GetComponent<TransparencyGroup>() is not { } group)
                continue;
            var rect = shelf.Transform.WorldRect;
            bool seen = rect.Y < view.Y + view.Height && rect.Y + rect.Height > view.Y;
            group.Alpha = seen ? 1 : 0;
            group.BlocksRaycasts = seen;
        }
    }

    private int _stacked = -1;

    private static string SlotUrl(JsonNode slot) =>
        slot["id"].IsString && slot["id"].AsString().Length > 0 ? slot["url"].AsString() : "";

    private void Build(JsonNode data, bool scrollToTop)
    {
        Prs_Banner?.Set_Banner(ListData_Banner.FromArray(data["img"]["fea"]));
        foreach (var old in Instans_Categories)
        {
            if (!old.IsDestroyPending)
                old.Destroy();
        }
        Instans_Categories = [];
        var shelves = ShelvesOf(data);
        if (!data["tit"].IsArray)
            Host.Log.Warning("ホームの棚がありません (tit)");
        if (Template_Categorie is not null && Trns_Content is not null)
        {
            foreach (var (title, books) in shelves)
            {
                var shelf = Instantiate(Template_Categorie, Trns_Content);
                shelf.Name = title;
                if (shelf.Find("CategorieText")?.GetComponent<Text>() is { } caption)
                    caption.Value = title;
                shelf.SetActive(true);
                Instans_Categories.Add(shelf);
                shelf.Find("BookScrollView")?.GetComponent<Presenter_Book>()?.Set_Book(books);
            }
        }
        if (PickUp is { GameObject.IsLive: true } pickUp)
            pickUp.Set_Layout(data["pku"]);
        Obj_Empty?.SetActive(shelves.Count == 0);
        Obj_Empty?.SetAsLastSibling();
        if (scrollToTop && Scroll_Content is not null)
            Scroll_Content.VerticalNormalizedPosition = 1;
    }
}
