using Zorva.Server.Options;
using Zorva.Server.Security;

namespace Zorva.Server.Endpoints;

/// <summary>
/// Sign-in style requests are limited per caller (its token and its address) before any form is read or password hashed.
/// The count is kept in the database, so the cluster as a whole admits the figure, however many instances it has.
/// </summary>
internal sealed class RateLimits(RequestDelegate next, AttemptLimits limits, JsonAnswer answer)
{
    /// <summary>The marker of an endpoint whose requests are counted per caller.</summary>
    public static readonly SignInLimited SignIn = new();

    public async Task InvokeAsync(HttpContext context)
    {
        if (context.GetEndpoint()?.Metadata.GetMetadata<SignInLimited>() is not null
            && !await limits.CallerAsync(Caller(context), context.RequestAborted))
        {
            await answer.ErrorAsync(context, StatusCodes.Status429TooManyRequests, "too many requests", retryAfter: "60");
            return;
        }
        await next(context);
    }

    private static string Caller(HttpContext context) =>
        // The app token is shared by every installation, so the address is part of the key.
        Secrets.Hash(context.Request.Headers.Authorization.ToString()) + "|" + ClientAddress.Of(context);

    internal sealed class SignInLimited;
}
