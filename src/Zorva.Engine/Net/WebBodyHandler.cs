namespace Zorva.Engine.Net;

/// <summary>What a request makes of the response body besides its bytes and text.</summary>
public enum WebBodyHandler
{
    /// <summary>Bytes and text only.</summary>
    Buffer,

    /// <summary>Also decode the body as a PNG or JPEG texture, off the frame loop.</summary>
    Texture,

    /// <summary>Also decode the body as an audio clip of the request's audio format, off the frame loop.</summary>
    AudioClip,
}
