/*
 * Drives the request code against a scripted loopback server and checks retries, popups, token
 * renewal and the exact requests sent. Server and Stage come from FaultServerStage: a test queues
 * replies with Json, Drop, Truncate or Hold, which are used up in order, sends a request and pumps
 * the stage until an outcome is there. Server.Seen then tells how many requests really left, and
 * Answers, Message, Common and Connecting show what reached the caller, the popups, the question
 * dialogs and the overlays. GameData and OrvaneManager are static inputs, so a test sets them
 * before it sends.
 */
using Zorva.App.Api;
using Zorva.App.Frame;
using Zorva.App.State;
using Zorva.Engine.Net;
using static Zorva.App.Api.ServerRequestCtr;
using RequestApi = Zorva.App.Api.ServerRequestCtr.Api;

namespace Zorva.App.Tests.Api;

public sealed class ServerRequestCtrTests : FaultServerStage
{
    /// <summary>
    /// Counts the attempts. The first request and three silent retries use up four of the five
    /// drops, and then the question appears. The first Yes sends a fifth request, which is dropped
    /// too; the second Yes sends the sixth, which gets the JSON answer.
    /// </summary>
    [Fact]
    public async Task FourNetworkFailuresBeforeLoginGiveThreeSilentRetriesThenTheRetryQuestion()
    {
        Server.Drop(5).Json("""{"data":{"ok":true}}""");

        Stage.Send(RequestType.Get, RequestApi.home);
        await Stage.PumpUntil(() => Stage.Common.Commons.Count == 1, "the retry question");

        Assert.Equal(4, Server.Seen.Count);
        Assert.Empty(Stage.Message.Messages);
        var (title, descri, buttons, callbacks) = Stage.Common.Commons[0];
        Assert.Equal(("Connection error", "Yes", "No"), (title, buttons[0], buttons[1]));
        Assert.Contains("Try again?", descri, StringComparison.Ordinal);
        Assert.False(Stage.Connecting.Overlay["Connecting"]);
        Assert.False(Stage.Connecting.Overlay["Content"]);

        // Callbacks stand in the same order as the buttons, so index 0 is Yes and 1 is No. The
        // overlay must be back as soon as the callback returns, before the stage is pumped.
        callbacks[0]();
        Assert.True(Stage.Connecting.Overlay["Content"]);
        await Stage.PumpUntil(() => Stage.Common.Commons.Count == 2, "the second retry question");
        // One request more, not four: a retry chosen by the player gets no silent retries of its
        // own and leads straight back to the question.
        Assert.Equal(5, Server.Seen.Count);

        Stage.Common.Commons[1].Callbacks[0]();
        await Stage.PumpUntil(() => Stage.Answers.Count == 1, "the answer after the retry");
        Assert.True(Stage.Answers[0].Json!["data"]["ok"].AsBool());
        Assert.Equal(6, Server.Seen.Count);
        Assert.Equal(2, Stage.Common.Closed);
    }

    /// <summary>
    /// Each callback opens the next dialog at once, so no pumping is needed and the dialogs pile up
    /// in Commons: 0 is the retry question, 1 the quit question, 2 the retry question again after
    /// No, and 3 the second quit question, whose Yes quits.
    /// </summary>
    [Fact]
    public async Task DecliningTheRetryAsksToQuitAndYesQuits()
    {
        Server.Drop(4);
        Stage.Send(RequestType.Get, RequestApi.home);
        await Stage.PumpUntil(() => Stage.Common.Commons.Count == 1, "the retry question");

        Stage.Common.Commons[0].Callbacks[1]();
        var quit = Stage.Common.Commons[1];
        Assert.Equal(("Just checking", "Do you want to close the app?"), (quit.Title, quit.Descri));
        Assert.Equal(["Yes", "No"], quit.Buttons);
        quit.Callbacks[1]();
        Assert.Equal(("Connection error", "Yes", "No"), (Stage.Common.Commons[2].Title, Stage.Common.Commons[2].Buttons[0], Stage.Common.Commons[2].Buttons[1]));
        Assert.False(Stage.Host.Engine.Application.IsQuitRequested);
        Stage.Common.Commons[2].Callbacks[1]();
        Stage.Common.Commons[3].Callbacks[0]();

        Assert.True(Stage.Host.Engine.Application.IsQuitRequested);
        // Still the four failed attempts: moving between the dialogs sends nothing.
        Assert.Equal(4, Server.Seen.Count);
    }

