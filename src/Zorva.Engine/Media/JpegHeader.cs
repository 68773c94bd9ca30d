/*
 * Steps from marker to marker by segment length, without looking inside segments other than frame
 * headers. Read loops until the first scan marker, remembering the size that Frame returned and
 * whether a Huffman table segment went by. ImageCodec then checks the size against its limits and
 * uses the scan position to look for the end marker and to insert missing tables.
 */
using System.Buffers.Binary;

namespace Zorva.Engine.Media;

/// <summary>Walks a JPEG's marker segments up to its first scan and reads the picture size from the frame header.</summary>
/// <remarks>Done before the pixel decoder runs: it refuses files without a frame header (on which the decoder
/// can spin), codings the decoder does not read, and claimed sizes too large to allocate.</remarks>
internal static class JpegHeader
{
    public static (int Width, int Height, int ScanMarker, bool HasHuffmanTables) Read(ReadOnlySpan<byte> data)
    {
        // Starts after the two-byte start marker, which Sniff has matched before ImageCodec calls
        // this.
        int pos = 2;
        (int Width, int Height)? size = null;
        bool huffman = false;
        while (true)
        {
            if (pos >= data.Length)
                throw new ImageDecodeException(size is null ? "The JPEG ends before its frame header." : "The JPEG ends before its image data.");
            if (data[pos] != 0xFF)
                throw new ImageDecodeException($"The JPEG has no marker at byte {pos} where one belongs.");
            // Several 0xFF fill bytes may precede a marker code; the first other byte is the code.
            while (pos < data.Length && data[pos] == 0xFF)
                pos++;
            if (pos >= data.Length)
                throw new ImageDecodeException("The JPEG ends before its frame header.");
            byte marker = data[pos++];
            // These markers stand alone, so reading a length after them would misplace the walk.
            if (marker is 0x01 or (>= 0xD0 and <= 0xD7))
                continue;
            // pos is already past the code, so pos - 2 is the 0xFF directly before it, even after
            // fill bytes.
            if (marker == 0xDA && size is { } found)
                return (found.Width, found.Height, pos - 2, huffman);
            if (marker == 0xD9 || marker == 0xDA)
                throw new ImageDecodeException(size is null ? "The JPEG has no frame header before its image data." : "The JPEG has no image data (scan).");
            if (data.Length - pos < 2)
                throw new ImageDecodeException("The JPEG ends inside a marker segment.");
            // The length counts its own two bytes but not the marker: 17 means 15 bytes of body
            // and a step of 17 from here.
            int length = BinaryPrimitives.ReadUInt16BigEndian(data[pos..]);
            if (length < 2 || length > data.Length - pos)
                throw new ImageDecodeException($"A JPEG segment at byte {pos} claims {length} bytes, more than the file holds.");
            huffman |= marker == 0xC4;
            if (IsFrameHeader(marker))
                size = Frame(marker, data.Slice(pos + 2, length - 2));
            pos += length;
        }
    }

    /// <summary>
    /// 0xC4 (Huffman tables), 0xC8 (reserved) and 0xCC (arithmetic conditioning) share the range
    /// but carry no picture size.
    /// </summary>
    private static bool IsFrameHeader(byte marker) => marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC);

    private static (int, int) Frame(byte marker, ReadOnlySpan<byte> body)
    {
        if (body.Length < 6)
            throw new ImageDecodeException("The JPEG frame header is too short.");
        if (marker >= 0xC9)
            throw new ImageDecodeException("Arithmetic-coded JPEG is not supported.");
        if (marker is 0xC3 or 0xC7 or 0xCB or 0xCF)
            throw new ImageDecodeException("Lossless JPEG is not supported.");
        if (body[0] != 8)
            throw new ImageDecodeException($"{body[0]}-bit JPEG is not supported; only 8-bit samples are.");
        // Byte 0 is the sample precision; height comes before width.
        int height = BinaryPrimitives.ReadUInt16BigEndian(body[1..]), width = BinaryPrimitives.ReadUInt16BigEndian(body[3..]);
        return (width, height);
    }
}
