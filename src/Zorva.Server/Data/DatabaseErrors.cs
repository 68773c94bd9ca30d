using Microsoft.Data.Sqlite;
using Npgsql;

namespace Zorva.Server.Data;

/// <summary>What a database error means, in the same words for both engines.</summary>
internal static class DatabaseErrors
{
    /// <summary>Another write took the same unique key first (PostgreSQL 23505, SQLite's unique and primary-key constraints).</summary>
    public static bool IsUniqueViolation(Exception error) => error switch
    {
        PostgresException postgres => postgres.SqlState == PostgresErrorCodes.UniqueViolation,
        SqliteException sqlite => sqlite.SqliteExtendedErrorCode is 2067 or 1555,
        _ => false,
    };

    /// <summary>The disk under the database or the data folder is full (PostgreSQL 53100, SQLite 13, ENOSPC).</summary>
    public static bool IsDiskFull(Exception error) => error switch
    {
        DiskFullException => true,
        PostgresException postgres => postgres.SqlState == PostgresErrorCodes.DiskFull,
        SqliteException sqlite => sqlite.SqliteErrorCode == 13,
        IOException io => io.HResult is 28 or 0x70 or unchecked((int)0x80070070),
        _ => error.InnerException is { } inner && IsDiskFull(inner),
    };

    /// <summary>
    /// The connection was cut under the statement (a database restart or a dropped socket), as opposed to the
    /// statement failing: PostgreSQL's shutdown codes 57P01/57P02, or a socket error below the driver.
    /// </summary>
    public static bool IsBrokenConnection(Exception error) => error switch
    {
        PostgresException postgres => postgres.SqlState is "57P01" or "57P02",
        NpgsqlException npgsql => npgsql.InnerException is IOException or System.Net.Sockets.SocketException,
        _ => false,
    };
}
