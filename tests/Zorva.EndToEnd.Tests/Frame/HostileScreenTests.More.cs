/*
 * Drives the reader to further screens where a chosen endpoint is asked for, so the shared test
 * can check how the app ends when that answer is mutated. Cases crosses each pair in MoreEndpoints
 * with each Mutation; the test's GoTo tries GoToMore first, then waits on an end condition that
 * falls back to ShownMore for screens Shown does not name. A driver sets up server and client
 * while the proxy is unarmed and arms it for the step under test, since an earlier matching answer
 * would take the mutation instead. Part of that setup lives in static fields of GameData,
 * NovelDataManager and DataLinlCtr, which must be set before the page or handler that relies on
 * them runs.
 */
using System.Text.RegularExpressions;
using Zorva.App.Albums;
using Zorva.App.Api;
using Zorva.App.Books;
using Zorva.App.Frame;
using Zorva.App.Menu;
using Zorva.App.Novel;
using Zorva.App.State;
using Zorva.Engine.Testing.Input;
using Zorva.Engine.UI.Widgets;
using AppJson = Zorva.Engine.Json.JsonNode;

namespace Zorva.EndToEnd.Tests.Frame;

/// <summary>The rest of the app's calls: spends, stills, offers, the account's password requests, the menu pages' own
/// requests and the character selection.</summary>
public sealed partial class HostileScreenTests
{
    private const string BookPage = "Canvas/SubCanvas/Chapter";
    /// <summary>
    /// Ends in a slash, so a chapter id follows directly, as in BookRows +
    /// "c2/Images/Btns/ReadBtn"; PresentRows has no closing slash and needs one added.
    /// </summary>
    private const string BookRows = BookPage + "/Panel/ScrollView/Viewport/Content/";
    private const string Box = DataLink + "/Message/Window";
    private const string PresentRows = "Canvas/MainCanvas/Present/List/ScrollView/Viewport/Content";

    /// <summary>Each further call the app makes, with the screen that makes it; an endpoint may name its method.</summary>
    public static readonly (string Endpoint, Screen Screen)[] MoreEndpoints =
    [
        ("GET users/self/items", Screen.FinishPage),
        ("POST users/self/items/ticket*", Screen.TicketStart),
        ("GET users/self/items", Screen.TicketStart),
        ("POST users/self/items/ticket*", Screen.OneMore),
        ("POST users/self/items/zorva_stone*", Screen.StoneStart),
        ("users/self/albums", Screen.StillBranch),
        ("users/self/items/zorva_stone*", Screen.ExtraOffer),
        ("GET users/self/items", Screen.ExtraOffer),
        ("users/self/chapters", Screen.ExtraOffer),
        ("chapters/x1*/resources", Screen.ExtraOffer),
        ("chapters/x1*/script", Screen.ExtraOffer),
        ("users/self/titles/*/quit", Screen.PrologueQuit),
        ("users/self/send", Screen.PassKey),
        ("users/self/reset", Screen.PassKeyReset),
        ("users/self/password", Screen.PasswordChange),
        ("users/self/trackings/data_merge*", Screen.MailEntry),
        ("supports", Screen.Help),
        ("users/self", Screen.Language),
        ("ui_words", Screen.Language),
        ("POST users/self/login", Screen.LocalPush),
        ("POST users/self/review", Screen.ReviewAnswer),
        ("GET posts/*", Screen.NewsPost),
        ("POST posts", Screen.NewsPost),
        ("POST ads", Screen.AdsFinish),
        ("users/self/chapters", Screen.CharacterSelection),
        ("titles", Screen.CharacterSelection),
    ];

    // A chapter's page as a reader sees it at its first line, or the name input it opens on.
    private static bool Reading(AppRun run) =>
        run.Host.IsActive(Page + "/TextBox/SelifTextBox/Image/Text/NextMark") || run.Host.IsActive(NameInput);

    /// <summary>
    /// A missing page or component makes the pattern false, not an error. Both flags are needed:
    /// the page must be revealed and its tween over before it counts as shown.
    /// </summary>
    private static bool BookPageShown(AppRun run) =>
        run.Host.Engine.Scenes.Find(BookPage)?.GetComponent<ChapterCtr>() is { Revealed: true, Flg_Tween: false };

