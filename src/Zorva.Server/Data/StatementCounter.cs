using Microsoft.Data.Sqlite;

namespace Zorva.Server.Data;

/// <summary>
/// Counts the SQL statements the server runs, when switched on (load checks and tests): what a request costs the
/// database. Transaction control (begin, commit, savepoints) is not counted, so that both databases count alike.
/// SQLite reports each statement as it starts; PostgreSQL's driver logs each command it sends.
/// </summary>
internal sealed class StatementCounter
{
    private long _statements;

    public long Statements => Interlocked.Read(ref _statements);

    /// <summary>Counts the statements of <paramref name="connection"/> from now on (a pooled handle keeps the hook).</summary>
    public void Watch(SqliteConnection connection) =>
        SQLitePCL.raw.sqlite3_trace(connection.Handle, (_, sql) => CountText(sql), null);

    /// <summary>Counts the statements of one command text (several when separated by semicolons).</summary>
    public void CountText(string? sql)
    {
        if (sql is null)
            return;
        foreach (var part in sql.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!IsControl(part))
                Interlocked.Increment(ref _statements);
        }
    }

    private static bool IsControl(string statement) =>
        statement.StartsWith("--", StringComparison.Ordinal)
        || statement.StartsWith("BEGIN", StringComparison.OrdinalIgnoreCase)
        || statement.StartsWith("COMMIT", StringComparison.OrdinalIgnoreCase)
        || statement.StartsWith("ROLLBACK", StringComparison.OrdinalIgnoreCase)
        || statement.StartsWith("SAVEPOINT", StringComparison.OrdinalIgnoreCase)
        || statement.StartsWith("RELEASE", StringComparison.OrdinalIgnoreCase);

    /// <summary>The driver's command log, read for the command texts it carries.</summary>
    public ILoggerFactory PostgresLog() => new CommandLogFactory(this);

    private sealed class CommandLogFactory(StatementCounter counter) : ILoggerFactory, ILogger
    {
        public ILogger CreateLogger(string categoryName) => categoryName == "Npgsql.Command" ? this : Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

        public void AddProvider(ILoggerProvider provider)
        {
        }

        public void Dispose()
        {
        }

        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // "Executing command" or "Executing batch" (several statements in one text) comes before they run; their
            // completion is logged again with the same texts.
            if (eventId.Name is not ("ExecutingCommand" or "ExecutingBatch") || state is not IReadOnlyList<KeyValuePair<string, object?>> fields)
                return;
            foreach (var (key, value) in fields)
            {
                if (key == "CommandText")
                    counter.CountText(value as string);
                else if (key == "BatchCommands" && value is IEnumerable<string> texts)
                {
                    foreach (string text in texts)
                        counter.CountText(text);
                }
            }
        }
    }
}
