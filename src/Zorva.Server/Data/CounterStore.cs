using System.Data.Common;
using Dapper;

namespace Zorva.Server.Data;

/// <summary>
/// Counted limits, kept in the database so that every instance counts against the same figure. Taking a count
/// checks and counts in one statement: parallel requests cannot all pass a check that each of them made before
/// any of them counted. A window opens with its first use; once the limit is reached it starts again from that
/// moment, so a caller at the limit waits one whole window.
/// </summary>
internal sealed class CounterStore(Database database)
{
    /// <summary>A window long enough to be a total.</summary>
    public const long Forever = 100L * 365 * 86_400;

    private const int PruneEvery = 1000;

    private static long _takes;

    private const string TakeSql =
        "INSERT INTO counters (counter_key, window_start, used, expires_at) VALUES (@key, @now, @amount, @expires) "
        + "ON CONFLICT (counter_key) DO UPDATE SET "
        + "used = CASE WHEN counters.expires_at <= @now THEN excluded.used ELSE counters.used + excluded.used END, "
        + "window_start = CASE WHEN counters.expires_at <= @now OR counters.used + excluded.used >= @limit "
        + "THEN excluded.window_start ELSE counters.window_start END, "
        + "expires_at = CASE WHEN counters.expires_at <= @now OR counters.used + excluded.used >= @limit "
        + "THEN excluded.expires_at ELSE counters.expires_at END "
        + "WHERE counters.expires_at <= @now OR counters.used + excluded.used <= @limit "
        + "RETURNING used";

    /// <summary>Counts <paramref name="amount"/> under <paramref name="key"/>; false, and nothing counted, when that would pass the limit.</summary>
    public Task<bool> TryTakeAsync(string key, long amount, long limit, long windowSeconds, long now, CancellationToken cancellationToken) =>
        database.WriteAsync((connection, transaction) => TryTakeAsync(connection, transaction, key, amount, limit, windowSeconds, now),
            cancellationToken);

    public static async Task<bool> TryTakeAsync(DbConnection connection, DbTransaction transaction, string key, long amount, long limit,
        long windowSeconds, long now)
    {
        if (amount > limit)
            return false;
        // Windows that have ended are dropped now and then, so that keys tried once (guessed addresses) do not pile up.
        if (Interlocked.Increment(ref _takes) % PruneEvery == 0)
            await PruneAsync(connection, transaction, now);
        var used = await connection.QuerySingleOrDefaultAsync<long?>(TakeSql,
            new { key, amount, limit, now, expires = now + windowSeconds }, transaction);
        return used is not null;
    }

    public Task ClearAsync(string key, CancellationToken cancellationToken) =>
        database.WriteAsync((connection, transaction) => connection.ExecuteAsync(
            "DELETE FROM counters WHERE counter_key = @key", new { key }, transaction), cancellationToken);

    /// <summary>Drops windows that have ended; run at start so that the table holds only live counts.</summary>
    public static Task<int> PruneAsync(DbConnection connection, DbTransaction transaction, long now) =>
        connection.ExecuteAsync("DELETE FROM counters WHERE expires_at <= @now", new { now }, transaction);
}
