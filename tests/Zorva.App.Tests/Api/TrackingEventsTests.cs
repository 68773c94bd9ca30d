using Zorva.App.Api;
using Zorva.App.State;
using Zorva.Engine.Sdk;

namespace Zorva.App.Tests.Api;

public sealed class TrackingEventsTests : IAsyncLifetime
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
    public async Task AnEventGoesToTheSdkAndThenToTheBackendWithItsLabelsInOrder()
    {
        GameData.Access_Token = "user-token";

        var request = TrackingEvents.Report(_stage.Host.Engine, "exchange_extra",
            new Dictionary<string, string> { ["jump_ex_scenario_id"] = "ex-3", ["use_stone_count"] = "40" }, "ex-3", "40");
        await _stage.PumpUntil(() => request.GameObject.IsDestroyed, "the event to be sent");

        var seen = Assert.Single(_server.Seen);
        Assert.Equal(("POST", "/v1.1/users/self/trackings/exchange_extra", "Bearer env-key user-token", "label=ex-3&label=40"),
            (seen.Method, seen.Path, seen.Authorization, seen.Body));
        string recorded = Assert.Single(File.ReadAllLines(((JsonLinesAttribution)_stage.Host.Engine.Attribution).FilePath));
        Assert.Contains("exchange_extra", recorded, StringComparison.Ordinal);
        Assert.Contains("ex-3", recorded, StringComparison.Ordinal);
        Assert.Empty(_stage.Connecting.Overlay);
    }

    [Fact]
    public async Task AnEventBeforeTheLoginCarriesWhateverTokenIsKnown()
    {
        var request = TrackingEvents.Post(_stage.Host.Engine, "Trackings_firstOpen", "first_open");
        await _stage.PumpUntil(() => request.GameObject.IsDestroyed, "the event to be sent");

        var seen = Assert.Single(_server.Seen);
        Assert.Equal(("/v1.1/users/self/trackings/first_open", "Bearer env-key", ""), (seen.Path, seen.Authorization, seen.Body));
        Assert.Equal("Trackings_firstOpen", request.Name);
    }
}
