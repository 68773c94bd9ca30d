using System.Net;
using Zorva.Server.Data;
using Zorva.Server.Endpoints;
using Zorva.Server.Options;

namespace Zorva.Server.Security;

/// <summary>
/// Checks the key an endpoint requires before anything reads the request body. An expired or revoked access token
/// gets the token signal, upon which the app asks for a new one with its user id and device id; an unknown one is
/// refused outright. An endpoint that names no rule is refused, so that a route added without one stays closed.
/// </summary>
internal sealed class AccessGate(RequestDelegate next, ServerKeys keys, TokenStore tokens, ServerClock clock, JsonAnswer answer)
{
    public async Task InvokeAsync(HttpContext context)
    {
        // Not a mapped route (no match, or the router's own 405 answer): nothing is read, nothing to check.
        if (context.GetEndpoint() is not RouteEndpoint endpoint)
        {
            await next(context);
            return;
        }
        switch (endpoint.Metadata.GetMetadata<RequiresAccess>()?.Rule)
        {
            case AccessRule.Anyone:
                break;
            case AccessRule.AppToken:
                string? appToken = BearerHeader.Token(context, keys.EnvKey);
                if (appToken is null || !Secrets.FixedTimeEquals(appToken, keys.AppToken))
                {
                    await RefuseAsync(context);
                    return;
                }
                break;
            case AccessRule.SignedIn:
                if (!await SignInAsync(context))
                    return;
                break;
            case AccessRule.Admin:
                if (!await AdminAsync(context))
                    return;
                break;
            default:
                await RefuseAsync(context);
                return;
        }
        await next(context);
    }

    private async Task<bool> SignInAsync(HttpContext context)
    {
        string? token = BearerHeader.Token(context, keys.EnvKey);
        var found = token is null ? null : await tokens.FindAsync(Secrets.Hash(token), context.RequestAborted);
        if (found is null)
        {
            await RefuseAsync(context);
            return false;
        }
        if (found.ExpiresAt <= clock.Now || found.TokenStamp != found.UserStamp)
        {
            await answer.WriteAsync(context, StatusCodes.Status200OK, MetaEnvelope.TokenExpired);
            return false;
        }
        CurrentUser.Set(context, new CurrentUser(found.UserId, found.Locale));
        return true;
    }

    /// <summary>Admin endpoints answer only on the loopback interface and only with the admin key.</summary>
    private async Task<bool> AdminAsync(HttpContext context)
    {
        var remote = context.Connection.RemoteIpAddress;
        if (remote is null || !IPAddress.IsLoopback(remote))
        {
            await answer.ErrorAsync(context, StatusCodes.Status404NotFound, "not found");
            return false;
        }
        string? header = context.Request.Headers.Authorization;
        string given = header is not null && header.StartsWith("Bearer ", StringComparison.Ordinal) ? header[7..] : "";
        if (!Secrets.FixedTimeEquals(given, keys.AdminKey))
        {
            await RefuseAsync(context);
            return false;
        }
        return true;
    }

    private Task RefuseAsync(HttpContext context) => answer.ErrorAsync(context, StatusCodes.Status401Unauthorized, "unauthorized");
}
