namespace Zorva.Engine.Headless;

/// <summary>A clock that only moves when the headless host runs a frame; also a <see cref="TimeProvider"/> for code that takes one.</summary>
public sealed class VirtualClock : TimeProvider
{
    private readonly DateTimeOffset _origin;
    private long _elapsedTicks;

    /// <summary>Creates a clock whose wall time starts at <paramref name="origin"/> (a fixed date by default).</summary>
    public VirtualClock(DateTimeOffset? origin = null) =>
        _origin = origin ?? new DateTimeOffset(2025, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>Virtual time elapsed since the clock was created.</summary>
    public TimeSpan Elapsed => TimeSpan.FromTicks(Interlocked.Read(ref _elapsedTicks));

    /// <inheritdoc/>
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    /// <inheritdoc/>
    public override DateTimeOffset GetUtcNow() => _origin + Elapsed;

    /// <inheritdoc/>
    public override long GetTimestamp() => Interlocked.Read(ref _elapsedTicks);

    /// <summary>Moves the clock forward.</summary>
    public void Advance(TimeSpan by)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(by, TimeSpan.Zero);
        Interlocked.Add(ref _elapsedTicks, by.Ticks);
    }
}
