/*
 * Drives the app through its first book by taps and keys on the headless host, then asks the
 * server over a separate HTTP client whether tickets, names and reading positions agree with the
 * screen. A test starts an AppRun, lets the session settle and clears the home page's popups
 * before it opens a book; the server helpers depend on that order, because they sign in with the
 * access token the app's session left in GameData. Reading runs as a loop of small steps, each of
 * which answers a message, fills in the name input or taps the page on. Spends and chapter ends
 * can also be posted straight to the server, which leaves the app holding an older balance than
 * the server's.
 */
using System.Net.Http.Headers;
using Zorva.App.Books;
using Zorva.App.Frame;
using Zorva.App.Novel;
using Zorva.App.State;
using Zorva.EndToEnd.Tests.Frame;
using Zorva.Engine.Input;
using Zorva.Engine.Testing.Input;
using SystemJson = System.Text.Json.Nodes.JsonNode;

namespace Zorva.EndToEnd.Tests.Books;

/// <summary>A new reader's first chapters, by taps on the headless host against the real server, checked on the server's own state.</summary>
public sealed class FirstReadTests : BackendRunStage
{
    private const string BookPage = "Canvas/SubCanvas/Chapter";
    /// <summary>
    /// Ends in a slash, unlike the other paths, so a chapter id can follow directly: Rows +
    /// "c1/Images/Free".
    /// </summary>
    private const string Rows = BookPage + "/Panel/ScrollView/Viewport/Content/";
    private const string Novel = "Canvas/MainCanvas/NovelPage";
    private const string Line = Novel + "/TextBox/SelifTextBox/Image/Text";
    private const string NameInput = "Canvas/SubCanvas/NameInput";
    private const string Finish = "Canvas/SubCanvas/FinishChapter/Content";
    private const string MessageButton = "Canvas/MessageCanvas/Popup/Window/Btns/Btn";

    /// <summary>
    /// Texts seen on the novel page in reading order, filled by Record and searched once the
    /// chapter is over.
    /// </summary>
    private readonly List<string> _lines = [];
    /// <summary>
    /// Counts how often NameTheHero ran. xUnit makes a new instance for each test, so the count
    /// starts at zero.
    /// </summary>
    private int _nameInputs;

