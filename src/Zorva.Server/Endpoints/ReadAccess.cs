using Zorva.Server.Content;
using Zorva.Server.Content.Scripts;
using Zorva.Server.Data;

namespace Zorva.Server.Endpoints;

/// <summary>
/// Who may read a chapter or special scenario, and what counts as having reached a row of it. What the app is
/// shown and what it may report follow what the user paid for: scripts, progress, choices, rewards and endings.
/// </summary>
internal static class ReadAccess
{
    /// <summary>Grant key written by a ticket spend: the chapter's ticket was paid once, so it may be read.</summary>
    public static string TicketKey(string chapterId) => "read:" + chapterId;

    public static bool MayRead(ContentPack pack, ReadingState state, string id)
    {
        if (state.ReadsEveryScript)
            return pack.FindChapter(id) is not null || pack.FindScenario(id) is not null;
        if (pack.FindChapter(id) is { } chapter)
            return MayRead(chapter, state);
        if (pack.FindScenario(id) is not { } scenario)
            return false;
        if (state.Owned.Contains("scenario:" + scenario.Id))
            return true;
        // The album reads a special scenario free once its still is opened.
        if (pack.Characters.SelectMany(c => c.Album).Any(a => a.ExtraScenarioId == scenario.Id && state.Albums.Contains(a.CollectionId)))
            return true;
        return scenario.StoneCost == 0 && pack.FindChapter(scenario.ChapterId) is { } parent && MayRead(parent, state);
    }

    private static bool MayRead(ChapterEntry chapter, ReadingState state)
    {
        if (!CatalogueViews.CanRead(chapter, state))
            return false;
        if (chapter.StoneCost > 0)
            return state.Owned.Contains("chapter:" + chapter.Id);
        return chapter.TicketCost == 0 || state.Owned.Contains(TicketKey(chapter.Id));
    }

    /// <summary>
    /// Whether a saved position on <paramref name="savedLine"/> has reached a row of <paramref name="blockId"/>:
    /// the block's rows, or the row just before its first (the key row's own position report may land after the block's).
    /// </summary>
    public static bool Reached(IReadOnlyList<ScriptRow> rows, int? savedLine, string blockId)
    {
        if (savedLine is not { } line || line < 0 || line >= rows.Count)
            return false;
        return rows[line].Id == blockId || (line + 1 < rows.Count && rows[line + 1].Id == blockId && rows[line].Id != blockId);
    }

    /// <summary>Whether <paramref name="line"/> is an end row, reached by the saved position (the row itself or the one before).</summary>
    public static bool ReachedEnd(IReadOnlyList<ScriptRow> rows, int? savedLine, int line) =>
        line >= 0 && line < rows.Count && rows[line].System.IsEnd == true
        && savedLine is { } saved && (saved == line || saved == line - 1);

    /// <summary>The still that row <paramref name="line"/> unlocks, if any.</summary>
    public static string? StillAt(IReadOnlyList<ScriptRow> rows, int line) =>
        line >= 0 && line < rows.Count ? rows[line].Scenes.Album?.Id : null;

    /// <summary>
    /// Whether the reader has reached a row that unlocks still <paramref name="stillId"/>: in a scenario they may read,
    /// their saved position is on that row or on the row before it (the row's own position report may land after).
    /// </summary>
    public static bool ReachedStill(ContentPack pack, ReadingState state, string stillId, string? language)
    {
        foreach (var (id, script) in pack.Scripts)
        {
            if (!state.Progress.TryGetValue(id, out var saved))
                continue;
            var rows = script.Rows(language);
            int line = (int)saved.Line_Number;
            bool near = StillAt(rows, line) == stillId || StillAt(rows, line + 1) == stillId;
            if (near && MayRead(pack, state, id))
                return true;
        }
        return false;
    }
}
