/*
 * Runs the first-run guide. Its pages sit side by side in one content object, and the page index
 * counts down from 0 to LastPage as that object moves left. Arrows and keys turn pages through
 * MoveBy, swipes report to OnPageSettled, and both end in Finish_Tween, which brings marks, arrows
 * and scroll view into line. Start requests the recommended books, and CallBack_Tutorial fills the
 * last page or closes the guide. Choosing a book hides the pages but keeps this object, so that
 * SetUp_Page7 can still show the final note.
 */
using System.Globalization;
using Zorva.App.Api;
using Zorva.App.Books;
using Zorva.App.Frame;
using Zorva.App.Home;
using Zorva.App.Resources;
using Zorva.App.State;
using Zorva.Engine.Json;
using Zorva.Engine.Net;
using Zorva.Engine.Scene;
using Zorva.Engine.Tweens;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Widgets;

namespace Zorva.App.Menu;

/// <summary>
/// The first-run guide over the home page: six pages turned by swiping or the arrows, the last offering books the
/// server recommends; after a recommended book's page closes, a final note points at the home page.
/// </summary>
public sealed class TutorialCtr : Component, IContentPageOwner
{
    public const string TemplatePath = "Prefab/Canvas/HomeOnly/Tutorial";
    public const string HomeScrollPath = ScenePaths.HomeScrollView;
    /// <summary>
    /// Six pages have the indexes 0 to -5. They are negative because index times page width is the
    /// content's x position: with a width of 700, the third page (-2) is reached at -1400.
    /// </summary>
    public const int LastPage = -5;

    public GameObject[] Pages = [];
    public TutorialPicture[] Ja_Spr = TutorialPicture.SetFor("ja");
    public TutorialPicture[] En_Spr = TutorialPicture.SetFor("en");
    public TutorialPicture[] Fr_Spr = TutorialPicture.SetFor("fr");
    public GameObject? Obj_ScrollView;
    public GameObject? Obj_Page7;
    public GameObject? Obj_LeftArrow;
    public GameObject? Obj_RightArrow;
    public GameObject? Obj_PickupBookTemple;
    public GameObject? Trns_Content;
    public GameObject? Trns_Marks;
    public GameObject? Trns_PickupBook;
    public Color OnMark = AppTheme.Theme.Accent;
    public Color OffMark = AppTheme.Theme.Soft;
    public ConnectingCanvasCtr? Ctr_Connnecting;
    /// <summary>
    /// During a turn by arrow this already names the page being moved to.
    /// </summary>
    public int PageIndex;
    /// <summary>
    /// True from MoveBy until Finish_Tween; further turns asked for in between are ignored.
    /// </summary>
    public bool Animation_Flg;

    private ContentScrollRectCtr? _scroll;
    /// <summary>
    /// Kept so that OnDestroy can stop a turn still under way.
    /// </summary>
    private Tween? _move;

    protected override void Awake()
    {
        Obj_ScrollView = GameObject.Find("ScrollView");
        _scroll = Obj_ScrollView?.GetComponent<ContentScrollRectCtr>();
        Obj_Page7 = GameObject.Find("Page7");
        Obj_LeftArrow = GameObject.Find("ScrollView/LeftArrow");
        Obj_RightArrow = GameObject.Find("ScrollView/RightArrow");
        Trns_Content = GameObject.Find("ScrollView/Content");
        Trns_Marks = GameObject.Find("ScrollView/Frame/Marks");
        Trns_PickupBook = Trns_Content?.Find("Page6/Picture/PickupBook");
        Obj_PickupBookTemple = Trns_PickupBook?.Find("Book");
        // Only the first four pages get a painted picture here. Pages not found are left out, so
        // the array can be shorter than four, and Start limits its loop to match.
        Pages = [.. Enumerable.Range(1, 4).Select(i => Trns_Content?.Find($"Page{i}/Picture")).OfType<GameObject>()];
        Listen("ScrollView/RightArrow", OnClick_RightArrowBtn);
        Listen("ScrollView/LeftArrow", OnClick_LeftArrowBtn);
        Listen("ScrollView/CloseBtn", OnClick_CloseBtn);
        Listen("Page7/Panel/Bubble/CloseBtn", OnClick_CloseBtn);
        Listen("Page7/Panel/Bubble/AnotherBookBtn", OnClick_AnotherBook);
    }

