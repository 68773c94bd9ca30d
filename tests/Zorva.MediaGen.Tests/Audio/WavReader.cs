/*
 * Parses a WAV held in memory, with its samples starting at byte 44, so that tests can measure
 * length and loudness. A header that does not match fails the calling test through an xUnit
 * assertion.
 */
using System.Buffers.Binary;

namespace Zorva.MediaGen.Tests.Audio;

/// <summary>Reads a 16-bit PCM WAV file into samples per channel, checking its header on the way.</summary>
public sealed record WavReader(int Rate, int Channels, float[][] Samples)
{
    public double Seconds => Samples[0].Length / (double)Rate;

    public static WavReader Read(byte[] b)
    {
        Assert.Equal("RIFF"u8.ToArray(), b[..4]);
        Assert.Equal("WAVE"u8.ToArray(), b[8..12]);
        // The RIFF size leaves out the 8 bytes of the tag and the size field itself.
        Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(20)));
        int channels = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22));
        int rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)));
        // The data chunk must follow straight after the format fields; a file with another chunk
        // in between is rejected.
        Assert.Equal("data"u8.ToArray(), b[36..40]);
        int bytes = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40));
        Assert.Equal(b.Length - 44, bytes);
        int frames = bytes / 2 / channels;
        var samples = Enumerable.Range(0, channels).Select(_ => new float[frames]).ToArray();
        for (int f = 0; f < frames; f++)
        {
            // Channels are interleaved: in stereo, frame 1 of channel 1 is at 44 + (1 * 2 + 1) * 2
            // = 50. Dividing by 32768 gives values from -1 to just under 1.
            for (int c = 0; c < channels; c++)
                samples[c][f] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + (f * channels + c) * 2)) / 32768f;
        }
        return new WavReader(rate, channels, samples);
    }

    public static double Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (float s in samples)
            sum += s * s;
        // An empty span gives 0 instead of dividing by zero.
        return Math.Sqrt(sum / Math.Max(1, samples.Length));
    }
}
