/*
 * Checks that an error logged while the app runs is posted to the server and shown in the message
 * popup. InitializeAsync starts a local server first, then the stage that takes its address, then
 * the capture and log components; DisposeAsync takes the stage down before the server. The tests
 * write to the engine's log, pump frames until the server has seen a request, and then compare the
 * posted form with the popup.
 */
using Zorva.App.Api;
using Zorva.App.Frame;
using Zorva.App.Frame.ErrorCapture;
using Zorva.App.State;
using Zorva.App.Tests.Api;
using Zorva.Engine.Json;
using Zorva.Engine.Scene;

namespace Zorva.App.Tests.Frame;

public sealed class ExceptionCtrTests : IAsyncLifetime
{
    private FaultServer _server = null!;
    private AppStage _stage = null!;
    private ExceptionCtr _capture = null!;

    // The test's session starts here, in synchronous code, so that the stage set up asynchronously lands in it.
    public ExceptionCtrTests() => SessionState.Reset();

    public async Task InitializeAsync()
    {
        _server = await FaultServer.StartAsync();
        _stage = AppStage.Start(_server.BaseUrl);
        var scene = _stage.Host.Scenes.ActiveScene!;
        _capture = scene.Add(new GameObject("ExceptionCtr")).AddComponent<ExceptionCtr>();
        scene.Add(new GameObject("LogHandler")).AddComponent<LogHandler>();
        _stage.Host.Step();
    }

    public async Task DisposeAsync()
    {
        _stage.Dispose();
        await _server.DisposeAsync();
    }

    [Fact]
    public async Task AnErrorIsReportedWithTheRecentLinesAndShownInTheErrorPopup()
    {
        GameData.User_ID = "user-7";
        GameData.Access_Token = "early-token";
        _stage.Host.Engine.Log.Info("before the fault");

        _stage.Host.Engine.Log.Exception(new InvalidOperationException("boom"), "Page");
        // The report travels asynchronously, so frames are pumped until the server has recorded
        // it. Reading Seen straight after the log call would race with the request.
        await _stage.PumpUntil(() => _server.Seen.Count == 1, "the report");

        var report = _server.Seen[0];
        // Both session values were set after the stage had started, so the report has to pick up
        // the token as it is then.
        Assert.Equal(("POST", "/v1.1/users/self/trackings/unity_error", "Bearer env-key early-token"), (report.Method, report.Path, report.Authorization));
        var detail = JsonNode.Parse(FormValue(report.Body, "detail"));
        Assert.Equal(["condition", "stackTrace", "user_id", "normal_logs"], detail.Keys);
        Assert.Equal("Page: InvalidOperationException: boom", detail["condition"].AsString());
        Assert.Contains("InvalidOperationException", detail["stackTrace"].AsString(), StringComparison.Ordinal);
        Assert.Equal("user-7", detail["user_id"].AsString());
        // The info line pushed log1 out of the five places; the exception itself does not enter
        // the ring.
        Assert.Equal("  < log2 >    < log3 >    < log4 >    < log5 >    < before the fault >  ", detail["normal_logs"].AsString());
        var popup = Assert.Single(_stage.Message.Messages);
        Assert.Equal((MessageCanvasCtr.MessageType.Error, "Something went wrong", "Something went wrong.\nPlease restart the app.", "Close app", "Contact us"), popup);
        Assert.Equal("", _stage.Message.Error_condition);
    }

    [Fact]
    public async Task InDebugModeThePopupShowsTheErrorItself()
    {
        OrvaneManager.CurrentDebugMode = true;
        GameData.Access_Token = "user-token";

        _stage.Host.Engine.Log.Error("disk on fire");
        await _stage.PumpUntil(() => _server.Seen.Count == 1, "the report");

        var popup = Assert.Single(_stage.Message.Messages);
        Assert.Equal("disk on fire", popup.Descri);
        Assert.Equal("disk on fire", _stage.Message.Error_condition);
        Assert.NotEqual("", _stage.Message.Error_stackTrace);
        Assert.Equal("", JsonNode.Parse(FormValue(_server.Seen[0].Body, "detail"))["user_id"].AsString());
    }

    [Fact]
    public async Task WarningsAndADisabledCaptureReportNothing()
    {
        _stage.Host.Engine.Log.Warning("just a warning");
        // Switched off only after the warning, so that the warning is judged by a capture that is
        // still listening.
        _capture.Enabled = false;
        _stage.Host.Engine.Log.Error("unheard");
        await _stage.PumpFor(20);

        Assert.Empty(_server.Seen);
        Assert.Empty(_stage.Message.Messages);
    }

    /// <summary>
    /// Takes one field out of a form-encoded body. Plus signs become spaces before the unescaping,
    /// so an escaped plus survives: "a%2Bb+c" gives "a+b c". Single throws when the field is
    /// missing or sent twice.
    /// </summary>
    private static string FormValue(string body, string name) =>
        body.Split('&').Select(p => p.Split('=', 2)).Where(p => p[0] == name)
            .Select(p => Uri.UnescapeDataString(p[1].Replace('+', ' '))).Single();
}
