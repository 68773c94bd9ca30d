/*
 * Records what a signed-in user has read and pays out what that earns. Each report is checked
 * against the content pack and then against the user's reading state, so that a client cannot
 * claim rows, stills or endings its saved position does not support. Positions therefore have to
 * be saved before the still, block or chapter end that relies on them is reported. Plain positions
 * take a short path through a batch, while choices, stills and chapter ends are written in a
 * transaction. Chapter ends also grant wallet rewards there.
 */
using System.Data.Common;
using Dapper;
using Microsoft.AspNetCore.Http.HttpResults;
using Zorva.Server.Content;
using Zorva.Server.Data;
using Zorva.Server.Security;

namespace Zorva.Server.Endpoints;

/// <summary>Reading progress: positions, choices, chapter ends with their rewards, stills, key blocks, hero names.</summary>
internal static class ReadingEndpoints
{
    private const int MaxLine = 1_000_000;
    /// <summary>
    /// Counted in UTF-16 units after trimming, and quoted in the refusal messages.
    /// </summary>
    private const int MaxNameLength = 24;

    public static IEndpointRouteBuilder MapReading(this IEndpointRouteBuilder app)
    {
        var group = app.MapSignedIn("/v1.1/users/self", "Reading");
        group.MapPost("/chapters/{id}", SaveProgressAsync);
        group.MapGet("/chapters/{id}/choices", ChoicesAsync);
        group.MapPost("/albums/{id}", UnlockStillAsync);
        group.MapPost("/blocks/{id}", ReachBlockAsync);
        group.MapPost("/titles/{id}", SetHeroNameAsync);
        group.MapPost("/titles/{id}/quit", QuitPrologueAsync);
        return app;
    }

    /// <summary>
    /// Saves a position, a choice or a chapter end. Only a reader who may read the scenario reports on it; a paid
    /// option counts only once paid; a chapter end counts only on an end row the saved position reached.
    /// </summary>
    private static async Task<Results<Ok<DataEnvelope<ProgressAnswer>>, BadRequestError, NotFoundError, StatusError>> SaveProgressAsync(
        string id, FormFields form, CurrentUser user, [AsParameters] ReadingServices services)
    {
        var pack = services.Pack;
        // Stays null for a special scenario, which can save positions and choices but skips the
        // end check and the rewards below.
        var chapter = pack.FindChapter(id);
        if (chapter is null && pack.FindScenario(id) is null)
            return Api.NotFound("unknown chapter");
        int line = form.Int("line_number", 0, 0, MaxLine);
        bool finished = form.Bool("finished") ?? false;
        // An empty choice_id counts as not sent, so the request is still treated as a position.
        string? choiceId = form.Text("choice_id") is { Length: > 0 } c ? c : null;
        if (choiceId is not null && !Ids.IsValid(choiceId))
            return Api.BadRequest("invalid choice_id");
        string userId = user.Id;
        long now = services.Clock.Now;
        // A plain position (the report every line read makes, on a row that opens no still) needs nothing but the right to
        // read, which is never taken back: once checked it is not read again, and the save goes into the next batch.
        string? still = pack.Scripts.TryGetValue(id, out var reached) ? ReadAccess.StillAt(reached.Rows(user.Locale), line) : null;
        // A row that opens a still is not a plain position, because the still has to be written
        // together with it.
        bool position = !finished && choiceId is null && still is null;
        ReadingState? state = null;
        // A plain position skips loading the state when the cache already knows the right to read.
        // Other reports load it regardless, since the checks below need the owned keys and the
        // saved line.
        if (!position || !services.Readers.MayRead(userId, id))
        {
            state = await services.Progress.StateAsync(userId, services.Aborted);
            if (!ReadAccess.MayRead(pack, state, id))
                return Api.Forbidden("this chapter is not open to you");
            services.Readers.KeepReadable(userId, id, state);
        }
        // The state can be null just for a plain position, so the second test changes no outcome;
        // it lets the compiler treat state as non-null from here on.
        if (position || state is null)
        {
            await services.Database.Positions.SaveAsync(userId, id, line, now);
            return Api.Data(new ProgressAnswer(line, false));
        }
        if (choiceId is not null)
        {
            // A null price means the scenario has no such choice, and 0 means it is free. Above 0,
            // owning any one of the option's paid keys is enough.
            if (services.Prices.Price(id, choiceId) is not { } price)
                return Api.NotFound("unknown choice");
            if (price > 0 && !services.Prices.PaidKeys(pack, id, choiceId).Any(state.Owned.Contains))
                return Api.Forbidden("this option is not paid for");
        }
        if (finished && chapter is not null && pack.Scripts.TryGetValue(id, out var script)
            && !ReadAccess.ReachedEnd(script.Rows(user.Locale), SavedLine(state, id), line))
            return Api.Forbidden("the end of the chapter was not reached");
        // The position, still, choice and rewards share one transaction, so a chapter end is not
        // stored without its rewards, nor the rewards without the end.
        var rewards = await services.Database.WriteAsync(async (connection, transaction) =>
        {
            // This comes first because the route bonus reads the progress rows on the same
            // transaction and has to find this chapter among the finished ones.
            await ProgressStore.SaveAsync(connection, transaction, userId, id, line, finished, now);
            // Reaching a still's row opens it, even when the album request that follows is lost.
            if (still is not null)
                await ProgressStore.AddAlbumAsync(connection, transaction, userId, still, now);
            if (choiceId is not null)
                await ProgressStore.AddChoiceAsync(connection, transaction, userId, id, choiceId, now);
            return finished && chapter is not null
                ? await GrantChapterEndAsync(connection, transaction, pack, userId, chapter, now)
                : null;
        }, services.Aborted);
        if (!finished)
            return Api.Data(new ProgressAnswer(line, false));
        return Api.Data(new ProgressAnswer(0, true, new RewardItems(rewards?.Tickets ?? 0, rewards?.Stones ?? 0),
            rewards?.AllEndings > 0 ? rewards.AllEndings : null, rewards?.RouteComplete > 0 ? rewards.RouteComplete : null));
    }

