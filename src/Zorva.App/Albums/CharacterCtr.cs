/*
 * Drives the route selection from two independent requests that Start sends: one reports the
 * chapter finished and may open the reward popup, the other fetches the routes. The routes'
 * pictures are registered and checked first, and BuildPages then clones the template nodes into
 * icons, dots and pages. These lists share one index, while Page counts down from 0, so list index
 * i belongs to page -i. Arrows, keys and the pager all end in OnPageMoving and OnPageSettled,
 * which repaint through ShowPage. Choosing or closing goes through Close, and _closing blocks a
 * second exit.
 */
using System.Globalization;
using Zorva.App.Api;
using Zorva.App.Books;
using Zorva.App.Frame;
using Zorva.App.Home;
using Zorva.App.Novel;
using Zorva.App.Resources;
using Zorva.App.State;
using Zorva.Engine.Input;
using Zorva.Engine.Json;
using Zorva.Engine.Media;
using Zorva.Engine.Net;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Typography;
using Zorva.Engine.UI.Widgets;

using ResourceType = Zorva.App.Resources.ResourceRequestCtr.ResourceType;

namespace Zorva.App.Albums;

/// <summary>
/// The character selection after the prologue's last chapter: reports the chapter finished (with any stones earned),
/// then one page per route with its banner, description and choose button, under a strip of the characters' icons.
/// </summary>
public sealed class CharacterCtr : Component, IContentPageOwner
{
    public const string TemplatePath = "Prefab/Canvas/Sub/Character";

    public GameObject? Obj_Templete_Icon;
    public GameObject? Obj_Templete_Thum;
    public GameObject? Obj_LeftArrow;
    public GameObject? Obj_RightArrow;
    public GameObject? Trns_Icon;
    public GameObject? Trns_Thum;
    /// <summary>
    /// The routes' records from the second answer; BuildPages reads them later, once the pictures
    /// have been checked.
    /// </summary>
    public JsonNode Json_Primarie = JsonNode.Missing;
    public string ID_title = "";
    /// <summary>
    /// True while a slide started by Move is under way. Move refuses new steps until OnPageSettled
    /// clears it.
    /// </summary>
    public bool Flg_Tween;

    private readonly List<GameObject> _pages = [];
    private readonly List<GameObject> _icons = [];
    private readonly List<GameObject> _marks = [];
    public ContentScrollRectCtr? Ctr_ScrollRect;
    public GameObject? Trns_Mark;
    public GameObject? Obj_Templete_Mark;
    /// <summary>
    /// Handed to AlbumPictures.Stored when the pictures are shown; OnDestroy destroys whatever
    /// textures it holds.
    /// </summary>
    private readonly List<Texture> _textures = [];
    /// <summary>
    /// Set once by Close and not reset, so a second click on a route or on the close button does
    /// nothing.
    /// </summary>
    private bool _closing;

    /// <summary>The page shown: 0, -1, -2, …</summary>
    public int Page { get; private set; }

    /// <summary>
    /// Turns true as the last step of BuildPages and only with at least one page, which is what
    /// lets Update index _pages directly.
    /// </summary>
    public bool Built { get; private set; }

    public IReadOnlyList<GameObject> Pages => _pages;

    /// <summary>
    /// Looked up afresh at each use; when the main canvas is not there, the calls made through it
    /// are skipped.
    /// </summary>
    private MainCanvasCtr? Main => Host.Scenes.Find(ScenePaths.MainCanvas)?.GetComponent<MainCanvasCtr>();

