/*
 * Pins the form encoding character by character: letters and * - . _ stay, a space becomes +, and
 * the other characters tried become percent-encoded UTF-8 bytes. Pairs are written in the order
 * they were added, with repeated names kept.
 */
using Zorva.Engine.Net;

namespace Zorva.Engine.Tests.Net;

public sealed class WebFormTests
{
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("two words", "two+words")]
    [InlineData("a&b=c+d%", "a%26b%3Dc%2Bd%25")]
    [InlineData("keep*-._", "keep*-._")]
    [InlineData("~!'()", "%7E%21%27%28%29")]
    [InlineData("ü日本", "%C3%BC%E6%97%A5%E6%9C%AC")]
    [InlineData("😀", "%F0%9F%98%80")]
    [InlineData("line\r\nbreak", "line%0D%0Abreak")]
    public void ValuesAreEncodedAsAnHtmlFormWould(string value, string encoded)
    {
        Assert.Equal($"k={encoded}", new WebForm().Add("k", value).Encode());
    }

    [Fact]
    public void ALoneSurrogateBecomesTheReplacementCharacter()
    {
        // Half a surrogate pair has no UTF-8 form, so U+FFFD is written, whose bytes are EF BF BD.
        string lone = new('\ud800', 1);

        Assert.Equal("k=a%EF%BF%BDb", new WebForm().Add("k", "a" + lone + "b").Encode());
    }

    [Fact]
    public void FieldsKeepTheirOrderAndRepeatedNames()
    {
        var form = new WebForm().Add("b", "2").Add("a", "1").Add("b", "3").Add("pass word", "");

        Assert.Equal("b=2&a=1&b=3&pass+word=", form.Encode());
        Assert.Equal("", new WebForm().Encode());
    }
}
