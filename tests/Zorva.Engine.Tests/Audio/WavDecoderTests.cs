/*
 * Builds small WAV files in memory and checks that the decoder reads each sample encoding to the
 * same signal, keeps whole frames of cut data and rejects damaged headers. The builder writes the
 * header fields at fixed offsets and hands each sample to the encoder, which picks the byte form
 * from the format tag and bit depth. The damage cases overwrite those same offsets, so the
 * builder's layout and the switch in that test must change together.
 */
using System.Buffers.Binary;
using Zorva.Engine.Audio;

namespace Zorva.Engine.Tests.Audio;

public class WavDecoderTests
{
    /// <summary>
    /// Six values make three stereo frames. Each is an exact multiple of 1/32768, so float input
    /// can be compared with zero tolerance even though clips hold 16-bit samples.
    /// </summary>
    private static readonly float[] Signal = [0f, 0.5f, -0.5f, 0.25f, -1f, 0.75f];

    [Theory]
    [InlineData(1, 8, false, 1 / 128f)]
    [InlineData(1, 16, false, 1 / 32768f)]
    [InlineData(1, 24, false, 1e-6f)]
    [InlineData(1, 32, false, 1e-6f)]
    [InlineData(3, 32, false, 0f)]
    [InlineData(3, 64, false, 0f)]
    [InlineData(1, 24, true, 1e-6f)]
    [InlineData(3, 32, true, 0f)]
    public void EverySampleEncodingDecodesToTheSameSignal(int tag, int bits, bool extensible, float tolerance)
    {
        AudioClip clip = AudioDecoder.Decode(Wav(tag, bits, extensible, channels: 2, Signal), "tone");
        Assert.Equal((2, 8000, 3, "tone"), (clip.Channels, clip.SampleRate, clip.FrameCount, clip.Name));
        // The 8-bit case gets a further 1/128 of room below, so its lower margin is 2/128.
        for (int i = 0; i < Signal.Length; i++)
            Assert.InRange(clip.Sample(i), Signal[i] - tolerance - 1 / 128f * (bits == 8 ? 1 : 0), Signal[i] + tolerance);
    }

    [Fact]
    public void TruncatedDataKeepsTheWholeFramesPresent()
    {
        byte[] wav = Wav(1, 16, false, channels: 2, Signal);
        // The data is 12 bytes at 4 bytes per frame. Cutting 3 leaves 9, which is two whole frames
        // and a remainder that is dropped, although the header still claims 12.
        AudioClip clip = AudioDecoder.Decode(wav[..^3]);
        Assert.Equal(2, clip.FrameCount);
    }

    [Theory]
    [InlineData("huge fmt size")]
    [InlineData("no data")]
    [InlineData("zero channels")]
    [InlineData("odd block size")]
    [InlineData("unknown encoding")]
    public void BrokenHeadersAreRejected(string damage)
    {
        byte[] wav = Wav(1, 16, false, channels: 2, Signal);
        // The offsets are those of the plain header: 16 is the fmt size, 20 the tag, 22 the
        // channels and 32 the block size. Cutting at 36 ends the file just before the data chunk.
        switch (damage)
        {
            case "huge fmt size": BinaryPrimitives.WriteUInt32LittleEndian(wav.AsSpan(16), 0x7FFFFFF0); break;
            case "no data": wav = wav[..36]; break;
            case "zero channels": BinaryPrimitives.WriteUInt16LittleEndian(wav.AsSpan(22), 0); break;
            // Stereo 16-bit frames take 4 bytes, so 3 contradicts the other fields.
            case "odd block size": BinaryPrimitives.WriteUInt16LittleEndian(wav.AsSpan(32), 3); break;
            case "unknown encoding": BinaryPrimitives.WriteUInt16LittleEndian(wav.AsSpan(20), 0x55); break;
        }
        Assert.Throws<AudioDecodeException>(() => AudioDecoder.Decode(wav));
    }

    /// <summary>
    /// Produces a complete file at 8000 Hz. Bytes that are not written explicitly stay zero.
    /// </summary>
    private static byte[] Wav(int tag, int bits, bool extensible, int channels, float[] samples)
    {
        int width = bits / 8, fmtSize = extensible ? 40 : 16, dataSize = samples.Length * width;
        var wav = new byte[12 + 8 + fmtSize + 8 + dataSize];
        var span = wav.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out the eight bytes of its own id and size field.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], wav.Length - 8);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], fmtSize);
        // The extensible form puts its marker here and moves the real tag to offset 44, at the
        // start of the sub-format field.
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], (ushort)(extensible ? 0xFFFE : tag));
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], 8000);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], 8000 * channels * width);
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], (ushort)(channels * width));
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], (ushort)bits);
        if (extensible)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(span[36..], 22);
            BinaryPrimitives.WriteUInt16LittleEndian(span[38..], (ushort)bits);
            BinaryPrimitives.WriteUInt16LittleEndian(span[44..], (ushort)tag);
        }
        // The data chunk follows the 12-byte file header, the 8-byte chunk header and the fmt
        // body, so it starts at 36 or, when extensible, at 60.
        int data = 20 + fmtSize;
        "data"u8.CopyTo(span[data..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[(data + 4)..], dataSize);
        for (int i = 0; i < samples.Length; i++)
            Encode(span[(data + 8 + i * width)..], tag, bits, samples[i]);
        return wav;
    }

    private static void Encode(Span<byte> at, int tag, int bits, float sample)
    {
        switch ((tag, bits))
        {
            // 8-bit WAV samples are unsigned around 128, so 0.5 becomes 192 and -1 becomes 0.
            case (1, 8): at[0] = (byte)Math.Clamp(128 + sample * 128, 0, 255); break;
            case (1, 16): BinaryPrimitives.WriteInt16LittleEndian(at, (short)Math.Clamp(sample * 32768, short.MinValue, short.MaxValue)); break;
            case (1, 24):
                // The low 24 bits are stored lowest byte first, so 0.5 gives 4194304, or 00 00 40.
                int v = (int)Math.Clamp(sample * 8388608, -8388608, 8388607);
                (at[0], at[1], at[2]) = ((byte)v, (byte)(v >> 8), (byte)(v >> 16));
                break;
            // The double factor keeps the clamp in double, where int.MaxValue is exact. As a float
            // it would round up to 2147483648.
            case (1, 32): BinaryPrimitives.WriteInt32LittleEndian(at, (int)Math.Clamp(sample * 2147483648.0, int.MinValue, int.MaxValue)); break;
            case (3, 32): BinaryPrimitives.WriteSingleLittleEndian(at, sample); break;
            // Takes the 64-bit float case and needs eight bytes of room.
            default: BinaryPrimitives.WriteDoubleLittleEndian(at, sample); break;
        }
    }
}
