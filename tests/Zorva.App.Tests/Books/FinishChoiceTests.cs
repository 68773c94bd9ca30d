using Zorva.App.Books;
using Zorva.Engine.Json;

namespace Zorva.App.Tests.Books;

public sealed class FinishChoiceTests
{
    private static JsonNode Book(string id, params string[] chapters) => JsonNode.Parse(
        $$"""{ "id": "{{id}}", "title": { "prologue_book_id": "p" }, "chapters": [{{string.Join(",", chapters)}}] }""");

    private static string Chapter(string id, int tickets = 1, int stones = 0, bool endBook = false, string name = "") =>
        $$"""{ "id": "{{id}}", "name": "{{name}}", "consumeItem": { "ticket": {{tickets}}, "zorva_stone": {{stones}} }, "end_book": {{(endBook ? "true" : "false")}} }""";

    private static readonly JsonNode TicketBook = Book("b", Chapter("1"), Chapter("2"), Chapter("3"), Chapter("4"), Chapter("5"));

    [Fact]
    public void ChapterThreeOfFiveOfATicketBookOffersATicketReadAgainAndTheNextChapter()
    {
        var choice = FinishChapterCtr.Choose(TicketBook, "3", prologueFlg: false);

        Assert.Equal(3, choice.ChapterCnt);
        Assert.Equal(("adv_chapter_end", "adv_chapter_end_description"), (choice.HeadingKey, choice.DescriptionKey));
        Assert.False(choice.FreeReadAgain);
        Assert.True(choice.NextChapter);
    }

    [Fact]
    public void TheLastChapterOffersHomeInsteadOfTheNextChapter()
    {
        var choice = FinishChapterCtr.Choose(TicketBook, "5", prologueFlg: false);

        Assert.Equal("adv_nextchapter_description", choice.DescriptionKey);
        Assert.False(choice.NextChapter);
    }

    [Fact]
    public void ABookWithAStoneChapterNamesItAndReadsAgainForFree()
    {
        var book = Book("b", Chapter("1"), Chapter("2", tickets: 0, stones: 20, name: "The Unsent Painting"), Chapter("3"));

        var choice = FinishChapterCtr.Choose(book, "1", prologueFlg: false);

        Assert.Equal("adv_chapter_event_end", choice.HeadingKey);
        Assert.Equal("", choice.DescriptionKey);
        Assert.Equal("The Unsent Painting", choice.TitleName);
        Assert.True(choice.FreeReadAgain);
        Assert.True(choice.NextChapter);
    }

    [Fact]
    public void AFreeChapterOfANormalBookUsesTheFreeDescriptions()
    {
        var book = Book("b", Chapter("1", tickets: 0), Chapter("2"));

        Assert.Equal("adv_free_chapter_end_description", FinishChapterCtr.Choose(book, "1", false).DescriptionKey);
        Assert.True(FinishChapterCtr.Choose(book, "1", false).FreeReadAgain);
        var last = Book("b", Chapter("1"), Chapter("2", tickets: 0));
        Assert.Equal("adv_free_nextchapter_description", FinishChapterCtr.Choose(last, "2", false).DescriptionKey);
    }

    [Theory]
    [InlineData("1", 1, "adv_endchapter_description", false, true)]
    [InlineData("2", 0, "adv_free_endchapter_description", true, false)]
    public void AFinishedStoryBookSaysSo(string chapter, int tickets, string description, bool free, bool next)
    {
        var book = Book("b", Chapter("1", endBook: true), Chapter("2", tickets: tickets, endBook: true));
        var choice = FinishChapterCtr.Choose(book, chapter, false);

        Assert.Equal("adv_end_chapter_end", choice.HeadingKey);
        Assert.Equal(description, choice.DescriptionKey);
        Assert.Equal(free, choice.FreeReadAgain);
        Assert.Equal(next, choice.NextChapter);
    }

    [Fact]
    public void APrologueChapterAlwaysOffersAFreeReadAgainAndTheNextChapter()
    {
        var byFlag = FinishChapterCtr.Choose(TicketBook, "5", prologueFlg: true);
        var byBook = FinishChapterCtr.Choose(Book("p", Chapter("1"), Chapter("2")), "2", prologueFlg: false);

        foreach (var choice in new[] { byFlag, byBook })
        {
            Assert.Equal(("adv_chapter_end", "adv_prologuechapter_description"), (choice.HeadingKey, choice.DescriptionKey));
            Assert.True(choice.FreeReadAgain);
            Assert.True(choice.NextChapter);
        }
    }
}
