/*
 * Steps through a byte array with Position as the only state that changes. U8, U16, Bytes and Skip
 * ask Need for room before they move, so a read that runs out throws with Position unmoved. The
 * sub-block methods build on these and end just past the zero size byte.
 */
namespace Zorva.Engine.Media;

/// <summary>A cursor over GIF bytes; running out of bytes raises <see cref="EndOfStreamException"/>.</summary>
internal ref struct GifReader(byte[] data)
{
    private readonly byte[] _data = data;

    public int Position { get; private set; }

    public readonly int Remaining => _data.Length - Position;

    public byte U8()
    {
        Need(1);
        return _data[Position++];
    }

    public int U16()
    {
        Need(2);
        // Low byte first: 0x2C 0x01 gives 300.
        int value = _data[Position] | (_data[Position + 1] << 8);
        Position += 2;
        return value;
    }

    public ReadOnlySpan<byte> Bytes(int count)
    {
        Need(count);
        var span = new ReadOnlySpan<byte>(_data, Position, count);
        Position += count;
        return span;
    }

    public void Skip(int count)
    {
        Need(count);
        Position += count;
    }

    public void SkipSubBlocks()
    {
        for (int size = U8(); size != 0; size = U8())
            Skip(size);
    }

    /// <summary>The data sub-blocks up to their terminator, joined.</summary>
    public byte[] SubBlocks()
    {
        // The first pass bounds-checks the chain and sums its sizes, so the second can index
        // without Need. Sizes 3 and 2 give 5, where the copy stops before the terminator.
        int start = Position, total = 0;
        for (int size = U8(); size != 0; size = U8())
        {
            Skip(size);
            total += size;
        }
        var joined = new byte[total];
        int at = 0;
        for (int pos = start; at < total;)
        {
            int size = _data[pos++];
            Array.Copy(_data, pos, joined, at, size);
            pos += size;
            at += size;
        }
        return joined;
    }

    private readonly void Need(int count)
    {
        if (count > _data.Length - Position)
            throw new EndOfStreamException();
    }
}