    protected override void Awake()
    {
        // These paths must match the node names in CharacterTemplate.Build. A renamed node gives
        // null here, and most later uses skip null quietly, so the mistake shows as a missing
        // feature, not as an error.
        Trns_Icon = GameObject.Find("Panel/IconStrip/Icons");
        Trns_Thum = GameObject.Find("Pages/Content");
        Ctr_ScrollRect = GameObject.Find("Pages")?.GetComponent<ContentScrollRectCtr>();
        Trns_Mark = GameObject.Find("Top/Marks");
        Obj_Templete_Mark = Trns_Mark?.Find("Mark");
        Obj_Templete_Icon = Trns_Icon?.Find("Icon");
        Obj_Templete_Thum = Trns_Thum?.Find("Page");
        Obj_LeftArrow = GameObject.Find("Top/LeftArrow");
        Obj_RightArrow = GameObject.Find("Top/RightArrow");
        Obj_LeftArrow?.GetComponent<Button>()?.OnClick.AddListener(OnClick_LeftArrow);
        Obj_RightArrow?.GetComponent<Button>()?.OnClick.AddListener(OnClick_RightArrow);
        GameObject.Find("Panel/CloseBtn")?.GetComponent<Button>()?.OnClick.AddListener(OnClick_CloseBtn);
    }

    protected override void Start()
    {
        string chapterId = NovelDataManager.Chapter_ID;
        TrackingEvents.Report(Host, "prologue_complete", new Dictionary<string, string> { ["chapter_id"] = chapterId }, chapterId);
        ID_title = (GameData.Choice_Book_json ?? JsonNode.Missing)["data"]["book"]["title"]["id"].AsString();

        // Callbacks are added before the request is sent, here and below. The two answers may
        // arrive in either order, so neither callback relies on the other having run.
        var finish = ServerRequestCtr.Create(Host, "User_FinishChapter_API");
        finish.ApiCallback.Add((_, json) => CallBackChoiceAfter(json));
        var form = new WebForm().Add("line_number", NovelDataManager.Line_Cnt.ToString(CultureInfo.InvariantCulture)).Add("finished", "true");
        finish.SetServerRequest(ServerRequestCtr.RequestType.Post, ServerRequestCtr.Api.users_self_chapters, form, GameData.Access_Token ?? "",
            "/" + Uri.EscapeDataString(chapterId), true, ServerRequestCtr.ConnectingType.Connect);

        var primaries = ServerRequestCtr.Create(Host, "Primaries_API");
        primaries.ApiCallback.Add((_, json) => CallBackPrimariesAPI(json));
        primaries.SetServerRequest(ServerRequestCtr.RequestType.Get, ServerRequestCtr.Api.titles, new WebForm(), GameData.Access_Token ?? "",
            "/" + Uri.EscapeDataString(ID_title) + "/books/primaries", true, ServerRequestCtr.ConnectingType.Connect);
    }

    /// <summary>Stones earned by the prologue go out in the reward popup, which leads to the finish page.</summary>
    public void CallBackChoiceAfter(JsonNode? json)
    {
        if (json is null || !IsOpen)
            return;
        var data = json["data"];
        string route = (GameData.Choice_Book_json ?? JsonNode.Missing)["data"]["book"]["character"].AsString();
        bool any = false;
        int allEnd = data["get_end_stone_count"].AsInt(), character = data["get_character_stone_count"].AsInt(), stones = data["reward_items"]["zorva_stone"].AsInt();
        // Each count that isn't zero is left in a static field for the reward popup. With counts
        // 0, 10 and 5 the last two fields are set, yet there is one tracking report and one popup;
        // with all three at zero nothing opens.
        if (allEnd != 0)
        {
            RewardPopupCtr.AllEnd_FinishChapter_Cnt_Stone = allEnd;
            RewardPopupCtr.RouteName = route;
            any = true;
        }
        if (character != 0)
        {
            RewardPopupCtr.ALL_FinishChapter_Cnt_Stone = character;
            RewardPopupCtr.RouteName = route;
            any = true;
        }
        if (stones != 0)
        {
            RewardPopupCtr.FinishChapter_Cnt_Stone = stones;
            any = true;
        }
        // One report per prologue end, whatever mix of rewards it granted.
        if (any)
            Earned();
        if (!any)
            return;
        // Receiving leads back to the choice itself: a finish page above it would hide the routes, and its home
        // button would leave the prologue without a route chosen.
        RewardPopupCtr.CallBack = null;
        Main?.OpenSubPopup(nameof(SubCanvasCtr.SubPopup.Get_Stone_Present));
    }

    // The reader may close the selection before an answer comes; the answer then has nowhere to go.
    private bool IsOpen => GameObject.IsLive;

