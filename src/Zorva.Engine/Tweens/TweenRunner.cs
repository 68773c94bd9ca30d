using System.Numerics;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;

namespace Zorva.Engine.Tweens;

/// <summary>Creates and advances tweens; they run in the tweens phase of each frame.</summary>
/// <remarks>A tween whose target object is destroyed is killed without completing.</remarks>
public sealed class TweenRunner
{
    private readonly EngineHost _host;
    private readonly List<Tween> _tweens = [];

    internal TweenRunner(EngineHost host) => _host = host;

    /// <summary>The duration used when none is given, in seconds.</summary>
    public float DefaultDuration { get; set; } = 1f;

    /// <summary>The curve new tweens start with.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>How many tweens are running.</summary>
    public int Count => _tweens.Count(t => t.IsActive);

    internal long Frame => _host.Time.FrameCount;

    /// <summary>Tweens a number from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="onValue"/>.</summary>
    public Tween Value(float from, float to, float? seconds, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        return Add(null, seconds, () => p => onValue(from + (to - from) * p));
    }

    /// <summary>Tweens a vector.</summary>
    public Tween Value(Vector2 from, Vector2 to, float? seconds, Action<Vector2> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        return Add(null, seconds, () => p => onValue(from + (to - from) * p));
    }

    /// <summary>Tweens a colour, channel by channel.</summary>
    public Tween Value(Color from, Color to, float? seconds, Action<Color> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        return Add(null, seconds, () => p => onValue(new Color(
            from.R + (to.R - from.R) * p, from.G + (to.G - from.G) * p, from.B + (to.B - from.B) * p, from.A + (to.A - from.A) * p)));
    }

    /// <summary>Moves the anchored position to <paramref name="to"/>.</summary>
    public Tween Move(RectTransform target, Vector2 to, float? seconds = null) =>
        Vector(target, seconds, () => target.AnchoredPosition, v => target.AnchoredPosition = v, to);

    /// <summary>Moves the anchored x to <paramref name="x"/>, keeping y.</summary>
    public Tween MoveX(RectTransform target, float x, float? seconds = null) =>
        Scalar(target, seconds, () => target.AnchoredPosition.X, v => target.AnchoredPosition = target.AnchoredPosition with { X = v }, x);

    /// <summary>Moves the anchored y to <paramref name="y"/>, keeping x.</summary>
    public Tween MoveY(RectTransform target, float y, float? seconds = null) =>
        Scalar(target, seconds, () => target.AnchoredPosition.Y, v => target.AnchoredPosition = target.AnchoredPosition with { Y = v }, y);

    /// <summary>Moves the local position (the pivot relative to the parent's pivot) to <paramref name="to"/>.</summary>
    public Tween LocalMove(RectTransform target, Vector2 to, float? seconds = null) =>
        Vector(target, seconds, () => target.LocalPosition, v => target.LocalPosition = v, to);

    /// <summary>Moves the local x to <paramref name="x"/>, keeping y.</summary>
    public Tween LocalMoveX(RectTransform target, float x, float? seconds = null) =>
        Scalar(target, seconds, () => target.LocalPosition.X, v => target.LocalPosition = target.LocalPosition with { X = v }, x);

    /// <summary>Moves the local y to <paramref name="y"/>, keeping x.</summary>
    public Tween LocalMoveY(RectTransform target, float y, float? seconds = null) =>
        Scalar(target, seconds, () => target.LocalPosition.Y, v => target.LocalPosition = target.LocalPosition with { Y = v }, y);

    /// <summary>Scales to <paramref name="to"/>.</summary>
    public Tween Scale(RectTransform target, Vector2 to, float? seconds = null) =>
        Vector(target, seconds, () => target.LocalScale, v => target.LocalScale = v, to);

    /// <summary>Scales from <paramref name="from"/> to <paramref name="to"/> (the scale is set to <paramref name="from"/> at once).</summary>
    public Tween Scale(RectTransform target, Vector2 from, Vector2 to, float? seconds = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.LocalScale = from;
        return Scale(target, to, seconds);
    }

    /// <summary>Fades <paramref name="target"/>'s alpha to <paramref name="to"/>.</summary>
    public Tween Fade(IFadeable target, float to, float? seconds = null) =>
        Scalar(target, seconds, () => target.Alpha, v => target.Alpha = v, to);