    /// <summary>
    /// Update_Item puts up the Connecting spinner itself, before any answer. If the error path left
    /// it up, the player would be stuck behind it, so both a server and a client error status are
    /// tried.
    /// </summary>
    [Theory]
    [InlineData(500)]
    [InlineData(404)]
    public async Task AFailedBalanceRefreshTakesItsSpinnerAway(int status)
    {
        GameData.Access_Token = "user-token";
        Server.Json("""{"error":{"message":"no"}}""", status);

        GameData.Update_Item(null);
        Assert.True(Stage.Connecting.Overlay["Connecting"]);
        await Stage.PumpUntil(() => Stage.Message.Messages.Count == 1, "the error popup");

        Assert.False(Stage.Connecting.Overlay["Connecting"]);
    }

    /// <summary>
    /// No access token is set, which is what makes this a request before login. The button then
    /// reads "Try again" instead of the home label that is shown after login.
    /// </summary>
    [Fact]
    public async Task AServerErrorBeforeTheLoginOffersToTryAgainRatherThanAnEmptyHome()
    {
        Server.Json("""{"error":{"message":"no"}}""", 503);

        Stage.Send(RequestType.Post, RequestApi.users);
        await Stage.PumpUntil(() => Stage.Message.Messages.Count == 1, "the error popup");

        Assert.Equal((MessageCanvasCtr.MessageType.ServerError, "Try again"), (Stage.Message.Messages[0].Type, Stage.Message.Messages[0].Btn));
    }

    /// <summary>
    /// Setting the access token is enough to count as logged in. One truncated answer and three
    /// drops make four failures, as many as before login, but now they end in a popup instead of a
    /// question. Its title, text and button come from Now_Label_json.
    /// </summary>
    [Fact]
    public async Task NetworkFailuresAfterLoginEndInTheServerErrorPopupWithTheServerWords()
    {
        GameData.Access_Token = "user-token";
        GameData.Now_Label_json = Zorva.Engine.Json.JsonNode.Parse(
            """{"connection_error":"Oops","game_error_description":"Try later","home_button_common":"Home!"}""");
        Server.Truncate().Drop(3);

        var request = Stage.Send(RequestType.Get, RequestApi.home);
        await Stage.PumpUntil(() => Stage.Message.Messages.Count == 1, "the error popup");
        // The popup may show before the request object is gone, so one more step is run before its
        // destruction is checked.
        Stage.Host.Step();

        Assert.Equal((MessageCanvasCtr.MessageType.ServerError, "Oops", "Try later", "Home!", ""), Stage.Message.Messages[0]);
        Assert.Empty(Stage.Common.Commons);
        Assert.Empty(Stage.Answers);
        Assert.True(request.GameObject.IsDestroyed);
    }

