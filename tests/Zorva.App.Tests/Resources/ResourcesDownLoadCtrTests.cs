/*
 * Exercises the download popup: its free-space test, the question before a download, retry, quit,
 * cancel, time-outs and its interplay with a cache clear. Most tests call Start for a signed-up
 * stage, set FreeSpaceMegabytes, register a picture and run the check, then press the popup's
 * buttons by index. Two tests bring their own loopback listener to control when, or whether, the
 * media host answers. Session values such as GameData and SessionState are static, which is why
 * the constructor resets them.
 */
using Zorva.App.Resources;
using Zorva.App.State;
using Zorva.App.Tests.Api;
using Zorva.Engine.Json;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Widgets;
using ResourceType = Zorva.App.Resources.ResourceRequestCtr.ResourceType;

namespace Zorva.App.Tests.Resources;

public sealed class ResourcesDownLoadCtrTests : IClassFixture<LiveServer>, IDisposable
{
    private readonly LiveServer _live;
    /// <summary>
    /// Stays null in a test that never calls Start, such as the size text theory, so Dispose has to
    /// allow for that.
    /// </summary>
    private ResourceStage? _stage;

    // The test's session starts here, in synchronous code, so that the stage set up asynchronously lands in it.
    public ResourcesDownLoadCtrTests(LiveServer live)
    {
        _live = live;
        SessionState.Reset();
    }

    public void Dispose() => _stage?.Dispose();

    /// <summary>
    /// The step to megabytes is at 1000, not 1024: 999.99 is still shown in KB, and 2500 / 1000
    /// gives 2.50 MB.
    /// </summary>
    [Theory]
    [InlineData(800f, "800.00 KB")]
    [InlineData(999.99f, "999.99 KB")]
    [InlineData(1000f, "1.00 MB")]
    [InlineData(2500f, "2.50 MB")]
    public void SizeTextShowsKilobytesBelowOneMegabyteElseMegabytes(float kiloBytes, string expected) =>
        Assert.Equal(expected, ResourcesDownLoadCtr.SizeText(kiloBytes));

    [Fact]
    public async Task FreeSpaceEqualToTheNeedIsRefusedUntilARetryFindsMore()
    {
        var stage = await Start(checkStorage: false);
        // The lambda below captures the variable, not its value, so raising it later is what the
        // retry gets to see.
        long free = 2;
        ResourcesDownLoadCtr.FreeSpaceMegabytes = _ => free;
        // 2000 KB is 2 MB, exactly the free space. The need must be strictly below it, so 2 is
        // refused and 3 passes.
        Register(stage, 2000);

        stage.RunCheck();
        stage.App.Host.Step();
        var popup = stage.Popup!;
        Assert.True(popup.Find("Popup")!.ActiveSelf);
        Assert.Equal("No room", TextAt(popup, "Popup/Content/TitleText"));
        Assert.Equal("2.00 MB", TextAt(popup, "Popup/Content/WantSpeceText"));
        // Out of space, the OK button is hidden and Retry and Quit are offered.
        Assert.Equal([false, true, true], Buttons(popup).Select(b => b.ActiveSelf));
        await stage.App.PumpUntil(() => stage.App.LogText.Any(l => l.Contains("users/self/trackings/view_out_of_disk", StringComparison.Ordinal)),
            "the out-of-disk tracking post");
        // Pumping on shows that the refusal holds until the reader acts: no callback and no file.
        await stage.App.PumpFor(5);
        Assert.Equal(0, stage.CallBacks);
        Assert.False(File.Exists(stage.FileOf(ResourceType.BackGround, "bg_room.jpg")));

        free = 3;
        Buttons(popup)[1].GetComponent<Button>()!.Click();
        Assert.False(popup.Find("Popup")!.ActiveSelf);
        await stage.UntilCalledBack();
        Assert.Equal(1, stage.CallBacks);
        Assert.True(File.Exists(stage.FileOf(ResourceType.BackGround, "bg_room.jpg")));
    }

