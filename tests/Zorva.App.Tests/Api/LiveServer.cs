using Zorva.Engine.Testing.Platform;
using Zorva.Server;

namespace Zorva.App.Tests.Api;

/// <summary>The real backend in this process on 127.0.0.1, with the test content pack and its own data folder.</summary>
public sealed class LiveServer : IAsyncLifetime
{
    private string _data = "";

    public RunningServer Server { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        _data = Path.Combine(Path.GetTempPath(), "zorva-app-server-" + Guid.NewGuid().ToString("N")[..10]);
        Server = await ZorvaServer.StartAsync(new ServerStartOptions
        {
            DataDirectory = _data,
            ContentDirectory = Path.Combine(RepositoryRoot(), "content", "test-pack"),
            Settings = new Dictionary<string, string?> { ["Server:SignInPerMinute"] = "10000" },
        });
    }

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open only leaves a folder in the temp area.
        }
    }

    internal static string RepositoryRoot() => RepositoryFolder.Root();
}
