using Zorva.Engine.Net;
using Zorva.Engine.Platform;
using Zorva.Engine.Sdk;

namespace Zorva.Engine;

public sealed partial class EngineHost
{
    private readonly Queue<string> _platformProblems = new();

    /// <summary>Web requests over the shared HTTP client, completed on the frame loop.</summary>
    public WebRequests Web { get; private set; } = null!;

    /// <summary>The application facade: data folder, version, quit, pause, device facts, URLs.</summary>
    public Application Application { get; private set; } = null!;

    /// <summary>The clock of calendar time (UTC), used only where a date matters (daily caps, event times).</summary>
    public TimeProvider WallClock { get; private set; } = TimeProvider.System;

    /// <summary>The clipboard; in memory until a desktop host supplies the system's.</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>The window: full screen, size, side picture, screen capture; in memory until a desktop host supplies its own.</summary>
    public IAppWindow Window { get; set; } = new MemoryWindow();

    /// <summary>Interstitial ads; the default logs each request.</summary>
    public IInterstitialAds InterstitialAds { get; set; } = null!;

    /// <summary>Install attribution; the default appends each event as a JSON line to a file in the data folder.</summary>
    public IAttribution Attribution { get; set; } = null!;

    /// <summary>Rewarded-video mediation; the default shows a full-screen countdown.</summary>
    public IRewardedVideo RewardedVideo { get; set; } = null!;

    /// <summary>
    /// The app's words for the engine's own overlays, by key (the rewarded video's "video_close", say); an overlay keeps
    /// its English word where this gives none.
    /// </summary>
    public Func<string, string?>? OverlayWords { get; set; }

    /// <summary>The in-game log viewer overlay, hidden until the app shows it.</summary>
    public LogViewer LogViewer { get; private set; } = null!;

    /// <summary>Rebuilds the platform services from <paramref name="options"/>; call before the first frame.</summary>
    /// <param name="options">The settings, e.g. a temporary data folder for a test.</param>
    /// <param name="wallClock">The calendar clock; the system's when null.</param>
    public void ConfigurePlatform(PlatformOptions options, TimeProvider? wallClock = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        Web?.AbortAll();
        WallClock = wallClock ?? TimeProvider.System;
        Application = new Application(options, Log);
        Web = new WebRequests(() => Time.RealSinceStart, Log, options.TransportTimeout);
        InterstitialAds = new LogInterstitialAds(Log);
        Attribution = new JsonLinesAttribution(Application.DataPath, Log, WallClock.GetUtcNow);
        RewardedVideo = new CountdownRewardedVideo(
            Log, () => Time.RealSinceStart, WallClock.GetUtcNow, () => new RewardedVideoOverlay(this),
            Path.Combine(Application.DataPath, CountdownRewardedVideo.CountsFileName), options.AdsAvailable, options.AdsDailyCap, options.AdsFailureCode, options.AdsVideoSeconds);
    }

    partial void InitializePlatform()
    {
        PlatformOptions options;
        try
        {
            options = PlatformOptions.FromEnvironment();
        }
        catch (FormatException e)
        {
            // Said on the first frame, once the host's listeners are attached; the defaults apply meanwhile.
            string problem = $"Platform settings ignored: {e.Message}";
            _platformProblems.Enqueue(problem);
            options = new PlatformOptions();
        }
        ConfigurePlatform(options);
        LogViewer = new LogViewer(this, capacity: 500);
        AddFrameService(new FrameAction(FramePhase.Completions, host =>
        {
            while (host._platformProblems.TryDequeue(out string? problem))
                host.Log.Error(problem);
            host.Application.MarkLoopThread();
            host.Web.Tick();
        }));
        AddFrameService(new FrameAction(FramePhase.LateUpdate, host => host.LogViewer.Tick()));
        // A replacement rewarded video runs on its own; only the built-in countdown is stepped here.
        AddFrameService(new FrameAction(FramePhase.Update, host => (host.RewardedVideo as CountdownRewardedVideo)?.Tick()));
        // Open connections must not outlive the engine that asked for them.
        Disposing += host => host.Web.AbortAll();
        AddBackgroundWork(() => Web.PendingTransports());
    }
}