    [Fact]
    public async Task ANewReaderReadsChapterOneNamesTheHeroReadsOnForATicketAndResumesAtTheSavedLine()
    {
        using var run = AppRun.Start(Backend, Data.Path);
        run.RunUntilSettled();
        SettleHome(run);
        Assert.True(run.HomeShown, string.Join('\n', run.Log));

        TapFirstCover(run);
        Assert.Equal("b_prologue", ChapterCtr.ID_Book);
        Assert.True(run.Host.IsActive(Rows + "c1/Images/Btns/ReadBtn"));
        Assert.True(run.Host.IsActive(Rows + "c1/Images/Free"));
        Assert.True(run.Host.IsActive(Rows + "c2/Images/Btns/ReadLock"));
        Assert.True(run.Host.IsActive(Rows + "c2/Images/NoOpen"));
        // Before the hero has a name, the synopsis reads with the title's default one.
        Assert.Equal("Sam arrives.", run.Text(Rows + "c1/SummaryText/Text"));
        // Taken before the chapter starts, so that the later comparison measures only what reading
        // chapter 1 changes and does not depend on how many tickets a new reader is given.
        int ticketsAtStart = await ServerTickets(run);

        run.Host.Input.Tap(Rows + "c1/Images/Btns/ReadBtn");
        // The wait also ends if the novel opens directly, so a skipped download fails at the next
        // assertion with its own message instead of running into the time limit.
        run.RunUntil(() => run.Host.IsActive("Canvas/SubCanvas/DownLoad") || run.Host.IsActive(Novel), "the download popup");
        Assert.True(run.Host.IsActive("Canvas/SubCanvas/DownLoad"), "a fresh data folder downloads the chapter's media first");
        ReadToTheFinishPage(run);

        Assert.Equal(1, _nameInputs);
        // NameTheHero replaces only the first name and leaves "Reed" in the other field, so the
        // chapter's text must now join the kept last name with the typed "Yuki".
        Assert.Contains(_lines, line => line.Contains("Reed Yuki, then.", StringComparison.Ordinal));
        var book = await ServerBook(run, "b_prologue");
        Assert.True((bool)Chapter(book, "c1")["finish_even_once"]!);
        Assert.Equal("Yuki", (string?)book["title"]!["setting"]!["first_name"]);
        Assert.Equal("Reed", (string?)book["title"]!["setting"]!["last_name"]);
        // Chapter 1 is free and gives one ticket.
        Assert.Equal(ticketsAtStart + 1, await ServerTickets(run));
        // The ticket comes in its reward popup over the finish page.
        Assert.Equal("×1", run.Text("Canvas/SubCanvas/Get_Reward_Ticket/Window/TicketRow/Count"));
        run.Host.Input.Tap("Canvas/SubCanvas/Get_Reward_Ticket/Window/ReceiveBtn");
        // The popup lies over the finish page, so it has to be gone from the scene before the
        // button beneath it is tapped.
        run.RunUntil(() => run.Host.Engine.Scenes.Find("Canvas/SubCanvas/Get_Reward_Ticket") is null, "the reward popup to close");

        // The finish page of a prologue chapter leads to the next chapter's page.
        Assert.True(run.Host.IsActive(Finish + "/NextChapterBtn"));
        run.Host.Input.Tap(Finish + "/NextChapterBtn");
        var page = WaitForBookPage(run);
        Assert.Equal(-1, page.PageIndex);
        Assert.True(run.Host.IsActive(Rows + "c1/Images/Labels/Label_Clear"));
        Assert.True(run.Host.IsActive(Rows + "c2/Images/Btns/ReadBtn"));
        Assert.Equal("A second day.", run.Text(Rows + "c2/SummaryText/Text"));

        int ticketsBefore = await ServerTickets(run);
        run.Host.Input.Tap(Rows + "c2/Images/Btns/ReadBtn");
        // The finished chapter's page lies under the book page until the new one replaces both.
        run.RunUntil(() => run.Host.Engine.Scenes.Find(BookPage) is null && run.Host.IsActive(Line), "chapter 2's first line");
        Assert.Equal(ticketsBefore - 1, await ServerTickets(run));
        // The server has already taken the ticket here, but the app's own copy changes only with
        // its next refresh, so this value is waited for while the server's is asserted at once.
        run.RunUntil(() => GameData.Zorva_Ticket == ticketsBefore - 1, "the refreshed balance " + (ticketsBefore - 1) + ", not " + GameData.Zorva_Ticket);

        // Three rows on, the reader goes home; the server keeps the line.
        for (int i = 0; i < 40 && NovelDataManager.Line_Cnt < 3; i++)
            Advance(run);
        // The row count is looked at only between calls of Advance, so reading may stop beyond row
        // 3. The row actually reached is kept and compared with the server's line and with the row
        // the chapter resumes at.
        int saved = NovelDataManager.Line_Cnt;
        Assert.True(saved >= 2, "read on to row " + saved);
        run.Host.Input.Tap(Novel + "/UI/HomeBtn");
        run.RunUntil(() => run.Host.IsActive("Canvas/MainCanvas/Home") && !run.Host.IsActive(Novel), "the home page");
        Assert.Equal(saved, (int)Chapter(await ServerBook(run, "b_prologue"), "c2")["line_number"]!);

        // Back on the book page the chapter continues from that line, and continuing costs nothing.
        OpenBook(run, "b_prologue");
        run.Host.Input.Tap(Rows + "c2/Images/Btns/ReadBtn");
        run.RunUntil(() => run.CommonShown || run.Host.IsActive("Canvas/CommonCanvas/Chapter_LoadGame"), "the continue question");
        run.Host.Advance(TimeSpan.FromSeconds(0.6));
        run.Host.Input.Tap("Canvas/CommonCanvas/Chapter_LoadGame/Window/LoadGameBtn");
        run.RunUntil(() => run.Host.Engine.Scenes.Find(BookPage) is null && run.Host.IsActive(Line), "chapter 2 again");
        Assert.Equal(saved, NovelDataManager.Line_Cnt);
        // Still one below the balance before the first start: the spend at that start also covers
        // continuing.
        Assert.Equal(ticketsBefore - 1, await ServerTickets(run));
    }

