/*
 * Starts whole servers through ZorvaServer.StartAsync and checks what a start writes, how the
 * running host is set up and when it refuses to run. Each test takes its own TempFolder as data
 * directory, so keys from one test do not reach another. The folder is declared before the server,
 * and using declarations are released in reverse order, so the server is down before its folder
 * goes.
 */
using System.Net;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http.Metadata;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Zorva.Server.Content;
using Zorva.Server.Tests.Support;

namespace Zorva.Server.Tests;

public sealed class ServerStartTests
{
    [Fact]
    public async Task MissingKeysAreGeneratedOnceIntoTheDataFolderAndKeptAcrossRestarts()
    {
        using var folder = new TempFolder("start");
        string data = folder.Path;
        // Both starts share these options; the common data directory is the only link between
        // them.
        var options = new ServerStartOptions { DataDirectory = data, ContentDirectory = RepositoryPaths.TestPack };
        string envKey, appToken, adminKey;
        // The first server is disposed at the end of this block, before the second start uses the
        // same folder. The keys are copied out because the comparison comes after that.
        await using (var first = await ZorvaServer.StartAsync(options))
        {
            (envKey, appToken, adminKey) = (first.EnvKey, first.AppToken, first.AdminKey);
            // The port may be any number, but the closing slash matters: ApiClient resolves "home"
            // against this address, and without the slash the v1.1 segment would be dropped.
            Assert.Matches(@"^http://127\.0\.0\.1:\d+/v1\.1/$", first.BaseUrl);
            Assert.Equal(43, envKey.Length);
            Assert.NotEqual(envKey, appToken);
        }
        var stored = JsonNode.Parse(await File.ReadAllTextAsync(Path.Combine(data, "keys.json")))!;
        Assert.Equal(adminKey, stored["AdminKey"]!.GetValue<string>());
        // File.GetUnixFileMode throws on Windows. Equality also fails on any extra bit, such as
        // read access for the group.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(data, "keys.json")));

        await using var second = await ZorvaServer.StartAsync(options);
        Assert.Equal((envKey, appToken, adminKey), (second.EnvKey, second.AppToken, second.AdminKey));
        using var api = new ApiClient(second);
        var session = await api.SignUpAsync();
        (await session.GetAsync("home")).Ok();
        // Admin paths hang off RootUrl, outside the versioned base address. The request carries
        // the environment key instead of the admin key, so a valid key of the wrong kind must
        // still get 401.
        using var admin = new HttpRequestMessage(HttpMethod.Post, second.RootUrl + "admin/maintenance")
        {
            Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["on"] = "true" }),
        };
        admin.Headers.TryAddWithoutValidation("Authorization", "Bearer " + envKey);
        using var refused = await api.Http.SendAsync(admin);
        Assert.Equal(HttpStatusCode.Unauthorized, refused.StatusCode);
    }

    // Every endpoint reads forms, route values and services; one that asked for a JSON body would refuse the app's forms
    // with 415 before its handler runs (a service parameter the generated binding could not tell from a body).
    [Fact]
    public async Task NoEndpointAsksForAJsonBody()
    {
        using var folder = new TempFolder("start");
        await using var server = await ZorvaServer.StartAsync(
            new ServerStartOptions { DataDirectory = folder.Path, ContentDirectory = RepositoryPaths.TestPack });

        var endpoints = server.Services.GetRequiredService<EndpointDataSource>().Endpoints;

        // Guards the next assertion, which would also pass on an empty endpoint list.
        Assert.True(endpoints.Count > 50, $"{endpoints.Count} endpoints");
        // Any accepts metadata counts, whatever content type it names; the display names make a
        // failure list the endpoints concerned.
        Assert.Empty(endpoints.Where(e => e.Metadata.GetMetadata<IAcceptsMetadata>() is not null).Select(e => e.DisplayName));
    }

    [Fact]
    public async Task TheEmbeddedServerWatchesNoSettingsFileForChanges()
    {
        using var folder = new TempFolder("start");
        await using var server = await ZorvaServer.StartAsync(new ServerStartOptions { DataDirectory = folder.Path, ContentDirectory = RepositoryPaths.TestPack });
        var configuration = (IConfigurationRoot)server.Services.GetRequiredService<IConfiguration>();
        var files = configuration.Providers.OfType<FileConfigurationProvider>().ToList();
        // Assert.All passes on an empty list, so at least one file provider must be found first.
        Assert.NotEmpty(files);
        Assert.All(files, file => Assert.False(file.Source.ReloadOnChange, file.Source.Path));
    }

    [Fact]
    public async Task ABrokenContentPackStopsTheStartWithEveryError()
    {
        using var folder = new TempFolder("start");
        string data = folder.Path;
        // The folder is fresh and nobody creates no-such-pack in it, so the pack is broken by
        // being absent. ThrowsAsync wants exactly this exception type, not a derived one.
        var error = await Assert.ThrowsAsync<ContentPackException>(() => ZorvaServer.StartAsync(new ServerStartOptions
        {
            DataDirectory = data,
            ContentDirectory = Path.Combine(data, "no-such-pack"),
        }));
        Assert.NotEmpty(error.Errors);
    }
}
