/*
 * Checks the peer address first and the key second, and calls the next delegate only when both
 * pass; a refusal is thrown as an ApiException.
 */
using System.Net;
using Zorva.Server.Endpoints;

namespace Zorva.Server.Security;

/// <summary>Admin endpoints answer only on the loopback interface and only with the admin key.</summary>
internal sealed class AdminFilter(ServerContext server) : IEndpointFilter
{
    public ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        var remote = http.Connection.RemoteIpAddress;
        // An unknown peer address is refused like a remote one, before the header is looked at.
        if (remote is null || !IPAddress.IsLoopback(remote))
            throw ApiException.NotFound("not found");
        string? header = http.Request.Headers.Authorization;
        // "Bearer abc" gives "abc"; unlike in BearerHeader, no environment key precedes it.
        string given = header is not null && header.StartsWith("Bearer ", StringComparison.Ordinal) ? header[7..] : "";
        if (!Secrets.FixedTimeEquals(given, server.Keys.AdminKey))
            throw new ApiException(StatusCodes.Status401Unauthorized, "unauthorized");
        return next(context);
    }
}
