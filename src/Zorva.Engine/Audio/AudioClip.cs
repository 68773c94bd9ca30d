using Zorva.Engine.Assets;

namespace Zorva.Engine.Audio;

/// <summary>Decoded sound: interleaved float PCM in -1..1 with its channel count and sample rate.</summary>
public sealed class AudioClip : Asset
{
    private float[] _samples;

    /// <summary>A clip over <paramref name="samples"/> (interleaved, whole frames), which it takes over.</summary>
    public AudioClip(float[] samples, int channels, int sampleRate, string name = "")
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        if (samples.Length % channels != 0)
            throw new ArgumentException($"{samples.Length} samples are not whole frames of {channels} channels.", nameof(samples));
        _samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    /// <summary>Interleaved samples; empty once released.</summary>
    public float[] Samples => _samples;

    /// <summary>Channels per frame (1 mono, 2 stereo, ...).</summary>
    public int Channels { get; }

    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Sample frames (samples per channel).</summary>
    public int FrameCount => _samples.Length / Channels;

    /// <summary>The duration in seconds.</summary>
    public double Length => (double)FrameCount / SampleRate;

    /// <summary>The samples as interleaved signed 16-bit PCM, for devices that want integers.</summary>
    public short[] ToPcm16()
    {
        var pcm = new short[_samples.Length];
        for (int i = 0; i < pcm.Length; i++)
            pcm[i] = (short)Math.Round(Math.Clamp(_samples[i], -1f, 1f) * short.MaxValue);
        return pcm;
    }

    /// <inheritdoc/>
    protected override void FreeData() => _samples = [];
}
