/*
 * Plays the flows that send tracking events and compares what arrives in two places: the backend's
 * stored trackings and the attribution file the app writes. A table row names an event, a flow and
 * the expected values; Drive performs the flow with taps, direct page calls and requests to the
 * backend, then Stored and Recorded read the results. The reading helpers StartChapter and
 * ReadToTheEnd poll the scene and deal with one popup per pass until their goal shows. The
 * _backend field must be set before Drive or Stored is called, since both use it.
 */
using System.Text.Json.Nodes;
using Zorva.App.Albums;
using Zorva.App.Books;
using Zorva.App.Frame;
using Zorva.App.Menu;
using Zorva.App.Novel;
using Zorva.App.Resources;
using Zorva.App.State;
using Zorva.Engine.Input;
using Zorva.Engine.Sdk;
using Zorva.Engine.Testing.Input;
using Zorva.Engine.UI.Widgets;

namespace Zorva.EndToEnd.Tests.Frame;

/// <summary>
/// Every tracking event, each driven from the screen or flow that sends it against the real server: the backend
/// event is stored once with its fields, and the attribution event (where there is one) is recorded with its values.
/// </summary>
public sealed class TrackingEventTableTests : IDisposable
{
    private const string Book = "Canvas/SubCanvas/Chapter";
    private const string Rows = Book + "/Panel/ScrollView/Viewport/Content/";
    private const string Novel = "Canvas/MainCanvas/NovelPage";
    private const string Line = Novel + "/TextBox/SelifTextBox";
    private const string Finish = "Canvas/SubCanvas/FinishChapter/Content";
    private const string Tutorial = "Canvas/MainCanvas/Home/HomeOnlyPopup/Tutorial";
    private const string DataLink = "Canvas/SubCanvas/DataLink";
    /// <summary>
    /// Means that the attribution file must hold no such event. An empty string is different: the
    /// event must be there, without values.
    /// </summary>
    private const string NoSdk = "-";

    private readonly TempFolder _data = new();
    /// <summary>
    /// Set by the tests as they start their backend; the helpers use it to post and to read
    /// trackings without going through the app.
    /// </summary>
    private BackendServer _backend = null!;

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// Event, the flow that sends it, its backend fields ("label" values joined by "|", or "detail:" and the detail's
    /// keys), and its attribution values ("key=value" joined by "|"; "" for none; "-" when it goes to the backend only).
    /// </summary>
    [Theory]
    [InlineData("first_open", "start", "", "")]
    [InlineData("tutorial_begin", "start", "", "")]
    [InlineData("tutorial_complete", "tutorial book", "", "")]
    [InlineData("prologue_start", "read c1", "c1|en", "chapter_id=c1|User_language=en")]
    [InlineData("prologue_scenario_start", "read c1", "c1|en", NoSdk)]
    [InlineData("earn_virtual_currency", "read c1", "", NoSdk)]
    [InlineData("chapter_complete", "read c1", "c1", "chapter_id=c1")]
    [InlineData("back_home", "c1 home", "", NoSdk)]
    [InlineData("chapter_start", "route chapter", "501|en", "chapter_id=501|User_language=en")]
    [InlineData("chapter_scenario_start", "route chapter", "501|en", NoSdk)]
    [InlineData("spend_virtual_currency", "open a1", "", "")]
    [InlineData("view_zorva_choice", "c3 paid choice", "c3_b", "choice_id=c3_b")]
    [InlineData("spend_virtual_currency", "c3 paid choice", "", "")]
    [InlineData("exchange_zorva_choice", "c3 paid choice", "c3_b|2", "choice_id=c3_b|use_stone_count=2")]
    [InlineData("view_extra", "c3 extra", "x1", "exScenario_id=x1")]
    [InlineData("spend_virtual_currency", "c3 extra", "", "")]
    [InlineData("exchange_extra", "c3 extra", "x1|3", "jump_ex_scenario_id=x1|use_stone_count=3")]
    [InlineData("prologue_complete", "prologue end", "c2", "chapter_id=c2")]
    [InlineData("earn_virtual_currency", "prologue end", "", "")]
    [InlineData("data_merge_fin", "register", "", "")]
    [InlineData("review_all_star", "review 0", "", "")]
    [InlineData("review_not_enough_star", "review 1", "", "")]
    [InlineData("view_out_of_disk", "no room", "", "")]
    [InlineData("front_time_out", "slow help", "detail:url|internetReachability", NoSdk)]
    [InlineData("unity_error", "error logged", "detail:condition|stackTrace|user_id|normal_logs", NoSdk)]
    public async Task EachEventIsSentOnceAtItsMomentWithItsFields(string eventName, string flow, string fields, string sdk)
    {
        // The demo story has a route chapter priced in tickets; the test pack has the rest.
        await using var backend = _backend = await BackendServer.StartAsync(pack: flow == "route chapter" ? "demo" : "test-pack");
        // Holds the first request ending in "/v1.1/supports", which the "slow help" flow needs for
        // its time-out. Other requests pass through, and the test's own posts go straight to the
        // backend.
        await using var proxy = new FailingProxy(_backend.Server.RootUrl, 1, url => url.EndsWith("/v1.1/supports", StringComparison.Ordinal),
            hold: true);
        using var run = AppRun.Start(proxy.RootUrl + "/v1.1/", _backend.Server.EnvKey, _backend.Server.AppToken, _data.Path);
        run.RunUntilSettled();
        Assert.True(run.HomeShown, string.Join('\n', run.Log));
        await Drive(run, flow);
        // Read after the flow and used to pick this user's events out of the backend's trackings.
        string user = GameData.User_ID!;

        var stored = Stored(run, user, eventName, fields);
        // One match exactly: none means the event was lost or had other fields, two means it was
        // sent twice. The message lists everything the user did send.
        Assert.True(stored.Count == 1, $"{eventName} stored {stored.Count} times with {fields}: "
            + string.Join(", ", _backend.Trackings().Where(t => t.UserId == user).Select(t => t.Event + " " + t.Fields)));
        var recorded = Recorded(run, eventName);
        if (sdk == NoSdk)
        {
            Assert.Empty(recorded);
            return;
        }
        // "chapter_id=501|User_language=en" becomes two entries; an empty string becomes an empty
        // dictionary, which only a record without values matches.
        var expected = sdk.Length == 0 ? [] : sdk.Split('|').Select(v => v.Split('=')).ToDictionary(v => v[0], v => v[1]);
        // One matching record is enough, so the same event may also be recorded with other values.
        // Comparing the counts first rules out a record that has extra values.
        Assert.Contains(recorded, values => values.Count == expected.Count && expected.All(e => values.GetValueOrDefault(e.Key) == e.Value));
    }

