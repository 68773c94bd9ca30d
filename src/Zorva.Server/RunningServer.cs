namespace Zorva.Server;

/// <summary>A started server: its API base URL (ending in "v1.1/") and keys; dispose to stop it.</summary>
public sealed class RunningServer(WebApplication app, string baseUrl, Options.ServerKeys keys) : IAsyncDisposable
{
    public string BaseUrl { get; } = baseUrl;

    /// <summary>The server's root ("http://127.0.0.1:PORT/").</summary>
    public string RootUrl => BaseUrl[..^"v1.1/".Length];

    public string EnvKey => keys.EnvKey;
    public string AppToken => keys.AppToken;
    public string AdminKey => keys.AdminKey;

    public IServiceProvider Services => app.Services;

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
