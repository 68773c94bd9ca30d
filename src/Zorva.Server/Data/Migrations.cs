/*
 * Brings the database schema up to the newest version the program knows and records each step in
 * schema_version. ApplyAsync compares the highest recorded version with the Scripts array and runs
 * the later entries in array order. The whole pass, from the lock to the final prune, uses the one
 * connection and transaction that WriteAsync hands in, so pending versions are committed together
 * and not one by one. The scripts are written once for both databases, and Dialect.Apply turns
 * them into the SQL that is run.
 */
using Dapper;

namespace Zorva.Server.Data;

/// <summary>Versioned schema scripts, applied in order at start; each version runs once, in its own transaction.</summary>
internal static class Migrations
{
    /// <summary>
    /// Versions must ascend, because the loop runs the entries in array order and Latest reads the
    /// last one. A schema change goes in as a new entry at the end: a database that has recorded
    /// version 2 skips entries 1 and 2, so an edit to either reaches new databases only. These are
    /// plain raw strings, so {identity} is literal text that goes through Dialect.Apply and not C#
    /// interpolation.
    /// </summary>
    private static readonly (int Version, string Sql)[] Scripts =
    [
        (1, """
            CREATE TABLE users (
                id TEXT PRIMARY KEY, device_hash TEXT NOT NULL, locale TEXT NOT NULL, app_version TEXT NOT NULL,
                device_push INT NOT NULL DEFAULT 0, local_push INT NOT NULL DEFAULT 1, is_tester INT NOT NULL DEFAULT 0,
                email TEXT NULL, email_key TEXT NULL UNIQUE, password_hash TEXT NULL, security_stamp TEXT NOT NULL,
                failed_checks INT NOT NULL DEFAULT 0, locked_until BIGINT NOT NULL DEFAULT 0,
                created_at BIGINT NOT NULL, updated_at BIGINT NOT NULL);
            CREATE TABLE access_tokens (
                token_hash TEXT PRIMARY KEY, user_id TEXT NOT NULL REFERENCES users(id), stamp TEXT NOT NULL,
                expires_at BIGINT NOT NULL);
            CREATE INDEX access_tokens_user ON access_tokens(user_id);
            CREATE TABLE wallets (
                user_id TEXT PRIMARY KEY REFERENCES users(id), free_stones INT NOT NULL, purchase_stones INT NOT NULL,
                auto_tickets INT NOT NULL, free_tickets INT NOT NULL, ticket_anchor BIGINT NOT NULL,
                CHECK (free_stones >= 0 AND purchase_stones >= 0 AND auto_tickets >= 0 AND free_tickets >= 0));
            CREATE TABLE ledger (
                id {identity}, user_id TEXT NOT NULL, at BIGINT NOT NULL, reason TEXT NOT NULL, ref TEXT NOT NULL,
                stone_delta INT NOT NULL, ticket_delta INT NOT NULL, stones_after INT NOT NULL, tickets_after INT NOT NULL);
            CREATE INDEX ledger_user ON ledger(user_id);
            CREATE TABLE grants (user_id TEXT NOT NULL, grant_key TEXT NOT NULL, at BIGINT NOT NULL, PRIMARY KEY (user_id, grant_key));
            CREATE TABLE recent_spends (user_id TEXT NOT NULL, fingerprint TEXT NOT NULL, at BIGINT NOT NULL, PRIMARY KEY (user_id, fingerprint));
            CREATE TABLE progress (
                user_id TEXT NOT NULL, scenario_id TEXT NOT NULL, line_number INT NOT NULL, finished_once INT NOT NULL,
                updated_at BIGINT NOT NULL, PRIMARY KEY (user_id, scenario_id));
            CREATE TABLE choices (user_id TEXT NOT NULL, scenario_id TEXT NOT NULL, choice_id TEXT NOT NULL, at BIGINT NOT NULL,
                PRIMARY KEY (user_id, scenario_id, choice_id));
            CREATE TABLE albums (user_id TEXT NOT NULL, album_id TEXT NOT NULL, at BIGINT NOT NULL, PRIMARY KEY (user_id, album_id));
            CREATE TABLE blocks (user_id TEXT NOT NULL, block_id TEXT NOT NULL, at BIGINT NOT NULL, PRIMARY KEY (user_id, block_id));
            CREATE TABLE title_settings (
                user_id TEXT NOT NULL, title_id TEXT NOT NULL, first_name TEXT NULL, last_name TEXT NULL,
                quit_prologue INT NOT NULL DEFAULT 0, PRIMARY KEY (user_id, title_id));
            CREATE TABLE presents (
                id TEXT PRIMARY KEY, user_id TEXT NOT NULL, name_json TEXT NOT NULL, description_json TEXT NOT NULL,
                present_type TEXT NOT NULL, count INT NOT NULL, given_at BIGINT NOT NULL, available_till BIGINT NOT NULL,
                accepted_at BIGINT NULL);
            CREATE INDEX presents_user ON presents(user_id);
            CREATE TABLE posts (id TEXT PRIMARY KEY, name_json TEXT NOT NULL, available_on TEXT NOT NULL,
                blocks_json TEXT NOT NULL, created_at BIGINT NOT NULL);
            CREATE TABLE post_reads (user_id TEXT NOT NULL, post_id TEXT NOT NULL, PRIMARY KEY (user_id, post_id));
            CREATE TABLE reviews (user_id TEXT PRIMARY KEY, next_review BIGINT NULL);
            CREATE TABLE ad_tokens (token_hash TEXT PRIMARY KEY, user_id TEXT NOT NULL, issued_at BIGINT NOT NULL, used_at BIGINT NULL);
            CREATE INDEX ad_tokens_user ON ad_tokens(user_id, used_at);
            CREATE TABLE trackings (id {identity}, user_id TEXT NOT NULL, event TEXT NOT NULL, fields_json TEXT NOT NULL, at BIGINT NOT NULL);
            CREATE TABLE pass_keys (
                id {identity}, account_id TEXT NOT NULL, requester_id TEXT NOT NULL, key_hash TEXT NOT NULL,
                expires_at BIGINT NOT NULL, attempts INT NOT NULL DEFAULT 0, used_at BIGINT NULL);
            CREATE INDEX pass_keys_requester ON pass_keys(requester_id);
            CREATE TABLE settings (key TEXT PRIMARY KEY, value TEXT NOT NULL);
            """),
        (2, """
            CREATE TABLE counters (
                counter_key TEXT PRIMARY KEY, window_start BIGINT NOT NULL, used BIGINT NOT NULL, expires_at BIGINT NOT NULL);
            CREATE INDEX counters_expiry ON counters(expires_at);
            """),
    ];

