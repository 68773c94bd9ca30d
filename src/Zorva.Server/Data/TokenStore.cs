/*
 * Stores access tokens by hash and finds the user a hash belongs to. FindAsync asks TokenCache
 * first and fills it from the database on a miss; ExpireAllAsync ends a user's tokens and then
 * empties that cache. The static methods run inside the caller's transaction, so a token can be
 * stored or pruned together with other changes.
 */
using System.Data.Common;
using Dapper;

namespace Zorva.Server.Data;

/// <summary>Access tokens, kept only as SHA-256 hashes with their expiry and the user's stamp at issue.</summary>
internal sealed class TokenStore(Database database, TokenCache cache)
{
    public static Task InsertAsync(DbConnection connection, DbTransaction transaction, string tokenHash, string userId,
        string stamp, long expiresAt) =>
        connection.ExecuteAsync(
            "INSERT INTO access_tokens (token_hash, user_id, stamp, expires_at) VALUES (@tokenHash, @userId, @stamp, @expiresAt)",
            new { tokenHash, userId, stamp, expiresAt }, transaction);

    /// <summary>
    /// Null for an unknown hash. Expiry and both stamps are returned for the caller to judge, not
    /// compared here.
    /// </summary>
    public async Task<TokenLookup?> FindAsync(string tokenHash, CancellationToken cancellationToken)
    {
        if (cache.Find(tokenHash) is { } cached)
            return cached;
        var found = await database.ReadAsync(connection => connection.QuerySingleOrDefaultAsync<TokenLookup>(
            "SELECT t.user_id AS UserId, t.expires_at AS ExpiresAt, t.stamp AS TokenStamp, u.security_stamp AS UserStamp, "
            + "u.locale AS Locale FROM access_tokens t JOIN users u ON u.id = t.user_id WHERE t.token_hash = @tokenHash",
            new { tokenHash }), cancellationToken);
        if (found is not null)
            cache.Keep(tokenHash, found);
        return found;
    }

    /// <summary>Drops expired tokens of a user so that the table does not grow with every refresh.</summary>
    public static Task PruneAsync(DbConnection connection, DbTransaction transaction, string userId, long now) =>
        connection.ExecuteAsync("DELETE FROM access_tokens WHERE user_id = @userId AND expires_at < @cutoff",
            new { userId, cutoff = now - 86_400 }, transaction);

    /// <summary>
    /// Only tokens still running at now are changed and counted, so a repeat with the same now
    /// returns 0.
    /// </summary>
    public async Task<int> ExpireAllAsync(string userId, long now, CancellationToken cancellationToken)
    {
        int expired = await database.WriteAsync((connection, transaction) => connection.ExecuteAsync(
            "UPDATE access_tokens SET expires_at = @now WHERE user_id = @userId AND expires_at > @now",
            new { userId, now }, transaction), cancellationToken);
        // Cleared after the write, since a lookup in between could cache the old expiry again.
        cache.Forget();
        return expired;
    }
}
