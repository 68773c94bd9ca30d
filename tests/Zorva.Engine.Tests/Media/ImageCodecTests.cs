/*
 * PNG and JPEG reading and writing are tested against corpus files and against pictures made here
 * by Gradient. PNG results must match exactly, or within one step for 16-bit sources, while JPEG
 * results are lossy and are judged by Psnr against MinimumPsnr. Corpus loops gather their
 * mismatches and assert once at the end. Other tests cover input that must be refused, such as
 * cut, oversized or foreign data, and check that a failed LoadImage leaves its texture unchanged.
 */
using System.Globalization;
using Zorva.Engine.Json;
using Zorva.Engine.Media;

namespace Zorva.Engine.Tests.Media;

public class ImageCodecTests
{
    [Fact]
    public void EveryValidPngDecodesToItsManifestSize()
    {
        var wrong = new List<string>();
        foreach (var row in CorpusManifest.Rows("png").Where(r => r["valid"] == "yes"))
        {
            if (!ImageCodec.TryDecode(CorpusManifest.Bytes("png", row["file"]), "", out Texture? texture, out string? error))
                wrong.Add($"{row["file"]}: {error}");
            else if ((texture.Width, texture.Height) != (int.Parse(row["width"], CultureInfo.InvariantCulture), int.Parse(row["height"], CultureInfo.InvariantCulture)))
                wrong.Add($"{row["file"]}: {texture.Width}×{texture.Height}");
        }
        Assert.Empty(wrong);
    }

    [Fact]
    public void EveryCorruptPngIsRejectedWithAReason()
    {
        var rows = CorpusManifest.Rows("png").Where(r => r["valid"] == "no").ToList();
        // The fixed count keeps the test from passing on an empty selection, and must be updated
        // when corrupt files are added or removed.
        Assert.Equal(14, rows.Count);
        foreach (var row in rows)
        {
            var error = Assert.Throws<ImageDecodeException>(() => ImageCodec.Decode(CorpusManifest.Bytes("png", row["file"])));
            Assert.False(string.IsNullOrWhiteSpace(error.Message), row["file"]);
        }
    }

    [Fact]
    public void DecodedPngPixelsMatchTheExpectedRgba()
    {
        var wrong = new List<string>();
        foreach (var row in CorpusManifest.Rows("png").Where(r => r["valid"] == "yes"))
        {
            string name = Path.GetFileNameWithoutExtension(row["file"]);
            bool sixteen = row["bit_depth"] == "16";
            // Expected pixels for 16-bit files lie under a name ending in "_to8", as the decoder
            // delivers 8 bits per channel.
            string oracle = Path.Combine("png", "expected-rgba-json", name + (sixteen ? "_to8" : "") + ".json");
            // Pictures without an expected-pixel file are passed over here; their size is still
            // checked by the manifest test.
            if (!File.Exists(Platform.SharedCorpora.File(oracle)))
                continue;
            JsonNode expected = JsonNode.Parse(File.ReadAllBytes(Platform.SharedCorpora.File(oracle)));
            byte[] pixels = ImageCodec.Decode(CorpusManifest.Bytes("png", row["file"])).Pixels;
            int tolerance = sixteen ? 1 : 0; // 16-to-8-bit rounding may differ by one
            // The worst single byte decides, so one bad pixel cannot hide in an average. A wrong
            // length becomes int.MaxValue, which exceeds either tolerance.
            int worst = pixels.Length == expected.Count ? pixels.Select((p, i) => Math.Abs(p - expected[i].AsInt())).Max() : int.MaxValue;
            if (worst > tolerance)
                wrong.Add($"{name}: differs by {worst}");
        }
        Assert.Empty(wrong);
    }

    [Fact]
    public void JpegsDecodeToTheirManifestSizeOrFailClearly()
    {
        var wrong = new List<string>();
        foreach (var row in CorpusManifest.Rows("jpeg"))
        {
            bool decoded = ImageCodec.TryDecode(CorpusManifest.Bytes("jpeg", row["file"]), "", out Texture? texture, out string? error);
            // The Unsupported list overrides the manifest. Where the result is neither "none" nor
            // "full", both outcomes pass, but a picture that does decode must still have the
            // listed size.
            string expect = Unsupported.Contains(row["file"]) ? "none" : row["decode_expect"];
            if (decoded && expect == "none")
                wrong.Add($"{row["file"]}: decoded although it must be rejected");
            else if (!decoded && expect == "full")
                wrong.Add($"{row["file"]}: {error}");
            else if (decoded && (texture!.Width, texture.Height) != (int.Parse(row["width"], CultureInfo.InvariantCulture), int.Parse(row["height"], CultureInfo.InvariantCulture)))
                wrong.Add($"{row["file"]}: {texture.Width}×{texture.Height}");
        }
        Assert.Empty(wrong);
    }

