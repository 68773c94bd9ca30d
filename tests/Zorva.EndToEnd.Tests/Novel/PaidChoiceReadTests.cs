/*
 * Reads a chapter with a paid option, two endings and two paid offers, and checks that each
 * purchase is charged once. Every test starts an app, opens chapter three for its user on the
 * server, notes the stone balance, and calls Read once or more on the same app. Read reacts to
 * whatever is on screen until the finish page shows and returns what it met as a Reading. The next
 * Read continues from that finish page, so the order of the readings matters. Balances are asked
 * from the server after each one.
 */
using System.Text.Json.Nodes;
using Zorva.App.Novel;
using Zorva.App.Resources;
using Zorva.App.State;
using Zorva.EndToEnd.Tests.Frame;
using Zorva.Engine.Testing.Input;

namespace Zorva.EndToEnd.Tests.Novel;

/// <summary>
/// The real app on the headless host reads chapter 3 of the test pack three times against the real server: the
/// free branch, then the paid option to the other ending, then the paid option again, now taken before.
/// </summary>
public sealed class PaidChoiceReadTests : IAsyncLifetime, IDisposable
{
    private const string Page = "Canvas/MainCanvas/NovelPage";
    private const string Finish = "Canvas/SubCanvas/FinishChapter/Content";
    private const string StoneReward = "Canvas/SubCanvas/Get_Stone_Present";
    private const string Ending = Page + "/EndClearPopup";
    private const string Confirm = Page + "/Choice/Confirm/Window/YesBtn";
    private const string CallDecline = Page + "/CallChoice/Content/NoBtn";
    /// <summary>
    /// A suffix to an offer's path, unlike the full paths above. The two names below are neither:
    /// Read puts the page before them and the window after.
    /// </summary>
    private const string OfferClose = "/Window/CloseBtn";
    private const string ExtraOffer = "ExScenarioOffer";
    private const string EpilogueOffer = "EpilogueOffer";

    private readonly TempFolder _data = new();
    private BackendServer _backend = null!;

    public async Task InitializeAsync() => _backend = await BackendServer.StartAsync();

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    public void Dispose() => _data.Dispose();

    [Fact]
    public async Task APaidOptionIsAskedPaidOnceAndLeadsToItsEndingWhoseBonusComesOnce()
    {
        using var run = AppRun.Start(_backend, _data.Path);
        run.RunUntilSettled();
        Assert.True(run.HomeShown, string.Join('\n', run.Log));
        // Needs the access token, so it comes after the app has settled.
        await OpenChapterThreeAsync();
        int start = await StonesAsync();

        // The free branch comes first, so that the second reading is the one that completes both
        // endings and earns the bonus.
        var first = Read(run, option: 0);
        Assert.Equal(["Good end"], first.Endings);
        Assert.Equal(0, first.Confirmations);
        Assert.Empty(first.Rewards);
        Assert.Equal(start, await StonesAsync());

        var second = Read(run, option: 1);
        Assert.Equal("◆ 2", second.PriceShown);
        Assert.Equal(1, second.Confirmations);
        Assert.Equal(["Bad end"], second.Endings);
        // Both endings reached: the all-endings bonus, once, in the stone reward popup before the finish page.
        Assert.Equal(["×10"], second.Rewards);
        // The option costs 2 and the bonus brings 10: a user who began with 10 stones now has 18,
        // and must still have 18 after the third reading.
        Assert.Equal(start - 2 + 10, await StonesAsync());

        var third = Read(run, option: 1);
        // An option taken before shows no price and asks no question.
        Assert.Equal("", third.PriceShown);
        Assert.Equal(0, third.Confirmations);
        Assert.Equal(["Bad end"], third.Endings);
        Assert.Empty(third.Rewards);
        Assert.Equal(start - 2 + 10, await StonesAsync());
        // The app's own balance must agree with the server's.
        Assert.Equal(start - 2 + 10, GameData.Zorva_Stone);
        run.Host.Input.Key(Zorva.Engine.Input.Key.Escape);
        run.RunUntil(() => run.Host.IsActive("Canvas/MainCanvas/Home"), "the home page after the chapter");
    }

