/*
 * Builds the requests of the tests and turns the replies into Answer values. App calls pass from
 * SignUpAsync or TokenAsync through SendAsync, which writes the authorization header, to
 * SendRawAsync, which sends and parses. AdminAsync takes its own way, with the admin key and the
 * root address. A Session is handed this client, so the client must outlive it.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Zorva.Server.Tests.Support;

/// <summary>Speaks to the server the way the app does: form posts and the two-part bearer header.</summary>
public sealed class ApiClient : IDisposable
{
    private readonly HttpClient _http;
    private readonly RunningServer _server;

    public ApiClient(RunningServer server)
    {
        _server = server;
        _http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
    }

    /// <summary>A client whose connections go through <paramref name="handler"/> (another local address, for one).</summary>
    public ApiClient(RunningServer server, HttpMessageHandler handler)
    {
        _server = server;
        // HttpClient disposes the handler along with itself, so the handler belongs to this client
        // from here on.
        _http = new HttpClient(handler) { BaseAddress = new Uri(server.BaseUrl) };
    }

    /// <summary>
    /// For requests a test builds itself, such as one with the wrong kind of key.
    /// </summary>
    public HttpClient Http => _http;

    public async Task<Session> SignUpAsync(string? udid = null, string locale = "en")
    {
        // A new device id for each sign-up, unless the test needs a particular one.
        udid ??= Guid.NewGuid().ToString("N");
        var answer = await SendAsync(HttpMethod.Post, "users", _server.AppToken, new() { ["udid"] = udid, ["locale"] = locale, ["version"] = "1.0.0" });
        return new Session(this, answer.Data!["id"]!.GetValue<string>(), answer.Data!["accessToken"]!.GetValue<string>(), udid);
    }

    public Task<Answer> TokenAsync(string uid, string udid) =>
        SendAsync(HttpMethod.Post, "users/self/token", _server.AppToken, new() { ["uid"] = uid, ["udid"] = udid });

    /// <summary>
    /// The header reads "Bearer", the environment key, then the token. A null envKey means the
    /// server's own; an empty token is sent as it is.
    /// </summary>
    public Task<Answer> SendAsync(HttpMethod method, string path, string token, Dictionary<string, string>? form = null,
        string? envKey = null) =>
        SendRawAsync(method, path, $"Bearer {envKey ?? _server.EnvKey} {token}", form is null ? null : new FormUrlEncodedContent(form));

    /// <summary>
    /// The path must not start with a slash: "home" lands under the base address, while "/home"
    /// would replace its path. No status is judged here, so tests can examine refusals.
    /// </summary>
    public async Task<Answer> SendRawAsync(HttpMethod method, string path, string? authorization, HttpContent? content)
    {
        // A post without content still gets an empty form, so that it has a form content type; a
        // GET stays without a body.
        using var request = new HttpRequestMessage(method, path) { Content = content ?? (method == HttpMethod.Post ? Empty() : null) };
        if (authorization is not null)
            request.Headers.TryAddWithoutValidation("Authorization", authorization);
        // A body over the limit is refused before it is read; without waiting for the go-ahead the client would
        // still be writing into the closed connection and fail the send instead of reading the answer.
        if (content?.Headers.ContentLength > ZorvaServer.MaxBodyBytes)
            request.Headers.ExpectContinue = true;
        using var response = await _http.SendAsync(request);
        string body = await response.Content.ReadAsStringAsync();
        JsonNode? json = null;
        try
        {
            // A body that is not JSON leaves Json null and stays readable in Body.
            json = body.Length > 0 ? JsonNode.Parse(body) : null;
        }
        catch (System.Text.Json.JsonException)
        {
            json = null;
        }
        // Delta is set only when Retry-After gives seconds; a date there yields null.
        return new Answer(response.StatusCode, json, body, response.Headers.RetryAfter?.Delta);
    }

    public async Task<Answer> AdminAsync(string path, Dictionary<string, string> form)
    {
        // An absolute address overrides the client's BaseAddress, which ends in the versioned
        // path.
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(new Uri(_server.RootUrl), path))
        {
            Content = new FormUrlEncodedContent(form),
        };
        request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + _server.AdminKey);
        using var response = await _http.SendAsync(request);
        string body = await response.Content.ReadAsStringAsync();
        // Unlike SendRawAsync this fails the test at once, so callers may ignore the result. The
        // body must then be JSON, since the parse below is not guarded.
        Assert.True(response.IsSuccessStatusCode, $"admin {path}: {(int)response.StatusCode} {body}");
        return new Answer(response.StatusCode, JsonNode.Parse(body), body);
    }

    private static FormUrlEncodedContent Empty() => new([]);

    public void Dispose() => _http.Dispose();
}
