/*
 * Checks that an audio clip stores its samples as 16-bit integers, whether it is built from floats
 * or shorts, and exposes them as a WAV file. The round trip sends the clip's own WAV bytes through
 * the decoder, so it covers the two sides together. Another test checks that a destroyed clip
 * reports empty counts and buffers.
 */
using Zorva.Engine.Audio;

namespace Zorva.Engine.Tests.Audio;

public class AudioClipTests
{
    /// <summary>
    /// Floats scale by 32768 and clip to the short range, so 0.5 gives 16384 and 1 gives 32767. NaN
    /// and infinity become 0 instead of clipping.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 16384)]
    [InlineData(-1f, -32768)]
    [InlineData(1f, 32767)]
    [InlineData(3.5f, 32767)]
    [InlineData(-7f, -32768)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 0)]
    [InlineData(1e-5f, 0)]
    public void FloatSamplesAreHeldAsClippedSixteenBitValues(float sample, short held)
    {
        var clip = new AudioClip([sample, -sample], 2, 8000);
        Assert.Equal(held, clip.Pcm16[0]);
        Assert.Equal(held / 32768f, clip.Sample(0));
        Assert.Equal((1, 2), (clip.FrameCount, clip.SampleCount));
    }

    [Theory]
    [InlineData(1, 8000, new short[] { 0, 1, -1, short.MaxValue, short.MinValue })]
    [InlineData(2, 44100, new short[] { 100, -100, 2000, -2000, 30000, -30000 })]
    [InlineData(6, 48000, new short[] { 1, 2, 3, 4, 5, 6 })]
    public void TheClipReadsAsAWavFileOfItsOwnSamples(int channels, int rate, short[] samples)
    {
        var clip = new AudioClip(samples, channels, rate, "clip");

        var again = AudioDecoder.Decode(clip.WavFile.ToArray(), AudioFormat.Unknown, "again");

        Assert.Equal((channels, rate, samples.Length / channels), (again.Channels, again.SampleRate, again.FrameCount));
        Assert.Equal(samples, again.Pcm16.ToArray());
        Assert.Equal(samples, clip.Pcm16.ToArray());
        // A 44-byte header precedes two bytes per sample, so five samples make 54 bytes.
        Assert.Equal(44 + samples.Length * 2, clip.WavFile.Length);
    }

    [Fact]
    public void AReleasedClipHoldsNothing()
    {
        var clip = new AudioClip(new short[] { 1, 2, 3, 4 }, 2, 8000);
        clip.Destroy();
        Assert.Equal((0, 0, 0, 0), (clip.SampleCount, clip.FrameCount, clip.Pcm16.Length, clip.WavFile.Length));
    }
}
