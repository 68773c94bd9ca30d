/*
 * Runs a local web server whose answers are scripted by the test, to provoke network faults on
 * demand. Steps are queued with Then or the helpers built on it, which return the server so that
 * calls can be chained. HandleAsync records an incoming request, then takes one step off the
 * queue. Both queues are concurrent because requests are handled on server threads while the test
 * adds steps and reads Seen.
 */
using System.Collections.Concurrent;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Zorva.App.Tests.Api;

/// <summary>A loopback server that answers each request with the next scripted fault or answer.</summary>
public sealed class FaultServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly ConcurrentQueue<Func<HttpContext, Task>> _script = new();
    private readonly ConcurrentQueue<SeenRequest> _seen = new();

    private FaultServer(WebApplication app, string root)
    {
        _app = app;
        BaseUrl = root + "v1.1/";
    }

    public string BaseUrl { get; }

    /// <summary>
    /// Returns a copy, so a list already read does not grow with later requests.
    /// </summary>
    public IReadOnlyList<SeenRequest> Seen => [.. _seen];

    public static async Task<FaultServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        // Port 0 lets the system pick a free port; the real address can be read only after the
        // start.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        var app = builder.Build();
        FaultServer? server = null;
        // The handler captures a variable that is still null here. This works because the address
        // is first handed out through BaseUrl, after the assignment.
        app.Run(context => server!.HandleAsync(context));
        await app.StartAsync();
        string root = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!
            .Addresses.First().TrimEnd('/') + "/";
        server = new FaultServer(app, root);
        return server;
    }

    public FaultServer Then(Func<HttpContext, Task> step)
    {
        _script.Enqueue(step);
        return this;
    }

    /// <summary>
    /// Queues one step per drop, so Drop(2) followed by Json fails two requests and answers the
    /// third.
    /// </summary>
    public FaultServer Drop(int times = 1)
    {
        for (int i = 0; i < times; i++)
            Then(context =>
            {
                context.Abort();
                return Task.CompletedTask;
            });
        return this;
    }

    public FaultServer Truncate() => Then(async context =>
    {
        // Promises 200 bytes but sends 12. The flush pushes them out before the abort, so the
        // client sees a started answer that breaks off, unlike Drop, where nothing arrives.
        context.Response.ContentLength = 200;
        await context.Response.Body.WriteAsync(Encoding.UTF8.GetBytes("{\"data\":{\"us"));
        await context.Response.Body.FlushAsync();
        context.Abort();
    });

    public FaultServer Json(string body, int status = 200) => Then(async context =>
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json";
        await context.Response.WriteAsync(body);
    });

    /// <summary>Holds the request until <paramref name="release"/> completes, then answers with <paramref name="body"/>; signals <paramref name="answered"/>.</summary>
    public FaultServer Hold(Task release, string body, TaskCompletionSource answered) => Then(async context =>
    {
        // The wait sits outside the try, so answered is signalled only once release has completed
        // successfully. After that the finally signals it even if the write fails, for instance
        // because the client has gone.
        await release;
        try
        {
            context.Response.ContentType = "application/json";
            await context.Response.WriteAsync(body);
        }
        finally
        {
            answered.TrySetResult();
        }
    });

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    private async Task HandleAsync(HttpContext context)
    {
        string body = "";
        // A request without a declared length compares as false here and is recorded with an empty
        // body.
        if (context.Request.ContentLength > 0)
            body = await new StreamReader(context.Request.Body).ReadToEndAsync();
        // Recording comes before the step, so dropped and held requests are in Seen too.
        _seen.Enqueue(new SeenRequest(context.Request.Method, context.Request.Path.Value ?? "",
            context.Request.Headers.Authorization.ToString(), body));
        // Once the script is used up, requests get an empty data object with status 200, so a test
        // need script only the answers it cares about.
        if (_script.TryDequeue(out var step))
            await step(context);
        else
            await context.Response.WriteAsync("{\"data\":{}}");
    }
}
