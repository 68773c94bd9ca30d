/*
 * Compresses palette indices into the image data of a GIF frame. Write finds the longest known run
 * of pixels, emits its code and learns that run plus the next pixel. Codes pass through BitWriter,
 * which packs them into bytes, and then SubBlocks, which groups the bytes behind length prefixes.
 * At the end Flush must come before Finish, or the last bits would miss the final block.
 */
namespace Zorva.MediaGen.Gif;

/// <summary>GIF's variable-width LZW, written as 255-byte sub-blocks.</summary>
internal static class Lzw
{
    private const int MaxCode = 4095;

    public static void Write(Stream output, byte[] indices, int minCodeSize)
    {
        output.WriteByte((byte)minCodeSize);
        var blocks = new SubBlocks(output);
        // With 8-bit pixels, 0 to 255 are the pixels themselves, 256 is clear, 257 is end, and
        // learned runs start at 258 with 9-bit codes.
        int clear = 1 << minCodeSize, end = clear + 1;
        var table = new Dictionary<int, int>();
        int codeSize = minCodeSize + 1, next = end + 1;
        var bits = new BitWriter(blocks);
        bits.Write(clear, codeSize);
        int prefix = indices.Length > 0 ? indices[0] : 0;
        for (int i = 1; i < indices.Length; i++)
        {
            int k = indices[i];
            // A code needs at most 12 bits and a pixel 8, so the pair fits an int without
            // collisions.
            int key = prefix << 8 | k;
            if (table.TryGetValue(key, out int code))
            {
                prefix = code;
                continue;
            }
            bits.Write(prefix, codeSize);
            if (next <= MaxCode)
            {
                // At 9 bits, adding entry 512 moves next to 513, which is above 512, so the
                // following code has 10 bits.
                table[key] = next++;
                // The decoder widens its codes one step later than the encoder adds the entry.
                if (next > 1 << codeSize && codeSize < 12)
                    codeSize++;
            }
            else
            {
                // The table is full, so the clear code goes out at the old width, which the
                // decoder still uses, before both sides start again.
                bits.Write(clear, codeSize);
                table.Clear();
                codeSize = minCodeSize + 1;
                next = end + 1;
            }
            prefix = k;
        }
        bits.Write(prefix, codeSize);
        bits.Write(end, codeSize);
        bits.Flush();
        blocks.Finish();
    }

    private sealed class BitWriter(SubBlocks blocks)
    {
        private int _buffer, _count;

        public void Write(int code, int size)
        {
            // Codes are packed from the lowest bit up. At most 7 bits are left over from the last
            // call, so with a 12-bit code the buffer holds 19.
            _buffer |= code << _count;
            _count += size;
            while (_count >= 8)
            {
                blocks.Add((byte)(_buffer & 0xFF));
                _buffer >>= 8;
                _count -= 8;
            }
        }

        public void Flush()
        {
            if (_count > 0)
                blocks.Add((byte)(_buffer & 0xFF));
            _buffer = 0;
            _count = 0;
        }
    }

    private sealed class SubBlocks(Stream output)
    {
        private readonly byte[] _block = new byte[255];
        private int _length;

        public void Add(byte b)
        {
            _block[_length++] = b;
            // The length prefix is one byte, so 255 is the largest block. Emitting at once leaves
            // nothing over for Finish when the data ends on a full block.
            if (_length == 255)
                Emit();
        }

        public void Finish()
        {
            if (_length > 0)
                Emit();
            // A zero length marks the end of the image data.
            output.WriteByte(0);
        }

        private void Emit()
        {
            output.WriteByte((byte)_length);
            output.Write(_block, 0, _length);
            _length = 0;
        }
    }
}
