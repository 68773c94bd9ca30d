namespace Zorva.Engine.Media;

/// <summary>Picture encodings recognised by their first bytes.</summary>
public enum ImageFormat
{
    /// <summary>Not a picture format the engine reads.</summary>
    Unknown,

    /// <summary>PNG.</summary>
    Png,

    /// <summary>JPEG (JFIF, EXIF or bare).</summary>
    Jpeg,

    /// <summary>GIF (87a or 89a); read with <see cref="GifDecoder"/>.</summary>
    Gif,
}
