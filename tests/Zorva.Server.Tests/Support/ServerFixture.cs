namespace Zorva.Server.Tests.Support;

/// <summary>One server per test class, on SQLite or on its own PostgreSQL database.</summary>
public abstract class ServerFixture : IAsyncLifetime
{
    private TestServer? _server;

    public TestServer Server => _server ?? throw new InvalidOperationException("the server has not started");

    protected abstract Task<string?> DatabaseAsync();

    public async Task InitializeAsync() => _server = await TestServer.StartAsync(await DatabaseAsync());

    public async Task DisposeAsync()
    {
        if (_server is not null)
            await _server.DisposeAsync();
    }
}
