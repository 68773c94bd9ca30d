using System.Numerics;
using Zorva.Engine.Platform;
using Zorva.Engine.Sdk;
using Zorva.Engine.Testing.Platform;
using Zorva.Engine.UI;

namespace Zorva.Engine.Tests.Sdk;

public sealed class CountdownRewardedVideoTests : IDisposable
{
    private const string Placement = "DefaultRewardedVideo";
    private readonly TempDataFolder _folder = new();
    private readonly ManualWallClock _clock = new();
    private readonly EngineHost _host = new();
    private readonly List<string> _events = [];

    public CountdownRewardedVideoTests()
    {
        _host.ConfigurePlatform(_folder.Options(o => o with { AdsVideoSeconds = 5, AdsDailyCap = 2 }), _clock);
        Video.AvailabilityChanged += a => _events.Add($"available:{a}");
        Video.Opened += () => _events.Add("opened");
        Video.Started += () => _events.Add("started");
        Video.Ended += () => _events.Add("ended");
        Video.Closed += () => _events.Add("closed");
        Video.Rewarded += p => _events.Add($"rewarded:{p.Name}");
        Video.ShowFailed += e => _events.Add($"failed:{e.Code}");
    }

    private CountdownRewardedVideo Video => (CountdownRewardedVideo)_host.RewardedVideo;

    public void Dispose()
    {
        _host.Dispose();
        _folder.Dispose();
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    public void AWatchedVideoRaisesItsEventsInOrderAfterItsCountdown(int framesPerSecond)
    {
        Video.Initialize("1a2b3c4d", "rewardedvideo");
        Run(1, framesPerSecond);
        Assert.Equal(["available:True"], _events);

        Video.Show(Placement);
        Run(4.9, framesPerSecond);
        Assert.Equal(["available:True", "opened", "started"], _events);
        Assert.True(Video.IsShowing);

        Run(0.2, framesPerSecond);
        Assert.Equal(["available:True", "opened", "started", "ended", $"rewarded:{Placement}"], _events);

        Video.Close();
        Assert.Equal(["available:True", "opened", "started", "ended", $"rewarded:{Placement}", "closed", "available:True"], _events);
        Assert.False(Video.IsShowing);
    }

    [Fact]
    public void ClosingEarlyGivesNoReward()
    {
        Video.Initialize("1a2b3c4d", "rewardedvideo");
        Video.Show(Placement);
        Run(2, 60);

        Video.Close();
        Run(10, 60);

        Assert.Equal(["available:True", "opened", "started", "closed", "available:True"], _events);
    }

    [Fact]
    public void ThePlacementIsCappedPerUtcDay()
    {
        Video.Initialize("1a2b3c4d", "rewardedvideo");
        WatchToTheEnd();
        Assert.False(Video.IsPlacementCapped(Placement));
        WatchToTheEnd();

        Assert.True(Video.IsPlacementCapped(Placement));
        Assert.False(Video.IsPlacementCapped("OtherPlacement"));
        _events.Clear();
        Video.Show(Placement);
        Run(1, 60);
        Assert.Equal([$"failed:{AdErrorCodes.PlacementCapped}"], _events);

        _clock.Advance(TimeSpan.FromHours(12));
        Assert.False(Video.IsPlacementCapped(Placement));
    }

    [Fact]
    public void TheCapSurvivesARestartButNotAnUnreadableCountsFile()
    {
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
        if (initialize)
            Video.Initialize("1a2b3c4d", "rewardedvideo");
        Video.SetAvailable(available);
        Video.FailureCode = failureCode;
        Run(1, 60);
        _events.Clear();

        Video.Show(Placement);
        Run(6, 60);

        Assert.Equal([$"failed:{expected}"], _events);
        Assert.False(Video.IsShowing);
    }

    [Fact]
    public void AvailabilityChangesAreHeardOnTheNextFrame()
    {
        Video.Initialize("1a2b3c4d", "rewardedvideo");
        Run(1, 60);

        Video.SetAvailable(false);
        Video.SetAvailable(false);
        Assert.Equal(["available:True"], _events);
        _host.RunFrame(1 / 60.0);

        Assert.Equal(["available:True", "available:False"], _events);
        Assert.False(Video.IsAvailable);
    }

    [Fact]
    public void TheOverlayCountsDownCoversTheAppAndClosesByItsButton()
    {
        Video.Initialize("1a2b3c4d", "rewardedvideo");
        Video.Show(Placement);
        _host.RunFrame(1 / 60.0);

        Assert.Equal("5", Label("Disc/Countdown"));
        Run(2.5, 60);
        Assert.Equal("3", Label("Disc/Countdown"));
        Assert.Equal("Reward in 3 s", Label("Caption"));
        var hit = _host.Events.Raycast(new Vector2(375, 200));
        Assert.Equal("RewardedVideoOverlay/Backdrop", hit?.Target.Path);

        Run(3, 60);
        Assert.Equal("Reward earned", Label("Caption"));
        var button = _host.Scenes.Find("RewardedVideoOverlay/CloseButton")!.Transform.WorldRect.Center;
        _host.Input.PressPointer(button);
        _host.RunFrame(1 / 60.0);
        _host.Input.ReleasePointer(button);
        _host.RunFrame(1 / 60.0);

        Assert.Contains("closed", _events);
        Assert.False(_host.Scenes.Exists("RewardedVideoOverlay"));
    }

    private string? Label(string path) => _host.Scenes.Find($"RewardedVideoOverlay/{path}")?.GetComponent<Text>()?.Value;

    private void WatchToTheEnd()
    {
        Video.Show(Placement);
        Run(6, 60);
        Video.Close();
    }

    private void Run(double seconds, int framesPerSecond)
    {
        int frames = (int)Math.Round(seconds * framesPerSecond);
        for (int i = 0; i < frames; i++)
            _host.RunFrame(1.0 / framesPerSecond);
    }
}
