/*
 * Runs the book popup from the request for the book to its closing. Start asks the backend for
 * ID_Book; the answer is checked and stored, one page and one dot are built per chapter, and the
 * panel is revealed once the cover picture has come or failed. From then on buttons, keys and
 * drags all turn pages through TweenTo, and EndPageTween settles each move. Page numbers run
 * downwards, 0 for the first chapter and -1 for the second, so that the number times the page
 * width is the content's x position. ID_Book and Start_Page_Index live in the session and must be
 * set before the popup starts.
 */
using System.Globalization;
using System.Numerics;
using Zorva.App.Api;
using Zorva.App.Frame;
using Zorva.App.Resources;
using Zorva.App.State;
using Zorva.Engine.Input;
using Zorva.Engine.Json;
using Zorva.Engine.Media;
using Zorva.Engine.Net;
using Zorva.Engine.Scene;
using Zorva.Engine.Tweens;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Widgets;

namespace Zorva.App.Books;

/// <summary>The book detail popup: one page per chapter with its picture, texts, marks and the button that starts it.</summary>
public sealed partial class ChapterCtr : Component
{
    public enum Active_Button_Type
    {
        Read = 0,
        No_Open = 1,
        Purchase = 2,
        Purchased = 3,
    }

    public enum Acitive_Thumbnail_Type
    {
        None = 0,
        No_Open = 1,
        CommingSoon = 2,
    }

    public const float PageSeconds = 0.3f;
    public const float RevealSeconds = 0.5f;

    /// <summary>The book to show.</summary>
    public static string ID_Book { get => SessionState.Current.ID_Book; set => SessionState.Current.ID_Book = value; }

    /// <summary>The chapter page to open at (zero-based); 0 lets the page choose the first chapter to read.</summary>
    public static int Start_Page_Index { get => SessionState.Current.Start_Page_Index; set => SessionState.Current.Start_Page_Index = value; }

    public GameObject? Obj_Chapter_Templete;
    public GameObject? Obj_Mark_Templete;
    public GameObject? Trns_Chapter_Content;
    public GameObject? Trns_Mark_Content;
    /// <summary>
    /// The current page as zero or a negative number: with 3 chapters it runs from 0 to -2. TweenTo
    /// may set it one beyond either end for the length of a tween; EndPageTween clamps it.
    /// </summary>
    public int PageIndex;
    public Texture? NoImage_Thumbnail;
    public Color OnImage_Mark = AppTheme.Theme.Accent;
    public Color OffImage_Mark = AppTheme.Theme.Soft;
    public MessageCanvasCtr? Ctr_MessageCanvas;
    public MainCanvasCtr? Ctr_MainCanvas;
    public SubCanvasCtr? Ctr_SubCanvas;
    public IConnectingOverlay? Ctr_ConnectingCanvas;
    public ChapterScrollView? Scroll;
    public ChapterStartCtr? Ctr_ChapterStart;
    public ResourcesCtr? Ctr_Resources;
    public JsonNode Json_Chapters = JsonNode.Missing;
    public JsonNode Json_Character = JsonNode.Missing;
    /// <summary>
    /// Holds the state of the chapter being built and, after CreateChapters, that of the last one;
    /// RowStates has the state of each page.
    /// </summary>
    public Active_Button_Type Button_Type;
    public Acitive_Thumbnail_Type Thumbnail_Type;
    /// <summary>
    /// The book's main picture, used for the pages' thumbnails; when empty, the panel is revealed
    /// without waiting for a download.
    /// </summary>
    public string Url_Texture = "";
    public string Character_ID = "";
    /// <summary>
    /// True while a page turn runs; arrows and drags are ignored until EndPageTween clears it.
    /// </summary>
    public bool Flg_Tween;

    /// <summary>The chapter pages in reading order, once built.</summary>
    public IReadOnlyList<GameObject> Rows => _rows;

    /// <summary>How each chapter page was built.</summary>
    public IReadOnlyList<ChapterRowState> RowStates => _states;

