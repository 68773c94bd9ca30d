using Zorva.App.State;

namespace Zorva.App.Tests.Api;

/// <summary>A fresh scripted fault server and an app stage talking to it, for each test of a class built on it.</summary>
public abstract class FaultServerStage : IAsyncLifetime
{
    // The test's session starts here, in synchronous code, so that the stage set up asynchronously lands in it.
    protected FaultServerStage() => SessionState.Reset();

    protected FaultServer Server { get; private set; } = null!;

    protected AppStage Stage { get; set; } = null!;

    public async Task InitializeAsync()
    {
        Server = await FaultServer.StartAsync();
        Stage = AppStage.Start(Server.BaseUrl);
    }

    public async Task DisposeAsync()
    {
        Stage.Dispose();
        await Server.DisposeAsync();
    }
}
