/*
 * Serves three kinds of answer to signed-in users: one character's album, the albums of a title's
 * characters, and a title's route books. MapAlbums registers the handlers in one signed-in group.
 * Each handler looks its id up in the content pack first, so an unknown id is answered with 404
 * before any reading state is loaded. The album handlers then load the user's state once and hand
 * it to Album, which builds a character's record with the help of CatalogueViews.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Zorva.Server.Content;
using Zorva.Server.Data;
using Zorva.Server.Security;

namespace Zorva.Server.Endpoints;

/// <summary>Still albums per character and per title, and the title's selectable route books.</summary>
internal static class AlbumEndpoints
{
    public static IEndpointRouteBuilder MapAlbums(this IEndpointRouteBuilder app)
    {
        var group = app.MapSignedIn("/v1.1", "Albums");
        group.MapGet("/characters/{id}/albums", CharacterAlbumAsync);
        group.MapGet("/titles/{id}/albums", TitleAlbumAsync);
        // The menu asks for "titles//albums" (no title chosen); the pipeline folds the doubled slash.
        group.MapGet("/titles/albums", DefaultTitleAlbumAsync);
        group.MapGet("/titles/{id}/books/primaries", Primaries);
        return app;
    }

    private static async Task<Results<Ok<DataEnvelope<CharacterAlbumAnswer>>, NotFoundError>> CharacterAlbumAsync(string id,
        CurrentUser user, [AsParameters] CatalogueServices services)
    {
        if (services.Pack.FindCharacter(id) is not { } character)
            return Api.NotFound("unknown character");
        var state = await services.Progress.StateAsync(user.Id, services.Aborted);
        return Api.Data(new CharacterAlbumAnswer(Album(services, character, state, user.Locale, withFiles: false)));
    }

    /// <summary>
    /// Uses the first title in pack order. The count check keeps an empty pack from failing on the
    /// index: an empty id goes on to the title lookup instead.
    /// </summary>
    private static Task<Results<Ok<DataEnvelope<TitleAlbumAnswer>>, NotFoundError>> DefaultTitleAlbumAsync(CurrentUser user,
        [AsParameters] CatalogueServices services) =>
        TitleAlbumAsync(services.Pack.Titles.Count > 0 ? services.Pack.Titles[0].Id : "", user, services);

    private static async Task<Results<Ok<DataEnvelope<TitleAlbumAnswer>>, NotFoundError>> TitleAlbumAsync(string id, CurrentUser user,
        [AsParameters] CatalogueServices services)
    {
        if (services.Pack.FindTitle(id) is null)
            return Api.NotFound("unknown title");
        var state = await services.Progress.StateAsync(user.Id, services.Aborted);
        // One reading state serves the whole list, so the tiles of different characters agree with
        // each other. Hidden and coming-soon characters are not filtered out but carry their
        // flags, and a title without characters gives an empty list, not a 404.
        var characters = services.Pack.Characters.Where(c => c.TitleId == id)
            .Select(c => Album(services, c, state, user.Locale, withFiles: true)).ToList();
        return Api.Data(new TitleAlbumAnswer(characters));
    }

    /// <summary>
    /// The withFiles flag decides whether file names and sizes are filled in; URLs are sent either
    /// way. A null name therefore means "not given in this answer", while "" with size 0 means that
    /// the character has no such medium.
    /// </summary>
    private static CharacterAlbum Album(CatalogueServices services, CharacterEntry c, ReadingState state, string locale, bool withFiles)
    {
        var pack = services.Pack;
        var media = services.Media;
        var badge = CatalogueViews.File(media, c.Badge);
        var mosaic = CatalogueViews.File(media, c.MosaicBadge);
        var tiles = c.Album.Select(a => CatalogueViews.AlbumEntry(pack, media, a, state, locale, withFiles)).ToList();
        return new CharacterAlbum(c.Id, c.Name.Get(locale), c.BirthdayMonth, c.BirthdayDay, c.BloodType, c.Height, c.Hobby.Get(locale),
            c.IsPublic, c.ComingSoon, withFiles ? badge.Name : null, media.Url(c.Badge), withFiles ? badge.Size : null,
            withFiles ? mosaic.Name : null, media.Url(c.MosaicBadge), withFiles ? mosaic.Size : null, tiles);
    }

    private static Results<Ok<DataEnvelope<List<RouteBookView>>>, NotFoundError> Primaries(string id, CurrentUser user,
        [AsParameters] CatalogueServices services)
    {
        var pack = services.Pack;
        var media = services.Media;
        if (pack.FindTitle(id) is null)
            return Api.NotFound("unknown title");
        string locale = user.Locale;
        var books = pack.Books.Where(b => b.TitleId == id && b.Kind == BookKind.Route).Select(book =>
        {
            // The character stays null when the book names none or the pack does not know the id.
            // Every value below must cope with that: the media lookups then give "", "" and 0.
            var character = book.CharacterId is null ? null : pack.FindCharacter(book.CharacterId);
            var badge = CatalogueViews.File(media, character?.Badge);
            var mosaicBadge = CatalogueViews.File(media, character?.MosaicBadge);
            var banner = CatalogueViews.File(media, character?.Banner);
            var mosaicBanner = CatalogueViews.File(media, character?.MosaicBanner);
            // Character texts win over the book's own name, and the flags combine towards the
            // stricter side. A public book of a non-public character is sent as not public, and a
            // released book of a coming-soon character as coming soon. Without a character the
            // book's flags stand alone.
            return new RouteBookView(book.Id, character?.Name.Get(locale) ?? book.Name.Get(locale), character?.Description.Get(locale) ?? "",
                book.IsPublic && (character?.IsPublic ?? true), book.ComingSoon || (character?.ComingSoon ?? false),
                badge.Name, badge.Url, badge.Size, mosaicBadge.Name, mosaicBadge.Url, mosaicBadge.Size,
                banner.Name, banner.Url, banner.Size, mosaicBanner.Name, mosaicBanner.Url, mosaicBanner.Size);
        }).ToList();
        return Api.Data(books);
    }
}