    [Fact]
    public async Task ASpendTheServerRefusesShowsItsPopupOpensNoChapterAndChangesNoBalance()
    {
        using var run = AppRun.Start(Backend, Data.Path);
        run.RunUntilSettled();
        SettleHome(run);
        // Chapter 1 finished through the server, and every ticket spent elsewhere: the app still believes it has some.
        await FinishChapterOne(run);
        // Comes after the chapter's end, because finishing chapter 1 earns a ticket; in the other
        // order the balance would end at one instead of zero.
        await SpendEveryTicket(run);
        Assert.Equal(0, await ServerTickets(run));

        OpenBook(run, "b_prologue");
        // The page's own refresh has to finish before the balance is overwritten. If it came
        // later, it would put zero back, and the start would stop at the app's shortage check
        // without reaching the server.
        run.RunUntil(() => GameData.Zorva_Ticket == 0, "the page's balance refresh");
        // A stale balance, as after a spend on another device.
        GameData.Zorva_Ticket = 3;
        run.Host.Input.Tap(Rows + "c2/Images/Btns/ReadBtn");
        run.RunUntil(() => run.MessageShown, "the refused spend's popup");

        Assert.Equal("ERROR CODE : 409", run.MessageTitle);
        Assert.False(run.Host.IsActive(Novel));
        Assert.Equal(0, await ServerTickets(run));
        // A line number of zero shows that the refused start left no reading position for chapter
        // 2.
        Assert.Equal(0, (int)Chapter(await ServerBook(run, "b_prologue"), "c2")["line_number"]!);
        run.Host.Input.Tap(MessageButton);
        run.RunUntil(() => run.Host.IsActive("Canvas/MainCanvas/Home"), "the home page");
        Assert.False(run.Host.IsActive(Novel));
    }

    [Fact]
    public async Task WithoutEnoughTicketsTheStartStopsBeforeAnyRequestAndSaysWhy()
    {
        using var run = AppRun.Start(Backend, Data.Path);
        run.RunUntilSettled();
        SettleHome(run);
        await FinishChapterOne(run);
        await SpendEveryTicket(run);

        OpenBook(run, "b_prologue");
        run.RunUntil(() => GameData.Zorva_Ticket == 0, "the page's balance refresh");
        // Counted before the tap, since opening the page may already have logged such requests;
        // only an increase after the tap would show that the start went on to the server.
        int requests = run.Log.Count(l => l.Contains("/resources", StringComparison.Ordinal));
        run.Host.Input.Tap(Rows + "c2/Images/Btns/ReadBtn");
        // A request that must not happen gives no condition to wait for, so a fixed second passes
        // in which it would have shown up in the log.
        run.Host.Advance(TimeSpan.FromSeconds(1));

        Assert.True(run.MessageShown);
        Assert.Equal(GameData.UI_Label("book_ticket_shortage"), run.MessageText);
        Assert.Equal(requests, run.Log.Count(l => l.Contains("/resources", StringComparison.Ordinal)));
        Assert.True(run.Host.IsActive(BookPage + "/Panel"), "the book page stays");
    }

