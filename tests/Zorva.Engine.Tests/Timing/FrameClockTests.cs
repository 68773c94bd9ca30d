/*
 * Checks how the engine turns frame lengths into game time, real time and fixed steps.
 * HeadlessHost supplies frames at a steady rate, while tests needing odd lengths call RunFrame on
 * an EngineHost directly. Two small frame services do the observing: one counts its ticks, the
 * other notes the delta it sees in its phase. They must be added before the frames they are to
 * observe.
 */
using Zorva.Engine.Headless;

namespace Zorva.Engine.Tests.Timing;

public sealed class FrameClockTests
{
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    public void OneSecondOfFramesAdvancesEveryClockAndRunsFiftyFixedSteps(int fps)
    {
        using var host = HeadlessHost.Start(fps, new EngineHostSettings { FixedStepSeconds = 0.02f });
        var fixedSteps = new CountingService(FramePhase.FixedUpdate);
        host.Engine.AddFrameService(fixedSteps);

        host.Advance(TimeSpan.FromSeconds(1));

        var time = host.Engine.Time;
        Assert.Equal(fps, time.FrameCount);
        Assert.Equal(1.0, time.SinceStart, 9);
        Assert.Equal(1.0, time.RealSinceStart, 9);
        Assert.Equal(1f / fps, time.DeltaTime, 6);
        // 1 s / 0.02 s = 50 at either rate. A 30 fps frame of 0.033 s holds one step and a part,
        // so the remainder has to carry over to later frames.
        Assert.Equal(50, fixedSteps.Ticks);
        Assert.Equal(1.0, time.FixedTime, 5);
    }

    [Fact]
    public void TimeScaleSlowsGameTimeButNotRealTime()
    {
        using var host = HeadlessHost.Start(50);
        host.Engine.Time.TimeScale = 0.5f;

        host.Advance(TimeSpan.FromSeconds(1));

        Assert.Equal(0.5, host.Engine.Time.SinceStart, 9);
        Assert.Equal(1.0, host.Engine.Time.RealSinceStart, 9);
        // A frame at 50 fps lasts 0.02 s, and the scale of 0.5 halves it to 0.01 s.
        Assert.Equal(0.01f, host.Engine.Time.DeltaTime, 6);
        Assert.Equal(0.02f, host.Engine.Time.UnscaledDeltaTime, 6);
    }

    [Fact]
    public void ALongFrameRunsAtMostTheCappedNumberOfFixedSteps()
    {
        using var engine = new EngineHost(new EngineHostSettings { FixedStepSeconds = 0.01f });
        var fixedSteps = new CountingService(FramePhase.FixedUpdate);
        engine.AddFrameService(fixedSteps);
        engine.Time.MaxFixedStepsPerFrame = 4;

        engine.RunFrame(1.0);
        engine.RunFrame(0.01);

        // The first frame owes 100 steps but runs 4, and the second adds 1. The other 96 are
        // dropped: if they were carried over, the second frame would hit the cap too and the total
        // would be 8.
        Assert.Equal(5, fixedSteps.Ticks);
    }

    [Fact]
    public void FixedStepsSeeTheFixedDeltaAndUpdatesTheFrameDelta()
    {
        using var host = HeadlessHost.Start(25, new EngineHostSettings { FixedStepSeconds = 0.02f });
        var seen = new List<float>();
        host.Engine.AddFrameService(new ReadingService(FramePhase.FixedUpdate, seen));
        host.Engine.AddFrameService(new ReadingService(FramePhase.Update, seen));

        host.Step();

        // A 0.04 s frame runs two fixed steps of 0.02 s before Update, and DeltaTime changes its
        // meaning with the phase.
        Assert.Equal([0.02f, 0.02f, 0.04f], seen);
    }

    [Fact]
    public void NonsenseTimesAreRefused()
    {
        using var engine = new EngineHost();
        Assert.Throws<ArgumentOutOfRangeException>(() => engine.RunFrame(-0.1));
        Assert.Throws<ArgumentOutOfRangeException>(() => engine.Time.FixedDeltaTime = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => engine.Time.MaxFixedStepsPerFrame = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => new EngineHost(new EngineHostSettings { FixedStepSeconds = -1 }));
        // A refused frame length must leave the frame count untouched.
        Assert.Equal(0, engine.Time.FrameCount);
    }

    /// <summary>
    /// Expected is the shorter of the frame and 1/60 s, times the scale: at 10 fps and scale 0.5,
    /// 1/60 * 0.5 = 1/120. At 120 fps the frame is already shorter than a display frame and is
    /// taken whole.
    /// </summary>
    [Theory]
    [InlineData(10, 1f, 1 / 60f)]
    [InlineData(10, 0.5f, 1 / 120f)]
    [InlineData(60, 1f, 1 / 60f)]
    [InlineData(120, 1f, 1 / 120f)]
    public void AStartingMotionTakesAtMostOneDisplayFrameWhileTheClocksTakeTheWholeStep(int fps, float timeScale, float expected)
    {
        using var host = HeadlessHost.Start(fps);
        host.Engine.Time.DisplayFrameSeconds = 1 / 60f;
        host.Engine.Time.TimeScale = timeScale;

        host.Step();

        var time = host.Engine.Time;
        Assert.Equal(expected, time.StartDeltaTime, 6);
        Assert.Equal(timeScale / fps, time.DeltaTime, 6);
        Assert.Equal(1.0 / fps, time.RealSinceStart, 9);
    }

    private sealed class ReadingService(FramePhase phase, List<float> seen) : IFrameService
    {
        public FramePhase Phase => phase;

        /// <summary>
        /// Reads the delta during the tick, since the value differs between phases of one frame.
        /// </summary>
        public void Tick(EngineHost host) => seen.Add(host.Time.DeltaTime);
    }

    private sealed class CountingService(FramePhase phase) : IFrameService
    {
        public int Ticks { get; private set; }

        public FramePhase Phase => phase;

        public void Tick(EngineHost host) => Ticks++;
    }
}
