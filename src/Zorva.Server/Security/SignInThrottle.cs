using System.Threading.RateLimiting;
using Zorva.Server.Options;

namespace Zorva.Server.Security;

/// <summary>
/// Limits sign-in style attempts per user id and per address, before any password is hashed. The per-caller
/// limit of the endpoint group cannot do this alone: the app token is shared, and many users may share an address.
/// </summary>
internal sealed class SignInThrottle : IDisposable
{
    public const string Refusal = "too many attempts, try again later";

    private readonly PartitionedRateLimiter<string> _limiter;

    public SignInThrottle(ServerOptions options)
    {
        int permits = options.SignInPerMinute;
        _limiter = PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetFixedWindowLimiter(key,
            _ => new FixedWindowRateLimiterOptions { PermitLimit = permits, Window = TimeSpan.FromMinutes(1), QueueLimit = 0 }));
    }

    public bool TryAcquire(string key)
    {
        using var lease = _limiter.AttemptAcquire(key);
        return lease.IsAcquired;
    }

    public void Dispose() => _limiter.Dispose();
}
