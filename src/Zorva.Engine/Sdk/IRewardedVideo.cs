namespace Zorva.Engine.Sdk;

/// <summary>Rewarded-video mediation: availability, placement caps, showing a video and its events.</summary>
/// <remarks>Every event is raised on the frame loop.</remarks>
public interface IRewardedVideo
{
    /// <summary>Whether <see cref="Initialize"/> has run.</summary>
    bool IsInitialized { get; }

    /// <summary>Whether a video is loaded and could be shown.</summary>
    bool IsAvailable { get; }

    /// <summary>Whether a video is on screen.</summary>
    bool IsShowing { get; }

    /// <summary>Starts mediation with the app key and the ad units to load.</summary>
    void Initialize(string appKey, params string[] adUnits);

    /// <summary>Checks and logs the integration.</summary>
    void ValidateIntegration();

    /// <summary>Turns the adapters' debug output on or off.</summary>
    void SetAdaptersDebug(bool enabled);

    /// <summary>Whether <paramref name="placement"/> has reached its cap for today.</summary>
    bool IsPlacementCapped(string placement);

    /// <summary>Shows a video for <paramref name="placement"/>; the outcome arrives as events.</summary>
    void Show(string placement);

    /// <summary>Raised when availability changes (and after each video, when the next one is ready).</summary>
    event Action<bool>? AvailabilityChanged;

    /// <summary>Raised when the video's screen opens.</summary>
    event Action? Opened;

    /// <summary>Raised when the video starts playing.</summary>
    event Action? Started;

    /// <summary>Raised when the video has played to its end.</summary>
    event Action? Ended;

    /// <summary>Raised when the video's screen closes.</summary>
    event Action? Closed;

    /// <summary>Raised when the viewer has earned the reward.</summary>
    event Action<RewardedPlacement>? Rewarded;

    /// <summary>Raised when a video could not be shown.</summary>
    event Action<AdError>? ShowFailed;
}