    [Fact]
    public void JpegPixelsAreCloseToTheReferenceDecodes()
    {
        var wrong = new List<string>();
        // Rows with "-" have no reference picture, and files not expected to decode in full have
        // no fair comparison.
        foreach (var row in CorpusManifest.Rows("jpeg").Where(r => r["reference_png"] != "-" && r["decode_expect"] == "full"))
        {
            byte[] ours = ImageCodec.Decode(CorpusManifest.Bytes("jpeg", row["file"])).Pixels;
            byte[] reference = ImageCodec.Decode(CorpusManifest.Bytes("jpeg", row["reference_png"])).Pixels;
            double psnr = Psnr(ours, reference);
            if (psnr < MinimumPsnr)
                wrong.Add($"{row["file"]}: PSNR {psnr:F1} dB");
        }
        Assert.Empty(wrong);
    }

    [Theory]
    [InlineData("jpeg", "jpeg-decoder/jpg-progressive.jpg")]
    [InlineData("jpeg", "jpeg-decoder/restarts.jpg")]
    [InlineData("png", "png/basi6a08.png")]
    public void EveryTruncationDecodesOrFailsWithADecodeError(string corpus, string file)
    {
        byte[] bytes = CorpusManifest.Bytes(corpus, file);
        // Tries every seventh length from 0. The result is ignored because both success and
        // refusal are fine; only an exception escaping from TryDecode fails the test.
        for (int length = 0; length < bytes.Length; length += 7)
            ImageCodec.TryDecode(bytes[..length], "", out _, out _);
    }

    /// <summary>
    /// The first two cases break the limit of 2048 on one side by a single pixel. In the third both
    /// sides are within it, yet 4,000,000 pixels are still refused, while 750×1334, about a
    /// million, must pass.
    /// </summary>
    [Theory]
    [InlineData(2049, 8)]
    [InlineData(8, 2049)]
    [InlineData(2000, 2000)]
    public void PicturesLargerThanTheAppCanShowAreRefusedBeforeDecoding(int width, int height)
    {
        // The encoders must accept these sizes, since the limit under test belongs to decoding.
        byte[] png = ImageCodec.EncodePng(width, height, new byte[width * height * 4]);
        byte[] jpeg = ImageCodec.EncodeJpeg(width, height, new byte[width * height * 4], 10);

        Assert.Contains("at most 2048", Assert.Throws<ImageDecodeException>(() => ImageCodec.Decode(png)).Message, StringComparison.Ordinal);
        Assert.Throws<ImageDecodeException>(() => ImageCodec.Decode(jpeg));
        Assert.Equal((750, 1334), (ImageCodec.Decode(ImageCodec.EncodePng(750, 1334, new byte[750 * 1334 * 4])).Width, 1334));
    }

    [Fact]
    public void AJpegCutOffAfterItsHeaderIsRefusedNotFilledWithGrey()
    {
        byte[] whole = ImageCodec.EncodeJpeg(Gradient(64, 64), 90);
        // Two thirds of the file keeps the header and part of the picture data, so the size is
        // readable but the picture is incomplete.
        byte[] cut = whole[..(whole.Length * 2 / 3)];

        Assert.Contains("cut off", Assert.Throws<ImageDecodeException>(() => ImageCodec.Decode(cut)).Message, StringComparison.Ordinal);
        Assert.Equal(64, ImageCodec.Decode(whole).Width);
    }

    [Fact]
    public void PngEncodingIsLossless()
    {
        // The sides are odd and unequal, so swapped dimensions or a mistake in row length would
        // show.
        Texture original = Gradient(61, 37);
        Texture back = ImageCodec.Decode(ImageCodec.EncodePng(original), "back");
        Assert.Equal((61, 37), (back.Width, back.Height));
        Assert.Equal(original.Pixels, back.Pixels);
        Assert.Equal(ImageFormat.Png, ImageCodec.Sniff(ImageCodec.EncodePng(original)));
    }

