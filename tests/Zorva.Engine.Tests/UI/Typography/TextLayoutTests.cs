using Zorva.Engine.UI;
using Zorva.Engine.UI.Typography;

namespace Zorva.Engine.Tests.UI.Typography;

public class TextLayoutTests
{
    // Headless metrics: Latin letters 0.55 em, spaces 0.3 em, wide characters 1 em, lines 1.2 em.
    private static readonly HeadlessTextMeasurer Measurer = new();

    /// <summary>
    /// Width and height are unlimited unless a test passes them, so by default only explicit line
    /// feeds break the text and nothing is cut.
    /// </summary>
    private static LaidOutText Lay(string text, float width = float.PositiveInfinity, float height = float.PositiveInfinity,
        TextOverflow overflow = TextOverflow.Overflow, bool wrap = true, TextAnchor alignment = TextAnchor.UpperLeft) =>
        TextLayout.Layout(text, new TextLayoutSettings
        {
            FontSize = 20,
            Width = width,
            Height = height,
            Overflow = overflow,
            Wrap = wrap,
            Alignment = alignment,
        }, Measurer);

    [Fact]
    public void LatinWrapsAtWordsAndDropsTheSpaceAtTheBreak()
    {
        // "hello" is 55 wide, a space 6: two words fit in 120, three do not.
        var text = Lay("hello hello hello", width: 120);

        Assert.Equal("hello hello\nhello", text.ShownText);
        // 55 + 6 + 55 = 116; a result of 122 would mean that the space at the break still counted.
        Assert.Equal(116, text.Lines[0].Width, 3);
    }

    [Fact]
    public void AWordLongerThanTheBoxBreaksBetweenLetters()
    {
        // Four letters take 44 and a fifth would need 55, so each full line holds four.
        var text = Lay("abcdefghij", width: 50);

        Assert.Equal("abcd\nefgh\nij", text.ShownText);
    }

    [Fact]
    public void JapaneseWrapsAtCharactersButKeepsClosingPunctuationOffTheLineStart()
    {
        Assert.Equal("あいう\nえお", Lay("あいうえお", width: 60).ShownText);
        // "。" may not start a line, so "う" moves down with it.
        Assert.Equal("あい\nう。え", Lay("あいう。え", width: 60).ShownText);
    }

    // Wide characters are 20 wide here, so a width of 60 holds three of them.
    [Theory]
    [InlineData("small kana never start a line", "あきょう", 40, "あ\nきょ\nう")]
    [InlineData("nor does the prolonged sound mark", "あカー", 40, "あ\nカー")]
    [InlineData("nor a closing bracket", "あい」う", 40, "あ\nい」\nう")]
    [InlineData("nor the full stop", "あい。", 40, "あ\nい。")]
    [InlineData("nor an iteration mark", "あ人々", 40, "あ\n人々")]
    [InlineData("an opening bracket never ends a line", "あい「う」", 60, "あい\n「う」")]
    [InlineData("full-width digits stay together", "あ１２３", 60, "あ\n１２３")]
    [InlineData("a Latin word stays whole", "あいabc", 60, "あい\nabc")]
    [InlineData("a number stays whole", "あ12,345", 80, "あ\n12,345")]
    [InlineData("a katakana word, and kanji after kana, go down whole", "プロローグ：わたしの名前の提灯", 120, "プロローグ：\nわたしの\n名前の提灯")]
    [InlineData("an inflected verb stays with its stem", "蓮：見せない色", 100, "蓮：\n見せない色")]
    [InlineData("one character never stands alone on the last line", "蓮：見せない色", 120, "蓮：\n見せない色")]
    [InlineData("a phrase longer than a line breaks between characters", "あ、カタカナカタカナカ", 100, "あ、カタカ\nナカタカナ\nカ")]
    [InlineData("a wide line is not left half empty for a phrase", "うん、あいうえおかきくけこ", 200, "うん、あいうえおかき\nくけこ")]
    [InlineData("Chinese breaks between characters", "中文字符串", 60, "中文字\n符串")]
    [InlineData("a particle stays with the Latin word before it", "Zorvaで読む", 100, "Zorvaで\n読む")]
    public void JapaneseLinesBreakOnlyWhereTheRulesAllowAndPreferPhraseBoundaries(string rule, string text, float width, string lines)
    {
        // Two rows traced: at 100, "Zorvaで読" would fit with 55 + 20 + 20 = 95, yet the break comes
        // before 読 to keep 読む together. At 120, six of the seven characters of "蓮：見せない色" fit,
        // which would strand 色, so the line ends after the colon instead.
        string shown = Lay(text, width: width).ShownText;
        // The rule's wording goes into the message, so that a failing row says which rule it
        // broke.
        Assert.True(shown == lines, $"{rule}: got \"{shown}\"");
    }

