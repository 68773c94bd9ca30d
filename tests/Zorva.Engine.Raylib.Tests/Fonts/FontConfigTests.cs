/*
 * Checks how font files are named, found and opened. The parsing tests work on strings alone:
 * fontconfig's listing, and the path#index form of a font setting. The other two create an
 * EngineHost for its log and call FontChain.Discover, so they depend on the fonts installed on the
 * machine.
 */
using Zorva.Engine.Raylib.Fonts;

namespace Zorva.Engine.Raylib.Tests.Fonts;

public class FontConfigTests
{
    [Fact]
    public void ParseReadsFileFaceAndFamilyAndSkipsWhatIsNotAFontLine()
    {
        // A full line is path, face index and family, split by tabs. The second one ends in \r\n,
        // and the \r must not stay in the family.
        const string output =
            "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf\t0\tNoto Sans\n" +
            "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc\t2\tNoto Sans CJK JP\r\n" +
            "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf\t0\tNoto Sans\n" +   // repeated
            "relative/font.ttf\t0\tRelative\n" +                                      // not a path fontconfig gives
            "/usr/share/fonts/bad.ttf\tx\tBad\n" +                                   // broken index
            "/usr/share/fonts/bare.ttf\n" +
            "\n";

        var entries = FontConfig.Parse(output);

        // Seven lines give three entries in input order. A bare path gets face 0 and its file name
        // without extension as the family.
        Assert.Equal(
        [
            new FontFileEntry("/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf", 0, "Noto Sans"),
            new FontFileEntry("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", 2, "Noto Sans CJK JP"),
            new FontFileEntry("/usr/share/fonts/bare.ttf", 0, "bare"),
        ], entries);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("Fontconfig error: cannot load default config file\n")]
    public void ParseOfNoOutputIsEmpty(string? output) => Assert.Empty(FontConfig.Parse(output));

    /// <summary>
    /// A # splits off a face only when a number follows it: "a.ttc#2" is face 2, while
    /// "odd#name.ttf" stays a whole path.
    /// </summary>
    [Theory]
    [InlineData("/fonts/a.ttc#2", "/fonts/a.ttc", 2)]
    [InlineData("/fonts/a.ttf", "/fonts/a.ttf", 0)]
    [InlineData("/fonts/odd#name.ttf", "/fonts/odd#name.ttf", 0)]
    public void AFontSettingMayNameTheFaceOfACollection(string setting, string path, int index)
    {
        var entry = FontFileEntry.FromSetting(setting);

        Assert.Equal((path, index), (entry.Path, entry.Index));
    }

    [Fact]
    public void TheSystemChainCoversLatinAndJapaneseWithTheRealFonts()
    {
        using var engine = new EngineHost();
        using var fonts = FontChain.Discover([], engine.Log);
        var measurer = new FontTextMeasurer(fonts);

        Assert.All("Aé恋あ", c => Assert.True(fonts.Covers(c), $"no font has {c}"));
        // U+0378 is unassigned in Unicode, so this catches a chain that says yes to everything.
        Assert.False(fonts.Covers(0x0378));
        // A full-width kanji advances by one em, hence 32 at size 32.
        Assert.Equal(32f, measurer.GetAdvance('恋', 32), 0.5f);
        Assert.InRange(measurer.GetAdvance('i', 32), 4, measurer.GetAdvance('W', 32) - 4);
        Assert.True(measurer.GetLineHeight(32) > measurer.GetAscent(32));
    }

    [Fact]
    public void AFontFileThatIsNotAFontIsSkippedWithAWarning()
    {
        string bogus = Path.Combine(Path.GetTempPath(), $"not-a-font-{Guid.NewGuid():N}.ttf");
        File.WriteAllText(bogus, "hello");
        var warnings = new List<string>();
        using var engine = new EngineHost();
        var log = engine.Log;
        // Locals declared with using are disposed in reverse order, so the listener goes before
        // the engine that owns the log.
        using var _ = log.AddListener(e => warnings.Add(e.Message));
        try
        {
            using var fonts = FontChain.Discover([bogus], log);

            // The bogus file is offered first, yet a system font has to become the primary one.
            Assert.NotEqual(bogus, fonts.Primary.Entry.Path);
            Assert.Contains(warnings, w => w.Contains(bogus, StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(bogus);
        }
    }
}
