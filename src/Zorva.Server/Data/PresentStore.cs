/*
 * Keeps presents from the moment they are given until they are accepted or run out. GiveAsync
 * inserts a row inside the caller's transaction, the two pending queries read the open rows, and
 * AcceptAsync claims rows and passes their amounts to WalletStore.GrantAsync. A present is open
 * while accepted_at is null and available_till lies after now; the three queries repeat that
 * condition and must change together.
 */
using System.Data.Common;
using System.Text.Json;
using Dapper;
using Zorva.Server.Content;

namespace Zorva.Server.Data;

/// <summary>Presents waiting in a user's box; accepting one credits the wallet exactly once.</summary>
internal sealed class PresentStore(Database database)
{
    /// <summary>
    /// Joins the caller's transaction, so the present appears only if the caller commits. The texts
    /// are stored as JSON with all they hold, and the new id is returned.
    /// </summary>
    public static async Task<string> GiveAsync(DbConnection connection, DbTransaction transaction, string userId,
        LocalText name, LocalText description, string presentType, int count, long now, long availableTill)
    {
        string id = Security.Secrets.NewId();
        await connection.ExecuteAsync(
            "INSERT INTO presents (id, user_id, name_json, description_json, present_type, count, given_at, available_till) "
            + "VALUES (@id, @userId, @name, @description, @presentType, @count, @now, @availableTill)",
            new
            {
                id,
                userId,
                name = JsonSerializer.Serialize(name),
                description = JsonSerializer.Serialize(description),
                presentType,
                count,
                now,
                availableTill
            }, transaction);
        return id;
    }

    /// <summary>
    /// Oldest first. The end time is exclusive: a present available till 1000 is listed at 999 and
    /// gone at 1000.
    /// </summary>
    public Task<IReadOnlyList<PresentRow>> PendingAsync(string userId, long now, CancellationToken cancellationToken) =>
        database.ReadAsync<IReadOnlyList<PresentRow>>(async connection =>
        {
            var rows = await connection.QueryAsync<PresentRow>(
                "SELECT id, name_json, description_json, present_type, count, available_till FROM presents "
                + "WHERE user_id = @userId AND accepted_at IS NULL AND available_till > @now ORDER BY given_at, id",
                new { userId, now });
            return rows.AsList();
        }, cancellationToken);

    public Task<long> PendingCountAsync(string userId, long now, CancellationToken cancellationToken) =>
        database.ReadAsync(connection => connection.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM presents WHERE user_id = @userId AND accepted_at IS NULL AND available_till > @now",
            new { userId, now }), cancellationToken);

    /// <summary>Accepts one present (or every pending one when <paramref name="presentId"/> is null); returns how many.</summary>
    public Task<int> AcceptAsync(string userId, string? presentId, long now, CancellationToken cancellationToken) =>
        database.WriteAsync(async (connection, transaction) =>
        {
            // A null presentId makes the last condition true for all open rows. An id that is
            // unknown, expired, already accepted or another user's matches nothing, and the method
            // returns 0.
            var rows = (await connection.QueryAsync<PresentRow>(
                "SELECT id, name_json, description_json, present_type, count, available_till FROM presents "
                + "WHERE user_id = @userId AND accepted_at IS NULL AND available_till > @now AND (@presentId IS NULL OR id = @presentId)",
                new { userId, now, presentId }, transaction)).AsList();
            // Counted inside the work, because PostgresWriter may run the work again after a
            // deadlock and the count must then start from zero.
            int accepted = 0;
            foreach (var row in rows)
            {
                // The guarded update is what makes a retried accept harmless: only one of them finds the row open.
                int claimed = await connection.ExecuteAsync(
                    "UPDATE presents SET accepted_at = @now WHERE id = @id AND user_id = @userId AND accepted_at IS NULL",
                    new { id = row.Id, userId, now }, transaction);
                if (claimed != 1)
                    continue;
                // At most one of the two amounts is set: a ticket present with Count 5 gives 0
                // stones and 5 tickets. The casts fit because GiveAsync takes the count as an int.
                int stones = row.Present_Type == "zorva_stone" ? (int)row.Count : 0;
                int tickets = row.Present_Type == "ticket" ? (int)row.Count : 0;
                // Shares the transaction with the claim above, so the accepted mark and the credit
                // are committed together. The key is built from the present's id and so differs
                // for each present.
                await WalletStore.GrantAsync(connection, transaction, userId, "present:" + row.Id, stones, tickets,
                    "present", row.Id, now);
                accepted++;
            }
            return accepted;
        }, cancellationToken);
}
