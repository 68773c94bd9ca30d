using System.Globalization;
using System.Net.Http.Headers;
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
        await OpenChapterThreeAsync();
        int start = await StonesAsync();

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
        Assert.Equal(start - 2 + 10, await StonesAsync());

        var third = Read(run, option: 1);
        Assert.Equal("", third.PriceShown);
        Assert.Equal(0, third.Confirmations);
        Assert.Equal(["Bad end"], third.Endings);
        Assert.Empty(third.Rewards);
        Assert.Equal(start - 2 + 10, await StonesAsync());
        Assert.Equal(start - 2 + 10, GameData.Zorva_Stone);
        run.Host.Input.Key(Zorva.Engine.Input.Key.Escape);
        run.RunUntil(() => run.Host.IsActive("Canvas/MainCanvas/Home"), "the home page after the chapter");
    }

    private sealed record Reading(List<string> Endings, List<string> Rewards, int Confirmations, string? PriceShown);

    // Taps through one reading from the first row to the finish page, taking option `option` at the first choice.
    private static Reading Read(AppRun run, int option)
    {
        if (run.Host.IsActive(Finish))
        {
            // Read again from the finish page, as a reader does.
            run.Host.Input.Tap(Finish + (run.Host.IsActive(Finish + "/OneMoreBtn") ? "/OneMoreBtn" : "/NoUseOneMoreBtn"));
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
        for (int step = 0; step < 200 && !run.Host.IsActive(Finish); step++)
        {
            if (run.MessageShown)
            {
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
            else if (run.Host.IsActive(CallDecline))
            {
                // Once its opening has played; a call already answered is closing and goes by itself.
                run.Host.Advance(TimeSpan.FromSeconds(1));
                if (run.Host.IsActive(CallDecline))
                    run.Host.Input.Tap(CallDecline);
            }
            else if (!chosen && run.Host.IsActive($"{Page}/Choice/Choice_{option}"))
            {
                chosen = true;
                price = run.Host.Input.TextOf($"{Page}/Choice/Choice_{option}/StoneCntText");
                run.Host.Input.Tap($"{Page}/Choice/Choice_{option}");
            }
            else if (run.Host.IsActive(Page + "/NextActionArea"))
            {
                run.Host.Input.Tap(Page + "/NextActionArea");
            }
            run.Host.Advance(TimeSpan.FromSeconds(0.25));
        }
        Assert.True(run.Host.IsActive(Finish), "the chapter did not end; " + string.Join("\n", run.Log.TakeLast(20)));
        return new Reading(endings, rewards, confirmations, price);
    }

    // Chapters 1 and 2 read to their end rows and chapter 3's ticket spent, through the server, as the reader had done.
    private async Task OpenChapterThreeAsync()
    {
        await PostAsync("users/self/chapters/c1", "finished=false&line_number=8");
        await PostAsync("users/self/chapters/c1", "finished=true&line_number=8");
        await PostAsync("users/self/items/ticket/consume", "count=1&scenario_id=c2");
        string end = (await EndRowAsync("c2")).ToString(CultureInfo.InvariantCulture);
        await PostAsync("users/self/chapters/c2", "finished=false&line_number=" + end);
        await PostAsync("users/self/chapters/c2", "finished=true&line_number=" + end);
        await PostAsync("users/self/items/ticket/consume", "count=1&scenario_id=c3");
    }

    private async Task<int> EndRowAsync(string chapter)
    {
        var rows = (await GetAsync($"chapters/{chapter}/script")).AsArray();
        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i]!["system"]!["isEnd"]?.GetValue<bool>() == true)
                return i;
        }
        throw new InvalidOperationException("no end row in " + chapter);
    }

    private async Task<int> StonesAsync() => (int)(await GetAsync("users/self/items"))["user"]!["zorva_stone"]!["total_count"]!;

    private async Task<JsonNode> GetAsync(string path)
    {
        using var http = Client();
        using var response = await http.GetAsync(new Uri(path, UriKind.Relative));
        string body = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, body);
        return JsonNode.Parse(body)!["data"]!;
    }

    private async Task PostAsync(string path, string form)
    {
        using var http = Client();
        using var content = new StringContent(form, System.Text.Encoding.UTF8, "application/x-www-form-urlencoded");
        using var response = await http.PostAsync(new Uri(path, UriKind.Relative), content);
        Assert.True(response.IsSuccessStatusCode, path + " " + await response.Content.ReadAsStringAsync());
    }

    private HttpClient Client()
    {
#pragma warning disable RS0030 // The test's own client of the server under test, beside the app's.
        var http = new HttpClient { BaseAddress = new Uri(_backend.Server.BaseUrl) };
#pragma warning restore RS0030
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", _backend.Server.EnvKey + " " + GameData.Access_Token);
        return http;
    }
}
