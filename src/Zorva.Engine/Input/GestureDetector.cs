using System.Numerics;

namespace Zorva.Engine.Input;

/// <summary>Turns the pointer into touch-start, drag, touch-end and flick events.</summary>
/// <remarks>Updated once per frame in the input phase. A flick needs the whole touch to have travelled at least
/// <see cref="FlickMinDistance"/> and the release velocity, measured over the last <see cref="VelocityWindow"/>
/// seconds, to reach <see cref="FlickMinSpeed"/>.</remarks>
public sealed class GestureDetector
{
    private readonly List<(double Time, Vector2 Position)> _samples = [];
    private Vector2 _start, _last;

    /// <summary>Movement before a touch counts as a drag, in design units.</summary>
    public float DragThreshold { get; set; } = 10;

    /// <summary>Least total travel of a flick, in design units.</summary>
    public float FlickMinDistance { get; set; } = 40;

    /// <summary>Least release speed of a flick, in design units per second.</summary>
    public float FlickMinSpeed { get; set; } = 500;

    /// <summary>How far back the release velocity is measured, in seconds.</summary>
    public double VelocityWindow { get; set; } = 0.1;

    /// <summary>Whether a touch is in progress.</summary>
    public bool IsTouching { get; private set; }

    /// <summary>Whether the current touch has passed the drag threshold.</summary>
    public bool IsDragging { get; private set; }

    /// <summary>Raised when the pointer goes down.</summary>
    public event Action<TouchEvent>? TouchStarted;

    /// <summary>Raised for each frame a dragging touch moves.</summary>
    public event Action<TouchEvent>? Dragged;

    /// <summary>Raised when the pointer goes up.</summary>
    public event Action<TouchEvent>? TouchEnded;

    /// <summary>Raised after <see cref="TouchEnded"/> when the release was a flick.</summary>
    public event Action<FlickEvent>? FlickCompleted;

    /// <summary>Reads this frame's pointer; <paramref name="time"/> is the host's time in seconds.</summary>
    public void Update(InputState input, double time)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (input.PointerDown)
            Begin(input.PressPosition, time);
        if (IsTouching && (input.PointerHeld || input.PointerUp) && !input.PointerDown)
            Move(input.PointerPosition, time);
        if (input.PointerUp && IsTouching)
            End(input.PointerPosition, time);
    }

    private void Begin(Vector2 position, double time)
    {
        IsTouching = true;
        IsDragging = false;
        _start = _last = position;
        _samples.Clear();
        _samples.Add((time, position));
        TouchStarted?.Invoke(new TouchEvent(position, position, Vector2.Zero));
    }

    private void Move(Vector2 position, double time)
    {
        // One sample per frame, moving or not, so that a pause before the release slows the flick down.
        _samples.Add((time, position));
        if (_samples.Count > 256)
            _samples.RemoveRange(0, 128);
        if (position == _last)
            return;
        if (!IsDragging && Vector2.Distance(position, _start) >= DragThreshold)
            IsDragging = true;
        var delta = position - _last;
        _last = position;
        if (IsDragging)
            Dragged?.Invoke(new TouchEvent(position, _start, delta));
    }

    private void End(Vector2 position, double time)
    {
        IsTouching = IsDragging = false;
        TouchEnded?.Invoke(new TouchEvent(position, _start, position - _last));
        var velocity = ReleaseVelocity(position, time);
        if (Vector2.Distance(position, _start) >= FlickMinDistance && velocity.Length() >= FlickMinSpeed)
            FlickCompleted?.Invoke(new FlickEvent(DirectionOf(velocity), velocity, _start, position));
        _samples.Clear();
    }

    private Vector2 ReleaseVelocity(Vector2 position, double time)
    {
        // Measure from the newest sample at least one window old; a shorter touch is measured from its start.
        var from = _samples[0];
        for (int i = _samples.Count - 1; i >= 0; i--)
        {
            if (time - _samples[i].Time >= VelocityWindow)
            {
                from = _samples[i];
                break;
            }
        }
        double dt = time - from.Time;
        return dt > 0 ? (position - from.Position) / (float)dt : Vector2.Zero;
    }

    private static FlickDirection DirectionOf(Vector2 v) =>
        MathF.Abs(v.X) >= MathF.Abs(v.Y)
            ? (v.X < 0 ? FlickDirection.Left : FlickDirection.Right)
            : (v.Y > 0 ? FlickDirection.Up : FlickDirection.Down);
}
