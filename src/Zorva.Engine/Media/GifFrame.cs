namespace Zorva.Engine.Media;

/// <summary>One composited frame of a GIF animation: the whole logical screen as it looks while the frame shows.</summary>
/// <param name="Pixels">RGBA8 pixels of the full logical screen, row-major from the top-left.</param>
/// <param name="DelayMs">How long the frame shows, in milliseconds, exactly as the file says (0 when it says nothing).</param>
public sealed record GifFrame(byte[] Pixels, int DelayMs);
