using System.Text.Json.Serialization;
using Microsoft.AspNetCore.Http.HttpResults;
using Zorva.Server.Security;

namespace Zorva.Server.Endpoints;

internal static class HealthEndpoints
{
    public static IEndpointRouteBuilder MapHealth(this IEndpointRouteBuilder app)
    {
        app.MapGet("/v1.1/health", Health).WithMetadata(RequiresAccess.Anyone).WithTags("Health");
        return app;
    }

    private static Ok<DataEnvelope<HealthAnswer>> Health() => Api.Data(new HealthAnswer("ok"));

    internal sealed record HealthAnswer([property: JsonPropertyName("status")] string Status);
}
