namespace Zorva.Engine.Diagnostics;

/// <summary>How serious a log line is, from ordinary to an exception.</summary>
public enum LogLevel
{
    /// <summary>An ordinary line.</summary>
    Info,

    /// <summary>Something unexpected that the engine worked around.</summary>
    Warning,

    /// <summary>A failure that was reported and handled.</summary>
    Error,

    /// <summary>An exception caught by the engine or logged by code.</summary>
    Exception,
}
