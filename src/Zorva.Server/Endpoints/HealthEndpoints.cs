using System.Text.Json.Serialization;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Mvc;
using Zorva.Server.Data;
using Zorva.Server.Security;

namespace Zorva.Server.Endpoints;

internal static class HealthEndpoints
{
    public static IEndpointRouteBuilder MapHealth(this IEndpointRouteBuilder app)
    {
        app.MapGet("/v1.1/health", Health).WithMetadata(RequiresAccess.Anyone).WithTags("Health");
        app.MapGet("/v1.1/health/live", Live).WithMetadata(RequiresAccess.Anyone).WithTags("Health");
        app.MapGet("/v1.1/health/ready", ReadyAsync).WithMetadata(RequiresAccess.Anyone).WithTags("Health");
        return app;
    }

    /// <summary>"ok", or "degraded" with what is wrong: reads are still served, writes are refused.</summary>
    private static Ok<DataEnvelope<HealthAnswer>> Health([FromServices] DiskGuard disk) =>
        Api.Data(disk.IsFull ? new HealthAnswer("degraded", "full") : new HealthAnswer("ok"));

    /// <summary>The process answers: a balancer or supervisor restarts an instance only when this fails.</summary>
    private static Ok<DataEnvelope<HealthAnswer>> Live() => Api.Data(new HealthAnswer("ok"));

    /// <summary>The instance can serve: its database answers within a second. A balancer sends no requests while this fails.</summary>
    private static async Task<Results<Ok<DataEnvelope<HealthAnswer>>, StatusError>> ReadyAsync([FromServices] Database database, HttpContext http)
    {
        if (await database.IsReachableAsync(http.RequestAborted))
            return Api.Data(new HealthAnswer("ready"));
        http.Response.Headers.RetryAfter = "1";
        return Api.Unavailable("the database cannot be reached");
    }

    internal sealed record HealthAnswer(
        [property: JsonPropertyName("status")] string Status,
        [property: JsonPropertyName("disk"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] string? Disk = null);
}
