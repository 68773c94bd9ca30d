using Zorva.Engine.Assets;

namespace Zorva.Engine.Media;

/// <summary>A picture held as straight RGBA8 pixels, row-major from the top-left; hosts upload it lazily.</summary>
/// <remarks>
/// <see cref="Version"/> grows whenever the pixels change, so a host re-uploads its copy; <see cref="Asset.Released"/>
/// tells it to unload. Decoding may build textures on background threads; changing one belongs to the loop thread.
/// A host that has uploaded the pixels may take them over (<see cref="HandOverPixels"/>), so that a picture on screen is
/// not held twice; reading <see cref="Pixels"/> then fetches them back once, and from then on the texture keeps them.
/// </remarks>
public sealed class Texture : Asset
{
    // Null while the pixels live only in a host's copy; _readBack then fetches them.
    private byte[]? _pixels;
    private Func<byte[]>? _readBack;
    private bool _keep;

    /// <summary>A transparent texture of the given size.</summary>
    public Texture(int width, int height, string name = "")
        : this(width, height, new byte[CheckedByteCount(width, height)], name)
    {
    }

    /// <summary>A texture over <paramref name="pixels"/> (width × height × 4 bytes, RGBA), which it takes over.</summary>
    public Texture(int width, int height, byte[] pixels, string name = "")
        : base(name)
    {
        CheckPixels(width, height, pixels);
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    /// <summary>The width in pixels (0 once released).</summary>
    public int Width { get; private set; }

    /// <summary>The height in pixels (0 once released).</summary>
    public int Height { get; private set; }

    /// <summary>The RGBA8 pixels; empty once released. Call <see cref="MarkChanged"/> after editing them in place.</summary>
    /// <remarks>After <see cref="HandOverPixels"/> the first read fetches them back from the host (on its thread).</remarks>
    public byte[] Pixels => _pixels ?? FetchBack();

    /// <summary>Whether the pixels are held here; false while a host holds the only copy (<see cref="HandOverPixels"/>).</summary>
    public bool HoldsPixels => _pixels is not null;

    /// <summary>Grows by one at every change of the pixels or size.</summary>
    public int Version { get; private set; }

    /// <summary>How the host samples the texture; bilinear unless set.</summary>
    public TextureFilter Filter { get; set; }

    /// <summary>The largest number of pixels a texture may hold; larger pictures are refused as hostile.</summary>
    public const long MaxPixels = 8192L * 8192L;

    /// <summary>Replaces the pixels and size (the texture takes over <paramref name="pixels"/>).</summary>
    public void SetPixels(int width, int height, byte[] pixels)
    {
        ThrowIfReleased();
        CheckPixels(width, height, pixels);
        Width = width;
        Height = height;
        _pixels = pixels;
        _readBack = null;
        Version++;
    }

    /// <summary>
    /// Lets a host that holds the same pixels (an uploaded copy) drop this one; <paramref name="readBack"/> must give
    /// them back byte for byte when they are read again. False, and nothing dropped, for a texture whose pixels were
    /// already read back once (whoever reads them is likely to again) or that holds none.
    /// </summary>
    public bool HandOverPixels(Func<byte[]> readBack)
    {
        ArgumentNullException.ThrowIfNull(readBack);
        if (_keep || IsReleased || _pixels is null)
            return false;
        _pixels = null;
        _readBack = readBack;
        return true;
    }

    /// <summary>Records that <see cref="Pixels"/> were edited in place.</summary>
    public void MarkChanged()
    {
        ThrowIfReleased();
        Version++;
    }

    /// <summary>The pixel at column <paramref name="x"/>, row <paramref name="y"/> from the top.</summary>
    public (byte R, byte G, byte B, byte A) GetPixel(int x, int y)
    {
        ThrowIfReleased();
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside the {Width}×{Height} texture.");
        int i = (y * Width + x) * 4;
        var pixels = Pixels;
        return (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>Decodes PNG or JPEG bytes into this texture, taking the picture's size; false (and no change) when they are not a picture.</summary>
    public bool LoadImage(byte[] data)
    {
        ThrowIfReleased();
        if (!ImageCodec.TryDecode(data, Name, out Texture? decoded, out _))
            return false;
        SetPixels(decoded.Width, decoded.Height, decoded.Pixels);
        return true;
    }

    /// <inheritdoc/>
    protected override void FreeData()
    {
        _pixels = [];
        _readBack = null;
        Width = 0;
        Height = 0;
        Version++;
    }

    internal static int CheckedByteCount(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}×{height}.");
        if ((long)width * height > MaxPixels)
            throw new ArgumentOutOfRangeException(nameof(width), $"A {width}×{height} texture is larger than {MaxPixels} pixels.");
        return width * height * 4;
    }

    private static void CheckPixels(int width, int height, byte[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        int expected = CheckedByteCount(width, height);
        if (pixels.Length != expected)
            throw new ArgumentException($"A {width}×{height} RGBA texture needs {expected} bytes, not {pixels.Length}.", nameof(pixels));
    }

    private byte[] FetchBack()
    {
        var readBack = _readBack ?? throw new InvalidOperationException($"The texture '{Name}' has no pixels to read back.");
        var pixels = readBack();
        CheckPixels(Width, Height, pixels);
        _pixels = pixels;
        _readBack = null;
        _keep = true;
        return pixels;
    }

    private void ThrowIfReleased()
    {
        if (IsReleased)
            throw new ObjectDisposedException(nameof(Texture), $"The texture '{Name}' has been released.");
    }
}