    // A chapter never opened has no saved position at all; one finished before starts again from line 0.
    private static int? SavedLine(ReadingState state, string id) =>
        state.Progress.TryGetValue(id, out var row) ? (int)row.Line_Number : null;

    /// <summary>Grants, once each: the chapter's reward, the route bonus when the book is complete, the all-endings bonus.</summary>
    private static async Task<ChapterRewards> GrantChapterEndAsync(DbConnection connection, DbTransaction transaction,
        ContentPack pack, string userId, ChapterEntry chapter, long now)
    {
        // The amounts start at 0 and are filled in just when the matching grant succeeds, so the
        // result tells what this end paid, not what the chapter is worth.
        var result = new ChapterRewards();
        var reward = chapter.Reward;
        // The key holds the chapter id, which ties the grant to this user and chapter. When it is
        // refused as already made, the bonuses below are still tried.
        if (await WalletStore.GrantAsync(connection, transaction, userId, "chapter_end:" + chapter.Id, reward.Stones, reward.Tickets,
                "chapter_end", chapter.Id, now))
        {
            result.Stones = reward.Stones;
            result.Tickets = reward.Tickets;
        }
        var book = pack.FindBook(chapter.BookId);
        if (book is null)
            return result;
        // Chapters that are coming soon or have no script cannot be read to an end, so counting
        // them would hold back the route bonus. With chapters 1 to 4 and 4 coming soon, finishing
        // 1, 2 and 3 is enough.
        var chapters = pack.ChaptersOf(book).Where(c => !c.ComingSoon && c.Script is not null).Select(c => c.Id).ToList();
        // The query asks for finished_once rather than the current position, so starting a chapter
        // again does not take it out of the count.
        var finished = (await connection.QueryAsync<string>(
            "SELECT scenario_id FROM progress WHERE user_id = @userId AND finished_once = 1", new { userId }, transaction))
            .ToHashSet(StringComparer.Ordinal);
        int routeStones = pack.Rules.RouteCompleteStones;
        // The grant stands last because it writes: it may run just when the book is a route, the
        // bonus is above 0 and the chapters are finished.
        if (book.Kind == BookKind.Route && routeStones > 0 && chapters.All(finished.Contains)
            && await WalletStore.GrantAsync(connection, transaction, userId, "route_complete:" + book.Id, routeStones, 0,
                "route_complete", book.Id, now))
            result.RouteComplete = routeStones;
        var endings = pack.ChaptersOf(book).SelectMany(c => c.Endings).Select(e => e.BlockId).ToList();
        int endingStones = pack.Rules.AllEndingsStones;
        // Without the count test, a book that lists no endings would pass the All check below and
        // be paid the bonus.
        if (endings.Count > 0 && endingStones > 0)
        {
            // Reached endings are recorded by ReachBlockAsync, but the bonus is judged here, at a
            // chapter end. If the last block is reported after that end, the bonus waits for the
            // next accepted chapter end in the same book.
            var reached = (await connection.QueryAsync<string>(
                "SELECT block_id FROM blocks WHERE user_id = @userId", new { userId }, transaction)).ToHashSet(StringComparer.Ordinal);
            if (endings.All(reached.Contains)
                && await WalletStore.GrantAsync(connection, transaction, userId, "all_endings:" + book.Id, endingStones, 0,
                    "all_endings", book.Id, now))
                result.AllEndings = endingStones;
        }
        return result;
    }

    /// <summary>
    /// Choices are looked up by user and scenario id alone, without consulting the pack.
    /// </summary>
    private static async Task<Ok<DataEnvelope<List<ChoiceTaken>>>> ChoicesAsync(string id, CurrentUser user,
        [AsParameters] ReadingServices services)
    {
        var ids = await services.Progress.ChoicesAsync(user.Id, id, services.Aborted);
        return Api.Data(ids.Select(choice => new ChoiceTaken(choice)).ToList());
    }

