using System.Globalization;
using Zorva.Engine.Diagnostics;

namespace Zorva.Engine.Sdk;

/// <summary>The desktop stand-in for rewarded-video mediation: a "video" is a full-screen countdown on the host clock.</summary>
/// <remarks>
/// Availability, the daily cap per placement and a forced failure code come from the options and can be
/// changed by tests. Views per placement and UTC day are kept in a file of the data folder. Events are raised on the frame loop in the order opened, started, ended, rewarded,
/// closed, then availability changed (the next video is ready). Closing early skips ended and rewarded.
/// </remarks>
public sealed class CountdownRewardedVideo : IRewardedVideo
{
    /// <summary>The file in the data folder that keeps today's views per placement.</summary>
    public const string CountsFileName = "rewarded-video-views.json";

    private readonly EngineLog _log;
    private readonly Func<double> _clock;
    private readonly Func<DateTimeOffset> _utcNow;
    private readonly Func<IVideoScreen> _screenFactory;
    private readonly Queue<Action> _pending = new();
    private readonly Dictionary<string, int> _caps = new(StringComparer.Ordinal);
    private readonly ViewCounts _shown;
    private bool _available;
    private Phase _phase;
    private string _placement = string.Empty;
    private double _startedAt;
    private IVideoScreen? _screen;

    internal CountdownRewardedVideo(
        EngineLog log, Func<double> clock, Func<DateTimeOffset> utcNow, Func<IVideoScreen> screenFactory,
        string countsFile, bool available, int dailyCap, int? failureCode, double videoSeconds)
    {
        _log = log;
        _shown = new ViewCounts(countsFile, log);
        _clock = clock;
        _utcNow = utcNow;
        _screenFactory = screenFactory;
        _available = available;
        DailyCap = dailyCap;
        FailureCode = failureCode;
        VideoSeconds = videoSeconds;
    }

    private enum Phase { Idle, Opening, Playing, Finished }

    /// <inheritdoc />
    public bool IsInitialized { get; private set; }

    /// <inheritdoc />
    public bool IsAvailable => IsInitialized && _available;

    /// <inheritdoc />
    public bool IsShowing => _phase != Phase.Idle;

    /// <summary>The app key given to <see cref="Initialize"/>.</summary>
    public string AppKey { get; private set; } = string.Empty;

    /// <summary>The ad units given to <see cref="Initialize"/>.</summary>
    public IReadOnlyList<string> AdUnits { get; private set; } = [];

    /// <summary>Videos allowed per placement and UTC day, unless <see cref="SetDailyCap"/> set one for the placement.</summary>
    public int DailyCap { get; set; }

    /// <summary>When set, every show fails with this code.</summary>
    public int? FailureCode { get; set; }

    /// <summary>How long a video plays, in seconds of host time.</summary>
    public double VideoSeconds { get; set; }

    /// <summary>Whether the adapters' debug output is on.</summary>
    public bool AdaptersDebug { get; private set; }

    /// <inheritdoc />
    public event Action<bool>? AvailabilityChanged;

    /// <inheritdoc />
    public event Action? Opened;

    /// <inheritdoc />
    public event Action? Started;

    /// <inheritdoc />
    public event Action? Ended;

    /// <inheritdoc />
    public event Action? Closed;

    /// <inheritdoc />
    public event Action<RewardedPlacement>? Rewarded;

    /// <inheritdoc />
    public event Action<AdError>? ShowFailed;

    /// <inheritdoc />
    public void Initialize(string appKey, params string[] adUnits)
    {
        AppKey = appKey ?? string.Empty;
        AdUnits = [.. adUnits];
        bool first = !IsInitialized;
        IsInitialized = true;
        _log.Info($"Rewarded video started with {AdUnits.Count} ad unit(s): {string.Join(", ", AdUnits)}");
        if (first)
            Later(() => AvailabilityChanged?.Invoke(IsAvailable));
    }

