/*
 * Collects the media ids that compiled script rows mention and turns them into one sorted list per
 * chapter and scenario. Build needs the scripts from ScriptFiles.Load; UsedBy reads the ids from
 * them and Entries resolves the ids against the pack.
 */
using Zorva.Server.Content.Scripts;

namespace Zorva.Server.Content;

/// <summary>Works out each chapter's and scenario's media list from what its scripts use.</summary>
internal static class ScenarioMediaLists
{
    public static IReadOnlyDictionary<string, IReadOnlyList<MediaEntry>> Build(ContentPack pack,
        IReadOnlyDictionary<string, ScenarioScript> scripts)
    {
        var lists = new Dictionary<string, IReadOnlyList<MediaEntry>>();
        // A scenario without a loaded script still gets a list, an empty one, whereas such a
        // chapter gets none.
        foreach (var scenario in pack.Scenarios)
            lists[scenario.Id] = Entries(pack, UsedBy(scripts, scenario.Id));
        foreach (var chapter in pack.Chapters.Where(c => scripts.ContainsKey(c.Id)))
        {
            // Extra scenarios play with the sounds fetched for their chapter, so the chapter carries them too.
            var names = UsedBy(scripts, chapter.Id).Concat(chapter.ExtraMedia);
            // Only sounds are added; a scenario's pictures stay in its own list. An id the pack
            // lacks has no kind and drops out.
            var sounds = pack.Scenarios.Where(s => s.ChapterId == chapter.Id)
                .SelectMany(s => UsedBy(scripts, s.Id))
                .Where(id => pack.FindMedia(id)?.Kind is MediaKind.Bgm or MediaKind.Se or MediaKind.Voice);
            lists[chapter.Id] = Entries(pack, names.Concat(sounds));
        }
        return lists;
    }

    private static IEnumerable<string> UsedBy(IReadOnlyDictionary<string, ScenarioScript> scripts, string id)
    {
        if (!scripts.TryGetValue(id, out var script))
            yield break;
        // Rows of all languages count, so a voice used in one translation only is listed too.
        foreach (var row in script.Languages.SelectMany(script.Rows))
        {
            if (row.Scenes.Background is { } background) yield return background;
            foreach (var item in row.Inventories)
                if (item.Portrait is { } portrait) yield return portrait;
            // A row that fades out or stops the music does not need the track itself.
            if (row.Scenes.Bgm is { Transition: not ("fade_out" or "stop") } bgm) yield return bgm.Id;
            foreach (var se in row.Scenes.Se ?? []) yield return se.Id;
            if (row.Scenes.Voice is { } voice) yield return voice.Id;
        }
    }

    /// <summary>
    /// Drops repeated and unknown ids, then sorts by the order of MediaKind and by id, so
    /// backgrounds come before portraits.
    /// </summary>
    private static List<MediaEntry> Entries(ContentPack pack, IEnumerable<string> names) =>
        names.Distinct().Select(pack.FindMedia).OfType<MediaEntry>().OrderBy(m => m.Kind).ThenBy(m => m.Id).ToList();
}
