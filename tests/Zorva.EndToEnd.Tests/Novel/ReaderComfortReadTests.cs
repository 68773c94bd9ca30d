using System.Text.Json.Nodes;
using Zorva.App.Home;
using Zorva.App.Novel;
using Zorva.App.Resources;
using Zorva.App.State;
using Zorva.EndToEnd.Tests.Frame;
using Zorva.Engine.Input;
using Zorva.Engine.Testing.Input;

namespace Zorva.EndToEnd.Tests.Novel;

/// <summary>
/// The real app on the headless host against the real server: lines read are known after a restart, skip stops at the
/// first unread line, at a paid choice and at the ending popup, the home page continues the chapter, and going back over
/// a paid choice from the backlog charges nothing on the server's ledger.
/// </summary>
public sealed class ReaderComfortReadTests : IAsyncLifetime, IDisposable
{
    private const string Page = "Canvas/MainCanvas/NovelPage";
    private const string NameInput = "Canvas/SubCanvas/NameInput/Window/OKBtn";
    private const string Choice = Page + "/Choice";
    private const string Ending = Page + "/EndClearPopup";
    private const string Card = "Canvas/MainCanvas/Home/Scroll/Content/Continue";

    private readonly TempFolder _data = new();
    private BackendServer _backend = null!;

    public async Task InitializeAsync() => _backend = await BackendServer.StartAsync();

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    public void Dispose() => _data.Dispose();

    [Fact]
    public async Task LinesReadAreSkippedAfterARestartUpToTheFirstUnreadOneAndHomeContinuesTheChapter()
    {
        int nameRow;
        string leftAt;
        using (var run = AppRun.Start(_backend, _data.Path))
        {
            run.RunUntilSettled();
            Assert.True(run.HomeShown, string.Join('\n', run.Log));
            Assert.False(run.Host.IsActive(Card));
            var rows = (await _backend.GetAsync("chapters/c1/script", GameData.Access_Token!)).AsArray();
            nameRow = Enumerable.Range(0, rows.Count).First(i => rows[i]!["type"]?.GetValue<string>() == "name_field");

            ChapterPreviewCtr.Begin(run.Host.Engine, "b_prologue", "c1", 0);
            ReadUntil(run, nameRow + 4);
            leftAt = run.Text(Page + "/TextBox/SelifTextBox/Image/Text");
            run.Host.Advance(TimeSpan.FromSeconds(2));
            run.Host.Input.Tap(Page + "/UI/HomeBtn");
            run.RunUntil(() => run.Host.IsActive("Canvas/MainCanvas/Home") && !run.Host.IsActive(Page), "the home page");
            run.RunUntil(() => run.Host.IsActive(Card), "the continue card");
            Assert.Contains(leftAt, run.Text(Card + "/Face/Line"), StringComparison.Ordinal);
        }

        using (var run = AppRun.Start(_backend, _data.Path))
        {
            run.RunUntilSettled();
            // The next start still offers the chapter where it was left; one tap opens it there.
            run.RunUntil(() => run.Host.IsActive(Card), "the continue card after a restart");
            Assert.Contains(leftAt, run.Text(Card + "/Face/Line"), StringComparison.Ordinal);
            CloseHomePopups(run);
            Assert.Equal(Card, Path(run.Host.Input.TopmostAt(run.Host.Input.CentreOf(Card)))[2..].Split("/Face")[0]);
            run.Host.Input.Tap(Card);
            run.RunUntil(() => run.Host.IsActive(Page + "/TextBox/SelifTextBox/Image/Text/NextMark"), "the chapter to continue");
            Assert.Equal((nameRow + 4, leftAt), (NovelDataManager.Line_Cnt, run.Text(Page + "/TextBox/SelifTextBox/Image/Text")));

            // From just after the name, skip passes the lines read before the restart and stops at the first new one.
            // (The app-wide fade takes taps while the page fades in.)
            run.Host.Advance(TimeSpan.FromSeconds(2));
            run.Host.Input.Tap(Page + "/UI/HomeBtn");
            run.RunUntil(() => !run.Host.IsActive(Page), "the home page");
            ChapterPreviewCtr.Begin(run.Host.Engine, "b_prologue", "c1", nameRow + 1);
            run.RunUntil(() => run.Host.IsActive(Page + "/TextBox/SelifTextBox/Image/Text/NextMark"), "the line after the name");
            run.Host.Input.Key(Key.Tab);
            run.RunUntil(() => !Mng(run).Skipping, "skip to stop");
            run.Host.Advance(TimeSpan.FromSeconds(2));
            Assert.Equal(nameRow + 5, NovelDataManager.Line_Cnt);
            Assert.False(Mng(run).LineWasRead);
        }
    }

