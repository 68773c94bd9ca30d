namespace Zorva.MediaGen.Gif;

/// <summary>One picture of an animation: straight RGBA bytes and how long it shows, in hundredths of a second.</summary>
internal sealed record GifFrame(byte[] Rgba, int DelayCentiseconds);
