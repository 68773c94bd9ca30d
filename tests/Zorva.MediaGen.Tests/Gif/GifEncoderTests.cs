/*
 * Checks GifEncoder.Encode through its output: frames of random pixels are encoded, decoded again
 * with StbImageSharp and compared channel by channel, while GifStructure.Parse reads the delays
 * out of the same bytes. A second test passes input that must be refused.
 */
using StbImageSharp;
using Zorva.MediaGen.Gif;

namespace Zorva.MediaGen.Tests.Gif;

public sealed class GifEncoderTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(37, 23, 2)]
    [InlineData(300, 300, 3)]
    public void FramesDecodeBackToTheirColours(int width, int height, int frameCount)
    {
        // Random pixels of a well-spaced palette: the noise fills the LZW table many times over.
        var random = new Random(width * 31 + height);
        // The index is read as three base-4 digits, each scaled by 85: i = 27 gives red 255, green
        // 170, blue 85.
        byte[][] colours = [.. Enumerable.Range(0, 64).Select(i => new[] { (byte)(i % 4 * 85), (byte)(i / 4 % 4 * 85), (byte)(i / 16 * 85) })];
        var frames = Enumerable.Range(0, frameCount).Select(f =>
        {
            var rgba = new byte[width * height * 4];
            for (int i = 0; i < width * height; i++)
            {
                byte[] c = colours[random.Next(colours.Length)];
                (rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]) = (c[0], c[1], c[2], 255);
            }
            return new GifFrame(rgba, 10 + f);
        }).ToList();

        byte[] gif = GifEncoder.Encode(width, height, frames);

        using var stream = new MemoryStream(gif);
        var decoded = ImageResult.AnimatedGifFramesFromStream(stream, ColorComponents.RedGreenBlueAlpha).Select(f => f.Data.ToArray()).ToList();
        Assert.Equal(frameCount, decoded.Count);
        for (int f = 0; f < frameCount; f++)
        {
            // Tracks the largest channel difference of the frame. Up to 8 is accepted, far below
            // the palette step of 85, so a swapped colour still fails.
            int worst = 0;
            for (int i = 0; i < frames[f].Rgba.Length; i++)
                worst = Math.Max(worst, Math.Abs(frames[f].Rgba[i] - decoded[f][i]));
            Assert.True(worst <= 8, $"frame {f} is off by {worst}");
        }
        Assert.Equal(Enumerable.Range(10, frameCount), GifStructure.Parse(gif).Delays);
    }

    [Fact]
    public void FramesOfAnotherSizeAreRefused()
    {
        var frame = new GifFrame(new byte[4 * 4 * 4], 10);
        // The frame holds 4 x 4 x 4 = 64 bytes, while 5 x 4 pixels need 80.
        Assert.Throws<ArgumentException>(() => GifEncoder.Encode(5, 4, [frame]));
        Assert.Throws<ArgumentException>(() => GifEncoder.Encode(4, 4, []));
    }
}
