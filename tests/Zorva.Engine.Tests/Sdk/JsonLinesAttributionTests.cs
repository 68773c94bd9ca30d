using System.Text.Json;
using Zorva.Engine.Diagnostics;
using Zorva.Engine.Platform;
using Zorva.Engine.Sdk;
using Zorva.Engine.Testing.Platform;

namespace Zorva.Engine.Tests.Sdk;

public sealed class JsonLinesAttributionTests : IDisposable
{
    private readonly TempDataFolder _folder = new();
    private readonly ManualWallClock _clock = new();
    private readonly EngineHost _host = new();
    private readonly List<LogEntry> _log = [];

    public JsonLinesAttributionTests()
    {
        _host.ConfigurePlatform(_folder.Options(), _clock);
        _host.Log.AddListener(_log.Add);
    }

    public void Dispose()
    {
        _host.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void EventsAreAppendedAsOneJsonLineEachWithTheCustomerUserId()
    {
        var attribution = _host.Attribution;
        attribution.SetAppId("com.example.zorva");
        attribution.Initialize("abcdefghijklmnopqrstuv", "GameDataManager");

        attribution.TrackEvent("first_open");
        attribution.SetCustomerUserId("42");
        _clock.Advance(TimeSpan.FromSeconds(90));
        attribution.TrackEvent("ad_revenue", new Dictionary<string, string>
        {
            ["Placement_Name"] = "DefaultRewardedVideo",
            ["note"] = "two\nlines \"quoted\" 日本",
        });

        string[] lines = File.ReadAllLines(_folder.File(JsonLinesAttribution.FileName));
        Assert.Equal(2, lines.Length);
        var first = JsonDocument.Parse(lines[0]).RootElement;
        var second = JsonDocument.Parse(lines[1]).RootElement;
        Assert.Equal("first_open", first.GetProperty("event").GetString());
        Assert.Equal(JsonValueKind.Null, first.GetProperty("customer_user_id").ValueKind);
        Assert.Empty(first.GetProperty("values").EnumerateObject());
        Assert.Equal("2026-06-01T12:00:00.000Z", first.GetProperty("time").GetString());
        Assert.Equal("ad_revenue", second.GetProperty("event").GetString());
        Assert.Equal("42", second.GetProperty("customer_user_id").GetString());
        Assert.Equal("com.example.zorva", second.GetProperty("app_id").GetString());
        Assert.Equal(["Placement_Name", "note"], second.GetProperty("values").EnumerateObject().Select(p => p.Name));
        Assert.Equal("two\nlines \"quoted\" 日本", second.GetProperty("values").GetProperty("note").GetString());
        Assert.Equal("2026-06-01T12:01:30.000Z", second.GetProperty("time").GetString());
    }

    [Fact]
    public void TheDeveloperKeyNeverReachesTheLogOrTheFile()
    {
        _host.Attribution.Initialize("SECRETKEY0123456789abc", "GameDataManager");
        _host.Attribution.TrackEvent("tutorial_begin");

        Assert.DoesNotContain(_log, e => e.Message.Contains("SECRETKEY", StringComparison.Ordinal));
        Assert.DoesNotContain("SECRETKEY", File.ReadAllText(_folder.File(JsonLinesAttribution.FileName)), StringComparison.Ordinal);
    }

    [Fact]
    public void AnUnwritableFileLosesTheEventWithAWarningInsteadOfFailing()
    {
        Directory.CreateDirectory(_folder.File(JsonLinesAttribution.FileName));

        _host.Attribution.TrackEvent("view_out_of_disk");

        Assert.Contains(_log, e => e.Level == LogLevel.Warning && e.Message.Contains("view_out_of_disk", StringComparison.Ordinal));
    }
}
