using System.Data.Common;
using Dapper;

namespace Zorva.Server.Data;

/// <summary>Password-reset keys: hashed, expiring, counted attempts, one use, bound to the device session that asked.</summary>
internal sealed class PassKeyStore(Database database)
{
    /// <summary>Stores a new key for the account and withdraws the requester's earlier ones.</summary>
    public Task AddAsync(string accountId, string requesterId, string keyHash, long expiresAt, CancellationToken cancellationToken) =>
        database.WriteAsync(async (connection, transaction) =>
        {
            await connection.ExecuteAsync(
                "UPDATE pass_keys SET used_at = expires_at WHERE requester_id = @requesterId AND used_at IS NULL",
                new { requesterId }, transaction);
            return await connection.ExecuteAsync(
                "INSERT INTO pass_keys (account_id, requester_id, key_hash, expires_at) VALUES (@accountId, @requesterId, @keyHash, @expiresAt)",
                new { accountId, requesterId, keyHash, expiresAt }, transaction);
        }, cancellationToken);

    /// <summary>
    /// Counts one attempt on the requester's newest open key and returns it, in one statement; null when there is
    /// none or its attempts are used up. Parallel guesses therefore get at most the allowed number of checks.
    /// </summary>
    public Task<PassKeyRow?> TakeAttemptAsync(string requesterId, long now, int maxAttempts, CancellationToken cancellationToken) =>
        database.WriteAsync((connection, transaction) => connection.QuerySingleOrDefaultAsync<PassKeyRow>(
            "UPDATE pass_keys SET attempts = attempts + 1 WHERE attempts < @maxAttempts AND used_at IS NULL AND expires_at > @now "
            + "AND id = (SELECT MAX(id) FROM pass_keys WHERE requester_id = @requesterId) "
            + "RETURNING id, account_id, key_hash, expires_at, attempts",
            new { requesterId, now, maxAttempts }, transaction), cancellationToken);

    /// <summary>Uses the key; false when another request used it first.</summary>
    public static async Task<bool> UseAsync(DbConnection connection, DbTransaction transaction, long id, long now) =>
        await connection.ExecuteAsync(
            "UPDATE pass_keys SET used_at = @now WHERE id = @id AND used_at IS NULL AND expires_at > @now",
            new { id, now }, transaction) == 1;
}
