/*
 * Drives iterator-based routines that hand back a Wait at every pause. Start registers a routine
 * and runs it to its first wait, Step resumes those whose wait is over, and StepEndOfFrame resumes
 * those waiting for the end of the frame. Advance moves the body on and records the new wait with
 * its frame and time, which IsReady later compares with the host's clock. A registered routine
 * ends through Finish, whether it completes, fails or is stopped, and Finish resumes the routines
 * waiting on it.
 */
using Zorva.Engine.Scene;

namespace Zorva.Engine.Routines;

/// <summary>Runs the routines of every component: in the routines phase and, for end-of-frame waits, at the frame's end.</summary>
public sealed class RoutineRunner
{
    private readonly EngineHost _host;
    /// <summary>
    /// In start order. Finished routines stay listed until Step sweeps them out, so indexes hold
    /// while a pass runs.
    /// </summary>
    private readonly List<Routine> _running = [];
    private readonly Dictionary<Component, List<Routine>> _byOwner = new(ReferenceEqualityComparer.Instance);

    internal RoutineRunner(EngineHost host) => _host = host;

    /// <summary>How many routines are running.</summary>
    public int Count => _running.Count(r => !r.IsDone);

    /// <summary>Starts <paramref name="body"/> on <paramref name="owner"/>; it runs at once until its first wait.</summary>
    /// <remarks>An owner whose object is inactive or destroyed cannot run routines: the error is logged and a done handle returned.</remarks>
    public Routine Start(Component owner, IEnumerator<Wait> body)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body) { Runner = this };
        // A refused routine enters neither collection; its handle is done with no Error and
        // WasStopped false.
        if (owner.GameObject is not { ActiveInHierarchy: true, IsLive: true } || owner.LifeStage == LifeState.Destroyed)
        {
            _host.Log.Error($"A routine cannot start on '{owner.GameObject?.Path}': the object is inactive or destroyed.");
            routine.MarkDone();
            return routine;
        }
        _running.Add(routine);
        if (!_byOwner.TryGetValue(owner, out var list))
            _byOwner[owner] = list = [];
        list.Add(routine);
        // Registration comes first, because the body may end within this call and Finish must find
        // it under its owner.
        Advance(routine);
        return routine;
    }

    /// <summary>Stops every routine of <paramref name="owner"/>.</summary>
    public void StopAll(Component owner)
    {
        if (!_byOwner.TryGetValue(owner, out var list))
            return;
        // Iterates over a copy, since each Stop reaches Finish, which removes the routine from
        // this list.
        foreach (var routine in list.ToArray())
            routine.Stop();
    }

    internal void Step()
    {
        // The count is fixed up front: routines started during the pass have already run to their
        // first wait and are not examined until the next one.
        for (int i = 0, count = _running.Count; i < count; i++)
        {
            var routine = _running[i];
            if (!routine.IsDone && IsReady(routine))
                Advance(routine);
        }
        _running.RemoveAll(r => r.IsDone);
    }

    internal void StepEndOfFrame()
    {
        long frame = _host.Time.FrameCount;
        for (int i = 0, count = _running.Count; i < count; i++)
        {
            var routine = _running[i];
            if (!routine.IsDone && routine.Current is Wait.EndOfFrameWait && routine.YieldFrame <= frame)
                Advance(routine);
        }
    }

    internal void Finish(Routine routine)
    {
        if (routine.IsDone)
            return;
        // Marked before clean-up and waiters run, so a Stop or Finish they trigger on this routine
        // returns at once.
        routine.MarkDone();
        // The routine it waited on keeps running and still lists it as a waiter; the check in the
        // loop below skips it.
        routine.WaitingOn = null;
        if (_byOwner.TryGetValue(routine.Owner, out var list))
        {
            list.Remove(routine);
            if (list.Count == 0)
                _byOwner.Remove(routine.Owner);
        }
        try
        {
            routine.Body?.Dispose();
        }
        catch (Exception exception)
        {
            _host.Log.Exception(exception, "routine clean-up");
        }
        if (routine.Waiters is { } waiters)
        {
            routine.Waiters = null;
            foreach (var waiter in waiters)
                if (!waiter.IsDone && waiter.WaitingOn == routine)
                    Advance(waiter);
        }
    }

    private bool IsReady(Routine routine)
    {
        var clock = _host.Time;
        // A two-frame wait yielded at frame 10 is ready at frame 12. Timed waits need a later
        // frame even at zero duration, and the 1e-9 absorbs rounding in the clock sums.
        // End-of-frame and routine waits are false here because StepEndOfFrame and Finish resume
        // them.
        return routine.Current switch
        {
            Wait.FramesWait frames => clock.FrameCount >= routine.YieldFrame + frames.Count,
            Wait.SecondsWait { RealTime: false } seconds => clock.FrameCount > routine.YieldFrame
                && clock.SinceStart + 1e-9 >= routine.YieldTime + seconds.Duration,
            Wait.SecondsWait seconds => clock.FrameCount > routine.YieldFrame
                && clock.RealSinceStart + 1e-9 >= routine.YieldTime + seconds.Duration,
            Wait.ConditionWait condition => clock.FrameCount > routine.YieldFrame && Evaluate(routine, condition),
            Wait.EndOfFrameWait or Wait.RoutineWait => false,
            _ => clock.FrameCount > routine.YieldFrame,
        };
    }

    private bool Evaluate(Routine routine, Wait.ConditionWait condition)
    {
        try
        {
            return condition.IsSatisfied();
        }
        catch (Exception exception)
        {
            _host.Log.Exception(exception, $"routine condition on '{routine.Owner.GameObject.Path}'");
            Fail(routine, exception);
            // The routine is already finished, so false keeps Step from advancing it.
            return false;
        }
    }

    private void Advance(Routine routine)
    {
        bool moved;
        try
        {
            moved = routine.Body!.MoveNext();
        }
        catch (Exception exception)
        {
            _host.Log.Exception(exception, $"routine on '{routine.Owner.GameObject.Path}'");
            Fail(routine, exception);
            return;
        }
        // The body can stop its own routine while it runs; its last yield must then not be
        // recorded or start a nested routine.
        if (routine.IsDone)
            return;
        if (!moved)
        {
            Finish(routine);
            return;
        }
        var wait = routine.Body.Current;
        routine.Current = wait;
        routine.YieldFrame = _host.Time.FrameCount;
        // Taken from the same clock that IsReady will compare with.
        routine.YieldTime = wait is Wait.SecondsWait { RealTime: true } ? _host.Time.RealSinceStart : _host.Time.SinceStart;
        switch (wait)
        {
            case null:
                if (!routine.WrongYieldLogged)
                {
                    routine.WrongYieldLogged = true;
                    _host.Log.Error($"A routine on '{routine.Owner.GameObject.Path}' yielded nothing; yield a Wait. It resumes next frame.");
                }
                routine.Current = Wait.NextFrame;
                break;
            case Wait.RoutineWait awaited:
                // A nested body runs under the same owner; if it ends at once or is refused,
                // WaitOn sees a done handle and the parent resumes later instead of hanging.
                WaitOn(routine, awaited.Routine ?? Start(routine.Owner, awaited.Nested!));
                break;
        }
    }

    private static void WaitOn(Routine routine, Routine other)
    {
        if (other.IsDone)
        {
            // Already over: resume in the next pass rather than inside this yield.
            routine.Current = Wait.NextFrame;
            return;
        }
        routine.WaitingOn = other;
        (other.Waiters ??= []).Add(routine);
    }

    private void Fail(Routine routine, Exception exception)
    {
        // Set before Finish, which resumes waiters immediately, so they can already read the
        // error.
        routine.Error = exception;
        Finish(routine);
    }
}
