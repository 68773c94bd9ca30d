using System.Threading.RateLimiting;
using Zorva.Server.Options;

namespace Zorva.Server.Security;

/// <summary>
/// Counts the refused and failed requests of each client address; past the limit the address is refused outright
/// for the rest of the minute, before its request is routed or read. Kept in memory: it has to be cheap exactly when
/// a client floods the server, and a flood is answered by each instance it reaches.
/// </summary>
internal sealed class FaultLimiter : IDisposable
{
    private readonly PartitionedRateLimiter<string> _faults;

    public FaultLimiter(ServerOptions options)
    {
        int permits = options.FaultsPerMinute;
        _faults = PartitionedRateLimiter.Create<string, string>(client => RateLimitPartition.GetFixedWindowLimiter(client,
            _ => new FixedWindowRateLimiterOptions { PermitLimit = permits, Window = TimeSpan.FromMinutes(1), QueueLimit = 0 }));
    }

    public bool IsBarred(string client) => _faults.GetStatistics(client)?.CurrentAvailablePermits is 0;

    /// <summary>Counts one fault; true when it was the last one allowed, so that the bar is logged once per minute and client.</summary>
    public bool Count(string client)
    {
        using var lease = _faults.AttemptAcquire(client);
        return lease.IsAcquired && IsBarred(client);
    }

    /// <summary>Answers that say the client sent something wrong or broke something; 404, 409 and 429 are ordinary.</summary>
    public static bool IsFault(int status) => status is 400 or 401 or 405 or 411 or 413 or 414 or 415 or 431 or 500;

    public void Dispose() => _faults.Dispose();
}
