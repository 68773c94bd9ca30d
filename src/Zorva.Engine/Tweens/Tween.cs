namespace Zorva.Engine.Tweens;

/// <summary>One running tween: timing, curve, loops and callbacks around a value it drives.</summary>
/// <remarks>
/// The tween reads its start value when its delay is over, then is evaluated in the tweens phase from the clock
/// (or, for per-frame steps, from the frame count). It ends exactly on its final value.
/// </remarks>
public sealed class Tween
{
    private readonly Func<Action<float>> _begin;
    private readonly TweenRunner _runner;
    private Action<float>? _apply;
    private Action? _onComplete, _onUpdate;
    private double _startTime;
    private long _startFrame;
    private int _framesPerLoop;

    internal Tween(TweenRunner runner, object? target, float duration, Func<Action<float>> begin)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(duration);
        _runner = runner;
        Target = target;
        Duration = duration;
        Ease = runner.DefaultEase;
        _begin = begin;
        _startTime = runner.Now(false);
        _startFrame = runner.Frame;
    }

    /// <summary>What the tween drives (used by kill by target), or null for a bare value tween.</summary>
    public object? Target { get; private set; }

    /// <summary>The id it can be killed by.</summary>
    public object? Id { get; private set; }

    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; }

    /// <summary>Seconds before the tween begins.</summary>
    public float Delay { get; private set; }

    /// <summary>The curve.</summary>
    public Ease Ease { get; private set; }

    /// <summary>The number of loops; -1 loops for ever.</summary>
    public int Loops { get; private set; } = 1;

    /// <summary>What happens at the end of each loop.</summary>
    public LoopType LoopType { get; private set; }

    /// <summary>Whether the tween follows real time instead of scaled game time.</summary>
    public bool UsesRealTime { get; private set; }

    /// <summary>Whether the tween is still running (false once complete or killed).</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>Whether the tween reached its end (by playing or by a completing kill).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Sets the curve.</summary>
    public Tween WithEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Sets the seconds to wait before beginning.</summary>
    public Tween WithDelay(float seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Delay = seconds;
        return this;
    }

    /// <summary>Sets the loop count (-1: for ever) and type.</summary>
    public Tween WithLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (loops == 0 || loops < -1)
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "Use a positive count or -1.");
        Loops = loops;
        LoopType = type;
        return this;
    }

    /// <summary>Sets the id the tween can be killed by.</summary>
    public Tween WithId(object id)
    {
        Id = id;
        return this;
    }

    /// <summary>Sets the target the tween can be killed by.</summary>
    public Tween WithTarget(object target)
    {
        Target = target;
        return this;
    }

    /// <summary>Makes the tween follow real time, unaffected by the time scale.</summary>
    public Tween WithRealTime()
    {
        UsesRealTime = true;
        _startTime = _runner.Now(true);
        return this;
    }

    /// <summary>Adds a callback for when the tween completes.</summary>
    public Tween OnComplete(Action callback)
    {
        _onComplete += callback;
        return this;
    }

    /// <summary>Adds a callback for after every step.</summary>
    public Tween OnUpdate(Action callback)
    {
        _onUpdate += callback;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and calls OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
            return;
        if (complete)
        {
            EnsureBegun();
            Finish();
            return;
        }
        IsActive = false;
    }

    internal void UseFrames(int framesPerLoop) => _framesPerLoop = Math.Max(1, framesPerLoop);

    internal void Step()
    {
        if (!IsActive)
            return;
        double elapsed = _runner.Now(UsesRealTime) - _startTime - Delay;
        if (elapsed < -1e-9)
            return;
        if (_apply is null)
        {
            EnsureBegun();
            // A per-frame step moves on the frame it begins, as a loop stepping every frame would.
            _startFrame = _runner.Frame - 1;
        }

        // A zero-length tween, looping or not, simply lands on its end.
        if (_framesPerLoop == 0 && Duration <= 0)
        {
            Finish();
            return;
        }
        double loopsDone = _framesPerLoop > 0 ? (double)(_runner.Frame - _startFrame) / _framesPerLoop : elapsed / Duration;
        if (Loops > 0 && loopsDone >= Loops - 1e-9)
        {
            Finish();
            return;
        }
        int loop = (int)Math.Floor(loopsDone);
        Apply(loop, (float)(loopsDone - loop));
        _onUpdate?.Invoke();
    }

    private void EnsureBegun() => _apply ??= _begin();

    private void Finish()
    {
        // Restart ends on the end value; ping-pong ends where its last loop ends (the start after an even count).
        if (Loops > 0)
            Apply(Loops - 1, 1f);
        else
            Apply(0, 1f);
        IsActive = false;
        IsComplete = true;
        _onUpdate?.Invoke();
        _onComplete?.Invoke();
    }

    private void Apply(int loop, float local)
    {
        float position = LoopType switch
        {
            LoopType.PingPong when loop % 2 == 1 => Easing.Evaluate(Ease, 1 - local),
            LoopType.Incremental => loop + Easing.Evaluate(Ease, local),
            _ => Easing.Evaluate(Ease, local),
        };
        _apply!(position);
    }
}