    private void Earned() => TrackingEvents.Report(Host, "earn_virtual_currency", null);

    public void CallBackPrimariesAPI(JsonNode? json)
    {
        if (json is null || !IsOpen)
            return;
        Json_Primarie = json["data"];
        // An answer without routes leaves nothing to choose, so the selection closes and home is
        // shown.
        if (Json_Primarie.Count == 0)
        {
            OnClick_CloseBtn();
            return;
        }
        // Badges and banners come into the store first (with the progress bar), then the pages show them from there.
        var resources = GetComponent<ResourcesCtr>() ?? GameObject.AddComponent(new ResourcesCtr());
        // Both the plain and the mosaic pictures are registered, whichever the route needs;
        // BuildPage later picks one set by is_public.
        foreach (var primary in Json_Primarie.Items)
        {
            Register(resources, primary, "character_badge", ResourceType.Album_Discri);
            Register(resources, primary, "character_mosaic_badge", ResourceType.Album_Discri);
            Register(resources, primary, "character_banner", ResourceType.CharacterChoice);
            Register(resources, primary, "character_mosaic_banner", ResourceType.CharacterChoice);
        }
        resources.Resource_Check(BuildPages, loading: false);
    }

    private static void Register(ResourcesCtr resources, JsonNode record, string prefix, ResourceType type)
    {
        // The prefix picks the fields: "character_badge" reads character_badge_file_name,
        // character_badge_url and character_badge_file_size.
        string name = record[prefix + "_file_name"].AsString(), url = record[prefix + "_url"].AsString();
        // A picture lacking a name or an address is not requested; the route still gets its page.
        if (name.Length > 0 && url.Length > 0)
            resources.Add_Resource(name, url, (float)record[prefix + "_file_size"].AsDouble(), type);
    }

    private void BuildPages()
    {
        // The resource check can finish after the player has closed the selection, so the test
        // made when the answer came is repeated here.
        if (!IsOpen)
            return;
        foreach (var primary in Json_Primarie.Items)
            BuildPage(primary);
        // BuildPage skips records without an id, so there can be no pages even though the answer
        // held records.
        if (_pages.Count == 0)
        {
            OnClick_CloseBtn();
            return;
        }
        PlaceIcons();
        // The templates go, so that the pager counts only real pages.
        Obj_Templete_Icon?.Destroy();
        Obj_Templete_Thum?.Destroy();
        Obj_Templete_Mark?.Destroy();
        float step = CharaAlbumTemplate.DotSize + CharaAlbumTemplate.DotGap;
        // Centres the dots; the last one has no gap after it, so one gap is taken off. Three dots:
        // step 32, row 3 * 32 - 14 = 82, left (690 - 82) / 2 = 304, giving 304, 336 and 368.
        float left = (CharacterTemplate.Width - (_marks.Count * step - CharaAlbumTemplate.DotGap)) / 2;
        for (int i = 0; i < _marks.Count; i++)
            _marks[i].Transform.AnchoredPosition = new(left + i * step, 0);
        // No layout group sits on this content, so its width is set by hand: three pages make
        // 2070.
        Trns_Thum!.Transform.SizeDelta = new(_pages.Count * CharacterTemplate.Width, CharacterTemplate.PagesHeight);
        if (Ctr_ScrollRect is not null)
        {
            Ctr_ScrollRect.pageWidth = CharacterTemplate.Width;
            Ctr_ScrollRect.pageIndex = Ctr_ScrollRect.prevPageIndex = 0;
            Ctr_ScrollRect.ReSet_Content_Position(0);
        }
        Page = 0;
        ShowPage();
        Built = true;
    }

