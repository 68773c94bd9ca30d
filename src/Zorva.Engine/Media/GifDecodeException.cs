namespace Zorva.Engine.Media;

/// <summary>Raised when bytes hold no GIF frame that can be shown.</summary>
public sealed class GifDecodeException : FormatException
{
    /// <summary>Creates the error with its reason.</summary>
    public GifDecodeException(string message)
        : base(message)
    {
    }
}
