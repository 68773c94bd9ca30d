using System.Threading.RateLimiting;
using Microsoft.Extensions.Options;
using Zorva.Server.Endpoints;
using Zorva.Server.Options;

namespace Zorva.Server.Security;

/// <summary>
/// Limits sign-in style attempts per user id and per address, before any password is hashed. The per-caller
/// limit of the endpoint group cannot do this alone: the app token is shared, and many users may share an address.
/// </summary>
internal sealed class SignInThrottle : IDisposable
{
    private readonly PartitionedRateLimiter<string> _limiter;

    public SignInThrottle(IOptions<ServerOptions> options)
    {
        int permits = options.Value.SignInPerMinute;
        _limiter = PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetFixedWindowLimiter(key,
            _ => new FixedWindowRateLimiterOptions { PermitLimit = permits, Window = TimeSpan.FromMinutes(1), QueueLimit = 0 }));
    }

    public void Require(string key)
    {
        using var lease = _limiter.AttemptAcquire(key);
        if (!lease.IsAcquired)
            throw new ApiException(StatusCodes.Status429TooManyRequests, "too many attempts, try again later");
    }

    public void Dispose() => _limiter.Dispose();
}
