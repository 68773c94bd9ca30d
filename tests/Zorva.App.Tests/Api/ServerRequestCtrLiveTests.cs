/*
 * Runs the app's request code against the server held by LiveServer and checks what the player
 * would see, what GameData holds and what is logged. xUnit shares that one server among the tests
 * here but builds the class anew for each test, so each gets its own _stage. A signed-in test
 * first calls SignUpAsync, which leaves the token and user id in the static GameData; AdminAsync
 * then puts the server into the wanted state. Requests are started, the stage is pumped until a
 * condition holds, and only then are the results asserted.
 */
using System.Text.RegularExpressions;
using Zorva.App.Api;
using Zorva.App.Frame;
using Zorva.App.State;
using Zorva.Engine.Json;
using Zorva.Engine.Net;
using static Zorva.App.Api.ServerRequestCtr;
using RequestApi = Zorva.App.Api.ServerRequestCtr.Api;

namespace Zorva.App.Tests.Api;

public sealed partial class ServerRequestCtrLiveTests(LiveServer live) : IClassFixture<LiveServer>, IDisposable
{
    private readonly AppStage _stage = AppStage.Start(live.Server.BaseUrl, live.Server.EnvKey, live.Server.AppToken);

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// The token is expired on the server while the client still holds it, so the first try is
    /// refused, a token request follows and the interrupted request is repeated. The caller must
    /// notice none of this: one answer, no popup.
    /// </summary>
    [Fact]
    public async Task AnExpiredTokenIsRefreshedAndTheInterruptedRequestAnswersOnce()
    {
        await SignUpAsync();
        string oldToken = GameData.Access_Token!;
        await AdminAsync($"users/{GameData.User_ID}/expire-tokens", new WebForm());

        _stage.Send(RequestType.Get, RequestApi.users_self_items, token: oldToken);
        await _stage.PumpUntil(() => _stage.Answers.Count == 1, "the answer after the refresh");
        // Pumping on after the first answer gives a duplicate the chance to arrive; without it
        // Assert.Single could pass too early.
        await _stage.PumpFor(10);

        Assert.Single(_stage.Answers);
        Assert.True(_stage.Answers[0].Json!["data"]["user"]["zorva_stone"].HasKey("total_count"));
        Assert.Equal(oldToken, GameData.Access_Token);
        Assert.Empty(_stage.Message.Messages);
        Assert.Contains(_stage.LogText, line => line.StartsWith("server success \nURL : " + live.Server.BaseUrl + "users/self/token", StringComparison.Ordinal));
        AssertNoCredentialLogged(oldToken);
    }

    [Fact]
    public async Task TheItemRefreshSetsTheBalancesAndCallsTheSurvivingCallbackOnce()
    {
        await SignUpAsync();
        var calls = new List<JsonNode?>();

        // The second refresh starts before the stage is pumped, so both are under way together. It
        // passes no callback, and the one given to the first must still run exactly once.
        GameData.Update_Item((_, json) => calls.Add(json));
        GameData.Update_Item_Without_Connecting(null, false);
        // Both conditions are needed: the callback shows that an answer came, and the missing
        // Users_API object that no refresh is still running.
        await _stage.PumpUntil(() => _stage.Host.Scenes.Find("Users_API") is null && calls.Count > 0, "both refreshes");
        await _stage.PumpFor(5);

        var answer = Assert.Single(calls)!;
        Assert.Equal((int)answer["data"]["user"]["zorva_stone"]["total_count"].AsDouble(), GameData.Zorva_Stone);
        Assert.Equal((int)answer["data"]["user"]["ticket"]["total_count"].AsDouble(), GameData.Zorva_Ticket);
        Assert.True(GameData.Zorva_Ticket > 0);
        Assert.False(_stage.Connecting.Overlay["Connecting"]);
        Assert.Null(GameData.UpdateItem_CallBack);
    }

