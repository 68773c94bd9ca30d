using System.Net;
using Dapper;
using Microsoft.Extensions.DependencyInjection;
using Zorva.Server.Data;
using Zorva.Server.Tests.Support;

namespace Zorva.Server.Tests;

/// <summary>What the two most frequent requests cost the database, and how reading positions are batched.</summary>
public abstract class StatementCountTests
{
    protected abstract Task<string?> DatabaseAsync();

    protected abstract bool IsPostgres { get; }

    private async Task<TestServer> StartAsync() =>
        await TestServer.StartAsync(await DatabaseAsync(), new Dictionary<string, string?> { ["Server:CountStatements"] = "true" });

    private static StatementCounter Counter(TestServer server) =>
        server.Server.Services.GetRequiredService<Database>().Statements!;

    private static async Task<long> CountAsync(TestServer server, Func<Task> requests)
    {
        long before = Counter(server).Statements;
        await requests();
        return Counter(server).Statements - before;
    }

    private static async Task RepeatAsync(int times, Func<int, Task> request)
    {
        for (int i = 0; i < times; i++)
            await request(i);
    }

    [Fact]
    public async Task TheHomePageScriptsAndPlainPositionsCostNoReadOnceTheReaderIsKnownAndOneWriteEach()
    {
        await using var server = await StartAsync();
        var reader = await server.Api.SignUpAsync();

        // The first of each looks up the token, what the reader owns and what they may read.
        Assert.InRange(await CountAsync(server, async () => (await reader.GetAsync("home")).Ok()), 1, 3);
        Assert.InRange(await CountAsync(server, async () => (await Reader.ReportAsync(reader, "c1", 1)).Ok()), 2, 7);

        Assert.Equal(0, await CountAsync(server, () => RepeatAsync(20, async _ => (await reader.GetAsync("home")).Ok())));
        Assert.Equal(0, await CountAsync(server, () => RepeatAsync(20, async _ => Assert.True((await Reader.RowsAsync(reader, "c1")).Count > 1))));
        Assert.Equal(20, await CountAsync(server, () => RepeatAsync(20, async i => (await Reader.ReportAsync(reader, "c1", i + 2)).Ok())));
        Assert.Equal(21, await server.ScalarAsync<long>("SELECT line_number FROM progress WHERE user_id = @id AND scenario_id = 'c1'",
            new { id = reader.Id }));

        // A second later the maintenance switch, the token and the purchases are read again: another instance's switch,
        // revocation or sale shows by then.
        server.Clock.Advance(TokenCache.Lifetime);
        Assert.Equal(3, await CountAsync(server, async () => (await reader.GetAsync("home")).Ok()));
    }

    [Fact]
    public async Task ChoicesAndChapterEndsStillReadTheStateEachTime()
    {
        await using var server = await StartAsync();
        var reader = await server.Api.SignUpAsync();
        (await Reader.ReportAsync(reader, "c1", 1)).Ok();
        int end = await Reader.EndLineAsync(reader, "c1");
        (await Reader.ReportAsync(reader, "c1", end)).Ok();
        long finish = await CountAsync(server, async () => (await Reader.FinishAsync(reader, "c1", end)).Ok());
        (await Reader.ReportAsync(reader, "c1", end)).Ok();
        long again = await CountAsync(server, async () => (await Reader.FinishAsync(reader, "c1", end)).Ok());
        Assert.True(finish >= 5, $"a chapter end ran {finish} statements");
        Assert.True(again >= 5, $"a repeated chapter end ran {again} statements");
    }

    [Fact]
    public async Task SavesThatArriveWhileOneIsWrittenGoIntoOneStatementAndAreAnsweredOnlyOnceStored()
    {
        await using var server = await StartAsync();
        var readers = new List<Session>();
        for (int i = 0; i < 9; i++)
        {
            var reader = await server.Api.SignUpAsync();
            (await Reader.ReportAsync(reader, "c1", 1)).Ok();
            readers.Add(reader);
        }
        var writer = server.Server.Services.GetRequiredService<Database>().Positions;
        List<Task<Answer>> saves;
        long before;
        await using (await HoldProgressWritesAsync(server))
        {
            before = Counter(server).Statements;
            saves = readers.Select((reader, i) => Reader.ReportAsync(reader, "c1", 100 + i)).ToList();
            // Pending counts the saves taken, not the statements sent: the writer may still be on its way to the
            // database. On PostgreSQL its first statement is counted once sent and then waits for the lock; on SQLite
            // none can start while the one writer is held.
            await WaitUntilAsync(() => writer.Pending == readers.Count && (!IsPostgres || Counter(server).Statements > before));
            Assert.All(saves, save => Assert.False(save.IsCompleted));
            Assert.Equal(0, await server.ScalarAsync<long>("SELECT COUNT(*) FROM progress WHERE line_number >= 100"));
        }
        foreach (var save in saves)
            (await save).Ok();
        // Less the one statement of the look above: a batch may be sent while it runs, so it is not left out as a span.
        long statements = Counter(server).Statements - before - 1;
        // The first save alone (it was taken before the others came), the next batch with what had come by then (two
        // are in flight at most), then the rest in one statement.
        Assert.InRange(statements, 1, 3);
        for (int i = 0; i < readers.Count; i++)
        {
            Assert.Equal(100 + i, await server.ScalarAsync<long>(
                "SELECT line_number FROM progress WHERE user_id = @id AND scenario_id = 'c1'", new { id = readers[i].Id }));
        }
    }

