using System.Buffers.Binary;

namespace Zorva.Engine.Audio;

/// <summary>Picks the Vorbis logical stream out of an Ogg file that interleaves several (e.g. video with sound).</summary>
internal static class OggDemuxer
{
    private const int HeaderSize = 27;

    /// <summary>The file itself when it holds only one logical stream; otherwise the pages of its first Vorbis stream.</summary>
    /// <remarks>Pages are copied whole: their checksums cover only the page, so they stay valid. A damaged page
    /// ends the stream there, as a truncated download would.</remarks>
    public static byte[] VorbisOnly(byte[] data)
    {
        var pages = new List<(int Start, int Length, uint Serial, bool First, bool Vorbis)>();
        for (int pos = 0; data.Length - pos >= HeaderSize && data.AsSpan(pos).StartsWith("OggS"u8);)
        {
            int segments = data[pos + 26];
            if (data.Length - pos < HeaderSize + segments)
                break;
            int body = 0;
            for (int i = 0; i < segments; i++)
                body += data[pos + HeaderSize + i];
            int length = HeaderSize + segments + body;
            if (length > data.Length - pos)
                break;
            bool first = (data[pos + 5] & 0x02) != 0;
            bool vorbis = first && data.AsSpan(pos + HeaderSize + segments, body).StartsWith("\u0001vorbis"u8);
            pages.Add((pos, length, BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(pos + 14)), first, vorbis));
            pos += length;
        }
        if (pages.Count(p => p.First) <= 1)
            return data;
        var stream = pages.FirstOrDefault(p => p.Vorbis);
        if (!stream.Vorbis)
            throw new AudioDecodeException("The Ogg file holds no Vorbis stream.");
        using var kept = new MemoryStream();
        foreach (var page in pages.Where(p => p.Serial == stream.Serial))
            kept.Write(data, page.Start, page.Length);
        return kept.ToArray();
    }
}
