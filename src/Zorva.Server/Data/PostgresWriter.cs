using System.Data;
using System.Data.Common;
using Npgsql;

namespace Zorva.Server.Data;

/// <summary>PostgreSQL writes: one pooled connection and one READ COMMITTED transaction per unit of work.</summary>
internal sealed class PostgresWriter(NpgsqlDataSource source, int concurrencyLimit) : ISqlWriter
{
    private const int Attempts = 3;
    private readonly SemaphoreSlim _slots = new(concurrencyLimit);

    public async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancellationToken)
    {
        if (!await _slots.WaitAsync(TimeSpan.FromSeconds(5), cancellationToken).ConfigureAwait(false))
            throw new DatabaseBusyException("too many writes are waiting");
        try
        {
            for (int attempt = 1; ; attempt++)
            {
                bool committing = false;
                try
                {
                    await using var connection = await source.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
                    await using var transaction = await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted, cancellationToken)
                        .ConfigureAwait(false);
                    T result = await work(connection, transaction).ConfigureAwait(false);
                    committing = true;
                    await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
                    return result;
                }
                catch (PostgresException error) when (attempt < Attempts && error.SqlState is "40001" or "40P01")
                {
                    // Serialization failures and deadlocks are safe to run again: the transaction left nothing behind.
                }
                catch (Exception error) when (attempt == 1 && !committing && DatabaseErrors.IsBrokenConnection(error))
                {
                    // A connection a restart broke: nothing was committed, so the work runs once more on a fresh pool.
                    // A break during the commit leaves the outcome unknown and is not run again.
                    source.Clear();
                }
            }
        }
        finally
        {
            _slots.Release();
        }
    }

    public ValueTask DisposeAsync()
    {
        _slots.Dispose();
        return ValueTask.CompletedTask;
    }
}
