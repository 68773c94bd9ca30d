/*
 * Turns concurrent write requests into one ordered stream on a single SQLite connection.
 * WriteAsync wraps the work in an item, queues it and hands back the item's task; RunAsync,
 * started by the constructor, drains the queue into batches for RunBatchAsync. An item that
 * succeeds yields a completion action, which runs only after the commit, so a caller never hears
 * of success before its data is stored. From then on the loop uses the connection alone, until
 * DisposeAsync closes it.
 */
using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Zorva.Server.Data;

/// <summary>
/// The one SQLite writer: work items queue up and run on a single connection, many per transaction,
/// each inside its own savepoint so that one failure does not undo the others. One fsync per batch
/// instead of per request keeps synchronous=FULL affordable under load.
/// </summary>
internal sealed class SqliteBatchWriter : ISqlWriter
{
    private const int MaxBatch = 256;

    private readonly Channel<IWorkItem> _queue;
    private readonly SqliteConnection _connection;
    private readonly Task _loop;

    public SqliteBatchWriter(string connectionString, int queueLimit, StatementCounter? statements = null)
    {
        _queue = Channel.CreateBounded<IWorkItem>(new BoundedChannelOptions(queueLimit)
        {
            SingleReader = true,
            FullMode = BoundedChannelFullMode.Wait,
        });
        _connection = new SqliteConnection(connectionString);
        _connection.Open();
        using (var pragma = _connection.CreateCommand())
        {
            // Set before the loop starts, since SQLite ignores a foreign_keys change inside a
            // transaction.
            pragma.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; PRAGMA foreign_keys=ON;";
            pragma.ExecuteNonQuery();
        }
        statements?.Watch(_connection);
        _loop = Task.Run(RunAsync);
    }

    public Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancellationToken)
    {
        var item = new WorkItem<T>(work);
        // TryWrite does not wait: a full queue, or one completed by DisposeAsync, returns false
        // and the caller gets an exception at once.
        if (!_queue.Writer.TryWrite(item))
            throw new DatabaseBusyException("too many writes are waiting");
        return item.Completion.Task;
    }

    private async Task RunAsync()
    {
        var batch = new List<IWorkItem>(MaxBatch);
        while (await _queue.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var item))
                batch.Add(item);
            await RunBatchAsync(batch).ConfigureAwait(false);
        }
    }

    private async Task RunBatchAsync(List<IWorkItem> batch)
    {
        var results = new List<Action>(batch.Count);
        try
        {
            using var transaction = _connection.BeginTransaction();
            for (int i = 0; i < batch.Count; i++)
            {
                string savepoint = "w" + i;
                // With three items of which the second throws, w1 is rolled back while w0 and w2
                // stay and commit.
                transaction.Save(savepoint);
                try
                {
                    results.Add(await batch[i].RunAsync(_connection, transaction).ConfigureAwait(false));
                    transaction.Release(savepoint);
                }
                catch (Exception error)
                {
                    transaction.Rollback(savepoint);
                    // Rolling back to a savepoint leaves it open, so it still has to be released.
                    transaction.Release(savepoint);
                    var failed = batch[i];
                    results.Add(() => failed.Fail(error));
                }
            }
            transaction.Commit();
        }
        catch (Exception error)
        {
            // The commit itself failed: nothing of the batch is stored, so nobody may be told otherwise.
            foreach (var item in batch)
                item.Fail(error);
            return;
        }
        foreach (var complete in results)
            complete();
    }

    public async ValueTask DisposeAsync()
    {
        // Order matters: completing the queue refuses new items, the loop then finishes those
        // already queued, and only then may its connection close.
        _queue.Writer.TryComplete();
        await _loop.ConfigureAwait(false);
        await _connection.DisposeAsync().ConfigureAwait(false);
    }

    private interface IWorkItem
    {
        Task<Action> RunAsync(DbConnection connection, DbTransaction transaction);

        void Fail(Exception error);
    }

    private sealed class WorkItem<T>(Func<DbConnection, DbTransaction, Task<T>> work) : IWorkItem
    {
        /// <summary>
        /// Continuations run elsewhere; otherwise a caller's code after its await could run on the
        /// writer loop and hold up the next batch.
        /// </summary>
        public TaskCompletionSource<T> Completion { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public async Task<Action> RunAsync(DbConnection connection, DbTransaction transaction)
        {
            T result = await work(connection, transaction).ConfigureAwait(false);
            return () => Completion.TrySetResult(result);
        }

        public void Fail(Exception error) => Completion.TrySetException(error);
    }
}
