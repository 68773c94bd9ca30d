/*
 * Reads a chapter from its first row to the finish page by simulated input and checks the result
 * on the server. The test starts the app, confirms that the chapter is unfinished, opens it, and
 * loops: answer whatever popup is up or move the page on, advance the clock, wait until input is
 * possible again. It then takes the reward, returns home and asks the server once more.
 * FinishedOnServer uses the access token the app obtained, so it needs a settled, logged-in app.
 */
using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using Zorva.App.Novel;
using Zorva.App.Resources;
using Zorva.App.State;
using Zorva.EndToEnd.Tests.Frame;
using Zorva.Engine.Input;
using Zorva.Engine.Testing.Input;

namespace Zorva.EndToEnd.Tests.Novel;

/// <summary>The real app on the headless host reads a whole chapter against the real server.</summary>
public sealed class ChapterReadTests : IAsyncLifetime, IDisposable
{
    private const string Page = "Canvas/MainCanvas/NovelPage";
    private const string NameInput = "Canvas/SubCanvas/NameInput/Window/OKBtn";
    private const string Finish = "Canvas/SubCanvas/FinishChapter/Content";

    private readonly TempFolder _data = new();
    /// <summary>
    /// Set in InitializeAsync, which xUnit awaits before it runs the test.
    /// </summary>
    private BackendServer _backend = null!;

    public async Task InitializeAsync() => _backend = await BackendServer.StartAsync();

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    public void Dispose() => _data.Dispose();

    [Fact]
    public async Task AChapterReadFromItsFirstRowToItsEndRowIsReportedFinishedToTheServer()
    {
        using var run = AppRun.Start(_backend, _data.Path);
        run.RunUntilSettled();
        Assert.True(run.HomeShown, string.Join('\n', run.Log));
        // The baseline: with false here, the true at the end must come from this reading.
        Assert.False(await FinishedOnServer("c1"));

        ChapterPreviewCtr.Begin(run.Host.Engine, "b_prologue", "c1", 0);
        run.RunUntil(() => run.Host.IsActive(Page + "/TextBox/SelifTextBox"), "the first line of the chapter");
        int lastRow = 0, nameInputs = 0, step = 0;
        // Every way a reader moves on: a click on the page, Enter and Space.
        Action[] advance =
        [
            () => run.Host.Input.Tap(Page + "/NextActionArea"),
            () => run.Host.Input.Key(Key.Enter),
            () => run.Host.Input.Key(Key.Space),
        ];
        // The limit of 200 inputs turns a stuck chapter into a failed assertion instead of an
        // endless loop.
        while (run.Host.IsActive(Page) && step < 200)
        {
            if (run.MessageShown)
            {
                run.Host.Input.Tap("Canvas/MessageCanvas/Popup/Window/Btns/Btn");
            }
            else if (run.Host.IsActive(NameInput))
            {
                run.Host.Input.Tap(NameInput);
                nameInputs++;
            }
            else
            {
                // The step number picks the means in turn: 0 taps, 1 presses Enter, 2 presses
                // Space, 3 taps again. Steps spent on popups count too, so one of the three may be
                // passed over.
                advance[step % advance.Length]();
            }
            step++;
            run.Host.Advance(TimeSpan.FromSeconds(0.25));
            // The maximum keeps the highest row seen, even if the static counter later drops.
            lastRow = Math.Max(lastRow, NovelDataManager.Line_Cnt);
            // Waits for any state the loop can act on, including the end of the page; leaving one
            // out would make the wait hold on while that state is already there.
            if (run.Host.IsActive(Page))
                run.RunUntil(() => !run.Host.IsActive(Page) || run.Host.IsActive(Finish) || run.MessageShown || run.Host.IsActive(NameInput)
                    || run.Host.IsActive(Page + "/NextActionArea"), "the page to take input");
            // The finish page can show while the novel page is still active, so the loop condition
            // alone would not stop here.
            if (run.Host.IsActive(Finish))
                break;
        }

        Assert.True(run.Host.IsActive(Finish), "the chapter did not end within 200 inputs; last row " + lastRow);
        // Chapter 1's ticket comes in its reward popup over the finish page.
        Assert.Equal("×1", run.Host.Input.TextOf("Canvas/SubCanvas/Get_Reward_Ticket/Window/TicketRow/Count"));
        run.Host.Input.Tap("Canvas/SubCanvas/Get_Reward_Ticket/Window/ReceiveBtn");
        run.Host.Advance(TimeSpan.FromSeconds(0.25));
        // Escape leaves the finish page for home.
        run.Host.Input.Key(Key.Escape);
        run.RunUntil(() => run.Host.IsActive("Canvas/MainCanvas/Home"), "the home page after the chapter");
        // Eight as the highest row and one name input show that the chapter was read through and
        // not cut short.
        Assert.Equal(8, lastRow);
        Assert.Equal(1, nameInputs);
        Assert.True(await FinishedOnServer("c1"));
    }

    /// <summary>
    /// Asks the server over a separate connection, so the answer does not rest on what the app
    /// believes.
    /// </summary>
    private async Task<bool> FinishedOnServer(string chapterId)
    {
#pragma warning disable RS0030 // The test's own client of the server under test, beside the app's.
        using var http = new HttpClient { BaseAddress = new Uri(_backend.Server.BaseUrl) };
#pragma warning restore RS0030
        using var request = new HttpRequestMessage(HttpMethod.Get, "books/b_prologue");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", _backend.Server.EnvKey + " " + GameData.Access_Token);
        using var response = await http.SendAsync(request);
        string body = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, body);
        var chapters = JsonNode.Parse(body)!["data"]!["book"]!["chapters"]!.AsArray();
        // Single throws when the chapter is missing or listed twice, so neither can pass for
        // unfinished.
        var chapter = chapters.Single(c => (string?)c!["id"] == chapterId)!;
        return (bool)chapter["finish_even_once"]!;
    }
}