    [Fact]
    public async Task ARewardedVideoWatchedToTheEndReportsItsPlacementToTheSdkAlone()
    {
        await using var backend = _backend = await BackendServer.StartAsync();
        using var run = Menu.MenuRun.Open(_backend, _data.Path, "PresentBtn", "Canvas/MainCanvas/Present/List/ScrollView/Viewport/Content/ads");
        // The play button is tapped only after the ad state says that a video can be played.
        run.RunUntil(() => GameData.statusAds == GameData.StatusAds.Possible, "a video to watch");
        run.Host.Advance(TimeSpan.FromSeconds(0.5));
        run.Host.Input.Tap("Canvas/MainCanvas/Present/List/ScrollView/Viewport/Content/ads/PlayBtn");
        run.RunUntil(() => run.MessageShown, "the reward message");
        await Task.Yield();

        // Single fails on a second record too, so the placement is reported once; the backend must
        // not know the event at all.
        var recorded = Assert.Single(Recorded(run, "ad_revenue"));
        Assert.Equal("DefaultRewardedVideo", recorded["Placement_Name"]);
        Assert.DoesNotContain(_backend.Trackings(), t => t.Event == "ad_revenue");
    }

    // The events of the user stored with exactly the expected fields, once the fire-and-forget posts have landed.
    private List<string> Stored(AppRun run, string user, string eventName, string fields)
    {
        // Decides whether a stored event has just the expected fields: a single "detail" or
        // "label" member, or no members when none are expected.
        bool Matches(string json)
        {
            var node = JsonNode.Parse(json)!.AsObject();
            if (fields.StartsWith("detail:", StringComparison.Ordinal))
            {
                // A long report is cut to fit, so its members are found by their names in order.
                string detail = (string)node["detail"]![0]!;
                // The search moves on from the place of the last key found, so the keys must
                // appear in the listed order. For "url|internetReachability", the second is looked
                // for only from "url" onwards. The cut text may no longer parse, so only its
                // opening brace is checked.
                int at = 0;
                foreach (string key in fields["detail:".Length..].Split('|'))
                {
                    at = detail.IndexOf("\"" + key + "\":", at, StringComparison.Ordinal);
                    if (at < 0)
                        return false;
                }
                return node.Count == 1 && detail.StartsWith('{');
            }
            if (fields.Length == 0)
                return node.Count == 0;
            // Labels are compared in order and number: "c1|en" matches the array c1, en, but not
            // en, c1 or c1 alone.
            return node.Count == 1 && node["label"]!.AsArray().Select(v => (string)v!).SequenceEqual(fields.Split('|'));
        }
        List<string> Found() => [.. _backend.Trackings().Where(t => t.UserId == user && t.Event == eventName && Matches(t.Fields)).Select(t => t.Fields)];
        // Posts arrive some time after the action that caused them, so the run is driven on until
        // the first match is stored.
        run.RunUntil(() => Found().Count > 0, eventName + " on the server");
        // A second, late copy would come within the next moments.
        run.Host.Advance(TimeSpan.FromSeconds(2));
        return Found();
    }