    /// <summary>Set once the panel has been revealed after the book arrived.</summary>
    public bool Revealed { get; private set; }

    /// <summary>
    /// Runs parallel to _states and the chapters in the JSON: index i is chapter i + 1 in each of
    /// them.
    /// </summary>
    private readonly List<GameObject> _rows = [];
    private IReadOnlyList<ChapterRowState> _states = [];

    /// <summary>
    /// Relies on BookPageTemplate adding the panel second, after the backdrop.
    /// </summary>
    private GameObject Panel => GameObject.GetChild(1);

    /// <summary>
    /// Falls back to 0 without a viewport, which would lay the pages on top of each other.
    /// </summary>
    private float PageWidth => Scroll?.Viewport?.Rect.Width ?? 0;

    /// <summary>Opens the book page of <paramref name="bookId"/> the first time the home page is shown after this call.</summary>
    public static void OpenWhenHomeShows(Zorva.Engine.EngineHost host, string bookId)
    {
        ArgumentNullException.ThrowIfNull(host);
        void Open()
        {
            // Unsubscribes before opening, so that later showings of the home page don't open the
            // book again.
            GameDataManager.HomeShown -= Open;
            host.Scenes.Find(ScenePaths.MainCanvas)?.GetComponent<MainCanvasCtr>()?.OpenBook(bookId);
        }
        GameDataManager.HomeShown += Open;
    }

    /// <summary>
    /// Collects the canvases and the template's nodes by path. Lookups that find nothing leave
    /// null, and later code skips what is null, apart from the two templates, which CreateChapters
    /// needs.
    /// </summary>
    protected override void Awake()
    {
        Ctr_MessageCanvas = Host.Scenes.Find(ScenePaths.MessageCanvas)?.GetComponent<MessageCanvasCtr>();
        Ctr_MainCanvas = Host.Scenes.Find(ScenePaths.MainCanvas)?.GetComponent<MainCanvasCtr>();
        Ctr_SubCanvas = Host.Scenes.Find(ScenePaths.SubCanvas)?.GetComponent<SubCanvasCtr>();
        Ctr_ConnectingCanvas = Host.Scenes.Find(ScenePaths.ConnectingCanvas)?.GetComponent<IConnectingOverlay>();
        Ctr_ChapterStart = GetComponent<ChapterStartCtr>();
        Ctr_Resources = GetComponent<ResourcesCtr>();
        Scroll = GameObject.Find("Panel/ScrollView")?.GetComponent<ChapterScrollView>();
        Trns_Chapter_Content = GameObject.Find("Panel/ScrollView/Viewport/Content");
        Trns_Mark_Content = GameObject.Find("Panel/Footer/Marks");
        // A template assigned beforehand is kept; otherwise the inactive pattern in the tree is
        // used.
        Obj_Chapter_Templete ??= Trns_Chapter_Content?.Find("Row");
        Obj_Mark_Templete ??= Trns_Mark_Content?.Find("Mark");
        Listen("Back", OnClick_CloseBtn);
        Listen("Panel/Footer/RightArrowBtn", OnClick_RightArrowBtn);
        Listen("Panel/Footer/LeftArrowBtn", OnClick_LeftArrowBtn);
        Listen("Panel/Header/AlbumBtn", OnClick_AlbumBtn);
        Listen("Panel/Header/NameBtn", OnClick_ChangeNameBtn);
        if (Scroll is not null)
            Scroll.PageChosen = MoveToPage;
    }

    protected override void Start()
    {
        Ctr_ChapterStart?.RefreshItems();
        Ctr_ConnectingCanvas?.ActiveCreateing(true);
        var request = ServerRequestCtr.Create(Host, "Books_API");
        // The callback is registered before the request is set going, so that no answer can come
        // without it.
        request.ApiCallback.Add(CallBackBooksAPI);
        // The id becomes part of the URL path, so it is escaped: "a/b" is sent as "a%2Fb" and
        // stays one segment.
        request.SetServerRequest(ServerRequestCtr.RequestType.Get, ServerRequestCtr.Api.books, new WebForm(), GameData.Access_Token ?? "",
            "/" + Uri.EscapeDataString(ID_Book), false, ServerRequestCtr.ConnectingType.Connect);
    }

