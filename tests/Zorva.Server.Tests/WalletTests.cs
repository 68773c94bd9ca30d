/*
 * Tests stones and tickets through the HTTP API: parallel spends, timed recovery, purchases and
 * presents, with several results also compared to the ledger's sums. Most tests share the class
 * fixture's server and sign up their own users, so balances don't mix. They also share its clock,
 * which earlier tests may have moved, so expected times are computed from the current reading. The
 * test of the dedupe window starts a separate server, because TestServer sets that window to 0 by
 * default. The subclasses choose SQLite or PostgreSQL.
 */
using System.Globalization;
using System.Net;
using Dapper;
using Microsoft.Extensions.DependencyInjection;
using Zorva.Server.Data;
using Zorva.Server.Tests.Support;

namespace Zorva.Server.Tests;

public abstract class WalletTests(ServerFixture fixture)
{
    /// <summary>
    /// xUnit runs the tests of one class one after another, so a clock moved by one test doesn't
    /// jump in the middle of another.
    /// </summary>
    private TestServer Server => fixture.Server;

    [Fact]
    public async Task FiftyConcurrentSpendsTakeExactlyTheAffordableOnes()
    {
        var session = await Server.Api.SignUpAsync();
        await Server.Api.AdminAsync($"admin/users/{session.Id}/balance", new() { ["stones"] = "0", ["tickets"] = "20" });

        // The requests are identical, yet each is a spend of its own because the dedupe window is
        // 0 here. With 20 tickets, 20 succeed and 30 get Conflict.
        var answers = await Task.WhenAll(Enumerable.Range(0, 50).Select(_ =>
            session.PostAsync("users/self/items/ticket/consume", new() { ["count"] = "1", ["scenario_id"] = "c2" })));

        Assert.Equal(20, answers.Count(a => a.Status == HttpStatusCode.OK));
        Assert.Equal(30, answers.Count(a => a.Status == HttpStatusCode.Conflict));
        var ticket = (await session.GetAsync("users/self/items")).Ok().Data!["user"]!["ticket"]!;
        Assert.Equal(0, ticket["total_count"]!.GetValue<int>());
        // The ledger must agree with the balance: a spend that changed one without the other would
        // show up here.
        var (stones, tickets) = await Wallets.LedgerSumsAsync(session.Id, CancellationToken.None);
        Assert.Equal((0L, 0L), (stones, tickets));
    }

    [Fact]
    public async Task TicketsRecoverOnePerIntervalUpToTheCap()
    {
        var session = await Server.Api.SignUpAsync();
        await Server.Api.AdminAsync($"admin/users/{session.Id}/balance", new() { ["stones"] = "0", ["tickets"] = "0" });
        // The fake clock stands still between advances, so recovery times can be compared to the
        // exact second.
        long start = Server.Clock.GetUtcNow().ToUnixTimeSeconds();

        // Each wait adds to the ones before, and a ticket is due every 1,800 seconds. After 29
        // minutes there is none, after 31 one, after 71 two with the next due at minute 90 (5,400
        // seconds), and ten hours later the cap of 5 holds.
        var steps = new (TimeSpan After, int Total, long? Next)[]
        {
            (TimeSpan.FromMinutes(29), 0, start + 1800),
            (TimeSpan.FromMinutes(2), 1, start + 3600),
            (TimeSpan.FromMinutes(40), 2, start + 5400),
            (TimeSpan.FromHours(10), 5, null),
        };
        foreach (var (wait, total, next) in steps)
        {
            Server.Clock.Advance(wait);
            session = await session.RefreshAsync();
            var ticket = (await session.GetAsync("users/self/items")).Ok().Data!["user"]!["ticket"]!;
            Assert.Equal(total, ticket["total_count"]!.GetValue<int>());
            // At the cap nothing is due, which the API reports as an empty string.
            Assert.Equal(next?.ToString(CultureInfo.InvariantCulture) ?? "", ticket["next_recover_time"]!.GetValue<string>());
            Assert.Equal(5, ticket["max_ticket_count"]!.GetValue<int>());
        }

        // A spend at the cap restarts the clock from the spend, not from when the cap was reached.
        (await session.PostAsync("users/self/items/ticket/consume", new() { ["count"] = "1", ["scenario_id"] = "c2" })).Ok();
        long now = Server.Clock.GetUtcNow().ToUnixTimeSeconds();
        var after = (await session.GetAsync("users/self/items")).Ok().Data!["user"]!["ticket"]!;
        Assert.Equal(4, after["total_count"]!.GetValue<int>());
        Assert.Equal((now + 1800).ToString(CultureInfo.InvariantCulture), after["next_recover_time"]!.GetValue<string>());
        var (_, tickets) = await Wallets.LedgerSumsAsync(session.Id, CancellationToken.None);
        // Recovered tickets are booked in the ledger too: 0 + 5 recovered - 1 spent = 4.
        Assert.Equal(4, tickets);
    }

