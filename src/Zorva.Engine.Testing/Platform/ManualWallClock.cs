namespace Zorva.Engine.Testing.Platform;

/// <summary>A calendar clock that moves only when a test moves it.</summary>
public sealed class ManualWallClock(DateTimeOffset start) : TimeProvider
{
    private DateTimeOffset _now = start;

    /// <summary>A clock at midday UTC on 1 June 2026.</summary>
    public ManualWallClock()
        : this(new DateTimeOffset(2026, 6, 1, 12, 0, 0, TimeSpan.Zero))
    {
    }

    public override DateTimeOffset GetUtcNow() => _now;

    /// <summary>Moves the clock forward (or back, for a negative span).</summary>
    public void Advance(TimeSpan span) => _now += span;
}
