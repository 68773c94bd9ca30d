using Zorva.Engine.Assets;

namespace Zorva.Engine.Audio;

/// <summary>Decoded sound: interleaved signed 16-bit PCM with its channel count and sample rate.</summary>
/// <remarks>Held as 16-bit samples, half the memory of floats: a chapter's music is minutes long and the device is
/// given 16-bit samples anyway.</remarks>
public sealed class AudioClip : Asset
{
    private const float Scale = 32768f;

    private short[] _pcm;

    /// <summary>A clip over float <paramref name="samples"/> in -1..1 (interleaved, whole frames); values outside are
    /// clipped and non-finite ones become silence.</summary>
    public AudioClip(float[] samples, int channels, int sampleRate, string name = "")
        : this(ToPcm(samples), channels, sampleRate, name)
    {
    }

    /// <summary>A clip over 16-bit <paramref name="pcm"/> (interleaved, whole frames), which it takes over.</summary>
    public AudioClip(short[] pcm, int channels, int sampleRate, string name = "")
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(pcm);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        if (pcm.Length % channels != 0)
            throw new ArgumentException($"{pcm.Length} samples are not whole frames of {channels} channels.", nameof(pcm));
        _pcm = pcm;
        Channels = channels;
        SampleRate = sampleRate;
    }

    /// <summary>Interleaved signed 16-bit samples; empty once released.</summary>
    public ReadOnlySpan<short> Pcm16 => _pcm;

    /// <summary>Samples held (all channels); 0 once released.</summary>
    public int SampleCount => _pcm.Length;

    /// <summary>Channels per frame (1 mono, 2 stereo, ...).</summary>
    public int Channels { get; }

    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Sample frames (samples per channel).</summary>
    public int FrameCount => _pcm.Length / Channels;

    /// <summary>The duration in seconds.</summary>
    public double Length => (double)FrameCount / SampleRate;

    /// <summary>Interleaved sample <paramref name="index"/> in -1..1.</summary>
    public float Sample(int index) => _pcm[index] / Scale;

    /// <summary>A float sample in -1..1 as 16-bit PCM: clipped, rounded, non-finite values silent.</summary>
    public static short Quantize(float value) =>
        float.IsFinite(value) ? (short)Math.Clamp(MathF.Round(value * Scale), short.MinValue, short.MaxValue) : (short)0;

    /// <summary>Quantizes every sample of <paramref name="source"/> into the start of <paramref name="target"/>.</summary>
    public static void Quantize(ReadOnlySpan<float> source, Span<short> target)
    {
        for (int i = 0; i < source.Length; i++)
            target[i] = Quantize(source[i]);
    }

    private static short[] ToPcm(float[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        var pcm = new short[samples.Length];
        Quantize(samples, pcm);
        return pcm;
    }

    /// <inheritdoc/>
    protected override void FreeData() => _pcm = [];
}
