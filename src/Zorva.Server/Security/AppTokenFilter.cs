using Zorva.Server.Endpoints;

namespace Zorva.Server.Security;

/// <summary>Admits only requests that carry the app token (sign-up and token requests).</summary>
internal sealed class AppTokenFilter(ServerContext server) : IEndpointFilter
{
    public ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        string? token = BearerHeader.Token(context.HttpContext, server.Keys.EnvKey);
        if (token is null || !Secrets.FixedTimeEquals(token, server.Keys.AppToken))
            throw new ApiException(StatusCodes.Status401Unauthorized, "unauthorized");
        return next(context);
    }
}
