/*
 * Reads and writes what a user has done in the stories. The static methods take the caller's
 * connection and transaction, so that their writes commit or fail together with the caller's other
 * changes; the instance methods go through the database on their own. Inserts use ON CONFLICT, so
 * repeating one adds no second row. OwnedAsync alone goes through ReaderCache, which it asks first
 * and fills after a query.
 */
using System.Data.Common;
using Dapper;

namespace Zorva.Server.Data;

/// <summary>Reading progress: positions and finished flags, choices taken, stills unlocked, key blocks, hero names.</summary>
internal sealed class ProgressStore(Database database, Options.ServerOptions options, ReaderCache cache)
{
    /// <summary>Saves the position; with <paramref name="finished"/> marks the chapter finished and clears the position.</summary>
    public static Task SaveAsync(DbConnection connection, DbTransaction transaction, string userId, string scenarioId,
        int lineNumber, bool finished, long now) =>
        connection.ExecuteAsync(
            "INSERT INTO progress (user_id, scenario_id, line_number, finished_once, updated_at) "
            + "VALUES (@userId, @scenarioId, @line, @finished, @now) "
            + "ON CONFLICT (user_id, scenario_id) DO UPDATE SET line_number = excluded.line_number, "
            + "finished_once = CASE WHEN excluded.finished_once = 1 THEN 1 ELSE progress.finished_once END, "
            + "updated_at = excluded.updated_at",
            new { userId, scenarioId, line = finished ? 0 : lineNumber, finished = finished ? 1 : 0, now }, transaction);

    /// <summary>
    /// A repeated choice keeps its first row and time, so it does not move in the order that
    /// ChoicesAsync returns.
    /// </summary>
    public static Task AddChoiceAsync(DbConnection connection, DbTransaction transaction, string userId, string scenarioId,
        string choiceId, long now) =>
        connection.ExecuteAsync(
            "INSERT INTO choices (user_id, scenario_id, choice_id, at) VALUES (@userId, @scenarioId, @choiceId, @now) "
            + "ON CONFLICT (user_id, scenario_id, choice_id) DO NOTHING",
            new { userId, scenarioId, choiceId, now }, transaction);

    /// <summary>
    /// In the order taken; choices saved with the same time are sorted by id, which keeps the
    /// result stable.
    /// </summary>
    public Task<IReadOnlyList<string>> ChoicesAsync(string userId, string scenarioId, CancellationToken cancellationToken) =>
        database.ReadAsync<IReadOnlyList<string>>(async connection =>
        {
            var ids = await connection.QueryAsync<string>(
                "SELECT choice_id FROM choices WHERE user_id = @userId AND scenario_id = @scenarioId ORDER BY at, choice_id",
                new { userId, scenarioId });
            return ids.AsList();
        }, cancellationToken);

    /// <summary>
    /// True only when this call added the still: the conflict clause turns a repeat into 0 changed
    /// rows, so a caller can tell a first unlock from a later one.
    /// </summary>
    public static async Task<bool> AddAlbumAsync(DbConnection connection, DbTransaction transaction, string userId, string albumId,
        long now) =>
        await connection.ExecuteAsync(
            "INSERT INTO albums (user_id, album_id, at) VALUES (@userId, @albumId, @now) ON CONFLICT (user_id, album_id) DO NOTHING",
            new { userId, albumId, now }, transaction) == 1;

    /// <summary>
    /// Works as AddAlbumAsync does: true for a new block, false when the user already had it.
    /// </summary>
    public static async Task<bool> AddBlockAsync(DbConnection connection, DbTransaction transaction, string userId, string blockId,
        long now) =>
        await connection.ExecuteAsync(
            "INSERT INTO blocks (user_id, block_id, at) VALUES (@userId, @blockId, @now) ON CONFLICT (user_id, block_id) DO NOTHING",
            new { userId, blockId, now }, transaction) == 1;

