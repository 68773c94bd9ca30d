namespace Zorva.Engine.Media;

/// <summary>The variable-width LZW decoder of GIF image data.</summary>
internal static class GifLzw
{
    private const int MaxCodes = 4096;

    /// <summary>Decodes colour indexes into <paramref name="output"/>; returns how many were written.</summary>
    /// <remarks>A stream that ends without its end code yields what it holds; a code that the table cannot
    /// have produced is an error, because the pixels after it would be garbage.</remarks>
    public static int Decode(ReadOnlySpan<byte> data, int minCodeSize, Span<byte> output)
    {
        if (minCodeSize is < 1 or > 11)
            throw new GifDecodeException($"The LZW minimum code size {minCodeSize} is outside 1..11.");
        Span<ushort> prefix = stackalloc ushort[MaxCodes];
        Span<byte> suffix = stackalloc byte[MaxCodes];
        Span<byte> first = stackalloc byte[MaxCodes];
        Span<byte> stack = stackalloc byte[MaxCodes + 1];
        int clear = 1 << minCodeSize, end = clear + 1;
        for (int i = 0; i < clear; i++)
        {
            suffix[i] = (byte)i;
            first[i] = (byte)i;
        }
        int codeSize = minCodeSize + 1, next = clear + 2, previous = -1;
        int written = 0, bitPos = 0, totalBits = data.Length * 8;

        while (written < output.Length && bitPos + codeSize <= totalBits)
        {
            int code = ReadCode(data, bitPos, codeSize);
            bitPos += codeSize;
            if (code == clear)
            {
                codeSize = minCodeSize + 1;
                next = clear + 2;
                previous = -1;
                continue;
            }
            if (code == end)
                break;
            if (previous < 0)
            {
                if (code >= clear)
                    throw new GifDecodeException($"The LZW data starts with code {code}, which is not a colour.");
                output[written++] = (byte)code;
                previous = code;
                continue;
            }
            int emit;
            if (code < next)
                emit = code;
            else if (code == next && next < MaxCodes)
                emit = previous;
            else
                throw new GifDecodeException($"The LZW data holds code {code} before the table reaches it.");

            // Unwind the string of 'emit' onto the stack, then copy it out in order.
            int depth = 0;
            if (code == next)
                stack[depth++] = first[previous];
            for (int c = emit; ; c = prefix[c])
            {
                stack[depth++] = suffix[c];
                if (c < clear)
                    break;
            }
            while (depth > 0 && written < output.Length)
                output[written++] = stack[--depth];

            if (next < MaxCodes)
            {
                prefix[next] = (ushort)previous;
                suffix[next] = code == next ? first[previous] : first[code];
                first[next] = first[previous];
                next++;
                if (next == 1 << codeSize && codeSize < 12)
                    codeSize++;
            }
            previous = code;
        }
        return written;
    }

    private static int ReadCode(ReadOnlySpan<byte> data, int bitPos, int size)
    {
        int byteIndex = bitPos >> 3, value = 0, shift = 0;
        for (int i = byteIndex; i < data.Length && shift < size + (bitPos & 7); i++, shift += 8)
            value |= data[i] << shift;
        return (value >> (bitPos & 7)) & ((1 << size) - 1);
    }
}
