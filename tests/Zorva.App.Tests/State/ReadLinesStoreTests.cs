/*
 * Checks the store that remembers which lines a user has read in each scenario and where that user
 * stopped. Tests open it on a temporary folder, mark lines, flush, and open it again to see what
 * reached the disk. Others put damaged text in its file first and check what is kept, reported and
 * still usable. The last two test the compact run notation on its own, in both directions.
 */
using Zorva.App.State;
using Zorva.Engine.Json;
using Zorva.Engine.Testing.Platform;

namespace Zorva.App.Tests.State;

public sealed class ReadLinesStoreTests : IDisposable
{
    private readonly TempDataFolder _folder = new();
    /// <summary>
    /// Filled by the callback given to Open, so tests can look for a warning or show that none
    /// came.
    /// </summary>
    private readonly List<string> _warnings = [];

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// A second call acts as a restart: it sees what was flushed to the folder, not what the first
    /// store holds in memory.
    /// </summary>
    private ReadLinesStore Open() => ReadLinesStore.Open(_folder.FolderPath, _warnings.Add);

    private string StoreFile => _folder.File(ReadLinesStore.FileName);

    [Fact]
    public void MarksAndTheChapterInProgressSurviveAReopenPerUserAndScenario()
    {
        var store = Open();
        foreach (int line in (int[])[0, 1, 2, 3, 7, 9, 10])
            Assert.True(store.MarkRead("u1", "c1", line));
        Assert.False(store.MarkRead("u1", "c1", 2));
        store.MarkRead("u1", "ex1", 0);
        store.MarkRead("u2", "c1", 5);
        store.SetResume("u1", new ResumePoint("b1", "c1", 10, "Ren", "See you \"tomorrow\"."));
        store.Flush();
        Assert.False(store.Dirty);
        Assert.False(File.Exists(StoreFile + ".tmp"));

        var again = Open();
        Assert.Null(again.Problem);
        Assert.True(again.IsRead("u1", "c1", 7));
        Assert.False(again.IsRead("u1", "c1", 8));
        Assert.True(again.IsRead("u1", "ex1", 0));
        Assert.False(again.IsRead("u1", "c2", 0));
        Assert.False(again.IsRead("u2", "c1", 0));
        Assert.True(again.IsRead("u2", "c1", 5));
        Assert.Equal(7, again.CountRead("u1", "c1"));
        Assert.Equal(new ResumePoint("b1", "c1", 10, "Ren", "See you \"tomorrow\"."), again.ResumeOf("u1"));
        Assert.Null(again.ResumeOf("u2"));
        Assert.Equal("0-3,7,9-10", JsonNode.Parse(File.ReadAllText(StoreFile))["users"]["u1"]["read"]["c1"].AsString());
        Assert.Empty(_warnings);
    }

    [Theory]
    [InlineData("{\"version\":1,\"users\":{\"u1\":{\"read\":{\"c1\":\"0-3\"}", "cut off")]
    [InlineData("\0\0\0\0", "zeros")]
    [InlineData("[1,2]", "not an object")]
    [InlineData("{\"version\":7,\"users\":{}}", "unknown version")]
    public void ADamagedFileIsKeptAsideReportedAndLeavesTheSaveFileAlone(string contents, string why)
    {
        File.WriteAllText(StoreFile, contents);
        const string save = "{\"dev_user_id\":\"keep-me\"}";
        // The save file lies in the same folder, and is compared afterwards to show that the
        // recovery leaves it unchanged.
        File.WriteAllText(_folder.File(SaveDataManager.FileName), save);

        var store = Open();

        Assert.NotNull(store.Problem);
        Assert.Contains(_warnings, w => w.Contains("ReadLines.json could not be read", StringComparison.Ordinal));
        Assert.Equal(contents, File.ReadAllText(StoreFile + ".broken-1"));
        Assert.False(store.IsRead("u1", "c1", 0));
        Assert.Equal(save, File.ReadAllText(_folder.File(SaveDataManager.FileName)));
        // Reading goes on and writes a new whole file beside the kept one.
        store.MarkRead("u1", "c1", 4);
        store.Flush();
        Assert.True(Open().IsRead("u1", "c1", 4), why);
    }

    [Fact]
    public void ADamagedEntryIsLeftOutAndTheRestIsRead()
    {
        // The run 9-3 goes backwards and x is no number, so two entries are dropped while c1
        // stays. They share one warning, and Problem carries the count.
        File.WriteAllText(StoreFile, "{\"version\":1,\"users\":{\"u1\":{\"read\":{\"c1\":\"0-2\",\"c2\":\"9-3\",\"c3\":\"x\"}}}}");

        var store = Open();

        Assert.True(store.IsRead("u1", "c1", 2));
        Assert.False(store.IsRead("u1", "c2", 5));
        Assert.Equal("2 damaged entries", store.Problem);
        Assert.Single(_warnings);
    }

    /// <summary>
    /// Order of input does not matter: 3, 1, 2, 0 becomes 0-3. A run of one is written as a single
    /// number.
    /// </summary>
    [Theory]
    [InlineData(new int[0], "")]
    [InlineData(new[] { 4 }, "4")]
    [InlineData(new[] { 3, 1, 2, 0 }, "0-3")]
    [InlineData(new[] { 0, 2, 4, 5, 6, 9 }, "0,2,4-6,9")]
    public void RowsAreWrittenAsRunsAndReadBack(int[] rows, string text)
    {
        Assert.Equal(text, ReadLinesStore.FormatRanges(rows));
        Assert.Equal(rows.Order(), ReadLinesStore.ParseRanges(text)!.Order());
    }

    /// <summary>
    /// One bad part makes the whole text null instead of a partial list. The very long run is
    /// refused too, although its form is right.
    /// </summary>
    [Theory]
    [InlineData("1-")]
    [InlineData("-1")]
    [InlineData("5-2")]
    [InlineData("0-999999999")]
    [InlineData("1,,2")]
    public void TextsThatAreNotRunsAreRefused(string text) => Assert.Null(ReadLinesStore.ParseRanges(text));
}
