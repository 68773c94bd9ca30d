/*
 * Reads and writes the settings table through Database, one row per key. Nothing is cached here,
 * so each read is a fresh query.
 */
using Dapper;

namespace Zorva.Server.Data;

/// <summary>Server-wide switches kept in the database, so that every instance sees the same value.</summary>
internal sealed class SettingsStore(Database database)
{
    /// <summary>
    /// Null when the key has no row.
    /// </summary>
    public Task<string?> GetAsync(string key, CancellationToken cancellationToken) =>
        database.ReadAsync(connection => connection.ExecuteScalarAsync<string?>("SELECT value FROM settings WHERE key = @key", new { key }), cancellationToken);

    /// <summary>
    /// Inserts or overwrites, so a key needs no row beforehand.
    /// </summary>
    public Task SetAsync(string key, string value, CancellationToken cancellationToken) =>
        database.WriteAsync((connection, transaction) => connection.ExecuteAsync(
            "INSERT INTO settings (key, value) VALUES (@key, @value) ON CONFLICT (key) DO UPDATE SET value = excluded.value",
            new { key, value }, transaction), cancellationToken);
}