    protected override void OnDestroy()
    {
        // A page closed before its book arrived must not leave the overlay up.
        if (!Revealed)
            Ctr_ConnectingCanvas?.ActiveCreateing(false);
    }

    // Desktop keys: Escape closes the question above the page or the page itself; the arrows and Page keys turn pages.
    protected override void Update()
    {
        var input = Host.Input;
        if (!Revealed)
            return;
        // A question above the page takes Escape first, and the return keeps the same key press
        // from closing the page as well. While a message popup is up this branch is passed over.
        if (input.IsKeyPressed(Key.Escape) && Host.Scenes.Find(ScenePaths.CommonCanvas + "/DontTouch") is { ActiveInHierarchy: true }
            && Host.Scenes.Find(ScenePaths.MessagePopup) is not { ActiveInHierarchy: true })
        {
            Host.Scenes.Find(ScenePaths.CommonCanvas)?.GetComponent<CommonCanvasCtr>()?.ClosePopup();
            return;
        }
        // The panel is hidden while a chapter start runs, and the page then takes no keys; nor
        // does it under another popup.
        if (!Panel.ActiveSelf || !PopupKeys.IsTopmost(GameObject))
            return;
        // The bounds stop the keys at the ends, where the arrows are hidden: with 3 pages, right
        // works while PageIndex is above -2 and left while it is below 0.
        if (input.IsKeyPressed(Key.Escape))
            OnClick_CloseBtn();
        else if ((input.IsKeyPressed(Key.Right) || input.IsKeyPressed(Key.PageDown)) && PageIndex > 1 - _rows.Count)
            OnClick_RightArrowBtn();
        else if ((input.IsKeyPressed(Key.Left) || input.IsKeyPressed(Key.PageUp)) && PageIndex < 0)
            OnClick_LeftArrowBtn();
    }

    /// <summary>
    /// Takes the book's answer. A failed request or a book without chapters closes the popup;
    /// otherwise the book is stored and the pages are built from it.
    /// </summary>
    public void CallBackBooksAPI(ServerRequestCtr.Api api, JsonNode? json)
    {
        if (json is null)
        {
            // The request engine has shown its error; without a book there is nothing to show.
            Ctr_ConnectingCanvas?.ActiveCreateing(false);
            GameObject.Destroy();
            return;
        }
        var book = json["data"]["book"];
        // CreateChapters needs at least one chapter: with none, clamping the start page between 0
        // and -1 would throw.
        if (ChapterRowState.Cost(book["chapter_count"]) <= 0 || book["chapters"].Count == 0)
        {
            Ctr_ConnectingCanvas?.ActiveCreateing(false);
            Ctr_MessageCanvas?.ActivePopup(MessageCanvasCtr.MessageType.Normal, "ERROR", "Chapter is None", "Back");
            CloseNow();
            return;
        }
        // Stored first, because CreateChapters reads the title and the hero's name from here.
        GameData.Choice_Book_json = json;
        Json_Chapters = book["chapters"];
        Url_Texture = book["main_image_url"].AsString();
        Character_ID = book["character_id"].AsString();
        // Missing character data costs only the album: the message is shown, Json_Character stays
        // Missing and the page is built all the same.
        if (book["characters"].IsMissing)
            Ctr_MessageCanvas?.ActivePopup(MessageCanvasCtr.MessageType.Normal, "注意", "アルバムを開く為の情報がないから\nアルバム見れないからね", "らじゃ");
        else
            Json_Character = book["characters"];
        if (GameObject.Find("Panel/Header/BookName")?.GetComponent<Text>() is { } name)
            name.Value = book["name"].AsString();
        CreateChapters();
    }

