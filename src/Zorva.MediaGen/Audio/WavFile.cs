/*
 * Packs a SoundBuffer into an in-memory WAV image: a fixed 44-byte header, then the interleaved
 * samples as little-endian 16-bit integers.
 */
using System.Buffers.Binary;

namespace Zorva.MediaGen.Audio;

/// <summary>Writes a RIFF/WAVE file of 16-bit PCM.</summary>
internal static class WavFile
{
    public static byte[] Encode(SoundBuffer sound)
    {
        int dataBytes = sound.Samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        Span<byte> b = bytes;
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out the first 8 bytes, so it is the total length minus 8.
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(b[8..]);
        "fmt "u8.CopyTo(b[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], (short)sound.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], SoundBuffer.Rate);
        // Bytes per second: stereo gives 44100 * 2 * 2 = 176400.
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], SoundBuffer.Rate * sound.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], (short)(sound.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], 16);
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], dataBytes);
        for (int i = 0; i < sound.Samples.Length; i++)
        {
            // Clamping comes before scaling so that a sample beyond full scale flattens at ±32767;
            // otherwise the cast to short would wrap it to the opposite sign.
            int v = (int)MathF.Round(Math.Clamp(sound.Samples[i], -1f, 1f) * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(b[(44 + i * 2)..], (short)v);
        }
        return bytes;
    }
}
