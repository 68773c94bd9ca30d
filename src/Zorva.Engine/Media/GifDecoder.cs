/*
 * Walks a GIF's blocks in file order and builds its list of full-screen frames. DecodeAll checks
 * the header, then loops over blocks: a graphic control is held until the next image, and
 * ReadImage unpacks that image and passes it to the one GifComposer, which needs the frames in
 * sequence. Damage before the first complete frame throws GifDecodeException; after it, the frames
 * so far are returned with a warning. Decode converts a header cut short into the same exception
 * type, and TryDecode turns that exception into a message.
 */
using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;

namespace Zorva.Engine.Media;

/// <summary>Decodes GIF files into composited full-screen frames with their delays and the loop count.</summary>
/// <remarks>
/// Frames are composited onto a transparent logical screen: the transparent colour lets earlier frames show
/// through, frames that reach past the screen are clipped, and disposal 2 clears a frame's area to transparent
/// while disposal 3 restores what was under it. A file damaged after its first frames keeps the frames decoded
/// so far and says why in <see cref="GifImage.Warning"/>. Safe on background threads.
/// </remarks>
public static class GifDecoder
{
    /// <summary>The most decoded frame memory one file may take; frames past it are dropped with a warning.</summary>
    public const long MaxDecodedBytes = 256L * 1024 * 1024;

    /// <summary>Decodes <paramref name="data"/>; throws <see cref="GifDecodeException"/> when no frame can be shown.</summary>
    public static GifImage Decode(ReadOnlySpan<byte> data)
    {
        try
        {
            return DecodeAll(data);
        }
        catch (EndOfStreamException)
        {
            // DecodeAll handles running out of data inside its block loop itself, so what arrives
            // here comes from the reads before it, such as a global colour table cut short.
            throw new GifDecodeException("The GIF ends inside its header.");
        }
    }

    private static GifImage DecodeAll(ReadOnlySpan<byte> data)
    {
        var reader = new GifReader(data.ToArray());
        // 13 bytes are the 6 of the signature and the 7 of the screen descriptor read below.
        if (reader.Remaining < 13 || !(data.StartsWith("GIF87a"u8) || data.StartsWith("GIF89a"u8)))
            throw new GifDecodeException("The bytes do not start with a GIF header.");
        reader.Skip(6);
        int width = reader.U16(), height = reader.U16();
        byte packed = reader.U8();
        reader.Skip(2); // background index and aspect ratio: the background shows as transparent
        if (width == 0 || height == 0)
            throw new GifDecodeException($"The GIF's logical screen is {width}×{height}.");
        // Checked before the composer allocates its canvas. The product is taken as long because
        // two 16-bit sides can overflow an int.
        if (width > ImageCodec.MaxDecodeSide || height > ImageCodec.MaxDecodeSide || (long)width * height > ImageCodec.MaxDecodePixels)
            throw new GifDecodeException($"The GIF's logical screen of {width}×{height} is larger than the app decodes.");
        // Bit 7 says a table follows, and the low three bits n give 2 << n entries of three bytes:
        // n = 7 means 256 colours, 768 bytes.
        byte[]? globalTable = (packed & 0x80) != 0 ? reader.Bytes(3 * (2 << (packed & 7))).ToArray() : null;

        var composer = new GifComposer(width, height);
        var frames = new List<GifFrame>();
        int loopCount = 1;
        bool hasLoop = false;
        string? warning = null;
        GifControl control = GifControl.None;
        try
        {
            while (true)
            {
                byte block = reader.U8();
                // 0x3B ends the file, 0x21 starts an extension and 0x2C an image.
                if (block == 0x3B)
                    break;
                if (block == 0x21)
                {
                    byte label = reader.U8();
                    if (label == 0xF9)
                        control = ReadControl(ref reader);
                    else if (label == 0xFF && TryReadLoop(ref reader, out int loops))
                        (loopCount, hasLoop) = (loops, true);
                    else
                        reader.SkipSubBlocks();
                    continue;
                }
                if (block != 0x2C)
                    throw new GifDecodeException($"Unknown GIF block 0x{block:X2} at byte {reader.Position - 1}.");
                // Counts the frame about to be read, and at full-screen size however small its
                // block is. A 1000×1000 screen costs 4,000,000 bytes a frame, so 67 frames fit and
                // the 68th is dropped.
                if ((frames.Count + 1) * (long)width * height * 4 > MaxDecodedBytes)
                {
                    warning = $"Frames after the {frames.Count}th were dropped: they would take more than {MaxDecodedBytes} bytes.";
                    break;
                }
                frames.Add(ReadImage(ref reader, composer, globalTable, control));
                // A control applies to one image; without the reset its delay, disposal and
                // transparency would leak into the next.
                control = GifControl.None;
            }
        }
        catch (EndOfStreamException) when (frames.Count > 0)
        {
            warning = $"The GIF is truncated after {frames.Count} complete frame(s).";
        }
        catch (EndOfStreamException)
        {
            throw new GifDecodeException("The GIF ends before its first frame is complete.");
        }
        catch (GifDecodeException e) when (frames.Count > 0)
        {
            warning = $"Decoding stopped after {frames.Count} frame(s): {e.Message}";
        }
        // Reached, for example, when the end marker comes straight after the header.
        if (frames.Count == 0)
            throw new GifDecodeException("The GIF holds no image.");
        return new GifImage(width, height, frames, loopCount, hasLoop, warning);
    }

