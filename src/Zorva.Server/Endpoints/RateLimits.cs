using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Zorva.Server.Options;
using Zorva.Server.Security;

namespace Zorva.Server.Endpoints;

/// <summary>Sign-in style requests are limited per caller (its token, else its address) before any password is hashed.</summary>
internal static class RateLimits
{
    public const string SignIn = "sign-in";

    public static IServiceCollection AddZorvaRateLimits(this IServiceCollection services, ServerOptions options)
    {
        services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.AddPolicy(SignIn, context => RateLimitPartition.GetFixedWindowLimiter(
                Caller(context),
                _ => new FixedWindowRateLimiterOptions
                {
                    PermitLimit = options.SignInPerMinute,
                    Window = TimeSpan.FromMinutes(1),
                    QueueLimit = 0,
                }));
        });
        return services;
    }

    private static string Caller(HttpContext context)
    {
        // The app token is shared by every installation, so the address is part of the key.
        string header = context.Request.Headers.Authorization.ToString();
        return Secrets.Hash(header) + "|" + (context.Connection.RemoteIpAddress?.ToString() ?? "");
    }
}
