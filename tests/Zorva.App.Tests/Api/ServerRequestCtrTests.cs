using RequestApi = Zorva.App.Api.ServerRequestCtr.Api;
using Zorva.App.Api;
using Zorva.App.Frame;
using Zorva.App.State;
using Zorva.Engine.Net;
using static Zorva.App.Api.ServerRequestCtr;

namespace Zorva.App.Tests.Api;

public sealed class ServerRequestCtrTests : IAsyncLifetime
{
    private FaultServer _server = null!;
    private AppStage _stage = null!;

    public async Task InitializeAsync()
    {
        _server = await FaultServer.StartAsync();
        _stage = AppStage.Start(_server.BaseUrl);
    }

    public async Task DisposeAsync()
    {
        _stage.Dispose();
        await _server.DisposeAsync();
    }

    [Fact]
    public async Task FourNetworkFailuresBeforeLoginGiveThreeSilentRetriesThenTheRetryQuestion()
    {
        _server.Drop(5).Json("""{"data":{"ok":true}}""");

        _stage.Send(RequestType.Get, RequestApi.home);
        await _stage.PumpUntil(() => _stage.Common.Commons.Count == 1, "the retry question");

        Assert.Equal(4, _server.Seen.Count);
        Assert.Empty(_stage.Message.Messages);
        var (title, descri, buttons, callbacks) = _stage.Common.Commons[0];
        Assert.Equal(("Connection error", "Yes", "No"), (title, buttons[0], buttons[1]));
        Assert.Contains("Try again?", descri, StringComparison.Ordinal);
        Assert.False(_stage.Connecting.Overlay["Connecting"]);
        Assert.False(_stage.Connecting.Overlay["Content"]);

        callbacks[0]();
        Assert.True(_stage.Connecting.Overlay["Content"]);
        await _stage.PumpUntil(() => _stage.Common.Commons.Count == 2, "the second retry question");
        Assert.Equal(5, _server.Seen.Count);

        _stage.Common.Commons[1].Callbacks[0]();
        await _stage.PumpUntil(() => _stage.Answers.Count == 1, "the answer after the retry");
        Assert.True(_stage.Answers[0].Json!["data"]["ok"].AsBool());
        Assert.Equal(6, _server.Seen.Count);
        Assert.Equal(2, _stage.Common.Closed);
    }

    [Fact]
    public async Task DecliningTheRetryAsksToQuitAndYesQuits()
    {
        _server.Drop(4);
        _stage.Send(RequestType.Get, RequestApi.home);
        await _stage.PumpUntil(() => _stage.Common.Commons.Count == 1, "the retry question");

        _stage.Common.Commons[0].Callbacks[1]();
        var quit = _stage.Common.Commons[1];
        Assert.Equal(("Just checking", "Do you want to close the app?"), (quit.Title, quit.Descri));
        Assert.Equal(["Yes"], quit.Buttons);
        quit.Callbacks[0]();

        Assert.True(_stage.Host.Engine.Application.IsQuitRequested);
        Assert.Equal(4, _server.Seen.Count);
    }

