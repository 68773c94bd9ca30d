/*
 * Gives the web request tests known answers to compare with: chosen status codes, echoed headers,
 * forms and bodies, Latin-1 text, a reply that never comes, a body of unstated length and files
 * held in memory. As a class fixture it is started by InitializeAsync before the first test of a
 * class and stopped by DisposeAsync after the last. Url is of use only in between, because BaseUrl
 * stays empty until the server has its port. The handlers share no state except Files, which tests
 * fill and the /files route reads.
 */
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.Logging;

namespace Zorva.Engine.Tests.Net;

/// <summary>A real Kestrel server on 127.0.0.1 with the endpoints the web request tests talk to.</summary>
public sealed class LoopbackServer : IAsyncLifetime
{
    private WebApplication? _app;

    public string BaseUrl { get; private set; } = string.Empty;

    /// <summary>
    /// Concurrent because tests write it while Kestrel's threads read it. An entry stays for later
    /// tests that share the server.
    /// </summary>
    public System.Collections.Concurrent.ConcurrentDictionary<string, byte[]> Files { get; } = new();

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        _app = builder.Build();
        // A 204 response may not carry a body, so it cannot go through the text branch.
        _app.MapGet("/status/{code:int}", (int code) =>
            code == 204 ? Results.NoContent() : Results.Text($"status {code}", statusCode: code));
        _app.MapGet("/headers", (HttpContext context) =>
        {
            context.Response.Headers["X-Echo-Count"] = context.Request.Headers.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            context.Response.Headers.Append("X-Multi", new Microsoft.Extensions.Primitives.StringValues(["one", "two"]));
            var echoed = context.Request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString());
            return Results.Json(echoed);
        });
        _app.MapPost("/form", (Delegate)EchoFormAsync);
        _app.MapPut("/put", (Delegate)EchoBodyAsync);
        _app.MapGet("/text-latin1", () => Results.Bytes(Encoding.Latin1.GetBytes("café"), "text/plain; charset=iso-8859-1"));
        _app.MapGet("/never", async (HttpContext context) =>
        {
            // Ends only when the client drops the connection or the server shuts down:
            // RequestAborted then cancels the delay and the Ok below is not reached.
            await Task.Delay(Timeout.Infinite, context.RequestAborted);
            return Results.Ok();
        });
        _app.MapGet("/chunked/{count:int}", async (int count, HttpContext context) =>
        {
            // No length stated: the reader only finds out how long the body is by reading it.
            var block = new byte[64 * 1024];
            // For 300000 bytes this writes four blocks of 65536 and a last one of 37856.
            for (int sent = 0; sent < count; sent += block.Length)
                await context.Response.Body.WriteAsync(block.AsMemory(0, Math.Min(block.Length, count - sent)), context.RequestAborted);
        });
        _app.MapGet("/files/{name}", (string name) =>
            Files.TryGetValue(name, out var bytes) ? Results.Bytes(bytes, "application/octet-stream") : Results.NotFound());
        await _app.StartAsync();
        BaseUrl = _app.Urls.First().TrimEnd('/');
    }

    public async Task DisposeAsync()
    {
        if (_app is not null)
            await _app.DisposeAsync();
    }

    public string Url(string path) => BaseUrl + path;

    private static async Task<IResult> EchoFormAsync(HttpContext context)
    {
        // A form-encoded body is plain ASCII, so text the client failed to escape would not come
        // through intact.
        using var reader = new StreamReader(context.Request.Body, Encoding.ASCII);
        string raw = await reader.ReadToEndAsync();
        // FormReader keeps pairs in the order sent, which the grouped form collection would not.
        var pairs = new List<string[]>();
        using (var form = new FormReader(raw))
        {
            for (var pair = await form.ReadNextPairAsync(); pair is not null; pair = await form.ReadNextPairAsync())
                pairs.Add([pair.Value.Key, pair.Value.Value]);
        }
        return Results.Json(new { contentType = context.Request.ContentType, raw, pairs });
    }

    private static async Task<IResult> EchoBodyAsync(HttpContext context)
    {
        using var buffer = new MemoryStream();
        await context.Request.Body.CopyToAsync(buffer);
        // Base64 carries the exact bytes through JSON, whatever their encoding.
        return Results.Json(new
        {
            method = context.Request.Method,
            contentType = context.Request.ContentType,
            body = Convert.ToBase64String(buffer.ToArray()),
        });
    }

    /// <summary>
    /// Clone makes the element independent of the document it was parsed from.
    /// </summary>
    public static JsonElement Json(string text) => JsonDocument.Parse(text).RootElement.Clone();
}