    [Fact]
    public void JpegQualityTradesSizeForFidelity()
    {
        Texture original = Gradient(96, 64);
        byte[] low = ImageCodec.EncodeJpeg(original, 10), standard = ImageCodec.EncodeJpeg(original), high = ImageCodec.EncodeJpeg(original, 95);

        // Leaving out the quality must mean 75, byte for byte.
        Assert.Equal(ImageCodec.EncodeJpeg(original, 75), standard);
        Assert.True(low.Length < standard.Length && standard.Length < high.Length);
        double lowPsnr = Psnr(ImageCodec.Decode(low).Pixels, original.Pixels), highPsnr = Psnr(ImageCodec.Decode(high).Pixels, original.Pixels);
        // A higher quality must come closer to the original, and 95 must also pass 35 dB, so being
        // merely better than 10 is not enough.
        Assert.True(highPsnr > lowPsnr && highPsnr > 35, $"PSNR at 95: {highPsnr:F1} dB, at 10: {lowPsnr:F1} dB");
        Assert.Throws<ArgumentOutOfRangeException>(() => ImageCodec.EncodeJpeg(original, 0));
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x47, 0x49, 0x46, 0x38, 0x39, 0x61, 1, 0, 1, 0 })]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 0x10 })]
    public void NonPicturesAreRejectedAndLoadImageKeepsThePixels(byte[] data)
    {
        Assert.Throws<ImageDecodeException>(() => ImageCodec.Decode(data));
        Texture texture = Gradient(2, 2);
        // Taken before the load, so an equal version afterwards shows that the failed load did not
        // count as a change.
        int version = texture.Version;
        Assert.False(texture.LoadImage(data));
        Assert.Equal((2, 2, version), (texture.Width, texture.Height, texture.Version));
    }

    [Fact]
    public void LoadImageTakesThePicturesOwnSize()
    {
        var texture = new Texture(1, 1, "placeholder");
        Assert.True(texture.LoadImage(ImageCodec.EncodeJpeg(Gradient(40, 30))));
        // The size comes from the picture, not from the 1×1 texture, and the version stands at 1
        // after this single load.
        Assert.Equal((40, 30, 1), (texture.Width, texture.Height, texture.Version));
    }

    // Arithmetic-coded and 12-bit JPEGs are valid but outside what the decoder reads; they must fail cleanly.
    private static readonly HashSet<string> Unsupported = ["libjpeg-turbo/testimgari.jpg", "libjpeg-turbo/monkey12.jpg"];

    /// <summary>
    /// In decibels. 40 allows a mean squared error of about 6.5, or roughly 2.5 steps per colour
    /// byte.
    /// </summary>
    private const double MinimumPsnr = 40;

    /// <summary>
    /// Builds an opaque test picture whose red grows with x and green with y, so that swapped axes
    /// or channels change the pixels. Blue is cut to a byte and starts again from x + y = 86, where
    /// 258 becomes 2, which adds sharp edges to the smooth ramps.
    /// </summary>
    private static Texture Gradient(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = ((byte)(x * 255 / width), (byte)(y * 255 / height), (byte)((x + y) * 3), 255);
            }
        }
        return new Texture(width, height, pixels, "gradient");
    }

    /// <summary>
    /// Peak signal-to-noise ratio over the colour bytes; higher means closer. If each colour byte
    /// is off by 1, the mean squared error is 1 and the result is about 48.1 dB.
    /// </summary>
    private static double Psnr(byte[] a, byte[] b)
    {
        // Pictures of different length cannot be compared, and 0 falls below the minimum, so the
        // caller reports them.
        if (a.Length != b.Length)
            return 0;
        double sum = 0;
        int count = 0;
        for (int i = 0; i < a.Length; i++)
        {
            if (i % 4 == 3)
                continue; // JPEG has no alpha
            double d = a[i] - b[i];
            sum += d * d;
            count++;
        }
        // Equal colours give a zero error, which would be a zero divisor, so the result is
        // infinity and passes any threshold.
        return sum == 0 ? double.PositiveInfinity : 10 * Math.Log10(255.0 * 255.0 / (sum / count));
    }
}
