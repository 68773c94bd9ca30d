/*
 * Cross-checks a loaded pack: ids are unique, references lead to something in the pack, media have
 * a fitting kind, and amounts and type names are in range. Validate runs one method per area and
 * hands each a Checker bound to the JSON file its errors should name. The Checkers share one media
 * lookup and one error list, so a failed check adds an error and the run goes on. Nothing is
 * returned; the caller judges the pack by the list.
 */
namespace Zorva.Server.Content;

/// <summary>Checks that everything the pack's files name exists, with the right kind.</summary>
internal static class PackValidator
{
    public static void Validate(ContentPack pack, List<ContentError> errors)
    {
        // Media ids must be unique before this runs, because ToDictionary throws on a duplicate
        // instead of adding an error.
        var media = pack.Media.ToDictionary(m => m.Id, m => m.Kind);
        var check = new Checker(media, errors);
        Story(pack, check.In("story.json"));
        Characters(pack, check.In("characters.json"));
        Home(pack, check.In("home.json"));
        News(pack, check.In("news.json"));
        var tutorial = check.In("tutorial.json");
        foreach (var r in pack.Tutorial)
        {
            tutorial.Exists(pack.FindBook(r.BookId), $"recommendation of book \"{r.BookId}\"", "book");
            tutorial.Media(r.Image, $"recommendation \"{r.BookId}\"", MediaKind.Book, MediaKind.Picture);
        }
        Unique(pack.HelpTopics.Select(h => h.Id), "help topic", check.In("help.json"));
        Rules(pack, check.In("pack.json"));
    }

    private static void Story(ContentPack pack, Checker c)
    {
        Unique(pack.Titles.Select(t => t.Id), "title", c);
        Unique(pack.Books.Select(b => b.Id), "book", c);
        // Chapters and scenarios share one id space: ScriptFiles and ScenarioMediaLists key both
        // by id in a single dictionary, where a shared id would overwrite an entry.
        Unique(pack.Chapters.Select(x => x.Id).Concat(pack.Scenarios.Select(s => s.Id)), "chapter or scenario", c);
        foreach (var title in pack.Titles)
        {
            var prologue = pack.FindBook(title.PrologueBookId);
            c.Exists(prologue, $"title \"{title.Id}\"", $"prologue book \"{title.PrologueBookId}\"");
            // The link must hold in both directions: the book has to be of the prologue kind and
            // name this same title. A missing book was already reported by Exists, so it is
            // skipped here.
            if (prologue is not null && (prologue.Kind != BookKind.Prologue || prologue.TitleId != title.Id))
                c.Fail($"title \"{title.Id}\": book \"{prologue.Id}\" is not its prologue book");
        }
        foreach (var book in pack.Books)
        {
            string at = $"book \"{book.Id}\"";
            c.Exists(pack.FindTitle(book.TitleId), at, $"title \"{book.TitleId}\"");
            if (book.CharacterId is not null) c.Exists(pack.FindCharacter(book.CharacterId), at, $"character \"{book.CharacterId}\"");
            // A character is optional for other kinds of book, but is checked above whenever one
            // is named.
            if (book.Kind == BookKind.Route && book.CharacterId is null) c.Fail($"{at}: a route book needs its character");
            c.Media(book.Cover, at, MediaKind.Book);
            c.Media(book.MainImage, at, MediaKind.Chapter);
            // Null means the book waits for no chapter, so only a given id is looked up.
            if (book.UnlockAfter is not null) c.Exists(pack.FindChapter(book.UnlockAfter), at, $"chapter \"{book.UnlockAfter}\"");
            if (book.Chapters.Count == 0) c.Fail($"{at} has no chapters");
        }
        foreach (var chapter in pack.Chapters)
        {
            string at = $"chapter \"{chapter.Id}\"";
            if (chapter.UnlockAfter is not null) c.Exists(pack.FindChapter(chapter.UnlockAfter), at, $"chapter \"{chapter.UnlockAfter}\"");
            c.Media(chapter.Picture, at, MediaKind.Chapter);
            // With every kind accepted, this checks only that the medium exists.
            foreach (string id in chapter.ExtraMedia) c.Media(id, at, Enum.GetValues<MediaKind>());
            if (chapter.TicketCost < 0 || chapter.StoneCost < 0) c.Fail($"{at}: costs cannot be negative");
            // A chapter still to come may already have a script; one that is not must have it.
            if (chapter.Script is null && !chapter.ComingSoon) c.Fail($"{at}: only a chapter still to come may have no script");
            // This is where a bad script name gets reported, since ScriptFiles.Load passes over
            // such a name without an error.
            if (chapter.Script is not null && !PackPaths.IsSafe(chapter.Script)) c.Fail($"{at}: the script name must stay inside the scripts folder");
        }
        foreach (var scenario in pack.Scenarios)
        {
            string at = $"scenario \"{scenario.Id}\"";
            c.Exists(pack.FindChapter(scenario.ChapterId), at, $"chapter \"{scenario.ChapterId}\"");
            if (!PackPaths.IsSafe(scenario.Script)) c.Fail($"{at}: the script name must stay inside the scripts folder");
            if (scenario.StoneCost < 0) c.Fail($"{at}: the price cannot be negative");
        }
    }

