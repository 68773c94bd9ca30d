/*
 * Stores review times, ad tokens and tracking events as rows keyed by user. The instance methods
 * go through Database and open their own read or write; the static ones run on the caller's
 * connection and transaction, so their effect commits or rolls back with the caller's other work.
 * An ad token is inserted by its hash, and ClaimAdTokenAsync then stamps used_at once; the two
 * queries after it read that stamp.
 */
using System.Data.Common;
using Dapper;

namespace Zorva.Server.Data;

/// <summary>Per-user odds and ends: review schedule, ad tokens and tracking events.</summary>
internal sealed class ActivityStore(Database database)
{
    /// <summary>
    /// Reads a list rather than a scalar because a scalar would give null both for no row and for a
    /// row holding null: the first gives (false, null), the second (true, null).
    /// </summary>
    public Task<(bool Known, long? NextReview)> NextReviewAsync(string userId, CancellationToken cancellationToken) =>
        database.ReadAsync(async connection =>
        {
            var rows = (await connection.QueryAsync<long?>(
                "SELECT next_review FROM reviews WHERE user_id = @userId", new { userId })).AsList();
            return rows.Count == 0 ? (false, null) : (true, rows[0]);
        }, cancellationToken);

    /// <summary>
    /// Keeps one row per user: a second call overwrites the time, even with an earlier one.
    /// </summary>
    public Task SetNextReviewAsync(string userId, long nextReview, CancellationToken cancellationToken) =>
        database.WriteAsync((connection, transaction) => connection.ExecuteAsync(
            "INSERT INTO reviews (user_id, next_review) VALUES (@userId, @nextReview) "
            + "ON CONFLICT (user_id) DO UPDATE SET next_review = excluded.next_review",
            new { userId, nextReview }, transaction), cancellationToken);

    public Task AddAdTokenAsync(string userId, string tokenHash, long now, CancellationToken cancellationToken) =>
        database.WriteAsync((connection, transaction) => connection.ExecuteAsync(
            "INSERT INTO ad_tokens (token_hash, user_id, issued_at) VALUES (@tokenHash, @userId, @now)",
            new { tokenHash, userId, now }, transaction), cancellationToken);

    /// <summary>Marks the token used if it is this user's, unused and recent; 1 when it was claimed now.</summary>
    public static Task<int> ClaimAdTokenAsync(DbConnection connection, DbTransaction transaction, string userId,
        string tokenHash, long notBefore, long now) =>
        connection.ExecuteAsync(
            "UPDATE ad_tokens SET used_at = @now WHERE token_hash = @tokenHash AND user_id = @userId AND used_at IS NULL "
            + "AND issued_at >= @notBefore",
            new { userId, tokenHash, notBefore, now }, transaction);

    /// <summary>
    /// Also true for a token claimed earlier in the same transaction, so ask after a claim that
    /// returned 0: true then means already spent, false means unknown, another user's or too old.
    /// </summary>
    public static async Task<bool> AdTokenUsedAsync(DbConnection connection, DbTransaction transaction, string userId,
        string tokenHash) =>
        await connection.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM ad_tokens WHERE token_hash = @tokenHash AND user_id = @userId AND used_at IS NOT NULL",
            new { userId, tokenHash }, transaction) > 0;

    /// <summary>
    /// Counts by time of use, not of issue, and includes the boundary: with since = 1000, a token
    /// issued at 900 and used at 1000 counts, one used at 999 does not.
    /// </summary>
    public static Task<long> AdsUsedSinceAsync(DbConnection connection, DbTransaction transaction, string userId, long since) =>
        connection.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM ad_tokens WHERE user_id = @userId AND used_at IS NOT NULL AND used_at >= @since",
            new { userId, since }, transaction);

    public static Task AddTrackingAsync(DbConnection connection, DbTransaction transaction, string userId, string eventName,
        string fieldsJson, long now) =>
        connection.ExecuteAsync(
            "INSERT INTO trackings (user_id, event, fields_json, at) VALUES (@userId, @eventName, @fieldsJson, @now)",
            new { userId, eventName, fieldsJson, now }, transaction);

    /// <summary>Holds the user's row until the transaction ends (PostgreSQL; SQLite's one writer runs one unit at a time).</summary>
    public static Task LockUserAsync(DbConnection connection, DbTransaction transaction, string userId) =>
        connection is Npgsql.NpgsqlConnection
            ? connection.ExecuteAsync("SELECT id FROM users WHERE id = @userId FOR UPDATE", new { userId }, transaction)
            : Task.CompletedTask;
}