    /// <summary>
    /// Reads the last entry, not the maximum, and so relies on the ascending order of Scripts.
    /// </summary>
    public static int Latest => Scripts[^1].Version;

    public static async Task ApplyAsync(Database database, long now, CancellationToken cancellationToken)
    {
        await database.WriteAsync(async (connection, transaction) =>
        {
            // Taken before anything is read: of two instances starting together on PostgreSQL, the
            // second waits here until the first one's transaction ends, then finds the versions
            // recorded and runs nothing. The lock is released with the transaction, so no unlock
            // is needed. The key must stay the same across instances, or they would not exclude
            // each other.
            if (database.Dialect.IsPostgres)
                await connection.ExecuteAsync("SELECT pg_advisory_xact_lock(7204311)", transaction: transaction);
            // Kept outside the versioned scripts because the query below needs the table even on
            // an empty database.
            await connection.ExecuteAsync(
                "CREATE TABLE IF NOT EXISTS schema_version (version INT PRIMARY KEY, applied_at BIGINT NOT NULL)",
                transaction: transaction);
            // MAX over an empty table yields one NULL, which becomes 0, so a new database runs
            // every script. With 1 recorded, only version 2 runs.
            int current = await connection.ExecuteScalarAsync<int?>(
                "SELECT MAX(version) FROM schema_version", transaction: transaction) ?? 0;
            foreach (var (version, sql) in Scripts.Where(s => s.Version > current))
            {
                await connection.ExecuteAsync(database.Dialect.Apply(sql), transaction: transaction);
                // Recorded in the same transaction as the script, so a version is not marked as
                // applied unless its tables are committed too.
                await connection.ExecuteAsync("INSERT INTO schema_version (version, applied_at) VALUES (@version, @now)",
                    new { version, now }, transaction);
            }
            // Runs on each start, even with no script pending, and after the loop, so that on a
            // new database version 2 has already created the counters table.
            await CounterStore.PruneAsync(connection, transaction, now);
            // WriteAsync needs a result from its work; this one is dropped.
            return 0;
        }, cancellationToken).ConfigureAwait(false);
    }
}