    /// <summary>A still opens only for a reader whose saved position reached a row that unlocks it.</summary>
    private static async Task<Results<Ok<DataEnvelope<StillOpened>>, NotFoundError, StatusError>> UnlockStillAsync(string id,
        CurrentUser user, [AsParameters] ReadingServices services)
    {
        var pack = services.Pack;
        if (!pack.Characters.SelectMany(c => c.Album).Any(a => a.CollectionId == id))
            return Api.NotFound("unknown still");
        string userId = user.Id;
        var state = await services.Progress.StateAsync(userId, services.Aborted);
        // A still already in the album passes without the position check, so repeating the request
        // succeeds even after the reader has moved on or started again.
        if (!state.Albums.Contains(id) && !ReadAccess.ReachedStill(pack, state, id, user.Locale))
            return Api.Forbidden("this still was not reached");
        long now = services.Clock.Now;
        await services.Database.WriteAsync((connection, transaction) =>
            ProgressStore.AddAlbumAsync(connection, transaction, userId, id, now), services.Aborted);
        return Api.Data(new StillOpened(id, true));
    }

    /// <summary>An ending counts only in a chapter the user may read, once the saved position has reached its block.</summary>
    private static async Task<Results<Ok<DataEnvelope<BlockReached>>, NotFoundError, StatusError>> ReachBlockAsync(string id,
        CurrentUser user, [AsParameters] ReadingServices services)
    {
        var pack = services.Pack;
        // The route carries just the block id, so the chapter is found through its endings; the
        // first one listing the block decides the right to read and which script is checked.
        if (pack.Chapters.FirstOrDefault(c => c.Endings.Any(e => e.BlockId == id)) is not { } chapter)
            return Api.NotFound("unknown block");
        string userId = user.Id;
        var state = await services.Progress.StateAsync(userId, services.Aborted);
        if (!ReadAccess.MayRead(pack, state, chapter.Id))
            return Api.Forbidden("this chapter is not open to you");
        // The row just before the block also counts. If the block's first row is 40, a saved line
        // of 39 passes and 38 is refused, as is a chapter with no saved position.
        if (!pack.Scripts.TryGetValue(chapter.Id, out var script)
            || !ReadAccess.Reached(script.Rows(user.Locale), SavedLine(state, chapter.Id), id))
            return Api.Forbidden("this ending was not reached");
        long now = services.Clock.Now;
        // No reward is paid here; the recorded block counts towards the all-endings bonus at a
        // later chapter end.
        await services.Database.WriteAsync((connection, transaction) =>
            ProgressStore.AddBlockAsync(connection, transaction, userId, id, now), services.Aborted);
        return Api.Data(new BlockReached(id, true));
    }

    /// <summary>
    /// Both names are checked before the write, so one bad name leaves the stored pair as it was.
    /// The trimmed forms are what is stored and sent back.
    /// </summary>
    private static async Task<Results<Ok<DataEnvelope<TitleAnswer<HeroNameSet>>>, BadRequestError, NotFoundError>> SetHeroNameAsync(
        string id, FormFields form, CurrentUser user, [AsParameters] ReadingServices services)
    {
        if (services.Pack.FindTitle(id) is null)
            return Api.NotFound("unknown title");
        if (ValidHeroName(form.Text("first_name")) is not { } first)
            return Api.BadRequest($"'first_name' must be 1 to {MaxNameLength} letters without spaces");
        if (ValidHeroName(form.Text("last_name")) is not { } last)
            return Api.BadRequest($"'last_name' must be 1 to {MaxNameLength} letters without spaces");
        await services.Progress.SetHeroNameAsync(user.Id, id, first, last, services.Aborted);
        return Api.Data(new TitleAnswer<HeroNameSet>(new HeroNameSet(id, new HeroName(first, last))));
    }

    private static async Task<Results<Ok<DataEnvelope<TitleAnswer<PrologueQuit>>>, NotFoundError>> QuitPrologueAsync(string id,
        CurrentUser user, [AsParameters] ReadingServices services)
    {
        if (services.Pack.FindTitle(id) is null)
            return Api.NotFound("unknown title");
        await services.Progress.QuitPrologueAsync(user.Id, id, services.Aborted);
        return Api.Data(new TitleAnswer<PrologueQuit>(new PrologueQuit(id, true)));
    }

    /// <summary>The trimmed name, or null when it is empty, too long or holds spaces or control characters.</summary>
    private static string? ValidHeroName(string? name)
    {
        // A missing name becomes empty and is refused like one of blanks alone. Outer spaces are
        // trimmed, so " Anna " gives "Anna", while "Mary Ann" is refused for its inner space.
        // Refusing surrogates also rules out emoji and other characters that take two UTF-16
        // units.
        string text = name?.Trim() ?? "";
        return text.Length is 0 or > MaxNameLength || text.Any(ch => char.IsControl(ch) || char.IsSurrogate(ch) || char.IsWhiteSpace(ch))
            ? null
            : text;
    }

    /// <summary>
    /// Carries the amounts from the transaction back to SaveProgressAsync; 0 means that this end
    /// did not grant that part.
    /// </summary>
    private sealed class ChapterRewards
    {
        public int Stones { get; set; }
        public int Tickets { get; set; }
        public int AllEndings { get; set; }
        public int RouteComplete { get; set; }
    }
}
