using System.Data.Common;
using Dapper;
using Microsoft.AspNetCore.Http.HttpResults;
using Zorva.Server.Content;
using Zorva.Server.Data;

namespace Zorva.Server.Endpoints;

/// <summary>Reading progress: positions, choices, chapter ends with their rewards, stills, key blocks, hero names.</summary>
internal static class ReadingEndpoints
{
    private const int MaxLine = 1_000_000;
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

    private static async Task<Ok<DataEnvelope>> SaveProgressAsync(string id, FormFields form, [AsParameters] RequestServices services)
    {
        var server = services.Server;
        var pack = server.Pack;
        Ids.Require(id);
        var chapter = pack.FindChapter(id);
        if (chapter is null && pack.FindScenario(id) is null)
            throw ApiException.NotFound("unknown chapter");
        int line = form.Int("line_number", 0, 0, MaxLine);
        bool finished = form.Bool("finished") ?? false;
        string? choiceId = form.Text("choice_id") is { Length: > 0 } c ? Ids.Require(c, "choice_id") : null;
        string userId = services.User.Id;
        long now = services.Now;
        var rewards = await server.Database.WriteAsync(async (connection, transaction) =>
        {
            await ProgressStore.SaveAsync(connection, transaction, userId, id, line, finished, now);
            if (choiceId is not null)
                await ProgressStore.AddChoiceAsync(connection, transaction, userId, id, choiceId, now);
            return finished && chapter is not null
                ? await GrantChapterEndAsync(connection, transaction, pack, userId, chapter, now)
                : null;
        }, services.Aborted);
        if (!finished)
            return Api.Data(new { line_number = line, finished = false });
        var payload = new Dictionary<string, object>
        {
            ["line_number"] = 0,
            ["finished"] = true,
            ["reward_items"] = new { ticket = rewards?.Tickets ?? 0, zorva_stone = rewards?.Stones ?? 0 },
        };
        if (rewards?.AllEndings > 0)
            payload["get_end_stone_count"] = rewards.AllEndings;
        if (rewards?.RouteComplete > 0)
            payload["get_character_stone_count"] = rewards.RouteComplete;
        return Api.Data(payload);
    }

    /// <summary>Grants, once each: the chapter's reward, the route bonus when the book is complete, the all-endings bonus.</summary>
    private static async Task<ChapterRewards> GrantChapterEndAsync(DbConnection connection, DbTransaction transaction,
        ContentPack pack, string userId, ChapterEntry chapter, long now)
    {
        var result = new ChapterRewards();
        var reward = chapter.Reward;
        if (await WalletStore.GrantAsync(connection, transaction, userId, "chapter_end:" + chapter.Id, reward.Stones, reward.Tickets,
                "chapter_end", chapter.Id, now))
        {
            result.Stones = reward.Stones;
            result.Tickets = reward.Tickets;
        }
        var book = pack.FindBook(chapter.BookId);
        if (book is null)
            return result;
        var chapters = pack.ChaptersOf(book).Where(c => !c.ComingSoon && c.Script is not null).Select(c => c.Id).ToList();
        var finished = (await connection.QueryAsync<string>(
            "SELECT scenario_id FROM progress WHERE user_id = @userId AND finished_once = 1", new { userId }, transaction))
            .ToHashSet(StringComparer.Ordinal);
        int routeStones = pack.Rules.RouteCompleteStones;
        if (book.Kind == BookKind.Route && routeStones > 0 && chapters.All(finished.Contains)
            && await WalletStore.GrantAsync(connection, transaction, userId, "route_complete:" + book.Id, routeStones, 0,
                "route_complete", book.Id, now))
            result.RouteComplete = routeStones;
        var endings = pack.ChaptersOf(book).SelectMany(c => c.Endings).Select(e => e.BlockId).ToList();
        int endingStones = pack.Rules.AllEndingsStones;
        if (endings.Count > 0 && endingStones > 0)
        {
            var reached = (await connection.QueryAsync<string>(
                "SELECT block_id FROM blocks WHERE user_id = @userId", new { userId }, transaction)).ToHashSet(StringComparer.Ordinal);
            if (endings.All(reached.Contains)
                && await WalletStore.GrantAsync(connection, transaction, userId, "all_endings:" + book.Id, endingStones, 0,
                    "all_endings", book.Id, now))
                result.AllEndings = endingStones;
        }
        return result;
    }

    private static async Task<Ok<DataEnvelope>> ChoicesAsync(string id, [AsParameters] RequestServices services)
    {
        Ids.Require(id);
        var ids = await services.Server.Progress.ChoicesAsync(services.User.Id, id, services.Aborted);
        return Api.Data(ids.Select(choice => new { id = choice }).ToList());
    }

    private static async Task<Ok<DataEnvelope>> UnlockStillAsync(string id, [AsParameters] RequestServices services)
    {
        Ids.Require(id);
        bool known = services.Server.Pack.Characters.SelectMany(c => c.Album).Any(a => a.CollectionId == id);
        if (!known)
            throw ApiException.NotFound("unknown still");
        await services.Server.Progress.AddAlbumAsync(services.User.Id, id, services.Now, services.Aborted);
        return Api.Data(new { id, opened = true });
    }

    private static async Task<Ok<DataEnvelope>> ReachBlockAsync(string id, [AsParameters] RequestServices services)
    {
        Ids.Require(id);
        var server = services.Server;
        bool known = server.Pack.Chapters.SelectMany(c => c.Endings).Any(e => e.BlockId == id);
        if (!known)
            throw ApiException.NotFound("unknown block");
        string userId = services.User.Id;
        long now = services.Now;
        await server.Database.WriteAsync((connection, transaction) =>
            ProgressStore.AddBlockAsync(connection, transaction, userId, id, now), services.Aborted);
        return Api.Data(new { id, is_finished = true });
    }

    private static async Task<Ok<DataEnvelope>> SetHeroNameAsync(string id, FormFields form, [AsParameters] RequestServices services)
    {
        Ids.Require(id);
        if (services.Server.Pack.FindTitle(id) is null)
            throw ApiException.NotFound("unknown title");
        string first = HeroName(form.Text("first_name"), "first_name");
        string last = HeroName(form.Text("last_name"), "last_name");
        await services.Server.Progress.SetHeroNameAsync(services.User.Id, id, first, last, services.Aborted);
        return Api.Data(new { title = new { id, setting = new { first_name = first, last_name = last } } });
    }

    private static async Task<Ok<DataEnvelope>> QuitPrologueAsync(string id, [AsParameters] RequestServices services)
    {
        Ids.Require(id);
        if (services.Server.Pack.FindTitle(id) is null)
            throw ApiException.NotFound("unknown title");
        await services.Server.Progress.QuitPrologueAsync(services.User.Id, id, services.Aborted);
        return Api.Data(new { title = new { id, read_prologue = true } });
    }

    private static string HeroName(string? name, string field)
    {
        string text = name?.Trim() ?? "";
        if (text.Length is 0 or > MaxNameLength || text.Any(ch => char.IsControl(ch) || char.IsSurrogate(ch) || char.IsWhiteSpace(ch)))
            throw ApiException.BadRequest($"'{field}' must be 1 to {MaxNameLength} letters without spaces");
        return text;
    }

    private sealed class ChapterRewards
    {
        public int Stones { get; set; }
        public int Tickets { get; set; }
        public int AllEndings { get; set; }
        public int RouteComplete { get; set; }
    }
}
