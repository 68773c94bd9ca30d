using Microsoft.AspNetCore.Http.HttpResults;
using Zorva.Server.Content;
using Zorva.Server.Data;

namespace Zorva.Server.Endpoints;

/// <summary>The home page, book records with the user's chapter state, chapter scripts and media lists.</summary>
internal static class CatalogueEndpoints
{
    public static IEndpointRouteBuilder MapCatalogue(this IEndpointRouteBuilder app)
    {
        var group = app.MapSignedIn("/v1.1", "Catalogue");
        group.MapGet("/home", HomeAsync);
        group.MapGet("/books/{id}", BookAsync);
        group.MapGet("/chapters/{id}/script", Script);
        group.MapGet("/chapters/{id}/resources", Resources);
        return app;
    }

    private static async Task<Ok<DataEnvelope>> HomeAsync([AsParameters] RequestServices services)
    {
        var server = services.Server;
        var pack = server.Pack;
        var media = server.Media;
        string locale = services.User.Locale;
        var state = await server.Progress.StateAsync(services.User.Id, services.Aborted);
        var design = pack.Home.Design;
        object? img = design is null ? null : new
        {
            bg = Slot(design.Background),
            hi = Slot(design.Upper),
            fi = Slot(design.Lower),
            mh = Slot(design.Header),
            par = design.Particle is not null,
            efe = design.Particle ?? "",
            pop = design.Popup,
            pop_url = media.Url(design.PopupImage),
        };
        var banners = pack.Home.Banners.Select(b => new { lt = b.LinkType, url = media.Url(b.Image), link = b.Link }).ToList();
        var shelves = pack.Home.Shelves.Select(shelf => new
        {
            tit = shelf.Title.Get(locale),
            chp = shelf.Books.Select(pack.FindBook).OfType<BookEntry>().Select(book => Cover(pack, media, book, state)).ToList(),
        }).ToList();
        return Api.Data(new { img = new { img, fea = banners }, tit = shelves });

        object Slot(string? id) => new { id = media.Find(id) is null ? "" : id, url = media.Url(id) };
    }

    private static object Cover(ContentPack pack, Media.MediaLibrary media, BookEntry book, ReadingState state)
    {
        var chapters = pack.ChaptersOf(book).ToList();
        return new
        {
            id = book.Id,
            main_cover_file_url = media.Url(book.Cover),
            @new = book.IsNew,
            pur = chapters.Any(c => c.StoneCost > 0),
            op = chapters.Any(c => state.Owned.Contains("chapter:" + c.Id)),
            cs = book.ComingSoon,
            plg = book.Kind == BookKind.Prologue,
            include_free_chapter = chapters.Any(CatalogueViews.IsFree),
        };
    }

    private static async Task<Ok<DataEnvelope>> BookAsync(string id, [AsParameters] RequestServices services)
    {
        Ids.Require(id);
        var server = services.Server;
        var pack = server.Pack;
        var book = pack.FindBook(id) ?? throw ApiException.NotFound("unknown book");
        var title = pack.FindTitle(book.TitleId) ?? throw ApiException.NotFound("unknown title");
        string locale = services.User.Locale;
        var state = await server.Progress.StateAsync(services.User.Id, services.Aborted);
        var setting = await server.Progress.TitleSettingAsync(services.User.Id, title.Id, services.Aborted);
        var prologue = pack.FindBook(title.PrologueBookId);
        bool readPrologue = setting?.Quit_Prologue == 1
            || (prologue is not null && prologue.Chapters.Count > 0 && state.Finished(prologue.Chapters[^1]));
        var character = book.CharacterId is null ? null : pack.FindCharacter(book.CharacterId);
        var chapters = pack.ChaptersOf(book).Select(chapter => ChapterRecord(chapter, book, state, locale)).ToList();
        return Api.Data(new
        {
            book = new
            {
                id = book.Id,
                name = book.Name.Get(locale),
                chapter_count = chapters.Count,
                chapters,
                main_image_url = server.Media.Find(book.MainImage) is null ? null : server.Media.Url(book.MainImage),
                character_id = book.CharacterId ?? "",
                character = character?.Name.Get(locale) ?? "",
                characters = pack.Characters.Where(c => c.TitleId == title.Id)
                    .Select(c => new { character_id = c.Id, character_name = c.Name.Get(locale) }).ToList(),
                title = new
                {
                    id = title.Id,
                    name = title.Name.Get(locale),
                    prologue_book_id = title.PrologueBookId,
                    read_prologue = readPrologue,
                    setting = new { first_name = setting?.First_Name, last_name = setting?.Last_Name },
                    default_first_name = title.DefaultFirstName.Get(locale),
                    default_last_name = title.DefaultLastName.Get(locale),
                },
            },
        });
    }

    private static object ChapterRecord(ChapterEntry chapter, BookEntry book, ReadingState state, string locale) => new
    {
        id = chapter.Id,
        title = chapter.Title.Get(locale),
        name = chapter.Name.Get(locale),
        description = chapter.Description.Get(locale),
        note = chapter.Note.Get(locale),
        consumeItem = new { ticket = chapter.TicketCost, zorva_stone = chapter.StoneCost },
        comingSoon = chapter.ComingSoon,
        can_read = CatalogueViews.CanRead(chapter, state),
        isOpenedSecretChapter = chapter.StoneCost > 0 && state.Owned.Contains("chapter:" + chapter.Id),
        finish_even_once = state.Finished(chapter.Id),
        is_recent_added = chapter.IsRecentAdded,
        branch = chapter.Endings.Select(e => new { name = e.Name.Get(locale), is_finished = state.Blocks.Contains(e.BlockId) }).ToList(),
        line_number = state.Line(chapter.Id),
        end_book = book.EndBook,
    };

    private static IResult Script(string id, [AsParameters] RequestServices services)
    {
        Ids.Require(id);
        if (!services.Server.Pack.Scripts.TryGetValue(id, out var script))
            throw ApiException.NotFound("unknown chapter");
        return new RawJsonResult(script.RowsJson(services.User.Locale));
    }

    private static Ok<DataEnvelope> Resources(string id, [AsParameters] RequestServices services)
    {
        Ids.Require(id);
        var server = services.Server;
        if (!server.Pack.ScenarioMedia.TryGetValue(id, out var entries))
            throw ApiException.NotFound("unknown chapter");
        var files = entries.Select(e => server.Media.Find(e.Id)).OfType<Media.MediaFile>().ToList();
        List<object> Of(MediaKind kind) =>
            files.Where(f => f.Entry.Kind == kind).Select(f => CatalogueViews.Resource(server.Media, f)).ToList();
        return Api.Data(new
        {
            backgrounds = Of(MediaKind.BackGround),
            portraits = Of(MediaKind.Portrait),
            bgm = Of(MediaKind.Bgm),
            se = Of(MediaKind.Se),
            voice = Of(MediaKind.Voice),
        });
    }
}
