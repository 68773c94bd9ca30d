/*
 * Reads a GIF by hopping from block to block along the length fields, without unpacking pixels.
 * Parse handles the header and block types and leaves the data behind them to SkipSubBlocks; the
 * walk ends only at the trailer byte 0x3B.
 */
namespace Zorva.MediaGen.Tests.Gif;

/// <summary>Walks a GIF's blocks: frame count, each frame's delay and whether a loop extension is present.</summary>
public sealed record GifStructure(int Width, int Height, int Frames, IReadOnlyList<int> Delays, bool LoopsForever)
{
    public static GifStructure Parse(byte[] b)
    {
        Assert.Equal("GIF89a"u8.ToArray(), b[..6]);
        int width = b[6] | b[7] << 8, height = b[8] | b[9] << 8;
        // Skips the 6-byte signature and the 7-byte screen descriptor.
        int pos = 13;
        // A global colour table follows when the top bit is set; size bits of 7 mean 3 << 8 = 768
        // bytes.
        if ((b[10] & 0x80) != 0)
            pos += 3 << ((b[10] & 7) + 1);
        int frames = 0;
        bool loops = false;
        var delays = new List<int>();
        while (b[pos] != 0x3B)
        {
            if (b[pos] == 0x21)
            {
                byte label = b[pos + 1];
                if (label == 0xF9)
                    delays.Add(b[pos + 4] | b[pos + 5] << 8);
                // A loop count of zero means endless repetition.
                if (label == 0xFF && System.Text.Encoding.ASCII.GetString(b, pos + 3, 11) == "NETSCAPE2.0")
                    loops = (b[pos + 16] | b[pos + 17] << 8) == 0;
                pos = SkipSubBlocks(b, pos + 2);
            }
            else
            {
                Assert.Equal(0x2C, b[pos]);
                frames++;
                byte packed = b[pos + 9];
                pos += 10;
                if ((packed & 0x80) != 0)
                    pos += 3 << ((packed & 7) + 1);
                // The extra byte is the LZW minimum code size.
                pos = SkipSubBlocks(b, pos + 1);
            }
        }
        return new GifStructure(width, height, frames, delays, loops);
    }

    private static int SkipSubBlocks(byte[] b, int pos)
    {
        while (b[pos] != 0)
            pos += b[pos] + 1;
        return pos + 1;
    }
}
