using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using StbImageSharp;
using StbImageWriteSharp;
using ReadComponents = StbImageSharp.ColorComponents;
using WriteComponents = StbImageWriteSharp.ColorComponents;

namespace Zorva.Engine.Media;

/// <summary>PNG and JPEG decoding into textures and encoding from them.</summary>
/// <remarks>Decoding is safe on background threads. Damaged, truncated or hostile input gives an
/// <see cref="ImageDecodeException"/> with the reason, never a crash or an unbounded allocation.</remarks>
public static class ImageCodec
{
    /// <summary>The quality JPEG encoding uses unless told otherwise.</summary>
    public const int DefaultJpegQuality = 75;

    /// <summary>The widest or tallest picture decoded: the largest one the app draws is 750 × 1334, with room to spare.</summary>
    public const int MaxDecodeSide = 2048;

    /// <summary>The most pixels one decoded picture may hold (12 MB of RGBA), whatever its shape.</summary>
    public const long MaxDecodePixels = 2048L * 1536;

    internal static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The picture format that <paramref name="data"/> starts with.</summary>
    public static ImageFormat Sniff(ReadOnlySpan<byte> data)
    {
        if (data.StartsWith(PngSignature))
            return ImageFormat.Png;
        if (data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF)
            return ImageFormat.Jpeg;
        if (data.StartsWith("GIF87a"u8) || data.StartsWith("GIF89a"u8))
            return ImageFormat.Gif;
        return ImageFormat.Unknown;
    }

    /// <summary>Decodes PNG or JPEG bytes into a new texture named <paramref name="name"/>.</summary>
    /// <exception cref="ImageDecodeException">The bytes are not a PNG or JPEG the engine can read.</exception>
    public static Texture Decode(byte[] data, string name = "")
    {
        ArgumentNullException.ThrowIfNull(data);
        ImageFormat format = Sniff(data);
        string kind = format == ImageFormat.Png ? "PNG" : "JPEG";
        if (format == ImageFormat.Png)
            PngChunks.Validate(data);
        else if (format != ImageFormat.Jpeg)
            throw new ImageDecodeException(data.Length == 0 ? "There are no bytes to decode as a picture." : "The bytes are not a PNG or JPEG picture.");

        byte[] decodable = CheckHeader(data, format, kind);
        ImageResult result;
        try
        {
            result = ImageResult.FromMemory(decodable, ReadComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new ImageDecodeException($"The {kind} picture cannot be decoded: {e.Message}", e);
        }
        if (result?.Data is null || result.Width <= 0 || result.Height <= 0 || result.Data.Length != result.Width * result.Height * 4)
            throw new ImageDecodeException($"The {kind} picture cannot be decoded.");
        return new Texture(result.Width, result.Height, result.Data, name);
    }

    /// <summary>As <see cref="Decode"/>, giving the reason instead of throwing.</summary>
    public static bool TryDecode(byte[] data, string name, [NotNullWhen(true)] out Texture? texture, [NotNullWhen(false)] out string? error)
    {
        try
        {
            texture = Decode(data, name);
            error = null;
            return true;
        }
        catch (ImageDecodeException e)
        {
            texture = null;
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Whether a stored file looks like a whole PNG or JPEG, from its first and last bytes only: cheap enough to ask
    /// of every stored picture at every check, and enough to find empty, cut or noise files.
    /// </summary>
    public static bool LooksWhole(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length < 32)
                return false;
            Span<byte> head = stackalloc byte[8];
            stream.ReadExactly(head);
            Span<byte> tail = stackalloc byte[32];
            stream.Seek(-tail.Length, SeekOrigin.End);
            stream.ReadExactly(tail);
            return Sniff(head) switch
            {
                // The IEND chunk: its length (0), type and fixed CRC close every whole PNG.
                ImageFormat.Png => tail.EndsWith((ReadOnlySpan<byte>)[0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82]),
                ImageFormat.Jpeg => tail.IndexOf((ReadOnlySpan<byte>)[0xFF, 0xD9]) >= 0,
                ImageFormat.Gif => tail.IndexOf((byte)0x3B) >= 0,
                _ => false,
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Encodes the texture's pixels (with alpha) as PNG.</summary>
    public static byte[] EncodePng(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return EncodePng(texture.Width, texture.Height, texture.Pixels);
    }

    /// <summary>Encodes RGBA8 pixels as PNG.</summary>
    public static byte[] EncodePng(int width, int height, byte[] rgba)
    {
        CheckPixels(width, height, rgba);
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, WriteComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>Encodes the texture's pixels as JPEG (alpha is dropped) at a quality of 1 to 100.</summary>
    public static byte[] EncodeJpeg(Texture texture, int quality = DefaultJpegQuality)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return EncodeJpeg(texture.Width, texture.Height, texture.Pixels, quality);
    }

    /// <summary>Encodes RGBA8 pixels as JPEG (alpha is dropped) at a quality of 1 to 100.</summary>
    public static byte[] EncodeJpeg(int width, int height, byte[] rgba, int quality = DefaultJpegQuality)
    {
        CheckPixels(width, height, rgba);
        ArgumentOutOfRangeException.ThrowIfLessThan(quality, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(quality, 100);
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(rgba, width, height, WriteComponents.RedGreenBlueAlpha, stream, quality);
        return stream.ToArray();
    }

    // The header is read first so that a claimed size the engine would refuse is never allocated.
    private static byte[] CheckHeader(byte[] data, ImageFormat format, string kind)
    {
        int width, height;
        byte[] decodable = data;
        if (format == ImageFormat.Png)
        {
            width = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(16)), int.MaxValue);
            height = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(20)), int.MaxValue);
        }
        else
        {
            (width, height, int scan, bool tables) = JpegHeader.Read(data);
            // The decoder fills a cut-off picture with grey without a word; stored, it would never be fetched again.
            if (scan < 0 || scan >= data.Length || data.AsSpan(scan).IndexOf((ReadOnlySpan<byte>)[0xFF, 0xD9]) < 0)
                throw new ImageDecodeException("The JPEG picture is cut off: it has no end marker.");
            if (!tables)
                decodable = JpegDefaultTables.InsertBefore(data, scan); // motion-JPEG frames rely on the standard tables
        }
        if (width <= 0 || height <= 0)
            throw new ImageDecodeException($"The {kind} picture has no pixels ({width}×{height}).");
        // Checked before anything is allocated: a small compressed file can claim a picture of gigabytes.
        if (width > MaxDecodeSide || height > MaxDecodeSide || (long)width * height > MaxDecodePixels)
        {
            throw new ImageDecodeException(
                $"The {kind} picture claims {width}×{height} pixels; at most {MaxDecodeSide} a side and {MaxDecodePixels} in all are decoded.");
        }
        return decodable;
    }

    private static void CheckPixels(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != Texture.CheckedByteCount(width, height))
            throw new ArgumentException($"A {width}×{height} RGBA picture needs {width * height * 4} bytes, not {rgba.Length}.", nameof(rgba));
    }
}
