using System.Buffers.Binary;
using Zorva.Engine.Media;

namespace Zorva.App.Resources;

/// <summary>Turns a picture stored in the resource store back into an image and a sprite.</summary>
public static class ReturnSprite
{
    public static Sprite? SpriteFromFile(string path)
    {
        if (!File.Exists(path))
            return null;
        return SpriteFromTexture2D(Texture2DFromFile(path));
    }

    /// <summary>
    /// The stored picture: a PNG is sized from its header before loading, a JPEG starts at 1×1 and takes its real size
    /// on loading. Nothing for a missing file, a path naming neither ".png" nor ".jpg", a PNG too short for its header,
    /// or bytes that are not a picture.
    /// </summary>
    public static Texture? Texture2DFromFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!File.Exists(path))
            return null;
        bool png = path.Contains(".png", StringComparison.Ordinal);
        if (!png && !path.Contains(".jpg", StringComparison.Ordinal))
            return null;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var texture = png ? BlankFromPngHeader(bytes) : new Texture(1, 1, Path.GetFileName(path));
        if (texture is null)
            return null;
        texture.Name = Path.GetFileName(path);
        return texture.LoadImage(bytes) ? texture : null;
    }

    public static Sprite? SpriteFromTexture2D(Texture? texture) =>
        texture is null ? null : new Sprite(texture, new PixelRect(0, 0, texture.Width, texture.Height), System.Numerics.Vector2.Zero);

    /// <summary>A blank image of the size a PNG header states, or nothing when the header is missing or the size unusable.</summary>
    internal static Texture? BlankFromPngHeader(byte[] bytes)
    {
        if (bytes.Length < 24)
            return null;
        long width = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(16, 4));
        long height = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(20, 4));
        if (width <= 0 || height <= 0 || width * height > Texture.MaxPixels)
            return null;
        return new Texture((int)width, (int)height);
    }
}
