/*
 * Turns the bytes of a RIFF or RF64 WAVE file into an AudioClip of 16-bit samples, kept in file
 * order. Decode walks the chunks once, noting the format and where the audio lies, and checks that
 * both were found only after the walk, so 'fmt ' may come before or after 'data'. ReadFormat
 * admits just the encodings that ReadSamples can convert, which is what lets its switch end in a
 * catch-all for µ-law. No state is kept between calls.
 */
using System.Buffers.Binary;

namespace Zorva.Engine.Audio;

/// <summary>Reads RIFF and RF64 WAVE files: integer PCM of 8 to 32 bits, 32/64-bit float, A-law and µ-law.</summary>
/// <remarks>Declared sizes are never trusted for allocation: a data chunk that claims more than the file holds
/// gives the whole frames present, and any other chunk that runs past the end is an error.</remarks>
internal static class WavDecoder
{
    private const ushort Pcm = 1, Float = 3, ALaw = 6, MuLaw = 7, Extensible = 0xFFFE;

    /// <summary>
    /// Tag is the resolved encoding, so it never holds Extensible. BlockAlign is the bytes of one
    /// frame over all channels and equals Channels * Bits / 8.
    /// </summary>
    private sealed record Format(int Tag, int Channels, int SampleRate, int BlockAlign, int Bits);

    public static AudioClip Decode(byte[] data, string name)
    {
        ReadOnlySpan<byte> d = data;
        bool rf64 = d.StartsWith("RF64"u8);
        if (d.Length < 12 || !(d.StartsWith("RIFF"u8) || rf64) || !d[8..12].SequenceEqual("WAVE"u8))
            throw new AudioDecodeException("The bytes are not a RIFF/WAVE file.");

        Format? format = null;
        // -1 means "not seen". An empty data chunk still sets dataStart, so it is reported as
        // holding no frame, not as missing.
        long dataStart = -1, dataLength = 0, ds64DataSize = -1;
        int pos = 12;
        while (d.Length - pos >= 8)
        {
            ReadOnlySpan<byte> id = d.Slice(pos, 4);
            // Held as a long so that 0xFFFFFFFF stays 4294967295 and the sums below cannot wrap as
            // an int would.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(d[(pos + 4)..]);
            int body = pos + 8;
            long available = d.Length - body;
            if (id.SequenceEqual("data"u8))
            {
                // The real size is swapped in on the spot, so ds64 has to come before data.
                // Without it the huge size stays and is cut to the bytes available.
                if (rf64 && size == uint.MaxValue && ds64DataSize >= 0)
                    size = ds64DataSize;
                dataStart = body;
                dataLength = Math.Min(size, available); // a truncated file keeps the frames it holds
                // Stopping here also keeps a ds64 size of long.MaxValue out of the nextChunk sum,
                // which would overflow.
                if (size > available)
                    break;
            }
            else if (size > available)
            {
                if (format is not null && dataStart >= 0)
                    break; // trailing metadata cut short; the audio is complete
                throw new AudioDecodeException($"The WAV chunk '{Ascii(id)}' at byte {pos} claims {size} bytes, more than the file holds.");
            }
            else if (id.SequenceEqual("fmt "u8))
            {
                format = ReadFormat(d.Slice(body, (int)size));
            }
            else if (id.SequenceEqual("ds64"u8) && size >= 16)
            {
                // The data size is the second 64-bit field, hence offset 8 and the minimum of 16
                // bytes. A value with the top bit set reads as negative and becomes the largest
                // size, which the data branch then clamps.
                long declared = BinaryPrimitives.ReadInt64LittleEndian(d[(body + 8)..]);
                ds64DataSize = declared < 0 ? long.MaxValue : declared;
            }
            // Chunks start on even offsets: a 5-byte body advances 6. If the last pad byte is
            // absent, nextChunk lies one past the end and the walk stops.
            long nextChunk = body + size + (size & 1);
            if (nextChunk > d.Length)
                break;
            pos = (int)nextChunk;
        }
        if (format is null)
            throw new AudioDecodeException("The WAV file has no 'fmt ' chunk.");
        if (dataStart < 0)
            throw new AudioDecodeException("The WAV file has no 'data' chunk.");
        // Division drops a partial last frame: 10 bytes at 4 per frame give 2 frames. BlockAlign
        // is not zero, since ReadFormat demands a channel and at least 8 bits.
        long frames = dataLength / format.BlockAlign;
        if (frames == 0)
            throw new AudioDecodeException("The WAV file holds no complete sample frame.");
        // Multiplied as longs, so the limit is tested before the int product below is formed.
        if (frames * format.Channels > AudioDecoder.MaxSamples)
            throw new AudioDecodeException($"The WAV file holds {frames} frames, more than the engine decodes.");
        var clip = new AudioClip((int)frames * format.Channels, format.Channels, format.SampleRate, name);
        ReadSamples(d.Slice((int)dataStart, (int)(frames * format.BlockAlign)), format, clip.Samples);
        return clip;
    }