    [Fact]
    public async Task NetworkFailuresAfterLoginEndInTheServerErrorPopupWithTheServerWords()
    {
        GameData.Access_Token = "user-token";
        GameData.Now_Label_json = Zorva.Engine.Json.JsonNode.Parse(
            """{"connection_error":"Oops","game_error_description":"Try later","home_button_common":"Home!"}""");
        _server.Truncate().Drop(3);

        var request = _stage.Send(RequestType.Get, RequestApi.home);
        await _stage.PumpUntil(() => _stage.Message.Messages.Count == 1, "the error popup");
        _stage.Host.Step();

        Assert.Equal((MessageCanvasCtr.MessageType.ServerError, "Oops", "Try later", "Home!", ""), _stage.Message.Messages[0]);
        Assert.Empty(_stage.Common.Commons);
        Assert.Empty(_stage.Answers);
        Assert.True(request.GameObject.IsDestroyed);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(24)]
    public async Task AnAnswerAfterTwentyOneSecondsIsAbandonedWithTheTimeOutPopup(int framesPerSecond)
    {
        _stage.Dispose();
        _stage = AppStage.Start(_server.BaseUrl, framesPerSecond: framesPerSecond);
        var release = new TaskCompletionSource();
        var answered = new TaskCompletionSource();
        _server.Hold(release.Task, """{"data":{"late":true}}""", answered);
        _stage.Host.BackgroundGrace = TimeSpan.FromMilliseconds(20);

        _stage.Send(RequestType.Get, RequestApi.home);
        await _stage.PumpUntil(() => _server.Seen.Count == 1, "the request reaching the server");
        _stage.Host.Advance(TimeSpan.FromSeconds(20.5));
        Assert.Empty(_stage.Message.Messages);
        _stage.Host.Advance(TimeSpan.FromSeconds(1));

        var popup = Assert.Single(_stage.Message.Messages);
        Assert.Equal((MessageCanvasCtr.MessageType.ServerError, "Connection error", "Home"), (popup.Type, popup.Title, popup.Btn));
        Assert.Contains("took too long", popup.Descri, StringComparison.Ordinal);
        Assert.False(_stage.Connecting.Overlay["Content"]);
        Assert.False(_stage.Connecting.Overlay["Createing"]);

        release.SetResult();
        await answered.Task.WaitAsync(TimeSpan.FromSeconds(10));
        await _stage.PumpUntil(() => _server.Seen.Count == 2, "the time-out report");
        await _stage.PumpFor(20);
        Assert.Empty(_stage.Answers);
        var report = _server.Seen[1];
        Assert.Equal("/v1.1/users/self/trackings/front_time_out", report.Path);
        var detail = Zorva.Engine.Json.JsonNode.Parse(Uri.UnescapeDataString(report.Body["detail=".Length..].Replace('+', ' ')));
        Assert.Equal(["url", "internetReachability"], detail.Keys);
        Assert.Equal(_server.BaseUrl + "home", detail["url"].AsString());
        Assert.Equal("Wifi Network", detail["internetReachability"].AsString());
    }

    [Theory]
    [InlineData("""{"data":null}""", true, false)]
    [InlineData("""{"data":{"n":1}}""", true, true)]
    [InlineData("""{"meta":{"other":1},"data":{"n":1}}""", false, false)]
    [InlineData("""{"data":{"n":""", false, false)]
    [InlineData("""[1,2]""", false, false)]
    public async Task OkAnswersReachTheCallbacksOnlyWhenTheyAreAPayload(string body, bool delivered, bool withTree)
    {
        _server.Json(body);
        var request = _stage.Send(RequestType.Get, RequestApi.home);
        request.ApiCallback.Add((_, _) => _stage.Answers.Add((RequestApi.items, null)));

        await _stage.PumpUntil(() => _stage.Answers.Count > 0 || _stage.Message.Messages.Count > 0, "an outcome");
        _stage.Host.Step();

        Assert.True(request.GameObject.IsDestroyed);
        Assert.False(_stage.Connecting.Overlay["Content"]);
        if (delivered)
        {
            Assert.Equal([RequestApi.home, RequestApi.items], _stage.Answers.Select(a => a.Api));
            Assert.Equal(withTree, _stage.Answers[0].Json is not null);
            Assert.Empty(_stage.Message.Messages);
        }
        else
        {
            Assert.Empty(_stage.Answers);
            Assert.Equal(MessageCanvasCtr.MessageType.Error, Assert.Single(_stage.Message.Messages).Type);
            Assert.Equal(("Close app", "Contact us"), (_stage.Message.Messages[0].Btn, _stage.Message.Messages[0].Btn2));
        }
    }