    /// <summary>
    /// Pins the time limit between 20.5 and 21.5 seconds of stage time. Two frame rates show that
    /// time is measured and not frames: 21 seconds are 1260 frames at 60 per second but 504 at 24.
    /// </summary>
    [Theory]
    [InlineData(60)]
    [InlineData(24)]
    public async Task AnAnswerAfterTwentyOneSecondsIsAbandonedWithTheTimeOutPopup(int framesPerSecond)
    {
        Stage.Dispose();
        Stage = AppStage.Start(Server.BaseUrl, framesPerSecond: framesPerSecond);
        GameData.Access_Token = "user-token";
        // The first source lets the test decide when the held answer leaves the server; the second
        // tells it when that has happened.
        var release = new TaskCompletionSource();
        var answered = new TaskCompletionSource();
        Server.Hold(release.Task, """{"data":{"late":true}}""", answered);
        Stage.Host.BackgroundGrace = TimeSpan.FromMilliseconds(20);

        Stage.Send(RequestType.Get, RequestApi.home);
        // The clock may jump only after the server has the request. Otherwise the time would run
        // out on a request that is not yet in Seen, and the report would not be Seen[1].
        await Stage.PumpUntil(() => Server.Seen.Count == 1, "the request reaching the server");
        Stage.Host.Advance(TimeSpan.FromSeconds(20.5));
        Assert.Empty(Stage.Message.Messages);
        Stage.Host.Advance(TimeSpan.FromSeconds(1));

        var popup = Assert.Single(Stage.Message.Messages);
        Assert.Equal((MessageCanvasCtr.MessageType.ServerError, "Connection error", "Try again"), (popup.Type, popup.Title, popup.Btn));
        Assert.Contains("took too long", popup.Descri, StringComparison.Ordinal);
        Assert.False(Stage.Connecting.Overlay["Content"]);
        Assert.False(Stage.Connecting.Overlay["Createing"]);

        // The answer is let go only after the popup. It must be thrown away, so the test waits
        // until it was written, pumps on and still expects no delivery.
        release.SetResult();
        await answered.Task.WaitAsync(TimeSpan.FromSeconds(10));
        await Stage.PumpUntil(() => Server.Seen.Count == 2, "the time-out report");
        await Stage.PumpFor(20);
        Assert.Empty(Stage.Answers);
        var report = Server.Seen[1];
        Assert.Equal("/v1.1/users/self/trackings/front_time_out", report.Path);
        // Undoes the form encoding in the right order: plus signs become spaces first, then
        // percent codes are decoded. The other way round, a real plus sent as %2B would turn into
        // a space.
        var detail = Zorva.Engine.Json.JsonNode.Parse(Uri.UnescapeDataString(report.Body["detail=".Length..].Replace('+', ' ')));
        Assert.Equal(["url", "internetReachability"], detail.Keys);
        Assert.Equal(Server.BaseUrl + "home", detail["url"].AsString());
        Assert.Equal("Wifi Network", detail["internetReachability"].AsString());
    }

    /// <summary>
    /// A data member makes an answer a payload, even when it is null; the callbacks then run, with
    /// a null tree. A meta object without data the app knows how to act on, cut-off JSON and a bare
    /// array end in the error popup instead.
    /// </summary>
    [Theory]
    [InlineData("""{"data":null}""", true, false)]
    [InlineData("""{"data":{"n":1}}""", true, true)]
    [InlineData("""{"meta":{"other":1},"data":{"n":1}}""", false, false)]
    [InlineData("""{"data":{"n":""", false, false)]
    [InlineData("""[1,2]""", false, false)]
    public async Task OkAnswersReachTheCallbacksOnlyWhenTheyAreAPayload(string body, bool delivered, bool withTree)
    {
        Server.Json(body);
        var request = Stage.Send(RequestType.Get, RequestApi.home);
        // Adds a second callback after Send has returned, which is early enough because the stage
        // has not been pumped yet. The items value is just a marker that lets the order of the two
        // callbacks be checked.
        request.ApiCallback.Add((_, _) => Stage.Answers.Add((RequestApi.items, null)));

        // Either outcome ends the wait, so a wrong one fails at the assertions below and not by
        // running out of time.
        await Stage.PumpUntil(() => Stage.Answers.Count > 0 || Stage.Message.Messages.Count > 0, "an outcome");
        Stage.Host.Step();

        Assert.True(request.GameObject.IsDestroyed);
        Assert.False(Stage.Connecting.Overlay["Content"]);
        if (delivered)
        {
            Assert.Equal([RequestApi.home, RequestApi.items], Stage.Answers.Select(a => a.Api));
            Assert.Equal(withTree, Stage.Answers[0].Json is not null);
            Assert.Empty(Stage.Message.Messages);
        }
        else
        {
            Assert.Empty(Stage.Answers);
            Assert.Equal(MessageCanvasCtr.MessageType.Error, Assert.Single(Stage.Message.Messages).Type);
            Assert.Equal(("Close app", "Contact us"), (Stage.Message.Messages[0].Btn, Stage.Message.Messages[0].Btn2));
        }
    }

