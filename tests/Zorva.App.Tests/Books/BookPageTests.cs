/*
 * Plays through the book page and the finish page on a headless host, by taps, keys, wheel and
 * drags, and checks what is visible and what is sent. InitializeAsync starts the loopback server,
 * points the app at it and loads the main scene. Book and Chapter build the JSON, Open stores it
 * in _book and opens the page, and Answer hands it out when the page asks for the book. OpenFinish
 * goes straight to the finish page by setting the static state it reads. Time passes only when a
 * test steps, advances or runs the host.
 */
using Microsoft.AspNetCore.Http;
using Zorva.App.Books;
using Zorva.App.Frame;
using Zorva.App.Novel;
using Zorva.App.State;
using Zorva.App.Tests.Api;
using Zorva.Engine.Headless;
using Zorva.Engine.Json;
using Zorva.Engine.Testing;
using Zorva.Engine.Testing.Input;
using Zorva.Engine.Testing.Platform;

namespace Zorva.App.Tests.Books;

/// <summary>The real book page on the headless host, fed book records by a loopback server that answers by path.</summary>
public sealed class BookPageTests : IAsyncLifetime
{
    private const string Page = "Canvas/SubCanvas/Chapter";
    /// <summary>
    /// Rows are named after the chapter id, so Rows + "3/Images" is the picture of chapter 3.
    /// Chapter ids within one book must differ for these paths to work.
    /// </summary>
    private const string Rows = Page + "/Panel/ScrollView/Viewport/Content/";

    private FaultServer _server = null!;
    private HeadlessHost _host = null!;
    private TempDataFolder _data = null!;
    /// <summary>
    /// The body that Answer returns for a book. It is read when the request arrives, so it must be
    /// set before a page is opened.
    /// </summary>
    private string _book = "";

    // The session belongs to this test's flow of work, so it is started outside the async set-up.
    public BookPageTests() => SessionState.Reset();

    public async Task InitializeAsync()
    {
        // The server comes first because its address goes into the manager, and the manager must
        // be in use before the scene is loaded and the app begins to make requests.
        _server = await FaultServer.StartAsync();
        // Each queued reply serves one request, so the same handler is queued sixty times. A test
        // that causes more requests than that needs a higher number.
        for (int i = 0; i < 60; i++)
            _server.Then(Answer);
        var manager = new OrvaneManager(new OrvaneSettings());
        manager.UseEmbeddedServer(_server.BaseUrl, "env-key", "app-token");
        OrvaneManager.Use(manager);
        _host = HeadlessHost.Start(60);
        _data = _host.UseTempDataFolder();
        _host.BackgroundGrace = TimeSpan.FromSeconds(10);
        AppScenes.Register(_host.Engine);
        _host.LoadScene(ViewSceneBuilder.SceneName);
        _host.Step();
        GameData.Access_Token = "token";
        GameData.Now_Label_json = JsonNode.Parse("""{ "common_chapter_no_prologue": "Read the one before.", "common_clear": "Clear", "event_stone_purchased": "Opened" }""");
    }

