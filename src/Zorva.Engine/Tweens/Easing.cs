/*
 * Maps a tween's progress to an eased value without keeping any state. Evaluate clamps the
 * progress and picks a formula; most Out and InOut curves are derived from their In curve by the
 * helpers Out and InOut. Sine has closed forms, InOutBack has its own overshoot, and the bounce
 * family is built the other way round, from OutBounce.
 */
namespace Zorva.Engine.Tweens;

/// <summary>The easing curves as pure functions of progress.</summary>
public static class Easing
{
    /// <summary>
    /// Sets how far the back curves swing outside the range: with this value InBack dips to about
    /// -0.1.
    /// </summary>
    private const float BackOvershoot = 1.70158f;

    /// <summary>The eased value of progress <paramref name="t"/> (clamped to 0..1); 0 maps to 0 and 1 to 1.</summary>
    /// <remarks>Back and elastic curves leave 0..1 in between (that is their point).</remarks>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return ease switch
        {
            Ease.Linear => t,
            Ease.InQuad => t * t,
            Ease.OutQuad => Out(t, static x => x * x),
            Ease.InOutQuad => InOut(t, static x => x * x),
            Ease.InCubic => t * t * t,
            Ease.OutCubic => Out(t, static x => x * x * x),
            Ease.InOutCubic => InOut(t, static x => x * x * x),
            Ease.InQuart => t * t * t * t,
            Ease.OutQuart => Out(t, static x => x * x * x * x),
            Ease.InOutQuart => InOut(t, static x => x * x * x * x),
            Ease.InQuint => t * t * t * t * t,
            Ease.OutQuint => Out(t, static x => x * x * x * x * x),
            Ease.InOutQuint => InOut(t, static x => x * x * x * x * x),
            Ease.InExpo => InExpo(t),
            Ease.OutExpo => Out(t, InExpo),
            Ease.InOutExpo => InOut(t, InExpo),
            Ease.InSine => 1 - MathF.Cos(t * MathF.PI / 2),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1) / 2,
            Ease.InBack => InBack(t),
            Ease.OutBack => Out(t, InBack),
            Ease.InOutBack => InOutBack(t),
            Ease.InElastic => InElastic(t),
            Ease.OutElastic => Out(t, InElastic),
            Ease.InOutElastic => InOut(t, InElastic),
            Ease.InBounce => 1 - OutBounce(1 - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f ? (1 - OutBounce(1 - 2 * t)) / 2 : (1 + OutBounce(2 * t - 1)) / 2,
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease."),
        };
    }

    /// <summary>
    /// Turns the ease-in curve half a circle, so a slow start becomes a slow end: squaring at t =
    /// 0.25 gives 1 - 0.75² = 0.4375.
    /// </summary>
    private static float Out(float t, Func<float, float> easeIn) => 1 - easeIn(1 - t);

    /// <summary>
    /// Each half runs the whole ease-in at double speed and half height, the second one turned
    /// round. Squaring gives 0.125 at t = 0.25 and 0.875 at 0.75; the halves meet at 0.5 because
    /// easeIn(1) is 1.
    /// </summary>
    private static float InOut(float t, Func<float, float> easeIn) =>
        t < 0.5f ? easeIn(2 * t) / 2 : 1 - easeIn(2 - 2 * t) / 2;

    /// <summary>
    /// The power alone would give 2^-10, about 0.001, at t = 0, so zero is returned outright.
    /// </summary>
    private static float InExpo(float t) => t <= 0 ? 0 : MathF.Pow(2, 10 * t - 10);

    private static float InBack(float t) => t * t * ((BackOvershoot + 1) * t - BackOvershoot);

    private static float InOutBack(float t)
    {
        // Halving the curve's height would also halve its dip; the larger overshoot, about 2.595,
        // brings the dip back to about 0.1.
        const float s = BackOvershoot * 1.525f;
        return t < 0.5f
            ? 2 * t * 2 * t * ((s + 1) * 2 * t - s) / 2
            : ((2 * t - 2) * (2 * t - 2) * ((s + 1) * (2 * t - 2) + s) + 2) / 2;
    }

    /// <summary>
    /// At t = 0 the formula gives about -0.0005 instead of 0, and at 1 it is subject to rounding,
    /// so both ends are returned exactly.
    /// </summary>
    private static float InElastic(float t) => t <= 0 ? 0 : t >= 1 ? 1
        : -MathF.Pow(2, 10 * t - 10) * MathF.Sin((t * 10 - 10.75f) * (2 * MathF.PI / 3));

    /// <summary>
    /// Four parabolas, each later one shifted to its own lowest point and raised. The assignment
    /// inside the product changes t before the second factor reads it, so the shifted value is
    /// squared: t = 0.5 becomes about -0.045 and yields 0.7656.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d)
            return n * t * t;
        if (t < 2 / d)
            return n * (t -= 1.5f / d) * t + 0.75f;
        if (t < 2.5f / d)
            return n * (t -= 2.25f / d) * t + 0.9375f;
        return n * (t -= 2.625f / d) * t + 0.984375f;
    }
}