    [Fact]
    public async Task TheStorageCheckAsksFirstAndDownloadsOnlyAfterOk()
    {
        var stage = await Start(checkStorage: true);
        // 3 MB is plenty for 800 KB, so the popup comes from the storage check setting and not
        // from a shortage.
        ResourcesDownLoadCtr.FreeSpaceMegabytes = _ => 3;
        Register(stage, 800);

        stage.RunCheck();
        stage.App.Host.Step();
        var popup = stage.Popup!;
        Assert.Equal("Download?", TextAt(popup, "Popup/Content/TitleText"));
        Assert.Equal("800.00 KB", TextAt(popup, "Popup/Content/WantSpeceText"));
        Assert.Equal([true, false, false], Buttons(popup).Select(b => b.ActiveSelf));
        // Nothing may start by itself while the question is open.
        await stage.App.PumpFor(5);
        Assert.Equal(0, stage.CallBacks);

        Buttons(popup)[0].GetComponent<Button>()!.Click();
        await stage.UntilCalledBack();
        Assert.Equal(1, stage.CallBacks);
    }

    [Fact]
    public async Task QuitEndsTheApplication()
    {
        var stage = await Start(checkStorage: false);
        // With no free space even 10 KB is refused, which brings up the Quit button.
        ResourcesDownLoadCtr.FreeSpaceMegabytes = _ => 0;
        Register(stage, 10);

        stage.RunCheck();
        stage.App.Host.Step();
        Buttons(stage.Popup!)[2].GetComponent<Button>()!.Click();

        Assert.True(stage.App.Host.Engine.Application.IsQuitRequested);
        Assert.Equal(0, stage.CallBacks);
    }

    [Fact]
    public async Task AMediaHostThatNeverAnswersHoldsEachFileOnlyForTheTimeOutAndTheReaderCanCancel()
    {
        // Port 0 lets the system pick a free one. Connections are taken by the listening socket
        // but never answered, so a request hangs instead of being refused at once.
        using var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start();
        string mute = $"http://127.0.0.1:{((System.Net.IPEndPoint)silent.LocalEndpoint).Port}/media/";
        var stage = await Start(checkStorage: false);
        ResourcesDownLoadCtr.FreeSpaceMegabytes = _ => 1000;
        foreach (string name in (string[])["bg_a.jpg", "bg_b.jpg", "bg_c.jpg"])
            stage.Check.Add_Resource(name, mute + name, 10, ResourceType.BackGround, "1700000000");

        stage.RunCheck();
        // Three files are registered but one request is in flight, so they are fetched one after
        // another.
        await stage.App.PumpUntil(() => stage.App.Host.Engine.Web.InFlightCount == 1, "the first file to be asked for");
        // Moves the host's clock half a second past the limit, so the test does not sit out the
        // time-out.
        stage.App.Host.Advance(TimeSpan.FromSeconds(PictureDownloadCtr.TimeOutSeconds + 0.5));
        // A count of one in flight was already true for the first file; the single time-out in the
        // log tells that this is the second.
        await stage.App.PumpUntil(() => stage.App.Host.Engine.Web.InFlightCount == 1
            && stage.App.LogText.Count(l => l.Contains("Request timeout", StringComparison.Ordinal)) == 1, "the second file after the first timed out");
        // The file that timed out counts as finished.
        Assert.Equal("1 / 3", TextAt(stage.Popup!, "Frame/CountText"));

        stage.Popup!.Find("CancelBtn")!.GetComponent<Button>()!.Click();
        await stage.App.PumpFor(5);

        // Cancelling closes the popup, drops the open request and does not run the callback,
        // unlike a failed download.
        Assert.Null(stage.Popup);
        Assert.Equal(0, stage.CallBacks);
        Assert.Equal(0, stage.App.Host.Engine.Web.InFlightCount);
    }

