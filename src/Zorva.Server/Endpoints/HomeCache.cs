using System.Collections.Concurrent;
using System.Text.Json;
using Microsoft.Extensions.Options;
using Zorva.Server.Content;
using Zorva.Server.Media;

namespace Zorva.Server.Endpoints;

/// <summary>
/// The home answer, which is the same for every reader of a language except the "opened" flag of books whose paid
/// chapters they own: built and serialised once per language, and rebuilt only for a reader who owns such a chapter.
/// </summary>
internal sealed class HomeCache(ContentPack pack, MediaLibrary media, IOptions<Microsoft.AspNetCore.Http.Json.JsonOptions> json)
{
    // Languages come from users' records; past this many the answer is built each time instead of kept.
    private const int MaxLanguages = 32;

    private readonly ConcurrentDictionary<string, Entry> _byLanguage = new(StringComparer.Ordinal);

    /// <summary>Chapter grant keys ("chapter:ID") any book on the home page can be opened by.</summary>
    public IReadOnlySet<string> OwnableKeys { get; } = pack.Home.Shelves.SelectMany(s => s.Books).Select(pack.FindBook).OfType<BookEntry>()
        .SelectMany(pack.ChaptersOf).Select(c => "chapter:" + c.Id).ToHashSet(StringComparer.Ordinal);

    /// <summary>The "data" JSON of the home answer for <paramref name="locale"/> and a reader owning <paramref name="owned"/>.</summary>
    public ReadOnlyMemory<byte> Json(string locale, IReadOnlyCollection<string> owned)
    {
        var entry = _byLanguage.TryGetValue(locale, out var found) ? found : Build(locale);
        if (owned.Count == 0)
            return entry.Json;
        var ownedSet = owned as IReadOnlySet<string> ?? owned.ToHashSet(StringComparer.Ordinal);
        var shelves = entry.Answer.Shelves.Select((shelf, s) => shelf with
        {
            Books = [.. shelf.Books.Select((cover, b) => cover with { Owned = entry.Keys[s][b].Any(ownedSet.Contains) })],
        }).ToList();
        return JsonSerializer.SerializeToUtf8Bytes(entry.Answer with { Shelves = shelves }, json.Value.SerializerOptions);
    }

    private Entry Build(string locale)
    {
        var design = pack.Home.Design;
        var img = design is null
            ? null
            : new HomeDesignView(Slot(design.Background), Slot(design.Upper), Slot(design.Lower), Slot(design.Header),
                design.Particle is not null, design.Particle ?? "", design.Popup, media.Url(design.PopupImage));
        var banners = pack.Home.Banners.Select(b => new HomeBannerView(b.LinkType, media.Url(b.Image), b.Link)).ToList();
        var books = pack.Home.Shelves.Select(shelf => shelf.Books.Select(pack.FindBook).OfType<BookEntry>().ToList()).ToList();
        var shelves = pack.Home.Shelves.Select((shelf, s) => new HomeShelfView(shelf.Title.Get(locale), books[s].Select(Cover).ToList())).ToList();
        var keys = books.Select(list => list.Select(book => pack.ChaptersOf(book).Select(c => "chapter:" + c.Id).ToArray()).ToArray()).ToArray();
        var answer = new HomeAnswer(new HomeImages(img, banners), shelves, PickUp(pack.Home.PickUp));
        var entry = new Entry(answer, JsonSerializer.SerializeToUtf8Bytes(answer, json.Value.SerializerOptions), keys);
        if (_byLanguage.Count < MaxLanguages)
            _byLanguage.TryAdd(locale, entry);
        return entry;

        MediaSlot Slot(string? id) => new(media.Find(id) is null ? "" : id!, media.Url(id));
    }

    // Every language at once: the panel picks its pictures by the app's language, not by the account's.
    private PickUpView? PickUp(HomePickUp? pick)
    {
        if (pick is null)
            return null;
        var japanese = pick.JapaneseOnly;
        return new PickUpView(Work(pick.First), Work(pick.Second),
            new PickUpJapaneseView(japanese.ReleaseBook, japanese.DevBook ?? japanese.ReleaseBook, media.Url(japanese.Image), japanese.Title));

        PickUpWorkView Work(HomePickUpWork work) => new(work.Book,
            new LanguageTexts(media.Url(work.Image.Get("ja")), media.Url(work.Image.Get("fr")), media.Url(work.Image.Get("en"))),
            new LanguageTexts(work.Title.Get("ja"), work.Title.Get("fr"), work.Title.Get("en")));
    }

    private BookCover Cover(BookEntry book)
    {
        var chapters = pack.ChaptersOf(book).ToList();
        return new BookCover(book.Id, media.Url(book.Cover), book.IsNew, chapters.Any(c => c.StoneCost > 0), false, book.ComingSoon,
            book.Kind == BookKind.Prologue, chapters.Any(CatalogueViews.IsFree));
    }

    private sealed record Entry(HomeAnswer Answer, byte[] Json, string[][][] Keys);
}
