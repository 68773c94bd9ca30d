using Raylib_cs;
using EngineTexture = Zorva.Engine.Media.Texture;
using RL = Raylib_cs.Raylib;

namespace Zorva.Engine.Raylib.Rendering;

/// <summary>GPU copies of the engine's textures: uploaded on first draw, again when their pixels change, unloaded on release.</summary>
/// <remarks>
/// Once uploaded, a texture's own pixels are handed over to the GPU copy (a background or a portrait is then not held
/// twice); whoever reads them later gets them read back from it, on this thread, the one the window's GL context is on.
/// </remarks>
public sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<EngineTexture, (Texture2D Gpu, int Version)> _uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> _released = [];
    private readonly int _thread = Environment.CurrentManagedThreadId;

    /// <summary>Textures currently on the GPU.</summary>
    public int Count => _uploaded.Count;

    /// <summary>Uploads and uploaded pixels since the counters were last taken.</summary>
    public (int Uploads, long Pixels) TakeCounters()
    {
        var counters = (_uploads, _pixels);
        (_uploads, _pixels) = (0, 0);
        return counters;
    }

    /// <summary>Pixel bytes handed over since the last full collection after which a background one is started.</summary>
    public const long CollectAfterBytes = 16L << 20;

    private long _handedOver;
    private int _fullCollections;
    private int _uploads;
    private long _pixels;

    /// <summary>The GPU copy of <paramref name="texture"/>, uploading it when missing or stale; null when it holds nothing.</summary>
    public Texture2D? Get(EngineTexture texture)
    {
        if (texture.IsReleased || texture.Width == 0 || texture.Height == 0)
            return null;
        byte[] pixels;
        if (_uploaded.TryGetValue(texture, out var entry))
        {
            if (entry.Version == texture.Version && entry.Gpu.Width == texture.Width && entry.Gpu.Height == texture.Height)
                return entry.Gpu;
            pixels = texture.Pixels;   // before the old copy goes: it may be where they are
            Rlgl.DrawRenderBatchActive();
            RL.UnloadTexture(entry.Gpu);
        }
        else
        {
            texture.Released += OnReleased;
            pixels = texture.Pixels;
        }
        Texture2D gpu;
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = RL.LoadTextureFromImage(image);
        }
        RL.SetTextureFilter(gpu, texture.Filter == Media.TextureFilter.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        RL.SetTextureWrap(gpu, TextureWrap.Clamp);
        _uploaded[texture] = (gpu, texture.Version);
        _uploads++;
        _pixels += (long)texture.Width * texture.Height;
        if (texture.HandOverPixels(() => ReadBack(texture)))
            CollectHandedOver(pixels.Length);
        return gpu;
    }

    // Handed-over pixels are large-object garbage, which the collector looks at only in a full collection: without one a
    // home page's pictures arriving together grow the heap by all of them. A background collection lets the next
    // pictures reuse that space; the frame loop does not wait for it.
    // Counted since the last full collection, whoever started it.
    private void CollectHandedOver(int bytes)
    {
        int full = GC.CollectionCount(GC.MaxGeneration);
        if (full != _fullCollections)
            (_fullCollections, _handedOver) = (full, 0);
        _handedOver += bytes;
        if (_handedOver < CollectAfterBytes)
            return;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
        (_fullCollections, _handedOver) = (GC.CollectionCount(GC.MaxGeneration), 0);
    }

    private byte[] ReadBack(EngineTexture texture)
    {
        if (Environment.CurrentManagedThreadId != _thread)
            throw new InvalidOperationException($"The pixels of the texture '{texture.Name}' are on the GPU: read them on the frame loop's thread.");
        if (!_uploaded.TryGetValue(texture, out var entry))
            throw new InvalidOperationException($"The texture '{texture.Name}' has no GPU copy to read its pixels from.");
        var image = RL.LoadImageFromTexture(entry.Gpu);
        try
        {
            if (image.Data == null || image.Format != PixelFormat.UncompressedR8G8B8A8 || image.Width != texture.Width || image.Height != texture.Height)
                throw new InvalidOperationException($"The GPU copy of the texture '{texture.Name}' could not be read back.");
            var pixels = new byte[texture.Width * texture.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return pixels;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>Unloads the copies of textures the engine released since the last call; run before drawing a frame.</summary>
    public void Collect()
    {
        foreach (var texture in _released)
        {
            if (_uploaded.Remove(texture, out var entry))
                RL.UnloadTexture(entry.Gpu);
        }
        _released.Clear();
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        foreach (var (texture, entry) in _uploaded)
        {
            // Textures may outlive the window: those whose only copy is on the GPU take their pixels back first.
            if (!texture.IsReleased && !texture.HoldsPixels)
                _ = texture.Pixels;
            texture.Released -= OnReleased;
            RL.UnloadTexture(entry.Gpu);
        }
        _uploaded.Clear();
        _released.Clear();
    }

    // Released may come in the middle of a frame; the GPU copy goes at the start of the next.
    private void OnReleased(Assets.Asset asset) => _released.Add((EngineTexture)asset);
}
