/*
 * Builds a TrueType collection out of two installed fonts and checks that FontFace.Load opens the
 * face an entry's index names and refuses what it cannot open. The constructor asks fontconfig for
 * a Latin and a Japanese font, joins them with Collection and writes a temporary file that Dispose
 * deletes. Face 0 is then the Latin font and face 1 the Japanese one.
 */
using System.Buffers.Binary;
using Zorva.Engine.Raylib.Fonts;

namespace Zorva.Engine.Raylib.Tests.Fonts;

public sealed class FontFaceTests : IDisposable
{
    private readonly string _collection = Path.Combine(Path.GetTempPath(), $"pair-{Guid.NewGuid():N}.ttc");
    private readonly FontFileEntry _latin;
    private readonly FontFileEntry _japanese;

    public FontFaceTests()
    {
        _latin = FontConfig.Match("en") ?? throw new InvalidOperationException("fontconfig found no Latin font (install fonts-noto-core)");
        // A .ttc is passed over because Place expects a single font, with its table directory at
        // the very start.
        _japanese = FontConfig.List("ja").FirstOrDefault(e => !e.Path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase))
            ?? throw new InvalidOperationException("fontconfig found no Japanese font (install fonts-ipafont-gothic)");
        File.WriteAllBytes(_collection, Collection(File.ReadAllBytes(_latin.Path), File.ReadAllBytes(_japanese.Path)));
    }

    public void Dispose() => File.Delete(_collection);

    [Fact]
    public void EachFaceOfACollectionIsOpenedByItsIndex()
    {
        using var first = FontFace.Load(new FontFileEntry(_collection, 0, "first"));
        using var second = FontFace.Load(new FontFileEntry(_collection, 1, "second"));
        using var japanese = FontFace.Load(_japanese);

        // Glyph 0 is the missing glyph in TrueType, so this face has no あ and the next one does.
        Assert.Equal(0, first.GlyphOf('あ'));
        Assert.NotEqual(0, second.GlyphOf('あ'));
        // The same font read alone and from the collection must agree, which shows that the moved
        // offsets lead to the right tables.
        Assert.Equal(japanese.Advance(japanese.GlyphOf('恋'), 40), second.Advance(second.GlyphOf('恋'), 40));
        var (coverage, width, height, _, top) = second.Rasterise(second.GlyphOf('恋'), 40);
        Assert.True(width > 20 && height > 20 && top < -20, $"{width}×{height} at {top}");
        Assert.Contains(coverage, c => c > 200);
    }

    [Fact]
    public void AMissingFaceOrAFileThatIsNoFontIsRefusedClearly()
    {
        var missing = Assert.Throws<InvalidDataException>(() => FontFace.Load(new FontFileEntry(_collection, 2, "none")));
        Assert.Contains("has no face 2", missing.Message, StringComparison.Ordinal);
        string text = Path.ChangeExtension(_collection, ".txt");
        File.WriteAllText(text, "not a font at all");
        try
        {
            Assert.Throws<InvalidDataException>(() => FontFace.Load(new FontFileEntry(text, 0, "text")));
        }
        finally
        {
            File.Delete(text);
        }
    }

    // A TrueType collection of two single fonts: a 'ttcf' header, then each font with its table offsets moved.
    private static byte[] Collection(byte[] a, byte[] b)
    {
        // Twelve bytes of tag, version and count, then a four-byte offset for each of the two
        // fonts: 20 in all.
        int header = 12 + 2 * 4;
        // The second font starts on a four-byte boundary. With 1001 bytes in the first, it ends at
        // 1021 and the second begins at 1024.
        int offsetA = header, offsetB = Align(offsetA + a.Length);
        var file = new byte[offsetB + b.Length];
        "ttcf"u8.CopyTo(file);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(8), 2);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(12), (uint)offsetA);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(16), (uint)offsetB);
        Place(file, a, offsetA);
        Place(file, b, offsetB);
        return file;
    }

    /// <summary>
    /// Table offsets count from the start of the file, not of the font, so each one grows by the
    /// position the font is copied to.
    /// </summary>
    private static void Place(byte[] file, byte[] font, int at)
    {
        font.CopyTo(file, at);
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < tables; i++)
        {
            // Table records of 16 bytes follow a 12-byte header, and the offset sits 8 bytes into
            // a record. For table 1 that is at + 36.
            var offset = file.AsSpan(at + 12 + i * 16 + 8, 4);
            BinaryPrimitives.WriteUInt32BigEndian(offset, BinaryPrimitives.ReadUInt32BigEndian(offset) + (uint)at);
        }
    }

    private static int Align(int n) => (n + 3) & ~3;
}