    [Fact]
    public void ADownloadStoppedByTheReaderLeavesTheBookPageAsItWasAndTheChapterCanStartAgain()
    {
        using var run = AppRun.Start(Backend, Data.Path);
        run.RunUntilSettled();
        SettleHome(run);
        OpenBook(run, "b_prologue");

        run.Host.Input.Tap(Rows + "c1/Images/Btns/ReadBtn");
        run.RunUntil(() => run.Host.IsActive("Canvas/SubCanvas/DownLoad/CancelBtn"), "the download popup");
        run.Host.Input.Tap("Canvas/SubCanvas/DownLoad/CancelBtn");
        run.Host.Advance(TimeSpan.FromSeconds(0.5));

        Assert.True(run.Host.IsActive(BookPage + "/Panel"), "the book page is back");
        Assert.True(run.Host.IsActive("Canvas/MainCanvas/Home"));
        Assert.False(run.Host.IsActive(Novel));
        run.Host.Input.Tap(Rows + "c1/Images/Btns/ReadBtn");
        // Either sign counts as a new start: the popup if media is still to be downloaded, or the
        // first line if the chapter opens without it.
        run.RunUntil(() => run.Host.IsActive("Canvas/SubCanvas/DownLoad") || run.Host.IsActive(Line), "the chapter starting again");
    }

    /// <summary>
    /// The three names break the rule in different ways: a blank between letters, nothing but
    /// blanks, and 25 letters. All must give the same error text.
    /// </summary>
    [Theory]
    [InlineData("Yu ki")]
    [InlineData("   ")]
    [InlineData("abcdefghijklmnopqrstuvwxy")]
    public async Task ARefusedNameIsNotSentAndThePopupStaysOpen(string typed)
    {
        using var run = AppRun.Start(Backend, Data.Path);
        run.RunUntilSettled();
        SettleHome(run);
        OpenBook(run, "b_prologue");
        run.Host.Input.Tap(BookPage + "/Panel/Header/NameBtn");
        run.RunUntil(() => run.Host.IsActive(NameInput + "/Window/OKBtn"), "the name input");
        run.Host.Advance(TimeSpan.FromSeconds(0.6));
        // The fields open with the default name filled in, and "Sam" has three letters, which is
        // why three backspaces from the end of the field empty it before typing.
        Assert.Equal("Sam", run.Host.Input.TextOf(NameInput + "/Window/FirstName/Field/Text"));
        Assert.Equal("Reed", run.Host.Input.TextOf(NameInput + "/Window/LastName/Field/Text"));

        run.Host.Input.Tap(NameInput + "/Window/FirstName/Field");
        run.Host.Input.Key(Key.End);
        for (int i = 0; i < 3; i++)
            run.Host.Input.Key(Key.Backspace);
        run.Host.Input.Type(typed);
        run.Host.Input.Key(Key.Enter);
        run.Host.Advance(TimeSpan.FromSeconds(0.5));

        Assert.True(run.MessageShown);
        Assert.Equal(GameData.UI_Label("common_name_error"), run.MessageText);
        Assert.DoesNotContain(run.Log, l => l.Contains("users/self/titles/t1", StringComparison.Ordinal));
        run.Host.Input.Tap(MessageButton);
        run.Host.Advance(TimeSpan.FromSeconds(0.3));
        Assert.True(run.Host.IsActive(NameInput + "/Window"));
        var title = (await ServerBook(run, "b_prologue"))["title"]!["setting"]!;
        // The default shown in the field is not stored on the server, so the first name stays null
        // until a valid one is sent.
        Assert.Null((string?)title["first_name"]);
    }

    // A new reader's home page queues its popups (news, tutorial, review, the season's picture); Escape closes each.
    private static void SettleHome(AppRun run)
    {
        // Three seconds let the first popup appear; six presses, 0.8 seconds apart, then give each
        // queued popup time to close and the next to open.
        run.Host.Advance(TimeSpan.FromSeconds(3));
        for (int i = 0; i < 6; i++)
        {
            run.Host.Input.Key(Key.Escape);
            run.Host.Advance(TimeSpan.FromSeconds(0.8));
        }
        Assert.False(run.Host.IsActive("Canvas/SubCanvas/NewsPopup"));
    }

