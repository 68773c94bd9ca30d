/*
 * Compares what the present page shows with what the server holds. Taps go through the headless
 * host, while Get asks the server directly with the access token the app has stored in GameData.
 * Each test enters through MenuRun.Open, which waits for the row called ads. Expected amounts are
 * read from the server before the tap and compared afterwards, so the tests do not depend on how
 * many presents or tickets a new reader starts with.
 */
using System.Net.Http.Headers;
using Zorva.App.State;
using Zorva.EndToEnd.Tests.Frame;
using Zorva.Engine.Testing.Input;
using SystemJson = System.Text.Json.Nodes.JsonNode;

namespace Zorva.EndToEnd.Tests.Menu;

/// <summary>The present page and the rewarded video, by taps on the headless host, checked on the server's own state.</summary>
public sealed class PresentTests : BackendRunStage
{
    private const string Page = "Canvas/MainCanvas/Present";
    private const string Content = Page + "/List/ScrollView/Viewport/Content";
    /// <summary>
    /// The overlay stands at the root of the scene, not under Canvas, so its path has no prefix.
    /// </summary>
    private const string Overlay = "RewardedVideoOverlay";

    [Fact]
    public async Task APresentTappedTwiceIsReceivedOnceAndTheListEmpties()
    {
        using var run = MenuRun.Open(Backend, Data.Path, "PresentBtn", Content + "/ads");
        var waiting = (await Get("users/self/presents"))["presents"]!.AsArray();
        Assert.NotEmpty(waiting);
        // The page names each row after the present's id, so the server's answer gives the path to
        // tap.
        string id = (string)waiting[0]!["id"]!;
        run.RunUntil(() => run.Host.IsActive(Content + "/" + id), "the present's row");
        // The number of days depends on the clock, so only the form of the text is checked.
        Assert.Matches(@"^\d+ days left$", run.Text(Content + "/" + id + "/Content/Info/LimitText"));
        int before = await Total();

        run.Host.Input.Tap(Content + "/" + id + "/Content/Info/ReciveBtn");
        // The second tap follows with no wait, to meet the page while the first is still being
        // dealt with.
        run.Host.Input.Tap(Content + "/" + id + "/Content/Info/ReciveBtn");
        run.RunUntil(() => run.MessageShown, "the received message");
        Assert.Equal(GameData.UI_Label("present_accepted"), run.MessageText);
        run.Host.Input.Tap("Canvas/MessageCanvas/Popup/Window/Btns/Btn");
        run.RunUntil(() => run.Host.Find(Content + "/" + id) is null, "the list without the present");
        // A late answer or error message from the second tap gets a second to show up before the
        // checks that expect none.
        run.Host.Advance(TimeSpan.FromSeconds(1));

        Assert.DoesNotContain((await Get("users/self/presents"))["presents"]!.AsArray(), p => (string)p!["id"]! == id);
        // This shows that the present was counted once: with 10 before and a count of 5 the total
        // must be 15, where a double receipt would give 20.
        Assert.Equal(before + (int)waiting[0]!["count"]!, await Total());
        Assert.DoesNotContain(run.Log, l => l.Contains("ERROR CODE", StringComparison.Ordinal));
        Assert.False(run.MessageShown);
    }

