using System.Text.Json.Nodes;
using Zorva.App.Albums;
using Zorva.App.Api;
using Zorva.App.Books;
using Zorva.App.Frame;
using Zorva.App.Novel;
using Zorva.App.Resources;
using Zorva.App.State;
using Zorva.Engine.Input;
using Zorva.Engine.Testing.Input;
using Zorva.Engine.UI.Widgets;
using AppJson = Zorva.Engine.Json.JsonNode;

namespace Zorva.EndToEnd.Tests.Frame;

/// <summary>
/// The screens past the home page against a copy of the server that replays the real answers and mutates the first
/// one of an endpoint once the reader is on the screen that asks for it: whatever comes back, the run ends at a popup
/// or at the screen as a reader sees it (no fade left over it, nothing in flight), within the request time-out, in
/// bounded memory, and the saved user id is the one it was.
/// </summary>
[Collection(HeavyCollection.Name)]
public sealed partial class HostileScreenTests : BackendRunStage
{
    // Request time-out (21 s) with room for the answers before and after it.
    private static readonly TimeSpan CaseBound = TimeSpan.FromSeconds(45);

    // The body caps keep a 50 MB answer to a megabyte; the rest is the app, the server and the proxy at work.
    private const long AllocationBound = 400L * 1024 * 1024;

    private const string Page = "Canvas/MainCanvas/NovelPage";
    private const string NameInput = "Canvas/SubCanvas/NameInput/Window/OKBtn";
    private const string Finish = "Canvas/SubCanvas/FinishChapter/Content";
    private const string DataLink = "Canvas/SubCanvas/DataLink";

    /// <summary>Where a reader is when the endpoint is asked for.</summary>
    public enum Screen
    {
        /// <summary>The present page from the menu: its list and the rewarded video's state.</summary>
        Presents,

        /// <summary>The present page's rewarded video, its play button tapped.</summary>
        PresentVideo,

        /// <summary>The news page from the menu.</summary>
        News,

        /// <summary>The title's character album from the menu bar.</summary>
        TitleAlbum,

        /// <summary>A character's still album.</summary>
        StillAlbum,

        /// <summary>A chapter read from its first line to its finish page: the name input, the progress and end of the
        /// chapter, the finish page and its reward.</summary>
        ChapterEnd,

        /// <summary>Chapter 3 read to its end with its paid option taken: the choices, the stone spend, the
        /// ending and its bonus.</summary>
        PaidChoice,

        /// <summary>The data link popup: a mail address entered for the account.</summary>
        MailEntry,

        /// <summary>The data link popup: the account's address and password checked before a link.</summary>
        LinkCheck,

        /// <summary>The data link popup: the device linked to the account after the check.</summary>
        Link,

        /// <summary>The present page: a present received.</summary>
        PresentReceive,

        /// <summary>Chapter 1 started from the book page and read to its finish page, which refreshes the balances.</summary>
        FinishPage,

        /// <summary>Chapter 2 started from the book page for a ticket: the spend and the balances after it.</summary>
        TicketStart,

        /// <summary>The finish page's "one more" of a ticket chapter: the ticket spent to read it again.</summary>
        OneMore,

        /// <summary>The route chapter of the test title bought for its stones on its book page and started.</summary>
        StoneStart,

        /// <summary>Chapter 3 read on its branch with the still: the still reached and stored in the album.</summary>
        StillBranch,

        /// <summary>Chapter 3's extra-scenario offer bought: the stones, the stored choice, the scenario's pictures and script.</summary>
        ExtraOffer,

        /// <summary>A route chapter before the prologue is read: the question answered with "do not ask again".</summary>
        PrologueQuit,

        /// <summary>The data link popup: a pass key asked for by mail.</summary>
        PassKey,

        /// <summary>The data link popup: the mailed pass key and a new password sent.</summary>
        PassKeyReset,

        /// <summary>The data link popup on its password change: the current and a new password sent.</summary>
        PasswordChange,

        /// <summary>The help page from the menu.</summary>
        Help,

        /// <summary>The settings page: the language changed to Japanese, then its words fetched.</summary>
        Language,

        /// <summary>The settings page: the notification switch turned.</summary>
        LocalPush,

        /// <summary>The review prompt over the home page answered "not now".</summary>
        ReviewAnswer,

        /// <summary>The news page: a post opened, and its read mark sent.</summary>
        NewsPost,

        /// <summary>The present page's rewarded video watched to its end: the reward claimed.</summary>
        AdsFinish,

        /// <summary>The character selection after the prologue: its end reported and the routes fetched.</summary>
        CharacterSelection,
    }