    // The first cover of the first shelf, as a reader taps it.
    private static void TapFirstCover(AppRun run)
    {
        const string content = "Canvas/MainCanvas/Home/Scroll/Content";
        run.RunUntil(() => FirstShelf() is not null, "the home page's shelves");
        run.Host.Input.Tap(content + "/" + FirstShelf()!.Name + "/BookScrollView/Book0");
        WaitForBookPage(run);

        // Gives the first active shelf whose Book0 is visible through all its parents, or null
        // while the list or such a shelf is missing, which keeps the caller's wait going.
        Zorva.Engine.Scene.GameObject? FirstShelf()
        {
            var list = run.Host.Engine.Scenes.Find(content);
            for (int i = 0; list is not null && i < list.ChildCount; i++)
            {
                var shelf = list.GetChild(i);
                if (shelf.ActiveSelf && shelf.Find("BookScrollView/Book0") is { ActiveInHierarchy: true })
                    return shelf;
            }
            return null;
        }
    }

    private static void OpenBook(AppRun run, string bookId)
    {
        // Calls the main canvas directly instead of tapping a cover, so the book is chosen by id
        // wherever it stands on the shelves. The main canvas must already exist.
        run.Host.Engine.Scenes.Find(ScenePaths.MainCanvas)!.GetComponent<MainCanvasCtr>()!.OpenBook(bookId);
        WaitForBookPage(run);
    }

    private static ChapterCtr WaitForBookPage(AppRun run)
    {
        // Looked up again on each call, so a page that is not there yet gives null and fails the
        // pattern, and a replaced page is not held on to.
        ChapterCtr? Page() => run.Host.Engine.Scenes.Find(BookPage)?.GetComponent<ChapterCtr>();
        run.RunUntil(() => Page() is { Revealed: true, Flg_Tween: false }, "the book page");
        // The panel pops in; taps land once it has its size.
        run.Host.Advance(TimeSpan.FromSeconds(0.6));
        return Page()!;
    }

    private void ReadToTheFinishPage(AppRun run)
    {
        // Each pass handles one thing, and messages come first: NameTheHero returns with a message
        // still open, which the next pass closes. The limit of 200 passes turns a chapter that no
        // longer moves into a failed assertion.
        for (int step = 0; step < 200 && !run.Host.IsActive(Finish); step++)
        {
            Record(run);
            if (run.MessageShown)
            {
                run.Host.Input.Tap(MessageButton);
                run.Host.Advance(TimeSpan.FromSeconds(0.25));
            }
            else if (run.Host.IsActive(NameInput + "/Window/OKBtn"))
            {
                NameTheHero(run);
            }
            else
            {
                Advance(run);
            }
        }
        Assert.True(run.Host.IsActive(Finish), "the chapter did not reach its finish page");
    }

    private void NameTheHero(AppRun run)
    {
        _nameInputs++;
        run.Host.Advance(TimeSpan.FromSeconds(0.6));
        // Inside a chapter the name cannot be skipped.
        Assert.False(run.Host.IsActive(NameInput + "/Window/CloseBtn"));
        run.Host.Input.Tap(NameInput + "/Window/FirstName/Field");
        run.Host.Input.Key(Key.End);
        for (int i = 0; i < 3; i++)
            run.Host.Input.Key(Key.Backspace);
        run.Host.Input.Type("Yuki");
        run.Host.Input.Key(Key.Enter);
        // Enter submits the name without a tap on the OK button. The wait ends on any message, so
        // the stored name is checked on the server afterwards.
        run.RunUntil(() => run.MessageShown, "the name saved");
    }