    /// <inheritdoc />
    public void ValidateIntegration() =>
        _log.Info(IsInitialized ? "Rewarded video integration: ok (desktop countdown)" : "Rewarded video integration: not initialised");

    /// <inheritdoc />
    public void SetAdaptersDebug(bool enabled) => AdaptersDebug = enabled;

    /// <summary>Makes a video available or not; listeners hear of a change on the next frame.</summary>
    public void SetAvailable(bool available)
    {
        if (available == _available)
            return;
        _available = available;
        if (IsInitialized)
            Later(() => AvailabilityChanged?.Invoke(IsAvailable));
    }

    /// <summary>Sets the daily cap of one placement.</summary>
    public void SetDailyCap(string placement, int cap)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(cap);
        _caps[placement] = cap;
    }

    /// <summary>How many videos were started for <paramref name="placement"/> today (UTC).</summary>
    public int ShownToday(string placement) => _shown.Get(placement, Today());

    /// <inheritdoc />
    public bool IsPlacementCapped(string placement) =>
        ShownToday(placement) >= _caps.GetValueOrDefault(placement, DailyCap);

    /// <inheritdoc />
    public void Show(string placement)
    {
        placement ??= string.Empty;
        var failure = ShowRefusal(placement);
        if (failure is not null)
        {
            _log.Warning($"Rewarded video not shown: {failure.Description} (code {failure.Code.ToString(CultureInfo.InvariantCulture)})");
            Later(() => ShowFailed?.Invoke(failure));
            return;
        }
        _placement = placement;
        _phase = Phase.Opening;
    }

    /// <summary>Closes the video as the close button would; before the end no reward is given.</summary>
    public void Close()
    {
        if (_phase == Phase.Idle)
            return;
        _screen?.Close();
        _screen = null;
        _phase = Phase.Idle;
        Raise(() => Closed?.Invoke());
        Raise(() => AvailabilityChanged?.Invoke(IsAvailable));
    }

    internal void Tick()
    {
        while (_pending.TryDequeue(out var action))
            Raise(action);
        switch (_phase)
        {
            case Phase.Opening:
                Open();
                break;
            case Phase.Playing:
                Play();
                break;
        }
    }

    private void Open()
    {
        _screen = _screenFactory();
        _screen.CloseTapped += Close;
        _screen.Open(_placement);
        _phase = Phase.Playing;
        _startedAt = _clock();
        _shown.Add(_placement, Today());
        Raise(() => Opened?.Invoke());
        Raise(() => Started?.Invoke());
        Play();
    }

    private void Play()
    {
        double remaining = VideoSeconds - (_clock() - _startedAt);
        if (remaining > 1e-9)
        {
            _screen?.ShowRemaining((int)Math.Ceiling(remaining - 1e-9));
            return;
        }
        _phase = Phase.Finished;
        _screen?.ShowFinished();
        var reward = new RewardedPlacement(_placement, "Reward", 1);
        Raise(() => Ended?.Invoke());
        Raise(() => Rewarded?.Invoke(reward));
    }

    private AdError? ShowRefusal(string placement)
    {
        if (!IsInitialized)
            return new AdError(AdErrorCodes.NotInitialized, "Rewarded video is not initialised");
        if (IsShowing)
            return new AdError(AdErrorCodes.ShowInProgress, "Another video is on screen");
        if (FailureCode is int code)
            return new AdError(code, $"The video failed to show (code {code.ToString(CultureInfo.InvariantCulture)})");
        if (!_available)
            return new AdError(AdErrorCodes.NoVideoAvailable, "No video is available");
        if (IsPlacementCapped(placement))
            return new AdError(AdErrorCodes.PlacementCapped, $"Placement '{placement}' has reached its daily cap");
        return null;
    }

    private DateOnly Today() => DateOnly.FromDateTime(_utcNow().UtcDateTime);

    private void Later(Action action) => _pending.Enqueue(action);

    private void Raise(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            // A listener's fault must not leave the video half shown.
            _log.Exception(e, "Rewarded video listener");
        }
    }
}