    private void CreateChapters()
    {
        Ctr_ChapterStart?.Initialize();
        // Read before the loop, which counts Start_Page_Index up; testing the property itself
        // would stop the count after the first chapter.
        int preset = Start_Page_Index;
        var title = (GameData.Choice_Book_json ?? JsonNode.Missing)["data"]["book"]["title"];
        // Before the reader names the hero, the synopsis reads with the title's default name rather than a gap.
        string firstName = HeroName.Shown(title["setting"]["first_name"], title["default_first_name"]);
        string lastName = HeroName.Shown(title["setting"]["last_name"], title["default_last_name"]);
        _states = ChapterRowState.ForBook(Json_Chapters, OrvaneManager.CurrentDebugMode, GameData.UI_Label);
        int count = Json_Chapters.Count;
        for (int i = 0; i < count; i++)
        {
            var chapter = Json_Chapters[i];
            var state = _states[i];
            Button_Type = state.Button;
            Thumbnail_Type = state.Thumbnail;
            // With no page asked for, counts the chapters that count toward the start. Three of
            // them give index 3, the fourth page; if all 5 of 5 count, the clamp below brings 5
            // back to 4, the last page.
            if (preset == 0 && state.CountsTowardStart)
                Start_Page_Index++;
            // The names go in before UnEscape, so escapes within them are resolved too.
            string synopsis = GameData.UnEscape(chapter["description"].AsString()
                .Replace("%first_name%", firstName, StringComparison.Ordinal)
                .Replace("%last_name%", lastName, StringComparison.Ordinal));
            _rows.Add(ChapterRow.Fill(Host, Obj_Chapter_Templete!, Trns_Chapter_Content!, chapter, state, i + 1, count,
                state.SynopsisHidden ? GameData.UI_Label("common_chapter_no_prologue") : synopsis, PageWidth, this));
            var mark = Host.Scenes.Instantiate(Obj_Mark_Templete!, Trns_Mark_Content!);
            // EndPageTween finds the current dot by this name, the chapter's number counted from
            // 1.
            mark.Name = (i + 1).ToString(CultureInfo.InvariantCulture);
            mark.SetActive(true);
            // Without a picture OnThumbnail never runs, so the row's close button is enabled here.
            if (Url_Texture.Length == 0)
                Interactable(_rows[^1], "Images/CloseBtn", true);
        }
        // The patterns go before the dots are laid out, since LayOutMarks places children by index
        // and a leftover pattern would take the first place.
        Obj_Chapter_Templete!.Destroy();
        Obj_Mark_Templete!.Destroy();
        Obj_Chapter_Templete = Obj_Mark_Templete = null;
        LayOutMarks(count);
        Trns_Chapter_Content!.Transform.PlaceFromTopLeft(0, 0, count * PageWidth, Trns_Chapter_Content.Transform.SizeDelta.Y);
        // Turns the zero-based index into the negative page number: index 2 becomes -2, which at a
        // width of 690 puts the content at x = -1380.
        PageIndex = -Math.Clamp(Start_Page_Index, 0, count - 1);
        PlaceContent(PageIndex * PageWidth);
        // The content is already in place, so this tween moves nothing; it is run for its ending,
        // where EndPageTween colours the dots and shows the arrows.
        TweenTo(PageIndex);
        if (Url_Texture.Length == 0)
        {
            Reveal();
            return;
        }
        CacheTextureRequestCtr.Start(GameObject, Url_Texture, OnThumbnail);
    }

    /// <summary>
    /// Runs with null when there is no picture. The pages then keep the one they have, and the
    /// panel is revealed either way.
    /// </summary>
    private void OnThumbnail(Texture? texture)
    {
        foreach (var row in _rows)
        {
            if (texture is not null && row.Find("Images/Thumbnail")?.GetComponent<RawImage>() is { } image)
                image.Texture = texture;
            Interactable(row, "Images/CloseBtn", true);
        }
        Reveal();
    }