    [Fact]
    public async Task ACacheClearDuringADownloadWaitsForItAndLeavesTheStoreEmptyAndWhole()
    {
        byte[] picture = File.ReadAllBytes(Path.Combine(Zorva.Engine.Testing.Platform.RepositoryFolder.Root(), "content", "test-pack", "media", "bg_room.jpg"));
        // Without this option SetResult could run the server's continuation inline, on the test's
        // own thread.
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var held = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        held.Start();
        var serving = ServeHeldAsync(held, picture, release.Task);
        string media = $"http://127.0.0.1:{((System.Net.IPEndPoint)held.LocalEndpoint).Port}/media/";
        var stage = await Start(checkStorage: false);
        // An older picture with its stamp, so that the clear would have something to delete while
        // the fetch is running.
        stage.Put(ResourceType.BackGround, "bg_old.jpg", picture, meta: "1600000000");
        stage.Check.Add_Resource("bg_new.jpg", media + "bg_new.jpg", 10, ResourceType.BackGround, "1700000000");
        stage.RunCheck();
        // The clear must be requested while a fetch is counted, or there would be nothing for it
        // to wait for.
        await stage.App.PumpUntil(() => SessionState.Current.StoreFetches == 1, "the picture to be asked for");

        var clear = new GameObject("CacheClear").AddComponent<Zorva.App.Menu.CacheClearCtr>();
        clear.GameObject.SetParent(stage.App.Host.Get("Canvas"));
        await stage.App.PumpFor(2);
        clear.OnClickOk();
        await stage.App.PumpFor(20);
        // Nothing is deleted under the fetch: the store is as it was, the clear still waiting.
        Assert.True(File.Exists(stage.MetaOf(ResourceType.BackGround, "bg_old.jpg")));
        Assert.True(File.Exists(stage.FileOf(ResourceType.BackGround, "bg_old.jpg")));
        Assert.NotNull(stage.App.Host.Find("Canvas/CacheClear"));

        // Order matters from here: the answer lets the fetch finish, its callback runs, and only
        // then can the waiting clear do its work.
        release.SetResult();
        await stage.UntilCalledBack();
        await stage.App.PumpUntil(() => stage.App.Host.Find("Canvas/CacheClear") is null, "the clear to run");
        // Awaited so that an exception in the little server fails the test instead of being lost.
        await serving;

        Assert.Equal(0, SessionState.Current.StoreFetches);
        Assert.Equal(1, stage.CallBacks);
        Assert.Empty(Directory.EnumerateFiles(stage.Folder(ResourceType.BackGround)));
        Assert.Empty(Directory.EnumerateFiles(Path.GetDirectoryName(stage.MetaOf(ResourceType.BackGround, "bg_new.jpg"))!));
        // Two pictures and two stamps make four, so the new picture was stored completely before
        // it was deleted.
        Assert.Contains(stage.App.LogText, l => l.StartsWith("Cache cleared: 4 file(s)", StringComparison.Ordinal));
    }

    // One HTTP answer with the picture, sent once the test lets it go.
    private static async Task ServeHeldAsync(System.Net.Sockets.TcpListener listener, byte[] body, Task released)
    {
        using var client = await listener.AcceptTcpClientAsync();
        var stream = client.GetStream();
        var buffer = new byte[4096];
        var head = new System.Text.StringBuilder();
        // The request head may arrive in several reads, so the text is gathered until the blank
        // line that ends it.
        while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            int n = await stream.ReadAsync(buffer);
            // Zero bytes means the client closed the connection, so there is no one left to
            // answer.
            if (n == 0)
                return;
            head.Append(System.Text.Encoding.ASCII.GetString(buffer, 0, n));
        }
        // The client has sent its request and now waits here, which keeps its fetch open.
        await released;
        byte[] header = System.Text.Encoding.ASCII.GetBytes(
            $"HTTP/1.1 200 OK\r\nContent-Type: image/jpeg\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(header);
        await stream.WriteAsync(body);
        await stream.FlushAsync();
    }

    private async Task<ResourceStage> Start(bool checkStorage)
    {
        // Stored in the field before the first await, so Dispose reaches the stage even if the
        // sign-up fails.
        _stage = new ResourceStage(_live.Server, checkStorage);
        await _stage.SignUpAsync();
        // The popup's titles come from these labels: the error title for a shortage, the success
        // title for the question.
        GameData.Now_Label_json = JsonNode.Parse("""{"asset_download_error_title":"No room","asset_download_success_title":"Download?"}""");
        return _stage;
    }

    private static void Register(ResourceStage stage, float kiloBytes) =>
        stage.Check.Add_Resource("bg_room.jpg", stage.Media("bg_room.jpg"), kiloBytes, ResourceType.BackGround, "1700000000");

    private static string TextAt(GameObject popup, string path) => popup.Find(path)!.GetComponent<Text>()!.Value;

    /// <summary>
    /// Tests index into this order: 0 is OK, 1 is Retry, 2 is Quit.
    /// </summary>
    private static GameObject[] Buttons(GameObject popup) =>
        [popup.Find("Popup/Btns/OKBtn")!, popup.Find("Popup/Btns/RetryBtn")!, popup.Find("Popup/Btns/QuitBtn")!];
}
