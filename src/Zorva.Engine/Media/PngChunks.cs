/*
 * Walks the chunks from the signature to IEND and throws at the first one that is cut off, fails
 * its CRC or is out of place. ImageCodec calls Validate before it reads the size or decodes, and
 * relies on the header position established here. Crc works from a table built once, when the type
 * is initialised.
 */
using System.Buffers.Binary;

namespace Zorva.Engine.Media;

/// <summary>Checks the chunk structure and CRCs of a PNG before its pixels are decoded.</summary>
/// <remarks>The pixel decoder trusts chunk checksums; checking them here rejects damaged files instead of
/// showing garbage.</remarks>
internal static class PngChunks
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static void Validate(ReadOnlySpan<byte> data)
    {
        if (!data.StartsWith(ImageCodec.PngSignature))
            throw new ImageDecodeException("The PNG signature is damaged.");
        int pos = ImageCodec.PngSignature.Length;
        bool first = true, sawData = false;
        while (true)
        {
            // The smallest chunk is 12 bytes: length, type and CRC of 4 each, with no body.
            if (data.Length - pos < 12)
                throw new ImageDecodeException("The PNG ends before its IEND chunk (the file is truncated).");
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data[pos..]);
            // The check above keeps the right side from going negative. Comparing as uint also
            // refuses lengths beyond int.MaxValue before they are cast to int.
            if (length > (uint)(data.Length - pos - 12))
                throw new ImageDecodeException($"A PNG chunk at byte {pos} claims {length} bytes, more than the file holds.");
            // The CRC covers the type and body but not the length field.
            ReadOnlySpan<byte> typeAndBody = data.Slice(pos + 4, 4 + (int)length);
            uint stored = BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + (int)length)..]);
            string type = System.Text.Encoding.ASCII.GetString(typeAndBody[..4]);
            if (Crc(typeAndBody) != stored)
                throw new ImageDecodeException($"The PNG chunk {type} at byte {pos} fails its CRC check.");
            // With IHDR first and 13 bytes long, the width is at byte 16 and the height at byte
            // 20, where ImageCodec reads them without a length check.
            if (first && (type != "IHDR" || length != 13))
                throw new ImageDecodeException("The PNG does not start with an IHDR chunk.");
            first = false;
            if (type == "IDAT")
                sawData = true;
            if (type == "IEND")
                break;
            pos += 12 + (int)length;
        }
        if (!sawData)
            throw new ImageDecodeException("The PNG has no image data (IDAT).");
    }

    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes)
            c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            // Eight shift steps of the reflected CRC-32 polynomial. For n = 128, seven shifts
            // leave 1 and the eighth gives 0xEDB88320.
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