    [Theory]
    [InlineData(500, false, MessageCanvasCtr.MessageType.ServerError, "ERROR CODE : 500")]
    [InlineData(404, true, MessageCanvasCtr.MessageType.ServerError, "ERROR CODE : 404")]
    [InlineData(204, false, MessageCanvasCtr.MessageType.Error, "Connection error")]
    public async Task FailingStatusesShowTheirPopup(int status, bool debug, MessageCanvasCtr.MessageType type, string title)
    {
        OrvaneManager.CurrentDebugMode = debug;
        _server.Json("""{"error":{"message":"no"}}""", status);

        _stage.Send(RequestType.Get, RequestApi.home);
        await _stage.PumpUntil(() => _stage.Message.Messages.Count == 1, "the popup");

        var popup = _stage.Message.Messages[0];
        Assert.Equal((type, title), (popup.Type, popup.Title));
        if (status >= 400)
            Assert.Equal(debug ? "HTTP/1.1 404 Not Found" : "Something went wrong.\nPlease restart the app.", popup.Descri);
        Assert.Single(_server.Seen);
        Assert.Empty(_stage.Answers);
        Assert.False(_stage.Connecting.Overlay["Content"]);
    }

    [Fact]
    public async Task AnExpiredTokenWithoutAUserIdShowsTheErrorPopupAndAsksForNoToken()
    {
        _server.Json("""{"meta":{"token":"expired"}}""");

        var request = _stage.Send(RequestType.Get, RequestApi.home, token: "old");
        await _stage.PumpUntil(() => _stage.Message.Messages.Count == 1, "the popup");
        await _stage.PumpFor(10);

        Assert.Equal(MessageCanvasCtr.MessageType.Error, _stage.Message.Messages[0].Type);
        Assert.Single(_server.Seen);
        Assert.False(request.GameObject.IsDestroyed);
    }

    [Fact]
    public async Task InDebugModeTheLastNetworkFailureShowsTheTransportError()
    {
        OrvaneManager.CurrentDebugMode = true;
        _server.Drop(4);

        _stage.Send(RequestType.Get, RequestApi.home);
        await _stage.PumpUntil(() => _stage.Message.Messages.Count == 1, "the error popup");

        var popup = _stage.Message.Messages[0];
        Assert.Equal((MessageCanvasCtr.MessageType.ServerError, "ERROR CODE : 0"), (popup.Type, popup.Title));
        Assert.NotEqual("", popup.Descri);
        Assert.Equal(4, _server.Seen.Count);
        Assert.Empty(_stage.Common.Commons);
    }

    [Fact]
    public async Task ATokenThatCannotBeRenewedShowsTheServersReasonInDebugMode()
    {
        OrvaneManager.CurrentDebugMode = true;
        GameData.User_ID = "user-1";
        _server.Json("""{"meta":{"token":"expired"}}""").Json("""{"error":{"message":"unknown\\u0020device"}}""", 401);

        _stage.Send(RequestType.Get, RequestApi.home, token: "old");
        await _stage.PumpUntil(() => _stage.Message.Messages.Count == 1, "the error popup");

        var popup = _stage.Message.Messages[0];
        Assert.Equal((MessageCanvasCtr.MessageType.ServerError, "ERROR CODE : 401", "HTTP/1.1 401 Unauthorized\n\nunknown device"),
            (popup.Type, popup.Title, popup.Descri));
        var renewal = _server.Seen[1];
        Assert.Equal(("POST", "/v1.1/users/self/token", "Bearer env-key app-token"), (renewal.Method, renewal.Path, renewal.Authorization));
        Assert.Equal("uid=user-1&udid=" + _stage.Host.Engine.Application.DeviceUniqueId, renewal.Body);
        Assert.Empty(_stage.Answers);
    }

    [Fact]
    public async Task AnExpiredSignalRightAfterARenewalEndsInTheErrorPopupInsteadOfRenewingAgain()
    {
        GameData.User_ID = "user-1";
        _server.Json("""{"meta":{"token":"expired"}}""").Json("""{"data":{"accessToken":"fresh","id":"user-1"}}""")
            .Json("""{"meta":{"token":"expired"}}""");

        _stage.Send(RequestType.Get, RequestApi.home, token: "old");
        await _stage.PumpUntil(() => _stage.Message.Messages.Count == 1, "the error popup");
        await _stage.PumpFor(10);

        Assert.Equal(3, _server.Seen.Count);
        Assert.Equal("Bearer env-key fresh", _server.Seen[2].Authorization);
        Assert.Equal(MessageCanvasCtr.MessageType.Error, _stage.Message.Messages[0].Type);
        Assert.Empty(_stage.Answers);
        Assert.Null(GameData.Access_Token);
    }

