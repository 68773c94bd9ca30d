using System.Data.Common;
using System.Globalization;
using System.Text;
using System.Threading.Channels;
using Dapper;

namespace Zorva.Server.Data;

/// <summary>
/// Reading positions, the most frequent write (one per line read): the saves waiting while one batch is written go
/// into the next as one statement and one transaction, on either database. A save is answered only once its batch is
/// committed; a batch that fails is written again one save at a time, so that one bad save fails alone.
/// </summary>
internal sealed class PositionWriter : IAsyncDisposable
{
    private const int MaxBatch = 256;
    private const int MaxInFlight = 2;

    private readonly Database _database;
    private readonly Channel<Save> _queue;
    private readonly Task _loop;
    private int _pending;

    public PositionWriter(Database database, int queueLimit)
    {
        _database = database;
        _queue = Channel.CreateBounded<Save>(new BoundedChannelOptions(queueLimit) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
        _loop = Task.Run(RunAsync);
    }

    /// <summary>Saves taken and not yet answered.</summary>
    public int Pending => Volatile.Read(ref _pending);

    /// <summary>Stores the position (not a chapter end: <c>finished_once</c> stays as it is); completes once it is durable.</summary>
    public Task SaveAsync(string userId, string scenarioId, int lineNumber, long now)
    {
        var save = new Save(userId, scenarioId, lineNumber, now);
        Interlocked.Increment(ref _pending);
        if (!_queue.Writer.TryWrite(save))
        {
            Interlocked.Decrement(ref _pending);
            throw new DatabaseBusyException("too many writes are waiting");
        }
        return save.Done.Task;
    }

    private async Task RunAsync()
    {
        // Two batches in flight: the next one waits at the database while the last one's answers go out.
        var inFlight = new Queue<Task>();
        while (await _queue.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            var batch = new List<Save>();
            while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var save))
                batch.Add(save);
            inFlight.Enqueue(WriteAsync(batch));
            if (inFlight.Count >= MaxInFlight)
                await inFlight.Dequeue().ConfigureAwait(false);
        }
        await Task.WhenAll(inFlight).ConfigureAwait(false);
    }

    private async Task WriteAsync(List<Save> batch)
    {
        try
        {
            await _database.WriteAsync((connection, transaction) => UpsertAsync(connection, transaction, batch), CancellationToken.None)
                .ConfigureAwait(false);
        }
        catch (Exception error) when (batch.Count > 1 && error is not (DatabaseBusyException or DiskFullException))
        {
            foreach (var save in batch)
                await WriteAsync([save]).ConfigureAwait(false);
            return;
        }
#pragma warning disable CA1031 // The failure belongs to the requests that wait for it, not to the loop.
        catch (Exception error)
#pragma warning restore CA1031
        {
            foreach (var save in batch)
                Answer(save, error);
            return;
        }
        foreach (var save in batch)
            Answer(save, null);
    }

    private void Answer(Save save, Exception? error)
    {
        Interlocked.Decrement(ref _pending);
        if (error is null)
            save.Done.TrySetResult();
        else
            save.Done.TrySetException(error);
    }

    private Task<int> UpsertAsync(DbConnection connection, DbTransaction transaction, List<Save> batch)
    {
        // One row per user and scenario (one statement may not change a row twice); of two saves the later one stands.
        var rows = new Dictionary<(string, string), Save>(batch.Count);
        foreach (var save in batch)
            rows[(save.UserId, save.ScenarioId)] = save;
        // Rows in key order: two batches that meet on the same rows lock them in the same order.
        var ordered = rows.Values.OrderBy(s => s.UserId, StringComparer.Ordinal).ThenBy(s => s.ScenarioId, StringComparer.Ordinal).ToList();
        const string Upsert = " ON CONFLICT (user_id, scenario_id) DO UPDATE SET line_number = excluded.line_number, "
            + "updated_at = excluded.updated_at";
        if (_database.Dialect == SqlDialect.Postgres)
        {
            return connection.ExecuteAsync(
                "INSERT INTO progress (user_id, scenario_id, line_number, finished_once, updated_at) "
                + "SELECT u, s, l, 0, n FROM unnest(@users, @scenarios, @lines, @nows) AS r(u, s, l, n)" + Upsert,
                new
                {
                    users = ordered.Select(s => s.UserId).ToArray(),
                    scenarios = ordered.Select(s => s.ScenarioId).ToArray(),
                    lines = ordered.Select(s => s.LineNumber).ToArray(),
                    nows = ordered.Select(s => s.Now).ToArray(),
                }, transaction);
        }
        var sql = new StringBuilder("INSERT INTO progress (user_id, scenario_id, line_number, finished_once, updated_at) VALUES ");
        var parameters = new DynamicParameters();
        for (int i = 0; i < ordered.Count; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            sql.Append(i == 0 ? "" : ", ").Append(CultureInfo.InvariantCulture, $"(@u{n}, @s{n}, @l{n}, 0, @n{n})");
            parameters.Add("u" + n, ordered[i].UserId);
            parameters.Add("s" + n, ordered[i].ScenarioId);
            parameters.Add("l" + n, ordered[i].LineNumber);
            parameters.Add("n" + n, ordered[i].Now);
        }
        return connection.ExecuteAsync(sql.Append(Upsert).ToString(), parameters, transaction);
    }

    /// <summary>Writes what is queued, then stops.</summary>
    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _loop.ConfigureAwait(false);
    }

    private sealed class Save(string userId, string scenarioId, int lineNumber, long now)
    {
        public string UserId { get; } = userId;
        public string ScenarioId { get; } = scenarioId;
        public int LineNumber { get; } = lineNumber;
        public long Now { get; } = now;
        public TaskCompletionSource Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
