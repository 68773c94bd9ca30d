/*
 * Checks how the rich text parser splits markup into styled runs, and how StripTags removes the
 * tags it understands and leaves other brackets as text.
 */
using Zorva.Engine.UI;
using Zorva.Engine.UI.Typography;

namespace Zorva.Engine.Tests.UI.Typography;

public class RichTextParserTests
{
    [Fact]
    public void NestedTagsStyleTheirRunsAndRestoreTheOuterStyle()
    {
        var runs = RichTextParser.Parse("a<color=#ff0000>b<size=40>c<color=#00ff0080>d</color>e</size>f</color>g");

        Assert.Equal(["a", "b", "c", "d", "e", "f", "g"], runs.Select(r => r.Text));
        // Null means that no open tag sets the value. Closing the inner colour brings red back for
        // "e", and closing the size leaves "f" red with no size.
        Assert.Equal([null, null, 40f, 40f, 40f, null, null], runs.Select(r => r.Size));
        var red = new Color(1, 0, 0);
        Assert.Equal([null, red, red, new Color(0, 1, 0, 128 / 255f), red, red, null], runs.Select(r => r.Color));
    }

    /// <summary>
    /// The last three rows hold valid tags, which are removed; the extra "&lt;" in front of one
    /// stays.
    /// </summary>
    [Theory]
    [InlineData("<b>bold</b>", "<b>bold</b>")]
    [InlineData("x</color>y", "x</color>y")]
    [InlineData("<color=#zzzzzz>bad</color>", "<color=#zzzzzz>bad</color>")]
    [InlineData("<size=-3>neg</size>", "<size=-3>neg</size>")]
    [InlineData("half <col", "half <col")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<color=red>本番環境</color>", "本番環境")]
    [InlineData("<<color=#A98A3C>x</color>", "<x")]
    [InlineData("<size=32>Title</size>\nbody", "Title\nbody")]
    public void UnknownOrMalformedTagsStayLiteral(string markup, string plain)
    {
        Assert.Equal(plain, RichTextParser.StripTags(markup));
    }

    [Fact]
    public void UnclosedTagStylesTheRestOfTheText()
    {
        var runs = RichTextParser.Parse("<color=#FE84B2>pink to the end");

        Assert.Single(runs);
        Assert.Equal(Color.FromBytes(0xFE, 0x84, 0xB2), runs[0].Color);
    }
}
