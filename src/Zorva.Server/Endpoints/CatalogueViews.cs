/*
 * Turns pack entries, media files and reading state into the pieces that the album and catalogue
 * answers share. The methods are static and hold no state, so results depend only on the
 * arguments. AlbumEntry builds on CanRead and NumberInBook.
 */
using Zorva.Server.Content;
using Zorva.Server.Data;
using Zorva.Server.Media;

namespace Zorva.Server.Endpoints;

/// <summary>Shared pieces of the catalogue answers: who may read what, and media records.</summary>
internal static class CatalogueViews
{
    /// <summary>
    /// Looks at release, script and the chapter that must be finished first, but not at price: a
    /// chapter costing tickets can still give true.
    /// </summary>
    public static bool CanRead(ChapterEntry chapter, ReadingState state) =>
        !chapter.ComingSoon && chapter.Script is not null && (chapter.UnlockAfter is null || state.Finished(chapter.UnlockAfter));

    public static bool IsFree(ChapterEntry chapter) => chapter.TicketCost == 0 && chapter.StoneCost == 0 && !chapter.ComingSoon;

    /// <summary>
    /// Numbers start at 1. IndexOf gives -1 for an id the book does not list, so that case comes
    /// out as 0, the same as an unknown book.
    /// </summary>
    public static int NumberInBook(ContentPack pack, ChapterEntry chapter) =>
        pack.FindBook(chapter.BookId) is { } book ? book.Chapters.ToList().IndexOf(chapter.Id) + 1 : 0;

    public static ResourceView Resource(MediaLibrary media, MediaFile file) =>
        new(file.Entry.Id, media.Url(file), file.SizeKb, Api.Text(file.UpdatedAt));

    /// <summary>The file name, URL and size that album and character records give for a medium ("", "", 0 when there is none).</summary>
    public static (string Name, string Url, double Size) File(MediaLibrary media, string? mediaId) =>
        media.Find(mediaId) is { } file ? (file.Entry.File, media.Url(file), file.SizeKb) : ("", "", 0);

    /// <summary>
    /// Missing links degrade to "", 0 or false instead of failing. The third value tells whether
    /// the pack names a still, even if the library has no file for it.
    /// </summary>
    public static AlbumTile AlbumEntry(ContentPack pack, MediaLibrary media, AlbumEntry entry, ReadingState state, string locale,
        bool withFile)
    {
        var chapter = pack.FindChapter(entry.ChapterId);
        var book = chapter is null ? null : pack.FindBook(chapter.BookId);
        var still = media.Find(entry.Still);
        return new AlbumTile(
            entry.CollectionId,
            state.Albums.Contains(entry.CollectionId),
            entry.Still is not null,
            still is null ? "" : media.Url(still),
            still?.Entry.ContentType ?? "",
            entry.ExtraScenarioId ?? "",
            book?.Name.Get(locale) ?? "",
            chapter is null ? 0 : NumberInBook(pack, chapter),
            chapter is not null && CanRead(chapter, state),
            book?.Id ?? "",
            entry.ChapterId,
            withFile ? still?.Entry.File ?? "" : null,
            withFile ? still?.SizeKb ?? 0 : null);
    }
}
