using System.Text.Json;
using Microsoft.AspNetCore.Http.Json;
using Microsoft.Extensions.Options;
using Zorva.Server.Security;

namespace Zorva.Server.Endpoints;

/// <summary>While maintenance is on, every API path but health answers the maintenance signal and changes nothing.</summary>
internal sealed class MaintenanceMiddleware(RequestDelegate next, MaintenanceSwitch maintenance, IOptions<JsonOptions> json)
{
    public async Task InvokeAsync(HttpContext context)
    {
        var path = context.Request.Path;
        if (path.StartsWithSegments("/v1.1") && !path.StartsWithSegments("/v1.1/health")
            && await maintenance.IsOnAsync(context.RequestAborted))
        {
            context.Response.StatusCode = StatusCodes.Status200OK;
            context.Response.ContentType = "application/json; charset=utf-8";
            await JsonSerializer.SerializeAsync(context.Response.Body, MetaEnvelope.Maintenance, json.Value.SerializerOptions);
            return;
        }
        await next(context);
    }
}
