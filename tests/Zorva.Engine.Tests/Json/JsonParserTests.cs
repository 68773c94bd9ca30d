/*
 * These tests fix the border between the JSON extras the parser tolerates and the text it refuses,
 * and what its errors report. Accepted input is compared through its compact rewritten form, and
 * refused input must end in JsonParseException, with the position checked where it matters.
 */
using System.Text;
using Zorva.Engine.Json;

namespace Zorva.Engine.Tests.Json;

public class JsonParserTests
{
    [Theory]
    [InlineData("[1,2,]", "[1,2]")]
    [InlineData("{\"a\":1,}", "{\"a\":1}")]
    [InlineData("// heading\n{\"a\" /* inline */ : [1 // one\n]}", "{\"a\":[1]}")]
    [InlineData("\uFEFF{\"a\":true}", "{\"a\":true}")]
    [InlineData(" \t\r\n\"text\" ", "\"text\"")]
    public void LenientExtrasAreAccepted(string text, string compact)
    {
        Assert.Equal(compact, JsonNode.Parse(text).ToJson());
    }

    [Theory]
    [InlineData("[1,,]")]
    [InlineData("[,1]")]
    [InlineData("{'a':1}")]
    [InlineData("{a:1}")]
    [InlineData("[01]")]
    [InlineData("[1.]")]
    [InlineData("[NaN]")]
    [InlineData("[\"tab\there\"]")]
    [InlineData("[\"\\x41\"]")]
    [InlineData("/* never closed")]
    [InlineData("")]
    [InlineData("[1] [2]")]
    [InlineData("{\"a\":1")]
    public void AnythingElseIsRejected(string text)
    {
        Assert.Throws<JsonParseException>(() => JsonNode.Parse(text));
    }

    [Fact]
    public void ErrorNamesTheLineAndColumn()
    {
        var error = Assert.Throws<JsonParseException>(() => JsonNode.Parse("{\n  \"a\": tru\n}"));
        // Both numbers count from 1 and point at the start of the bad word: two spaces, "a", the
        // colon and a space fill columns 1 to 7.
        Assert.Equal((2, 8), (error.Line, error.Column));
        Assert.Contains("line 2, column 8", error.Message);
        Assert.False(JsonNode.TryParse("[1,,]", out _, out var tryError));
        Assert.Equal(1, tryError.Line);
    }

    [Fact]
    public void NestingIsLimitedWithoutOverflowingTheStack()
    {
        Assert.Equal(500, Depth(JsonNode.Parse(new string('[', 500) + new string(']', 500))));
        // Input this deep must hit the nesting limit, as a real stack overflow would kill the
        // process.
        var error = Assert.Throws<JsonParseException>(() => JsonNode.Parse(new string('[', 100_000)));
        Assert.Contains("nested deeper", error.Message);
    }

    [Fact]
    public void InvalidUtf8IsRejectedAtItsPosition()
    {
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 cannot continue it.
        byte[] bytes = [.. "{\n\"a\":\""u8, 0xC3, 0x28, .. "\"}"u8];
        var error = Assert.Throws<JsonParseException>(() => JsonNode.Parse(bytes));
        Assert.Equal(2, error.Line);
        Assert.Equal("ü", JsonNode.Parse(Encoding.UTF8.GetBytes("[\"ü\"]"))[0].AsString());
    }

    /// <summary>
    /// Follows only the first element of each array, so "[[]]" gives 2 and a non-array gives 0.
    /// </summary>
    private static int Depth(JsonNode node) => node.IsArray ? 1 + (node.Count > 0 ? Depth(node[0]) : 0) : 0;
}
