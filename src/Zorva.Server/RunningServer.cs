namespace Zorva.Server;

/// <summary>A started server: its API base URL (ending in "v1.1/") and keys; dispose to stop it.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly Options.ServerKeys _keys;
    private readonly Data.Database _database;

    internal RunningServer(WebApplication app, string baseUrl, Options.ServerKeys keys, Data.Database database)
    {
        _app = app;
        _keys = keys;
        _database = database;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    /// <summary>The server's root ("http://127.0.0.1:PORT/").</summary>
    public string RootUrl => BaseUrl[..^"v1.1/".Length];

    public string EnvKey => _keys.EnvKey;
    public string AppToken => _keys.AppToken;
    public string AdminKey => _keys.AdminKey;

    internal IServiceProvider Services => _app.Services;

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        // Closed once no request can reach it any more.
        await _database.DisposeAsync();
    }
}
