using System.Globalization;
using System.Numerics;
using Zorva.Engine.Drive;
using Zorva.Engine.Input;
using Zorva.Engine.Scene;

namespace Zorva.Engine.Drive;

/// <summary>Runs driver steps one frame at a time; the host calls <see cref="Tick"/> before each engine frame.</summary>
/// <remarks>Time is the engine's real time since start (virtual in the headless host). Each finished step prints one
/// line with the time it took; the first failing step prints why and ends the run.</remarks>
public sealed class DriveRunner
{
    private readonly IReadOnlyList<DriveStep> _steps;
    private readonly IDriveHost _host;
    private readonly TextWriter _output;
    private int _index;
    private int _phase;
    private double _started;
    private Vector2 _tapAt;
    private bool _pressing;
    private double _pressedAt;

    /// <summary>How long <c>close</c> waits after a press of Escape before it presses again.</summary>
    public const double CloseRepeatSeconds = 0.5;

    /// <summary>A run of <paramref name="steps"/> on <paramref name="host"/>, reporting to <paramref name="output"/>.</summary>
    public DriveRunner(IReadOnlyList<DriveStep> steps, IDriveHost host, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(steps);
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(output);
        (_steps, _host, _output) = (steps, host, output);
    }

    /// <summary>Whether the run is over (all steps done, quit, or a failure).</summary>
    public bool Finished { get; private set; }

    /// <summary>Whether a step failed.</summary>
    public bool Failed { get; private set; }

    /// <summary>0 when every step passed, 1 when one failed.</summary>
    public int ExitCode => Failed ? 1 : 0;

    private EngineHost Engine => _host.Engine;

    private double Now => Engine.Time.RealSinceStart;

    /// <summary>Advances the current step; call once per frame before the engine runs it.</summary>
    public void Tick()
    {
        if (Finished)
            return;
        if (_index >= _steps.Count)
        {
            Finished = true;
            return;
        }
        var step = _steps[_index];
        if (_phase == 0)
            _started = Now;
        try
        {
            if (Advance(step))
                Complete(step);
        }
        catch (DriveStepException e)
        {
            _output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"FAIL {step.Source} ({Now - _started:0.00} s): {e.Message}"));
            Failed = Finished = true;
        }
    }

    private void Complete(DriveStep step)
    {
        _output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ok   {step.Source} ({Now - _started:0.00} s)"));
        _index++;
        _phase = 0;
        if (step.Kind == DriveStepKind.Quit || _index >= _steps.Count)
            Finished = true;
    }

    // True when the step is done; each call is one frame.
    private bool Advance(DriveStep step)
    {
        var input = Engine.Input;
        int phase = _phase++;
        double elapsed = Now - _started;
        switch (step.Kind)
        {
            case DriveStepKind.Wait:
                if (ActiveAt(step.Text) is not null)
                    return true;
                if (elapsed >= step.Seconds)
                    throw new DriveStepException($"no active object at {step.Text} after {step.Seconds:0.##} s");
                return false;
            case DriveStepKind.Gone:
                if (ActiveAt(step.Text) is null)
                    return true;
                if (elapsed >= step.Seconds)
                    throw new DriveStepException($"{ActiveAt(step.Text)!.Name} still active at {step.Text} after {step.Seconds:0.##} s");
                return false;
            case DriveStepKind.Close:
                // One press, released the next frame; another every half second while something still shows, as a
                // popup that springs in or one that follows in a queue may need.
                if (_pressing)
                {
                    input.ReleaseKey(Key.Escape);
                    _pressing = false;
                    return false;
                }
                if (ActiveAt(step.Text) is not { } open)
                    return true;
                if (elapsed >= step.Seconds)
                    throw new DriveStepException($"{open.Name} still active at {step.Text} after {step.Seconds:0.##} s of Escape");
                if (phase == 0 || elapsed - _pressedAt >= CloseRepeatSeconds)
                {
                    input.PressKey(Key.Escape);
                    _pressing = true;
                    _pressedAt = elapsed;
                }
                return false;
            case DriveStepKind.TapObject:
            case DriveStepKind.TapPoint:
                var point = phase == 0 && step.Kind == DriveStepKind.TapObject ? ObjectCentre(step.Text) : TapPoint(step);
                if (phase == 0)
                {
                    _tapAt = point;
                    input.PressPointer(point);
                    return false;
                }
                input.ReleasePointer(_tapAt);
                return true;
            case DriveStepKind.Drag:
                var from = ToWorld(step.From);
                var to = ToWorld(step.To);
                if (phase == 0)
                {
                    input.PressPointer(from);
                    return false;
                }
                double t = step.Seconds <= 0 ? 1 : Math.Min(1, elapsed / step.Seconds);
                if (t < 1)
                {
                    input.MovePointer(Vector2.Lerp(from, to, (float)t));
                    return false;
                }
                input.ReleasePointer(to);
                return true;
            case DriveStepKind.Type:
                input.AddText(step.Text);
                return true;
            case DriveStepKind.Key:
                if (phase == 0)
                {
                    input.PressKey(step.KeyValue);
                    return false;
                }
                input.ReleaseKey(step.KeyValue);
                return true;
            case DriveStepKind.Sleep:
                return elapsed >= step.Seconds;
            case DriveStepKind.Shot:
                if (phase == 0)
                {
                    _host.RequestShot(step.Text);
                    return false;
                }
                if (_host.ShotPending)
                    return false;
                return _host.ShotError is { } error ? throw new DriveStepException(error) : true;
            default:
                return true;
        }
    }

    // The first active object at a path whose segments may be "*" (any child); null when there is none.
    private GameObject? ActiveAt(string path)
    {
        string[] segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        int wild = Array.IndexOf(segments, "*");
        if (wild < 0)
            return Engine.Scenes.Find(path) is { ActiveInHierarchy: true, IsDestroyPending: false } found ? found : null;
        return Engine.Scenes.Find(string.Join('/', segments[..wild])) is { } parent ? Below(parent, segments, wild) : null;
    }

    private static GameObject? Below(GameObject node, string[] segments, int at)
    {
        if (at == segments.Length)
            return node is { ActiveInHierarchy: true, IsDestroyPending: false } ? node : null;
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (child.IsDestroyed || (segments[at] != "*" && child.Name != segments[at]))
                continue;
            if (Below(child, segments, at + 1) is { } found)
                return found;
        }
        return null;
    }

    private Vector2 TapPoint(DriveStep step) => step.Kind == DriveStepKind.TapPoint ? ToWorld(step.From) : _tapAt;

    private Vector2 ToWorld(Vector2 design) => new(design.X, Engine.Settings.DesignHeight - design.Y);

    private Vector2 ObjectCentre(string path)
    {
        var target = Engine.Scenes.Find(path) ?? throw new DriveStepException($"no object at {path}");
        if (!target.ActiveInHierarchy)
            throw new DriveStepException($"{path} is not active");
        return target.Transform.WorldRect.Center;
    }

    private sealed class DriveStepException(string message) : Exception(message);
}
