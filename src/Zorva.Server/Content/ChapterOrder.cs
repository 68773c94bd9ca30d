/*
 * Checks the books of a story against its chapters and returns the chapters in reading order.
 * Resolve indexes the chapters by id, walks the books to copy each chapter with its book and
 * unlock rule, then looks for chapters that no book placed. Problems go into the caller's list and
 * the walk continues, so one run can report several; check that list before relying on the result.
 */
namespace Zorva.Server.Content;

/// <summary>Puts chapters in book order, tells each its book, and fills in which chapter unlocks it.</summary>
internal static class ChapterOrder
{
    public static IReadOnlyList<ChapterEntry> Resolve(StoryFile story, List<ContentError> errors)
    {
        var byId = new Dictionary<string, ChapterEntry>();
        foreach (var chapter in story.Chapters)
        {
            if (!byId.TryAdd(chapter.Id, chapter))
                errors.Add(new ContentError("story.json", null, null, $"chapter id \"{chapter.Id}\" is used twice"));
        }
        var ordered = new List<ChapterEntry>();
        var placed = new HashSet<string>();
        foreach (var book in story.Books)
        {
            for (int i = 0; i < book.Chapters.Count; i++)
            {
                string id = book.Chapters[i];
                if (!byId.TryGetValue(id, out var chapter))
                {
                    errors.Add(new ContentError("story.json", null, null, $"book \"{book.Id}\" lists unknown chapter \"{id}\""));
                    continue;
                }
                // The first listing wins; this also catches an id listed twice within one book.
                if (!placed.Add(id))
                {
                    errors.Add(new ContentError("story.json", null, null, $"chapter \"{id}\" is in more than one book"));
                    continue;
                }
                // An empty rule opens the chapter at once, whatever comes before it in the book.
                string? unlock = chapter.UnlockAfter ?? (i == 0 ? book.UnlockAfter : book.Chapters[i - 1]);
                // For chapters a, b and c without rules of their own, a takes the book's rule, b
                // waits for a, and c for b.
                if (unlock is { Length: 0 })
                    unlock = null;
                ordered.Add(chapter with { BookId = book.Id, UnlockAfter = unlock });
            }
        }
        // An id used twice was reported above, so it is named only once here.
        foreach (var orphan in story.Chapters.Where(c => !placed.Contains(c.Id)).DistinctBy(c => c.Id))
            errors.Add(new ContentError("story.json", null, null, $"chapter \"{orphan.Id}\" is in no book"));
        return ordered;
    }
}