    /// <summary>Each endpoint the app calls on those screens, with the screen that asks for it.</summary>
    public static readonly (string Endpoint, Screen Screen)[] Endpoints =
    [
        ("users/self/presents", Screen.Presents),
        ("ads", Screen.PresentVideo),
        ("posts", Screen.News),
        ("titles", Screen.TitleAlbum),
        ("characters", Screen.StillAlbum),
        ("users/self/titles", Screen.ChapterEnd),
        ("users/self/chapters", Screen.ChapterEnd),
        ("users/self/chapters/*/choices", Screen.PaidChoice),
        ("users/self/items/zorva_stone*", Screen.PaidChoice),
        ("users/self/blocks", Screen.PaidChoice),
        ("users/self/signup", Screen.MailEntry),
        ("users/self/check", Screen.LinkCheck),
        ("users/self/link", Screen.Link),
        ("users/self/presents", Screen.PresentReceive),
    ];

    public static TheoryData<string, Screen, Mutation> Cases()
    {
        var cases = new TheoryData<string, Screen, Mutation>();
        foreach (var (endpoint, screen) in Endpoints.Concat(MoreEndpoints))
        {
            foreach (var mutation in Enum.GetValues<Mutation>())
                cases.Add(endpoint, screen, mutation);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task AMutatedAnswerOnAScreenEndsInAPopupOrTheScreenAndTheSavedIdStays(string endpoint, Screen screen, Mutation mutation)
    {
        await using var proxy = await MutatingProxy.StartAsync(Backend.Server.RootUrl, endpoint, mutation, armed: false);
        string savedId;
        long allocatedBefore;
        using (var run = AppRun.Start(proxy.BaseUrl, Backend.Server.EnvKey, Backend.Server.AppToken, Data.Path))
        {
            proxy.Holding = run.Host.AnswerHeld;
            run.RunUntilSettled();
            Assert.True(run.HomeShown, string.Join('\n', run.Log));
            savedId = GameData.User_ID!;
            SettleHome(run);
            if (screen is Screen.PaidChoice or Screen.StillBranch or Screen.ExtraOffer or Screen.OneMore)
                await Backend.OpenChapterThreeAsync(GameData.Access_Token!);

            allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
            TimeSpan? mutatedAt = null;
            bool Popup() => run.MessageShown || run.CommonShown || run.Host.IsActive(DataLink + "/Message");
            bool Calm() => !ServerRequestCtr.InFlight(run.Host.Engine) && run.Host.Find("Canvas/FadeCanvas/FadeImg") is not { ActiveSelf: true };
            bool Ended()
            {
                if (!proxy.Mutated)
                    return false;
                mutatedAt ??= run.Host.Clock.Elapsed;
                return Popup() || (Calm() && (Shown(run, screen) || (run.Host.IsActive("Canvas/MainCanvas/Home") && !OnAScreen(run))));
            }
            await GoTo(run, screen, proxy, Ended);
            try
            {
                run.Host.RunUntil(Ended, CaseBound, $"{endpoint} answered {mutation} to end in a popup or the screen");
            }
            catch (TimeoutException e)
            {
                // Names what the run was doing: whether it was asked at all, what it asked last, what is on screen.
                throw new TimeoutException($"{e.Message} Mutated: {proxy.Mutated}; in flight: {ServerRequestCtr.InFlight(run.Host.Engine)}; "
                    + $"fade: {run.Host.Find("Canvas/FadeCanvas/FadeImg") is { ActiveSelf: true }}; last asked: "
                    + string.Join(", ", proxy.Recorded.TakeLast(6).Select(r => r.Path + " " + r.Status)) + "; on screen: " + OnScreen(run), e);
            }
            var took = run.Host.Clock.Elapsed - mutatedAt!.Value;
            run.Host.Advance(TimeSpan.FromSeconds(1));

            Assert.True(took < CaseBound, $"took {took}");
            Assert.Equal(savedId, GameData.User_ID);
        }

        Assert.InRange(GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore, 0, AllocationBound);
        Assert.Equal(savedId, AppJson.Parse(File.ReadAllText(Path.Combine(Data.Path, SaveDataManager.FileName)))["dev_user_id"].AsString());
    }

    // The objects shown on the canvases and at the root, for a case that did not end.
    private static string OnScreen(AppRun run) => string.Join(", ", run.Host.Engine.Scenes.Loaded.SelectMany(s => s.Roots)
        .SelectMany(r => r.Name == "Canvas" ? r.Children.SelectMany(c => c.Children) : [r])
        .Where(o => o.ActiveInHierarchy).Select(o => o.Path));

    // Whether a screen of the test is still open over the home page.
    private static bool OnAScreen(AppRun run) =>
        run.Host.Exists("Canvas/SubCanvas/CharaAlbum") || run.Host.Exists("Canvas/SubCanvas/Album") || run.Host.IsActive(Page) || run.Host.Exists(DataLink);

    // The screen as a reader sees it once its answers are in.
    private static bool Shown(AppRun run, Screen screen) => screen switch
    {
        Screen.Presents or Screen.PresentVideo => run.Host.IsActive("Canvas/MainCanvas/Present"),
        Screen.News => run.Host.IsActive("Canvas/MainCanvas/News"),
        Screen.TitleAlbum => run.Host.Engine.Scenes.Find("Canvas/SubCanvas/CharaAlbum")?.GetComponent<CharaAlbumCtr>() is { Built: true },
        Screen.StillAlbum => run.Host.Engine.Scenes.Find("Canvas/SubCanvas/Album")?.GetComponent<AlbumCtr>() is { Built: true },
        Screen.ChapterEnd or Screen.PaidChoice => run.Host.IsActive(Finish),
        Screen.MailEntry or Screen.LinkCheck or Screen.Link => run.Host.IsActive(DataLink + "/Window"),
        Screen.PresentReceive => run.Host.IsActive("Canvas/MainCanvas/Present"),
        _ => ShownMore(run, screen),
    };

    // A new reader's home page queues its popups; Escape closes each.
    private static void SettleHome(AppRun run)
    {
        run.Host.Advance(TimeSpan.FromSeconds(3));
        for (int i = 0; i < 6; i++)
        {
            run.Host.Input.Key(Key.Escape);
            run.Host.Advance(TimeSpan.FromSeconds(0.8));
        }
    }

    // Takes the reader to the screen, arming the proxy where the screen's own requests begin.
    private async Task GoTo(AppRun run, Screen screen, MutatingProxy proxy, Func<bool> ended)
    {
        if (await GoToMore(run, screen, proxy, ended))
            return;
        switch (screen)
        {
            case Screen.Presents or Screen.News or Screen.PresentVideo:
                run.Host.Input.Tap("Canvas/FooterCanvas/Bar/MenuBtn");
                string button = screen == Screen.News ? "NewsBtn" : "PresentBtn";
                run.RunUntil(() => run.Host.IsActive("Canvas/MainCanvas/Menu/List/" + button), "the menu page");
                run.Host.Advance(TimeSpan.FromSeconds(1));
                proxy.Armed = screen != Screen.PresentVideo;
                run.Host.Input.Tap("Canvas/MainCanvas/Menu/List/" + button);
                if (screen != Screen.PresentVideo)
                    break;
                const string play = "Canvas/MainCanvas/Present/List/ScrollView/Viewport/Content/ads/PlayBtn";
                run.RunUntil(() => GameData.statusAds == GameData.StatusAds.Possible && run.Host.IsActive(play)
                    && run.Host.Find("Canvas/FadeCanvas/FadeImg") is not { ActiveSelf: true }, "the present page out of the fade");
                run.Host.Advance(TimeSpan.FromSeconds(1));
                run.RunUntil(() => run.Host.Find(play)?.GetComponent<Button>()?.Interactable == true, "the video's play button");
                proxy.Armed = true;
                run.Host.Input.Tap(play);
                break;
            case Screen.TitleAlbum:
                proxy.Armed = true;
                run.Host.Engine.Scenes.Find(ScenePaths.MenubarCanvas)!.GetComponent<MenubarCanvasCtr>()!.OnClickAlbumBtn();
                break;
            case Screen.StillAlbum:
                proxy.Armed = true;
                AlbumCtr.CharacterJson = AppJson.Parse("""[{"character_id":"amy","character_name":"Amy"}]""");
                AlbumCtr.Choice_Character_ID = "amy";
                run.Host.Engine.Scenes.Find(ScenePaths.SubCanvas)!.GetComponent<SubCanvasCtr>()!.CallSubCanvasPrefab(SubCanvasCtr.SubPopup.Album);
                break;
            case Screen.MailEntry:
                EnterMail(run, proxy, arm: true);
                break;
            case Screen.LinkCheck or Screen.Link:
                LinkData(run, proxy, armAtCheck: screen == Screen.LinkCheck);
                break;
            case Screen.PresentReceive:
                await GoTo(run, Screen.Presents, proxy, ended);
                proxy.Armed = false;
                const string rows = "Canvas/MainCanvas/Present/List/ScrollView/Viewport/Content";
                string? Row() => run.Host.Find(rows) is { } list
                    ? Enumerable.Range(0, list.ChildCount).Select(list.GetChild).FirstOrDefault(r => r.Name != "ads" && run.Host.IsActive(rows + "/" + r.Name + "/Content/Info/ReciveBtn"))?.Name
                    : null;
                run.RunUntil(() => Row() is not null && run.Host.Find("Canvas/FadeCanvas/FadeImg") is not { ActiveSelf: true }, "a present's row");
                run.Host.Advance(TimeSpan.FromSeconds(1));
                proxy.Armed = true;
                run.Host.Input.Tap(rows + "/" + Row() + "/Content/Info/ReciveBtn");
                break;
            case Screen.ChapterEnd:
                ReadToTheEnd(run, proxy, ended);
                break;
            case Screen.PaidChoice:
                ReadChapterThree(run, proxy, ended, option: 1);
                break;
        }
    }

    private const string Address = "reader@example.com";
    private const string Secret = "Hana-2026!";

    private static void OpenDataLink(AppRun run) => Menu.MenuRun.OpenDataLink(run);

    private static void Enter(AppRun run, string form, params (string Row, string Text)[] rows)
    {
        foreach (var (row, text) in rows)
        {
            var field = run.Host.Find(DataLink + "/Window/" + form + "/" + row + "/InputField")!.GetComponent<InputField>()!;
            field.Text = text;
            field.OnEndEdit.Invoke(text);
        }
    }

    private static void Tap(AppRun run, string path)
    {
        run.Host.Input.Tap(path);
        run.Host.Advance(TimeSpan.FromSeconds(0.05));
    }

    // Enters the mail address and password for the account; the proxy is armed before the question's yes sends it.
    private static void EnterMail(AppRun run, MutatingProxy proxy, bool arm)
    {
        OpenDataLink(run);
        Tap(run, DataLink + "/Window/MainPop/MailAddressEntryBtn");
        Enter(run, "MailEntryPop", ("InputMailAddress", Address), ("InputPassword", Secret), ("InputCheckPassword", Secret));
        Tap(run, DataLink + "/Window/MailEntryPop/EntryBtn");
        run.Host.Advance(TimeSpan.FromSeconds(0.6));
        proxy.Armed = arm;
        // The question "Check" over the address: its yes sends the entry.
        Tap(run, DataLink + "/Message/Window/Btns/Btn0");
    }

    // With the address registered unmutated, links the device to it: the check, then the question's yes links.
    private static void LinkData(AppRun run, MutatingProxy proxy, bool armAtCheck)
    {
        EnterMail(run, proxy, arm: false);
        run.RunUntil(() => run.Host.IsActive(DataLink + "/Message") && run.Text(DataLink + "/Message/Window/TitleText") == "Registration complete",
            "the registration's result");
        run.Host.Advance(TimeSpan.FromSeconds(0.6));
        Tap(run, DataLink + "/Message/Window/Btns/Btn0");
        run.RunUntil(() => run.Host.Find(DataLink) is null, "the data link popup to close");
        OpenDataLink(run);
        Tap(run, DataLink + "/Window/MainPop/DataLinkBtn");
        Enter(run, "DataLink", ("InputMailAddress", Address), ("InputPassword", Secret));
        proxy.Armed = armAtCheck;
        Tap(run, DataLink + "/Window/DataLink/LinkBtn");
        if (armAtCheck)
            return;
        run.RunUntil(() => run.Host.IsActive(DataLink + "/Message"), "the link's question");
        run.Host.Advance(TimeSpan.FromSeconds(0.6));
        proxy.Armed = true;
        Tap(run, DataLink + "/Message/Window/Btns/Btn0");
    }

    // Reads chapter 3 as a route chapter, its paid option taken at each choice, until the case has ended or the
    // finish page shows.
    private static void ReadChapterThree(AppRun run, MutatingProxy proxy, Func<bool> ended, int option, bool armAtStart = true, bool armAtOffer = false)
    {
        const string stoneReward = "Canvas/SubCanvas/Get_Stone_Present";
        const string ending = Page + "/EndClearPopup";
        const string confirm = Page + "/Choice/Confirm/Window/YesBtn";
        const string callDecline = Page + "/CallChoice/Content/NoBtn";
        const string offer = Page + "/ExScenarioOffer/Window";
        proxy.Armed = armAtStart;
        ChapterPreviewCtr.Begin(run.Host.Engine, "b_prologue", "c3", 0);
        run.Host.RunUntil(() => run.Host.IsActive(Page + "/TextBox/SelifTextBox") || ended(), CaseBound, "the first line of the chapter");
        NovelDataManager.Prologue = false;
        NovelDataManager.Final_Prologue = false;
        for (int step = 0; step < 300 && !ended() && !run.Host.IsActive(Finish); step++)
        {
            if (run.MessageShown || run.CommonShown)
                break;
            if (run.Host.IsActive(stoneReward))
            {
                run.Host.Input.Tap(stoneReward + "/Window/ReceiveBtn");
            }
            else if (run.Host.IsActive(ending))
            {
                run.Host.Advance(TimeSpan.FromSeconds(2.5));
                run.Host.Input.Tap(ending);
            }
            else if (run.Host.IsActive(confirm))
            {
                run.Host.Input.Tap(confirm);
            }
            else if (run.Host.IsActive(callDecline))
            {
                run.Host.Advance(TimeSpan.FromSeconds(1));
                if (run.Host.IsActive(callDecline))
                    run.Host.Input.Tap(callDecline);
            }
            else if (armAtOffer && !proxy.Armed && run.Host.IsActive(offer + "/PurchaseBtn"))
            {
                // The offer bought: its stones spent, its choice stored, then the extra scenario's pictures and script.
                proxy.Armed = true;
                run.Host.Input.Tap(offer + "/PurchaseBtn");
            }
            else if (run.Host.IsActive(Page + "/ExScenarioOffer/Window/CloseBtn"))
            {
                // The chapter's extra-scenario offer is declined; the reading goes on from the row after it.
                run.Host.Input.Tap(Page + "/ExScenarioOffer/Window/CloseBtn");
            }
            else if (run.Host.IsActive(Page + "/EpilogueOffer/Window/CloseBtn"))
            {
                run.Host.Input.Tap(Page + "/EpilogueOffer/Window/CloseBtn");
            }
            else if (run.Host.IsActive(Page + "/Choice/Choice_" + option))
            {
                run.Host.Input.Tap(Page + "/Choice/Choice_" + option);
            }
            else if (run.Host.IsActive(Page + "/NextActionArea"))
            {
                run.Host.Input.Tap(Page + "/NextActionArea");
            }
            run.Host.Advance(TimeSpan.FromSeconds(0.25));
        }
    }

    // Reads the test title's first chapter from its first line until the case has ended or the finish page shows.
    private static void ReadToTheEnd(AppRun run, MutatingProxy proxy, Func<bool> ended, bool fromBookPage = false)
    {
        if (fromBookPage)
        {
            OpenBook(run, "b_prologue");
            run.Host.Input.Tap(BookRows + "c1/Images/Btns/ReadBtn");
        }
        else
        {
            ChapterPreviewCtr.Begin(run.Host.Engine, "b_prologue", "c1", 0);
        }
        run.RunUntil(() => (run.Host.IsActive(Page + "/TextBox/SelifTextBox") && !ServerRequestCtr.InFlight(run.Host.Engine)) || run.MessageShown,
            "the first line of the chapter");
        proxy.Armed = true;
        for (int step = 0; step < 200 && !ended() && run.Host.IsActive(Page) && !run.Host.IsActive(Finish); step++)
        {
            if (run.MessageShown && !proxy.Mutated)
            {
                // The name saved, before the answer under test.
                run.Host.Advance(TimeSpan.FromSeconds(0.3));
                run.Host.Input.Tap("Canvas/MessageCanvas/Popup/Window/Btns/Btn");
                run.Host.Advance(TimeSpan.FromSeconds(0.25));
                continue;
            }
            if (run.MessageShown || run.CommonShown)
                break;
            run.Host.Input.Tap(run.Host.IsActive(NameInput) ? NameInput : Page + "/NextActionArea");
            run.Host.Advance(TimeSpan.FromSeconds(0.25));
            if (run.Host.IsActive(Page))
            {
                run.Host.RunUntil(() => ended() || !run.Host.IsActive(Page) || run.Host.IsActive(Finish) || run.MessageShown || run.CommonShown
                    || run.Host.IsActive(NameInput) || run.Host.IsActive(Page + "/NextActionArea"), CaseBound, "the page to take input");
            }
        }
        if (!run.Host.IsActive(Finish) || proxy.Mutated)
            return;
        // The finish page's reward popup comes over it.
        const string receive = "Canvas/SubCanvas/Get_Reward_Ticket/Window/ReceiveBtn";
        for (int i = 0; i < 50 && !run.Host.IsActive(receive) && !ended(); i++)
            run.Host.Advance(TimeSpan.FromSeconds(0.1));
        if (run.Host.IsActive(receive))
        {
            run.Host.Input.Tap(receive);
            run.Host.Advance(TimeSpan.FromSeconds(0.5));
        }
    }
}
