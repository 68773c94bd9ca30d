using Microsoft.Extensions.Hosting;

namespace Zorva.Server;

/// <summary>The lifetime of a server started inside another program: it listens to no console signal, since
/// SIGTERM and Ctrl-C are for that program to act on (it stops the server when it ends).</summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
