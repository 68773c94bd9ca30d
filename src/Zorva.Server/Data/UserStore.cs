/*
 * Reads and changes rows of the users table. Instance methods open their own read or write through
 * Database, while the static ones run on the caller's connection and transaction, so that several
 * changes commit together. TokenCache holds a user's stamp and locale for a short time, so a
 * change of either must also drop cached entries. RotateStampAsync does that itself; after
 * SetPasswordAsync or MoveToDeviceAsync the caller commits and then calls StampsChanged.
 */
using System.Data.Common;
using Dapper;

namespace Zorva.Server.Data;

/// <summary>Users: device binding, language and notification settings, the linked address, password and stamp, tokens.</summary>
internal sealed class UserStore(Database database, TokenCache tokens)
{
    /// <summary>
    /// Dapper fills UserRow from these names, so a column added here needs a property of the same
    /// name there. email_key is left out because it only serves to search and to guard.
    /// </summary>
    private const string Columns = "id, device_hash, locale, app_version, device_push, local_push, is_tester, email, "
        + "password_hash, security_stamp, failed_checks, locked_until, updated_at";

    /// <summary>
    /// Sets no address or password; TryRegisterAsync adds them later.
    /// </summary>
    public static Task InsertAsync(DbConnection connection, DbTransaction transaction, string id, string deviceHash,
        string locale, string version, string stamp, long now) =>
        connection.ExecuteAsync(
            "INSERT INTO users (id, device_hash, locale, app_version, security_stamp, created_at, updated_at) "
            + "VALUES (@id, @deviceHash, @locale, @version, @stamp, @now, @now)",
            new { id, deviceHash, locale, version, stamp, now }, transaction);

    public Task<UserRow?> FindAsync(string id, CancellationToken cancellationToken) =>
        database.ReadAsync(connection => connection.QuerySingleOrDefaultAsync<UserRow>(
            $"SELECT {Columns} FROM users WHERE id = @id", new { id }), cancellationToken);

    /// <summary>
    /// Reads inside the caller's transaction, so it also sees changes that transaction has not
    /// committed yet.
    /// </summary>
    public static Task<UserRow?> FindAsync(DbConnection connection, DbTransaction transaction, string id) =>
        connection.QuerySingleOrDefaultAsync<UserRow>($"SELECT {Columns} FROM users WHERE id = @id", new { id }, transaction);

    /// <summary>
    /// Matches the email_key column, not email, so the key must be built the same way as the one
    /// given to TryRegisterAsync.
    /// </summary>
    public Task<UserRow?> FindByEmailAsync(string emailKey, CancellationToken cancellationToken) =>
        database.ReadAsync(connection => connection.QuerySingleOrDefaultAsync<UserRow>(
            $"SELECT {Columns} FROM users WHERE email_key = @emailKey", new { emailKey }), cancellationToken);

    /// <summary>
    /// A null argument keeps the stored value: with locale null and devicePush false, COALESCE
    /// leaves the language as it is and sets device_push to 0.
    /// </summary>
    public async Task UpdateLoginAsync(string id, string? locale, string? version, bool? devicePush, bool? localPush, long now,
        CancellationToken cancellationToken)
    {
        await database.WriteAsync((connection, transaction) => connection.ExecuteAsync(
            "UPDATE users SET locale = COALESCE(@locale, locale), app_version = COALESCE(@version, app_version), "
            + "device_push = COALESCE(@devicePush, device_push), local_push = COALESCE(@localPush, local_push), "
            + "updated_at = @now WHERE id = @id",
            new { id, locale, version, devicePush = Flag(devicePush), localPush = Flag(localPush), now }, transaction),
            cancellationToken);
        // The token check carries the language; a change shows at once on this instance, within the second elsewhere.
        if (locale is not null)
            tokens.Forget(id);
    }

    public Task SetTesterAsync(string id, bool tester, CancellationToken cancellationToken) =>
        database.WriteAsync((connection, transaction) => connection.ExecuteAsync(
            "UPDATE users SET is_tester = @flag WHERE id = @id", new { id, flag = tester ? 1 : 0 }, transaction),
            cancellationToken);

    /// <summary>Sets the address and password of an account that has none yet; false if taken or already linked.</summary>
    public static async Task<bool> TryRegisterAsync(DbConnection connection, DbTransaction transaction, string id,
        string email, string emailKey, string passwordHash, long now)
    {
        // Counts this user's own row too, so an account that already holds this very key also gets
        // false.
        bool taken = await connection.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM users WHERE email_key = @emailKey", new { emailKey }, transaction) > 0;
        if (taken)
            return false;
        // The IS NULL guard makes an already linked account, or an unknown id, match no row; the
        // count is then 0 and the result false.
        return await connection.ExecuteAsync(
            "UPDATE users SET email = @email, email_key = @emailKey, password_hash = @passwordHash, updated_at = @now "
            + "WHERE id = @id AND email_key IS NULL",
            new { id, email, emailKey, passwordHash, now }, transaction) == 1;
    }

    /// <summary>Replaces the password and the security stamp, which revokes every token issued before.</summary>
    public static Task SetPasswordAsync(DbConnection connection, DbTransaction transaction, string id, string passwordHash,
        string stamp, long now) =>
        connection.ExecuteAsync(
            "UPDATE users SET password_hash = @passwordHash, security_stamp = @stamp, failed_checks = 0, locked_until = 0, "
            + "updated_at = @now WHERE id = @id",
            new { id, passwordHash, stamp, now }, transaction);

    /// <summary>Binds the account to another device and rotates its stamp.</summary>
    public static Task MoveToDeviceAsync(DbConnection connection, DbTransaction transaction, string id, string deviceHash,
        string stamp, long now) =>
        connection.ExecuteAsync(
            "UPDATE users SET device_hash = @deviceHash, security_stamp = @stamp, failed_checks = 0, updated_at = @now WHERE id = @id",
            new { id, deviceHash, stamp, now }, transaction);

    /// <summary>
    /// Returns the number of users changed, 0 for an unknown id.
    /// </summary>
    public async Task<int> RotateStampAsync(string id, string stamp, CancellationToken cancellationToken)
    {
        int rotated = await database.WriteAsync((connection, transaction) => connection.ExecuteAsync(
            "UPDATE users SET security_stamp = @stamp WHERE id = @id", new { id, stamp }, transaction), cancellationToken);
        // Comes after the write; clearing earlier would let a lookup in between cache the old
        // stamp again.
        tokens.Forget();
        return rotated;
    }

    /// <summary>Called after a transaction that gave a user a new stamp, so that this instance refuses the old tokens at once.</summary>
    public void StampsChanged() => tokens.Forget();

    /// <summary>
    /// Null stays null so that COALESCE can tell an absent value from false, which becomes 0.
    /// </summary>
    private static int? Flag(bool? value) => value is null ? null : value.Value ? 1 : 0;
}
