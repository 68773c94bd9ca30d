using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Zorva.Engine.Assets;

namespace Zorva.Engine.Audio;

/// <summary>Decoded sound: interleaved signed 16-bit PCM with its channel count and sample rate.</summary>
/// <remarks>Held as 16-bit samples, half the memory of floats: a chapter's music is minutes long and the device is
/// given 16-bit samples anyway. The samples sit behind a WAV header in memory that never moves, so a host can stream
/// the clip as a file from where it is (<see cref="WavFile"/>) instead of holding a second copy.</remarks>
public sealed class AudioClip : Asset
{
    private const float Scale = 32768f;

    // The 44 bytes of a canonical PCM WAV header, in 16-bit units.
    private const int HeaderShorts = 22;

    // Header + samples, on the pinned heap; empty once released.
    private short[] _wav;

    /// <summary>A clip over float <paramref name="samples"/> in -1..1 (interleaved, whole frames); values outside are
    /// clipped and non-finite ones become silence.</summary>
    public AudioClip(float[] samples, int channels, int sampleRate, string name = "")
        : this(CheckedLength(samples), channels, sampleRate, name)
    {
        Quantize(samples, Samples);
    }

    /// <summary>A clip of a copy of 16-bit <paramref name="pcm"/> (interleaved, whole frames).</summary>
    public AudioClip(short[] pcm, int channels, int sampleRate, string name = "")
        : this(CheckedLength(pcm), channels, sampleRate, name)
    {
        pcm.CopyTo(Samples);
    }

    // A silent clip of sampleCount samples, for decoders to fill through Samples.
    internal AudioClip(int sampleCount, int channels, int sampleRate, string name)
        : base(name)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        if (sampleCount % channels != 0)
            throw new ArgumentException($"{sampleCount} samples are not whole frames of {channels} channels.", nameof(sampleCount));
        if (sampleCount > (int.MaxValue - 44) / 2 - HeaderShorts)
            throw new ArgumentOutOfRangeException(nameof(sampleCount), $"{sampleCount} samples do not fit one WAV file.");
        Channels = channels;
        SampleRate = sampleRate;
        _wav = GC.AllocateArray<short>(HeaderShorts + sampleCount, pinned: true);
        WriteHeader(MemoryMarshal.AsBytes(_wav.AsSpan(0, HeaderShorts)), sampleCount * 2, channels, sampleRate);
    }

    /// <summary>Interleaved signed 16-bit samples; empty once released.</summary>
    public ReadOnlySpan<short> Pcm16 => Samples;

    /// <summary>
    /// The clip as a 16-bit PCM WAV file; empty once released. The bytes do not move while the clip holds them: a host
    /// may read them through a pointer until the clip is released.
    /// </summary>
    public ReadOnlySpan<byte> WavFile => MemoryMarshal.AsBytes(_wav.AsSpan());

    /// <summary>Samples held (all channels); 0 once released.</summary>
    public int SampleCount => Math.Max(0, _wav.Length - HeaderShorts);

    internal Span<short> Samples => _wav.Length == 0 ? [] : _wav.AsSpan(HeaderShorts);

    /// <summary>Channels per frame (1 mono, 2 stereo, ...).</summary>
    public int Channels { get; }

    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Sample frames (samples per channel).</summary>
    public int FrameCount => SampleCount / Channels;

    /// <summary>The duration in seconds.</summary>
    public double Length => (double)FrameCount / SampleRate;

    /// <summary>Interleaved sample <paramref name="index"/> in -1..1.</summary>
    public float Sample(int index) => Samples[index] / Scale;

    /// <summary>A float sample in -1..1 as 16-bit PCM: clipped, rounded, non-finite values silent.</summary>
    public static short Quantize(float value) =>
        float.IsFinite(value) ? (short)Math.Clamp(MathF.Round(value * Scale), short.MinValue, short.MaxValue) : (short)0;

    /// <summary>Quantizes every sample of <paramref name="source"/> into the start of <paramref name="target"/>.</summary>
    public static void Quantize(ReadOnlySpan<float> source, Span<short> target)
    {
        for (int i = 0; i < source.Length; i++)
            target[i] = Quantize(source[i]);
    }

    private static int CheckedLength(Array samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        return samples.Length;
    }

    private static void WriteHeader(Span<byte> header, int dataBytes, int channels, int sampleRate)
    {
        int blockAlign = channels * 2;
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(header[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], sampleRate * blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], (short)blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[40..], dataBytes);
    }

    /// <inheritdoc/>
    protected override void FreeData() => _wav = [];
}
