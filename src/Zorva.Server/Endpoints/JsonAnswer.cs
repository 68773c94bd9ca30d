/*
 * Lets middleware such as FaultGate and MaintenanceMiddleware answer in JSON without a handler;
 * ErrorAsync wraps a message in the error envelope and passes it to WriteAsync.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Http.Json;
using Microsoft.Extensions.Options;

namespace Zorva.Server.Endpoints;

/// <summary>Writes an answer from middleware, with the same serializer settings as the handlers' results.</summary>
internal sealed class JsonAnswer(IOptions<JsonOptions> json)
{
    public async Task WriteAsync<T>(HttpContext context, int status, T body, string? retryAfter = null)
    {
        // Once the headers are sent, Clear would throw, so the answer is dropped silently.
        if (context.Response.HasStarted)
            return;
        // Drops the headers set so far, so Retry-After and the content type must be set after it.
        context.Response.Clear();
        context.Response.StatusCode = status;
        if (retryAfter is not null)
            context.Response.Headers.RetryAfter = retryAfter;
        context.Response.ContentType = "application/json; charset=utf-8";
        await JsonSerializer.SerializeAsync(context.Response.Body, body, json.Value.SerializerOptions, context.RequestAborted);
    }

    public Task ErrorAsync(HttpContext context, int status, string message, string? retryAfter = null) =>
        WriteAsync(context, status, ErrorEnvelope.Of(message), retryAfter);
}
