namespace Zorva.Server;

/// <summary>The injected clock as the Unix seconds that rows and answers carry.</summary>
internal sealed class ServerClock(TimeProvider time)
{
    public long Now => time.GetUtcNow().ToUnixTimeSeconds();

    public DateTimeOffset UtcNow => time.GetUtcNow();

    public TimeProvider Time => time;
}
