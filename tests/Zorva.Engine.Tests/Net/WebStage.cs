using Zorva.Engine.Net;
using Zorva.Engine.Testing.Platform;

namespace Zorva.Engine.Tests.Net;

/// <summary>An engine on a temporary data folder, stepped by hand, for sending requests to the loopback server.</summary>
public sealed class WebStage : IDisposable
{
    private static readonly TimeSpan TransportBound = TimeSpan.FromSeconds(20);
    private readonly TempDataFolder _folder = new();

    public WebStage() => Host.ConfigurePlatform(_folder.Options());

    public EngineHost Host { get; } = new();

    /// <summary>Sends the request, waits for its transport and runs the one frame that hands the result back.</summary>
    public async Task<WebRequest> CompleteAsync(WebRequest request)
    {
        request.Send();
        await request.Transport.WaitAsync(TransportBound);
        Host.RunFrame(1 / 60.0);
        Assert.True(request.IsDone);
        return request;
    }

    public void Dispose()
    {
        Host.Dispose();
        _folder.Dispose();
    }
}
