namespace Zorva.Engine.Media;

/// <summary>A decoded GIF: its logical screen size, composited frames and loop count.</summary>
public sealed class GifImage
{
    internal GifImage(int width, int height, IReadOnlyList<GifFrame> frames, int loopCount, bool hasLoopExtension, string? warning)
    {
        Width = width;
        Height = height;
        Frames = frames;
        LoopCount = loopCount;
        HasLoopExtension = hasLoopExtension;
        Warning = warning;
    }

    /// <summary>The logical screen width in pixels.</summary>
    public int Width { get; }

    /// <summary>The logical screen height in pixels.</summary>
    public int Height { get; }

    /// <summary>The frames in play order; never empty.</summary>
    public IReadOnlyList<GifFrame> Frames { get; }

    /// <summary>The loop extension's count as stored (0 = loop forever); 1 when the file has no loop extension, which plays once.</summary>
    public int LoopCount { get; }

    /// <summary>Whether the file carries a loop extension (NETSCAPE2.0 or ANIMEXTS1.0).</summary>
    public bool HasLoopExtension { get; }

    /// <summary>Why decoding stopped early, when the file is damaged after its first frames; null for an intact file.</summary>
    public string? Warning { get; }

    /// <summary>The sum of the frame delays in milliseconds.</summary>
    public long TotalDelayMs => Frames.Sum(f => (long)f.DelayMs);

    /// <summary>One texture per frame, named <paramref name="name"/>; each texture gets its own copy of the pixels.</summary>
    public IReadOnlyList<Texture> CreateTextures(string name = "", TextureFilter filter = TextureFilter.Bilinear) =>
        [.. Frames.Select(f => new Texture(Width, Height, (byte[])f.Pixels.Clone(), name) { Filter = filter })];
}
