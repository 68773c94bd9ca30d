using System.Collections.Concurrent;
using Zorva.Server.Options;

namespace Zorva.Server.Security;

/// <summary>
/// Counts the refused and failed requests of each client address; past the limit the address is refused outright
/// for the rest of the minute, before its request is routed or read. Kept in memory: it has to be cheap exactly when
/// a client floods the server, and a flood is answered by each instance it reaches.
/// </summary>
/// <remarks>Windows are kept on the server's clock and looked at only when a request comes: an idle server runs no
/// timer for them (a partitioned rate limiter wakes ten times a second to refill its windows).</remarks>
internal sealed class FaultLimiter(ServerOptions options, ServerClock clock)
{
    /// <summary>How long a client's count of faults lasts from its first fault.</summary>
    public static readonly TimeSpan Window = TimeSpan.FromMinutes(1);

    private readonly ConcurrentDictionary<string, Tally> _tallies = new(StringComparer.Ordinal);
    private readonly int _permits = options.FaultsPerMinute;
    private long _sweptAt = clock.Time.GetTimestamp();

    public bool IsBarred(string client)
    {
        if (!_tallies.TryGetValue(client, out var tally))
            return false;
        long now = clock.Time.GetTimestamp();
        lock (tally)
            return !Ended(tally, now) && tally.Count >= _permits;
    }

    /// <summary>Counts one fault; true when it was the last one allowed, so that the bar is logged once per minute and client.</summary>
    public bool Count(string client)
    {
        long now = clock.Time.GetTimestamp();
        SweepEnded(now);
        var tally = _tallies.GetOrAdd(client, static (_, start) => new Tally { Start = start }, now);
        lock (tally)
        {
            if (Ended(tally, now))
                (tally.Start, tally.Count) = (now, 0);
            if (tally.Count >= _permits)
                return false;
            return ++tally.Count == _permits;
        }
    }

    /// <summary>Answers that say the client sent something wrong or broke something; 404, 409 and 429 are ordinary.</summary>
    public static bool IsFault(int status) => status is 400 or 401 or 405 or 411 or 413 or 414 or 415 or 431 or 500;

    private bool Ended(Tally tally, long now) => clock.Time.GetElapsedTime(tally.Start, now) >= Window;

    // Many addresses that each faulted once must not stay in memory: once a window, ended counts are dropped.
    private void SweepEnded(long now)
    {
        long swept = Interlocked.Read(ref _sweptAt);
        if (clock.Time.GetElapsedTime(swept, now) < Window || Interlocked.CompareExchange(ref _sweptAt, now, swept) != swept)
            return;
        foreach (var (client, tally) in _tallies)
        {
            bool ended;
            lock (tally)
                ended = Ended(tally, now);
            if (ended)
                _tallies.TryRemove(new KeyValuePair<string, Tally>(client, tally));
        }
    }

    private sealed class Tally
    {
        public long Start;
        public int Count;
    }
}