    private static List<Dictionary<string, string>> Recorded(AppRun run, string eventName)
    {
        // The cast requires the run to use the JSON-lines attribution; another implementation
        // would throw here.
        string file = ((JsonLinesAttribution)run.Host.Engine.Attribution).FilePath;
        // A missing file counts as no events recorded, which is what a backend-only row expects.
        if (!File.Exists(file))
            return [];
        // Every line is one JSON object with an "event" name and a "values" object. The values
        // must be JSON strings, since the cast throws on a number.
        return [.. File.ReadAllLines(file).Select(l => JsonNode.Parse(l)!).Where(n => (string)n["event"]! == eventName)
            .Select(n => n["values"]!.AsObject().ToDictionary(p => p.Key, p => (string)p.Value!))];
    }

    /// <summary>
    /// Brings the app to the moment at which the flow's event is sent and returns without waiting
    /// for the post, which Stored does. Some flows first set up the reader's progress on the
    /// backend, to spare reading whole chapters. An unknown flow name throws, so a mistyped row
    /// cannot pass.
    /// </summary>
    private async Task Drive(AppRun run, string flow)
    {
        switch (flow)
        {
            case "start":
                run.RunUntil(() => run.Host.Find(Tutorial) is not null, "the tutorial");
                break;
            case "tutorial book":
                TutorialBook(run);
                break;
            case "read c1":
                StartChapter(run, "b_prologue", "c1/Images/Btns/ReadBtn");
                ReadToTheEnd(run, option: 0, buyOffer: null);
                break;
            case "c1 home":
                StartChapter(run, "b_prologue", "c1/Images/Btns/ReadBtn");
                // A few lines on, as a reader who leaves does.
                for (int i = 0; i < 60 && (NovelDataManager.Line_Cnt < 4 || run.MessageShown || run.Host.IsActive("Canvas/SubCanvas/NameInput")); i++)
                {
                    if (run.Host.IsActive("Canvas/SubCanvas/NameInput/Window/OKBtn"))
                    {
                        run.Host.Advance(TimeSpan.FromSeconds(0.6));
                        run.Host.Input.Tap("Canvas/SubCanvas/NameInput/Window/OKBtn");
                    }
                    else if (run.MessageShown)
                        run.Host.Input.Tap("Canvas/MessageCanvas/Popup/Window/Btns/Btn");
                    else if (run.Host.IsActive(Novel + "/NextActionArea"))
                        run.Host.Input.Tap(Novel + "/NextActionArea");
                    run.Host.Advance(TimeSpan.FromSeconds(0.25));
                }
                run.Host.Input.Tap(Novel + "/UI/HomeBtn");
                run.Host.Advance(TimeSpan.FromSeconds(3));
                Assert.True(run.Host.IsActive("Canvas/MainCanvas/Home") && !run.Host.IsActive(Novel), "not home: " + NovelDataManager.Line_Cnt + " " + string.Join(", ", ActiveButtons(run)));
                break;
            case "route chapter":
                // Quits title 1 and begins it again with a name, directly on the backend, before
                // the book page is opened.
                await _backend.PostAsync("users/self/titles/1/quit", "", GameData.Access_Token!);
                await _backend.PostAsync("users/self/titles/1", "first_name=Hana&last_name=Sato", GameData.Access_Token!);
                StartChapter(run, "15", "501/Images/Btns/ReadBtn");
                break;
            case "open a1":
                await UnlockRouteAsync();
                StartChapter(run, "b_amy", "a1/Images/Btns/PurchaseBtn");
                break;
            case "c3 paid choice":
                await _backend.OpenChapterThreeAsync(GameData.Access_Token!);
                Preview(run, "c3");
                // Option 1 is the paid choice that the row expects as c3_b; no offer is bought on
                // the way.
                ReadToTheEnd(run, option: 1, buyOffer: null);
                break;
            case "c3 extra":
                await _backend.OpenChapterThreeAsync(GameData.Access_Token!);
                Preview(run, "c3");
                // Option 0 keeps the paid choice out, so that the extra scenario is the purchase
                // made in this flow.
                ReadToTheEnd(run, option: 0, buyOffer: "ExScenarioOffer");
                break;
            case "prologue end":
                await PrologueEndAsync(run);
                break;
            case "register":
                Register(run);
                break;
            case "review 0":
            case "review 1":
                // The last character of the flow name picks the button: "review 0" taps Button0,
                // "review 1" taps Button1.
                Review(run, "Button" + flow[^1]);
                break;
            case "no room":
                // The free-space lookup is replaced by one that reports 0 before the read button
                // is tapped, so that the download finds no room.
                ResourcesDownLoadCtr.FreeSpaceMegabytes = _ => 0;
                OpenBook(run, "b_prologue");
                run.Host.Input.Tap(Rows + "c1/Images/Btns/ReadBtn");
                run.RunUntil(() => run.Host.IsActive("Canvas/SubCanvas/DownLoad/Popup/Btns/RetryBtn"), "the no-room panel");
                break;
            case "slow help":
                CloseHomePopups(run);
                // Opens the help page, whose request to "supports" the proxy holds. The run's
                // clock is then moved on 22 seconds so that the app gives up waiting.
                run.Host.Engine.Scenes.Find(ScenePaths.MainCanvas)!.GetComponent<MainCanvasCtr>()!
                    .CallMainCanvasPrefab(MainCanvasCtr.MainPage.Help_text, false, false, FadeCanvasCtr.Popup.None);
                run.Host.Advance(TimeSpan.FromSeconds(22));
                run.RunUntil(() => run.MessageShown, "the time-out message");
                break;
            case "error logged":
                CloseHomePopups(run);
                // An error written to the engine's log is enough to set off the report and the
                // popup; nothing has to be thrown.
                run.Host.Engine.Log.Error("The shelf's cover list was empty.");
                run.RunUntil(() => run.MessageShown, "the error popup");
                break;
            default:
                throw new ArgumentException("no flow " + flow, nameof(flow));
        }
    }

