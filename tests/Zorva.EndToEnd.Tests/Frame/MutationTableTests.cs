/*
 * Checks, by scanning the app's source, that the hostile-server tables cover the endpoints it
 * uses, and, by example, which requests a table row matches. The first test builds two sets of
 * paths, one from names written after "Api." and one from the rows put through TableEndpoint, and
 * fails on whatever the first has and the second lacks. The second test calls
 * MutatingProxy.IsTarget directly, without a server.
 */
using System.Text.RegularExpressions;
using Zorva.App.Api;
using Zorva.Engine.Testing.Platform;

namespace Zorva.EndToEnd.Tests.Frame;

/// <summary>The hostile-server tables reach every endpoint the app calls, and the proxy takes only the requests a row names.</summary>
public sealed partial class MutationTableTests
{
    [Fact]
    public void EveryEndpointTheAppCallsHasARowInAMutationTable()
    {
        string app = Path.Combine(RepositoryFolder.Root(), "src", "Zorva.App");
        // TryParse drops matches that are not enum members, so the Parse after it cannot throw.
        // The member's number is the index into API_PATHS, so enum and path table must keep the
        // same order.
        var called = Directory.EnumerateFiles(app, "*.cs", SearchOption.AllDirectories)
            .Where(f => Path.GetFileName(f) != "ServerRequestCtr.Api.cs")
            .SelectMany(f => ApiMember().Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value))
            .Where(name => Enum.TryParse<ServerRequestCtr.Api>(name, out _))
            .Select(name => ServerRequestCtr.API_PATHS[(int)Enum.Parse<ServerRequestCtr.Api>(name)])
            .ToHashSet(StringComparer.Ordinal);
        var rows = HostileServerTests.StartEndpoints.Concat(HostileServerTests.ReadEndpoints)
            .Concat(HostileScreenTests.Endpoints.Concat(HostileScreenTests.MoreEndpoints).Select(r => r.Endpoint));
        var covered = rows.Select(TableEndpoint).ToHashSet(StringComparer.Ordinal);

        // Without this, a scan that matched nothing would leave the next assertion trivially true.
        Assert.NotEmpty(called);
        Assert.Empty(called.Except(covered).Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("users/self/items", "GET", "/v1.1/users/self/items", true)]
    [InlineData("users/self/items", "POST", "/v1.1/users/self/items/ticket/consume", true)]
    [InlineData("GET users/self/items", "POST", "/v1.1/users/self/items/ticket/consume", false)]
    [InlineData("GET users/self/items", "GET", "/v1.1/users/self/items", true)]
    [InlineData("POST users/self/items/ticket*", "POST", "/v1.1/users/self/items/ticket/consume", true)]
    [InlineData("POST users/self/items/ticket*", "POST", "/v1.1/users/self/items/zorva_stone/consume", false)]
    [InlineData("users/self", "POST", "/v1.1/users/self/login", false)]
    [InlineData("users/self", "POST", "/v1.1/users/self", true)]
    [InlineData("chapters/x1*/script", "GET", "/v1.1/chapters/c3/script", false)]
    public void AProxyRowTakesOnlyTheRequestsItNames(string row, string method, string path, bool taken) =>
        Assert.Equal(taken, MutatingProxy.IsTarget(row, method, path));

    // The endpoint of the app's table a row names: its path without the method, up to its pattern's star.
    private static string TableEndpoint(string row)
    {
        // With no method in the row, IndexOf gives -1 and the slice starts at 0. "POST
        // users/self/items/ticket*" becomes "users/self/items/ticket*", then loses its star below.
        string path = row[(row.IndexOf(' ', StringComparison.Ordinal) + 1)..];
        int star = path.IndexOf('*', StringComparison.Ordinal);
        // A row that resolves to no endpoint stands as its own text.
        return MutatingProxy.TableEndpointOf("/v1.1/" + (star < 0 ? path : path[..star]).TrimEnd('/')) ?? row;
    }

    [GeneratedRegex(@"\bApi\.([a-z_]+)\b")]
    private static partial Regex ApiMember();
}
