/*
 * JsonNode is checked as a forgiving reader, an editable tree and a compact writer. The reading
 * tests share one parsed Sample and reach into it by dotted path through At, while tests that
 * change a tree build their own. Reads of a missing or unsuitable value give defaults instead of
 * throwing, whereas changes to a node that cannot hold them throw.
 */
using Zorva.Engine.Json;

namespace Zorva.Engine.Tests.Json;

public class JsonNodeTests
{
    /// <summary>
    /// This one tree is shared by the tests, so it must only be read.
    /// </summary>
    private static readonly JsonNode Sample = JsonNode.Parse("""
        {"user":{"ticket":{"total_count":3.9},"name":"Aki","flag":true,"none":null},
         "list":[1,"2",-7.5,false],"text_number":"12.75","big":9007199254740993,"huge":1e300}
        """);

    [Theory]
    [InlineData("user.ticket.total_count", 3)]
    [InlineData("list.2", -7)]
    [InlineData("text_number", 12)]
    [InlineData("list.1", 2)]
    [InlineData("user.name", 0)]
    [InlineData("user.flag", 0)]
    [InlineData("user.none", 0)]
    [InlineData("user.missing.deeper", 0)]
    [InlineData("list.99", 0)]
    public void IntegersAreTruncatedTowardZeroAndOtherKindsGiveTheDefault(string path, int expected)
    {
        // The fraction is dropped, not rounded: -7.5 gives -7, and the text "12.75" is read as a
        // number and gives 12.
        Assert.Equal(expected, At(path).AsInt());
    }

    [Fact]
    public void LongViewReadsBigIntegersExactlyAndSaturatesHugeNumbers()
    {
        // This is 2^53 + 1, which a double cannot hold, so a detour through double would give a
        // different number.
        Assert.Equal(9007199254740993L, Sample["big"].AsLong());
        Assert.Equal(long.MaxValue, Sample["huge"].AsLong());
        Assert.Equal(int.MaxValue, Sample["huge"].AsInt());
        Assert.Equal(-1, JsonNode.Parse("-1.99").AsLong());
    }

    [Theory]
    [InlineData("user.name", "Aki", 0.0, false)]
    [InlineData("user.flag", "true", 0.0, true)]
    [InlineData("user.ticket.total_count", "3.9", 3.9, false)]
    [InlineData("text_number", "12.75", 12.75, false)]
    [InlineData("user.none", "fallback", 0.0, false)]
    [InlineData("nothing", "fallback", 0.0, false)]
    [InlineData("list", "fallback", 0.0, false)]
    public void TextNumberAndBoolViewsNeverThrow(string path, string text, double number, bool flag)
    {
        JsonNode node = At(path);
        // The fallback is used for null, missing and array nodes, while numbers and booleans give
        // their JSON text.
        Assert.Equal(text, node.AsString("fallback"));
        Assert.Equal(number, node.AsDouble());
        Assert.Equal(flag, node.AsBool());
    }

    [Fact]
    public void PresenceTestsTellMissingFromNull()
    {
        JsonNode user = Sample["user"];
        Assert.True(user.HasKey("none"));
        Assert.True(user["none"].IsNull);
        Assert.False(user.HasKey("absent"));
        Assert.True(user["absent"].IsMissing);
        Assert.True(user["absent"].IsNullOrMissing);
        // A text key on an array is not an error; it gives the one shared Missing node.
        Assert.Same(JsonNode.Missing, Sample["list"]["key on an array"]);
        Assert.Equal(0, user["absent"].Count);
        Assert.Equal(4, Sample["list"].Count);
    }

    [Fact]
    public void WriterIsCompactAndKeepsInsertionOrder()
    {
        JsonNode save = JsonNode.NewObject()
            .Set("rele_user_id", "u-1")
            .Set("sound_mute", false)
            .Set("user_lang", "ja")
            .Set("scores", JsonNode.NewArray().Add(1).Add(2.5).Add(JsonNode.Null))
            .Set("NewsPopup_Before", "0");
        // Assigning to an existing key replaces the value in place, so sound_mute stays second in
        // the output.
        save["sound_mute"] = true;

        Assert.Equal("""{"rele_user_id":"u-1","sound_mute":true,"user_lang":"ja","scores":[1,2.5,null],"NewsPopup_Before":"0"}""", save.ToJson());
    }

    [Fact]
    public void WriterEscapesWhatJsonRequiresAndReadsItBack()
    {
        string tricky = "quote\" back\\ tab\t nl\n ctl\u0001 日本語 lone\uD800 pair😀";
        string json = JsonNode.NewObject().Set("k", tricky).ToJson();

        Assert.Equal("{\"k\":\"quote\\\" back\\\\ tab\\t nl\\n ctl\\u0001 日本語 lone\\ud800 pair😀\"}", json);
        Assert.Equal(tricky, JsonNode.Parse(json)["k"].AsString());
    }

    [Fact]
    public void NumbersKeepTheirLiteral()
    {
        JsonNode node = JsonNode.Parse("[1.10,-0,1E+2,123456789012345678901234567890]");
        // Output repeats the source digits, so 1.10 keeps its zero and the 30-digit number loses
        // nothing, though 1E+2 still reads as 100.
        Assert.Equal("[1.10,-0,1E+2,123456789012345678901234567890]", node.ToJson());
        Assert.Equal(100, node[2].AsInt());
    }

    [Fact]
    public void RepeatedKeyKeepsItsFirstPlaceAndLastValue()
    {
        JsonNode node = JsonNode.Parse("""{"a":1,"b":2,"a":3}""");
        Assert.Equal("""{"a":3,"b":2}""", node.ToJson());
    }

    [Fact]
    public void LargeObjectsFindEveryKeyAfterChanges()
    {
        JsonNode node = JsonNode.NewObject();
        for (int i = 0; i < 40; i++)
            node.Set($"k{i}", i);
        // Removing a key from the middle moves the later ones up, so k39 must still be found, and
        // k5 returns at the end.
        Assert.True(node.Remove("k5"));
        node.Set("k5", "again");

        Assert.Equal(39, node["k39"].AsInt());
        Assert.Equal("again", node["k5"].AsString());
        Assert.Equal("k5", node.Keys.Last());
        Assert.False(node.HasKey("k40"));
    }

    [Fact]
    public void ImmutableNodesRefuseChangesWithAClearError()
    {
        var missing = Assert.Throws<InvalidOperationException>(() => JsonNode.Missing.Set("a", 1));
        Assert.Contains("missing node", missing.Message);
        Assert.Throws<InvalidOperationException>(() => JsonNode.From("text").Add(1));
        // JSON has no form for NaN, so it is refused when the node is made.
        Assert.Throws<ArgumentOutOfRangeException>(() => JsonNode.From(double.NaN));
        Assert.True(JsonNode.Missing.IsMissing);
    }

    [Fact]
    public void TreeThatContainsItselfCannotBeWritten()
    {
        JsonNode array = JsonNode.NewArray();
        array.Add(array);
        // The writer must detect the cycle itself, because a stack overflow cannot be caught and
        // would end the test process.
        Assert.Throws<InvalidOperationException>(() => array.ToJson());
    }

    /// <summary>
    /// Walks Sample one segment at a time, using a segment that parses as an integer as an index
    /// and others as a key. "user.missing.deeper" steps on from a missing node, so lookups there
    /// must not throw.
    /// </summary>
    private static JsonNode At(string path)
    {
        JsonNode node = Sample;
        foreach (string part in path.Split('.'))
            node = int.TryParse(part, out int index) ? node[index] : node[part];
        return node;
    }
}