    /// <summary>As <see cref="Decode"/>, giving the reason instead of throwing.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, [NotNullWhen(true)] out GifImage? image, [NotNullWhen(false)] out string? error)
    {
        // Turns only GifDecodeException into a result; other exceptions pass through.
        try
        {
            image = Decode(data);
            error = null;
            return true;
        }
        catch (GifDecodeException e)
        {
            image = null;
            error = e.Message;
            return false;
        }
    }

    private static GifControl ReadControl(ref GifReader reader)
    {
        ReadOnlySpan<byte> body = reader.Bytes(reader.U8());
        // Consumes the rest of the extension up to its terminator, so that the main loop resumes
        // at a block start.
        reader.SkipSubBlocks();
        if (body.Length < 4)
            return GifControl.None;
        // Bits 2 to 4 hold the disposal and bit 0 says whether byte 3 is a transparent index. A
        // first byte of 0x09 gives disposal 2 with transparency.
        int disposal = (body[0] >> 2) & 7;
        int transparent = (body[0] & 1) != 0 ? body[3] : -1;
        // The delay is stored in hundredths of a second, so 10 becomes 100 ms. Disposal values 4
        // to 7 are treated as 0.
        return new GifControl(BinaryPrimitives.ReadUInt16LittleEndian(body[1..]) * 10, disposal is >= 0 and <= 3 ? disposal : 0, transparent);
    }

    private static bool TryReadLoop(ref GifReader reader, out int loops)
    {
        loops = 0;
        ReadOnlySpan<byte> id = reader.Bytes(reader.U8());
        bool isLoop = id.SequenceEqual("NETSCAPE2.0"u8) || id.SequenceEqual("ANIMEXTS1.0"u8);
        bool found = false;
        // A size of zero ends the sub-blocks.
        for (int size = reader.U8(); size != 0; size = reader.U8())
        {
            ReadOnlySpan<byte> sub = reader.Bytes(size);
            // The first sub-block starting with 1 wins, with the count in the two bytes after it,
            // low byte first: 1, 5, 0 means 5.
            if (isLoop && !found && sub.Length >= 3 && sub[0] == 1)
            {
                loops = BinaryPrimitives.ReadUInt16LittleEndian(sub[1..]);
                found = true;
            }
        }
        return found;
    }

    private static GifFrame ReadImage(ref GifReader reader, GifComposer composer, byte[]? globalTable, GifControl control)
    {
        int left = reader.U16(), top = reader.U16(), w = reader.U16(), h = reader.U16();
        byte packed = reader.U8();
        // A local table replaces the global one for this image only.
        byte[]? table = (packed & 0x80) != 0 ? reader.Bytes(3 * (2 << (packed & 7))).ToArray() : globalTable;
        int minCodeSize = reader.U8();
        // Read before the checks below, so data that is cut off is reported as truncation first.
        byte[] lzw = reader.SubBlocks();
        if (table is null)
            throw new GifDecodeException("A GIF image has neither a local nor a global colour table.");
        if (minCodeSize is < 1 or > 11)
            throw new GifDecodeException($"The LZW minimum code size {minCodeSize} is outside 1..11.");
        // The long product is tested before the int multiplication below, which could otherwise
        // overflow.
        if ((long)w * h > Texture.MaxPixels)
            throw new GifDecodeException($"A GIF image block of {w}×{h} is larger than {Texture.MaxPixels} pixels.");
        var indexes = new byte[w * h];
        // The composer draws just this many indexes, so a short stream still gives a partial
        // image.
        int count = GifLzw.Decode(lzw, minCodeSize, indexes);
        var image = new GifImageBlock(left, top, w, h, (packed & 0x40) != 0, table, indexes, count);
        return new GifFrame(composer.Compose(image, control), control.DelayMs);
    }
}
