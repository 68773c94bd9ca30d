/*
 * Tests routines, which are iterators that yield a Wait and are resumed by the engine when that
 * wait is over. A test starts a routine on a component from Owner, steps the headless host by
 * frames or time, and then looks at the returned handle or at what the body recorded. StartRoutine
 * runs the body at once up to its first yield, so the frame counts here begin at the frame of the
 * start. Once and Forever supply the simplest bodies: one that ends with its wait and one that has
 * to be stopped.
 */
using Zorva.Engine.Diagnostics;
using Zorva.Engine.Headless;
using Zorva.Engine.Routines;
using Zorva.Engine.Scene;

namespace Zorva.Engine.Tests.Routines;

public sealed class RoutineTests
{
    private readonly List<string> _journal = [];

    public static TheoryData<int> FrameRates => [30, 60];

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void SecondsResumeOnTheFirstFrameAtOrPastTheDueTime(int fps)
    {
        using var host = HeadlessHost.Start(fps);
        var owner = Owner(host);
        var resumedAt = new List<double>();

        IEnumerator<Wait> Body()
        {
            yield return Wait.Seconds(0.5);
            resumedAt.Add(host.Engine.Time.SinceStart);
            yield return Wait.Seconds(0.25);
            resumedAt.Add(host.Engine.Time.SinceStart);
        }
        var routine = owner.StartRoutine(Body());
        // The two-second limit bounds the run if the routine never finishes.
        host.RunUntil(() => routine.IsDone, TimeSpan.FromSeconds(2));

        // Half a second is 15 frames at 30 fps and 30 frames at 60, so the wait ends exactly on a
        // frame.
        Assert.Equal(0.5, resumedAt[0], 6);
        // At 30 fps 0.75 s is 22.5 frames, so the routine resumes on frame 23, at about 0.767 s.
        // The range therefore allows up to one frame of delay, and the small margin below it
        // absorbs rounding.
        Assert.InRange(resumedAt[1], 0.75 - 1e-6, 0.75 + 1.0 / fps);
    }

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void FrameWaitsCountFramesNotTime(int fps)
    {
        using var host = HeadlessHost.Start(fps);
        var frames = new List<long>();

        IEnumerator<Wait> Body()
        {
            frames.Add(host.Engine.Time.FrameCount);
            yield return Wait.NextFrame;
            frames.Add(host.Engine.Time.FrameCount);
            yield return Wait.Frames(3);
            frames.Add(host.Engine.Time.FrameCount);
        }
        Owner(host).StartRoutine(Body());
        host.Step(5);

        // The first entry is made inside StartRoutine, at frame 0. NextFrame then gives 1, and
        // three more frames give 4, within the five steps.
        Assert.Equal([0, 1, 4], frames);
    }

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void RealTimeWaitsIgnoreTheTimeScale(int fps)
    {
        using var host = HeadlessHost.Start(fps);
        // With a scale of 0 game time stands still, so only the wait on real time can end.
        host.Engine.Time.TimeScale = 0;
        bool game = false, real = false;

        IEnumerator<Wait> GameTime()
        {
            yield return Wait.Seconds(0.2);
            game = true;
        }
        IEnumerator<Wait> RealTime()
        {
            yield return Wait.SecondsRealtime(0.2);
            real = true;
        }
        var owner = Owner(host);
        owner.StartRoutine(GameTime());
        owner.StartRoutine(RealTime());
        host.Advance(TimeSpan.FromSeconds(0.2));

        Assert.True(real);
        Assert.False(game);
    }

    [Fact]
    public void ConditionsAreCheckedFromTheNextFrameOn()
    {
        using var host = HeadlessHost.Start();
        int value = 5;
        var untilDone = Owner(host).StartRoutine(Once(Wait.Until(() => value == 5)));
        var whileDone = Owner(host).StartRoutine(Once(Wait.While(() => value < 8)));

        // The condition already holds, but it is not looked at during the start, so the routine is
        // still waiting until the first step.
        Assert.False(untilDone.IsDone);
        host.Step();
        Assert.True(untilDone.IsDone);
        value = 8;
        host.Step();
        Assert.True(whileDone.IsDone);
    }