    protected override void Start()
    {
        Ctr_Connnecting = Host.Scenes.Find(ScenePaths.ConnectingCanvas)?.GetComponent<ConnectingCanvasCtr>();
        // Stays on while the books are being fetched; CallBack_Tutorial turns it off on both of
        // its ways out.
        Ctr_Connnecting?.ActiveCreateing(true);
        Post_Trackings_tutorialBegin();
        var set = PictureSet(GameData.User_Lang);
        for (int i = 0; i < Math.Min(4, Pages.Length); i++)
            set[i].Paint(Pages[i]);
        Get_Tutorial();
        for (int i = 0; Trns_Content is not null && i < Trns_Content.ChildCount; i++)
        {
            // Children count from 0 and pages from 1: the child at index 4 gets the words of
            // "tutorial_page_5" followed by "(5/6)" on a new line. A page whose first child is not
            // a text is left as it is.
            var page = Trns_Content.GetChild(i);
            if (page.ChildCount > 0 && page.GetChild(0).GetComponent<Text>() is { } text)
                text.Value = PageText(i + 1) + string.Format(CultureInfo.InvariantCulture, "\n({0}/6)", i + 1);
        }
        // No turn has run yet; this sets up the first page, with mark 0 lit and the left arrow
        // hidden.
        Finish_Tween();
    }

    // Desktop keys: the arrows turn pages while the guide's pages are in front (no popup over the home page).
    protected override void Update()
    {
        // Popups that are inactive or about to be destroyed do not count as open, so closing one
        // gives the keys back without waiting for its removal.
        var input = Host.Input;
        if (Obj_ScrollView is not { ActiveInHierarchy: true } || !Books.PopupKeys.IsTopmost(GameObject)
            || Host.Scenes.Find(ScenePaths.SubCanvas) is { ChildCount: > 0 } sub && sub.Children.Any(c => c.ActiveSelf && !c.IsDestroyPending))
            return;
        // The ends are checked here because MoveBy itself sets no limit, and a key still works
        // where the arrow button is hidden.
        if (input.IsKeyPressed(Zorva.Engine.Input.Key.Right) && PageIndex != LastPage)
            OnClick_RightArrowBtn();
        else if (input.IsKeyPressed(Zorva.Engine.Input.Key.Left) && PageIndex != 0)
            OnClick_LeftArrowBtn();
    }

    protected override void OnDestroy()
    {
        // The turn writes to the content's position at each step, so it must not outlive the
        // guide.
        _move?.Kill();
        // The home page stays still under the final note; it moves again once the guide is gone.
        if (Host.Scenes.Find(HomeScrollPath)?.GetComponent<Zorva.Engine.UI.Scrolling.ScrollView>() is { } home)
            home.Enabled = true;
    }

    /// <summary>The pictures for <paramref name="lang"/>: Japanese, French, and English for any other language or none.</summary>
    public TutorialPicture[] PictureSet(string? lang) => lang switch
    {
        "ja" => Ja_Spr,
        "fr" => Fr_Spr,
        _ => En_Spr,
    };

    private static string PageText(int page) => GameData.UI_Label("tutorial_page_" + page.ToString(CultureInfo.InvariantCulture));

    public void Get_Tutorial()
    {
        var request = ServerRequestCtr.Create(Host, "Tutorial_API");
        request.ApiCallback.Add(CallBack_Tutorial);
        request.SetServerRequest(ServerRequestCtr.RequestType.Get, ServerRequestCtr.Api.tutorial_recommend, new WebForm(), GameData.Access_Token ?? "", "",
            false, ServerRequestCtr.ConnectingType.Connect);
    }

