using System.Numerics;
using Zorva.Engine.Headless;
using Zorva.Engine.Sdk;
using Zorva.Engine.Testing;
using Zorva.Engine.Testing.Input;
using Zorva.Engine.Testing.Platform;

namespace Zorva.Engine.Tests.Sdk;

public sealed class CountdownRewardedVideoTests : IDisposable
{
    private const string Placement = "DefaultRewardedVideo";
    private readonly ManualWallClock _clock = new();
    private readonly List<string> _events = [];
    private HeadlessHost _host = null!;
    private TempDataFolder _folder = null!;

    private CountdownRewardedVideo Video => (CountdownRewardedVideo)_host.Engine.RewardedVideo;

    public void Dispose() => _host?.Dispose();

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    public void AWatchedVideoRaisesItsEventsInOrderAfterItsCountdown(int framesPerSecond)
    {
        Start(framesPerSecond);
        Video.Initialize("1a2b3c4d", "rewardedvideo");
        _host.Step();
        Assert.Equal(["available:True"], _events);

        Video.Show(Placement);
        Run(4.9);
        Assert.Equal(["available:True", "opened", "started"], _events);
        Assert.True(Video.IsShowing);

        Run(0.2);
        Assert.Equal(["available:True", "opened", "started", "ended", $"rewarded:{Placement}"], _events);

        Video.Close();
        Assert.Equal(["available:True", "opened", "started", "ended", $"rewarded:{Placement}", "closed", "available:True"], _events);
        Assert.False(Video.IsShowing);
    }

    [Fact]
    public void ClosingEarlyGivesNoReward()
    {
        Start();
        Video.Initialize("1a2b3c4d", "rewardedvideo");
        Video.Show(Placement);
        Run(2);

        Video.Close();
        Run(10);

        Assert.Equal(["available:True", "opened", "started", "closed", "available:True"], _events);
    }

    [Fact]
    public void ThePlacementIsCappedPerUtcDay()
    {
        Start();
        Video.Initialize("1a2b3c4d", "rewardedvideo");
        WatchToTheEnd();
        Assert.False(Video.IsPlacementCapped(Placement));
        WatchToTheEnd();

        Assert.True(Video.IsPlacementCapped(Placement));
        Assert.False(Video.IsPlacementCapped("OtherPlacement"));
        _events.Clear();
        Video.Show(Placement);
        Run(1);
        Assert.Equal([$"failed:{AdErrorCodes.PlacementCapped}"], _events);

        _clock.Advance(TimeSpan.FromHours(12));
        Assert.False(Video.IsPlacementCapped(Placement));
    }

    [Fact]
    public void TheCapSurvivesARestartButNotAnUnreadableCountsFile()
    {
        Start();
        Video.Initialize("1a2b3c4d", "rewardedvideo");
        WatchToTheEnd();
        WatchToTheEnd();
        using var restarted = new EngineHost();
        restarted.ConfigurePlatform(_folder.Options(o => o with { AdsDailyCap = 2 }), _clock);

        Assert.True(restarted.RewardedVideo.IsPlacementCapped(Placement));

        File.WriteAllText(_folder.File(CountdownRewardedVideo.CountsFileName), "{ not json");
        using var damaged = new EngineHost();
        damaged.ConfigurePlatform(_folder.Options(o => o with { AdsDailyCap = 2 }), _clock);
        Assert.False(damaged.RewardedVideo.IsPlacementCapped(Placement));
    }

    [Theory]
    [InlineData(false, true, null, AdErrorCodes.NotInitialized)]
    [InlineData(true, false, null, AdErrorCodes.NoVideoAvailable)]
    [InlineData(true, true, 777, 777)]
    public void AVideoThatCannotPlayFailsWithItsCodeAndOpensNothing(bool initialize, bool available, int? failureCode, int expected)
    {
        Start();
        if (initialize)
            Video.Initialize("1a2b3c4d", "rewardedvideo");
        Video.SetAvailable(available);
        Video.FailureCode = failureCode;
        Run(1);
        _events.Clear();

        Video.Show(Placement);
        Run(6);

        Assert.Equal([$"failed:{expected}"], _events);
        Assert.False(Video.IsShowing);
        Assert.False(_host.Exists("RewardedVideoOverlay"));
    }

    [Fact]
    public void AvailabilityChangesAreHeardOnTheNextFrame()
    {
        Start();
        Video.Initialize("1a2b3c4d", "rewardedvideo");
        Run(1);

        Video.SetAvailable(false);
        Video.SetAvailable(false);
        Assert.Equal(["available:True"], _events);
        _host.Step();

        Assert.Equal(["available:True", "available:False"], _events);
        Assert.False(Video.IsAvailable);
    }

    [Fact]
    public void TheOverlayCountsDownCoversTheAppAndClosesByItsButton()
    {
        Start();
        Video.Initialize("1a2b3c4d", "rewardedvideo");
        Video.Show(Placement);
        _host.Step();

        Assert.Equal("5", _host.Input.TextOf("RewardedVideoOverlay/Disc/Countdown"));
        Run(2.5);
        Assert.Equal("3", _host.Input.TextOf("RewardedVideoOverlay/Disc/Countdown"));
        Assert.Equal("Reward in 3 s", _host.Input.TextOf("RewardedVideoOverlay/Caption"));
        Assert.Equal("RewardedVideoOverlay/Backdrop", _host.Input.TopmostAt(new Vector2(375, 200))?.Path);
        // Opaque over the whole screen, so that no text of the page shows through around the countdown.
        var backdrop = _host.Engine.BuildDrawList().Commands.Single(c => c.Owner?.Path == "RewardedVideoOverlay/Backdrop");
        Assert.Equal(1f, backdrop.Color.A, 3);
        var (min, max) = backdrop.Quad.Bounds;
        Assert.True(min.X <= 0 && min.Y <= 0 && max.X >= 750 && max.Y >= 1334, $"{min} {max}");

        Run(3);
        Assert.Equal("Reward earned", _host.Input.TextOf("RewardedVideoOverlay/Caption"));
        _host.Input.Tap("RewardedVideoOverlay/CloseButton");
        _host.Step();

        Assert.Contains("closed", _events);
        Assert.False(_host.Exists("RewardedVideoOverlay"));
    }

    private void Start(int framesPerSecond = 60)
    {
        _host = HeadlessHost.Start(framesPerSecond);
        _folder = _host.UseTempDataFolder(o => o with { AdsVideoSeconds = 5, AdsDailyCap = 2 }, _clock);
        Video.AvailabilityChanged += a => _events.Add($"available:{a}");
        Video.Opened += () => _events.Add("opened");
        Video.Started += () => _events.Add("started");
        Video.Ended += () => _events.Add("ended");
        Video.Closed += () => _events.Add("closed");
        Video.Rewarded += p => _events.Add($"rewarded:{p.Name}");
        Video.ShowFailed += e => _events.Add($"failed:{e.Code}");
    }

    private void WatchToTheEnd()
    {
        Video.Show(Placement);
        Run(6);
        Video.Close();
    }

    private void Run(double seconds) => _host.Advance(TimeSpan.FromSeconds(seconds));
}