    [Fact]
    public async Task StoneChapterIsChargedOnceRefusedWhenUnaffordableAndShownAsOpened()
    {
        var poor = await Server.Api.SignUpAsync();
        await Server.Api.AdminAsync($"admin/users/{poor.Id}/balance", new() { ["stones"] = "4", ["tickets"] = "0" });
        // One stone short of the price of 5: the answer is Conflict and the balance stays at 4.
        var refused = await poor.PostAsync("users/self/items/zorva_stone/consume", new() { ["count"] = "5", ["scenario_id"] = "a1" });
        Assert.Equal(HttpStatusCode.Conflict, refused.Status);
        Assert.Equal(4, (await poor.GetAsync("users/self/items")).Ok().Data!["user"]!["zorva_stone"]!["total_count"]!.GetValue<int>());

        var session = await Server.Api.SignUpAsync();
        // A new user has 10 stones, and three consumes leave 5. With the dedupe window at 0, it is
        // the chapter being open already, not the timing, that prevents a second charge.
        for (int i = 0; i < 3; i++)
            (await session.PostAsync("users/self/items/zorva_stone/consume", new() { ["count"] = "5", ["scenario_id"] = "a1" })).Ok();
        var stone = (await session.GetAsync("users/self/items")).Ok().Data!["user"]!["zorva_stone"]!;
        Assert.Equal(5, stone["total_count"]!.GetValue<int>());
        var book = (await session.GetAsync("books/b_amy")).Ok().Data!["book"]!;
        Assert.True(book["chapters"]![0]!["isOpenedSecretChapter"]!.GetValue<bool>());

        // The 5 stones left would cover a count of 1, so the BadRequest is about the count not
        // matching the price, not about the balance.
        var wrongPrice = await session.PostAsync("users/self/items/zorva_stone/consume", new() { ["count"] = "1", ["scenario_id"] = "x1" });
        Assert.Equal(HttpStatusCode.BadRequest, wrongPrice.Status);
    }

    [Fact]
    public async Task PremiumChoiceIsPaidOnceAndRepeatedConsumesInsideTheWindowAreChargedOnce()
    {
        // Needs its own server to switch the window on, here for 10 seconds.
        await using var server = await TestServer.StartAsync(await DatabaseAsync(), new Dictionary<string, string?> { ["Server:SpendDedupeSeconds"] = "10" });
        var session = await server.Api.SignUpAsync();
        var form = new Dictionary<string, string> { ["count"] = "2", ["scenario_id"] = "c3", ["choice_id"] = "c3_b", ["line_number"] = "4" };
        (await session.PostAsync("users/self/items/zorva_stone/consume", form)).Ok();
        (await session.PostAsync("users/self/items/zorva_stone/consume", form)).Ok();
        var tickets = new Dictionary<string, string> { ["count"] = "1", ["scenario_id"] = "c2" };
        (await session.PostAsync("users/self/items/ticket/consume", tickets)).Ok();
        var last = (await session.PostAsync("users/self/items/ticket/consume", tickets)).Ok();
        // The last ticket answer carries both balances: stones 10 - 2 = 8 and tickets 3 - 1 = 2,
        // one charge for each pair of consumes.
        Assert.Equal(8, last.Data!["user"]!["zorva_stone"]!["total_count"]!.GetValue<int>());
        Assert.Equal(2, last.Data["user"]!["ticket"]!["total_count"]!.GetValue<int>());

        // Just past the window, the same ticket request is charged again, 2 - 1 = 1. Eleven
        // seconds is too short for a ticket to recover and blur the count.
        server.Clock.Advance(TimeSpan.FromSeconds(11));
        var later = (await session.PostAsync("users/self/items/ticket/consume", tickets)).Ok();
        Assert.Equal(1, later.Data!["user"]!["ticket"]!["total_count"]!.GetValue<int>());
    }

