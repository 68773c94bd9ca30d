using System.Text.Json.Serialization;
using Microsoft.AspNetCore.Http.HttpResults;
using Zorva.Server.Data;
using Zorva.Server.Security;

namespace Zorva.Server.Endpoints;

internal static class HealthEndpoints
{
    public static IEndpointRouteBuilder MapHealth(this IEndpointRouteBuilder app)
    {
        app.MapGet("/v1.1/health", Health).WithMetadata(RequiresAccess.Anyone).WithTags("Health");
        return app;
    }

    /// <summary>"ok", or "degraded" with what is wrong: reads are still served, writes are refused.</summary>
    private static Ok<DataEnvelope<HealthAnswer>> Health(DiskGuard disk) =>
        Api.Data(disk.IsFull ? new HealthAnswer("degraded", "full") : new HealthAnswer("ok"));

    internal sealed record HealthAnswer(
        [property: JsonPropertyName("status")] string Status,
        [property: JsonPropertyName("disk"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] string? Disk = null);
}