    [Fact]
    public async Task ASaveThatFailsInABatchFailsAloneAndTheOthersAreStored()
    {
        await using var server = await StartAsync();
        var readers = new List<Session>();
        for (int i = 0; i < 5; i++)
        {
            var reader = await server.Api.SignUpAsync();
            (await Reader.ReportAsync(reader, "c1", 1)).Ok();
            readers.Add(reader);
        }
        await RejectLineAsync(server, 666);
        var writer = server.Server.Services.GetRequiredService<Database>().Positions;
        List<Task<Answer>> saves;
        await using (await HoldProgressWritesAsync(server))
        {
            saves = readers.Select((reader, i) => Reader.ReportAsync(reader, "c1", i == 2 ? 666 : 200 + i)).ToList();
            await WaitUntilAsync(() => writer.Pending == readers.Count);
        }
        for (int i = 0; i < readers.Count; i++)
        {
            var answer = await saves[i];
            long stored = await server.ScalarAsync<long>("SELECT line_number FROM progress WHERE user_id = @id AND scenario_id = 'c1'",
                new { id = readers[i].Id });
            if (i == 2)
            {
                Assert.Equal(HttpStatusCode.InternalServerError, answer.Status);
                Assert.Equal(1, stored);
            }
            else
            {
                answer.Ok();
                Assert.Equal(200 + i, stored);
            }
        }
    }

    /// <summary>
    /// Holds the progress writes back until disposed, so that saves queue up behind the first: on SQLite the one writer
    /// is kept busy, on PostgreSQL another session locks the table.
    /// </summary>
    private async Task<IAsyncDisposable> HoldProgressWritesAsync(TestServer server)
    {
        var database = server.Server.Services.GetRequiredService<Database>();
        if (!IsPostgres)
        {
            var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            var running = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            var held = database.WriteAsync(async (_, _) =>
            {
                running.TrySetResult();
                await release.Task;
                return 0;
            }, CancellationToken.None);
            await running.Task;
            return new Held(async () =>
            {
                release.TrySetResult();
                await held;
            });
        }
        var connection = await database.OpenReadAsync(CancellationToken.None);
        await connection.ExecuteAsync("BEGIN; LOCK TABLE progress IN EXCLUSIVE MODE");
        return new Held(async () =>
        {
            await connection.ExecuteAsync("ROLLBACK");
            await connection.DisposeAsync();
        });
    }

    private Task RejectLineAsync(TestServer server, int line) =>
        server.ExecuteAsync(IsPostgres
            ? $"CREATE FUNCTION reject_line() RETURNS trigger AS $$ BEGIN IF NEW.line_number = {line} THEN RAISE EXCEPTION 'rejected'; END IF; "
              + "RETURN NEW; END $$ LANGUAGE plpgsql; "
              + "CREATE TRIGGER reject_line BEFORE INSERT OR UPDATE ON progress FOR EACH ROW EXECUTE FUNCTION reject_line()"
            : $"CREATE TRIGGER reject_update BEFORE UPDATE ON progress WHEN NEW.line_number = {line} BEGIN SELECT RAISE(ABORT, 'rejected'); END; "
              + $"CREATE TRIGGER reject_insert BEFORE INSERT ON progress WHEN NEW.line_number = {line} BEGIN SELECT RAISE(ABORT, 'rejected'); END");

    private static async Task WaitUntilAsync(Func<bool> condition)
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (!condition())
            await Task.Delay(5, limit.Token);
    }

    private sealed class Held(Func<Task> release) : IAsyncDisposable
    {
        public async ValueTask DisposeAsync() => await release();
    }
}

public sealed class StatementCountSqliteTests : StatementCountTests
{
    protected override bool IsPostgres => false;

    protected override Task<string?> DatabaseAsync() => Task.FromResult<string?>(null);
}

public sealed class StatementCountPostgresTests : StatementCountTests
{
    protected override bool IsPostgres => true;

    protected override async Task<string?> DatabaseAsync() => await PostgresCluster.Instance.CreateDatabaseAsync();
}
