using Zorva.Server.Endpoints;

namespace Zorva.Server.Security;

/// <summary>
/// Admits requests with a live access token. An expired or revoked token gets the token signal, upon which
/// the app asks for a new one with its user id and device id; an unknown token is refused outright.
/// </summary>
internal sealed class AccessTokenFilter(ServerContext server) : IEndpointFilter
{
    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        string? token = BearerHeader.Token(http, server.Keys.EnvKey);
        if (token is null)
            throw new ApiException(StatusCodes.Status401Unauthorized, "unauthorized");
        var found = await server.Tokens.FindAsync(Secrets.Hash(token), http.RequestAborted);
        if (found is null)
            throw new ApiException(StatusCodes.Status401Unauthorized, "unauthorized");
        if (found.ExpiresAt <= server.Now || found.TokenStamp != found.UserStamp)
            return TypedResults.Ok(MetaEnvelope.TokenExpired);
        CurrentUser.Set(http, new CurrentUser(found.UserId, found.Locale));
        return await next(context);
    }
}