    [Fact]
    public async Task AnExtraScenarioOfferIsBoughtOnceReadAndReturnsToTheRowAfterIt()
    {
        using var run = AppRun.Start(_backend, _data.Path);
        run.RunUntilSettled();
        Assert.True(run.HomeShown, string.Join('\n', run.Log));
        await OpenChapterThreeAsync();
        int start = await StonesAsync();
        // The offer costs 3 stones; with fewer, the purchase could not go through and the later
        // checks would mislead.
        Assert.True(start >= 3, "the new user has " + start + " stones");
        Assert.Equal("[]", (await GetAsync("users/self/chapters/c3/choices")).ToJsonString());

        var bought = Read(run, option: 0, buyOffer: ExtraOffer);
        Assert.Equal("◆ 3", bought.Offer);
        Assert.True(bought.ExtraRead, "the extra scenario was not played");
        // The main chapter must resume on the row right after the one that made the offer, neither
        // repeating it nor skipping one.
        Assert.Equal(bought.OfferLine + 1, bought.ReturnLine);
        Assert.Equal(["Good end"], bought.Endings);
        Assert.Equal(start - 3, await StonesAsync());
        Assert.Equal(start - 3, GameData.Zorva_Stone);

        // Read again: the offer is known as bought, opens with its read button and costs nothing.
        var again = Read(run, option: 0, buyOffer: ExtraOffer);
        // This word is Read's own marker for an offer without a purchase button, not a text from
        // the screen.
        Assert.Equal("read", again.Offer);
        Assert.True(again.ExtraRead, "the bought extra scenario was not played again");
        Assert.Equal(again.OfferLine + 1, again.ReturnLine);
        Assert.Equal(start - 3, await StonesAsync());
    }

    [Fact]
    public async Task AnEpilogueOfferIsBoughtOnceReadAndTheChapterEndsAfterIt()
    {
        using var run = AppRun.Start(_backend, _data.Path);
        run.RunUntilSettled();
        await OpenChapterThreeAsync();
        int start = await StonesAsync();
        // Six stones cover the option for 2 and the epilogue for 4.
        Assert.True(start >= 6, "the new user has " + start + " stones");

        // The paid option (2 stones) leads to the bad ending, whose row offers the epilogue for 4.
        var bought = Read(run, option: 1, buyOffer: EpilogueOffer);
        Assert.Equal("◆ 4", bought.Offer);
        Assert.True(bought.ExtraRead, "the epilogue was not played");
        Assert.Equal(["Bad end"], bought.Endings);
        Assert.Equal(start - 2 - 4, await StonesAsync());
        Assert.Contains(_backend.Trackings(), t => t.Event == "exchange_extra" && t.Fields.Contains("x2", StringComparison.Ordinal));
        // The server must also have recorded the paid option among the user's choices for this
        // chapter.
        var choices = (await GetAsync("users/self/chapters/c3/choices")).AsArray().Select(c => (string)c!["id"]!).ToList();
        Assert.Contains("c3_y", choices);

        // Read again: bought before, it opens with its read button and costs nothing more.
        var again = Read(run, option: 1, buyOffer: EpilogueOffer);
        Assert.Equal("read", again.Offer);
        Assert.True(again.ExtraRead, "the bought epilogue was not played again");
        Assert.Equal(["Bad end"], again.Endings);
        // The same balance as before: the second reading pays again for neither the option nor the
        // epilogue.
        Assert.Equal(start - 2 - 4, await StonesAsync());
    }

    /// <summary>
    /// What one reading met. The lists are filled while the loop runs, the count and the price are
    /// put in at its end, and the properties below are set as their events happen.
    /// </summary>
    private sealed record Reading(List<string> Endings, List<string> Rewards, int Confirmations, string? PriceShown)
    {
        /// <summary>
        /// Null until the wanted offer is met, then its price text or "read". Read also uses the
        /// null to act on the offer once.
        /// </summary>
        public string? Offer { get; set; }
        /// <summary>
        /// The value -1 means not seen. Read depends on it for ReturnLine, which it sets while that
        /// is still negative.
        /// </summary>
        public int OfferLine { get; set; } = -1;
        public int ReturnLine { get; set; } = -1;
        public bool ExtraRead { get; set; }
    }

