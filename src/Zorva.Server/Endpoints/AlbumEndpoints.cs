using Microsoft.AspNetCore.Http.HttpResults;
using Zorva.Server.Content;
using Zorva.Server.Data;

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

    private static async Task<Ok<DataEnvelope>> CharacterAlbumAsync(string id, [AsParameters] RequestServices services)
    {
        Ids.Require(id);
        var server = services.Server;
        var character = server.Pack.FindCharacter(id) ?? throw ApiException.NotFound("unknown character");
        var state = await server.Progress.StateAsync(services.User.Id, services.Aborted);
        string locale = services.User.Locale;
        var record = Profile(character, locale);
        record["character_badge_url"] = server.Media.Url(character.Badge);
        record["character_mosaic_badge_url"] = server.Media.Url(character.MosaicBadge);
        record["chapters"] = character.Album
            .Select(a => CatalogueViews.AlbumEntry(server.Pack, server.Media, a, state, locale, withFile: false)).ToList();
        return Api.Data(new { character = record });
    }

    private static Task<Ok<DataEnvelope>> DefaultTitleAlbumAsync([AsParameters] RequestServices services) =>
        TitleAlbumAsync(services.Server.Pack.Titles.Count > 0 ? services.Server.Pack.Titles[0].Id : "", services);

    private static async Task<Ok<DataEnvelope>> TitleAlbumAsync(string id, [AsParameters] RequestServices services)
    {
        Ids.Require(id);
        var server = services.Server;
        if (server.Pack.FindTitle(id) is null)
            throw ApiException.NotFound("unknown title");
        var state = await server.Progress.StateAsync(services.User.Id, services.Aborted);
        string locale = services.User.Locale;
        var characters = server.Pack.Characters.Where(c => c.TitleId == id).Select(character =>
        {
            var record = Profile(character, locale);
            CatalogueViews.AddFile(record, server.Media, "character_badge_", character.Badge, "file_name", "url", "file_size");
            CatalogueViews.AddFile(record, server.Media, "character_mosaic_badge_", character.MosaicBadge, "file_name", "url", "file_size");
            record["chapters"] = character.Album
                .Select(a => CatalogueViews.AlbumEntry(server.Pack, server.Media, a, state, locale, withFile: true)).ToList();
            return record;
        }).ToList();
        return Api.Data(new { characters });
    }

    private static Ok<DataEnvelope> Primaries(string id, [AsParameters] RequestServices services)
    {
        Ids.Require(id);
        var pack = services.Server.Pack;
        var media = services.Server.Media;
        if (pack.FindTitle(id) is null)
            throw ApiException.NotFound("unknown title");
        string locale = services.User.Locale;
        var books = pack.Books.Where(b => b.TitleId == id && b.Kind == BookKind.Route).Select(book =>
        {
            var character = book.CharacterId is null ? null : pack.FindCharacter(book.CharacterId);
            var record = new Dictionary<string, object?>
            {
                ["id"] = book.Id,
                ["character_name"] = character?.Name.Get(locale) ?? book.Name.Get(locale),
                ["character_description"] = character?.Description.Get(locale) ?? "",
                ["is_public"] = book.IsPublic && (character?.IsPublic ?? true),
                ["coming_soon"] = book.ComingSoon || (character?.ComingSoon ?? false),
            };
            CatalogueViews.AddFile(record, media, "character_badge_", character?.Badge, "file_name", "url", "file_size");
            CatalogueViews.AddFile(record, media, "character_mosaic_badge_", character?.MosaicBadge, "file_name", "url", "file_size");
            CatalogueViews.AddFile(record, media, "character_banner_", character?.Banner, "file_name", "url", "file_size");
            CatalogueViews.AddFile(record, media, "character_mosaic_banner_", character?.MosaicBanner, "file_name", "url", "file_size");
            return record;
        }).ToList();
        return Api.Data(books);
    }

    private static Dictionary<string, object?> Profile(CharacterEntry character, string locale) => new()
    {
        ["id"] = character.Id,
        ["name"] = character.Name.Get(locale),
        ["birthdayMonth"] = character.BirthdayMonth,
        ["birthdayDay"] = character.BirthdayDay,
        ["bloodtype"] = character.BloodType,
        ["height"] = character.Height,
        ["hobby"] = character.Hobby.Get(locale),
        ["is_public"] = character.IsPublic,
        ["coming_soon"] = character.ComingSoon,
    };
}
