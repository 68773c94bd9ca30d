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

    private Database(SqlDialect dialect, string? sqlite, NpgsqlDataSource? postgres, ISqlWriter writer, DiskGuard disk, int queueLimit,
        StatementCounter? statements)
    {
        Statements = statements;
        _disk = disk;
        Dialect = dialect;
        _sqliteConnectionString = sqlite;
        _postgres = postgres;
        Writer = writer;
        Positions = new PositionWriter(this, queueLimit);
    }

    public SqlDialect Dialect { get; }

    /// <summary>The statements run so far, when counting is switched on.</summary>
    public StatementCounter? Statements { get; }

    public ISqlWriter Writer { get; }

    /// <summary>Reading positions, batched: the write every line read makes.</summary>
    public PositionWriter Positions { get; }

    public static Database Open(ServerOptions options, DiskGuard disk)
    {
        var statements = options.CountStatements ? new StatementCounter() : null;
        if (options.UsesPostgres)
        {
            // Every statement is a fixed text with parameters, so prepared statements pay off at once.
            var builder = new NpgsqlConnectionStringBuilder(options.Db);
            if (builder.MaxAutoPrepare == 0)
                builder.MaxAutoPrepare = 64;
            // Each instance holds up to this many connections: instances × pool size must stay below max_connections.
            if (!NamesPoolSize(options.Db))
                builder.MaxPoolSize = options.DbPoolSize;
            var sourceBuilder = new NpgsqlDataSourceBuilder(builder.ConnectionString);
            if (statements is not null)
                sourceBuilder.UseLoggerFactory(statements.PostgresLog());
            var source = sourceBuilder.Build();
            return new Database(SqlDialect.Postgres, null, source, new PostgresWriter(source, builder.MaxPoolSize), disk, options.WriteQueueLimit,
                statements);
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
        var writer = new SqliteBatchWriter(connection, options.WriteQueueLimit, statements);
        return new Database(SqlDialect.Sqlite, connection, null, writer, disk, options.WriteQueueLimit, statements);
    }

    /// <summary>Whether the connection string sets the pool size itself (the typed builder knows every keyword, so it cannot tell).</summary>
    private static bool NamesPoolSize(string connectionString)
    {
        var given = new System.Data.Common.DbConnectionStringBuilder { ConnectionString = connectionString };
        return given.ContainsKey("Maximum Pool Size") || given.ContainsKey("Max Pool Size") || given.ContainsKey("MaxPoolSize");
    }

    /// <summary>Runs <paramref name="work"/> in a write transaction; refused at once while the disk is full.</summary>
    public Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancellationToken) =>
        _disk.IsFull ? Task.FromException<T>(new DiskFullException("the disk is full")) : Writer.WriteAsync(work, cancellationToken);

    /// <summary>
    /// Runs a read on a pooled connection. A connection that a database restart broke is dropped with the rest of the
    /// pool and the read runs once more on a fresh one, so the restart costs the caller nothing.
    /// </summary>
    public async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> read, CancellationToken cancellationToken)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                await using var connection = await OpenReadAsync(cancellationToken).ConfigureAwait(false);
                return await read(connection).ConfigureAwait(false);
            }
            catch (Exception error) when (attempt == 1 && DatabaseErrors.IsBrokenConnection(error))
            {
                DropPool();
            }
        }
    }

    /// <summary>Whether the database answers a trivial query within a second (the readiness check).</summary>
    public async Task<bool> IsReachableAsync(CancellationToken cancellationToken)
    {
        using var within = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        within.CancelAfter(TimeSpan.FromSeconds(1));
        try
        {
            await using var connection = await OpenReadAsync(within.Token).ConfigureAwait(false);
            await using var command = connection.CreateCommand();
            command.CommandText = "SELECT 1";
            await command.ExecuteScalarAsync(within.Token).ConfigureAwait(false);
            return true;
        }
        catch (Exception error) when (error is DbException or OperationCanceledException or IOException or TimeoutException
            && !cancellationToken.IsCancellationRequested)
        {
            // What broke may be every pooled connection (a restart): the next requests start on fresh ones.
            DropPool();
            return false;
        }
    }

    /// <summary>Closes the idle pooled connections; those in use are dropped when they come back.</summary>
    public void DropPool() => _postgres?.Clear();

    public async Task<DbConnection> OpenReadAsync(CancellationToken cancellationToken)
    {
        if (_postgres is not null)
            return await _postgres.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        var connection = new SqliteConnection(_sqliteConnectionString);
        await connection.OpenAsync(cancellationToken).ConfigureAwait(false);
        Statements?.Watch(connection);
        return connection;
    }

    public async ValueTask DisposeAsync()
    {
        await Positions.DisposeAsync().ConfigureAwait(false);
        await Writer.DisposeAsync().ConfigureAwait(false);
        if (_postgres is not null)
            await _postgres.DisposeAsync().ConfigureAwait(false);
        if (_sqliteConnectionString is not null)
            SqliteConnection.ClearAllPools();
    }
}
