/*
 * Lists each feature with the places in a loaded pack that use it; a feature with no place counts
 * as missing. Build runs the RowFeatures tests over the script rows, then appends the lines of
 * PackFeatures, which query books, characters, home page, news and presents. ContentCommand prints
 * the result, and Missing keeps only the uncovered lines.
 */
namespace Zorva.Server.Content.Coverage;

/// <summary>Which features of the app a pack exercises, and where: script features by chapter and row, the rest by entry.</summary>
internal static class ContentCoverage
{
    public static IReadOnlyList<CoverageLine> Build(ContentPack pack)
    {
        // Keeps the order of RowFeatures.All, because the loop below uses one index for both
        // lists.
        var lines = RowFeatures.All.Select(f => (f.Name, Uses: new List<string>())).ToList();
        // Ordinal order makes the report the same on each run, but ids sort as text: "10" comes
        // before "9".
        foreach (var (id, script) in pack.Scripts.OrderBy(s => s.Key, StringComparer.Ordinal))
        {
            // Only the English rows are tested, so a feature used just in a translation does not
            // count.
            var rows = script.Rows(LocalText.Fallback);
            for (int i = 0; i < rows.Count; i++)
            {
                for (int f = 0; f < lines.Count; f++)
                {
                    // The first row of a script gets null as the row before, so nothing carries
                    // over from the previous script. A match on the fifteenth row of script 201 is
                    // noted as "201 row 14".
                    if (RowFeatures.All[f].Test(rows[i], i > 0 ? rows[i - 1] : null))
                        lines[f].Uses.Add($"{id} row {i}");
                }
            }
        }
        return [.. lines.Select(l => new CoverageLine(l.Name, l.Uses, CoverageGroup.Row)), .. PackFeatures(pack)];
    }

    public static IReadOnlyList<CoverageLine> Missing(ContentPack pack) => Build(pack).Where(l => !l.Covered).ToList();

    private static IEnumerable<CoverageLine> PackFeatures(ContentPack pack)
    {
        // The list is made at once, since CoverageLine needs a count; the group stays at its
        // default, Pack.
        CoverageLine Line(string feature, IEnumerable<string> uses) => new(feature, uses.ToList());
        var routes = pack.Books.Where(b => b.Kind == BookKind.Route).ToList();
        var routeChapters = routes.SelectMany(pack.ChaptersOf).ToList();
        var album = pack.Characters.SelectMany(c => c.Album).ToList();
        var blocks = pack.Posts.SelectMany(p => p.Blocks.Select(b => (p.Id, b.Type))).ToList();
        // The chapter ids of the first title's prologue book; later titles are not looked at. The
        // array is empty when no such book is found.
        string[] prologue = pack.FindBook((pack.Titles is [var first, ..] ? first.PrologueBookId : null) ?? "") is { } book ? [.. book.Chapters] : [];

        // Stones win over tickets: a chapter costing 1 ticket and 20 stones counts as a stone
        // chapter and not as a ticket chapter.
        yield return Line("ticket chapter", routeChapters.Where(c => c.TicketCost > 0 && c.StoneCost == 0 && !c.ComingSoon).Select(c => $"chapter {c.Id}"));
        yield return Line("stone chapter", routeChapters.Where(c => c.StoneCost > 0).Select(c => $"chapter {c.Id}"));
        yield return Line("free chapter in a route", routeChapters.Where(c => c.TicketCost == 0 && c.StoneCost == 0 && !c.ComingSoon).Select(c => $"chapter {c.Id}"));
        yield return Line("chapter coming soon", routeChapters.Where(c => c.ComingSoon).Select(c => $"chapter {c.Id}"));
        // Endings are added up over the whole book, so one chapter with two endings counts as much
        // as two chapters with one each.
        yield return Line("route with two endings", routes.Where(b => pack.ChaptersOf(b).Sum(c => c.Endings.Count) >= 2).Select(b => $"book {b.Id}"));
        yield return Line("character not public yet (mosaic)", pack.Characters.Where(c => !c.IsPublic).Select(c => $"character {c.Id}"));
        // A still whose id has no media entry gives null here and is not counted.
        yield return Line("JPEG still", album.Where(a => pack.FindMedia(a.Still ?? "")?.ContentType == "image/jpeg").Select(a => $"album {a.CollectionId}"));
        yield return Line("animated GIF still", album.Where(a => pack.FindMedia(a.Still ?? "")?.ContentType == "image/gif").Select(a => $"album {a.CollectionId}"));
        yield return Line("album entry with an extra scenario", album.Where(a => a.ExtraScenarioId is not null).Select(a => $"album {a.CollectionId}"));
        // The scenario entry alone is not enough; a script must be loaded under the same id.
        yield return Line("extra scenario with its own script", pack.Scenarios.Where(s => s.Kind == ScenarioKind.Extra && pack.Scripts.ContainsKey(s.Id)).Select(s => $"scenario {s.Id}"));
        yield return Line("epilogue with its own script", pack.Scenarios.Where(s => s.Kind == ScenarioKind.Epilogue && pack.Scripts.ContainsKey(s.Id)).Select(s => $"scenario {s.Id}"));
        // Adds one line per language other than English, so the total depends on the pack. All
        // prologue chapters must have the language: two out of three leaves it missing. The length
        // test is needed because All is true for an empty array.
        foreach (string language in pack.Languages.Where(l => l != LocalText.Fallback))
            yield return Line($"prologue in \"{language}\"", prologue.Length > 0 && prologue.All(id => pack.Scripts.TryGetValue(id, out var s) && s.Languages.Contains(language)) ? prologue.Select(id => $"chapter {id}") : []);
        yield return Line("home banner to a book", pack.Home.Banners.Where(b => b.LinkType == "book").Select(b => $"banner {b.Link}"));
        yield return Line("home banner to the web", pack.Home.Banners.Where(b => b.LinkType == "web").Select(b => $"banner {b.Image}"));
        yield return Line("home shelves", pack.Home.Shelves.Select(s => $"shelf {s.Title}"));
        yield return Line("home pick-up panel", pack.Home.PickUp is { } pick ? [$"pick-up {pick.First.Book} {pick.Second.Book} {pick.JapaneseOnly.ReleaseBook}"] : []);
        yield return Line("home particle effect", pack.Home.Design?.Particle is { } p ? [$"design {p}"] : []);
        // Needs both the popup switch and a picture; either one alone leaves the feature missing.
        yield return Line("home image popup", pack.Home.Design is { Popup: true, PopupImage: { } image } ? [$"design {image}"] : []);
        foreach (string type in new[] { "text", "image", "link" })
            yield return Line($"news {type} block", blocks.Where(b => b.Type == type).Select(b => $"post {b.Id}"));
        yield return Line("news popup feature", pack.Features.Select(f => $"post {f.PostId}"));
        yield return Line("help topic", pack.HelpTopics.Select(h => $"topic {h.Id}"));
        yield return Line("tutorial recommendation", pack.Tutorial.Select(t => $"book {t.BookId}"));
        yield return Line("welcome present", pack.Presents.Welcome.Select(p => $"present {p.Id}"));
        yield return Line("rewarded video present", pack.Presents.RewardedVideo is { } v ? [$"present {v.Id}"] : []);
    }
}