    private void Reveal()
    {
        Ctr_ConnectingCanvas?.ActiveCreateing(false);
        if (GameObject.GetChild(0).GetComponent<Button>() is { } back)
            back.Interactable = true;
        var panel = Panel.Transform;
        // Set at once as well as in the tween, so that the panel doesn't flash at full size before
        // the tween's first step.
        panel.LocalScale = new Vector2(0.5f, 0.5f);
        Host.Tweens.Scale(panel, new Vector2(0.5f, 0.5f), Vector2.One, RevealSeconds).WithEase(Ease.OutBack);
        Panel.Find("ScrollView")?.SetActive(true);
        Panel.Find("Footer")?.SetActive(true);
        Panel.Find("Header")?.SetActive(true);
        // Lets Update take keys from now on, and tells OnDestroy that the overlay has already been
        // lowered.
        Revealed = true;
    }

    /// <summary>Hides the panel while the chapter start runs.</summary>
    public void HidePanel() => Panel.SetActive(false);

    /// <summary>Shows the panel again when a chapter start was given up.</summary>
    public void ShowPanel() => Panel.SetActive(true);

    /// <summary>
    /// The next chapter has the lower number, as the content moves left. No bound is checked here:
    /// a step too far is taken back by EndPageTween.
    /// </summary>
    public void OnClick_RightArrowBtn()
    {
        if (Flg_Tween)
            return;
        TweenTo(PageIndex - 1);
    }

    public void OnClick_LeftArrowBtn()
    {
        if (Flg_Tween)
            return;
        TweenTo(PageIndex + 1);
    }

    public void OnClick_CloseBtn()
    {
        // A book opened from the guide hands back to it for its closing note.
        Menu.TutorialCtr.Open(Host)?.SetUp_Page7(true);
        // With the novel page still under the main canvas, closing leads back to a home page that
        // is told to reload.
        if (Ctr_MainCanvas?.GameObject.FindChild(nameof(MainCanvasCtr.MainPage.NovelPage)) is not null)
        {
            Home.Manager_Home.Reload = true;
            Ctr_MainCanvas.ActiveHome(true);
        }
        CloseNow();
    }

    public void OnClick_AlbumBtn()
    {
        // The album's static fields are filled before its popup is called up, so that it finds
        // them when it starts.
        Albums.AlbumCtr.CharacterJson = Json_Character;
        Albums.AlbumCtr.Choice_Character_ID = Character_ID;
        Ctr_SubCanvas?.CallSubCanvasPrefab(SubCanvasCtr.SubPopup.Album);
    }

    public void OnClick_ChangeNameBtn() => Ctr_SubCanvas?.CallSubCanvasPrefab(SubCanvasCtr.SubPopup.NameInput);

    public void OnClick_ReadBtn(GameObject row) => GetComponent<ChapterPopupCtr>()?.Check_Popup(row.Name);

    public void OnClick_PurchasedBtn(GameObject row) => GetComponent<ChapterPopupCtr>()?.Check_Popup(row.Name);

    public void OnClick_PurchaseBtn(GameObject row)
    {
        ArgumentNullException.ThrowIfNull(row);
        string shown = row.Find("Images/Btns/PurchaseBtn/StoneCountText")?.GetComponent<Text>()?.Value ?? "";
        // Takes the price from the text on the row's button. The popup opens only if that parses
        // and the balance covers it: a price of 30 with 30 stones passes, while a missing or
        // unreadable price does nothing.
        if (int.TryParse(shown, NumberStyles.Integer, CultureInfo.InvariantCulture, out int price) && GameData.Zorva_Stone >= price)
            GetComponent<ChapterPopupCtr>()?.Check_Popup(row.Name);
    }

    /// <summary>Moves to a page (0 for the first, −1 for the second, …) after a drag of the scroll view.</summary>
    public void MoveToPage(int pageIndex)
    {
        if (!Flg_Tween)
            TweenTo(pageIndex);
    }

