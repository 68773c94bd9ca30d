/*
 * Turns equally sized RGBA frames into the bytes of one GIF, built in memory. Encode writes the
 * header and loop extension once, then for each frame builds a MedianCut palette, dithers the
 * pixels to palette indices and passes them to Lzw.Write. The blocks must keep this order, since a
 * decoder reads the palette before the pixels that use it. Alpha is not used.
 */
using System.Text;

namespace Zorva.MediaGen.Gif;

/// <summary>
/// Writes an animated GIF89a: each frame gets its own median-cut palette (ordered dithering hides banding in
/// the soft gradients), a delay, and LZW-compressed pixels; the animation loops forever.
/// </summary>
internal static class GifEncoder
{
    /// <summary>
    /// A 4x4 threshold matrix, row by row, holding 0 to 15 once each.
    /// </summary>
    private static readonly int[] Bayer = [0, 8, 2, 10, 12, 4, 14, 6, 3, 11, 1, 9, 15, 7, 13, 5];

    public static byte[] Encode(int width, int height, IReadOnlyList<GifFrame> frames)
    {
        if (frames.Count == 0)
            throw new ArgumentException("An animation needs at least one frame.", nameof(frames));
        using var output = new MemoryStream();
        output.Write("GIF89a"u8);
        WriteShort(output, width);
        WriteShort(output, height);
        // No global colour table, background index 0, no aspect ratio; the frames therefore have
        // to bring their own tables.
        output.Write([0x00, 0x00, 0x00]);
        // Application extension: loop for ever.
        output.Write([0x21, 0xFF, 0x0B]);
        output.Write(Encoding.ASCII.GetBytes("NETSCAPE2.0"));
        output.Write([0x03, 0x01, 0x00, 0x00, 0x00]);
        foreach (GifFrame frame in frames)
        {
            if (frame.Rgba.Length != width * height * 4)
                throw new ArgumentException("Every frame must have the animation's size.", nameof(frames));
            MedianCut palette = MedianCut.Build(frame.Rgba);
            var indices = new byte[width * height];
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    int i = (y * width + x) * 4;
                    // Gives -4 to 3, about the width of one 5-bit colour step (8 levels), so
                    // neighbouring pixels fall on either side of a step. At x=0, y=0 the matrix
                    // holds 0, giving -4; at x=0, y=3 it holds 15, giving 7 / 2 = 3.
                    int d = (Bayer[(y & 3) * 4 + (x & 3)] - 8) / 2;
                    indices[y * width + x] = palette.Index(Clamp(frame.Rgba[i] + d), Clamp(frame.Rgba[i + 1] + d), Clamp(frame.Rgba[i + 2] + d));
                }
            }
            // Graphic control: keep the frame (disposal 1), then its delay.
            output.Write([0x21, 0xF9, 0x04, 0x04]);
            WriteShort(output, frame.DelayCentiseconds);
            output.Write([0x00, 0x00]);
            output.WriteByte(0x2C);
            WriteShort(output, 0);
            WriteShort(output, 0);
            WriteShort(output, width);
            WriteShort(output, height);
            // Local colour table present, with size field 7, meaning 2^8 entries: the decoder
            // expects exactly 768 palette bytes, even when fewer colours are in use.
            output.WriteByte(0x87);
            output.Write(palette.Palette);
            Lzw.Write(output, indices, 8);
        }
        output.WriteByte(0x3B);
        return output.ToArray();
    }

    /// <summary>
    /// Dithering can reach -4 or 258, and a value outside a byte would spill into another channel's
    /// bits in MedianCut.Key.
    /// </summary>
    private static int Clamp(int v) => Math.Clamp(v, 0, 255);

    /// <summary>
    /// Low byte first, as GIF requires: 640 becomes 0x80, 0x02. Higher bits than 16 are dropped.
    /// </summary>
    private static void WriteShort(Stream s, int v)
    {
        s.WriteByte((byte)(v & 0xFF));
        s.WriteByte((byte)(v >> 8 & 0xFF));
    }
}
