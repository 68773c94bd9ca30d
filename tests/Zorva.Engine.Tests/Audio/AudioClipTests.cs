using Zorva.Engine.Audio;

namespace Zorva.Engine.Tests.Audio;

public class AudioClipTests
{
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
}
