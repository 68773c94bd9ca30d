/*
 * Checks tweens from creation to their end: curves, delays, loops, killing, shaking, fading and
 * waiting in a routine. Each test starts a headless host, creates a tween through the engine's
 * Tweens and advances frames, because values change only as the host steps. Several tests run at
 * 30 and 60 fps to show that results follow time and not the number of frames. Expected values are
 * mostly worked out from a linear ease, where progress equals elapsed time over duration.
 */
using System.Numerics;
using Zorva.Engine.Headless;
using Zorva.Engine.Routines;
using Zorva.Engine.Scene;
using Zorva.Engine.Tweens;

namespace Zorva.Engine.Tests.Tweens;

public sealed class TweenTests
{
    public static TheoryData<int> FrameRates => [30, 60];

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void MoveFollowsItsCurveAndEndsExactlyOnTheTarget(int fps)
    {
        using var host = HeadlessHost.Start(fps);
        var target = Root(host).Transform;
        int completed = 0;
        host.Engine.Tweens.Move(target, new Vector2(300, -120), 1f).WithEase(Ease.Linear).OnComplete(() => completed++);

        host.Advance(TimeSpan.FromSeconds(0.5));
        Assert.Equal(150, target.AnchoredPosition.X, 1);
        Assert.Equal(-60, target.AnchoredPosition.Y, 1);

        // Goes on to 1.1 s, past the end, so the exact comparison shows that the last step lands
        // on the target without overshoot and that completion fires once.
        host.Advance(TimeSpan.FromSeconds(0.6));
        Assert.Equal(new Vector2(300, -120), target.AnchoredPosition);
        Assert.Equal(1, completed);
    }

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void DelayHoldsTheValueAndTheStartIsReadWhenTheDelayEnds(int fps)
    {
        using var host = HeadlessHost.Start(fps);
        var target = Root(host).Transform;
        host.Engine.Tweens.MoveX(target, 100, 0.5f).WithDelay(0.5f).WithEase(Ease.Linear);

        host.Advance(TimeSpan.FromSeconds(0.25));
        Assert.Equal(0, target.AnchoredPosition.X);
        // Moves the target during the delay. The tween must then start from X = 50, and Y = 7 must
        // survive because MoveX drives X alone.
        target.AnchoredPosition = new Vector2(50, 7);
        host.Advance(TimeSpan.FromSeconds(0.5));

        // 0.25 s is 7.5 frames at 30 fps, so progress comes from the clock and not from the
        // requested times. At exactly 0.75 s it would be 0.5, giving X = 75.
        double progress = (host.Engine.Time.SinceStart - 0.5) / 0.5;
        Assert.Equal(50 + 50 * progress, target.AnchoredPosition.X, 0.01);
        Assert.Equal(7, target.AnchoredPosition.Y);
    }

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void PingPongPlaysBackAndEndsAtTheStartAfterAnEvenCount(int fps)
    {
        using var host = HeadlessHost.Start(fps);
        float value = float.NaN;
        var tween = host.Engine.Tweens.Value(0, 10, 1, v => value = v).WithEase(Ease.Linear).WithLoops(2, LoopType.PingPong);

        // At 1.5 s the second pass is half-way back from 10 to 0, which gives 5.
        host.Advance(TimeSpan.FromSeconds(1.5));
        Assert.Equal(5, value, 0.01);
        host.Advance(TimeSpan.FromSeconds(0.6));
        Assert.Equal(0, value);
        Assert.True(tween.IsComplete);
    }