    /// <summary>
    /// Moves the page on by one tap at most. It returns without tapping when the finish page, a
    /// message or the name input is what ended the wait, so callers repeat it and check their own
    /// condition.
    /// </summary>
    private void Advance(AppRun run)
    {
        run.RunUntil(() => run.Host.IsActive(Finish) || run.MessageShown || run.Host.IsActive(NameInput + "/Window/OKBtn")
            || run.Host.IsActive(Novel + "/NextActionArea"), "the page to take input");
        // Tests the name input's root, not its OK button as the wait does, so the page is not
        // tapped while the popup is there but its button is not yet active.
        if (!run.Host.IsActive(Novel + "/NextActionArea") || run.MessageShown || run.Host.IsActive(NameInput))
            return;
        run.Host.Input.Tap(Novel + "/NextActionArea");
        run.Host.Advance(TimeSpan.FromSeconds(0.25));
        Record(run);
    }

    private void Record(AppRun run)
    {
        // Skips hidden and empty text, and text equal to the last entry, since the same line is
        // seen on several passes. A line that returns later is kept: A, A, B, A is stored as A, B,
        // A.
        if (run.Host.IsActive(Line) && run.Text(Line) is { Length: > 0 } line && (_lines.Count == 0 || _lines[^1] != line))
            _lines.Add(line);
    }

    /// <summary>
    /// Single throws when no chapter or more than one has the id, so a wrong book fails here and
    /// not in a later comparison.
    /// </summary>
    private static SystemJson Chapter(SystemJson book, string id) =>
        book["chapters"]!.AsArray().Single(c => (string?)c!["id"] == id)!;

    private async Task<SystemJson> ServerBook(AppRun run, string id) => (await Get(run, "books/" + id))["book"]!;

    private async Task<int> ServerTickets(AppRun run) => (int)(await Get(run, "users/self/items"))["user"]!["ticket"]!["total_count"]!;

    private async Task<SystemJson> Get(AppRun run, string path)
    {
        _ = run;
        using var http = Client();
        using var response = await http.GetAsync(new Uri(path, UriKind.Relative));
        // Read before the status check so that a failed request shows the server's answer as the
        // assertion's message.
        string body = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, body);
        return SystemJson.Parse(body)!["data"]!;
    }

    // The server counts a chapter end only from the end row that the reader's position reached.
    private async Task FinishChapterOne(AppRun run)
    {
        // Saves row 8 as the position first; the second request then reports the end from that
        // same row.
        await Post(run, "users/self/chapters/c1", "finished=false&line_number=8");
        await Post(run, "users/self/chapters/c1", "finished=true&line_number=8");
    }

    // A spend takes the chapter's price, one ticket.
    private async Task SpendEveryTicket(AppRun run)
    {
        // The balance is read once and counted down here: 3 tickets make three requests, 0 makes
        // none. Post asserts success, so a refused spend fails the test at once.
        for (int tickets = await ServerTickets(run); tickets > 0; tickets--)
            await Post(run, "users/self/items/ticket/consume", "count=1&scenario_id=c2");
    }

    private async Task Post(AppRun run, string path, string form)
    {
        _ = run;
        using var http = Client();
        using var content = new StringContent(form, System.Text.Encoding.UTF8, "application/x-www-form-urlencoded");
        using var response = await http.PostAsync(new Uri(path, UriKind.Relative), content);
        Assert.True(response.IsSuccessStatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Makes a new client for each request, which the caller disposes. The token is read at that
    /// moment, so the app must have started its session.
    /// </summary>
    private HttpClient Client()
    {
#pragma warning disable RS0030 // The test's own client of the server under test, beside the app's.
        // Request paths have no leading slash and are resolved against this address; a leading
        // slash would drop any path the base address has.
        var http = new HttpClient { BaseAddress = new Uri(Backend.Server.BaseUrl) };
#pragma warning restore RS0030
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", Backend.Server.EnvKey + " " + GameData.Access_Token);
        return http;
    }
}
