using System.Data.Common;
using Dapper;

namespace Zorva.Server.Data;

/// <summary>Keys of things a user gets once: rewards granted, chapters and choices bought ("chapter:ID", "present:ID" …).</summary>
internal sealed class GrantStore(Database database)
{
    public static async Task<bool> TryAddAsync(DbConnection connection, DbTransaction transaction, string userId, string key, long now) =>
        await connection.ExecuteAsync(
            "INSERT INTO grants (user_id, grant_key, at) VALUES (@userId, @key, @now) ON CONFLICT (user_id, grant_key) DO NOTHING",
            new { userId, key, now }, transaction) == 1;

    public static async Task<bool> HasAsync(DbConnection connection, DbTransaction? transaction, string userId, string key) =>
        await connection.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM grants WHERE user_id = @userId AND grant_key = @key", new { userId, key }, transaction) > 0;

    /// <summary>Every key of the user that starts with <paramref name="prefix"/>, without the prefix.</summary>
    public Task<HashSet<string>> KeysAsync(string userId, string prefix, CancellationToken cancellationToken) =>
        database.ReadAsync(async connection =>
        {
            var keys = await connection.QueryAsync<string>(
                "SELECT grant_key FROM grants WHERE user_id = @userId AND grant_key LIKE @pattern",
                new { userId, pattern = prefix.Replace("%", "", StringComparison.Ordinal) + "%" });
            return keys.Select(k => k[prefix.Length..]).ToHashSet(StringComparer.Ordinal);
        }, cancellationToken);
}
