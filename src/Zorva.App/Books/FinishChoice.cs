using Zorva.Engine.Json;

namespace Zorva.App.Books;

/// <summary>What the chapter finish page says and offers, worked out from the book record and the finished chapter.</summary>
public sealed record FinishChoice
{
    /// <summary>1-based position of the finished chapter in its book (0 when it is not in the book).</summary>
    public int ChapterCnt { get; init; }
    public int ChapterCount { get; init; }
    public bool PrologueFlg { get; init; }
    public bool EndBookFlg { get; init; }
    public bool UseStone_BookFlg { get; init; }
    public bool FreeBookFlg { get; init; }
    public string TitleName { get; init; } = "";

    /// <summary>The UI word of the heading; a "*" in it stands for the chapter number.</summary>
    public string HeadingKey { get; init; } = "";

    /// <summary>The UI word of the description; empty for a stone book, whose text is built from <see cref="TitleName"/>.</summary>
    public string DescriptionKey { get; init; } = "";
    public bool FreeReadAgain { get; init; }
    public bool NextChapter { get; init; }

    public static FinishChoice For(JsonNode book, string chapterId, bool prologueFlg)
    {
        ArgumentNullException.ThrowIfNull(book);
        var chapters = book["chapters"];
        int n = 0;
        for (int i = 0; i < chapters.Count; i++)
        {
            if (chapters[i]["id"].AsString() == chapterId)
                n = i + 1;
        }
        var choice = new FinishChoice { ChapterCnt = n, ChapterCount = chapters.Count };
        // Any chapter of the prologue book finishes as a prologue chapter.
        bool prologue = prologueFlg || (n > 0 && book["id"].AsString() == book["title"]["prologue_book_id"].AsString());
        bool endBook = false, stoneBook = false, free = false;
        string titleName = "";
        if (!prologue)
        {
            for (int i = 0; i < chapters.Count; i++)
            {
                var chapter = chapters[i];
                int stones = ChapterRowState.Cost(chapter["consumeItem"]["zorva_stone"]);
                if (i + 1 == n)
                    free = stones != 0 || ChapterRowState.Cost(chapter["consumeItem"]["ticket"]) == 0;
                if (chapter["end_book"].AsBool())
                    endBook = true;
                if (stones != 0)
                {
                    stoneBook = true;
                    titleName = chapter["name"].AsString();
                }
            }
        }
        choice = choice with { PrologueFlg = prologue, EndBookFlg = endBook, UseStone_BookFlg = stoneBook, FreeBookFlg = free, TitleName = titleName };
        bool last = n == chapters.Count;
        if (prologue)
            return choice with { HeadingKey = "adv_chapter_end", DescriptionKey = "adv_prologuechapter_description", FreeReadAgain = true, NextChapter = true };
        if (endBook)
        {
            return choice with
            {
                HeadingKey = "adv_end_chapter_end",
                DescriptionKey = free ? "adv_free_endchapter_description" : "adv_endchapter_description",
                FreeReadAgain = free,
                NextChapter = !last,
            };
        }
        if (stoneBook)
            return choice with { HeadingKey = "adv_chapter_event_end", DescriptionKey = "", FreeReadAgain = true, NextChapter = !last };
        string description = last
            ? free ? "adv_free_nextchapter_description" : "adv_nextchapter_description"
            : free ? "adv_free_chapter_end_description" : "adv_chapter_end_description";
        return choice with { HeadingKey = "adv_chapter_end", DescriptionKey = description, FreeReadAgain = free, NextChapter = !last };
    }
}
