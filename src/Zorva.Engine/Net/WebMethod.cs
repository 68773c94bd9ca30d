namespace Zorva.Engine.Net;

/// <summary>The HTTP methods the engine sends.</summary>
public enum WebMethod
{
    /// <summary>A GET without a body.</summary>
    Get,

    /// <summary>A POST, usually of an encoded form.</summary>
    Post,

    /// <summary>A PUT with a body.</summary>
    Put,
}