    /// <summary>
    /// Presses Escape six times, 0.8 seconds apart, after giving the popups 3 seconds to appear.
    /// The count is fixed and the result is not checked, so a longer queue of popups needs a higher
    /// count.
    /// </summary>
    private static void CloseHomePopups(AppRun run)
    {
        run.Host.Advance(TimeSpan.FromSeconds(3));
        for (int i = 0; i < 6; i++)
        {
            run.Host.Input.Key(Key.Escape);
            run.Host.Advance(TimeSpan.FromSeconds(0.8));
        }
    }

    private static void OpenBook(AppRun run, string bookId)
    {
        CloseHomePopups(run);
        run.Host.Engine.Scenes.Find(ScenePaths.MainCanvas)!.GetComponent<MainCanvasCtr>()!.OpenBook(bookId);
        // Waits until the page is revealed and its tween is over, not merely until it exists, so
        // that callers can tap its buttons.
        run.RunUntil(() => run.Host.Engine.Scenes.Find(Book)?.GetComponent<ChapterCtr>() is { Revealed: true, Flg_Tween: false }, "the book page");
        run.Host.Advance(TimeSpan.FromSeconds(0.6));
    }

    // From the book page's button to the chapter's first line, answering the questions on the way.
    private static void StartChapter(AppRun run, string bookId, string button)
    {
        OpenBook(run, bookId);
        // The page opens on the reader's latest chapter; the first is to the left.
        for (int i = 0; i < 10 && run.Host.IsActive(Book + "/Panel/Footer/LeftArrowBtn"); i++)
        {
            run.Host.Input.Tap(Book + "/Panel/Footer/LeftArrowBtn");
            run.Host.Advance(TimeSpan.FromSeconds(0.6));
        }
        run.Host.Input.Tap(Rows + button);
        // Each pass answers at most one popup and then moves the clock by 0.25 seconds, so that
        // the next one can appear. Up to 400 passes are allowed, which is at least 100 seconds of
        // the run's time.
        for (int step = 0; step < 400 && !run.Host.IsActive(Line); step++)
        {
            if (run.Host.IsActive("Canvas/SubCanvas/NameInput/Window/OKBtn"))
            {
                run.Host.Advance(TimeSpan.FromSeconds(0.6));
                run.Host.Input.Tap("Canvas/SubCanvas/NameInput/Window/OKBtn");
            }
            else if (run.Host.Find("Canvas/CommonCanvas") is { } common && Yes(common) is { } yes)
            {
                run.Host.Advance(TimeSpan.FromSeconds(0.6));
                run.Host.Input.Tap(yes);
            }
            else if (run.MessageShown)
            {
                run.Host.Input.Tap("Canvas/MessageCanvas/Popup/Window/Btns/Btn");
            }
            run.Host.Advance(TimeSpan.FromSeconds(0.25));
        }
        Assert.True(run.Host.IsActive(Line), "the chapter did not start; buttons up: " + string.Join(", ", ActiveButtons(run)));
    }

