using Zorva.Server.Security;

namespace Zorva.Server.Endpoints;

/// <summary>While maintenance is on, every API path but health answers the maintenance signal and changes nothing.</summary>
internal sealed class MaintenanceMiddleware(RequestDelegate next, MaintenanceSwitch maintenance, JsonAnswer answer)
{
    public async Task InvokeAsync(HttpContext context)
    {
        var path = context.Request.Path;
        if (path.StartsWithSegments("/v1.1") && !path.StartsWithSegments("/v1.1/health")
            && await maintenance.IsOnAsync(context.RequestAborted))
        {
            await answer.WriteAsync(context, StatusCodes.Status200OK, MetaEnvelope.Maintenance);
            return;
        }
        await next(context);
    }
}
