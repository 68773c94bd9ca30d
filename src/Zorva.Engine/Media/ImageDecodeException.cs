namespace Zorva.Engine.Media;

/// <summary>Raised when bytes cannot be decoded as a picture.</summary>
public sealed class ImageDecodeException : FormatException
{
    /// <summary>Creates the error with its reason.</summary>
    public ImageDecodeException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
