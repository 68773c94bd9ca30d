using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Zorva.EndToEnd.Tests.Frame;

/// <summary>What a hostile copy of the server does to one answer.</summary>
public enum Mutation
{
    /// <summary>Status 200 with an error object and no payload.</summary>
    ErrorObject,

    /// <summary>Status 200 with an empty object.</summary>
    EmptyObject,

    /// <summary>Every value under the payload replaced by null.</summary>
    Nulls,

    /// <summary>Every value under the payload in another JSON type: texts as numbers, numbers as texts, and so on.</summary>
    WrongTypes,

    /// <summary>The payload itself null.</summary>
    DataNull,

    /// <summary>A 50 MB body.</summary>
    Huge,

    /// <summary>No answer at all until the app gives up.</summary>
    Slow,

    /// <summary>Half of the real answer, then the connection is cut.</summary>
    CutOff,
}

/// <summary>
/// A loopback server in front of the real backend: it records each answer of the real server and replays it, and
/// the first answer of one chosen endpoint it replays mutated by a rule.
/// </summary>
public sealed class MutatingProxy : IAsyncDisposable
{
    /// <summary>How large a <see cref="Mutation.Huge"/> body is.</summary>
    public const int HugeBytes = 50 * 1024 * 1024;

    private readonly WebApplication _app;
    private readonly HttpClient _client = new(new SocketsHttpHandler());
    private readonly string _target;
    private readonly string _endpoint;
    private readonly Mutation _mutation;
    private readonly CancellationTokenSource _stopping = new();
    private int _mutated;
    private volatile bool _armed = true;

    private MutatingProxy(WebApplication app, string target, string endpoint, Mutation mutation)
    {
        _app = app;
        _target = target.TrimEnd('/');
        _endpoint = endpoint;
        _mutation = mutation;
    }

    /// <summary>The base URL the app is pointed at ("…/v1.1/").</summary>
    public string BaseUrl { get; private set; } = "";

    /// <summary>The answers of the real server as recorded, by endpoint path after "v1.1/", in order of arrival.</summary>
    public ConcurrentQueue<(string Path, int Status, string Body)> Recorded { get; } = new();

    /// <summary>Whether the next answer of the chosen endpoint is mutated; a proxy started unarmed replays every answer
    /// as it is until it is armed (a run taken to the screen under test first).</summary>
    public bool Armed { get => _armed; set => _armed = value; }

    /// <summary>Told true while a <see cref="Mutation.Slow"/> answer is held back and false once the app gave up on it,
    /// so that the headless host stops waiting for it in real time (<c>HeadlessHost.AnswerHeld</c>).</summary>
    public Action<bool>? Holding { get; set; }

    /// <summary>Whether the chosen endpoint has been answered mutated.</summary>
    public bool Mutated => Volatile.Read(ref _mutated) > 0;