    /// <summary>
    /// Starts from wherever the content is, so a drag released halfway glides on from there. A turn
    /// takes PageSeconds whatever the distance.
    /// </summary>
    private void TweenTo(int pageIndex)
    {
        // Leaves before the flag is set, as no tween would follow to clear it.
        if (Trns_Chapter_Content is null)
            return;
        PageIndex = pageIndex;
        Flg_Tween = true;
        if (Scroll is not null)
            Scroll.Paging = true;
        float from = Trns_Chapter_Content.Transform.AnchoredPosition.X;
        float to = PageIndex * PageWidth;
        Host.Tweens.Value(from, to, PageSeconds, PlaceContent).WithEase(Ease.OutCubic).OnComplete(EndPageTween);
    }

    private void EndPageTween()
    {
        int count = _rows.Count;
        // With 3 pages, -3 becomes -2 and 1 becomes 0, and the placement below puts the content
        // back on that page. Math.Max keeps the lower bound at 0 when there are no rows, where
        // Math.Clamp would otherwise throw.
        PageIndex = Math.Clamp(PageIndex, 1 - Math.Max(1, count), 0);
        PlaceContent(PageIndex * PageWidth);
        for (int i = 0; Trns_Mark_Content is not null && i < Trns_Mark_Content.ChildCount; i++)
        {
            var mark = Trns_Mark_Content.GetChild(i);
            // Page -2 belongs to the dot named "3".
            if (mark.GetComponent<Image>() is { } image)
                image.Color = mark.Name == (1 - PageIndex).ToString(CultureInfo.InvariantCulture) ? OnImage_Mark : OffImage_Mark;
        }
        bool first = PageIndex == 0, last = PageIndex == 1 - count;
        // A single chapter gets neither arrow.
        Panel.Find("Footer/LeftArrowBtn")?.SetActive(count > 1 && !first);
        Panel.Find("Footer/RightArrowBtn")?.SetActive(count > 1 && !last);
        Flg_Tween = false;
        if (Scroll is not null)
            Scroll.Paging = false;
    }

    private void PlaceContent(float x)
    {
        if (Trns_Chapter_Content is null)
            return;
        var content = Trns_Chapter_Content.Transform;
        content.AnchoredPosition = new Vector2(x, content.AnchoredPosition.Y);
    }

    /// <summary>
    /// Centres the dots in their strip: 5 of them take 5 * 18 + 4 * 14 = 146, so in a width of 430
    /// the first is at 142 and the next at 174.
    /// </summary>
    private void LayOutMarks(int count)
    {
        if (Trns_Mark_Content is null)
            return;
        const float size = 18, gap = 14;
        float width = count * size + (count - 1) * gap;
        float left = (Trns_Mark_Content.Transform.SizeDelta.X - width) / 2;
        for (int i = 0; i < Trns_Mark_Content.ChildCount; i++)
            Trns_Mark_Content.GetChild(i).Transform.PlaceFromTopLeft(left + i * (size + gap), 0, size, size);
    }

    /// <summary>Closes the page at once: the page index is forgotten and assets nothing uses are let go.</summary>
    public void CloseNow()
    {
        Host.ReleaseUnusedAssets();
        // A value left here would be taken as a page asked for when the next book opens.
        Start_Page_Index = 0;
        // Renamed first, so that a search for the popup's name doesn't find the page being closed.
        GameObject.Name += "(Closed)";
        GameObject.Destroy();
    }

    /// <summary>
    /// A path that leads to no button is passed over silently, so a node renamed in the template
    /// leaves its button dead without an error.
    /// </summary>
    private void Listen(string path, Action action) => GameObject.Find(path)?.GetComponent<Button>()?.OnClick.AddListener(action);

    internal static void Interactable(GameObject row, string path, bool on)
    {
        if (row.Find(path)?.GetComponent<Button>() is { } button)
            button.Interactable = on;
    }
}