    public void CallBack_Tutorial(ServerRequestCtr.Api api, JsonNode? json)
    {
        // No answer, an empty list and a missing book template all lead to the same end: the guide
        // closes.
        var chapters = json?["data"]["tutorial"]["chapters"];
        if (chapters is null || !chapters.IsArray || chapters.Count == 0 || Obj_PickupBookTemple is null || Trns_PickupBook is null)
        {
            // A guide that cannot end on a book is not shown at all.
            Ctr_Connnecting?.ActiveCreateing(false);
            Close();
            return;
        }
        for (int i = 0; i < chapters.Count; i++)
        {
            var entry = chapters[i];
            var book = Host.Scenes.Instantiate(Obj_PickupBookTemple, Trns_PickupBook);
            // The object's name carries the book's label; OnClick_Book later hands it on as
            // ChapterCtr.ID_Book, so it must not be changed in between.
            book.Name = entry["book_label"].AsString();
            var cover = book.GetChild(0);
            // A loader that came with the template is reused, and one is added only if there is
            // none.
            var loader = cover.GetComponent<CacheRawTextureRequestCtr>() ?? cover.AddComponent<CacheRawTextureRequestCtr>();
            // Each cover loads in its own routine, so the loop goes on and the list does not wait
            // for pictures.
            StartRoutine(loader.GetSet_CacheRequest_RawTexture(entry["image_url"].AsString()));
            if (book.GetChild(1).GetComponent<Text>() is { } title)
                title.Value = GameData.UnEscape(entry["title_name"].AsString());
            // The variable belongs to this turn of the loop, so each button opens its own book.
            book.GetComponent<Button>()?.OnClick.AddListener(() => OnClick_Book(book));
            // Switched on last, when name, title and click are in place.
            book.SetActive(true);
        }
        Ctr_Connnecting?.ActiveCreateing(false);
    }

    /// <summary>
    /// The next page lies to the right, so the content has to move left, and the index goes down.
    /// </summary>
    public void OnClick_RightArrowBtn() => MoveBy(-1);

    public void OnClick_LeftArrowBtn() => MoveBy(1);

    private void MoveBy(int step)
    {
        // A turn asked for during another is dropped, not queued.
        if (Animation_Flg || Trns_Content is null)
            return;
        Animation_Flg = true;
        // Scrolling is off during the move, since a swipe would change the same position as the
        // tween. Finish_Tween turns it on again.
        if (_scroll is not null)
            _scroll.Enabled = false;
        PageIndex += step;
        var content = Trns_Content.Transform;
        float y = content.AnchoredPosition.Y;
        // The scroll view's own page width is used once it is above zero; until then the
        // template's width stands in.
        float width = _scroll is { pageWidth: > 0 } ? _scroll.pageWidth : TutorialTemplate.PageWidth;
        // Moves from wherever the content is now to the page's exact place, keeping y. With a
        // width of 700, leaving the first page runs from 0 to -700 in 0.3 seconds.
        _move = Host.Tweens.Value(content.AnchoredPosition.X, PageIndex * width, 0.3f, x => content.AnchoredPosition = new System.Numerics.Vector2(x, y))
            .WithEase(Ease.OutCubic).WithTarget(this).OnComplete(Finish_Tween);
    }

    /// <summary>The name of the mark for a page: the page index without its minus sign.</summary>
    public static string MarkName(int pageIndex)
    {
        string name = pageIndex.ToString(CultureInfo.InvariantCulture);
        // -3 becomes "3" and 0 stays "0". Longer names are kept whole, so -10 would stay "-10",
        // but the guide's indexes end at -5.
        return name.Length <= 2 ? name.Replace("-", "", StringComparison.Ordinal) : name;
    }

    /// <summary>
    /// Also called without a tween, from Start and from OnPageSettled, so it works from PageIndex
    /// alone.
    /// </summary>
    public void Finish_Tween()
    {
        string lit = MarkName(PageIndex);
        for (int i = 0; Trns_Marks is not null && i < Trns_Marks.ChildCount; i++)
        {
            // Marks are matched by object name and not by position, so their names must be the
            // plain numbers MarkName gives.
            var mark = Trns_Marks.GetChild(i);
            if (mark.GetComponent<Image>() is { } image)
                image.Color = mark.Name == lit ? OnMark : OffMark;
        }
        // Hiding the arrow at each end is what keeps clicks within 0 and LastPage.
        Obj_LeftArrow?.SetActive(PageIndex != 0);
        Obj_RightArrow?.SetActive(PageIndex != LastPage);
        if (_scroll is not null)
        {
            // Current and previous index are both set, so that the next swipe starts from a page
            // reached by an arrow.
            _scroll.Enabled = true;
            _scroll.pageIndex = PageIndex;
            _scroll.prevPageIndex = PageIndex;
        }
        Animation_Flg = false;
    }