    [Fact]
    public async Task SkipStopsAtThePaidChoiceAndTheEndingAndRollbackOverThePaidChoiceChargesNothing()
    {
        using var run = AppRun.Start(_backend, _data.Path);
        run.RunUntilSettled();
        Assert.True(run.HomeShown, string.Join('\n', run.Log));
        await _backend.OpenChapterThreeAsync(GameData.Access_Token!);
        string user = GameData.User_ID!;
        GameData.Reader.SkipMode = ReaderSettings.SkipKind.All;
        ChapterPreviewCtr.Begin(run.Host.Engine, "b_prologue", "c3", 0);
        run.RunUntil(() => run.Host.IsActive(Page + "/TextBox/SelifTextBox/Image/Text/NextMark"), "the first line of chapter 3");
        NovelDataManager.Prologue = false;
        NovelDataManager.Final_Prologue = false;
        int start = await StonesAsync();

        // Skip of every line stops at the choice, and goes nowhere from it.
        run.Host.Input.Key(Key.Tab);
        run.RunUntil(() => !Mng(run).Skipping, "skip to stop");
        Assert.True(run.Host.IsActive(Choice + "/Choice_1"));
        int choiceRow = NovelDataManager.Line_Cnt;
        run.Host.Input.Key(Key.Tab);
        run.Host.Advance(TimeSpan.FromSeconds(1));
        Assert.False(Mng(run).Skipping);
        Assert.Equal(choiceRow, NovelDataManager.Line_Cnt);

        run.Host.Input.Tap(Choice + "/Choice_1");
        run.RunUntil(() => run.Host.IsActive(Choice + "/Confirm/Window/YesBtn"), "the question before paying");
        run.Host.Input.Tap(Choice + "/Confirm/Window/YesBtn");
        run.RunUntil(() => !run.Host.IsActive(Choice + "/Choice_1") && run.Host.IsActive(Page + "/TextBox/SelifTextBox/Image/Text/NextMark"),
            "the line after the paid option");
        Assert.Equal(start - 2, await StonesAsync());
        var paid = _backend.Ledger(user);
        Assert.Single(paid, l => l.Stones == -2);

        // Skip of every line runs to the bad ending and stops at its popup; nothing is spent or granted on the way.
        run.Host.Input.Key(Key.Tab);
        run.RunUntil(() => !Mng(run).Skipping, "skip to stop");
        Assert.True(run.Host.IsActive(Ending), "skip did not stop at the ending popup, row " + NovelDataManager.Line_Cnt);
        Assert.Equal("Bad end", run.Text(Ending + "/Content/Text"));
        Assert.Equal(paid, _backend.Ledger(user));
        run.Host.Advance(TimeSpan.FromSeconds(2.5));
        run.Host.Input.Tap(Ending);

        // Back to the choice from the backlog: the paid option is taken already and costs nothing again.
        run.Host.Input.Tap(Page + "/UI/LogBtn");
        string jump = Page + "/LogPopup/Frame/Viewport/Content/" + choiceRow + "/JumpBtn";
        run.RunUntil(() => run.Host.IsActive(jump), "the backlog");
        run.Host.Input.Tap(jump);
        run.RunUntil(() => run.Host.IsActive(Choice + "/Choice_1"), "the choice again");
        Assert.Equal(choiceRow, NovelDataManager.Line_Cnt);
        Assert.Equal("", run.Text(Choice + "/Choice_1/StoneCntText"));
        run.Host.Advance(TimeSpan.FromSeconds(1));
        run.Host.Input.Tap(Choice + "/Choice_1");
        try
        {
            run.RunUntil(() => !run.Host.IsActive(Choice + "/Choice_1"), "the option to be taken");
        }
        catch (TimeoutException)
        {
            Assert.Fail($"msg {run.MessageShown} {run.MessageTitle} top {Path(run.Host.Input.TopmostAt(run.Host.Input.CentreOf(Choice + "/Choice_1")))} " + string.Join("\n", run.Log.TakeLast(8)));
        }
        run.Host.Advance(TimeSpan.FromSeconds(2));
        Assert.False(run.Host.IsActive(Choice + "/Confirm"));
        Assert.Equal(start - 2, await StonesAsync());
        Assert.Equal(paid, _backend.Ledger(user));
    }

