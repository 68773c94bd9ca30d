namespace Zorva.EndToEnd.Tests.Frame;

/// <summary>A fresh backend and an empty data folder for each test of a class built on it; both go after the test.</summary>
public abstract class BackendRunStage : IAsyncLifetime
{
    protected TempFolder Data { get; } = new();

    protected BackendServer Backend { get; private set; } = null!;

    public async Task InitializeAsync() => Backend = await BackendServer.StartAsync();

    public async Task DisposeAsync()
    {
        await Backend.DisposeAsync();
        Data.Dispose();
    }
}