    private static void Characters(ContentPack pack, Checker c)
    {
        Unique(pack.Characters.Select(x => x.Id), "character", c);
        // Collection ids are unique across all characters, not just within one album, because
        // ScriptFiles gathers them into one set of stills for the script checks.
        Unique(pack.Characters.SelectMany(x => x.Album).Select(a => a.CollectionId), "album entry", c);
        foreach (var character in pack.Characters)
        {
            string at = $"character \"{character.Id}\"";
            c.Exists(pack.FindTitle(character.TitleId), at, $"title \"{character.TitleId}\"");
            c.Media(character.Badge, at, MediaKind.Album_Discri);
            c.Media(character.MosaicBadge, at, MediaKind.Album_Discri);
            c.Media(character.Banner, at, MediaKind.CharacterChoice);
            c.Media(character.MosaicBanner, at, MediaKind.CharacterChoice);
            if (character.BookId is not null) c.Exists(pack.FindBook(character.BookId), at, $"book \"{character.BookId}\"");
            foreach (var entry in character.Album)
            {
                string tile = $"{at} album \"{entry.CollectionId}\"";
                c.Exists(pack.FindChapter(entry.ChapterId), tile, $"chapter \"{entry.ChapterId}\"");
                // The still and its locked picture need different kinds, so one medium cannot
                // serve as both.
                c.Media(entry.Still, tile, MediaKind.Album);
                c.Media(entry.LockedPicture, tile, MediaKind.Album_Discri);
                if (entry.ExtraScenarioId is not null)
                    c.Exists(pack.FindScenario(entry.ExtraScenarioId), tile, $"scenario \"{entry.ExtraScenarioId}\"");
            }
        }
    }

    /// <summary>
    /// The kinds a pick-up image may have, shared by both works and the Japanese-only entry.
    /// </summary>
    private static readonly MediaKind[] PickUpKinds = [MediaKind.Book, MediaKind.Banner, MediaKind.Chapter, MediaKind.Picture];

    private static void Home(ContentPack pack, Checker c)
    {
        foreach (var banner in pack.Home.Banners)
        {
            string at = $"banner \"{banner.Link}\"";
            c.Media(banner.Image, at, MediaKind.Banner);
            // Only a book link can be checked against the pack; a web link is accepted as it
            // stands.
            if (banner.LinkType == "book") c.Exists(pack.FindBook(banner.Link), at, "book");
            else if (banner.LinkType != "web") c.Fail($"{at}: link type must be \"book\" or \"web\"");
        }
        foreach (var shelf in pack.Home.Shelves)
            foreach (string id in shelf.Books)
                c.Exists(pack.FindBook(id), $"shelf \"{shelf.Title}\"", $"book \"{id}\"");
        if (pack.Home.PickUp is { } pick)
        {
            foreach (var (work, at) in new[] { (pick.First, "pick-up first"), (pick.Second, "pick-up second") })
            {
                c.Exists(pack.FindBook(work.Book), at, $"book \"{work.Book}\"");
                // Each language may name its own image, so every value is checked and not just the
                // fallback's.
                foreach (string image in work.Image.ByLanguage.Values)
                    c.Media(image, at, PickUpKinds);
            }
            // Either book may be left out, and a null is passed over.
            foreach (string? book in new[] { pick.JapaneseOnly.ReleaseBook, pick.JapaneseOnly.DevBook })
                if (book is not null) c.Exists(pack.FindBook(book), "pick-up Japanese-only", $"book \"{book}\"");
            c.Media(pick.JapaneseOnly.Image, "pick-up Japanese-only", PickUpKinds);
        }
        if (pack.Home.Design is { } d)
        {
            // Unset design images are null, which Media accepts without an error.
            foreach (string? id in new[] { d.Background, d.Upper, d.Lower, d.Header, d.PopupImage })
                c.Media(id, "design", MediaKind.Picture);
            if (d.Particle is not null && !HomeDesign.ParticleNames.Contains(d.Particle))
                c.Fail($"design: unknown particle effect \"{d.Particle}\"");
        }
    }

