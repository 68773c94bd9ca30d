/*
 * Checks that access is decided from the key alone, before a request's body is parsed, and that no
 * route is left without a declared rule. One test inspects the endpoint metadata of the running
 * server, and the others send real requests and look at the status and error message. They share
 * one SQLite server.
 */
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Zorva.Server.Security;
using Zorva.Server.Tests.Support;

namespace Zorva.Server.Tests.Security;

public sealed class AccessGateTests(SqliteFixture fixture) : IClassFixture<SqliteFixture>
{
    private TestServer Server => fixture.Server;

    [Fact]
    public void EveryEndpointNamesTheKeyItRequires()
    {
        var endpoints = Server.Server.Services.GetRequiredService<EndpointDataSource>().Endpoints.OfType<RouteEndpoint>().ToList();
        // Assert.All accepts an empty sequence, so this keeps the checks below from passing on
        // nothing.
        Assert.NotEmpty(endpoints);
        // The route pattern is the failure message, so a new endpoint without RequiresAccess is
        // named in the test output.
        Assert.All(endpoints, e => Assert.True(e.Metadata.GetMetadata<RequiresAccess>() is not null, e.RoutePattern.RawText));
        Assert.All(endpoints.Where(e => e.RoutePattern.RawText!.StartsWith("/admin", StringComparison.Ordinal)),
            e => Assert.Equal(AccessRule.Admin, e.Metadata.GetMetadata<RequiresAccess>()!.Rule));
    }

    [Theory]
    [InlineData("users/self/chapters/c1", null)]
    [InlineData("users/self/chapters/c1", "Bearer wrong-env wrong-token")]
    [InlineData("users", null)]
    [InlineData("users/self/trackings/chapter_start", "Bearer x")]
    public async Task AMalformedBodyWithoutAKeyIsRefusedBeforeItIsRead(string path, string? authorization)
    {
        // The body opens with "--nope" while the header declares the boundary "zzz", so parsing it
        // as a form would fail. A 401 therefore shows that the key was judged first.
        var body = new ByteArrayContent(Encoding.ASCII.GetBytes("--nope\r\nContent-Disposition: form-data; name=\"x\"\r\n\r\n"));
        body.Headers.TryAddWithoutValidation("Content-Type", "multipart/form-data; boundary=zzz");
        var answer = await Server.Api.SendRawAsync(HttpMethod.Post, path, authorization, body);
        Assert.Equal(HttpStatusCode.Unauthorized, answer.Status);
        Assert.Equal("unauthorized", answer.Json!["error"]!["message"]!.GetValue<string>());
    }

    [Fact]
    public async Task AdminPathsRefuseAWrongKeyBeforeReadingTheForm()
    {
        // "%zz%" is not valid percent-encoding, which serves the same purpose for a URL-encoded
        // form.
        var body = new StringContent("on=%zz%", Encoding.ASCII, "application/x-www-form-urlencoded");
        // The address is built from the server's root as an absolute one, so it does not depend on
        // the API client's base path.
        var answer = await Server.Api.SendRawAsync(HttpMethod.Post, new Uri(new Uri(Server.Server.RootUrl), "admin/maintenance").ToString(),
            "Bearer not-the-admin-key", body);
        Assert.Equal(HttpStatusCode.Unauthorized, answer.Status);
    }

    [Fact]
    public async Task AWrongMethodIsStillAnsweredAsSuchAndAnUnknownPathAsUnknown()
    {
        // A signed-in session is used so that a missing key cannot be the reason for the refusals.
        var session = await Server.Api.SignUpAsync();
        Assert.Equal(HttpStatusCode.MethodNotAllowed, (await session.GetAsync("users/self/login")).Status);
        var unknown = await session.GetAsync("no/such/path");
        Assert.Equal(HttpStatusCode.NotFound, unknown.Status);
        Assert.Equal("not found", unknown.Json!["error"]!["message"]!.GetValue<string>());
    }
}
