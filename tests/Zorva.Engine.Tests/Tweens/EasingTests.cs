/*
 * Checks the easing curves against a table of known halfway values and against their shared rules
 * at the ends and outside the range. The table feeds the theory, and a separate test compares its
 * keys with the Ease enum, so a new curve without a row fails. Curves that overshoot are sampled
 * across the interior.
 */
using Zorva.Engine.Tweens;

namespace Zorva.Engine.Tests.Tweens;

public sealed class EasingTests
{
    /// <summary>
    /// In and Out rows of a family mirror each other and add up to 1: InQuad is 0.5 * 0.5 = 0.25
    /// and OutQuad is 1 - 0.25 = 0.75. InOut rows meet at 0.5.
    /// </summary>
    public static TheoryData<Ease, float> Halfway => new()
    {
        { Ease.Linear, 0.5f },
        { Ease.InQuad, 0.25f }, { Ease.OutQuad, 0.75f }, { Ease.InOutQuad, 0.5f },
        { Ease.InCubic, 0.125f }, { Ease.OutCubic, 0.875f }, { Ease.InOutCubic, 0.5f },
        { Ease.InQuart, 0.0625f }, { Ease.OutQuart, 0.9375f }, { Ease.InOutQuart, 0.5f },
        { Ease.InQuint, 0.03125f }, { Ease.OutQuint, 0.96875f }, { Ease.InOutQuint, 0.5f },
        { Ease.InExpo, 0.03125f }, { Ease.OutExpo, 0.96875f }, { Ease.InOutExpo, 0.5f },
        { Ease.InSine, 0.2928932f }, { Ease.OutSine, 0.7071068f }, { Ease.InOutSine, 0.5f },
        { Ease.InBack, -0.0876975f }, { Ease.OutBack, 1.0876975f }, { Ease.InOutBack, 0.5f },
        { Ease.InElastic, -0.015625f }, { Ease.OutElastic, 1.015625f }, { Ease.InOutElastic, 0.5f },
        { Ease.InBounce, 0.234375f }, { Ease.OutBounce, 0.765625f }, { Ease.InOutBounce, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Halfway))]
    public void EveryCurveStartsAtZeroEndsAtOneAndPassesItsHalfwayValue(Ease ease, float half)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(half, Easing.Evaluate(ease, 0.5f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }

    [Fact]
    public void HalfwayTableCoversEveryCurve()
    {
        var covered = Halfway.Select(row => (Ease)row[0]).ToHashSet();
        Assert.Equal(Enum.GetValues<Ease>().ToHashSet(), covered);
    }

    [Fact]
    public void BackCurvesLeaveTheRangeOnTheirSide()
    {
        var samples = Enumerable.Range(1, 99).Select(i => i / 100f).ToArray();

        Assert.True(samples.Max(t => Easing.Evaluate(Ease.OutBack, t)) > 1.05f);
        Assert.True(samples.Min(t => Easing.Evaluate(Ease.InBack, t)) < -0.05f);
        // InOutQuad is the contrast: a curve without overshoot must stay within 0 and 1.
        Assert.All(samples, t => Assert.InRange(Easing.Evaluate(Ease.InOutQuad, t), 0f, 1f));
    }

    /// <summary>
    /// OutBack shows that progress is clamped, not the result, because its result must still be
    /// able to exceed 1 on the way.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    public void ProgressOutsideZeroToOneIsClamped(float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(Ease.OutBack, t), 5);
}
