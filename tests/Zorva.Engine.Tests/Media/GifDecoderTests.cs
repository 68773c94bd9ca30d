/*
 * GIF decoding is checked against corpus files with known frames, against damaged input and
 * against claimed sizes too large to accept. CorpusManifest supplies the rows and bytes, and
 * expected pixels come from PNG files or raw RGBA files that SameVisiblePixels compares with the
 * decoded frames. The corpus loops collect mismatches and assert once at the end, so one run names
 * each file that differs. Damaged data must either give at least one frame or fail with the
 * decoder's own error.
 */
using System.Globalization;
using Zorva.Engine.Media;
using Zorva.Engine.Tests.Platform;

namespace Zorva.Engine.Tests.Media;

public class GifDecoderTests
{
    [Fact]
    public void DecodableFilesMatchTheManifestFramesDelaysLoopAndSize()
    {
        var wrong = new List<string>();
        foreach (var row in CorpusManifest.Rows("gif").Where(r => r["decode_expect"] == "full"))
        {
            GifImage gif = GifDecoder.Decode(CorpusManifest.Bytes("gif", row["file"]));
            string delays = string.Join(",", gif.Frames.Select(f => f.DelayMs));
            // The manifest has "-" where the decoder reports a delay of 0, so "-,100" is compared
            // as "0,100".
            string expectedDelays = row["delays_ms"].Replace("-", "0");
            string loop = gif.HasLoopExtension ? gif.LoopCount.ToString(CultureInfo.InvariantCulture) : "none";
            var actual = (gif.Frames.Count, delays, loop, gif.Width, gif.Height, gif.Warning);
            // The last item is null because a file that decodes in full must carry no warning.
            var expected = (int.Parse(row["frames"], CultureInfo.InvariantCulture), expectedDelays, row["loop_count"], int.Parse(row["width"], CultureInfo.InvariantCulture), int.Parse(row["height"], CultureInfo.InvariantCulture), (string?)null);
            if (actual != expected)
                wrong.Add($"{row["file"]}: {actual} instead of {expected}");
        }
        Assert.Empty(wrong);
    }

    [Fact]
    public void FilesWithNoFrameToShowAreRejected()
    {
        foreach (var row in CorpusManifest.Rows("gif").Where(r => r["decode_expect"] == "none"))
        {
            var error = Assert.Throws<GifDecodeException>(() => GifDecoder.Decode(CorpusManifest.Bytes("gif", row["file"])));
            // The file name is passed as the message so that a failure inside the loop shows which
            // file caused it.
            Assert.False(string.IsNullOrWhiteSpace(error.Message), row["file"]);
        }
    }

    [Fact]
    public void TruncatedAnimationKeepsItsCompleteFramesAndSaysWhy()
    {
        GifImage gif = GifDecoder.Decode(CorpusManifest.Bytes("gif", "derived/moon_impact-truncated.gif"));
        GifImage whole = GifDecoder.Decode(CorpusManifest.Bytes("gif", "image-gif/moon_impact.gif"));

        // The complete frames before the cut are kept, and the loop count of 10 is still known.
        // Their pixels must equal those of the undamaged file, so the damage may not touch earlier
        // frames.
        Assert.Equal(4, gif.Frames.Count);
        Assert.Contains("truncated", gif.Warning);
        Assert.Equal(10, gif.LoopCount);
        for (int i = 0; i < 4; i++)
            Assert.Equal(whole.Frames[i].Pixels, gif.Frames[i].Pixels);
    }

    [Fact]
    public void FramesMatchTheExpectedCompositedPngs()
    {
        var wrong = new List<string>();
        foreach (var row in CorpusManifest.Rows("gif").Where(r => r["file"].StartsWith("peterdn/", StringComparison.Ordinal)))
        {
            string name = Path.GetFileNameWithoutExtension(row["file"]);
            GifImage gif = GifDecoder.Decode(CorpusManifest.Bytes("gif", row["file"]));
            for (int i = 0; i < gif.Frames.Count; i++)
            {
                // A still picture has one PNG without a number, while frames of an animation are
                // numbered from 0.
                string png = gif.Frames.Count == 1 ? $"peterdn/frames/{name}.png" : $"peterdn/frames/{name}-{i}.png";
                // The expected picture goes through ImageCodec, so a fault in PNG decoding would
                // show up here as well.
                byte[] expected = ImageCodec.Decode(CorpusManifest.Bytes("gif", png)).Pixels;
                if (!SameVisiblePixels(expected, gif.Frames[i].Pixels))
                    wrong.Add(png);
            }
        }
        Assert.Empty(wrong);
    }

