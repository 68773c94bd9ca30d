namespace Zorva.Engine.Audio;

/// <summary>Raised when bytes cannot be decoded as audio.</summary>
public sealed class AudioDecodeException : FormatException
{
    /// <summary>Creates the error with its reason.</summary>
    public AudioDecodeException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
