/*
 * Posts tracking events over HTTP and checks both the answers and what reached the trackings
 * table. Each test starts a server of its own with a lowered limit, through StartAsync and the
 * database that the subclass supplies. The two subclasses run the same tests on SQLite and
 * PostgreSQL.
 */
using System.Net;
using System.Text;
using Zorva.Server.Tests.Support;

namespace Zorva.Server.Tests;

/// <summary>What one user can store as tracking events is bounded per event, per minute and in total.</summary>
public abstract class TrackingTests
{
    [Fact]
    public async Task OneEventKeepsNoMoreThanItsByteBudgetHoweverItsFieldsAreWritten()
    {
        await using var server = await StartAsync(new() { ["Server:TrackingEventBytes"] = "16384" });
        var session = await server.Api.SignUpAsync();
        // Markup characters are the ones a default JSON writer would escape to six bytes each.
        string value = new('<', 5_000);
        // 60 fields of 5,000 characters make 300,000 before URL escaping, far above the 16,384
        // budget even if nothing is escaped in storage.
        string body = string.Join('&', Enumerable.Range(0, 60).Select(i => $"f{i}={Uri.EscapeDataString(value)}"));
        var answer = await server.Api.SendRawAsync(HttpMethod.Post, "users/self/trackings/unity_error", $"Bearer {server.Server.EnvKey} {session.Token}",
            new StringContent(body, Encoding.ASCII, "application/x-www-form-urlencoded"));
        // An event over the budget is accepted and cut down, not refused.
        answer.Ok();
        long stored = await server.ScalarAsync<long>("SELECT MAX(LENGTH(fields_json)) FROM trackings");
        // The lower bound shows that part of the content survived; an emptied event would also
        // meet the upper one.
        Assert.InRange(stored, 1000, 16384);
    }

    [Fact]
    public async Task EventsPerMinuteStopAtTheLimitUnderParallelPostsAndResumeAfterAMinute()
    {
        await using var server = await StartAsync(new() { ["Server:TrackingEventsPerMinute"] = "10" });
        var session = await server.Api.SignUpAsync();
        var answers = await Task.WhenAll(Enumerable.Range(0, 50).Select(i =>
            session.PostAsync("users/self/trackings/chapter_start", new() { ["label"] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) })));
        // Exactly 10 of 50 parallel posts may pass. A limiter that checked and counted in separate
        // steps could let more through.
        Assert.Equal(10, answers.Count(a => a.Status == HttpStatusCode.OK));
        Assert.Equal(40, answers.Count(a => a.Status == HttpStatusCode.TooManyRequests));
        // No user filter is needed, because this server's database holds this test's events alone.
        Assert.Equal(10, await server.ScalarAsync<long>("SELECT COUNT(*) FROM trackings"));

        // One second past the minute. The token is renewed after the jump, so that its age can't
        // decide the answer.
        server.Clock.Advance(TimeSpan.FromSeconds(61));
        session = await session.RefreshAsync();
        (await session.PostAsync("users/self/trackings/chapter_start", new() { ["label"] = "later" })).Ok();
    }

    [Fact]
    public async Task AUsersTotalIsKeptAndPastItEventsAreRefused()
    {
        await using var server = await StartAsync(new() { ["Server:TrackingBytesPerUser"] = "20000", ["Server:TrackingEventBytes"] = "4096" });
        var session = await server.Api.SignUpAsync();
        // Stays idle until the end, then posts to show that the first user's full total doesn't
        // block others.
        var other = await server.Api.SignUpAsync();
        var answers = new List<Answer>();
        // Each event is below the 4,096 limit, so the user's total is what stops them: at a little
        // over 3,000 bytes each, six come to about 18,000 and a seventh would pass 20,000.
        for (int i = 0; i < 12; i++)
            answers.Add(await session.PostAsync("users/self/trackings/unity_error", new() { ["detail"] = new string('x', 3000) }));
        Assert.Contains(answers, a => a.Status == HttpStatusCode.TooManyRequests);
        // Skips the leading accepted posts; from the first refusal on, no event of this size may
        // get in again.
        Assert.All(answers.SkipWhile(a => a.Status == HttpStatusCode.OK), a => Assert.Equal(HttpStatusCode.TooManyRequests, a.Status));
        long kept = await server.ScalarAsync<long>($"SELECT SUM(LENGTH(fields_json)) FROM trackings WHERE user_id = '{session.Id}'");
        Assert.InRange(kept, 15_000, 20_000);
        (await other.PostAsync("users/self/trackings/unity_error", new() { ["detail"] = "fine" })).Ok();
    }

    protected abstract Task<string?> DatabaseAsync();

    private async Task<TestServer> StartAsync(Dictionary<string, string?> settings) => await TestServer.StartAsync(await DatabaseAsync(), settings);
}

public sealed class TrackingSqliteTests : TrackingTests
{
    protected override Task<string?> DatabaseAsync() => Task.FromResult<string?>(null);
}

public sealed class TrackingPostgresTests : TrackingTests
{
    protected override async Task<string?> DatabaseAsync() => await PostgresCluster.Instance.CreateDatabaseAsync();
}