    /// <summary>Shakes the anchored position randomly by up to <paramref name="amplitude"/>, dying down, ending where it started.</summary>
    public Tween Shake(RectTransform target, Vector2 amplitude, float? seconds = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        var random = _host.Random;
        return Add(target, seconds, () =>
        {
            var origin = target.AnchoredPosition;
            return p =>
            {
                float strength = Math.Clamp(1 - p, 0, 1);
                var offset = new Vector2(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1) * amplitude * strength;
                target.AnchoredPosition = p >= 1 ? origin : origin + offset;
            };
        }).WithEase(Ease.Linear);
    }

    /// <summary>Moves a number by a fixed <paramref name="stepPerFrame"/> each frame until it reaches <paramref name="to"/>.</summary>
    public Tween Step(float from, float to, float stepPerFrame, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(stepPerFrame);
        int frames = Math.Max(1, (int)Math.Ceiling(Math.Abs(to - from) / stepPerFrame - 1e-4));
        float direction = MathF.Sign(to - from);
        var tween = Add(null, 0, () => p => onValue(p >= 1 ? to : from + direction * stepPerFrame * MathF.Round(p * frames)))
            .WithEase(Ease.Linear);
        tween.UseFrames(frames);
        return tween;
    }

    /// <summary>Fades by a fixed <paramref name="stepPerFrame"/> of alpha each frame until <paramref name="to"/>.</summary>
    public Tween FadeStep(IFadeable target, float to, float stepPerFrame)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Step(target.Alpha, to, stepPerFrame, v => target.Alpha = v).WithTarget(target);
    }

    /// <summary>Kills the tweens whose id equals <paramref name="id"/>; with <paramref name="complete"/> they first jump to their end.</summary>
    public int Kill(object id, bool complete = false) => KillWhere(t => Equals(t.Id, id), complete);

    /// <summary>Kills the tweens driving <paramref name="target"/>.</summary>
    public int KillTarget(object target, bool complete = false) => KillWhere(t => ReferenceEquals(t.Target, target), complete);

    /// <summary>Kills every tween.</summary>
    public int KillAll(bool complete = false) => KillWhere(_ => true, complete);

    /// <summary>Whether a running tween has this id or target.</summary>
    public bool IsTweening(object idOrTarget) =>
        _tweens.Any(t => t.IsActive && (Equals(t.Id, idOrTarget) || ReferenceEquals(t.Target, idOrTarget)));

    internal double Now(bool realTime) => realTime ? _host.Time.RealSinceStart : _host.Time.SinceStart;

    internal void Step()
    {
        for (int i = 0, count = _tweens.Count; i < count; i++)
        {
            var tween = _tweens[i];
            if (!tween.IsActive)
                continue;
            if (IsTargetGone(tween.Target))
            {
                tween.Kill();
                continue;
            }
            try
            {
                tween.Step();
            }
            catch (Exception exception)
            {
                _host.Log.Exception(exception, "tween step");
                tween.Kill();
            }
        }
        _tweens.RemoveAll(t => !t.IsActive);
    }

    private static bool IsTargetGone(object? target) => target switch
    {
        GameObject o => o.IsDestroyed,
        Component c => c.GameObject is null || c.GameObject.IsDestroyed,
        RectTransform t => t.GameObject.IsDestroyed,
        _ => false,
    };

    private int KillWhere(Func<Tween, bool> match, bool complete)
    {
        int killed = 0;
        foreach (var tween in _tweens.ToArray())
        {
            if (!tween.IsActive || !match(tween))
                continue;
            try
            {
                tween.Kill(complete);
            }
            catch (Exception exception)
            {
                _host.Log.Exception(exception, "tween kill");
                tween.Kill();
            }
            killed++;
        }
        return killed;
    }

    private Tween Scalar(object target, float? seconds, Func<float> read, Action<float> write, float to)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Add(target, seconds, () =>
        {
            float from = read();
            return p => write(from + (to - from) * p);
        });
    }

    private Tween Vector(object target, float? seconds, Func<Vector2> read, Action<Vector2> write, Vector2 to)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Add(target, seconds, () =>
        {
            var from = read();
            return p => write(from + (to - from) * p);
        });
    }

    private Tween Add(object? target, float? seconds, Func<Action<float>> begin)
    {
        var tween = new Tween(this, target, seconds ?? DefaultDuration, begin);
        _tweens.Add(tween);
        return tween;
    }
}