    /// <summary>
    /// Decides whether a case may end without a popup, and is asked only after the mutation has
    /// happened, with nothing in flight and no fade. Screens that start a chapter accept either the
    /// reading page or the book page, as the mutated answer may stop the start. ReviewAnswer has no
    /// arm and gets false: its case ends by a popup or by the test's own check for the bare home
    /// page.
    /// </summary>
    private static bool ShownMore(AppRun run, Screen screen) => screen switch
    {
        Screen.TicketStart or Screen.StoneStart or Screen.PrologueQuit => Reading(run) || BookPageShown(run),
        Screen.OneMore => Reading(run) || run.Host.IsActive(Finish),
        Screen.FinishPage => run.Host.IsActive(Finish),
        Screen.StillBranch => run.Host.IsActive(Finish),
        // An extra scenario whose rows hold nothing reads as empty rows; its HOME button leads out.
        Screen.ExtraOffer => run.Host.IsActive(Finish) || (run.Host.IsActive(Page + "/UI/HomeBtn") && NovelDataManager.ExScenario),
        Screen.PassKey or Screen.PassKeyReset or Screen.PasswordChange => run.Host.IsActive(DataLink + "/Window"),
        Screen.Help => run.Host.IsActive("Canvas/MainCanvas/Help_text"),
        Screen.Language or Screen.LocalPush => run.Host.IsActive("Canvas/MainCanvas/Setting"),
        Screen.NewsPost => run.Host.IsActive("Canvas/MainCanvas/News"),
        // The video's screen stays, finished, until the reader closes it.
        Screen.AdsFinish => run.Host.IsActive("Canvas/MainCanvas/Present") && (!run.Host.IsActive("RewardedVideoOverlay")
            || (AppRun.FindActive(run.Host.Find("RewardedVideoOverlay")!, "Countdown") is { } countdown && run.Text(countdown) == "✓")),
        Screen.CharacterSelection => run.Host.Engine.Scenes.Find("Canvas/SubCanvas/Character")?.GetComponent<CharacterCtr>() is { Built: true }
            || BookPageShown(run),
        _ => false,
    };

