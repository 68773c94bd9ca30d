/*
 * Puts the review prompt on the home page of a first run, taps one of its four controls and checks
 * what follows. The order matters: the tutorial is closed first, the prompt is queued, and the
 * news popup is removed so that nothing covers the prompt. Each case is then checked in three
 * places: the addresses the app opened, the events the backend recorded, and the review state that
 * Review fetches from the server.
 */
using Zorva.App.Frame;
using Zorva.App.State;
using Zorva.EndToEnd.Tests.Frame;
using Zorva.Engine.Testing.Input;

namespace Zorva.EndToEnd.Tests.Menu;

/// <summary>The review prompt a new reader gets over the home page, each answer against the real server.</summary>
public sealed class ReviewPromptTests : BackendRunStage
{

    /// <summary>
    /// A null tracking name means that no review event may be recorded, and a null address that
    /// nothing may be opened.
    /// </summary>
    [Theory]
    [InlineData("Button0", "review_all_star", "https://zorva.app/download")]
    [InlineData("Button1", "review_not_enough_star", "mailto:support@zorva.app?subject=About%20Zorva")]
    [InlineData("Button2", null, null)]
    [InlineData("CloseBtn", null, null)]
    public async Task EachAnswerIsReportedOnceAndLeadsWhereItSays(string button, string? tracking, string? opened)
    {
        using var run = AppRun.Start(Backend, Data.Path);
        run.RunUntilSettled();
        // A first run shows the tutorial first; the prompt follows it.
        run.RunUntil(() => AppRun.FindActive(run.Host.Engine.Scenes.Find("Canvas")!, "Tutorial") is not null, "the tutorial");
        run.Host.Advance(TimeSpan.FromSeconds(0.6));
        // FindActive gives the path of the object it finds, so the close button's path can be
        // appended to it.
        run.Host.Input.Tap(AppRun.FindActive(run.Host.Engine.Scenes.Find("Canvas")!, "Tutorial") + "/ScrollView/CloseBtn");
        // The home page queues the prompt when its review check says so; here it is queued directly.
        var queue = run.Host.Engine.Scenes.Find("Canvas")!.GetComponentInChildren<HomeOnlyPopupCtr>()!;
        queue.Set_HomePopup([new HomePopups { popup = HomePopups.Popup.Review }]);
        string path = ReviewPath(run);
        // The news popup the start opens lies above the home-only popups.
        run.Host.Find(ScenePaths.SubCanvas)!.GetComponent<SubCanvasCtr>()!.DestroyChilds();
        run.Host.Advance(TimeSpan.FromSeconds(0.6));
        // Proves that neither the news popup nor anything else lies over the button, so the tap
        // really lands on it.
        Assert.Equal(path + "/Window/" + button, run.Host.Input.TopmostAt(run.Host.Input.CentreOf(path + "/Window/" + button))?.Path);
        run.Host.Input.Tap(path + "/Window/" + button);
        run.Host.Advance(TimeSpan.FromSeconds(0.5));
        run.RunUntil(() => run.Host.Find(path) is null, "the prompt to close");

        // OriginalString keeps an address as the app wrote it, so escapes such as %20 can be
        // compared literally.
        var urls = run.Host.Engine.Application.OpenedUrls.Select(u => u.OriginalString).ToList();
        if (opened is null)
            Assert.Empty(urls);
        else
            Assert.StartsWith(opened, Assert.Single(urls), StringComparison.Ordinal);
        string id = GameData.User_ID!;
        // The filter leaves out other users and other events, such as the tutorial's; comparing
        // the whole list then also catches an answer reported twice.
        var events = Backend.Trackings().Where(t => t.UserId == id && t.Event.StartsWith("review", StringComparison.Ordinal)).Select(t => t.Event).ToList();
        Assert.Equal(tracking is null ? [] : [tracking], events);
        // The server asks again later, whatever the answer.
        var review = await Review(run);
        Assert.NotNull(review["next_review"]);
    }

    /// <summary>
    /// Runs the engine until the prompt is active, so the prompt must be queued before the call.
    /// Each poll assigns found, and the last one leaves the path that is returned.
    /// </summary>
    private static string ReviewPath(AppRun run)
    {
        string? found = null;
        run.RunUntil(() => (found = AppRun.FindActive(run.Host.Engine.Scenes.Find("Canvas")!, "Review")) is not null, "the review prompt");
        return found!;
    }


    private async Task<System.Text.Json.Nodes.JsonNode> Review(AppRun run)
    {
#pragma warning disable RS0030 // The test's own client of the server under test, beside the app's.
        using var http = new HttpClient();
#pragma warning restore RS0030
        using var request = new HttpRequestMessage(HttpMethod.Get, Backend.Server.BaseUrl + "users/self/review");
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", Backend.Server.EnvKey + " " + GameData.Access_Token);
        using var answer = await http.SendAsync(request);
        return System.Text.Json.Nodes.JsonNode.Parse(await answer.Content.ReadAsStringAsync())!["data"]!;
    }
}
