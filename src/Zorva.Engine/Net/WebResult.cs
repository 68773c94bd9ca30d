namespace Zorva.Engine.Net;

/// <summary>How a web request ended.</summary>
public enum WebResult
{
    /// <summary>Not finished yet.</summary>
    InProgress,

    /// <summary>An HTTP response below 400 arrived and its body was handled.</summary>
    Success,

    /// <summary>No HTTP response: the host was unreachable, the connection failed or the transport gave up.</summary>
    ConnectionError,

    /// <summary>An HTTP response with a status of 400 or above.</summary>
    ProtocolError,

    /// <summary>A response arrived but its body could not be decoded as the requested texture or audio clip.</summary>
    DataProcessingError,

    /// <summary>The caller aborted the request.</summary>
    Aborted,

    /// <summary>The request's own time-out on the host clock ran out before a response arrived.</summary>
    TimedOut,
}
