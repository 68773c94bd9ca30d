/*
 * Times the decoding of one JPEG and one PNG held in memory, so no disk access enters the figures.
 * Setup paints both with Picture and encodes them once; the benchmarks then decode the same bytes
 * on each call.
 */
using BenchmarkDotNet.Attributes;
using Zorva.Engine.Media;

namespace Zorva.Benchmarks;

/// <summary>Decoding a full-screen 750 × 1334 JPEG background and a 600 × 1200 PNG portrait.</summary>
[MemoryDiagnoser]
public class MediaBenchmarks
{
    private byte[] _jpeg = null!;
    private byte[] _png = null!;

    [GlobalSetup]
    public void Setup()
    {
        _jpeg = ImageCodec.EncodeJpeg(Picture(750, 1334, opaque: true));
        _png = ImageCodec.EncodePng(Picture(600, 1200, opaque: false));
    }

    [Benchmark]
    public int DecodeJpeg750x1334() => ImageCodec.Decode(_jpeg, "bg").Width;

    [Benchmark]
    public int DecodePng600x1200() => ImageCodec.Decode(_png, "portrait").Width;

    // Smooth shading with fine noise, so the encoders see something like a painted picture.
    private static Texture Picture(int width, int height, bool opaque)
    {
        // The fixed seed gives identical pixels, and so comparable figures, from run to run.
        var random = new Random(7);
        var pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4, noise = random.Next(12);
                double cx = x - width / 2.0, cy = y - height / 2.5;
                // For the 600 × 1200 portrait this is an ellipse around (300, 480) with half-axes
                // of about 245 and 600; outside it alpha is 0, so the PNG has real transparency to
                // decode.
                bool inside = opaque || cx * cx / (width * width / 6.0) + cy * cy / (height * height / 4.0) < 1;
                pixels[i] = (byte)(120 + 100 * Math.Sin(x / 90.0) + noise);
                pixels[i + 1] = (byte)(110 + 90 * Math.Cos(y / 130.0) + noise);
                pixels[i + 2] = (byte)((x + y) / 8 % 200 + noise);
                pixels[i + 3] = inside ? (byte)255 : (byte)0;
            }
        }
        return new Texture(width, height, pixels);
    }
}
