using Zorva.Server.Content;
using Zorva.Server.Data;
using Zorva.Server.Media;

namespace Zorva.Server.Endpoints;

/// <summary>Shared pieces of the catalogue answers: who may read what, and media records.</summary>
internal static class CatalogueViews
{
    public static bool CanRead(ChapterEntry chapter, ReadingState state) =>
        !chapter.ComingSoon && chapter.Script is not null && (chapter.UnlockAfter is null || state.Finished(chapter.UnlockAfter));

    public static bool IsFree(ChapterEntry chapter) => chapter.TicketCost == 0 && chapter.StoneCost == 0 && !chapter.ComingSoon;

    public static int NumberInBook(ContentPack pack, ChapterEntry chapter) =>
        pack.FindBook(chapter.BookId) is { } book ? book.Chapters.ToList().IndexOf(chapter.Id) + 1 : 0;

    /// <summary>A resource record: name, download URL, size in kilobytes and change time as decimal text.</summary>
    public static object Resource(MediaLibrary media, MediaFile file) => new
    {
        id = file.Entry.Id,
        resource_url = media.Url(file),
        size = file.SizeKb,
        updated_at = Api.Text(file.UpdatedAt),
    };

    /// <summary>The name, URL and size triple of album and character records, under the given key prefix.</summary>
    public static void AddFile(Dictionary<string, object?> record, MediaLibrary media, string prefix, string? mediaId,
        string nameKey, string urlKey, string sizeKey)
    {
        var file = media.Find(mediaId);
        record[prefix + nameKey] = file?.Entry.File ?? "";
        record[prefix + urlKey] = file is null ? "" : media.Url(file);
        record[prefix + sizeKey] = file?.SizeKb ?? 0;
    }

    public static Dictionary<string, object?> AlbumEntry(ContentPack pack, MediaLibrary media, AlbumEntry entry, ReadingState state,
        string locale, bool withFile)
    {
        var chapter = pack.FindChapter(entry.ChapterId);
        var book = chapter is null ? null : pack.FindBook(chapter.BookId);
        var still = media.Find(entry.Still);
        var record = new Dictionary<string, object?>
        {
            ["collectionId"] = entry.CollectionId,
            ["opened"] = state.Albums.Contains(entry.CollectionId),
            ["chapterHasStill"] = entry.Still is not null,
            ["still_file_url"] = still is null ? "" : media.Url(still),
            ["still_file_type"] = still?.Entry.ContentType ?? "",
            ["extraChapterId"] = entry.ExtraScenarioId ?? "",
            ["book_name"] = book?.Name.Get(locale) ?? "",
            ["chapter"] = chapter is null ? 0 : NumberInBook(pack, chapter),
            ["isAccessibleChapter"] = chapter is not null && CanRead(chapter, state),
            ["book_id"] = book?.Id ?? "",
            ["chapterId"] = entry.ChapterId,
        };
        if (withFile)
        {
            record["still_file_name"] = still?.Entry.File ?? "";
            record["still_file_size"] = still?.SizeKb ?? 0;
        }
        return record;
    }
}
