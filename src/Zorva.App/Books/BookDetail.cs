using Zorva.App.Frame;
using Zorva.Engine;

namespace Zorva.App.Books;

/// <summary>Opening a book's detail page from what shows the book on the home page (covers, banners, pick-up titles).</summary>
public static class BookDetail
{
    /// <summary>Opens the book on its first chapter page, as a cover or a banner does.</summary>
    public static void Open(EngineHost host, string bookId)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Scenes.Find(ScenePaths.MainCanvas)?.GetComponent<MainCanvasCtr>()?.OpenBook(bookId ?? "");
    }

    /// <summary>Opens the book on whatever chapter page was last asked for (the pick-up panel leaves it as it is).</summary>
    public static void OpenKeepingPage(EngineHost host, string bookId)
    {
        ArgumentNullException.ThrowIfNull(host);
        ChapterCtr.ID_Book = bookId ?? "";
        host.Scenes.Find(ScenePaths.MainCanvas)?.GetComponent<MainCanvasCtr>()?.OpenSubPopup(nameof(SubCanvasCtr.SubPopup.Chapter));
    }
}
