using Zorva.Engine.Scene;

namespace Zorva.Engine.Routines;

/// <summary>A handle to a running routine.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator<Wait>? body)
    {
        Owner = owner;
        Body = body;
    }

    /// <summary>The component the routine belongs to.</summary>
    public Component Owner { get; }

    /// <summary>Whether the routine is still running.</summary>
    public bool IsRunning => !IsDone;

    /// <summary>Whether the routine has ended, failed or been stopped.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Whether the routine was stopped before it ended.</summary>
    public bool WasStopped { get; private set; }

    /// <summary>The exception that ended the routine, if any.</summary>
    public Exception? Error { get; internal set; }

    internal IEnumerator<Wait>? Body { get; }

    internal Wait? Current { get; set; }

    internal Routine? WaitingOn { get; set; }

    internal long YieldFrame { get; set; }

    internal double YieldTime { get; set; }

    internal bool WrongYieldLogged { get; set; }

    internal List<Routine>? Waiters { get; set; }

    internal RoutineRunner? Runner { get; set; }

    /// <summary>Stops the routine; waiting routines resume. Does nothing once it is done.</summary>
    public void Stop()
    {
        if (IsDone)
            return;
        WasStopped = true;
        Runner?.Finish(this);
    }

    internal void MarkDone() => IsDone = true;
}