    /// <summary>
    /// Error statuses give a ServerError popup titled with their code. 204 is no error status but
    /// brings no usable answer, so it gives the Error type and a general title.
    /// </summary>
    [Theory]
    [InlineData(500, false, MessageCanvasCtr.MessageType.ServerError, "ERROR CODE : 500")]
    [InlineData(404, true, MessageCanvasCtr.MessageType.ServerError, "ERROR CODE : 404")]
    [InlineData(204, false, MessageCanvasCtr.MessageType.Error, "Connection error")]
    public async Task FailingStatusesShowTheirPopup(int status, bool debug, MessageCanvasCtr.MessageType type, string title)
    {
        OrvaneManager.CurrentDebugMode = debug;
        Server.Json("""{"error":{"message":"no"}}""", status);

        Stage.Send(RequestType.Get, RequestApi.home);
        await Stage.PumpUntil(() => Stage.Message.Messages.Count == 1, "the popup");

        var popup = Stage.Message.Messages[0];
        Assert.Equal((type, title), (popup.Type, popup.Title));
        // Only the 404 case runs in debug mode, so its status line can be written out here; the
        // 500 case gets the general text. For 204 the description is left unchecked.
        if (status >= 400)
            Assert.Equal(debug ? "HTTP/1.1 404 Not Found" : "Something went wrong.\nPlease restart the app.", popup.Descri);
        // A status answer is final: unlike a dropped connection, it is not retried.
        Assert.Single(Server.Seen);
        Assert.Empty(Stage.Answers);
        Assert.False(Stage.Connecting.Overlay["Content"]);
    }

    /// <summary>
    /// Renewing a token needs the user id, which is not set here. The expired signal therefore ends
    /// in the popup, and the server sees just the one request.
    /// </summary>
    [Fact]
    public async Task AnExpiredTokenWithoutAUserIdShowsTheErrorPopupAndAsksForNoToken()
    {
        Server.Json("""{"meta":{"token":"expired"}}""");

        var request = Stage.Send(RequestType.Get, RequestApi.home, token: "old");
        await Stage.PumpUntil(() => Stage.Message.Messages.Count == 1, "the popup");
        await Stage.PumpFor(10);

        Assert.Equal(MessageCanvasCtr.MessageType.Error, Stage.Message.Messages[0].Type);
        Assert.Single(Server.Seen);
        // Here the request object is still alive after the popup, unlike in the endings where the
        // request is given up.
        Assert.False(request.GameObject.IsDestroyed);
    }

    /// <summary>
    /// Debug mode replaces the retry question, even before login. The four attempts stay the same,
    /// and the code is 0 because no HTTP status was ever received.
    /// </summary>
    [Fact]
    public async Task InDebugModeTheLastNetworkFailureShowsTheTransportError()
    {
        OrvaneManager.CurrentDebugMode = true;
        Server.Drop(4);

        Stage.Send(RequestType.Get, RequestApi.home);
        await Stage.PumpUntil(() => Stage.Message.Messages.Count == 1, "the error popup");

        var popup = Stage.Message.Messages[0];
        Assert.Equal((MessageCanvasCtr.MessageType.ServerError, "ERROR CODE : 0"), (popup.Type, popup.Title));
        Assert.NotEqual("", popup.Descri);
        Assert.Equal(4, Server.Seen.Count);
        Assert.Empty(Stage.Common.Commons);
    }