    /// <summary>
    /// At 2.5 s the third loop is half done. Restart gives 5 and ends on 10; Incremental adds 10
    /// for each finished loop, so it gives 20 + 5 = 25 and ends on 30. A count of -1 loops without
    /// end, and NaN marks that no final value exists.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 2.5, 5f, 10f)]
    [InlineData(LoopType.Incremental, 3, 2.5, 25f, 30f)]
    [InlineData(LoopType.Restart, -1, 7.5, 5f, float.NaN)]
    public void LoopsRepeatByTheirType(LoopType type, int loops, double atSeconds, float expectedThen, float final)
    {
        using var host = HeadlessHost.Start(60);
        float value = 0;
        var tween = host.Engine.Tweens.Value(0, 10, 1, v => value = v).WithEase(Ease.Linear).WithLoops(loops, type);

        host.Advance(TimeSpan.FromSeconds(atSeconds));
        Assert.Equal(expectedThen, value, 0.01);
        // Three more seconds outlast the three-loop cases, and Max keeps the endless case from
        // asking for a negative time.
        host.Advance(TimeSpan.FromSeconds(Math.Max(loops, 3)));
        if (float.IsNaN(final))
            Assert.True(tween.IsActive);
        else
            Assert.Equal(final, value);
    }

    [Fact]
    public void KillByIdOrTargetWithOrWithoutCompleting()
    {
        using var host = HeadlessHost.Start();
        var a = Root(host, "A").Transform;
        var b = Root(host, "B").Transform;
        int completions = 0;
        var tweens = host.Engine.Tweens;
        tweens.Move(a, new Vector2(100, 0), 1).WithId("slide").OnComplete(() => completions++);
        tweens.Scale(b, new Vector2(3, 3), 1).OnComplete(() => completions++);
        host.Step(10);

        // Killing with completion jumps to the end value and runs OnComplete; the return value is
        // the number of tweens killed.
        Assert.Equal(1, tweens.Kill("slide", complete: true));
        Assert.Equal(new Vector2(100, 0), a.AnchoredPosition);
        var scaleBefore = b.LocalScale;
        // Without completion the scale stays where it was and its callback is skipped, so
        // completions stays at 1.
        Assert.Equal(1, tweens.KillTarget(b));
        host.Step(10);

        Assert.Equal(scaleBefore, b.LocalScale);
        Assert.Equal(1, completions);
        Assert.Equal(0, tweens.Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void AZeroLengthTweenLandsOnItsEndInTheNextStep(int loops)
    {
        using var host = HeadlessHost.Start();
        float value = 0;
        var tween = host.Engine.Tweens.Value(0, 4, 0, v => value = v).WithLoops(loops);

        host.Step();

        Assert.Equal(4, value);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void KillingADelayedTweenWithCompletionReadsItsStartAndLandsOnTheEnd()
    {
        using var host = HeadlessHost.Start();
        var target = Root(host).Transform;
        target.AnchoredPosition = new Vector2(0, 40);
        host.Engine.Tweens.MoveX(target, 90, 1).WithDelay(5).WithId(7);
        host.Step();

        // The delay is still running, so the start has not been read yet. The kill must read it
        // first, or Y = 40 would be lost when X is set to 90.
        host.Engine.Tweens.Kill(7, complete: true);

        Assert.Equal(new Vector2(90, 40), target.AnchoredPosition);
    }

    [Fact]
    public void DestroyingTheTargetKillsItsTweenWithoutCompleting()
    {
        using var host = HeadlessHost.Start();
        var target = Root(host);
        bool completed = false;
        var tween = host.Engine.Tweens.Move(target.Transform, Vector2.One, 0.5f).OnComplete(() => completed = true);

        target.Destroy();
        // Runs past the 0.5 s duration, so a tween that survived its target would have completed
        // by now.
        host.Advance(TimeSpan.FromSeconds(1));

        Assert.False(tween.IsActive || completed);
    }

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void ShakeStaysWithinItsAmplitudeDiesDownAndEndsWhereItStarted(int fps)
    {
        using var host = HeadlessHost.Start(fps);
        var target = Root(host).Transform;
        target.AnchoredPosition = new Vector2(10, 20);
        var offsets = new List<float>();
        host.Engine.Tweens.Shake(target, new Vector2(8, 4), 1).OnUpdate(() => offsets.Add(Vector2.Distance(target.AnchoredPosition, new Vector2(10, 20))));

        host.Advance(TimeSpan.FromSeconds(1.1));

        Assert.Equal(new Vector2(10, 20), target.AnchoredPosition);
        // The farthest corner of an (8, 4) shake is sqrt(80), about 8.94 units away; the small
        // extra absorbs float rounding.
        Assert.All(offsets, d => Assert.InRange(d, 0, MathF.Sqrt(8 * 8 + 4 * 4) + 1e-3f));
        int quarter = offsets.Count / 4;
        // Averages over the first and last quarters show the decay, since single random offsets
        // may be small at any time.
        Assert.True(offsets.Take(quarter).Average() > 2 * offsets.Skip(3 * quarter).Average());
    }

    [Fact]
    public void ShakeReplaysUnderTheSameSeed()
    {
        // Each run gets its own host, so only the seed can make two paths differ.
        static List<Vector2> Run(int seed)
        {
            using var host = HeadlessHost.Start(60, new EngineHostSettings { RandomSeed = seed });
            var target = Root(host).Transform;
            var path = new List<Vector2>();
            host.Engine.Tweens.Shake(target, new Vector2(5, 5), 0.5f).OnUpdate(() => path.Add(target.AnchoredPosition));
            host.Advance(TimeSpan.FromSeconds(0.5));
            return path;
        }

        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));
    }

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void FadeByTimeAndFadeByFixedStepPerFrame(int fps)
    {
        using var host = HeadlessHost.Start(fps);
        var timed = new Fadeable { Alpha = 1 };
        var stepped = new Fadeable { Alpha = 0 };
        host.Engine.Tweens.Fade(timed, 0, 0.5f).WithEase(Ease.Linear);
        var steps = host.Engine.Tweens.FadeStep(stepped, 1, 0.1f);

        host.Step(3);
        // FadeStep adds 0.1 per frame whatever the rate, so three frames give 0.3. The timed fade
        // loses 2 per second: three frames leave 0.8 at 30 fps and 0.9 at 60 fps.
        Assert.Equal(0.3f, stepped.Alpha, 1e-5);
        Assert.Equal(1 - 2 * host.Engine.Time.SinceStart, timed.Alpha, 1e-4);
        host.Step(7);
        Assert.Equal(1, stepped.Alpha);
        Assert.True(steps.IsComplete);
        host.Advance(TimeSpan.FromSeconds(0.5));
        Assert.Equal(0, timed.Alpha);
    }

    [Fact]
    public void ARoutineCanAwaitATween()
    {
        using var host = HeadlessHost.Start();
        var owner = Root(host).AddComponent(new Idle());
        // Stays negative until the routine resumes, which is what RunUntil waits for.
        double resumedAt = -1;
        IEnumerator<Wait> Body()
        {
            yield return Wait.For(host.Engine.Tweens.Value(0, 1, 0.3f, _ => { }));
            resumedAt = host.Engine.Time.SinceStart;
        }
        owner.StartRoutine(Body());
        host.RunUntil(() => resumedAt >= 0, TimeSpan.FromSeconds(1));

        // The upper bound leaves about 0.042 s for the frames in which the tween ends and the
        // routine resumes.
        Assert.InRange(resumedAt, 0.3, 0.3 + 2.5 / 60);
    }

    /// <summary>
    /// Reuses the active scene, so a second call adds to the first scene instead of making another.
    /// </summary>
    private static GameObject Root(HeadlessHost host, string name = "Target") =>
        (host.Scenes.ActiveScene ?? host.CreateScene()).Add(new GameObject(name));

    private sealed class Fadeable : IFadeable
    {
        public float Alpha { get; set; }
    }

    /// <summary>
    /// Has no behaviour; it only gives the routine a component to run on.
    /// </summary>
    private sealed class Idle : Component;
}