    /// <summary>
    /// Used in failure texts only. Buttons under Home are left out, to keep the list to what lies
    /// over it.
    /// </summary>
    private static IEnumerable<string> ActiveButtons(AppRun run) =>
        run.Host.Engine.Scenes.Find("Canvas")!.GetComponentsInChildren<Button>().Where(b => b.GameObject.ActiveInHierarchy && !b.GameObject.Path.Contains("/Home/", StringComparison.Ordinal))
            .Select(b => b.GameObject.Path);

    /// <summary>
    /// Finds the button that agrees to whatever the common canvas asks, and returns its path, or
    /// null when there is none.
    /// </summary>
    private static string? Yes(Zorva.Engine.Scene.GameObject common)
    {
        foreach (var button in common.GetComponentsInChildren<Button>())
        {
            // The "or" joins patterns inside "is", so the active check applies to all four names.
            if (button.GameObject.ActiveInHierarchy && button.GameObject.Name is "YesBtn" or "OKBtn" or "StartBtn" or "PurchaseBtn")
                return button.GameObject.Path;
        }
        return null;
    }

    private static void Preview(AppRun run, string chapter)
    {
        CloseHomePopups(run);
        // Jumps straight into the chapter without the book page. The two flags below are changed
        // only once its first line is up, so the start itself runs with the values the preview
        // gives them.
        ChapterPreviewCtr.Begin(run.Host.Engine, "b_prologue", chapter, 0);
        run.RunUntil(() => run.Host.IsActive(Line), "the first line of the chapter");
        // Read as a route chapter: the pack's chapter with a paid option and endings is its prologue's last.
        NovelDataManager.Prologue = false;
        NovelDataManager.Final_Prologue = false;
    }

