using System.Diagnostics.CodeAnalysis;
using NLayer;
using NVorbis;

namespace Zorva.Engine.Audio;

/// <summary>Decodes MPEG audio, WAV and Ogg Vorbis bytes into <see cref="AudioClip"/>s.</summary>
/// <remarks>Safe on background threads. Broken input gives an <see cref="AudioDecodeException"/>; a file cut
/// short after its first frames gives the audio it holds.</remarks>
public static class AudioDecoder
{
    /// <summary>The most samples (all channels) one clip may hold: about 11 minutes of 48 kHz stereo music.</summary>
    public const int MaxSamples = 64 * 1024 * 1024;

    private const int ChunkSamples = 16 * 1024;

    /// <summary>The audio format that <paramref name="data"/> starts with.</summary>
    public static AudioFormat Sniff(ReadOnlySpan<byte> data)
    {
        if (data.Length >= 12 && (data.StartsWith("RIFF"u8) || data.StartsWith("RF64"u8)) && data[8..12].SequenceEqual("WAVE"u8))
            return AudioFormat.Wav;
        if (data.StartsWith("OggS"u8))
            return AudioFormat.OggVorbis;
        if (data.StartsWith("ID3"u8) || (data.Length >= 2 && data[0] == 0xFF && (data[1] & 0xE0) == 0xE0))
            return AudioFormat.Mpeg;
        return AudioFormat.Unknown;
    }

    /// <summary>Decodes <paramref name="data"/> in the format its first bytes show.</summary>
    public static AudioClip Decode(byte[] data, string name = "") => Decode(data, AudioFormat.Unknown, name);

    /// <summary>Decodes <paramref name="data"/> as <paramref name="format"/>.</summary>
    /// <remarks>When the bytes carry the unmistakable signature of another format (a RIFF/WAVE, Ogg or ID3 header)
    /// that one is used, so a sound served under the wrong extension still plays. <see cref="AudioFormat.Unknown"/>
    /// means "go by the bytes".</remarks>
    public static AudioClip Decode(byte[] data, AudioFormat format, string name = "")
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length == 0)
            throw new AudioDecodeException("There are no bytes to decode as audio.");
        AudioFormat sniffed = Sniff(data);
        bool signed = sniffed is AudioFormat.Wav or AudioFormat.OggVorbis || data.AsSpan().StartsWith("ID3"u8);
        AudioFormat chosen = format == AudioFormat.Unknown || (signed && sniffed != format) ? sniffed : format;
        return chosen switch
        {
            AudioFormat.Wav => WavDecoder.Decode(data, name),
            AudioFormat.OggVorbis => Guard("Ogg Vorbis", () => DecodeVorbis(data, name)),
            AudioFormat.Mpeg => Guard("MPEG", () => DecodeMpeg(data, name)),
            _ => throw new AudioDecodeException("The bytes are not MPEG audio, WAV or Ogg Vorbis."),
        };
    }

    /// <summary>As <see cref="Decode(byte[], AudioFormat, string)"/>, giving the reason instead of throwing.</summary>
    public static bool TryDecode(byte[] data, AudioFormat format, string name, [NotNullWhen(true)] out AudioClip? clip, [NotNullWhen(false)] out string? error)
    {
        try
        {
            clip = Decode(data, format, name);
            error = null;
            return true;
        }
        catch (AudioDecodeException e)
        {
            clip = null;
            error = e.Message;
            return false;
        }
    }

    private static AudioClip DecodeMpeg(byte[] data, string name)
    {
        using var mpeg = new MpegFile(new MemoryStream(data, writable: false));
        return Collect(mpeg.Channels, mpeg.SampleRate, name, "MPEG", buffer => mpeg.ReadSamples(buffer, 0, buffer.Length));
    }

    private static AudioClip DecodeVorbis(byte[] data, string name)
    {
        using var vorbis = new VorbisReader(new MemoryStream(OggDemuxer.VorbisOnly(data), writable: false), closeOnDispose: true);
        return Collect(vorbis.Channels, vorbis.SampleRate, name, "Ogg Vorbis", buffer => vorbis.ReadSamples(buffer, 0, buffer.Length));
    }

    private static AudioClip Collect(int channels, int sampleRate, string name, string what, Func<float[], int> read)
    {
        if (channels is < 1 or > 32 || sampleRate is < 1 or > 1_000_000)
            throw new AudioDecodeException($"The {what} stream declares {channels} channels at {sampleRate} Hz.");
        // Chunks are kept as 16-bit samples, so a long piece never sits in memory as floats.
        var chunks = new List<short[]>();
        long total = 0;
        var buffer = new float[ChunkSamples - ChunkSamples % channels];
        for (int n = ReadOrStop(read, buffer, total); n > 0; n = ReadOrStop(read, buffer, total))
        {
            total += n;
            if (total > MaxSamples)
                throw new AudioDecodeException($"The {what} stream is longer than the engine decodes ({MaxSamples} samples).");
            var chunk = new short[n];
            AudioClip.Quantize(buffer.AsSpan(0, n), chunk);
            chunks.Add(chunk);
        }
        total -= total % channels;
        if (total == 0)
            throw new AudioDecodeException($"The {what} stream holds no audio frames.");
        var clip = new AudioClip((int)total, channels, sampleRate, name);
        var samples = clip.Samples;
        int at = 0;
        foreach (short[] chunk in chunks)
        {
            int take = (int)Math.Min(chunk.Length, total - at);
            chunk.AsSpan(0, take).CopyTo(samples[at..]);
            at += take;
        }
        return clip;
    }

    // Damage after the first audio ends the clip there: the frames before it are good sound.
    private static int ReadOrStop(Func<float[], int> read, float[] buffer, long decodedSoFar)
    {
        try
        {
            return read(buffer);
        }
        catch (Exception e) when (decodedSoFar > 0 && e is not (OutOfMemoryException or AudioDecodeException))
        {
            return 0;
        }
    }

    // The third-party decoders report damage with assorted exception types; all become one clear error.
    private static AudioClip Guard(string what, Func<AudioClip> decode)
    {
        try
        {
            return decode();
        }
        catch (AudioDecodeException)
        {
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new AudioDecodeException($"The {what} data cannot be decoded: {e.Message}", e);
        }
    }
}
