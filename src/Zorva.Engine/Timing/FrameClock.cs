namespace Zorva.Engine.Timing;

/// <summary>The frame clock: what a frame may know about time. Only the host advances it.</summary>
/// <remarks>All values are in seconds. Nothing in the engine reads the wall clock; hosts supply every delta.</remarks>
public sealed class FrameClock
{
    private float _timeScale = 1f;
    private float _deltaTime, _fixedDeltaTime, _displayFrame = 1 / 60f;
    private int _maxFixedSteps = 8;

    internal FrameClock(float fixedDeltaTime)
    {
        FixedDeltaTime = fixedDeltaTime;
    }

    /// <summary>Scaled seconds the current frame covers (zero before the first frame); inside a fixed step, the fixed step.</summary>
    public float DeltaTime => InFixedStep ? _fixedDeltaTime : _deltaTime;

    /// <summary>Seconds of one frame at the display's full rate, as the host paces it.</summary>
    public float DisplayFrameSeconds
    {
        get => _displayFrame;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _displayFrame = value;
        }
    }

    /// <summary>The step for a motion that starts from rest this frame: <see cref="DeltaTime"/>, but at most one scaled
    /// display frame.</summary>
    /// <remarks>A frame run after the loop idled covers the whole pause, which a motion starting now did not live
    /// through: taking all of it would jump the first frame drawn. Timers and clocks take the full step.</remarks>
    public float StartDeltaTime => Math.Min(DeltaTime, _displayFrame * _timeScale);

    /// <summary>Whether a fixed step is running.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Seconds the current frame covers, ignoring <see cref="TimeScale"/>.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the host started, at the start of the current frame.</summary>
    public double SinceStart { get; private set; }

    /// <summary>Real seconds since the host started, as the host reports them (unaffected by the time scale).</summary>
    public double RealSinceStart { get; private set; }

    /// <summary>Frames begun so far; 1 during the first frame.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Seconds of one fixed step.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _fixedDeltaTime = value;
        }
    }

    /// <summary>Scaled seconds covered by the fixed steps run so far.</summary>
    public double FixedTime { get; private set; }

    /// <summary>The most fixed steps one frame runs; a long frame drops the rest rather than spiralling.</summary>
    public int MaxFixedStepsPerFrame
    {
        get => _maxFixedSteps;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _maxFixedSteps = value;
        }
    }

    /// <summary>How fast scaled time runs relative to real time (0 pauses it).</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _timeScale = value;
        }
    }

    internal void BeginFrame(double deltaSeconds, double realDeltaSeconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(deltaSeconds);
        ArgumentOutOfRangeException.ThrowIfNegative(realDeltaSeconds);
        FrameCount++;
        UnscaledDeltaTime = (float)deltaSeconds;
        _deltaTime = (float)(deltaSeconds * _timeScale);
        SinceStart += deltaSeconds * _timeScale;
        RealSinceStart += realDeltaSeconds;
    }

    /// <summary>Counts the fixed steps due this frame and advances <see cref="FixedTime"/> by them.</summary>
    internal int TakeFixedSteps()
    {
        int steps = 0;
        // A small tolerance keeps 1/60-second frames from losing a step to rounding.
        while (FixedTime + _fixedDeltaTime <= SinceStart + 1e-9)
        {
            FixedTime += _fixedDeltaTime;
            if (++steps == _maxFixedSteps)
            {
                FixedTime = Math.Max(FixedTime, SinceStart);
                break;
            }
        }
        return steps;
    }
}