    [Fact]
    public void ExplicitLineFeedsMakeLinesAndEmptyLinesKeepTheirHeight()
    {
        var text = Lay("a\n\nb");

        Assert.Equal(3, text.Lines.Count);
        // The empty line counts in full: 3 × 24 = 72, and "b" starts below two lines, at 48.
        Assert.Equal(72, text.Height, 3);
        Assert.Equal(48, text.Lines[2].Top, 3);
    }

    [Fact]
    public void RichTextGivesGlyphsTheirColourAndSizeAndTallerLines()
    {
        var text = Lay("a<size=40><color=#ff0000>b</color></size>c");

        Assert.Equal([20f, 40f, 20f], text.Glyphs.Select(g => g.Size));
        Assert.Equal(new Color(1, 0, 0), text.Glyphs[1].Color);
        Assert.Equal(Color.Black, text.Glyphs[2].Color);
        // The largest glyph sets the line height, 40 × 1.2 = 48, and the smaller letters beside it
        // share its baseline.
        Assert.Equal(48, text.Height, 3);
        Assert.Equal("abc", text.PlainText);
        Assert.All(text.Glyphs, g => Assert.Equal(38, g.Baseline, 3));
    }

    [Fact]
    public void EllipsisShortensAOneLineTextToFitItsBox()
    {
        var text = Lay("abcdefghij", width: 60, wrap: false, overflow: TextOverflow.Ellipsis);

        // Each letter 11, each dot 11: "ab..." is 55, "abc..." would be 66.
        Assert.Equal("ab...", text.ShownText);
        Assert.True(text.Truncated);
        Assert.True(text.Width <= 60);
    }

    [Fact]
    public void EllipsisEndsTheLastLineThatFitsTheHeight()
    {
        // Two lines of 24 fit in 50, and a third would need 72. The second line begins with
        // "three", 55 wide, and the dots add 33; that makes 88 against a width of 80, so letters
        // have to go as well.
        var text = Lay("one two three four five", width: 80, height: 50, overflow: TextOverflow.Ellipsis);

        Assert.Equal(2, text.Lines.Count);
        Assert.EndsWith("...", text.ShownText, StringComparison.Ordinal);
        Assert.True(text.Lines[1].Width <= 80);
    }

    [Fact]
    public void TextThatFitsIsNeverShortened()
    {
        // The text takes 44 × 24, inside the box both ways, so asking for an ellipsis must change
        // nothing.
        var text = Lay("fits", width: 100, height: 30, overflow: TextOverflow.Ellipsis);

        Assert.Equal("fits", text.ShownText);
        Assert.False(text.Truncated);
    }

    /// <summary>
    /// The free space is 100 - 22 = 78 across and 76 - 24 = 52 down. The middle anchor takes half
    /// of each, and the lower right takes all of it.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.MiddleCenter, 39, 26)]
    [InlineData(TextAnchor.LowerRight, 78, 52)]
    public void AlignmentPlacesTheBlockInItsBox(TextAnchor alignment, float x, float top)
    {
        // "ab" is 22 wide and 24 high in a 100 × 76 box.
        var text = Lay("ab", width: 100, height: 76, alignment: alignment);

        Assert.Equal(x, text.Lines[0].X, 3);
        Assert.Equal(top, text.Lines[0].Top, 3);
    }

    [Fact]
    public void PreferredSizeIsTheUnwrappedWidthAndTheWrappedHeight()
    {
        var settings = new TextLayoutSettings { FontSize = 20 };

        // The two results answer different questions: the width is that of one unbroken line, 3 ×
        // 55 + 2 × 6 = 177, while the height is that of the two lines made by wrapping at 120.
        var (width, height) = TextLayout.PreferredSize("hello hello hello", settings, Measurer, width: 120);

        Assert.Equal(177, width, 3);
        Assert.Equal(48, height, 3);
    }

    [Fact]
    public void GlyphIndexesCountPlainCharactersSoARevealSkipsMarkup()
    {
        var text = Lay("<color=#ff0000>ab</color> c");

        // The 15 characters of the opening tag are not counted, so "a" is 0. The space has a glyph
        // of its own and takes index 2.
        Assert.Equal([0, 1, 2, 3], text.Glyphs.Select(g => g.CharIndex));
    }
}