    private void BuildPage(JsonNode primary)
    {
        string id = primary["id"].AsString();
        // Leaving before anything is cloned keeps icons, dots and pages in step with each other.
        if (id.Length == 0 || Obj_Templete_Icon is null || Obj_Templete_Thum is null)
            return;
        bool isPublic = primary["is_public"].AsBool(), comingSoon = primary["coming_soon"].AsBool();
        var icon = Host.Scenes.Instantiate(Obj_Templete_Icon, Trns_Icon!);
        icon.Name = primary["character_name"].AsString(id);
        icon.SetActive(true);
        var page = Host.Scenes.Instantiate(Obj_Templete_Thum, Trns_Thum!);
        page.Name = id;
        page.SetActive(true);
        // The page is added to _pages only at the end, so Count is still this page's own index:
        // the first lands at 0, the second at 690.
        page.Transform.AnchoredPosition = new(_pages.Count * CharacterTemplate.Width, 0);
        if (Obj_Templete_Mark is not null && Trns_Mark is not null)
        {
            var mark = Host.Scenes.Instantiate(Obj_Templete_Mark, Trns_Mark);
            mark.Name = id;
            mark.SetActive(true);
            _marks.Add(mark);
        }
        // Percent codes are decoded first, then a written backslash and n become a real line
        // break. In this order a break sent as "%5Cn" works as well.
        if (page.Find("DescriText")?.GetComponent<Text>() is { } descri)
            descri.Value = Uri.UnescapeDataString(primary["character_description"].AsString()).Replace("\\n", "\n", StringComparison.Ordinal);
        Show(icon.GetComponent<RawImage>(), ResourceType.Album_Discri, primary[isPublic ? "character_badge_file_name" : "character_mosaic_badge_file_name"].AsString());
        Show(page.Find("Thum")?.GetComponent<RawImage>(), ResourceType.CharacterChoice,
            primary[isPublic ? "character_banner_file_name" : "character_mosaic_banner_file_name"].AsString());
        var choose = page.Find("Btns/ChoiceBtn");
        var button = choose?.GetComponent<Button>();
        // A route can be chosen only if it is public and not coming soon. The template's label and
        // lock are visible from the start and just the other branch removes them, so a public
        // route marked coming soon keeps both.
        if (!isPublic || comingSoon)
        {
            if (button is not null)
                button.Interactable = false;
            if (!isPublic)
                page.Find("Thum/Label")?.SetActive(true);
        }
        else
        {
            page.Find("Thum/Label")?.Destroy();
            choose?.Find("LockImg")?.Destroy();
            string bookId = id;
            button?.OnClick.AddListener(() => Choose(bookId));
        }
        _icons.Add(icon);
        _pages.Add(page);
    }

    // A file missing or unreadable leaves the plain "none" face.
    private void Show(RawImage? image, ResourceType type, string file)
    {
        if (image is null)
            return;
        image.Texture = AlbumPictures.Stored(Host, type, file, _textures);
        if (image.Texture is null)
            image.Color = AppTheme.Theme.Soft;
    }

    // Every icon stays in view: the row is centred and shrinks when more routes come than fit at full size.
    private void PlaceIcons()
    {
        // Four icons keep full size: step 146, size 120, lefts 66, 212, 358 and 504. With five the
        // step falls to 610 / 5 = 122 and the size to about 100.3, starting near 50.9.
        var (left, size) = CharacterTemplate.IconRow(_icons.Count);
        for (int i = 0; i < _icons.Count; i++)
        {
            // Half the lost height goes above the icon, so a smaller one stays centred in the
            // strip: size 100.3 gives about -9.9.
            _icons[i].Transform.AnchoredPosition = new(left[i], -(CharacterTemplate.IconSize - size) / 2);
            _icons[i].Transform.SizeDelta = new(size, size);
            // The ring's corner radius is half its size, so a shrunken icon needs a new style to
            // stay round.
            if (_icons[i].Find("Ring")?.GetComponent<Image>() is { } ring)
                ring.Style = CharacterTemplate.RingStyle(size);
        }
    }

    public void OnClick_RightArrow() => Move(Page - 1);

    public void OnClick_LeftArrow() => Move(Page + 1);

