using Zorva.Server.Security;

namespace Zorva.Server.Endpoints;

/// <summary>Refuses a client address that has caused too many faults this minute, and counts the faults of the rest.</summary>
internal sealed partial class FaultGate(RequestDelegate next, FaultLimiter faults, JsonAnswer answer, ILogger<FaultGate> logger)
{
    public async Task InvokeAsync(HttpContext context)
    {
        // Health reads nothing and fails nobody: a balancer's checks must not be barred with the clients it forwards.
        if (context.Request.Path.StartsWithSegments("/v1.1/health"))
        {
            await next(context);
            return;
        }
        string client = ClientAddress.Of(context);
        if (faults.IsBarred(client))
        {
            await answer.ErrorAsync(context, StatusCodes.Status429TooManyRequests, "too many failed requests, try again later", retryAfter: "60");
            return;
        }
        await next(context);
        int status = context.Response.StatusCode;
        if (FaultLimiter.IsFault(status) && faults.Count(client))
            LogBarred(logger, status, context.Request.Method, context.Request.Path.Value is { Length: > 200 } path ? path[..200] : context.Request.Path.Value);
    }

    [LoggerMessage(Level = LogLevel.Warning,
        Message = "a client address is refused for the rest of the minute: too many faults, the last {Status} for {Method} {Path}")]
    private static partial void LogBarred(ILogger logger, int status, string method, string? path);
}