    /// <summary>
    /// A user without rows gets empty collections, not null.
    /// </summary>
    public Task<ReadingState> StateAsync(string userId, CancellationToken cancellationToken) =>
        database.ReadAsync(async connection =>
        {
            // One round trip for the four lists: the home page and every book record need all of them.
            using var results = await connection.QueryMultipleAsync(
                "SELECT scenario_id, line_number, finished_once FROM progress WHERE user_id = @userId; "
                + "SELECT album_id FROM albums WHERE user_id = @userId; "
                + "SELECT block_id FROM blocks WHERE user_id = @userId; "
                + "SELECT grant_key FROM grants WHERE user_id = @userId; "
                + "SELECT is_tester FROM users WHERE id = @userId",
                new { userId });
            // The results come back in the order of the SELECTs above and can only be read
            // forward, so a new query needs its read at the same place in this sequence.
            // ToDictionary below meets no duplicate key, since progress has one row per user and
            // scenario.
            var progress = await results.ReadAsync<ProgressRow>();
            var albums = await results.ReadAsync<string>();
            var blocks = await results.ReadAsync<string>();
            var owned = await results.ReadAsync<string>();
            // A missing user row gives 0 and so counts as not a tester.
            long tester = await results.ReadFirstOrDefaultAsync<long>();
            return new ReadingState
            {
                Progress = progress.ToDictionary(p => p.Scenario_Id, StringComparer.Ordinal),
                Albums = albums.ToHashSet(StringComparer.Ordinal),
                Blocks = blocks.ToHashSet(StringComparer.Ordinal),
                Owned = owned.ToHashSet(StringComparer.Ordinal),
                ReadsEveryScript = tester != 0 || options.ReadEveryScript,
            };
        }, cancellationToken);

    /// <summary>Which of <paramref name="keys"/> (chapter grant keys) the user owns; usually none, so nothing is built.</summary>
    public async ValueTask<IReadOnlyCollection<string>> OwnedAsync(string userId, IReadOnlySet<string> keys, CancellationToken cancellationToken)
    {
        // Entries are kept by user alone, so a hit returns the list as filtered by the keys of the
        // call that loaded it, whatever keys are passed now.
        if (cache.Owned(userId) is { } kept)
            return kept;
        // Must be read before the query. If it is 7 here and a purchase raises it to 8 while the
        // query runs, KeepOwned sees the difference and does not store the list, which may lack
        // that purchase. The count covers all users, so another user's purchase also prevents
        // storing; that costs only a further query next time.
        long purchases = cache.PurchaseCount;
        var owned = await database.ReadAsync<IReadOnlyCollection<string>>(async connection =>
        {
            // The prefix leaves other kinds of grant in the database; the filter below then drops
            // chapters the caller did not ask about.
            var found = await connection.QueryAsync<string>(
                "SELECT grant_key FROM grants WHERE user_id = @userId AND grant_key LIKE 'chapter:%'", new { userId });
            return found.Where(keys.Contains).ToList();
        }, cancellationToken);
        cache.KeepOwned(userId, owned, purchases);
        return owned;
    }

    /// <summary>
    /// Null until one of the two methods below has written the row. Names can be null in an
    /// existing row, when only the prologue was quit.
    /// </summary>
    public Task<TitleSettingRow?> TitleSettingAsync(string userId, string titleId, CancellationToken cancellationToken) =>
        database.ReadAsync(connection => connection.QuerySingleOrDefaultAsync<TitleSettingRow>(
            "SELECT first_name, last_name, quit_prologue FROM title_settings WHERE user_id = @userId AND title_id = @titleId",
            new { userId, titleId }), cancellationToken);

    /// <summary>
    /// Touches only the names on conflict, so an earlier quit_prologue survives; a new row takes
    /// its default of 0.
    /// </summary>
    public Task SetHeroNameAsync(string userId, string titleId, string firstName, string lastName, CancellationToken cancellationToken) =>
        database.WriteAsync((connection, transaction) => connection.ExecuteAsync(
            "INSERT INTO title_settings (user_id, title_id, first_name, last_name) VALUES (@userId, @titleId, @firstName, @lastName) "
            + "ON CONFLICT (user_id, title_id) DO UPDATE SET first_name = excluded.first_name, last_name = excluded.last_name",
            new { userId, titleId, firstName, lastName }, transaction), cancellationToken);

    /// <summary>
    /// Sets only the flag, leaving stored names as they are. Nothing in this class sets it back to
    /// 0.
    /// </summary>
    public Task QuitPrologueAsync(string userId, string titleId, CancellationToken cancellationToken) =>
        database.WriteAsync((connection, transaction) => connection.ExecuteAsync(
            "INSERT INTO title_settings (user_id, title_id, quit_prologue) VALUES (@userId, @titleId, 1) "
            + "ON CONFLICT (user_id, title_id) DO UPDATE SET quit_prologue = 1",
            new { userId, titleId }, transaction), cancellationToken);
}