    private static Format ReadFormat(ReadOnlySpan<byte> fmt)
    {
        if (fmt.Length < 16)
            throw new AudioDecodeException($"The WAV 'fmt ' chunk is {fmt.Length} bytes, too short.");
        int tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
        uint rate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
        int blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
        if (tag == Extensible)
        {
            if (fmt.Length < 40)
                throw new AudioDecodeException("The WAV extensible format chunk is too short.");
            tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]); // the sub-format GUID starts with the format tag
        }
        if (channels is < 1 or > 32)
            throw new AudioDecodeException($"The WAV file declares {channels} channels.");
        if (rate is < 1 or > 1_000_000)
            throw new AudioDecodeException($"The WAV file declares a sample rate of {rate} Hz.");
        // Runs after the extensible tag is replaced, so a sub-format that is itself Extensible is
        // refused.
        bool supported = tag switch
        {
            Pcm => bits is 8 or 16 or 24 or 32,
            Float => bits is 32 or 64,
            ALaw or MuLaw => bits == 8,
            _ => false,
        };
        if (!supported)
            throw new AudioDecodeException($"The WAV encoding (format {tag}, {bits} bits) is not supported.");
        // Bits is a multiple of 8 by now: stereo 24-bit needs 2 * 3 = 6. This equality makes the
        // slice given to ReadSamples exactly samples.Length * width bytes.
        if (blockAlign != channels * (bits / 8))
            throw new AudioDecodeException($"The WAV block size {blockAlign} does not fit {channels} channels of {bits} bits.");
        return new Format(tag, channels, (int)rate, blockAlign, bits);
    }

    private static void ReadSamples(ReadOnlySpan<byte> pcm, Format format, Span<short> samples)
    {
        int width = format.Bits / 8;
        for (int i = 0, o = 0; i < samples.Length; i++, o += width)
        {
            ReadOnlySpan<byte> s = pcm.Slice(o, width);
            // 8-bit input is unsigned around 128, so 0 gives -32768 and 255 gives 32512. For 24
            // bits, shifting left then right by 8 copies the sign bit down: FF FF FF becomes -1.
            // Integers are divided by their full scale before Quantize.
            samples[i] = (format.Tag, format.Bits) switch
            {
                (Pcm, 8) => (short)((s[0] - 128) << 8),
                (Pcm, 16) => BinaryPrimitives.ReadInt16LittleEndian(s),
                (Pcm, 24) => AudioClip.Quantize(((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f),
                (Pcm, 32) => AudioClip.Quantize(BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f),
                (Float, 32) => AudioClip.Quantize(BinaryPrimitives.ReadSingleLittleEndian(s)),
                (Float, 64) => AudioClip.Quantize((float)BinaryPrimitives.ReadDoubleLittleEndian(s)),
                (ALaw, _) => (short)FromALaw(s[0]),
                _ => (short)FromMuLaw(s[0]),
            };
        }
    }

    private static int FromALaw(byte a)
    {
        // Undoes the inversion of alternate bits that A-law applies. 0xD5 becomes 0x80: segment 0,
        // step 0, so the result is 8, while 0x55 gives -8.
        a ^= 0x55;
        int t = (a & 0x0F) << 4;
        int segment = (a & 0x70) >> 4;
        // Segments 0 and 1 share a step size; each later one doubles it. The top code gives (240 +
        // 264) << 6 = 32256.
        t = segment switch
        {
            0 => t + 8,
            1 => t + 0x108,
            _ => (t + 0x108) << (segment - 1),
        };
        // In A-law a set sign bit means positive, the reverse of the test in FromMuLaw.
        return (a & 0x80) != 0 ? t : -t;
    }

    private static int FromMuLaw(byte u)
    {
        // µ-law bytes are stored inverted. 0xFF becomes 0, giving 0x84 - 0x84 = 0; 0x00 becomes
        // 0xFF, giving 132 - (252 << 7) = -32124.
        u = (byte)~u;
        int t = (((u & 0x0F) << 3) + 0x84) << ((u & 0x70) >> 4);
        return (u & 0x80) != 0 ? 0x84 - t : t - 0x84;
    }

    /// <summary>
    /// Unprintable bytes become '?' so that a damaged id cannot garble the error message.
    /// </summary>
    private static string Ascii(ReadOnlySpan<byte> id) =>
        string.Concat(id.ToArray().Select(b => b is >= 32 and < 127 ? (char)b : '?'));
}
