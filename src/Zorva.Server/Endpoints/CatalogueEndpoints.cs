/*
 * Serves the home page, book records, chapter scripts and chapter media lists to signed-in users.
 * Handlers resolve ids in the content pack first and answer 404 for unknown ones. Books combine
 * pack data with the user's reading state, while the home page and scripts are sent as ready JSON
 * text for the user's locale. Script requests go through the reader cache, which spares the
 * database once a reader's access has been established.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Mvc;
using Zorva.Server.Content;
using Zorva.Server.Data;
using Zorva.Server.Media;
using Zorva.Server.Security;

namespace Zorva.Server.Endpoints;

/// <summary>The home page, book records with the user's chapter state, chapter scripts and media lists.</summary>
internal static class CatalogueEndpoints
{
    public static IEndpointRouteBuilder MapCatalogue(this IEndpointRouteBuilder app)
    {
        var group = app.MapSignedIn("/v1.1", "Catalogue");
        group.MapGet("/home", HomeAsync);
        group.MapGet("/books/{id}", BookAsync);
        group.MapGet("/chapters/{id}/script", ScriptAsync);
        group.MapGet("/chapters/{id}/resources", Resources);
        return app;
    }

    private static async Task<RawJsonResult> HomeAsync(CurrentUser user, [AsParameters] CatalogueServices services, [FromServices] HomeCache home)
    {
        // Asks only about the keys that the cached page can show as owned; the cache then picks or
        // builds the JSON from the locale and that result.
        var owned = await services.Progress.OwnedAsync(user.Id, home.OwnableKeys, services.Aborted);
        return new RawJsonResult(home.Json(user.Locale, owned));
    }

    private static async Task<Results<Ok<DataEnvelope<BookAnswer>>, NotFoundError>> BookAsync(string id, CurrentUser user,
        [AsParameters] CatalogueServices services)
    {
        var pack = services.Pack;
        if (pack.FindBook(id) is not { } book)
            return Api.NotFound("unknown book");
        // A book whose title is not in the pack is refused as well, because the record below needs
        // the title's names and prologue.
        if (pack.FindTitle(book.TitleId) is not { } title)
            return Api.NotFound("unknown title");
        string locale = user.Locale;
        var state = await services.Progress.StateAsync(user.Id, services.Aborted);
        var setting = await services.Progress.TitleSettingAsync(user.Id, title.Id, services.Aborted);
        var prologue = pack.FindBook(title.PrologueBookId);
        // The prologue counts as read when the user quit it or finished its last chapter. With
        // chapters a and b, finishing b is enough and finishing only a is not. The count check
        // guards the [^1] index, so a missing or empty prologue can count only through the quit
        // mark.
        bool readPrologue = setting?.Quit_Prologue == 1
            || (prologue is not null && prologue.Chapters.Count > 0 && state.Finished(prologue.Chapters[^1]));
        var character = book.CharacterId is null ? null : pack.FindCharacter(book.CharacterId);
        var chapters = pack.ChaptersOf(book).Select(chapter => ChapterRecord(chapter, book, state, locale)).ToList();
        return Api.Data(new BookAnswer(new BookView(
            book.Id,
            book.Name.Get(locale),
            chapters.Count,
            chapters,
            services.Media.Find(book.MainImage) is null ? null : services.Media.Url(book.MainImage),
            book.CharacterId ?? "",
            character?.Name.Get(locale) ?? "",
            pack.Characters.Where(c => c.TitleId == title.Id).Select(c => new CharacterName(c.Id, c.Name.Get(locale))).ToList(),
            new BookTitleView(title.Id, title.Name.Get(locale), title.PrologueBookId, readPrologue,
                new HeroName(setting?.First_Name, setting?.Last_Name), title.DefaultFirstName.Get(locale),
                title.DefaultLastName.Get(locale)))));
    }

    /// <summary>
    /// Merges the chapter's fixed data with the user's state. The opened mark needs both a stone
    /// cost and the grant "chapter:" plus the id, so a chapter costing 0 stones reports false even
    /// if such a grant exists.
    /// </summary>
    private static ChapterView ChapterRecord(ChapterEntry chapter, BookEntry book, ReadingState state, string locale) => new(
        chapter.Id,
        chapter.Title.Get(locale),
        chapter.Name.Get(locale),
        chapter.Description.Get(locale),
        chapter.Note.Get(locale),
        new ChapterPrice(chapter.TicketCost, chapter.StoneCost),
        chapter.ComingSoon,
        CatalogueViews.CanRead(chapter, state),
        chapter.StoneCost > 0 && state.Owned.Contains("chapter:" + chapter.Id),
        state.Finished(chapter.Id),
        chapter.IsRecentAdded,
        chapter.Endings.Select(e => new EndingView(e.Name.Get(locale), state.Blocks.Contains(e.BlockId))).ToList(),
        state.Line(chapter.Id),
        book.EndBook);

    /// <summary>The whole script for a reader who may read it; anyone else gets its first row, enough to see that it exists.</summary>
    private static async Task<Results<RawJsonResult, NotFoundError>> ScriptAsync(string id, CurrentUser user,
        [AsParameters] CatalogueServices services)
    {
        if (!services.Pack.Scripts.TryGetValue(id, out var script))
            return Api.NotFound("unknown chapter");
        // The right to read is never taken back: once a reader has it, the script costs no database read.
        if (services.Readers.MayRead(user.Id, id))
            return new RawJsonResult(script.RowsJson(user.Locale));
        // Reached only when the reader cache cannot confirm access, so the decision is made on the
        // state just loaded. A refusal is not an error: the teaser goes out as a normal answer.
        var state = await services.Progress.StateAsync(user.Id, services.Aborted);
        if (!ReadAccess.MayRead(services.Pack, state, id))
            return new RawJsonResult(script.TeaserJson(user.Locale));
        // Must stay after the access check. The cache is consulted before the database on the next
        // request, so keeping a refused reader here would open the whole script to them.
        services.Readers.KeepReadable(user.Id, id, state);
        return new RawJsonResult(script.RowsJson(user.Locale));
    }

    private static async Task<Results<Ok<DataEnvelope<ResourcesAnswer>>, NotFoundError>> Resources(string id, [AsParameters] CatalogueServices services)
    {
        if (!services.Pack.ScenarioMedia.TryGetValue(id, out var entries))
            return Api.NotFound("unknown chapter");
        var media = services.Media;
        // On a first start the chapter's files may still be being drawn: the list gives their real sizes once they are.
        await media.Pending.WaitAsync(services.Aborted).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        // Also reached when the wait ended in failure or cancellation, since its exceptions are
        // suppressed. Find gives null for a file that is not there, and OfType drops those
        // entries, so the lists may be shorter than the pack's.
        var files = entries.Select(e => media.Find(e.Id)).OfType<MediaFile>().ToList();
        List<ResourceView> Of(MediaKind kind) => files.Where(f => f.Entry.Kind == kind).Select(f => CatalogueViews.Resource(media, f)).ToList();
        return Api.Data(new ResourcesAnswer(Of(MediaKind.BackGround), Of(MediaKind.Portrait), Of(MediaKind.Bgm), Of(MediaKind.Se),
            Of(MediaKind.Voice)));
    }
}
