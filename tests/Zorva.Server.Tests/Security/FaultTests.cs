/*
 * Drives a server with broken requests and checks the answers, the growth of its log and the
 * per-minute bar on clients that keep faulting. Each test starts its own server with its own
 * FaultsPerMinute, because a bar raised in one test would otherwise refuse the requests of the
 * next. The flood runs against a separate server process whose log can be measured, while the bar
 * tests use a TestServer whose clock they move by hand. Derived classes choose the database
 * through DatabaseAsync.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Zorva.Server.Tests.Support;

namespace Zorva.Server.Tests.Security;

/// <summary>Malformed requests are answered as client errors, cost the log nothing, and a client that keeps sending them is cut off.</summary>
public abstract class FaultTests
{
    [Fact]
    public async Task AFloodOfMalformedRequestsGetsClientErrorsAndLeavesTheLogAsItWas()
    {
        // Declared before the server so that it is disposed after it, which keeps the folder in
        // place while the process runs.
        using var data = new TempFolder("faults");
        // The figure lies far above the 2000 requests sent, so the bar cannot replace the
        // individual refusals with 429.
        using var server = await ServerProcess.StartAsync(data.Path, new Dictionary<string, string> { ["Server:FaultsPerMinute"] = "1000000" },
            await DatabaseAsync());
#pragma warning disable RS0030 // The tests' own client of the server under test.
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
#pragma warning restore RS0030
        string token = await SignUpAsync(http);
        // Measured after sign-up, so start-up and the one valid request do not count towards the
        // growth.
        long before = server.LogBytes;
        // These are factories because an HttpRequestMessage can be sent only once. A kind added
        // here must be answered with a 4xx status and a JSON error message, or the test fails.
        var kinds = new Func<HttpRequestMessage>[]
        {
            () => Multipart("users/self/chapters/c1", null),
            () => Multipart("users/self/chapters/c1", $"Bearer {ServerProcess.EnvKey} {token}"),
            () => Multipart("admin/maintenance", "Bearer wrong"),
            () => Form("users/self/chapters/c1", $"Bearer {ServerProcess.EnvKey} {token}", "line_number=%zz&finished=%"),
            () => Form("users/self/review", $"Bearer {ServerProcess.EnvKey} {token}", "is_reviewed=maybe"),
            () => Form("users/self/review", $"Bearer {ServerProcess.EnvKey} {token}", "x=" + new string('y', 100_000)),
            () => Form("users", $"Bearer {ServerProcess.EnvKey} {ServerProcess.AppToken}", string.Join('&', Enumerable.Range(0, 300).Select(i => $"k{i}=v"))),
            () => new HttpRequestMessage(HttpMethod.Post, "users/self/trackings/x") { Content = new StringContent("{", Encoding.UTF8, "application/json") },
        };
        // With 8 kinds, the modulo sends each of them 250 times, interleaved.
        var statuses = await Task.WhenAll(Enumerable.Range(0, 2000).Select(async i =>
        {
            using var request = kinds[i % kinds.Length]();
            using var response = await http.SendAsync(request);
            var body = JsonNode.Parse(await response.Content.ReadAsStringAsync());
            Assert.NotNull(body?["error"]?["message"]);
            return (int)response.StatusCode;
        }));
        Assert.All(statuses, s => Assert.InRange(s, 400, 499));
        // These three codes must all occur, which shows that the flood met different refusals and
        // was not turned away by a single early check.
        Assert.Contains(415, statuses);
        Assert.Contains(413, statuses);
        Assert.Contains(401, statuses);
        // The allowance covers all 2000 requests together, about half a byte each, so even one
        // short log line per request would exceed it.
        Assert.InRange(server.LogBytes - before, 0, 1024);
    }

    [Fact]
    public async Task AClientThatKeepsFaultingIsRefusedBeforeItsRequestIsReadAndOtherClientsAreNot()
    {
        await using var server = await TestServer.StartAsync(await DatabaseAsync(), new Dictionary<string, string?> { ["Server:FaultsPerMinute"] = "10" });
        var session = await server.Api.SignUpAsync();
        // All ten faults are still answered with 401, including the one that reaches the figure.
        // The bar takes effect from the eleventh request, even though that one carries a valid
        // token.
        for (int i = 0; i < 10; i++)
        {
            var bad = await server.Api.SendRawAsync(HttpMethod.Post, "users/self/chapters/c1", "Bearer nope", new StringContent("x", Encoding.ASCII));
            Assert.Equal(HttpStatusCode.Unauthorized, bad.Status);
        }
        var barred = await session.GetAsync("home");
        Assert.Equal(HttpStatusCode.TooManyRequests, barred.Status);
        Assert.NotNull(barred.Json!["error"]!["message"]);

        // The barred session's token is used again from another loopback address and works, so the
        // bar belongs to the address and not to the session.
        using var other = LoopbackClient.From("127.0.0.2", server.Server);
        var elsewhere = await other.SendAsync(HttpMethod.Get, "home", session.Token);
        elsewhere.Ok();
    }

    /// <summary>
    /// Timeline with a figure of 3: two faults at 0 s and one at 30 s raise the bar, it still holds
    /// at 59 s, and it is gone at 60 s. That is 60 s after the first fault but only 30 s after the
    /// last.
    /// </summary>
    [Fact]
    public async Task ABarredClientIsServedAgainOnceItsMinuteOnTheServersClockHasPassedAndIsCountedAnew()
    {
        await using var server = await TestServer.StartAsync(await DatabaseAsync(), new Dictionary<string, string?> { ["Server:FaultsPerMinute"] = "3" });
        var session = await server.Api.SignUpAsync();
        async Task FaultAsync(int times)
        {
            for (int i = 0; i < times; i++)
                Assert.Equal(HttpStatusCode.Unauthorized, (await server.Api.SendRawAsync(HttpMethod.Post, "users/self/chapters/c1", "Bearer nope", new StringContent("x", Encoding.ASCII))).Status);
        }

        await FaultAsync(2);
        server.Clock.Advance(TimeSpan.FromSeconds(30));
        await FaultAsync(1);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await session.GetAsync("home")).Status);
        server.Clock.Advance(TimeSpan.FromSeconds(29));
        Assert.Equal(HttpStatusCode.TooManyRequests, (await session.GetAsync("home")).Status);

        server.Clock.Advance(TimeSpan.FromSeconds(1));
        (await session.GetAsync("home")).Ok();
        // Two new faults must not bar the client. Had the three earlier ones still counted, the
        // next request would be refused.
        await FaultAsync(2);
        (await session.GetAsync("home")).Ok();
        await FaultAsync(1);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await session.GetAsync("home")).Status);
    }

    /// <summary>
    /// Called once for each server started. Null selects SQLite, as the derived class below shows.
    /// </summary>
    protected abstract Task<string?> DatabaseAsync();

    /// <summary>
    /// Signs up with the app token and returns the access token that later requests carry in its
    /// place.
    /// </summary>
    private static async Task<string> SignUpAsync(HttpClient http)
    {
        using var request = Form("users", $"Bearer {ServerProcess.EnvKey} {ServerProcess.AppToken}", "udid=flood-device");
        using var response = await http.SendAsync(request);
        var body = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        return body["data"]!["accessToken"]!.GetValue<string>();
    }

    /// <summary>
    /// Malformed in two ways: the parts are delimited by "b" while the header says "zzz", and the
    /// last delimiter lacks its closing dashes. A null authorization leaves the header out.
    /// </summary>
    private static HttpRequestMessage Multipart(string path, string? authorization)
    {
        var content = new ByteArrayContent(Encoding.ASCII.GetBytes("--b\r\nContent-Disposition: form-data; name=\"a\"\r\n\r\nx\r\n--b"));
        content.Headers.ContentType = MediaTypeHeaderValue.Parse("multipart/form-data; boundary=zzz");
        var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = content };
        if (authorization is not null)
            request.Headers.TryAddWithoutValidation("Authorization", authorization);
        return request;
    }

    private static HttpRequestMessage Form(string path, string authorization, string body)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, path)
        {
            Content = new StringContent(body, Encoding.ASCII, "application/x-www-form-urlencoded"),
        };
        request.Headers.TryAddWithoutValidation("Authorization", authorization);
        // With Expect: 100-continue the client holds the body back at first, so the server can
        // refuse by the declared length. Otherwise the connection might close during the upload,
        // and the send would throw instead of returning a status. The text is ASCII, so its length
        // in characters equals its length in bytes.
        if (body.Length > ZorvaServer.MaxBodyBytes)
            request.Headers.ExpectContinue = true;
        return request;
    }
}

public sealed class FaultSqliteTests : FaultTests
{
    protected override Task<string?> DatabaseAsync() => Task.FromResult<string?>(null);
}

public sealed class FaultPostgresTests : FaultTests
{
    protected override async Task<string?> DatabaseAsync() => await PostgresCluster.Instance.CreateDatabaseAsync();
}