    /// <summary>Starts a proxy for the backend at <paramref name="targetRoot"/> that mutates the first answer of
    /// <paramref name="endpoint"/> (a path after "v1.1/" without a suffix such as an id, or a pattern with one "*"; either
    /// may start with a method, "GET users/self/items", to take only that method's requests).</summary>
    public static async Task<MutatingProxy> StartAsync(string targetRoot, string endpoint, Mutation mutation, bool armed = true)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        var app = builder.Build();
        var proxy = new MutatingProxy(app, targetRoot, endpoint, mutation) { Armed = armed };
        app.Run(proxy.AnswerAsync);
        await app.StartAsync();
        proxy.BaseUrl = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!
            .Addresses.First().TrimEnd('/') + "/v1.1/";
        return proxy;
    }

    /// <summary>The endpoint path of a request path: "/v1.1/books/b1" is "books" when "books" is the endpoint asked about.</summary>
    public static string EndpointOf(string path) => path.StartsWith("/v1.1/", StringComparison.Ordinal) ? path["/v1.1/".Length..] : path.TrimStart('/');

    /// <summary>The mutated form of a recorded body.</summary>
    public static string Mutate(string body, Mutation mutation)
    {
        JsonNode? tree;
        try
        {
            tree = JsonNode.Parse(body);
        }
        catch (JsonException)
        {
            tree = null;
        }
        var data = tree?["data"];
        return mutation switch
        {
            Mutation.ErrorObject => """{"error":{"message":"Something broke","code":500}}""",
            Mutation.EmptyObject => "{}",
            Mutation.DataNull => """{"data":null}""",
            Mutation.Nulls => new JsonObject { ["data"] = data is null ? null : Nulls(data) }.ToJsonString(),
            Mutation.WrongTypes => new JsonObject { ["data"] = data is null ? 1 : WrongTypes(data) }.ToJsonString(),
            _ => body,
        };
    }

    public async ValueTask DisposeAsync()
    {
        await _stopping.CancelAsync();
        await _app.StopAsync();
        await _app.DisposeAsync();
        _client.Dispose();
        _stopping.Dispose();
    }

    private static JsonNode? Nulls(JsonNode node) => node switch
    {
        JsonObject o => new JsonObject(o.Select(m => KeyValuePair.Create(m.Key, Nulls(m.Value!)))),
        JsonArray a => new JsonArray([.. a.Select(i => i is null ? null : Nulls(i))]),
        _ => null,
    };

    private static JsonNode? WrongTypes(JsonNode? node) => node switch
    {
        null => false,
        JsonObject o => new JsonObject(o.Select(m => KeyValuePair.Create(m.Key, WrongTypes(m.Value)))),
        JsonArray => "[]",
        JsonValue v when v.GetValueKind() == JsonValueKind.String => 12345,
        JsonValue v when v.GetValueKind() is JsonValueKind.True or JsonValueKind.False => "true",
        _ => "12",
    };

    /// <summary>The endpoint of the app's table a request path belongs to: the longest table path it starts with.</summary>
    public static string? TableEndpointOf(string path)
    {
        string endpoint = EndpointOf(path);
        return Zorva.App.Api.ServerRequestCtr.API_PATHS
            .Where(p => endpoint == p || endpoint.StartsWith(p + "/", StringComparison.Ordinal))
            .MaxBy(p => p.Length);
    }

    /// <summary>Whether a request is one the chosen endpoint names: an endpoint of the table, or a pattern such as
    /// "chapters/*/script" for one kind of answer of it, either after an optional method ("POST posts").</summary>
    public static bool IsTarget(string target, string method, string path)
    {
        int space = target.IndexOf(' ', StringComparison.Ordinal);
        if (space > 0 && !string.Equals(target[..space], method, StringComparison.OrdinalIgnoreCase))
            return false;
        string wanted = target[(space + 1)..];
        int star = wanted.IndexOf('*', StringComparison.Ordinal);
        if (star < 0)
            return TableEndpointOf(path) == wanted;
        string endpoint = EndpointOf(path);
        return endpoint.StartsWith(wanted[..star], StringComparison.Ordinal) && endpoint.EndsWith(wanted[(star + 1)..], StringComparison.Ordinal);
    }

    private async Task AnswerAsync(HttpContext context)
    {
        var request = context.Request;
        string path = request.Path.Value ?? "";
        // Decided on arrival: an app that gives up while the real server is still answering has been asked all the same.
        bool mutate = _armed && IsTarget(_endpoint, request.Method, path) && Interlocked.CompareExchange(ref _mutated, 1, 0) == 0;
        using var forward = new HttpRequestMessage(new HttpMethod(request.Method), _target + path + request.QueryString);
        if (request.ContentLength > 0 || request.Method is "POST" or "PUT")
        {
            using var body = new MemoryStream();
            await request.Body.CopyToAsync(body);
            forward.Content = new ByteArrayContent(body.ToArray());
            if (request.ContentType is { } type)
                forward.Content.Headers.TryAddWithoutValidation("Content-Type", type);
        }
        if (request.Headers.Authorization.ToString() is { Length: > 0 } auth)
            forward.Headers.TryAddWithoutValidation("Authorization", auth);
        using var answer = await _client.SendAsync(forward);
        string text = await answer.Content.ReadAsStringAsync();
        Recorded.Enqueue((TableEndpointOf(path) ?? EndpointOf(path), (int)answer.StatusCode, text));
        var response = context.Response;
        response.StatusCode = mutate ? 200 : (int)answer.StatusCode;
        response.ContentType = answer.Content.Headers.ContentType?.ToString() ?? "application/json";
        if (!mutate)
        {
            await response.WriteAsync(text);
            return;
        }
        switch (_mutation)
        {
            case Mutation.Slow:
                // Held until the app has given up on it or the test ends.
                Holding?.Invoke(true);
                using (var held = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, _stopping.Token))
                    await Task.Delay(Timeout.Infinite, held.Token).ContinueWith(_ => { }, TaskScheduler.Default);
                Holding?.Invoke(false);
                context.Abort();
                return;
            case Mutation.CutOff:
                byte[] whole = Encoding.UTF8.GetBytes(text);
                response.ContentLength = whole.Length;
                await response.Body.WriteAsync(whole.AsMemory(0, whole.Length / 2));
                await response.Body.FlushAsync();
                context.Abort();
                return;
            case Mutation.Huge:
                await WriteHugeAsync(response, context.RequestAborted);
                return;
            default:
                await response.WriteAsync(Mutate(text, _mutation));
                return;
        }
    }

    // Streamed in blocks, so that the proxy itself holds one block, not fifty megabytes.
    private static async Task WriteHugeAsync(HttpResponse response, CancellationToken aborted)
    {
        byte[] head = """{"data":{"pad":" """u8.ToArray(), tail = "\"}}"u8.ToArray();
        var block = Encoding.ASCII.GetBytes(new string('x', 64 * 1024));
        response.ContentLength = HugeBytes;
        try
        {
            await response.Body.WriteAsync(head, aborted);
            long left = HugeBytes - head.Length - tail.Length;
            while (left > 0)
            {
                int n = (int)Math.Min(block.Length, left);
                await response.Body.WriteAsync(block.AsMemory(0, n), aborted);
                left -= n;
            }
            await response.Body.WriteAsync(tail, aborted);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or InvalidOperationException)
        {
            // The app stopped reading at its cap: that is the point.
        }
    }
}
