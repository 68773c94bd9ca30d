using Zorva.App.Books;
using Zorva.Engine.Json;
using Button = Zorva.App.Books.ChapterCtr.Active_Button_Type;
using Thumb = Zorva.App.Books.ChapterCtr.Acitive_Thumbnail_Type;

namespace Zorva.App.Tests.Books;

public sealed class ChapterRowStateTests
{
    private static string Label(string key) => "[" + key + "]";

    private static string Chapter(string id, int tickets = 1, int stones = 0, bool soon = false, bool canRead = true, bool opened = false,
        bool finished = false, bool isNew = false, string branch = "[]") =>
        $$"""
        { "id": "{{id}}", "consumeItem": { "ticket": {{tickets}}, "zorva_stone": {{stones}} }, "comingSoon": {{Json(soon)}},
          "can_read": {{Json(canRead)}}, "isOpenedSecretChapter": {{Json(opened)}}, "finish_even_once": {{Json(finished)}},
          "is_recent_added": {{Json(isNew)}}, "branch": {{branch}}, "line_number": 0 }
        """;

    private static string Json(bool value) => value ? "true" : "false";

    private static IReadOnlyList<ChapterRowState> Rows(bool debug, params string[] chapters) =>
        ChapterRowState.ForBook(JsonNode.Parse("[" + string.Join(",", chapters) + "]"), debug, Label);

    public static TheoryData<string, string, Button, Thumb, bool, int, bool, string> States => new()
    {
        // name, chapter, button, thumbnail cover, Free badge, stone price, counts toward the start page, labels
        { "free", Chapter("c", tickets: 0), Button.Read, Thumb.None, true, 0, false, "" },
        { "ticket", Chapter("c", tickets: 1), Button.Read, Thumb.None, false, 0, false, "" },
        { "stone", Chapter("c", tickets: 0, stones: 20), Button.Purchase, Thumb.None, false, 20, true, "" },
        { "opened", Chapter("c", tickets: 0, stones: 20, opened: true), Button.Purchased, Thumb.None, false, 0, true, "Label_Purchase=[event_stone_purchased]" },
        { "coming soon", Chapter("c", tickets: 1, soon: true, canRead: false), Button.No_Open, Thumb.CommingSoon, false, 0, false, "" },
        { "free but coming soon", Chapter("c", tickets: 0, soon: true, canRead: false), Button.No_Open, Thumb.CommingSoon, false, 0, false, "" },
        { "secret (stone, locked)", Chapter("c", tickets: 0, stones: 15, canRead: false), Button.No_Open, Thumb.No_Open, false, 0, false, "" },
        { "stone coming soon", Chapter("c", tickets: 0, stones: 15, soon: true), Button.No_Open, Thumb.CommingSoon, false, 0, false, "" },
        { "finished", Chapter("c", finished: true), Button.Read, Thumb.None, false, 0, true, "Label_Clear=[common_clear]" },
        { "locked by the previous chapter", Chapter("c", canRead: false), Button.No_Open, Thumb.No_Open, false, 0, false, "" },
        {
            "finished with one of two endings",
            Chapter("c", finished: true, branch: """[{"name":"Lanterns","is_finished":true},{"name":"Hidden","is_finished":false}]"""),
            Button.Read, Thumb.None, false, 0, true, "label_EndClear=Lanterns [common_clear]"
        },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void EachChapterStateHasItsButtonCoverBadgeAndLabels(string name, string chapter, Button button, Thumb thumbnail, bool free, int price,
        bool counts, string labels)
    {
        var row = Rows(false, chapter).Single();
        Assert.True(button == row.Button, name + ": button " + row.Button);
        Assert.Equal(thumbnail, row.Thumbnail);
        Assert.Equal(free, row.Free);
        Assert.Equal(price, row.StonePrice);
        Assert.Equal(counts, row.CountsTowardStart);
        Assert.Equal(labels, string.Join(";", row.Labels.Select(l => l.Name + "=" + l.Text)));
    }

    [Fact]
    public void OnlyTheFirstUnreadChapterCanBeReadAndTheSynopsesAfterItAreHidden()
    {
        var rows = Rows(false, Chapter("1", finished: true), Chapter("2", finished: true), Chapter("3"), Chapter("4"), Chapter("5", canRead: false));

        Assert.Equal([Button.Read, Button.Read, Button.Read, Button.No_Open, Button.No_Open], rows.Select(r => r.Button));
        Assert.Equal(Thumb.No_Open, rows[3].Thumbnail);
        Assert.Equal([false, false, false, true, true], rows.Select(r => r.SynopsisHidden));
        Assert.Equal(2, rows.Count(r => r.CountsTowardStart));
    }

    [Fact]
    public void AStoneChapterThatCanBeOpenedCountsTowardTheStartPageWhereverItStands()
    {
        var rows = Rows(false, Chapter("1"), Chapter("2", canRead: false), Chapter("3", tickets: 0, stones: 10));

        Assert.Equal([false, false, true], rows.Select(r => r.CountsTowardStart));
        Assert.Equal(Button.Purchase, rows[2].Button);
        // Synopses after the first unread chapter are hidden, the stone chapter's too.
        Assert.Equal([false, true, true], rows.Select(r => r.SynopsisHidden));
    }

    [Fact]
    public void InDebugModeEveryChapterThatIsNotComingSoonCanBeRead()
    {
        var rows = Rows(true, Chapter("1", canRead: false), Chapter("2"), Chapter("3", soon: true));

        Assert.Equal([Button.Read, Button.Read, Button.No_Open], rows.Select(r => r.Button));
        Assert.Equal([true, true, false], rows.Select(r => r.CountsTowardStart));
    }

    [Fact]
    public void CostsAreReadAsWholeNumbersFromNumbersOrTexts()
    {
        var row = Rows(false, """{ "id": "c", "consumeItem": { "ticket": "0", "zorva_stone": 12.9 }, "can_read": true }""").Single();

        Assert.Equal(Button.Purchase, row.Button);
        Assert.Equal(12, row.StonePrice);
    }
}