    // The drivers of the screens above; false for a screen they do not take.
    private async Task<bool> GoToMore(AppRun run, Screen screen, MutatingProxy proxy, Func<bool> ended)
    {
        switch (screen)
        {
            case Screen.FinishPage:
                // Started from the book page, the chapter makes its opening requests unarmed;
                // ReadToTheEnd arms only when the first line is up and nothing is in flight. The
                // mutated items answer is therefore one asked for after the start.
                ReadToTheEnd(run, proxy, ended, fromBookPage: true);
                return true;
            case Screen.TicketStart:
                await Backend.PostAsync("users/self/chapters/c1", "finished=false&line_number=8", GameData.Access_Token!);
                await Backend.PostAsync("users/self/chapters/c1", "finished=true&line_number=8", GameData.Access_Token!);
                OpenBook(run, "b_prologue");
                proxy.Armed = true;
                run.Host.Input.Tap(BookRows + "c2/Images/Btns/ReadBtn");
                return true;
            case Screen.OneMore:
                // Read unarmed, so nothing is mutated on the way, the end condition stays false
                // and the loop runs on to the finish page. If it stops early at a popup, the wait
                // below fails by name.
                ReadChapterThree(run, proxy, ended, option: 1, armAtStart: false);
                run.RunUntil(() => run.Host.IsActive(Finish) && GameData.Zorva_Ticket > 0, "the finish page with a ticket");
                // Gives the finish page a second of host time to settle before its handler is
                // called.
                run.Host.Advance(TimeSpan.FromSeconds(1));
                // The test title's one ticket chapter with a finish page of its own is a prologue chapter, whose "one more"
                // is free; read as a route chapter, the same button spends the ticket.
                NovelDataManager.Prologue = false;
                proxy.Armed = true;
                run.Host.Find("Canvas/SubCanvas/FinishChapter")!.GetComponent<FinishChapterCtr>()!.OnClick_OneMoreBtn();
                return true;
            case Screen.StoneStart:
                // Chapter 3 is opened and finished on the server first, so the reader arrives at
                // the route book b_amy with that chapter already read.
                await Backend.OpenChapterThreeAsync(GameData.Access_Token!);
                await Backend.FinishAsync("c3", GameData.Access_Token!);
                OpenBook(run, "b_amy");
                // Waits for the balance as well as the button: the page can be up before the
                // client's stone count has reached 5, and the purchase handler must not run on a
                // lower one.
                run.RunUntil(() => GameData.Zorva_Stone >= 5 && run.Host.IsActive(BookRows + "a1/Images/Btns/PurchaseBtn"), "the route chapter's price");
                proxy.Armed = true;
                // The button's handler, as its tap calls it: the book page may open on another chapter's page.
                run.Host.Find(BookPage)!.GetComponent<ChapterCtr>()!.OnClick_PurchaseBtn(run.Host.Find(BookRows + "a1")!);
                return true;
            case Screen.StillBranch:
                // Option 0 takes the branch with the still, where OneMore takes option 1. The
                // proxy is armed from the chapter's start, which does no harm as this screen's
                // endpoint is the album call.
                ReadChapterThree(run, proxy, ended, option: 0);
                return true;
            case Screen.ExtraOffer:
                // Left unarmed until the offer's purchase button is active; ReadChapterThree then
                // arms and taps it. Calls to users/self/chapters or to items made earlier in the
                // reading thus pass unchanged.
                ReadChapterThree(run, proxy, ended, option: 0, armAtStart: false, armAtOffer: true);
                return true;
            case Screen.PrologueQuit:
                await AskPrologue(run, proxy);
                return true;
            case Screen.PassKey or Screen.PassKeyReset:
                await ResetPassword(run, proxy, armAtKey: screen == Screen.PassKeyReset);
                return true;
            case Screen.PasswordChange:
                Register(run, proxy);
                // Set before the popup opens, since this static flag is what selects the password
                // change form that Enter fills in below. The current password typed there is the
                // one Register has just used.
                DataLinlCtr.Password_Change = true;
                OpenDataLink(run);
                const string rows = DataLink + "/Window/ChangePassword";
                Enter(run, "ChangePassword/PassWordChange", ("InputNowPassword", Secret), ("InputNewPassword", "Next-pass22"), ("InputCheckNewPassword", "Next-pass22"));
                proxy.Armed = true;
                Tap(run, rows + "/PassWordChange/OkBtn");
                return true;
            case Screen.Help:
                OpenMenuEntry(run, "HelpBtn", proxy);
                return true;
            case Screen.Language or Screen.LocalPush:
                // Opened unarmed, because the settings page is only the way to the request: both
                // screens arm further down, once the page is out of the fade.
                OpenMenuEntry(run, "SettingBtn", proxy, arm: false);
                const string content = "Canvas/MainCanvas/Setting/List/ScrollView/Viewport/Content";
                // A fade image that is absent counts as gone, just like an inactive one, because
                // the pattern only rejects an object that is active.
                run.RunUntil(() => run.Host.IsActive(content) && run.Host.Find("Canvas/FadeCanvas/FadeImg") is not { ActiveSelf: true }, "the settings page");
                run.Host.Advance(TimeSpan.FromSeconds(1));
                proxy.Armed = true;
                if (screen == Screen.Language)
                {
                    run.Host.Input.Tap(content + "/Language/Content/ja");
                }
                else
                {
                    var push = run.Host.Find(content + "/Push/Toggle")!.GetComponent<Toggle>()!;
                    // Flipped rather than set to a fixed value, so the toggle changes whichever
                    // way it stood and its change handler has something to report.
                    push.IsOn = !push.IsOn;
                }
                return true;
            case Screen.ReviewAnswer:
                AnswerReview(run, proxy);
                return true;
            case Screen.NewsPost:
                // The list's own GET of posts happens unarmed; arming waits until row p1 is shown,
                // so the mutation falls on opening the post or on its read mark.
                OpenMenuEntry(run, "NewsBtn", proxy, arm: false);
                const string row = "Canvas/MainCanvas/News/List/ScrollView/Viewport/Content/p1";
                run.RunUntil(() => run.Host.IsActive(row) && run.Host.Find("Canvas/FadeCanvas/FadeImg") is not { ActiveSelf: true }, "the news rows");
                run.Host.Advance(TimeSpan.FromSeconds(1));
                proxy.Armed = true;
                run.Host.Input.Tap(row);
                return true;
            case Screen.AdsFinish:
                WatchVideo(run, proxy);
                return true;
            case Screen.CharacterSelection:
                await Backend.PostAsync("users/self/chapters/c1", "finished=false&line_number=8", GameData.Access_Token!);
                GameData.Choice_Book_json = AppJson.Parse("""{"data":{"book":{"id":"b_prologue","character":"","title":{"id":"t1"}}}}""");
                NovelDataManager.Chapter_ID = "c1";
                NovelDataManager.Line_Cnt = 8;
                proxy.Armed = true;
                run.Host.Engine.Scenes.Find(ScenePaths.SubCanvas)!.GetComponent<SubCanvasCtr>()!.CallSubCanvasPrefab(SubCanvasCtr.SubPopup.Character);
                return true;
            // False sends GoTo on to its own switch, so a new screen needs a case in one of the
            // two; with none, nothing is driven and the test's wait times out.
            default:
                return false;
        }
    }