    /// <summary>
    /// The first answer asks for a renewal and the second refuses it. In debug mode the popup joins
    /// the status line and the server's own message with an empty line between them.
    /// </summary>
    [Fact]
    public async Task ATokenThatCannotBeRenewedShowsTheServersReasonInDebugMode()
    {
        OrvaneManager.CurrentDebugMode = true;
        GameData.User_ID = "user-1";
        Server.Json("""{"meta":{"token":"expired"}}""").Json("""{"error":{"message":"unknown\\u0020device"}}""", 401);

        Stage.Send(RequestType.Get, RequestApi.home, token: "old");
        await Stage.PumpUntil(() => Stage.Message.Messages.Count == 1, "the error popup");

        var popup = Stage.Message.Messages[0];
        Assert.Equal((MessageCanvasCtr.MessageType.ServerError, "ERROR CODE : 401", "HTTP/1.1 401 Unauthorized\n\nunknown device"),
            (popup.Type, popup.Title, popup.Descri));
        // The renewal signs with the app token, since the user's token has just been refused, and
        // names the user and the device in the form, in this order.
        var renewal = Server.Seen[1];
        Assert.Equal(("POST", "/v1.1/users/self/token", "Bearer env-key app-token"), (renewal.Method, renewal.Path, renewal.Authorization));
        Assert.Equal("uid=user-1&udid=" + Stage.Host.Engine.Application.DeviceUniqueId, renewal.Body);
        Assert.Empty(Stage.Answers);
    }

    /// <summary>
    /// Guards against an endless loop. Request 1 is told that its token expired, request 2 fetches
    /// a new one, and request 3 repeats the first with it. When that is called expired as well,
    /// there must be no fourth.
    /// </summary>
    [Fact]
    public async Task AnExpiredSignalRightAfterARenewalEndsInTheErrorPopupInsteadOfRenewingAgain()
    {
        GameData.User_ID = "user-1";
        Server.Json("""{"meta":{"token":"expired"}}""").Json("""{"data":{"accessToken":"fresh","id":"user-1"}}""")
            .Json("""{"meta":{"token":"expired"}}""");

        Stage.Send(RequestType.Get, RequestApi.home, token: "old");
        await Stage.PumpUntil(() => Stage.Message.Messages.Count == 1, "the error popup");
        await Stage.PumpFor(10);

        Assert.Equal(3, Server.Seen.Count);
        Assert.Equal("Bearer env-key fresh", Server.Seen[2].Authorization);
        Assert.Equal(MessageCanvasCtr.MessageType.Error, Stage.Message.Messages[0].Type);
        Assert.Empty(Stage.Answers);
        // The token was null at the start and still is: the repeated request carries the renewed
        // token without it being stored in GameData.
        Assert.Null(GameData.Access_Token);
    }

    /// <summary>
    /// The JSON escapes turn into a real line break inside the token, which an HTTP header value
    /// cannot hold. The repeat therefore fails before it leaves, the server sees two requests, and
    /// the failure must still end in a popup with the request and overlay cleaned up.
    /// </summary>
    [Fact]
    public async Task ARenewedTokenThatCannotBeSentEndsInTheErrorPopup()
    {
        GameData.User_ID = "user-1";
        Server.Json("""{"meta":{"token":"expired"}}""").Json("""{"data":{"accessToken":"bad\r\nX-Injected: 1"}}""");

        var request = Stage.Send(RequestType.Get, RequestApi.home, token: "old");
        await Stage.PumpUntil(() => Stage.Message.Messages.Count == 1, "the error popup");
        Stage.Host.Step();

        Assert.Equal(MessageCanvasCtr.MessageType.Error, Stage.Message.Messages[0].Type);
        Assert.Equal(2, Server.Seen.Count);
        Assert.True(request.GameObject.IsDestroyed);
        Assert.False(Stage.Connecting.Overlay["Content"]);
    }