    /// <summary>
    /// Nothing to do while a swipe is under way; marks and arrows change when the page settles.
    /// </summary>
    public void OnPageMoving(int page)
    {
    }

    public void OnPageSettled(int page)
    {
        // The page has been reached already, so only the index is taken over and the display
        // brought into line.
        PageIndex = page;
        Finish_Tween();
    }

    public void OnClick_Book(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        // The pages are hidden rather than destroyed: this component has to live on for the final
        // note.
        Obj_ScrollView?.SetActive(false);
        Obj_Page7?.SetActive(false);
        // The veil goes with the pages, so the book's page shows over the home page alone.
        if (GetComponent<Image>() is { } veil)
            veil.Enabled = false;
        // Both statics are set before the popup is requested, so that they are ready for the page
        // it opens.
        ChapterCtr.ID_Book = obj.Name;
        ChapterCtr.Start_Page_Index = 0;
        Host.Scenes.Find(ScenePaths.SubCanvas)?.GetComponent<SubCanvasCtr>()?.CallSubCanvasPrefab(SubCanvasCtr.SubPopup.Chapter);
    }

    public void SetUp_Page7(bool flg)
    {
        // Without the note's object nothing happens: the home page keeps scrolling and no
        // completion is reported.
        if (Obj_Page7 is null)
            return;
        Obj_Page7.GetChild(0).Transform.SizeDelta = new System.Numerics.Vector2(750, 834);
        Obj_Page7.GetChild(1).Transform.SizeDelta = new System.Numerics.Vector2(750, 34);
        // Written only while the text is empty, so a later call with the other flag keeps the
        // first wording.
        if (Obj_Page7.GetChild(0).GetChild(0).GetChild(0).GetComponent<Text>() is { } text && string.IsNullOrEmpty(text.Value))
            text.Value = GameData.UI_Label(flg ? "tutorial_navi_2" : "tutorial_navi_1");
        // Scrolling of the home page stops here and comes back in OnDestroy, however the guide
        // ends.
        if (Host.Scenes.Find(HomeScrollPath)?.GetComponent<Zorva.Engine.UI.Scrolling.ScrollView>() is { } home)
            home.Enabled = false;
        Obj_Page7.SetActive(true);
        Post_Trackings_tutorialComplete();
    }

    public void OnClick_CloseBtn() => Close();

    public void OnClick_AnotherBook() => Close();

    public void Post_Trackings_tutorialBegin() => TrackingEvents.Report(Host, "tutorial_begin", null);

    public void Post_Trackings_tutorialComplete() => TrackingEvents.Report(Host, "tutorial_complete", null);

    /// <summary>The tutorial open over the home page, if any.</summary>
    public static TutorialCtr? Open(Zorva.Engine.EngineHost host) =>
        host?.Scenes.Find(ScenePaths.MainCanvas)?.GetComponentInChildren<TutorialCtr>();

    // Through the home-only queue, so that the popups queued after the guide still come.
    private void Close()
    {
        // The queue is used only when this guide is the popup it is showing now; otherwise the
        // guide removes itself and leaves the queue alone.
        if (GameObject.GetComponentInParent<HomeOnlyPopupCtr>() is { } queue && queue.Obj_Ins == GameObject)
            queue.OnClick_CloseBtn();
        else
            GameObject.Destroy();
    }

    /// <summary>
    /// A button missing from the tree is passed over.
    /// </summary>
    private void Listen(string path, Action action) => GameObject.Find(path)?.GetComponent<Button>()?.OnClick.AddListener(action);
}