    private static void News(ContentPack pack, Checker c)
    {
        Unique(pack.Posts.Select(p => p.Id), "post", c);
        foreach (var post in pack.Posts)
        {
            foreach (var block in post.Blocks)
            {
                string at = $"post \"{post.Id}\" {block.Type} block";
                if (block.Type is not ("text" or "image" or "link")) c.Fail($"{at}: type must be text, image or link");
                // The pattern groups as ("text" or "link") and then the null test, so an image
                // block may do without content.
                if (block.Type is "text" or "link" && block.Content is null) c.Fail($"{at} needs content");
                // Media skips null, so a missing image is replaced by a string that does get
                // looked up; otherwise an image block without an image would pass.
                if (block.Type == "image") c.Media(block.Image ?? "", at, MediaKind.Picture, MediaKind.Banner);
                // No link type is allowed too, whatever the block's type.
                if (block.LinkType is not (null or "web" or "book")) c.Fail($"{at}: link type must be web or book");
                // A missing link is looked up like any other id, so that it is reported as an
                // unknown book.
                if (block.LinkType == "book") c.Exists(pack.FindBook(block.Link ?? ""), at, $"book \"{block.Link}\"");
            }
        }
        foreach (var feature in pack.Features)
            c.Exists(pack.FindPost(feature.PostId), "feature", $"post \"{feature.PostId}\"");
    }

    private static void Rules(ContentPack pack, Checker c)
    {
        var r = pack.Rules;
        // Zero is valid for these amounts and simply gives nothing.
        if (r.StartingStones < 0 || r.StartingTickets < 0 || r.AllEndingsStones < 0 || r.RouteCompleteStones < 0)
            c.Fail("rules: amounts cannot be negative");
        // Zero is refused here, unlike for the amounts above: the shortest interval is one minute
        // and the lowest cap one ticket.
        if (r.TicketRecoveryMinutes < 1 || r.TicketCap < 1) c.Fail("rules: ticket recovery needs an interval and a cap of 1 or more");
        // The rewarded video's present is optional. It joins the welcome presents so that ids are
        // unique across both and the same limits apply.
        var presents = pack.Presents.Welcome.Concat(pack.Presents.RewardedVideo is { } v ? [v] : []).ToList();
        Unique(presents.Select(p => p.Id), "present", c);
        foreach (var present in presents)
        {
            if (present.PresentType is not ("zorva_stone" or "ticket")) c.Fail($"present \"{present.Id}\": type must be zorva_stone or ticket");
            if (present.Count < 1 || present.ValidDays < 1) c.Fail($"present \"{present.Id}\": count and validity must be 1 or more");
        }
    }

    /// <summary>
    /// Adds one error per repeated id, however often it occurs: a, b, a, a gives a single error for
    /// a. The comparison is case-sensitive.
    /// </summary>
    private static void Unique(IEnumerable<string> ids, string what, Checker c)
    {
        foreach (var id in ids.GroupBy(i => i).Where(g => g.Count() > 1))
            c.Fail($"{what} id \"{id.Key}\" is used twice");
    }

    /// <summary>
    /// Carries the file name that errors are filed under, so the checks need not pass it along.
    /// </summary>
    private sealed class Checker(Dictionary<string, MediaKind> media, List<ContentError> errors, string file = "")
    {
        /// <summary>
        /// The new Checker writes to the same error list; only the file name differs.
        /// </summary>
        public Checker In(string name) => new(media, errors, name);

        public void Fail(string message) => errors.Add(new ContentError(file, null, null, message));

        /// <summary>
        /// Takes the result of a lookup, where null means not found. An optional reference must be
        /// tested for null by the caller first, or its absence would be reported.
        /// </summary>
        public void Exists(object? found, string at, string what)
        {
            if (found is null) Fail($"{at} names {what}, which the pack does not have");
        }

        /// <summary>
        /// A null id passes, which lets callers hand over optional media directly. Otherwise at
        /// most one error is added: a cover "c1" that is a banner gives: media "c1" is Banner,
        /// expected Book.
        /// </summary>
        public void Media(string? id, string at, params MediaKind[] kinds)
        {
            if (id is null) return;
            if (!media.TryGetValue(id, out var kind)) Fail($"{at}: media \"{id}\" is in no media list");
            else if (!kinds.Contains(kind)) Fail($"{at}: media \"{id}\" is {kind}, expected {string.Join(" or ", kinds)}");
        }
    }
}
