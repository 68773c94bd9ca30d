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
}
