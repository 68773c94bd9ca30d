namespace Zorva.Server.Options;

/// <summary>The server cannot start as configured; the message says what is missing in one line.</summary>
public sealed class StartupException : InvalidOperationException
{
    internal StartupException(string message)
        : base(message)
    {
    }
}