    private static void OpenBook(AppRun run, string bookId)
    {
        run.Host.Engine.Scenes.Find(ScenePaths.MainCanvas)!.GetComponent<MainCanvasCtr>()!.OpenBook(bookId);
        // Waiting for requests to finish matters to callers that arm next: an answer still on its
        // way could be taken for the one under test.
        run.RunUntil(() => BookPageShown(run) && !ServerRequestCtr.InFlight(run.Host.Engine), "the book page " + bookId);
        // The panel pops in; taps land once it has its size.
        run.Host.Advance(TimeSpan.FromSeconds(0.6));
    }

    private static void OpenMenuEntry(AppRun run, string entry, MutatingProxy proxy, bool arm = true)
    {
        run.Host.Input.Tap("Canvas/FooterCanvas/Bar/MenuBtn");
        run.RunUntil(() => run.Host.IsActive("Canvas/MainCanvas/Menu/List/" + entry), "the menu page");
        run.Host.Advance(TimeSpan.FromSeconds(1));
        // Assigned between the menu page and the tap, so with arm true the entry's first matching
        // request is mutated. With false the proxy is explicitly disarmed and the caller has to
        // arm it later.
        proxy.Armed = arm;
        run.Host.Input.Tap("Canvas/MainCanvas/Menu/List/" + entry);
    }

    // A route chapter that costs a ticket, tapped before the title's prologue is read: the question's "do not ask
    // again" sends the title's quit. The test title's route has no such chapter, so its first chapter is given that price.
    private async Task AskPrologue(AppRun run, MutatingProxy proxy)
    {
        OpenBook(run, "b_amy");
        // Fetched straight from the server and parsed into an editable tree; only the client's
        // copy is changed, the server's book stays as it is.
        var book = System.Text.Json.Nodes.JsonNode.Parse((await Backend.GetAsync("books/b_amy", GameData.Access_Token!)).ToJsonString())!;
        book["book"]!["title"]!["read_prologue"] = false;
        var chapter = book["book"]!["chapters"]![0]!;
        chapter["consumeItem"] = new System.Text.Json.Nodes.JsonObject { ["ticket"] = 1, ["zorva_stone"] = 0 };
        // The fetched answer starts at "book", while the client's stored JSON has it under "data",
        // hence the wrapper. It must replace the stored book before Check_Popup is called with the
        // repriced chapter's id.
        GameData.Choice_Book_json = AppJson.Parse(new System.Text.Json.Nodes.JsonObject { ["data"] = book }.ToJsonString());
        run.Host.Find(BookPage)!.GetComponent<ChapterPopupCtr>()!.Check_Popup((string)chapter["id"]!);
        const string question = "Canvas/CommonCanvas/Chapter_Prologue/Window";
        run.RunUntil(() => run.Host.IsActive(question + "/YesBtn"), "the prologue question");
        run.Host.Advance(TimeSpan.FromSeconds(0.6));
        // The toggle is tapped before the yes because the answer is sent with the toggle's state
        // at that moment; without it no quit would be asked for.
        run.Host.Input.Tap(question + "/Toggle");
        proxy.Armed = true;
        run.Host.Input.Tap(question + "/YesBtn");
    }

    // The account registered unmutated and its result closed.
    private static void Register(AppRun run, MutatingProxy proxy)
    {
        EnterMail(run, proxy, arm: false);
        run.RunUntil(() => run.Host.IsActive(DataLink + "/Message") && run.Text(Box + "/TitleText") == "Registration complete", "the registration's result");
        run.Host.Advance(TimeSpan.FromSeconds(0.6));
        Tap(run, Box + "/Btns/Btn0");
        // Callers open the popup again straight away, so the old one must be gone or they would
        // find its objects under the same paths.
        run.RunUntil(() => run.Host.Find(DataLink) is null, "the data link popup to close");
    }

