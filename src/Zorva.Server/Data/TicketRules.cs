namespace Zorva.Server.Data;

/// <summary>Tickets recover one per interval up to the cap; computed from the stored anchor time, never by a timer.</summary>
internal sealed record TicketRules(long IntervalSeconds, int Cap)
{
    /// <summary>Recovered pool and anchor at <paramref name="now"/>; partial progress toward the next ticket is kept.</summary>
    public (int Tickets, long Anchor) Recover(int tickets, long anchor, long now)
    {
        if (tickets >= Cap)
            return (tickets, now);
        long elapsed = Math.Max(0, now - anchor);
        long gained = elapsed / IntervalSeconds;
        if (tickets + gained >= Cap)
            return (Cap, now);
        return (tickets + (int)gained, anchor + gained * IntervalSeconds);
    }

    /// <summary>When the next ticket arrives, or null when the pool is full.</summary>
    public long? NextRecovery(int tickets, long anchor) => tickets >= Cap ? null : anchor + IntervalSeconds;
}