    [Fact]
    public async Task ReportsAtSkipPaceAreAllTakenAndTheChapterEndStillCounts()
    {
        using var run = AppRun.Start(_backend, _data.Path);
        run.RunUntilSettled();
        string token = GameData.Access_Token!;
        await _backend.OpenChapterThreeAsync(token);
        int rows = (await _backend.GetAsync("chapters/c3/script", token)).AsArray().Count;

        // One report a row, back to back, for more rows than the longest demo chapter holds several times over (skip
        // sends one a row, at most about 15 a second): every one is taken, none is refused as too many.
        for (int i = 0; i < 300; i++)
            await _backend.PostAsync("users/self/chapters/c3", "finished=false&line_number=" + (i % rows).ToString(System.Globalization.CultureInfo.InvariantCulture), token);
        // The end report after them is taken as after reading (a refusal fails the test).
        await _backend.FinishAsync("c3", token);
    }

    // The news popup and the first-run tutorial come over the home page after a start.
    private static void CloseHomePopups(AppRun run)
    {
        for (int i = 0; i < 12; i++)
        {
            run.Host.Advance(TimeSpan.FromSeconds(1));
            var top = Path(run.Host.Input.TopmostAt(run.Host.Input.CentreOf(Card)));
            if (top.Contains("/Home/Scroll/", StringComparison.Ordinal) && i >= 3)
                return;
            if (!top.Contains("/Home/Scroll/", StringComparison.Ordinal))
                run.Host.Input.Key(Key.Escape);
        }
    }

    private static string Path(Zorva.Engine.Scene.GameObject? o) => o is null ? "-" : Path(o.Parent) + "/" + o.Name;

    private static NovelDataManager Mng(AppRun run) => run.Host.Find(Page)!.GetComponent<NovelDataManager>()!;

    // Taps on, through the name input, until row `line` is shown whole.
    private static void ReadUntil(AppRun run, int line)
    {
        run.RunUntil(() => run.Host.IsActive(Page + "/TextBox/SelifTextBox"), "the first line of the chapter");
        for (int step = 0; step < 100; step++)
        {
            if (NovelDataManager.Line_Cnt == line && run.Host.IsActive(Page + "/TextBox/SelifTextBox/Image/Text/NextMark"))
                return;
            if (run.MessageShown)
                run.Host.Input.Tap("Canvas/MessageCanvas/Popup/Window/Btns/Btn");
            else if (run.Host.IsActive(NameInput))
                run.Host.Input.Tap(NameInput);
            else if (run.Host.IsActive(Page + "/TextBox/SelifTextBox/Image/Text/NextMark"))
                run.Host.Input.Tap(Page + "/NextActionArea");
            run.Host.Advance(TimeSpan.FromSeconds(0.25));
        }
        var page = run.Host.Find(Page);
        Assert.Fail("row " + line + " was not reached; at " + NovelDataManager.Line_Cnt + $" text {run.Text(Page + "/TextBox/SelifTextBox/Image/Text")} na {page?.GetComponent<NovelDataManager>()?.NextAction} subs {string.Join(",", Enumerable.Range(0, run.Host.Find("Canvas/SubCanvas")!.ChildCount).Select(i => run.Host.Find("Canvas/SubCanvas")!.GetChild(i)).Where(c => c.ActiveSelf).Select(c => c.Name))} mark {run.Host.IsActive(Page + "/TextBox/SelifTextBox/Image/Text/NextMark")} top {Path(run.Host.Input.TopmostAt(run.Host.Input.CentreOf(Page + "/NextActionArea")))}");
    }

    private async Task<int> StonesAsync() =>
        (int)(await _backend.GetAsync("users/self/items", GameData.Access_Token!))["user"]!["zorva_stone"]!["total_count"]!;
}