    // A pass key asked for the registered address; with armAtKey, the mailed key and a new password are sent.
    private async Task ResetPassword(AppRun run, MutatingProxy proxy, bool armAtKey)
    {
        Register(run, proxy);
        OpenDataLink(run);
        Tap(run, DataLink + "/Window/MainPop/PasswordResetBtn");
        Enter(run, "ResetPassword", ("InputMailAddress", Address));
        // Either the request for the key or the later sending of it is under test. For the first,
        // the method returns after the tap and the test waits for the end; for the second, this
        // step must succeed unmutated to get a real key.
        proxy.Armed = !armAtKey;
        Tap(run, DataLink + "/Window/ResetPassword/ResetBtn");
        if (!armAtKey)
            return;
        run.RunUntil(() => run.Host.IsActive(DataLink + "/Message") && run.Text(Box + "/TitleText") == "Pass key sent", "the pass key sent");
        run.Host.Advance(TimeSpan.FromSeconds(0.6));
        // Read before the result is closed; the wait is in real time, and the host's clock does
        // not advance meanwhile.
        string key = await PassKeyFromOutbox();
        Tap(run, Box + "/Btns/Btn0");
        Enter(run, "InputResetPassword", ("InputPassKey", key), ("InputNewPassword", "Fresh-pass9"), ("InputCheckNewPassword", "Fresh-pass9"));
        proxy.Armed = true;
        Tap(run, DataLink + "/Window/InputResetPassword/PostBtn");
    }

    private async Task<string> PassKeyFromOutbox()
    {
        // The server mails from its own queue after answering; a hang guard, not a timing.
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (true)
        {
            // A missing outbox folder counts as empty, and each pass reads the mails again until
            // one matches. When the 60 seconds are up, the read or the delay throws a
            // cancellation, which fails the case instead of hanging it.
            foreach (string file in Directory.Exists(Backend.Outbox) ? Directory.EnumerateFiles(Backend.Outbox, "*.eml") : [])
            {
                var match = PassKeyLine().Match(await File.ReadAllTextAsync(file, bound.Token));
                if (match.Success)
                    return match.Groups[1].Value;
            }
            await Task.Delay(50, bound.Token);
        }
    }

    /// <summary>
    /// Captures everything up to the next white space: "pass key is K7x2 for" gives "K7x2". A mail
    /// text that put punctuation right after the key would have it captured too.
    /// </summary>
    [GeneratedRegex(@"pass key is (\S+)")]
    private static partial Regex PassKeyLine();

    // The review prompt queued over the home page and answered "not now", which the server is told.
    private static void AnswerReview(AppRun run, MutatingProxy proxy)
    {
        var queue = run.Host.Engine.Scenes.Find("Canvas")!.GetComponentInChildren<HomeOnlyPopupCtr>()!;
        queue.Set_HomePopup([new HomePopups { popup = HomePopups.Popup.Review }]);
        string? path = null;
        // The search doubles as the wait: the lambda stores the active prompt's path, which the
        // tap below extends to its button.
        run.RunUntil(() => (path = AppRun.FindActive(run.Host.Engine.Scenes.Find("Canvas")!, "Review")) is not null, "the review prompt");
        // Clears whatever is open on the sub canvas, so nothing there lies over the prompt when it
        // is tapped.
        run.Host.Find(ScenePaths.SubCanvas)!.GetComponent<SubCanvasCtr>()!.DestroyChilds();
        run.Host.Advance(TimeSpan.FromSeconds(0.6));
        proxy.Armed = true;
        run.Host.Input.Tap(path + "/Window/Button2");
    }


    // The rewarded video played unmutated and watched to its end; its end claims the reward.
    private static void WatchVideo(AppRun run, MutatingProxy proxy)
    {
        OpenMenuEntry(run, "PresentBtn", proxy, arm: false);
        const string play = PresentRows + "/ads/PlayBtn";
        run.RunUntil(() => GameData.statusAds == GameData.StatusAds.Possible && run.Host.IsActive(play)
            && run.Host.Find("Canvas/FadeCanvas/FadeImg") is not { ActiveSelf: true }, "the present page out of the fade");
        run.Host.Advance(TimeSpan.FromSeconds(1));
        // An active button may still refuse taps, so its Interactable flag is awaited separately
        // after the page is out of the fade.
        run.RunUntil(() => run.Host.Find(play)?.GetComponent<Button>()?.Interactable == true, "the video's play button");
        run.Host.Input.Tap(play);
        run.RunUntil(() => run.Host.IsActive("RewardedVideoOverlay"), "the video");
        // Armed only with the video on screen, so the calls that led to it pass unchanged and the
        // POST at its end is mutated. The video plays out while the test waits for the case to
        // end.
        proxy.Armed = true;
    }
}
