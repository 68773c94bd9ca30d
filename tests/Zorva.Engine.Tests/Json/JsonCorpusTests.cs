/*
 * The parser is run over a corpus of JSON files whose manifest says whether each must be accepted,
 * must be rejected or may go either way. Mismatches are gathered in a list, so one run names them
 * all. A second test checks that written output is stable when it is read and written again.
 */
using Zorva.Engine.Json;
using Zorva.Engine.Tests.Media;

namespace Zorva.Engine.Tests.Json;

public class JsonCorpusTests
{
    // Rejected by strict JSON but read on purpose: one trailing comma, comments, a byte-order mark.
    private static readonly HashSet<string> LenientlyAccepted =
    [
        "n_array_extra_comma.json",
        "n_array_number_and_comma.json",
        "n_object_trailing_comma.json",
        "n_object_trailing_comment.json",
        "n_object_trailing_comment_slash_open.json",
        "n_structure_object_with_comment.json",
    ];

    /// <summary>
    /// Each value selects the manifest rows with that outcome and runs as its own test case.
    /// </summary>
    public static TheoryData<string> Expectations => ["accept", "reject", "either"];

    [Theory]
    [MemberData(nameof(Expectations))]
    public void EveryCorpusFileGetsItsExpectedOutcome(string expected)
    {
        var wrong = new List<string>();
        foreach (var row in CorpusManifest.Rows("json").Where(r => r["expected"] == expected))
        {
            string name = Path.GetFileName(row["file"]);
            byte[] bytes = CorpusManifest.Bytes("json", row["file"]);
            bool read;
            try
            {
                JsonNode.Parse(bytes);
                read = true;
            }
            catch (JsonParseException)
            {
                // Only JsonParseException counts as a rejection; another exception type escapes
                // and fails the test, even for "either" files.
                read = false;
            }
            bool shouldRead = expected == "accept" || LenientlyAccepted.Contains(name);
            if (expected != "either" && read != shouldRead)
                wrong.Add($"{name}: {(read ? "read" : "rejected")}");
        }
        Assert.Empty(wrong);
    }

    [Fact]
    public void AcceptedFilesSurviveAWriteAndReadRoundTrip()
    {
        foreach (var row in CorpusManifest.Rows("json").Where(r => r["expected"] == "accept"))
        {
            JsonNode first = JsonNode.Parse(CorpusManifest.Bytes("json", row["file"]));
            string written = first.ToJson();
            // Both sides are written text, since the source file may differ in spacing.
            Assert.Equal(written, JsonNode.Parse(written).ToJson());
        }
    }
}