    /// <summary>
    /// The request is sent while the splash scene is active, and that scene is unloaded before any
    /// pumping. Were the request object part of the active scene, it would go with it and the
    /// answer would never come.
    /// </summary>
    [Fact]
    public async Task ARequestOutlivesTheSceneThatStartedIt()
    {
        var splash = Stage.Host.CreateScene("Splash");
        Stage.Host.Scenes.SetActiveScene(splash);

        Stage.Send(RequestType.Get, RequestApi.home);
        Stage.Host.Scenes.Unload(splash);
        await Stage.PumpUntil(() => Stage.Answers.Count == 1, "the answer");

        Assert.Single(Server.Seen);
        Assert.True(Stage.Answers[0].Json!.IsObject);
    }

    /// <summary>
    /// German has no text of its own here and gets the English one, while Canadian French gets the
    /// French one, so the language counts and not the region.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "Ongoing maintenance")]
    [InlineData("ja_JP.UTF-8", "サーバーメンテナンス中です")]
    [InlineData("fr_CA.UTF-8", "Maintenance en cours")]
    public async Task MaintenanceShowsTheTextsOfTheDeviceLanguage(string locale, string title)
    {
        Stage.Dispose();
        Stage = AppStage.Start(Server.BaseUrl, locale: locale);
        // The player's language and the form's locale both say Japanese on purpose; the popup must
        // follow the device locale even so. The data member beside the maintenance flag must not
        // lead to an answer either.
        GameData.User_Lang = "ja";
        Server.Json("""{"meta":{"isMaintenance":true},"data":{"n":1}}""");

        Stage.Send(RequestType.Post, RequestApi.users_self_login, new WebForm().Add("locale", "ja"));
        await Stage.PumpUntil(() => Stage.Message.Messages.Count == 1, "the popup");

        var popup = Stage.Message.Messages[0];
        Assert.Equal((MessageCanvasCtr.MessageType.Maintenance, title, "OK"), (popup.Type, popup.Title, popup.Btn));
        Assert.Equal(MaintenanceTexts.For(DeviceLanguage.Name(Stage.Host.Engine.Application)).Text, popup.Descri);
        Assert.Empty(Stage.Answers);
    }

    /// <summary>
    /// Checks requests as they arrive. Repeated form fields keep their order, a space becomes a
    /// plus, and é becomes its two UTF-8 bytes, %C3%A9. A GET drops its form: nothing of it is in
    /// the path or the body.
    /// </summary>
    [Fact]
    public async Task RequestsCarryTheirMethodUrlSuffixFormAndAuthorization()
    {
        Stage.Send(RequestType.Post, RequestApi.users_self_chapters, new WebForm().Add("line_number", "3").Add("label", "a b").Add("label", "é"),
            token: "user-token", addUrl: "/ch-1");
        // Waiting for the first answer before sending again fixes which request is Seen[0] and
        // which is Seen[1].
        await Stage.PumpUntil(() => Stage.Answers.Count == 1, "the answer");
        Stage.Send(RequestType.Get, RequestApi.books, new WebForm().Add("ignored", "1"), token: "user-token", addUrl: "/b-2");
        await Stage.PumpUntil(() => Stage.Answers.Count == 2, "the second answer");

        var post = Server.Seen[0];
        Assert.Equal(("POST", "/v1.1/users/self/chapters/ch-1", "Bearer env-key user-token"), (post.Method, post.Path, post.Authorization));
        Assert.Equal("line_number=3&label=a+b&label=%C3%A9", post.Body);
        var get = Server.Seen[1];
        Assert.Equal(("GET", "/v1.1/books/b-2", ""), (get.Method, get.Path, get.Body));
    }
}