    [Fact]
    public async Task PresentsAreCreditedOnceUnderRetriesAndHiddenOnceExpired()
    {
        var session = await Server.Api.SignUpAsync();
        // Relies on a new account already having a present, worth 20 stones on top of the starting
        // 10.
        string id = (await session.GetAsync("users/self/presents")).Ok().Data!["presents"]![0]!["id"]!.GetValue<string>();
        var first = session.PostAsync("users/self/presents/" + id);
        var retry = session.PostAsync("users/self/presents/" + id);
        // Both posts are under way before either is awaited. One claims the present, the other
        // finds it gone, and 30 stones rather than 50 prove a single credit.
        var answers = await Task.WhenAll(first, retry);
        Assert.Single(answers, a => a.Status == HttpStatusCode.OK);
        Assert.Single(answers, a => a.Status == HttpStatusCode.NotFound);
        Assert.Equal(30, (await session.GetAsync("users/self/items")).Ok().Data!["user"]!["zorva_stone"]!["total_count"]!.GetValue<int>());

        await Server.Api.AdminAsync($"admin/users/{session.Id}/presents", new() { ["present_type"] = "ticket", ["count"] = "2", ["days"] = "1" });
        await Server.Api.AdminAsync($"admin/users/{session.Id}/presents", new() { ["present_type"] = "zorva_stone", ["count"] = "7", ["days"] = "30" });
        // The claimed present no longer counts, which leaves the two just added.
        Assert.Equal(2, (await session.GetAsync("users/self/status")).Ok().Data!["user"]!["presentCount"]!.GetValue<int>());
        // Two days outlast the ticket present's one day but not the stone present's 30.
        Server.Clock.Advance(TimeSpan.FromDays(2));
        session = await session.RefreshAsync();
        var listed = (await session.GetAsync("users/self/presents")).Ok().Data!["presents"]!.AsArray();
        Assert.Equal("zorva_stone", Assert.Single(listed)!["present_type"]!.GetValue<string>());
        // Posting without an id accepts what is still open: the stone present alone, so 30 + 7 =
        // 37 below.
        Assert.Equal(1, (await session.PostAsync("users/self/presents")).Ok().Data!["accepted"]!.GetValue<int>());
        var user = (await session.GetAsync("users/self/items")).Ok().Data!["user"]!;
        Assert.Equal(37, user["zorva_stone"]!["total_count"]!.GetValue<int>());
        var (stones, _) = await Wallets.LedgerSumsAsync(session.Id, CancellationToken.None);
        Assert.Equal(37, stones);
    }

    /// <summary>
    /// Taken from the running server's services, to read ledger sums directly instead of through
    /// the API.
    /// </summary>
    private WalletStore Wallets => Server.Server.Services.GetRequiredService<WalletStore>();

    /// <summary>
    /// For servers a test starts itself; it must name the same kind of database as the fixture, or
    /// a subclass would mix the two.
    /// </summary>
    protected abstract Task<string?> DatabaseAsync();
}

/// <summary>
/// xUnit creates one fixture per concrete class, so the SQLite and PostgreSQL runs have separate
/// servers and clocks.
/// </summary>
public sealed class WalletSqliteTests(SqliteFixture fixture) : WalletTests(fixture), IClassFixture<SqliteFixture>
{
    protected override Task<string?> DatabaseAsync() => Task.FromResult<string?>(null);
}

public sealed class WalletPostgresTests(PostgresFixture fixture) : WalletTests(fixture), IClassFixture<PostgresFixture>
{
    protected override async Task<string?> DatabaseAsync() => await PostgresCluster.Instance.CreateDatabaseAsync();
}