    [Fact]
    public async Task TaskWaitResumesAfterTheTaskCompletesOnAnyThread()
    {
        using var host = HeadlessHost.Start();
        // Keeps continuations from running inline on the thread that completes the task.
        var source = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var routine = Owner(host).StartRoutine(Once(Wait.For(source.Task)));
        host.Step(3);
        Assert.False(routine.IsDone);

        // The task fails instead of succeeding. A failed task ends the wait too, and the routine
        // finishes on the next step.
        await Task.Run(() => source.SetException(new IOException("gone")));
        host.Step();
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void EndOfFrameResumesAfterDrawingInTheSameFrame()
    {
        using var host = HeadlessHost.Start();
        long frame = -1;
        IEnumerator<Wait> Body()
        {
            yield return Wait.NextFrame;
            yield return Wait.EndOfFrame;
            frame = host.Engine.Time.FrameCount;
        }
        Owner(host).StartRoutine(Body());
        // One step is enough: NextFrame resumes the body in frame 1, and EndOfFrame resumes it
        // again before that same frame is over.
        host.Step(1);
        Assert.Equal(1, frame);
    }

    [Fact]
    public void NestedRoutinesAndHandlesResumeTheirWaiterWhenTheyEnd()
    {
        using var host = HeadlessHost.Start();
        var owner = Owner(host);
        IEnumerator<Wait> Child(string name, int frames)
        {
            yield return Wait.Frames(frames);
            _journal.Add($"{name} done at {host.Engine.Time.FrameCount}");
        }
        // The sibling counts its four frames from here, not from the moment the parent begins to
        // wait for it. It is therefore done at frame 4, two frames after the nested child.
        var sibling = owner.StartRoutine(Child("sibling", 4));
        IEnumerator<Wait> Parent()
        {
            yield return Wait.For(Child("nested", 2));
            _journal.Add($"parent after nested at {host.Engine.Time.FrameCount}");
            yield return Wait.For(sibling);
            _journal.Add($"parent after sibling at {host.Engine.Time.FrameCount}");
        }
        owner.StartRoutine(Parent());
        host.Step(6);

        // Both waits hand control back in the frame in which the awaited routine ends, so the
        // parent loses no frame.
        Assert.Equal(["nested done at 2", "parent after nested at 2", "sibling done at 4", "parent after sibling at 4"], _journal);
    }

    [Fact]
    public void RoutinesStopByHandleAllAtOnceOrWithTheirObject()
    {
        using var host = HeadlessHost.Start();
        var first = Owner(host, "First");
        var second = Owner(host, "Second");
        var a = first.StartRoutine(Forever());
        var b = first.StartRoutine(Forever());
        var c = second.StartRoutine(Forever());
        // This one waits on the handle of a, to show that stopping a routine releases its waiter
        // just as a normal end does.
        var waiter = second.StartRoutine(Once(Wait.For(a)));

        first.StopRoutine(a);
        host.Step();
        Assert.True(a.WasStopped && waiter.IsDone && !b.IsDone);

        first.StopAllRoutines();
        // No step comes before this check: StopAllRoutines takes effect at once.
        Assert.True(b.WasStopped);

        second.Enabled = false;
        host.Step();
        // Disabling the component leaves its routine running. Destroying the object is what stops
        // it.
        Assert.True(c.IsRunning);
        second.GameObject.Destroy();
        host.Step();
        Assert.True(c.WasStopped);
    }

    [Fact]
    public void AnEmptyYieldIsLoggedOnceAndTreatedAsTheNextFrame()
    {
        using var host = HeadlessHost.Start();
        int laps = 0;
        IEnumerator<Wait> Body()
        {
            for (; laps < 3; laps++)
                yield return null!;
        }
        var routine = Owner(host).StartRoutine(Body());
        // The start makes the first empty yield, and each step adds one lap, so the third step
        // ends the loop. Three empty yields leave a single error in the log.
        host.Step(3);

        Assert.True(routine.IsDone);
        Assert.Single(host.Logged(LogLevel.Error));
    }

    [Fact]
    public void AThrowingRoutineEndsWithItsErrorLogged()
    {
        using var host = HeadlessHost.Start();
        IEnumerator<Wait> Body()
        {
            yield return Wait.NextFrame;
            throw new InvalidDataException("bad row");
        }
        var routine = Owner(host).StartRoutine(Body());
        host.Step();

        // The exception does not escape from Step; it is kept on the handle and also written to
        // the log.
        Assert.IsType<InvalidDataException>(routine.Error);
        Assert.Contains(host.Logged(LogLevel.Exception), e => e.Message.Contains("bad row", StringComparison.Ordinal));
    }

    [Fact]
    public void ARoutineCannotStartOnAnInactiveObject()
    {
        using var host = HeadlessHost.Start();
        var owner = Owner(host);
        owner.GameObject.SetActive(false);

        // A refused start does not throw. It returns a handle that is already done and logs one
        // error.
        var routine = owner.StartRoutine(Forever());

        Assert.True(routine.IsDone);
        Assert.Single(host.Logged(LogLevel.Error));
    }

    /// <summary>
    /// Ends as soon as its single wait is over, so IsDone on the handle tells whether the wait has
    /// ended.
    /// </summary>
    private static IEnumerator<Wait> Once(Wait wait)
    {
        yield return wait;
    }

    private static IEnumerator<Wait> Forever()
    {
        while (true)
            yield return Wait.NextFrame;
    }

    /// <summary>
    /// Uses the active scene if there is one, so several owners in a test share a scene, and
    /// creates one otherwise.
    /// </summary>
    private static Idle Owner(HeadlessHost host, string name = "Owner")
    {
        var scene = host.Scenes.ActiveScene ?? host.CreateScene();
        return scene.Add(new GameObject(name)).AddComponent(new Idle());
    }

    private sealed class Idle : Component;
}
