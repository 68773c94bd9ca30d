namespace Zorva.Server.Endpoints;

/// <summary>
/// Marks an endpoint whose form may be far larger than the others: error reports carry the app's last log lines,
/// which can hold whole response bodies. What is kept of them is cut short by the handler.
/// </summary>
internal sealed class LargeForm
{
    public const int MaxBodyBytes = 1024 * 1024;
}
