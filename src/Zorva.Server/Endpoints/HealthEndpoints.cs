using Microsoft.AspNetCore.Http.HttpResults;

namespace Zorva.Server.Endpoints;

internal static class HealthEndpoints
{
    public static IEndpointRouteBuilder MapHealth(this IEndpointRouteBuilder app)
    {
        app.MapGet("/v1.1/health", Health).WithTags("Health");
        return app;
    }

    private static Ok<DataEnvelope> Health() => Api.Data(new { status = "ok" });
}
