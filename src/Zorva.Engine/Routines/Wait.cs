using Zorva.Engine.Scene;
using Zorva.Engine.Tweens;

namespace Zorva.Engine.Routines;

/// <summary>What a routine waits for when it yields; only the engine defines them.</summary>
/// <remarks>
/// A yield never resumes inside the call that made it: the earliest resumption is the routines phase of the next
/// frame (or this frame's end for <see cref="EndOfFrame"/>). A routine waiting for another routine resumes the
/// moment that one ends or is stopped.
/// </remarks>
public abstract class Wait
{
    private protected Wait() { }

    /// <summary>Resumes in the next frame's routines phase.</summary>
    public static Wait NextFrame { get; } = new FramesWait(1);

    /// <summary>Resumes at the end of the current frame, after drawing.</summary>
    public static Wait EndOfFrame { get; } = new EndOfFrameWait();

    /// <summary>Resumes once <paramref name="frames"/> more frames have begun.</summary>
    public static Wait Frames(int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frames);
        return new FramesWait(frames);
    }

    /// <summary>Resumes once <paramref name="seconds"/> of scaled game time have passed.</summary>
    public static Wait Seconds(double seconds) => new SecondsWait(seconds, realTime: false);

    /// <summary>Resumes once <paramref name="seconds"/> of real time have passed, whatever the time scale.</summary>
    public static Wait SecondsRealtime(double seconds) => new SecondsWait(seconds, realTime: true);

    /// <summary>Resumes in the first routines phase in which <paramref name="condition"/> holds.</summary>
    public static Wait Until(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return new ConditionWait(condition, until: true);
    }

    /// <summary>Resumes in the first routines phase in which <paramref name="condition"/> no longer holds.</summary>
    public static Wait While(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return new ConditionWait(condition, until: false);
    }

    /// <summary>Resumes when <paramref name="routine"/> ends or is stopped.</summary>
    public static Wait For(Routine routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return new RoutineWait(routine, null);
    }

    /// <summary>Runs <paramref name="nested"/> as a routine of the same component and resumes when it ends.</summary>
    public static Wait For(IEnumerator<Wait> nested)
    {
        ArgumentNullException.ThrowIfNull(nested);
        return new RoutineWait(null, nested);
    }

    /// <summary>Resumes once <paramref name="task"/> has completed, faulted or been cancelled.</summary>
    public static Wait For(Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        return new ConditionWait(() => task.IsCompleted, until: true);
    }

    /// <summary>Resumes once <paramref name="tween"/> has completed or been killed.</summary>
    public static Wait For(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        return new ConditionWait(() => !tween.IsActive, until: true);
    }

    /// <summary>Resumes once a scene load or unload has finished.</summary>
    public static Wait For(SceneOperation operation)
    {
        ArgumentNullException.ThrowIfNull(operation);
        return new ConditionWait(() => operation.IsDone, until: true);
    }

    internal sealed class FramesWait(int frames) : Wait
    {
        public int Count { get; } = frames;
    }

    internal sealed class EndOfFrameWait : Wait;

    internal sealed class SecondsWait(double seconds, bool realTime) : Wait
    {
        public double Duration { get; } = seconds;

        public bool RealTime { get; } = realTime;
    }

    internal sealed class ConditionWait(Func<bool> condition, bool until) : Wait
    {
        public bool IsSatisfied() => condition() == until;
    }

    internal sealed class RoutineWait(Routine? routine, IEnumerator<Wait>? nested) : Wait
    {
        public Routine? Routine { get; } = routine;

        public IEnumerator<Wait>? Nested { get; } = nested;
    }
}