    [Fact]
    public async Task AVideoClosedEarlyGrantsNothingAndOneWatchedToTheEndGrantsOnePresent()
    {
        using var run = MenuRun.Open(Backend, Data.Path, "PresentBtn", Content + "/ads");
        run.RunUntil(() => GameData.statusAds == GameData.StatusAds.Possible, "a video to watch");
        run.Host.Advance(TimeSpan.FromSeconds(0.5));
        int waiting = (await Get("users/self/presents"))["presents"]!.AsArray().Count;

        run.Host.Input.Tap(Content + "/ads/PlayBtn");
        run.RunUntil(() => run.Host.IsActive(Overlay), "the video");
        run.Host.Advance(TimeSpan.FromSeconds(2));
        run.Host.Input.Tap(Overlay + "/CloseButton");
        run.RunUntil(() => !run.Host.IsActive(Overlay), "the video closed");
        // That no message appears means something only after time has passed in which one could
        // have come.
        run.Host.Advance(TimeSpan.FromSeconds(2));
        Assert.False(run.MessageShown);
        Assert.Equal(waiting, (await Get("users/self/presents"))["presents"]!.AsArray().Count);

        // A missing row or button makes the chain null, which is not true, so the wait goes on
        // while the list is being rebuilt instead of throwing.
        run.RunUntil(() => run.Host.Find(Content + "/ads/PlayBtn")?.GetComponent<Zorva.Engine.UI.Widgets.Button>()?.Interactable == true, "the play button again");
        run.Host.Input.Tap(Content + "/ads/PlayBtn");
        run.RunUntil(() => run.Host.IsActive(Overlay), "the second video");
        // Nothing taps the close button this time, so the video runs to its end and the message
        // comes from that.
        run.RunUntil(() => run.MessageShown, "the reward message");
        Assert.Equal(GameData.UI_Label("common_ads_finish_descri"), run.MessageText);
        Assert.Equal(waiting + 1, (await Get("users/self/presents"))["presents"]!.AsArray().Count);
        // The ads row is a child as well: with 1 present waiting before, the list ends at 3
        // children, made up of that present, the reward and the ads row.
        run.RunUntil(() => run.Host.Find(Content)!.ChildCount == waiting + 2, "the reward's row");
    }

    [Theory]
    [InlineData("en_US.UTF-8", "Sponsored video · ", "Close", @"^Reward in \d+ s$")]
    [InlineData("ja_JP.UTF-8", "スポンサー動画 · ", "閉じる", @"^あと\d+秒で報酬$")]
    [InlineData("fr_FR.UTF-8", "Vidéo sponsorisée · ", "Fermer", @"^Récompense dans \d+ s$")]
    public void TheVideoSpeaksTheReadersLanguage(string locale, string title, string close, string countdown)
    {
        using var run = MenuRun.Open(Backend, Data.Path, "PresentBtn", Content + "/ads", locale);
        run.RunUntil(() => GameData.statusAds == GameData.StatusAds.Possible, "a video to watch");
        run.Host.Advance(TimeSpan.FromSeconds(0.5));

        run.Host.Input.Tap(Content + "/ads/PlayBtn");
        run.RunUntil(() => run.Host.IsActive(Overlay), "the video");
        run.Host.Advance(TimeSpan.FromSeconds(1.5));

        // Only the beginning is compared, since the title goes on after the separator.
        Assert.StartsWith(title, run.Host.Input.TextOf(Overlay + "/Title"), StringComparison.Ordinal);
        Assert.Equal(close, run.Host.Input.TextOf(Overlay + "/CloseButton"));
        Assert.Matches(countdown, run.Host.Input.TextOf(Overlay + "/Caption"));
    }

    /// <summary>
    /// Adds tickets and stones together, so a present of either kind raises the sum by its count
    /// and the caller need not know which it was.
    /// </summary>
    private async Task<int> Total()
    {
        var user = (await Get("users/self/items"))["user"]!;
        return (int)user["ticket"]!["total_count"]! + (int)user["zorva_stone"]!["total_count"]!;
    }

    /// <summary>
    /// The path has no leading slash because it is resolved against the base address, and a slash
    /// would drop any path that address has. The token is read at each call, so the app must have
    /// signed in first.
    /// </summary>
    private async Task<SystemJson> Get(string path)
    {
#pragma warning disable RS0030 // The test's own client of the server under test, beside the app's.
        using var http = new HttpClient { BaseAddress = new Uri(Backend.Server.BaseUrl) };
#pragma warning restore RS0030
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", Backend.Server.EnvKey + " " + GameData.Access_Token);
        using var response = await http.GetAsync(new Uri(path, UriKind.Relative));
        string body = await response.Content.ReadAsStringAsync();
        // The body is passed as the message, so a failed request shows the server's own answer in
        // the test report.
        Assert.True(response.IsSuccessStatusCode, body);
        return SystemJson.Parse(body)!["data"]!;
    }
}