    [Fact]
    public async Task ServerMaintenanceShowsItsPopupAndNoAnswer()
    {
        // Replaces the default stage by one with a French locale. xUnit still calls Dispose on
        // _stage after the test, so AppStage has to accept being disposed twice.
        _stage.Dispose();
        using var stage = AppStage.Start(live.Server.BaseUrl, live.Server.EnvKey, live.Server.AppToken, locale: "fr_FR.UTF-8");
        await AdminAsync("maintenance", new WebForm().Add("on", "true"), stage);
        try
        {
            stage.Send(RequestType.Post, RequestApi.users, Device(stage), token: live.Server.AppToken);
            await stage.PumpUntil(() => stage.Message.Messages.Count == 1, "the maintenance popup");
        }
        finally
        {
            // The maintenance switch lives on the shared server. Left on after a failed wait, it
            // would spoil the other tests of this class, hence the finally.
            await AdminAsync("maintenance", new WebForm().Add("on", "false"), stage);
        }

        var popup = stage.Message.Messages[0];
        Assert.Equal((MessageCanvasCtr.MessageType.Maintenance, "Maintenance en cours", "OK"), (popup.Type, popup.Title, popup.Btn));
        Assert.Empty(stage.Answers);
    }

    [Fact]
    public async Task TrackingEventsArePostedWithoutOverlayOrCallback()
    {
        await SignUpAsync();
        // Sign-up uses the overlay too; clearing its record makes the last assertion speak of the
        // tracking event alone.
        _stage.Connecting.Overlay.Clear();

        var request = TrackingEvents.PostLabels(_stage.Host.Engine, "chapter_start", "ch-1", "en")!;
        await _stage.PumpUntil(() => request.GameObject.IsDestroyed, "the event to be sent");

        Assert.Empty(_stage.Message.Messages);
        Assert.Equal("chapter_start", request.Name);
        Assert.Contains(_stage.LogText, line => line.StartsWith(
            "URL : " + live.Server.BaseUrl + "users/self/trackings/chapter_start?label=ch-1&label=en", StringComparison.Ordinal));
        Assert.False(_stage.Connecting.Overlay.ContainsKey("Content"));
    }

    /// <summary>
    /// Waits for the answer count to grow, copies the token and id from the newest answer into
    /// GameData, then clears the list so that tests can count their own answers from zero.
    /// </summary>
    private async Task SignUpAsync()
    {
        int before = _stage.Answers.Count;
        _stage.Send(RequestType.Post, RequestApi.users, Device(_stage), token: live.Server.AppToken, name: "User_Login_API");
        await _stage.PumpUntil(() => _stage.Answers.Count > before, "the sign-up");
        var data = _stage.Answers[^1].Json!["data"];
        GameData.Access_Token = data["accessToken"].AsString();
        GameData.User_ID = data["id"].AsString();
        _stage.Answers.Clear();
    }

    private static WebForm Device(AppStage stage) =>
        new WebForm().Add("udid", stage.Host.Engine.Application.DeviceUniqueId).Add("locale", "en").Add("version", "1.0.0");

    /// <summary>
    /// Posts through the engine's web client instead of Send, so nothing is added to the stage's
    /// answers. A status other than 200 fails the test here, before it goes on with the wrong
    /// server state.
    /// </summary>
    private async Task AdminAsync(string path, WebForm form, AppStage? stage = null)
    {
        stage ??= _stage;
        var request = stage.Host.Engine.Web.PostForm(live.Server.RootUrl + "admin/" + path, form)
            .SetRequestHeader("Authorization", "Bearer " + live.Server.AdminKey);
        request.Send();
        await stage.PumpUntil(() => request.IsDone, "the admin request");
        Assert.Equal(200, request.ResponseCode);
    }

    private void AssertNoCredentialLogged(string userToken)
    {
        string[] secrets = [userToken, live.Server.AppToken, live.Server.EnvKey];
        foreach (string line in _stage.LogText)
        {
            Assert.DoesNotContain(secrets, secret => line.Contains(secret, StringComparison.Ordinal));
            Assert.DoesNotMatch(UnmaskedToken(), line);
        }
    }

    /// <summary>
    /// Matches an accessToken whose string value is anything but exactly four asterisks.
    /// "accessToken":"****" passes, while "accessToken": "abc" and even five asterisks count as
    /// unmasked.
    /// </summary>
    [GeneratedRegex("\"accessToken\"\\s*:\\s*\"(?!\\*\\*\\*\\*\")")]
    private static partial Regex UnmaskedToken();
}