    // Taps through one reading from the first row to the finish page, taking option `option` at the first choice.
    private static Reading Read(AppRun run, int option, string? buyOffer = null)
    {
        // Without a wanted offer this path names nothing useful; the branch that uses it tests
        // buyOffer first.
        string extra = Page + "/" + buyOffer + "/Window";
        if (run.Host.IsActive(Finish))
        {
            // Read again from the finish page, as a reader does.
            run.Host.Input.Tap(Finish + (run.Host.IsActive(Finish + "/OneMoreBtn") ? "/OneMoreBtn" : "/NoUseOneMoreBtn"));
            // Without this wait the loop below would find the old finish page still active and end
            // before its first step.
            run.RunUntil(() => !run.Host.IsActive(Finish), "the finish page to leave");
        }
        else
        {
            ChapterPreviewCtr.Begin(run.Host.Engine, "b_prologue", "c3", 0);
        }
        run.RunUntil(() => run.Host.IsActive(Page + "/TextBox/SelifTextBox"), "the first line of the chapter");
        // Read as a route chapter: the pack's one chapter with a paid option and endings is its prologue's last,
        // whose end would open the character selection instead of reporting the end.
        NovelDataManager.Prologue = false;
        NovelDataManager.Final_Prologue = false;
        var endings = new List<string>();
        var rewards = new List<string>();
        int confirmations = 0;
        string? price = null;
        bool chosen = false;
        // The zero and the null are placeholders, replaced in the copy returned at the end.
        var reading = new Reading(endings, rewards, 0, null);
        // One action per step, then a quarter second. Popups are tested before the page's own tap
        // area, which may be active beneath them. If nothing matches, the step just lets time
        // pass.
        for (int step = 0; step < 200 && !run.Host.IsActive(Finish); step++)
        {
            if (run.MessageShown)
            {
                // A message popup is never expected here, so it ends the test with its title and
                // the last eight URL lines of the log.
                Assert.Fail("an error popup: " + run.Host.Input.TextOf("Canvas/MessageCanvas/Popup/Window/TitleText") + "\n"
                    + string.Join("\n", run.Log.Where(l => l.StartsWith("URL", StringComparison.Ordinal)).TakeLast(8)));
            }
            if (run.Host.IsActive(StoneReward))
            {
                rewards.Add(run.Host.Input.TextOf(StoneReward + "/Window/StoneRow/Count"));
                run.Host.Input.Tap(StoneReward + "/Window/ReceiveBtn");
            }
            else if (run.Host.IsActive(Ending))
            {
                // The text is read before the tap that sends the popup away.
                endings.Add(run.Host.Input.TextOf(Ending + "/Content/Text"));
                // The button wakes once the popup has settled.
                run.Host.Advance(TimeSpan.FromSeconds(2.5));
                run.Host.Input.Tap(Ending);
            }
            else if (run.Host.IsActive(Confirm))
            {
                confirmations++;
                run.Host.Input.Tap(Confirm);
            }
            else if (buyOffer is not null && reading.Offer is null && run.Host.IsActive(extra))
            {
                // The row is noted before the tap, since playing the extra scenario may move the
                // static counter.
                reading.OfferLine = NovelDataManager.Line_Cnt;
                // The purchase button tells an unbought offer from a bought one, and its text is
                // the price, such as "◆ 3".
                bool toBuy = run.Host.IsActive(extra + "/PurchaseBtn");
                reading.Offer = toBuy ? run.Host.Input.TextOf(extra + "/PurchaseBtn/Text") : "read";
                run.Host.Input.Tap(extra + (toBuy ? "/PurchaseBtn" : "/ReadBtn"));
            }
            else if (run.Host.IsActive(Page + "/ExScenarioOffer" + OfferClose))
            {
                // An offer that is not wanted, or was already acted on, is closed so that the
                // reading can go on.
                run.Host.Input.Tap(Page + "/ExScenarioOffer" + OfferClose);
            }
            else if (run.Host.IsActive(Page + "/EpilogueOffer" + OfferClose))
            {
                run.Host.Input.Tap(Page + "/EpilogueOffer" + OfferClose);
            }
            else if (run.Host.IsActive(CallDecline))
            {
                // Once its opening has played; a call already answered is closing and goes by itself.
                run.Host.Advance(TimeSpan.FromSeconds(1));
                // Checked again because the call may have closed during that second, leaving
                // nothing to tap.
                if (run.Host.IsActive(CallDecline))
                    run.Host.Input.Tap(CallDecline);
            }
            else if (!chosen && run.Host.IsActive($"{Page}/Choice/Choice_{option}"))
            {
                // Set before the tap so that an option still on screen in the next steps is not
                // taken twice.
                chosen = true;
                price = run.Host.Input.TextOf($"{Page}/Choice/Choice_{option}/StoneCntText");
                run.Host.Input.Tap($"{Page}/Choice/Choice_{option}");
            }
            else if (run.Host.IsActive(Page + "/NextActionArea"))
            {
                run.Host.Input.Tap(Page + "/NextActionArea");
            }
            run.Host.Advance(TimeSpan.FromSeconds(0.25));
            // While the extra scenario plays, its reading is noted. The first row shown in the
            // text box after it becomes the return row, and later rows leave it alone.
            if (NovelDataManager.ExScenario)
                reading.ExtraRead = true;
            else if (reading.ExtraRead && reading.ReturnLine < 0 && run.Host.IsActive(Page + "/TextBox/SelifTextBox"))
                reading.ReturnLine = NovelDataManager.Line_Cnt;
        }
        Assert.True(run.Host.IsActive(Finish), "the chapter did not end; " + string.Join("\n", run.Log.TakeLast(20)));
        // The copy made by with carries over the offer, the two rows and the extra flag set during
        // the loop.
        return reading with { Confirmations = confirmations, PriceShown = price };
    }

    private Task OpenChapterThreeAsync() => _backend.OpenChapterThreeAsync(GameData.Access_Token!);

    /// <summary>
    /// Asks the server for the balance each time, so a charge the app merely displays would not
    /// count.
    /// </summary>
    private async Task<int> StonesAsync() => (int)(await GetAsync("users/self/items"))["user"]!["zorva_stone"]!["total_count"]!;

    private Task<JsonNode> GetAsync(string path) => _backend.GetAsync(path, GameData.Access_Token!);
}