    // Taps through to the finish page: option `option` at the first choice, `buyOffer` bought, other offers and calls declined.
    private static void ReadToTheEnd(AppRun run, int option, string? buyOffer)
    {
        // Each flag limits its tap to one: later choices are not answered with the same option,
        // and the offer is not bought again if it is still up.
        bool chosen = false, bought = false;
        for (int step = 0; step < 300 && !run.Host.IsActive(Finish); step++)
        {
            // Fails at once with the popup's own text; the message branch below would otherwise
            // tap the error away and hide it.
            Assert.False(run.MessageShown && run.MessageTitle.Contains("ERROR", StringComparison.Ordinal), "an error popup: " + run.MessageText);
            // The order of the branches matters. Popups come before the text area, which is tapped
            // only when nothing else matched, and the wanted offer's purchase button comes before
            // the close button of the same offer, which would decline it.
            if (run.Host.IsActive("Canvas/SubCanvas/Get_Stone_Present"))
                run.Host.Input.Tap("Canvas/SubCanvas/Get_Stone_Present/Window/ReceiveBtn");
            else if (run.Host.IsActive("Canvas/SubCanvas/NameInput/Window/OKBtn"))
                run.Host.Input.Tap("Canvas/SubCanvas/NameInput/Window/OKBtn");
            else if (run.MessageShown)
                run.Host.Input.Tap("Canvas/MessageCanvas/Popup/Window/Btns/Btn");
            else if (run.Host.IsActive(Novel + "/EndClearPopup"))
            {
                run.Host.Advance(TimeSpan.FromSeconds(2.5));
                run.Host.Input.Tap(Novel + "/EndClearPopup");
            }
            else if (run.Host.IsActive(Novel + "/Choice/Confirm/Window/YesBtn"))
                run.Host.Input.Tap(Novel + "/Choice/Confirm/Window/YesBtn");
            else if (!bought && buyOffer is not null && run.Host.IsActive($"{Novel}/{buyOffer}/Window/PurchaseBtn"))
            {
                bought = true;
                run.Host.Input.Tap($"{Novel}/{buyOffer}/Window/PurchaseBtn");
            }
            else if (run.Host.IsActive(Novel + "/ExScenarioOffer/Window/CloseBtn"))
                run.Host.Input.Tap(Novel + "/ExScenarioOffer/Window/CloseBtn");
            else if (run.Host.IsActive(Novel + "/EpilogueOffer/Window/CloseBtn"))
                run.Host.Input.Tap(Novel + "/EpilogueOffer/Window/CloseBtn");
            else if (run.Host.IsActive(Novel + "/CallChoice/Content/NoBtn"))
            {
                run.Host.Advance(TimeSpan.FromSeconds(1));
                // Looked up again because the call choice may have gone during the second just
                // waited.
                if (run.Host.IsActive(Novel + "/CallChoice/Content/NoBtn"))
                    run.Host.Input.Tap(Novel + "/CallChoice/Content/NoBtn");
            }
            else if (!chosen && run.Host.IsActive($"{Novel}/Choice/Choice_{option}"))
            {
                chosen = true;
                run.Host.Input.Tap($"{Novel}/Choice/Choice_{option}");
            }
            else if (run.Host.IsActive(Novel + "/NextActionArea"))
                run.Host.Input.Tap(Novel + "/NextActionArea");
            run.Host.Advance(TimeSpan.FromSeconds(0.25));
        }
        Assert.True(run.Host.IsActive(Finish), "the chapter did not end; " + string.Join("\n", run.Log.TakeLast(20)));
    }

    private static void TutorialBook(AppRun run)
    {
        // Page6 must have its book active before the page is turned to, since that book is what
        // gets tapped at the end.
        run.RunUntil(() => run.Host.Find(Tutorial + "/ScrollView/Content/Page6/Picture/PickupBook/b_prologue") is { ActiveSelf: true }, "the tutorial's books");
        // Clears the sub canvas, so that nothing left open there lies over the tutorial.
        run.Host.Find(ScenePaths.SubCanvas)!.GetComponent<SubCanvasCtr>()!.DestroyChilds();
        run.Host.Advance(TimeSpan.FromSeconds(0.5));
        // Five steps to the right lead from the first page to Page6.
        for (int i = 0; i < 5; i++)
        {
            run.Host.Input.Tap(Tutorial + "/ScrollView/RightArrow");
            run.Host.Advance(TimeSpan.FromSeconds(0.5));
        }
        run.Host.Input.Tap(Tutorial + "/ScrollView/Content/Page6/Picture/PickupBook/b_prologue");
        run.RunUntil(() => run.Host.Engine.Scenes.Find(Book)?.GetComponent<ChapterCtr>() is { Revealed: true }, "the book page");
        run.Host.Advance(TimeSpan.FromSeconds(1));
        // Escape leaves the book page; only then does the tutorial show its Page7.
        run.Host.Input.Key(Key.Escape);
        run.RunUntil(() => run.Host.IsActive(Tutorial + "/Page7"), "the tutorial's closing note");
    }

    // The prologue read to chapter 3's end on the server, so that the route's book opens.
    private async Task UnlockRouteAsync()
    {
        string token = GameData.Access_Token!;
        await _backend.OpenChapterThreeAsync(token);
        var rows = (await _backend.GetAsync("chapters/c3/script", token)).AsArray();
        // Takes the last row marked as an end, and a row without the mark counts as not one. Last
        // throws if the script has no end row.
        int end = Enumerable.Range(0, rows.Count).Last(i => rows[i]!["system"]!["isEnd"]?.GetValue<bool>() == true);
        // The position is reported first as unfinished and then as finished, in the same way as
        // for c1 in PrologueEndAsync.
        await _backend.PostAsync("users/self/chapters/c3", "finished=false&line_number=" + end, token);
        await _backend.PostAsync("users/self/chapters/c3", "finished=true&line_number=" + end, token);
    }

