/*
 * Checks what becomes of a tracking event with and without a user token in GameData.Access_Token.
 * With one, Report records the event in the attribution file and posts it to the backend; without
 * one, Post returns null and nothing is sent.
 */
using Zorva.App.Api;
using Zorva.App.State;
using Zorva.Engine.Sdk;

namespace Zorva.App.Tests.Api;

public sealed class TrackingEventsTests : FaultServerStage
{
    [Fact]
    public async Task AnEventGoesToTheSdkAndThenToTheBackendWithItsLabelsInOrder()
    {
        GameData.Access_Token = "user-token";

        // The dictionary is meant for the SDK. The backend body is built from the trailing
        // arguments, so its keys do not show up there.
        var request = TrackingEvents.Report(Stage.Host.Engine, "exchange_extra",
            new Dictionary<string, string> { ["jump_ex_scenario_id"] = "ex-3", ["use_stone_count"] = "40" }, "ex-3", "40");
        await Stage.PumpUntil(() => request!.GameObject.IsDestroyed, "the event to be sent");

        var seen = Assert.Single(Server.Seen);
        Assert.Equal(("POST", "/v1.1/users/self/trackings/exchange_extra", "Bearer env-key user-token", "label=ex-3&label=40"),
            (seen.Method, seen.Path, seen.Authorization, seen.Body));
        string recorded = Assert.Single(File.ReadAllLines(((JsonLinesAttribution)Stage.Host.Engine.Attribution).FilePath));
        Assert.Contains("exchange_extra", recorded, StringComparison.Ordinal);
        Assert.Contains("ex-3", recorded, StringComparison.Ordinal);
        Assert.Empty(Stage.Connecting.Overlay);
    }

    [Fact]
    public async Task AnEventWithoutAUserTokenIsNotSentSoNoRefusalReplacesThePopupItReports()
    {
        // A popup is already open. An event refused by the server would bring its own popup and
        // hide this one, so its text must be unchanged after pumping.
        Stage.Message.ActivePopup(Zorva.App.Frame.MessageCanvasCtr.MessageType.ServerError, "connection_error", "connection_time_out", "retry", "");

        var request = TrackingEvents.Post(Stage.Host.Engine, "Trackings_firstOpen", "front_time_out");
        await Stage.PumpFor(20);

        Assert.Null(request);
        Assert.Empty(Server.Seen);
        Assert.Equal("connection_time_out", Assert.Single(Stage.Message.Messages).Descri);
    }
}