    /// <summary>
    /// Takes things down in reverse: the host goes before the data folder and the server it works
    /// with, and the static GameData.Host is cleared so that it does not point to a disposed host.
    /// </summary>
    public async Task DisposeAsync()
    {
        GameData.Host = null;
        _host.Dispose();
        _data.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// Chooses the reply by path, since the pages send several requests whose order the tests
    /// should not depend on. The balance is fixed at 5 stones and 2 tickets; the prices in the
    /// tests are chosen around these numbers.
    /// </summary>
    private async Task Answer(HttpContext context)
    {
        string path = context.Request.Path.Value ?? "";
        string body = path.Contains("/books/", StringComparison.Ordinal) ? _book
            : path.EndsWith("/users/self/items", StringComparison.Ordinal)
                ? """{"data":{"user":{"zorva_stone":{"total_count":5},"ticket":{"total_count":2}}}}"""
                : """{"data":{}}""";
        context.Response.ContentType = "application/json";
        await context.Response.WriteAsync(body);
    }

    /// <summary>
    /// Wraps chapters into a full book answer. firstName is pasted in as raw JSON, so a caller
    /// passes the quotes along or the bare word null.
    /// </summary>
    private static string Book(string chapters, bool readPrologue = true, string firstName = "\"Yuki\"")
    {
        // Counts chapters by the quoted key "id": two chapters split the text into three pieces,
        // and 3 - 1 = 2. This holds as long as Chapter writes that key just once.
        int count = chapters.Split("\"id\"").Length - 1;
        string title = $$"""{"id":"t1","prologue_book_id":"b1","read_prologue":{{B(readPrologue)}},"setting":{"first_name":{{firstName}},"last_name":"Reed"},"default_first_name":"Sam","default_last_name":"Reed"}""";
        return $$"""{"data":{"book":{"id":"b2","name":"Route","chapter_count":{{count}},"chapters":[{{chapters}}],"main_image_url":null,"character_id":"amy","characters":[],"title":""" + title + "}}}";
    }

    /// <summary>
    /// The defaults give a readable, unfinished chapter that costs one ticket; a test names only
    /// what differs. The %first_name% in the description is there to be replaced by the hero's
    /// name.
    /// </summary>
    private static string Chapter(string id, int tickets = 1, int stones = 0, bool soon = false, bool canRead = true, bool opened = false,
        bool finished = false, int line = 0, string description = "About %first_name%.") =>
        $$"""
        {"id":"{{id}}","title":"Route","name":"Chapter {{id}}","description":"{{description}}","note":"","consumeItem":{"ticket":{{tickets}},"zorva_stone":{{stones}}},
         "comingSoon":{{B(soon)}},"can_read":{{B(canRead)}},"isOpenedSecretChapter":{{B(opened)}},"finish_even_once":{{B(finished)}},
         "is_recent_added":false,"branch":[],"line_number":{{line}}}
        """;

    /// <summary>
    /// JSON needs lower-case words, whereas C# would print True and False.
    /// </summary>
    private static string B(bool value) => value ? "true" : "false";

    /// <summary>
    /// Opens the page as the app does and waits until it is revealed and its animation is over, or
    /// until a message popup shows. In the popup case there may be no page, so the result can be
    /// null despite the declared type; the test of the empty book ignores it.
    /// </summary>
    private ChapterCtr Open(string book, int startPage = 0)
    {
        _book = book;
        _host.Get(ScenePaths.MainCanvas).GetComponent<MainCanvasCtr>()!.OpenBook("b2", startPage);
        // Looks the page up afresh on each check, because it does not exist yet when the wait
        // begins.
        ChapterCtr? Ctr() => _host.Engine.Scenes.Find(Page)?.GetComponent<ChapterCtr>();
        _host.RunUntil(() => Ctr() is { Revealed: true, Flg_Tween: false } || _host.IsActive(ScenePaths.MessagePopup), TimeSpan.FromSeconds(20), "the book page");
        _host.Advance(TimeSpan.FromSeconds(0.6));
        return Ctr()!;
    }

    /// <summary>
    /// A lock wins over the price: with can_read false the button is ReadLock, and comingSoon
    /// decides the cover. Otherwise stones lead to PurchaseBtn, or to PurchasedReadBtn once opened,
    /// and the rest to ReadBtn. The state names are more than labels, as the test compares them to
    /// decide which badges to expect.
    /// </summary>
    public static TheoryData<string, string, string, string> States => new()
    {
        // state, chapter, the one button shown, the picture's cover ("" for none)
        { "free", Chapter("c", tickets: 0), "ReadBtn", "" },
        { "ticket", Chapter("c"), "ReadBtn", "" },
        { "stone", Chapter("c", tickets: 0, stones: 20), "PurchaseBtn", "" },
        { "opened", Chapter("c", tickets: 0, stones: 20, opened: true), "PurchasedReadBtn", "" },
        { "coming soon", Chapter("c", soon: true, canRead: false), "ReadLock", "ComingSoon" },
        { "secret", Chapter("c", tickets: 0, stones: 15, canRead: false), "ReadLock", "NoOpen" },
        { "finished", Chapter("c", finished: true), "ReadBtn", "" },
        { "locked by the previous chapter", Chapter("c", canRead: false), "ReadLock", "NoOpen" },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void EachChapterStateShowsItsOneButtonAndItsCover(string state, string chapter, string button, string cover)
    {
        Open(Book(chapter));

        // Compares all four buttons with the expected one, so a second visible button fails as
        // surely as a missing one. The covers are checked the same way, where an empty name means
        // that both must be hidden.
        foreach (string name in (string[])["ReadBtn", "ReadLock", "PurchaseBtn", "PurchasedReadBtn"])
            Assert.True((name == button) == _host.IsActive(Rows + "c/Images/Btns/" + name), state + ": " + name);
        foreach (string name in (string[])["ComingSoon", "NoOpen"])
            Assert.True((name == cover) == _host.IsActive(Rows + "c/Images/" + name), state + ": " + name);
        Assert.Equal(state == "free", _host.IsActive(Rows + "c/Images/Free"));
        Assert.Equal(state == "finished", _host.IsActive(Rows + "c/Images/Labels/Label_Clear"));
        Assert.Equal(state == "opened", _host.IsActive(Rows + "c/Images/Labels/Label_Purchase"));
        if (state == "stone")
            Assert.Equal("20", _host.Input.TextOf(Rows + "c/Images/Btns/PurchaseBtn/StoneCountText"));
        // A single chapter has no arrows.
        Assert.False(_host.IsActive(Page + "/Panel/Footer/LeftArrowBtn"));
        Assert.False(_host.IsActive(Page + "/Panel/Footer/RightArrowBtn"));
    }

    /// <summary>
    /// An empty chapter list must end in the error popup, with the page closed and the preset start
    /// page back at 0.
    /// </summary>
    [Fact]
    public void ABookWithoutChaptersSaysSoAndCloses()
    {
        Open("""{"data":{"book":{"id":"b2","chapter_count":0,"chapters":[],"title":{"id":"t1"}}}}""");
        _host.Step(2);

        Assert.True(_host.IsActive(ScenePaths.MessagePopup));
        Assert.Equal("ERROR", _host.Input.TextOf(ScenePaths.MessageTitle));
        Assert.Equal("Chapter is None", _host.Input.TextOf(ScenePaths.MessagePopup + "/Window/DescriText"));
        Assert.Null(_host.Engine.Scenes.Find(Page));
        Assert.Equal(0, ChapterCtr.Start_Page_Index);
    }

    [Fact]
    public void TheBookOpensOnTheFirstUnreadChapterAndHidesTheSynopsesAfterIt()
    {
        var page = Open(Book(string.Join(",", Chapter("1", finished: true), Chapter("2", finished: true), Chapter("3"), Chapter("4"))));

        // PageIndex counts downwards: the first page is 0, the second -1, the third -2. Chapters 1
        // and 2 are finished, so the page opens on the third.
        Assert.Equal(-2, page.PageIndex);
        Assert.True(_host.IsActive(Rows + "3/Images/Btns/ReadBtn"));
        // Chapter 4 has can_read true and is locked all the same, because chapter 3 before it is
        // not finished. Its synopsis gives way to the label text for the same reason.
        Assert.True(_host.IsActive(Rows + "4/Images/Btns/ReadLock"));
        Assert.Equal("About Yuki.", _host.Input.TextOf(Rows + "3/SummaryText/Text"));
        Assert.Equal("Read the one before.", _host.Input.TextOf(Rows + "4/SummaryText/Text"));
        Assert.True(_host.IsActive(Page + "/Panel/Footer/LeftArrowBtn"));
        Assert.True(_host.IsActive(Page + "/Panel/Footer/RightArrowBtn"));
        Assert.True(_host.IsActive(Page + "/Panel/Footer/Marks/3"));
    }

    /// <summary>
    /// Without the preset the page would open on chapter 1, the first unread one. The preset 2
    /// leads to index -2, the last page, where the right arrow is hidden; a tap and then the Left
    /// key go back to 0, where the left arrow is hidden.
    /// </summary>
    [Fact]
    public void APresetStartPageIsUsedWhateverTheReadingStateAndTheArrowsTurnPages()
    {
        var page = Open(Book(string.Join(",", Chapter("1"), Chapter("2", canRead: false), Chapter("3", canRead: false))), startPage: 2);

        Assert.Equal(-2, page.PageIndex);
        Assert.False(_host.IsActive(Page + "/Panel/Footer/RightArrowBtn"));
        _host.Input.Tap(Page + "/Panel/Footer/LeftArrowBtn");
        _host.Advance(TimeSpan.FromSeconds(0.5));
        Assert.Equal(-1, page.PageIndex);
        _host.Input.Key(Zorva.Engine.Input.Key.Left);
        _host.Advance(TimeSpan.FromSeconds(0.5));
        Assert.Equal(0, page.PageIndex);
        Assert.False(_host.IsActive(Page + "/Panel/Footer/LeftArrowBtn"));
    }

    [Fact]
    public void ATicketChapterBeforeThePrologueAsksTheQuestionAndAStoneChapterNeverDoes()
    {
        // The stone chapter that can be opened counts toward the start page: the page opens on it.
        var page = Open(Book(string.Join(",", Chapter("1"), Chapter("2", tickets: 0, stones: 3)), readPrologue: false));
        // The second page is shown first, so the test has to turn back to reach the ticket
        // chapter.
        Assert.Equal(-1, page.PageIndex);
        _host.Input.Key(Zorva.Engine.Input.Key.Left);
        _host.Advance(TimeSpan.FromSeconds(0.5));

        _host.Input.Tap(Rows + "1/Images/Btns/ReadBtn");
        _host.Advance(TimeSpan.FromSeconds(0.6));
        Assert.True(_host.IsActive("Canvas/CommonCanvas/Chapter_Prologue"));
        // A tap beside the question closes it and starts nothing.
        _host.Input.Tap(new System.Numerics.Vector2(40, 40));
        _host.Advance(TimeSpan.FromSeconds(0.6));
        Assert.False(_host.IsActive("Canvas/CommonCanvas/Chapter_Prologue"));
        Assert.Equal("", NovelDataManager.Chapter_ID);

        _host.Input.Key(Zorva.Engine.Input.Key.Right);
        _host.Advance(TimeSpan.FromSeconds(0.5));
        // The price of 3 is within the balance of 5 that Answer gives, so the purchase can go
        // ahead, and without the prologue question.
        _host.Input.Tap(Rows + "2/Images/Btns/PurchaseBtn");
        _host.Advance(TimeSpan.FromSeconds(0.2));
        Assert.False(_host.IsActive("Canvas/CommonCanvas/Chapter_Prologue"));
        Assert.Equal("2", NovelDataManager.Chapter_ID);
    }

    /// <summary>
    /// The price is 20 and the balance 5, so the tap must neither send a request nor start the
    /// chapter, and the page stays open.
    /// </summary>
    [Fact]
    public void OpeningWithStonesWithoutEnoughOfThemDoesNothing()
    {
        Open(Book(Chapter("1", tickets: 0, stones: 20)));
        // Waits for the balance before counting requests. Otherwise its refresh could still be
        // under way and be mistaken for something the tap had sent.
        _host.RunUntil(() => GameData.Zorva_Stone == 5, TimeSpan.FromSeconds(10), "the balance");
        int seen = _server.Seen.Count;

        _host.Input.Tap(Rows + "1/Images/Btns/PurchaseBtn");
        _host.Advance(TimeSpan.FromSeconds(0.5));

        Assert.Equal(seen, _server.Seen.Count);
        Assert.Equal("", NovelDataManager.Chapter_ID);
        Assert.True(_host.IsActive(Page + "/Panel"));
    }

    /// <summary>
    /// With no saved first name the synopsis falls back to the default, Sam. Tapping to read opens
    /// the name input, filled with that default, and the chapter does not start.
    /// </summary>
    [Fact]
    public void ATicketChapterWithoutAHeroNameOpensTheNameInputInstead()
    {
        Open(Book(Chapter("1"), firstName: "null"));
        Assert.Equal("About Sam.", _host.Input.TextOf(Rows + "1/SummaryText/Text"));

        _host.Input.Tap(Rows + "1/Images/Btns/ReadBtn");
        _host.Advance(TimeSpan.FromSeconds(0.6));

        Assert.True(_host.IsActive("Canvas/SubCanvas/NameInput/Window"));
        Assert.Equal("Sam", _host.Input.TextOf("Canvas/SubCanvas/NameInput/Window/FirstName/Field/Text"));
        Assert.True(_host.IsActive("Canvas/SubCanvas/NameInput/Window/CloseBtn"));
        Assert.Equal("", NovelDataManager.Chapter_ID);
    }

    /// <summary>
    /// A saved line of 120 brings up the question whether to continue. Continuing takes over that
    /// line and leaves the ticket alone, which is checked twice: by the flag of the start component
    /// and by the absence of any consume request.
    /// </summary>
    [Fact]
    public void ASavedLineAsksToContinueAndContinuingStartsThereWithoutSpending()
    {
        var start = Open(Book(Chapter("1", line: 120))).GetComponent<ChapterStartCtr>()!;

        _host.Input.Tap(Rows + "1/Images/Btns/ReadBtn");
        _host.Advance(TimeSpan.FromSeconds(0.6));
        Assert.True(_host.IsActive("Canvas/CommonCanvas/Chapter_LoadGame"));
        _host.Input.Tap("Canvas/CommonCanvas/Chapter_LoadGame/Window/LoadGameBtn");
        _host.Advance(TimeSpan.FromSeconds(1));

        Assert.Equal("1", NovelDataManager.Chapter_ID);
        Assert.Equal(120, NovelDataManager.Line_Cnt);
        Assert.False(start.Flg_UseItem);
        Assert.DoesNotContain(_server.Seen, r => r.Path.Contains("consume", StringComparison.Ordinal));
    }

    /// <summary>
    /// Wheel down goes one page on and wheel up one page back. The drag of 300 to the left is
    /// shorter than the 690 the content moves, so the page must finish the turn by itself.
    /// </summary>
    [Fact]
    public void TheWheelAndADragTurnOnePageAtATime()
    {
        var page = Open(Book(string.Join(",", Chapter("1"), Chapter("2", canRead: false), Chapter("3", canRead: false))));
        var centre = _host.Input.CentreOf(Page + "/Panel/ScrollView");

        _host.Input.Wheel(centre, new System.Numerics.Vector2(0, -1));
        _host.Advance(TimeSpan.FromSeconds(0.5));
        Assert.Equal(-1, page.PageIndex);
        _host.Input.Wheel(centre, new System.Numerics.Vector2(0, 1));
        _host.Advance(TimeSpan.FromSeconds(0.5));
        Assert.Equal(0, page.PageIndex);

        _host.Input.Drag(centre, centre - new System.Numerics.Vector2(300, 0));
        _host.Advance(TimeSpan.FromSeconds(0.5));
        Assert.Equal(-1, page.PageIndex);
        // Rows ends with a slash for building child paths; without it, the path names the moving
        // content itself.
        Assert.Equal(-690, _host.Get(Rows.TrimEnd('/')).Transform.AnchoredPosition.X, 0.5f);
    }

    [Fact]
    public void EscapeClosesThePage()
    {
        Open(Book(Chapter("1")));

        _host.Input.Key(Zorva.Engine.Input.Key.Escape);
        _host.Step(2);

        Assert.Null(_host.Engine.Scenes.Find(Page));
    }

    /// <summary>
    /// Skips the reading and sets what it would leave behind: the book answer, the chapter id in
    /// both places that hold it, and the book id. All of it must be in place before the page is
    /// created. The wait ends when the balance of 2 tickets from Answer has arrived.
    /// </summary>
    private FinishChapterCtr OpenFinish(string book, string chapterId)
    {
        GameData.Choice_Book_json = JsonNode.Parse(book);
        NovelDataManager.Chapter_ID = chapterId;
        ChapterStartCtr.Chapter_ID = chapterId;
        ChapterCtr.ID_Book = "b2";
        _host.Get(ScenePaths.SubCanvas).GetComponent<SubCanvasCtr>()!.CallSubCanvasPrefab(SubCanvasCtr.SubPopup.FinishChapter);
        _host.RunUntil(() => GameData.Zorva_Ticket == 2, TimeSpan.FromSeconds(10), "the finish page's balance refresh");
        _host.Advance(TimeSpan.FromSeconds(0.6));
        return _host.Get("Canvas/SubCanvas/FinishChapter").GetComponent<FinishChapterCtr>()!;
    }

    /// <summary>
    /// Both prices fit the balance of 2 tickets, so reading again is allowed, and the request must
    /// carry the chapter's own price rather than a fixed 1.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)] // a chapter priced 2 is read again for its price, which the server requires
    public void TheFinishPageOfATicketChapterSpendsItsPriceToReadAgainAndShowsTheBalance(int price)
    {
        var finish = OpenFinish(Book(string.Join(",", Chapter("1"), Chapter("2", tickets: price), Chapter("3"))), "2");

        Assert.Equal(2, finish.ChapterCnt);
        Assert.Equal("2", _host.Input.TextOf("Canvas/SubCanvas/FinishChapter/Content/Ticket/TicketText"));
        Assert.True(_host.IsActive("Canvas/SubCanvas/FinishChapter/Content/OneMoreBtn"));
        Assert.False(_host.IsActive("Canvas/SubCanvas/FinishChapter/Content/NoUseOneMoreBtn"));
        Assert.True(_host.IsActive("Canvas/SubCanvas/FinishChapter/Content/NextChapterBtn"));
        Assert.False(_host.IsActive("Canvas/SubCanvas/FinishChapter/Content/HomeBtn"));

        // Any number but 0 would do: the line is set back to 0 when the spend is answered, which
        // is how the test knows that the answer has been handled.
        NovelDataManager.Line_Cnt = 7;
        _host.Input.Tap("Canvas/SubCanvas/FinishChapter/Content/OneMoreBtn");
        _host.RunUntil(() => NovelDataManager.Line_Cnt == 0, TimeSpan.FromSeconds(10), "the spend's answer");

        var spend = Assert.Single(_server.Seen, r => r.Path.EndsWith("/ticket/consume", StringComparison.Ordinal));
        Assert.Equal($"count={price}&scenario_id=2", spend.Body);
    }

    /// <summary>
    /// The price of 3 is one more than the balance of 2. Nothing may be sent, and the line keeps
    /// its 7, so the chapter was not restarted.
    /// </summary>
    [Fact]
    public void ReadingAgainIsNotAskedForWithTooFewTicketsForThePrice()
    {
        OpenFinish(Book(string.Join(",", Chapter("1"), Chapter("2", tickets: 3), Chapter("3"))), "2");

        NovelDataManager.Line_Cnt = 7;
        _host.Input.Tap("Canvas/SubCanvas/FinishChapter/Content/OneMoreBtn");
        _host.Advance(TimeSpan.FromSeconds(1));

        Assert.DoesNotContain(_server.Seen, r => r.Path.EndsWith("/ticket/consume", StringComparison.Ordinal));
        Assert.Equal(7, NovelDataManager.Line_Cnt);
    }

    [Fact]
    public void TheNextChapterButtonOpensTheBookPageOnTheNextChapter()
    {
        OpenFinish(Book(string.Join(",", Chapter("1", finished: true), Chapter("2", finished: true), Chapter("3"))), "2");

        // The button loads the book again from the server, so the reply must be ready before the
        // tap. Chapter 3 is the third page, hence index -2.
        _book = Book(string.Join(",", Chapter("1", finished: true), Chapter("2", finished: true), Chapter("3")));
        _host.Input.Tap("Canvas/SubCanvas/FinishChapter/Content/NextChapterBtn");
        ChapterCtr? Ctr() => _host.Engine.Scenes.Find(Page)?.GetComponent<ChapterCtr>();
        _host.RunUntil(() => Ctr() is { Revealed: true, Flg_Tween: false }, TimeSpan.FromSeconds(20), "the book page");

        Assert.Equal(-2, Ctr()!.PageIndex);
    }

    /// <summary>
    /// Two things are decided apart from each other: a chapter that costs no tickets gets the
    /// read-again button that spends nothing, and a chapter with none after it gets Home in place
    /// of Next.
    /// </summary>
    [Fact]
    public void TheLastChapterOfAFreeBookOffersAFreeReadAgainAndHome()
    {
        OpenFinish(Book(string.Join(",", Chapter("1", tickets: 0), Chapter("2", tickets: 0))), "2");

        Assert.True(_host.IsActive("Canvas/SubCanvas/FinishChapter/Content/NoUseOneMoreBtn"));
        Assert.False(_host.IsActive("Canvas/SubCanvas/FinishChapter/Content/OneMoreBtn"));
        Assert.True(_host.IsActive("Canvas/SubCanvas/FinishChapter/Content/HomeBtn"));
        Assert.False(_host.IsActive("Canvas/SubCanvas/FinishChapter/Content/NextChapterBtn"));
    }
}
