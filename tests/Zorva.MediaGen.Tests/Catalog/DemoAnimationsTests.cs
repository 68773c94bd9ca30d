/*
 * Checks the two animated stills both as GIF structure (looping, delays, frame count) and as
 * decoded pixels that change from frame to frame. The files come from the fixture shared by the
 * collection, so they are read here, not generated.
 */
using StbImageSharp;

using Zorva.MediaGen.Tests.Gif;

namespace Zorva.MediaGen.Tests.Catalog;

[Collection(DemoMediaCollection.Name)]
public sealed class DemoAnimationsTests(DemoMediaFixture media)
{
    [Theory]
    [InlineData("still_ren_fireworks")]
    [InlineData("still_lucas_rain")]
    public void AnimatedStillsLoopForeverThroughSeveralTimedFrames(string id)
    {
        GifStructure gif = GifStructure.Parse(media.Read($"{id}.gif"));

        Assert.True(gif.LoopsForever);
        Assert.InRange(gif.Delays.Count, 6, 30);
        Assert.All(gif.Delays, d => Assert.InRange(d, 5, 50));
        Assert.Equal(gif.Delays.Count, gif.Frames);
    }

    [Theory]
    [InlineData("still_ren_fireworks")]
    [InlineData("still_lucas_rain")]
    public void AnimatedStillsDecodeToFramesThatMove(string id)
    {
        using var stream = new MemoryStream(media.Read($"{id}.gif"));
        // ToArray gives each list entry pixels of its own, so frames can be compared even if the
        // decoder reuses its buffer.
        var frames = ImageResult.AnimatedGifFramesFromStream(stream, ColorComponents.RedGreenBlueAlpha).Select(f => f.Data.ToArray()).ToList();

        Assert.Equal(GifStructure.Parse(media.Read($"{id}.gif")).Frames, frames.Count);
        for (int i = 1; i < frames.Count; i++)
        {
            int changed = 0;
            for (int p = 0; p < frames[i].Length; p += 4)
            {
                // Compares just the red byte of each RGBA pixel; a change of 24 or less does not
                // count as movement.
                if (Math.Abs(frames[i][p] - frames[i - 1][p]) > 24)
                    changed++;
            }
            Assert.True(changed > 200, $"frame {i} barely differs from frame {i - 1}");
        }
    }
}