    [Fact]
    public async Task ARenewedTokenThatCannotBeSentEndsInTheErrorPopup()
    {
        GameData.User_ID = "user-1";
        _server.Json("""{"meta":{"token":"expired"}}""").Json("""{"data":{"accessToken":"bad\r\nX-Injected: 1"}}""");

        var request = _stage.Send(RequestType.Get, RequestApi.home, token: "old");
        await _stage.PumpUntil(() => _stage.Message.Messages.Count == 1, "the error popup");
        _stage.Host.Step();

        Assert.Equal(MessageCanvasCtr.MessageType.Error, _stage.Message.Messages[0].Type);
        Assert.Equal(2, _server.Seen.Count);
        Assert.True(request.GameObject.IsDestroyed);
        Assert.False(_stage.Connecting.Overlay["Content"]);
    }

    [Fact]
    public async Task ARequestOutlivesTheSceneThatStartedIt()
    {
        var splash = _stage.Host.CreateScene("Splash");
        _stage.Host.Scenes.SetActiveScene(splash);

        _stage.Send(RequestType.Get, RequestApi.home);
        _stage.Host.Scenes.Unload(splash);
        await _stage.PumpUntil(() => _stage.Answers.Count == 1, "the answer");

        Assert.Single(_server.Seen);
        Assert.True(_stage.Answers[0].Json!.IsObject);
    }

    [Theory]
    [InlineData("de_DE.UTF-8", "Ongoing maintenance")]
    [InlineData("ja_JP.UTF-8", "サーバーメンテナンス中です")]
    [InlineData("fr_CA.UTF-8", "Maintenance en cours")]
    public async Task MaintenanceShowsTheTextsOfTheDeviceLanguage(string locale, string title)
    {
        _stage.Dispose();
        _stage = AppStage.Start(_server.BaseUrl, locale: locale);
        GameData.User_Lang = "ja";
        _server.Json("""{"meta":{"isMaintenance":true},"data":{"n":1}}""");

        _stage.Send(RequestType.Post, RequestApi.users_self_login, new WebForm().Add("locale", "ja"));
        await _stage.PumpUntil(() => _stage.Message.Messages.Count == 1, "the popup");

        var popup = _stage.Message.Messages[0];
        Assert.Equal((MessageCanvasCtr.MessageType.Maintenance, title, "OK"), (popup.Type, popup.Title, popup.Btn));
        Assert.Equal(MaintenanceTexts.For(DeviceLanguage.Name(_stage.Host.Engine.Application)).Text, popup.Descri);
        Assert.Empty(_stage.Answers);
    }

    [Fact]
    public async Task RequestsCarryTheirMethodUrlSuffixFormAndAuthorization()
    {
        _stage.Send(RequestType.Post, RequestApi.users_self_chapters, new WebForm().Add("line_number", "3").Add("label", "a b").Add("label", "é"),
            token: "user-token", addUrl: "/ch-1");
        await _stage.PumpUntil(() => _stage.Answers.Count == 1, "the answer");
        _stage.Send(RequestType.Get, RequestApi.books, new WebForm().Add("ignored", "1"), token: "user-token", addUrl: "/b-2");
        await _stage.PumpUntil(() => _stage.Answers.Count == 2, "the second answer");

        var post = _server.Seen[0];
        Assert.Equal(("POST", "/v1.1/users/self/chapters/ch-1", "Bearer env-key user-token"), (post.Method, post.Path, post.Authorization));
        Assert.Equal("line_number=3&label=a+b&label=%C3%A9", post.Body);
        var get = _server.Seen[1];
        Assert.Equal(("GET", "/v1.1/books/b-2", ""), (get.Method, get.Path, get.Body));
    }
}
