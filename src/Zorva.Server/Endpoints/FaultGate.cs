using Zorva.Server.Security;

namespace Zorva.Server.Endpoints;

/// <summary>Refuses a client address that has caused too many faults this minute, and counts the faults of the rest.</summary>
internal sealed class FaultGate(RequestDelegate next, FaultLimiter faults, JsonAnswer answer)
{
    public async Task InvokeAsync(HttpContext context)
    {
        string client = ClientAddress.Of(context);
        if (faults.IsBarred(client))
        {
            await answer.ErrorAsync(context, StatusCodes.Status429TooManyRequests, "too many failed requests, try again later", retryAfter: "60");
            return;
        }
        await next(context);
        if (FaultLimiter.IsFault(context.Response.StatusCode))
            faults.Count(client);
    }
}