    // Arrows and keys slide the pager as a drag does; the icons and dots follow.
    private void Move(int page)
    {
        // Pages run from 0 down to 1 - Count. With three pages, 0 to -2 are allowed and 1 or -3 is
        // refused, as is a step during a slide.
        if (Flg_Tween || page > 0 || page < 1 - _pages.Count || Ctr_ScrollRect?.Content is not { } content)
            return;
        Flg_Tween = true;
        // The pager's indexes take the target before the slide starts, and icons and dots change
        // at once too; only Flg_Tween waits for the end.
        Ctr_ScrollRect.pageIndex = Ctr_ScrollRect.prevPageIndex = page;
        OnPageMoving(page);
        PageSnap.Slide(Host, content, page, CharacterTemplate.Width, this, () => OnPageSettled(page));
    }

    public void OnPageMoving(int page)
    {
        // The page is held within the real ones: with three pages, -3 becomes -2.
        Page = Math.Clamp(page, 1 - _pages.Count, 0);
        ShowPage();
    }

    public void OnPageSettled(int page)
    {
        Flg_Tween = false;
        OnPageMoving(page);
    }

    private void ShowPage()
    {
        // Lists count up and Page counts down, so at page -2 the dot and icon with index 2 are
        // lit.
        for (int i = 0; i < _marks.Count; i++)
        {
            if (_marks[i].GetComponent<Image>() is { } dot)
                dot.Color = i == -Page ? AppTheme.Theme.Accent : AppTheme.Theme.Soft;
        }
        // A single page leaves the arrows hidden, as the template made them. With three, page 0
        // shows only the right one, -1 both and -2 only the left.
        if (_pages.Count >= 2 || Page != 0)
        {
            Obj_LeftArrow?.SetActive(Page < 0);
            Obj_RightArrow?.SetActive(Page > 1 - _pages.Count);
        }
        for (int i = 0; i < _icons.Count; i++)
        {
            if (_icons[i].GetComponent<RawImage>() is { } image)
                image.Color = i == -Page ? Color.White : AlbumCtr.ComingSoonTint;
            _icons[i].Find("Ring")?.SetActive(i == -Page);
        }
    }

    private void Choose(string bookId)
    {
        if (_closing)
            return;
        // The route and start page are passed in static fields, so they are set before the Chapter
        // popup is opened.
        ChapterCtr.ID_Book = bookId;
        ChapterCtr.Start_Page_Index = 0;
        // The finished chapter's page goes: the book page opens over home, as from a cover, and closes back to it.
        Main?.ActiveHome(true);
        Host.Scenes.Find(ScenePaths.SubCanvas)?.GetComponent<SubCanvasCtr>()?.CallSubCanvasPrefab(SubCanvasCtr.SubPopup.Chapter);
        Close();
    }

    public void OnClick_CloseBtn()
    {
        if (_closing)
            return;
        Main?.ActiveHome(true);
        Close();
    }

    private void Close()
    {
        _closing = true;
        // With the name changed, a search for the popup's usual name no longer matches this object
        // on its way out.
        GameObject.Name += "(Closed)";
        GameObject.Destroy();
        Host.ReleaseUnusedAssets();
    }

    // Desktop keys: the arrows turn pages, Enter chooses the page's route, Escape closes.
    protected override void Update()
    {
        // Keys count only while this popup is on top, so a reward popup above it doesn't share its
        // key presses.
        if (!Built || _closing || !PopupKeys.IsTopmost(GameObject))
            return;
        var input = Host.Input;
        // One action at most per update, with Right tested first. Enter works only on an enabled
        // button, so a locked route ignores it.
        if (input.IsKeyPressed(Key.Right))
            OnClick_RightArrow();
        else if (input.IsKeyPressed(Key.Left))
            OnClick_LeftArrow();
        else if (input.IsKeyPressed(Key.Enter) && _pages[-Page].Find("Btns/ChoiceBtn")?.GetComponent<Button>() is { Interactable: true } choose)
            choose.Click();
        else if (input.IsKeyPressed(Key.Escape))
            OnClick_CloseBtn();
    }

    protected override void OnDestroy()
    {
        // Move starts its slide with this component as an argument; tweens that target it are
        // stopped before its textures go.
        Host.Tweens.KillTarget(this);
        foreach (var texture in _textures)
            texture.Destroy();
        _textures.Clear();
    }
}
