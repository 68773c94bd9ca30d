namespace Zorva.Engine.UI.Scrolling;

/// <summary>Movement of scrolled content along one axis: drag with rubber-band edges, inertia, spring-back and
/// optional snapping to a step. Pure arithmetic on the host's frame times, shared by the scroll views.</summary>
/// <remarks><see cref="Position"/> is the content's offset along the axis; it rests between <see cref="Min"/> and
/// <see cref="Max"/> (an endless axis has infinite bounds).</remarks>
public sealed class ScrollAxis
{
    private float _dragStart;
    private float _dampVelocity;

    /// <summary>Current content offset.</summary>
    public float Position { get; set; }

    /// <summary>Current velocity in units per second.</summary>
    public float Velocity { get; set; }

    /// <summary>Lowest resting offset.</summary>
    public float Min { get; set; }

    /// <summary>Highest resting offset.</summary>
    public float Max { get; set; }

    /// <summary>Size of the visible viewport along the axis (scales the rubber band).</summary>
    public float ViewSize { get; set; } = 1;

    /// <summary>Whether the content may be pulled past its bounds and springs back (otherwise it is clamped).</summary>
    public bool Elastic { get; set; } = true;

    /// <summary>Spring-back time in seconds.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>Whether the content keeps moving after release.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of velocity kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Distance between snap points (0: no snapping). Snap points are whole multiples of it.</summary>
    public float SnapStep { get; set; }

    /// <summary>Speed under which a released axis starts snapping.</summary>
    public float SnapVelocityThreshold { get; set; } = 200;

    /// <summary>Smoothing time of the move to a snap point, in seconds.</summary>
    public float SnapSmoothTime { get; set; } = 0.1f;

    /// <summary>Whether a drag is in progress.</summary>
    public bool Dragging { get; private set; }

    /// <summary>Snap point being approached, if any.</summary>
    public float? SnapTarget { get; private set; }

    /// <summary>Distance past the nearer bound (negative below <see cref="Min"/>), zero inside.</summary>
    public float Overshoot => Position < Min ? Position - Min : Position > Max ? Position - Max : 0;

    /// <summary>Starts a drag from the current position; movement stops.</summary>
    public void BeginDrag()
    {
        Dragging = true;
        _dragStart = Position;
        Velocity = 0;
        SnapTarget = null;
    }

    /// <summary>Moves the content by the pointer's travel since the drag began.</summary>
    public void Drag(float totalDelta, float deltaTime)
    {
        float previous = Position;
        float target = _dragStart + totalDelta;
        float over = target < Min ? target - Min : target > Max ? target - Max : 0;
        if (over != 0)
            target = Elastic ? target - over + RubberBand(over, ViewSize) : target - over;
        Position = target;
        if (deltaTime > 0)
        {
            float instant = (Position - previous) / deltaTime;
            Velocity += (instant - Velocity) * Math.Min(1f, deltaTime * 10f);
        }
    }

    /// <summary>A frame of a drag in which the pointer did not move: the velocity dies down.</summary>
    public void Hold(float deltaTime)
    {
        if (Dragging && deltaTime > 0)
            Velocity -= Velocity * Math.Min(1f, deltaTime * 10f);
    }

    /// <summary>Ends the drag; the content coasts if inertia is on.</summary>
    public void EndDrag()
    {
        Dragging = false;
        if (!Inertia)
            Velocity = 0;
    }

    /// <summary>Stops coasting and snapping where the content is.</summary>
    public void StopMovement()
    {
        Velocity = 0;
        _dampVelocity = 0;
        SnapTarget = null;
    }

    /// <summary>Moves to the snap point <paramref name="target"/> with the snap smoothing.</summary>
    public void SnapTo(float target)
    {
        Velocity = 0;
        SnapTarget = target;
    }

    /// <summary>Advances coasting, spring-back and snapping by one frame.</summary>
    public void Step(float deltaTime) => Step(deltaTime, deltaTime);

    /// <summary>Advances by one frame of <paramref name="deltaTime"/>; a move that starts from rest covers at most
    /// <paramref name="startDeltaTime"/> (see <see cref="Timing.FrameClock.StartDeltaTime"/>).</summary>
    public void Step(float deltaTime, float startDeltaTime)
    {
        if (Dragging || deltaTime <= 0)
            return;
        if (Velocity == 0 && _dampVelocity == 0)
            deltaTime = Math.Min(deltaTime, Math.Max(startDeltaTime, 0));
        if (deltaTime <= 0)
            return;
        if (SnapTarget is null && SnapStep > 0 && MathF.Abs(Velocity) < SnapVelocityThreshold)
        {
            SnapTarget = Math.Clamp(MathF.Round(Position / SnapStep) * SnapStep, Min, Max);
            _dampVelocity = Velocity;
            Velocity = 0;
        }
        if (SnapTarget is float snap)
        {
            Position = SmoothDamp(Position, snap, ref _dampVelocity, SnapSmoothTime, deltaTime);
            if (MathF.Abs(Position - snap) < 0.01f && MathF.Abs(_dampVelocity) < 1)
            {
                // Arrived: forget the target, so that content moved later (by a tween, say) is not pulled back.
                Position = snap;
                _dampVelocity = 0;
                SnapTarget = null;
            }
            return;
        }
        float over = Overshoot;
        if (over != 0 && Elastic)
        {
            float speed = Velocity;
            Position = SmoothDamp(Position, Position - over, ref speed, Elasticity, deltaTime);
            Velocity = MathF.Abs(speed) < 1 ? 0 : speed;
            if (MathF.Abs(Overshoot) < 0.01f)
                Position -= Overshoot;
        }
        else if (Velocity != 0)
        {
            Velocity *= MathF.Pow(DecelerationRate, deltaTime);
            if (MathF.Abs(Velocity) < 1)
                Velocity = 0;
            Position += Velocity * deltaTime;
        }
        if (!Elastic)
            Position = Math.Clamp(Position, Min, Max);
    }

    /// <summary>Whether the axis is at rest (not dragged, not moving, not snapping, inside its bounds).</summary>
    public bool IsSettled => !Dragging && Velocity == 0 && Overshoot == 0 && (SnapTarget is null || Position == SnapTarget);

    /// <summary>How far content pulled <paramref name="overStretch"/> past an edge appears to move: less and less.</summary>
    public static float RubberBand(float overStretch, float viewSize)
    {
        viewSize = Math.Max(viewSize, 1);
        return (1 - 1 / (MathF.Abs(overStretch) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretch);
    }

    /// <summary>A critically damped move of <paramref name="current"/> towards <paramref name="target"/>.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        smoothTime = Math.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // Never overshoot the target.
        if ((target - current > 0) == (output > target))
        {
            output = target;
            velocity = 0;
        }
        return output;
    }
}