    [Fact]
    public void FramesMatchTheExpectedRawRgbaOfTheSuiteConfigurations()
    {
        var wrong = new List<string>();
        foreach (string conf in Directory.GetFiles(SharedCorpora.File("gif/pygif"), "*.conf"))
        {
            string[] lines = File.ReadAllLines(conf);
            // Each "pixels = " line names a raw RGBA file, and their order in the configuration is
            // the frame order.
            string[] expectedFiles = [.. lines.Where(l => l.StartsWith("pixels = ", StringComparison.Ordinal)).Select(l => l["pixels = ".Length..])];
            if (expectedFiles.Length == 0)
                continue;
            byte[] gifBytes = CorpusManifest.Bytes("gif", "pygif/" + Path.ChangeExtension(Path.GetFileName(conf), ".gif"));
            if (!GifDecoder.TryDecode(gifBytes, out GifImage? gif, out _))
                continue; // files pygif shows as a blank frame after damage; the manifest test covers them
            // The suite may fold a leading background image into the first frame, so the last frames are compared.
            var ours = gif.Frames.Skip(gif.Frames.Count - expectedFiles.Length).ToList();
            // With five decoded frames and four expected files, the first frame is skipped and
            // ours[0] is the second. Fewer frames than files ends in an index error, which fails
            // the test too.
            for (int i = 0; i < expectedFiles.Length; i++)
            {
                byte[] expected = CorpusManifest.Bytes("gif", "pygif/" + expectedFiles[i]);
                if (!SameVisiblePixels(expected, ours[i].Pixels))
                    wrong.Add($"{Path.GetFileName(conf)} frame {i}");
            }
        }
        Assert.Empty(wrong);
    }

    [Theory]
    [InlineData("pygif/local-color-table.gif")]
    [InlineData("peterdn/animated_transparent_restoreprev_loop.gif")]
    public void EveryTruncationDecodesOrFailsWithADecodeError(string file)
    {
        byte[] bytes = CorpusManifest.Bytes("gif", file);
        // Each shorter length is tried, from the empty file to one byte short. TryDecode may
        // return false, but an exception that escapes fails the test.
        for (int length = 0; length < bytes.Length; length++)
        {
            if (GifDecoder.TryDecode(bytes.AsSpan(0, length), out GifImage? gif, out _))
                Assert.NotEmpty(gif.Frames);
        }
    }

    /// <summary>
    /// The two bytes are the low and high half of the screen's width and height: 0xFF, 0xFF gives
    /// 65535 and 0x01, 0x00 gives 1. The second case gets past a check of the screen alone, so the
    /// image block's size has to be checked too.
    /// </summary>
    [Theory]
    [InlineData(0xFF, 0xFF)]
    [InlineData(0x01, 0x00)]
    public void HostileSizesAreRefusedBeforeAllocating(byte screenLow, byte screenHigh)
    {
        // A logical screen of 65535×65535, or a 1×1 screen whose one image block claims 65535×65535.
        byte[] file =
        [
            .. "GIF89a"u8, screenLow, screenHigh, screenLow, screenHigh, 0x80, 0, 0, 0, 0, 0, 255, 255, 255,
            0x2C, 0, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0, 2, 2, 0x4C, 0x01, 0, 0x3B,
        ];
        var error = Assert.Throws<GifDecodeException>(() => GifDecoder.Decode(file));
        Assert.Contains("larger than", error.Message);
    }

    [Fact]
    public void TexturesAreMadeFromFramesWithTheirOwnPixels()
    {
        GifImage gif = GifDecoder.Decode(CorpusManifest.Bytes("gif", "pygif/animation-speed.gif"));
        var textures = gif.CreateTextures("still");

        Assert.Equal(4, textures.Count);
        Assert.All(textures, t => Assert.Equal(("still", 2, 2), (t.Name, t.Width, t.Height)));
        // Flipping the bits of one byte is sure to change it, so the frame would match only if
        // both shared the same array.
        textures[0].Pixels[0] ^= 0xFF;
        Assert.NotEqual(textures[0].Pixels[0], gif.Frames[0].Pixels[0]);
        Assert.Equal(3750, gif.TotalDelayMs);
    }

    // Fully transparent pixels carry no colour, so only their alpha is compared.
    private static bool SameVisiblePixels(byte[] expected, byte[] actual)
    {
        // A different length means a different picture size, and the loop below relies on equal
        // lengths.
        if (expected.Length != actual.Length)
            return false;
        // Pixels are four bytes with alpha last, so i + 3 is the alpha. Expected (0,0,0,0) matches
        // (255,255,255,0), but not (0,0,0,1).
        for (int i = 0; i < expected.Length; i += 4)
        {
            if (expected[i + 3] != actual[i + 3])
                return false;
            if (expected[i + 3] != 0 && !expected.AsSpan(i, 3).SequenceEqual(actual.AsSpan(i, 3)))
                return false;
        }
        return true;
    }
}
