using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;
using Zorva.Server.Options;

namespace Zorva.Server.Data;

/// <summary>The store's connection source: pooled read connections and the dialect's writer.</summary>
internal sealed class Database : IAsyncDisposable
{
    private readonly string? _sqliteConnectionString;
    private readonly NpgsqlDataSource? _postgres;

    private readonly DiskGuard _disk;

    private Database(SqlDialect dialect, string? sqlite, NpgsqlDataSource? postgres, ISqlWriter writer, DiskGuard disk)
    {
        _disk = disk;
        Dialect = dialect;
        _sqliteConnectionString = sqlite;
        _postgres = postgres;
        Writer = writer;
    }

    public SqlDialect Dialect { get; }

    public ISqlWriter Writer { get; }

    public static Database Open(ServerOptions options, DiskGuard disk)
    {
        if (options.UsesPostgres)
        {
            // Every statement is a fixed text with parameters, so prepared statements pay off at once.
            var builder = new NpgsqlConnectionStringBuilder(options.Db);
            if (builder.MaxAutoPrepare == 0)
                builder.MaxAutoPrepare = 64;
            var source = NpgsqlDataSource.Create(builder.ConnectionString);
            return new Database(SqlDialect.Postgres, null, source, new PostgresWriter(source, 64), disk);
        }
        string file = string.IsNullOrWhiteSpace(options.Db) ? Path.Combine(options.Data, "zorva.db") : options.Db;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        // SQLite gives its WAL and shared-memory files the database file's mode, so one private file keeps all three private.
        DataFolder.PrepareDatabaseFile(file);
        string connection = new SqliteConnectionStringBuilder
        {
            DataSource = file,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = options.BusyTimeoutSeconds,
        }.ToString();
        var writer = new SqliteBatchWriter(connection, options.WriteQueueLimit);
        return new Database(SqlDialect.Sqlite, connection, null, writer, disk);
    }

    /// <summary>Runs <paramref name="work"/> in a write transaction; refused at once while the disk is full.</summary>
    public Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancellationToken) =>
        _disk.IsFull ? Task.FromException<T>(new DiskFullException("the disk is full")) : Writer.WriteAsync(work, cancellationToken);

    public async Task<DbConnection> OpenReadAsync(CancellationToken cancellationToken)
    {
        if (_postgres is not null)
            return await _postgres.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        var connection = new SqliteConnection(_sqliteConnectionString);
        await connection.OpenAsync(cancellationToken).ConfigureAwait(false);
        return connection;
    }

    public async ValueTask DisposeAsync()
    {
        await Writer.DisposeAsync().ConfigureAwait(false);
        if (_postgres is not null)
            await _postgres.DisposeAsync().ConfigureAwait(false);
        if (_sqliteConnectionString is not null)
            SqliteConnection.ClearAllPools();
    }
}