    // Chapter 2 read to its end row on the server; the character selection then reports the prologue's end.
    private async Task PrologueEndAsync(AppRun run)
    {
        CloseHomePopups(run);
        string token = GameData.Access_Token!;
        await _backend.PostAsync("users/self/chapters/c1", "finished=false&line_number=8", token);
        await _backend.PostAsync("users/self/chapters/c1", "finished=true&line_number=8", token);
        // Chapter 2 is paid for with one ticket before its progress is posted.
        await _backend.PostAsync("users/self/items/ticket/consume", "count=1&scenario_id=c2", token);
        var rows = (await _backend.GetAsync("chapters/c2/script", token)).AsArray();
        int end = Enumerable.Range(0, rows.Count).First(i => rows[i]!["system"]!["isEnd"]?.GetValue<bool>() == true);
        // Only the unfinished position is posted here, so that finishing the chapter is left to
        // the app.
        await _backend.PostAsync("users/self/chapters/c2", "finished=false&line_number=" + end, token);
        // Puts the app in the state it would have after reading: the chosen book, the chapter and
        // the line it stopped at. This must be done before the character page is opened.
        GameData.Choice_Book_json = Zorva.Engine.Json.JsonNode.Parse("""{"data":{"book":{"id":"b_prologue","character":"","title":{"id":"t1"}}}}""");
        NovelDataManager.Chapter_ID = "c2";
        NovelDataManager.Line_Cnt = end;
        run.Host.Engine.Scenes.Find(ScenePaths.SubCanvas)!.GetComponent<SubCanvasCtr>()!.CallSubCanvasPrefab(SubCanvasCtr.SubPopup.Character);
        run.RunUntil(() => run.Host.IsActive("Canvas/SubCanvas/Get_Stone_Present"), "the prologue's stones");
    }

    private static void Register(AppRun run)
    {
        Menu.MenuRun.OpenDataLink(run);
        run.Host.Input.Tap(DataLink + "/Window/MainPop/MailAddressEntryBtn");
        run.Host.Advance(TimeSpan.FromSeconds(0.05));
        foreach (var (row, text) in new[] { ("InputMailAddress", "reader@example.com"), ("InputPassword", "Hana-2026!"), ("InputCheckPassword", "Hana-2026!") })
        {
            var field = run.Host.Find(DataLink + "/Window/MailEntryPop/" + row + "/InputField")!.GetComponent<InputField>()!;
            field.Text = text;
            // Setting Text from code is not the end of an edit, so the event is raised by hand for
            // the form to take the value.
            field.OnEndEdit.Invoke(text);
        }
        run.Host.Input.Tap(DataLink + "/Window/MailEntryPop/EntryBtn");
        run.RunUntil(() => run.Host.IsActive(DataLink + "/Message"), "the question");
        run.Host.Advance(TimeSpan.FromSeconds(0.6));
        run.Host.Input.Tap(DataLink + "/Message/Window/Btns/Btn0");
        // The flag turns true when the app has taken in the server's answer, not at the tap.
        run.RunUntil(() => GameData.Data_Link, "the registration");
    }

    private static void Review(AppRun run, string button)
    {
        // The tutorial shows that the home popups have started; its place is then taken by a queue
        // holding the review prompt alone.
        run.RunUntil(() => run.Host.Find(Tutorial) is not null, "the tutorial");
        run.Host.Advance(TimeSpan.FromSeconds(0.6));
        var queue = run.Host.Find("Canvas/MainCanvas/Home/HomeOnlyPopup")!.GetComponent<HomeOnlyPopupCtr>()!;
        queue.Set_HomePopup([new HomePopups { popup = HomePopups.Popup.Review }]);
        run.Host.Find(ScenePaths.SubCanvas)!.GetComponent<SubCanvasCtr>()!.DestroyChilds();
        run.Host.Advance(TimeSpan.FromSeconds(0.6));
        run.Host.Input.Tap("Canvas/MainCanvas/Home/HomeOnlyPopup/Review/Window/" + button);
        // The prompt must be gone from the scene, not just hidden, before the event is looked for.
        run.RunUntil(() => run.Host.Find("Canvas/MainCanvas/Home/HomeOnlyPopup/Review") is null, "the prompt to close");
    }
}
