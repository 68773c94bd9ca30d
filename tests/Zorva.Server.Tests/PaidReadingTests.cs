/*
 * Checks over HTTP what a reader may read, report, collect and buy, given what they paid for and
 * the line they reached. The tests sit in an abstract class and run on SQLite and PostgreSQL
 * through two fixtures, with new readers in each test because the server is shared. The Reader
 * helpers bring a reader to a certain point, BalancesAsync reads the wallet through the API, and
 * AssertLedgerMatchesAsync holds it against the ledger. The parallel tests send 200 requests at
 * once and check totals, since which request wins is open. PreviewServerTests starts a server of
 * its own and borrows BalancesAsync.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Zorva.Server.Data;
using Zorva.Server.Tests.Support;

namespace Zorva.Server.Tests;

/// <summary>What is sold stays sold: scripts, progress, rewards and endings follow what the reader paid for and reached.</summary>
public abstract class PaidReadingTests(ServerFixture fixture)
{
    private TestServer Server => fixture.Server;

    [Theory]
    [InlineData("c2")] // ticket chapter, ticket not spent, previous chapter not finished
    [InlineData("c3")]
    [InlineData("a1")] // stone chapter not bought
    [InlineData("x1")] // extra scenario not bought
    [InlineData("x2")] // epilogue not bought
    public async Task ANewReaderGetsTheFirstRowOnlyAndCannotReportOrCollect(string id)
    {
        var session = await Server.Api.SignUpAsync();
        var before = await BalancesAsync(session);

        var teaser = (await session.GetAsync($"chapters/{id}/script")).Ok().Data!.AsArray();
        // A closed script is answered with OK and cut to one row, not refused. These tests
        // therefore tell closed from open by a single row against more than one.
        Assert.Single(teaser);
        Assert.False(string.IsNullOrEmpty(teaser[0]!["id"]!.GetValue<string>()));

        Assert.Equal(HttpStatusCode.Forbidden, (await Reader.ReportAsync(session, id, 1)).Status);
        var finish = await Reader.FinishAsync(session, id, 1);
        Assert.Equal(HttpStatusCode.Forbidden, finish.Status);
        Assert.Contains("not open", finish.Json!["error"]!["message"]!.GetValue<string>(), StringComparison.Ordinal);
        foreach (string block in new[] { "end_good", "end_bad" })
            Assert.Equal(HttpStatusCode.Forbidden, (await session.PostAsync("users/self/blocks/" + block)).Status);

        Assert.Equal(before, await BalancesAsync(session));
        // Chapter c1 is free to everyone, so a row for it would not be a breach and is left out of
        // the count.
        Assert.Equal(0L, await Server.ScalarAsync<long>("SELECT COUNT(*) FROM progress WHERE user_id = @id AND scenario_id <> 'c1'",
            new { id = session.Id }));
        Assert.Equal(0L, await Server.ScalarAsync<long>("SELECT COUNT(*) FROM blocks WHERE user_id = @id", new { id = session.Id }));
    }

    [Fact]
    public async Task AnOpenedChapterIsServedWholeAndAFreeOneToEveryone()
    {
        var session = await Server.Api.SignUpAsync();
        Assert.True((await Reader.RowsAsync(session, "c1")).Count > 1);
        // Finishing c1 comes first because c2 depends on the chapter before it. The next line
        // shows that finishing alone does not open c2; the ticket does.
        await Reader.ReadToEndAsync(session, "c1");
        Assert.Single(await Reader.RowsAsync(session, "c2"));
        await Reader.OpenWithTicketAsync(session, "c2");
        Assert.True((await Reader.RowsAsync(session, "c2")).Count > 1);
    }

    [Fact]
    public async Task ATesterReadsEveryScriptWithoutPaying()
    {
        var session = await Server.Api.SignUpAsync();
        await Server.Api.AdminAsync($"admin/users/{session.Id}/tester", new() { ["on"] = "true" });
        // Taken after the tester switch, so the comparison at the end covers only the reading.
        var before = await BalancesAsync(session);
        // One of each kind: a ticket chapter, a stone chapter and an extra scenario.
        foreach (string id in new[] { "c2", "a1", "x1" })
            Assert.True((await Reader.RowsAsync(session, id)).Count > 1, id);
        Assert.Equal(before, await BalancesAsync(session));
    }

    [Fact]
    public async Task ATesterNoLongerATesterIsBackToWhatTheyPaidFor()
    {
        var session = await Server.Api.SignUpAsync();
        await Server.Api.AdminAsync($"admin/users/{session.Id}/tester", new() { ["on"] = "true" });
        Assert.True((await Reader.RowsAsync(session, "a1")).Count > 1);
        (await Reader.ReportAsync(session, "a1", 2)).Ok();
        await Server.Api.AdminAsync($"admin/users/{session.Id}/tester", new() { ["on"] = "false" });
        Assert.Single(await Reader.RowsAsync(session, "a1"));
        Assert.Equal(HttpStatusCode.Forbidden, (await Reader.ReportAsync(session, "a1", 3)).Status);
    }

    [Fact]
    public async Task AChapterEndCountsOnlyFromAnEndRowTheReaderReached()
    {
        var session = await Server.Api.SignUpAsync();
        int end = await Reader.EndLineAsync(session, "c1");
        // Names the right end line, but the reader has not reported getting there, so it is
        // refused.
        var skipped = await Reader.FinishAsync(session, "c1", end);
        Assert.Equal(HttpStatusCode.Forbidden, skipped.Status);
        (await Reader.ReportAsync(session, "c1", end)).Ok();
        Assert.Equal(HttpStatusCode.Forbidden, (await Reader.FinishAsync(session, "c1", 2)).Status);
        // The reward still comes in full, so the two refused attempts have not used it up.
        var ticket = (await Reader.FinishAsync(session, "c1", end)).Ok().Data!["reward_items"]!["ticket"]!.GetValue<int>();
        Assert.Equal(1, ticket);
    }

    [Fact]
    public async Task APaidOptionIsTakenOnlyOncePaidAndAnEndingOnlyOnceReached()
    {
        var session = await Reader.AtChapterThreeAsync(Server.Api);
        var unpaid = await session.PostAsync("users/self/chapters/c3", new() { ["choice_id"] = "c3_b", ["finished"] = "false", ["line_number"] = "3" });
        Assert.Equal(HttpStatusCode.Forbidden, unpaid.Status);
        // A refused choice must leave no trace, or the reader would own the option without paying.
        Assert.Empty((await session.GetAsync("users/self/chapters/c3/choices")).Ok().Data!.AsArray());
        // An option that does not exist gets 404, while a real but unpaid one gets 403 above.
        var unknown = await session.PostAsync("users/self/chapters/c3", new() { ["choice_id"] = "made_up", ["finished"] = "false", ["line_number"] = "3" });
        Assert.Equal(HttpStatusCode.NotFound, unknown.Status);

        (await session.PostAsync("users/self/items/zorva_stone/consume",
            new() { ["count"] = "2", ["scenario_id"] = "c3", ["choice_id"] = "c3_b", ["line_number"] = "3" })).Ok();
        (await session.PostAsync("users/self/chapters/c3", new() { ["choice_id"] = "c3_b", ["finished"] = "false", ["line_number"] = "3" })).Ok();

        // The choice is paid and taken by now, yet the ending stays closed until its own row is
        // reported.
        Assert.Equal(HttpStatusCode.Forbidden, (await session.PostAsync("users/self/blocks/end_bad")).Status);
        (await Reader.ReportAsync(session, "c3", await Reader.BlockLineAsync(session, "c3", "end_bad"))).Ok();
        (await session.PostAsync("users/self/blocks/end_bad")).Ok();
        // Reaching one ending opens that one only.
        Assert.Equal(HttpStatusCode.Forbidden, (await session.PostAsync("users/self/blocks/end_good")).Status);
    }

    [Fact]
    public async Task AnOfferBoughtOrAStillOpenedOpensItsScenario()
    {
        var session = await Reader.AtChapterThreeAsync(Server.Api);
        // The epilogue starts closed, so the rows gained after the purchase come from the 4 stones
        // alone.
        Assert.Single(await Reader.RowsAsync(session, "x2"));
        (await session.PostAsync("users/self/items/zorva_stone/consume", new() { ["count"] = "4", ["scenario_id"] = "x2" })).Ok();
        Assert.True((await Reader.RowsAsync(session, "x2")).Count > 1);
        // The offer's choice is paid with the scenario.
        (await session.PostAsync("users/self/chapters/c3", new() { ["choice_id"] = "c3_y", ["finished"] = "false", ["line_number"] = "9" })).Ok();

        // Still closed after x2 was bought, which shows that x1 has its own way in: here the
        // still, not stones.
        Assert.Single(await Reader.RowsAsync(session, "x1"));
        await Reader.OpenStillAsync(session, "c3", "still_c3");
        Assert.True((await Reader.RowsAsync(session, "x1")).Count > 1);
    }

    [Fact]
    public async Task AStillOpensOnlyOnceTheReaderReachedItsRow()
    {
        // A new reader cannot open it: the chapter is not theirs, so neither its still nor the extra story behind it.
        var stranger = await Server.Api.SignUpAsync();
        Assert.Equal(HttpStatusCode.Forbidden, (await stranger.PostAsync("users/self/albums/still_c3")).Status);
        Assert.False(await OpenedAsync(stranger, "still_c3"));
        Assert.Single(await Reader.RowsAsync(stranger, "x1"));
        // A still that does not exist gets 404, one that exists but is closed gets 403.
        Assert.Equal(HttpStatusCode.NotFound, (await stranger.PostAsync("users/self/albums/no_such_still")).Status);

        // A reader of the chapter who has not reached the row yet is refused too.
        var session = await Reader.AtChapterThreeAsync(Server.Api);
        // The limit is one row before the still. If it stood on row 12, a report of row 10 would
        // leave it closed and a report of row 11 would let the album request through.
        int row = await Reader.StillLineAsync(session, "c3", "still_c3");
        (await Reader.ReportAsync(session, "c3", row - 2)).Ok();
        var early = await session.PostAsync("users/self/albums/still_c3");
        Assert.Equal(HttpStatusCode.Forbidden, early.Status);
        Assert.Contains("not reached", early.Json!["error"]!["message"]!.GetValue<string>(), StringComparison.Ordinal);
        Assert.False(await OpenedAsync(session, "still_c3"));
        Assert.Single(await Reader.RowsAsync(session, "x1"));

        // On the row before it (the row's own report still on its way) the request counts.
        (await Reader.ReportAsync(session, "c3", row - 1)).Ok();
        (await session.PostAsync("users/self/albums/still_c3")).Ok();
        // Checked through the character page as well as through x1, since opening the still has to
        // change both.
        Assert.True(await OpenedAsync(session, "still_c3"));
        Assert.True((await Reader.RowsAsync(session, "x1")).Count > 1);
        Assert.Equal(1L, await Server.ScalarAsync<long>("SELECT COUNT(*) FROM albums WHERE user_id = @id", new { id = session.Id }));
    }

    [Fact]
    public async Task ReachingAStillsRowOpensItWithoutTheAlbumRequest()
    {
        var session = await Reader.AtChapterThreeAsync(Server.Api);
        int row = await Reader.StillLineAsync(session, "c3", "still_c3");
        (await Reader.ReportAsync(session, "c3", row)).Ok();
        // The progress report alone has opened it; no album request has been sent so far.
        Assert.True(await OpenedAsync(session, "still_c3"));
        // Moving on keeps it; the album request afterwards changes nothing.
        (await Reader.ReportAsync(session, "c3", row + 3)).Ok();
        (await session.PostAsync("users/self/albums/still_c3")).Ok();
        Assert.True(await OpenedAsync(session, "still_c3"));
        // One row in all, so neither the later report nor the album request has added the still a
        // second time.
        Assert.Equal(1L, await Server.ScalarAsync<long>("SELECT COUNT(*) FROM albums WHERE user_id = @id", new { id = session.Id }));
    }

    /// <summary>
    /// Looks the still up on amy's album page. Single throws when it is missing or listed twice, so
    /// false means listed but closed, and the helper works only for stills shown on that page.
    /// </summary>
    private static async Task<bool> OpenedAsync(Session session, string still) =>
        (await session.GetAsync("characters/amy/albums")).Ok().Data!["character"]!["chapters"]!.AsArray()
            .Single(c => c!["collectionId"]!.GetValue<string>() == still)!["opened"]!.GetValue<bool>();

    [Theory]
    [InlineData("c2", "2", HttpStatusCode.BadRequest)] // the price is 1
    [InlineData("c2", "0", HttpStatusCode.BadRequest)]
    [InlineData("a1", "5", HttpStatusCode.BadRequest)] // opened with stones
    [InlineData("c1", "0", HttpStatusCode.OK)] // free: the chapter start sends 0
    [InlineData("c1", "1", HttpStatusCode.BadRequest)]
    public async Task ATicketSpendIsTiedToTheChaptersTicketPrice(string chapter, string count, HttpStatusCode expected)
    {
        var session = await Server.Api.SignUpAsync();
        var before = await BalancesAsync(session);
        var answer = await session.PostAsync("users/self/items/ticket/consume", new() { ["count"] = count, ["scenario_id"] = chapter });
        Assert.Equal(expected, answer.Status);
        // This holds for the accepted case too, because a free chapter spends 0.
        Assert.Equal(before, await BalancesAsync(session));
    }

    [Fact]
    public async Task ParallelPurchasesOfTheSameThingChargeOnce()
    {
        var session = await Server.Api.SignUpAsync();
        // 100 stones would pay for 20 purchases at 5, so a double charge would show up in the
        // balance and not be hidden by an empty wallet.
        await Server.Api.AdminAsync($"admin/users/{session.Id}/balance", new() { ["stones"] = "100", ["tickets"] = "0" });
        var answers = await Task.WhenAll(Enumerable.Range(0, 200).Select(_ =>
            session.PostAsync("users/self/items/zorva_stone/consume", new() { ["count"] = "5", ["scenario_id"] = "a1" })));
        // A repeated purchase answers OK like the first one, without a new charge, so the answers
        // cannot show how often the reader paid. The balance does: 100 - 5 = 95.
        Assert.All(answers, a => a.Ok());
        Assert.Equal((95, 0), await BalancesAsync(session));
        await AssertLedgerMatchesAsync(session);
    }

    [Fact]
    public async Task ParallelPurchasesAcrossItemsNeverSpendMoreThanTheLastStones()
    {
        // Chapter three has to be open, since one of the items is a choice inside c3.
        var session = await Reader.AtChapterThreeAsync(Server.Api);
        // The four prices add up to 14, so 7 stones can never buy them all. Which ones succeed
        // depends on timing: 5 + 2 or 3 + 4 leaves 0, 4 + 2 leaves 1, 3 + 2 leaves 2.
        await Server.Api.AdminAsync($"admin/users/{session.Id}/balance", new() { ["stones"] = "7", ["tickets"] = "0" });
        var items = new (string Scenario, string? Choice, int Price)[] { ("a1", null, 5), ("x1", null, 3), ("x2", null, 4), ("c3", "c3_b", 2) };
        var answers = await Task.WhenAll(Enumerable.Range(0, 200).Select(i =>
        {
            // Takes the items in turn, so each is asked for 50 times and different items compete
            // for the same stones.
            var (scenario, choice, price) = items[i % items.Length];
            var form = new Dictionary<string, string> { ["count"] = price.ToString(System.Globalization.CultureInfo.InvariantCulture), ["scenario_id"] = scenario };
            if (choice is not null)
                form["choice_id"] = choice;
            return session.PostAsync("users/self/items/zorva_stone/consume", form);
        }));
        // OK stands for a purchase or a repeat of one, Conflict for too few stones.
        Assert.All(answers, a => Assert.True(a.Status is HttpStatusCode.OK or HttpStatusCode.Conflict, a.Body));
        var bought = new List<int>();
        var refused = new List<int>();
        foreach (var (scenario, choice, price) in items)
        {
            // Ownership is read from the grants table because an OK answer does not tell a first
            // purchase from a repeat. The keys look like chapter:a1, scenario:x1 and
            // choice:c3:c3_b.
            string key = choice is not null ? $"choice:{scenario}:{choice}" : scenario == "a1" ? "chapter:a1" : "scenario:" + scenario;
            bool owned = await Server.ScalarAsync<long>("SELECT COUNT(*) FROM grants WHERE user_id = @id AND grant_key = @key",
                new { id = session.Id, key }) > 0;
            (owned ? bought : refused).Add(price);
        }
        // The balance only falls during the run, so a price that was rightly refused at some
        // moment is also above the final balance.
        var (stones, _) = await BalancesAsync(session);
        Assert.InRange(stones, 0, 7);
        Assert.Equal(7 - bought.Sum(), stones);
        // Whatever was refused was more than the stones left.
        Assert.All(refused, price => Assert.True(price > stones, $"a {price}-stone item was refused with {stones} left"));
        // One spend row per item owned: repeats must not write to the ledger either.
        Assert.Equal(bought.Count, await Server.ScalarAsync<long>(
            "SELECT COUNT(*) FROM ledger WHERE user_id = @id AND reason = 'stone_spend'", new { id = session.Id }));
        await AssertLedgerMatchesAsync(session);
    }

    [Fact]
    public async Task ParallelChapterEndsGrantTheRewardOnce()
    {
        var session = await Server.Api.SignUpAsync();
        await Reader.ReadToEndAsync(session, "c1");
        await Reader.OpenWithTicketAsync(session, "c2");
        int end = await Reader.EndLineAsync(session, "c2");
        (await Reader.ReportAsync(session, "c2", end)).Ok();
        // Taken after the ticket is spent and the end is reported, so the reward is the only
        // difference left to see.
        var before = await BalancesAsync(session);
        var answers = await Task.WhenAll(Enumerable.Range(0, 200).Select(_ => Reader.FinishAsync(session, "c2", end)));
        // Adds up the stones over all OK answers. A repeat may answer OK with 0 stones or be
        // forbidden, but the sum must be one reward of 5.
        Assert.Equal(5, answers.Where(a => a.Status == HttpStatusCode.OK)
            .Sum(a => a.Data!["reward_items"]!["zorva_stone"]!.GetValue<int>()));
        Assert.All(answers, a => Assert.True(a.Status is HttpStatusCode.OK or HttpStatusCode.Forbidden, a.Body));
        Assert.Equal((before.Stones + 5, before.Tickets), await BalancesAsync(session));
        await AssertLedgerMatchesAsync(session);
    }

    [Fact]
    public async Task ParallelVideoGrantsStopAtTheDailyLimit()
    {
        var session = await Server.Api.SignUpAsync();
        // The tokens are fetched first, one after another, so each request below has its own
        // unused token and the daily limit is what stops it, not a token sent twice.
        var tokens = new List<string>();
        for (int i = 0; i < 200; i++)
            tokens.Add((await session.GetAsync("ads")).Ok().Data!["ad_token"]!.GetValue<string>());
        var answers = await Task.WhenAll(tokens.Select(token => session.PostAsync("ads", new() { ["ad_token"] = token })));
        Assert.Equal(3, answers.Count(a => a.Status == HttpStatusCode.OK && a.Data!["granted"]!.GetValue<bool>()));
        // 3 granted and 197 refused make up all 200, so there is no other kind of answer.
        Assert.Equal(197, answers.Count(a => a.Status == HttpStatusCode.TooManyRequests));
        // A granted video arrives as a present of one stone, so the rows are counted here and not
        // the wallet.
        Assert.Equal(3L, await Server.ScalarAsync<long>(
            "SELECT COUNT(*) FROM presents WHERE user_id = @id AND present_type = 'zorva_stone' AND count = 1", new { id = session.Id }));
    }

    /// <summary>
    /// Returns both totals as a tuple, so one Assert.Equal compares stones and tickets together. It
    /// fails through Ok() when the request is refused.
    /// </summary>
    internal static async Task<(long Stones, long Tickets)> BalancesAsync(Session session)
    {
        var user = (await session.GetAsync("users/self/items")).Ok().Data!["user"]!;
        return (user["zorva_stone"]!["total_count"]!.GetValue<long>(), user["ticket"]!["total_count"]!.GetValue<long>());
    }

    /// <summary>
    /// Reads the ledger sums straight from the store and the balance through the API. They agree
    /// only if each change to the wallet, the first stones included, has its ledger row.
    /// </summary>
    private async Task AssertLedgerMatchesAsync(Session session)
    {
        var sums = await Server.Server.Services.GetRequiredService<WalletStore>().LedgerSumsAsync(session.Id, CancellationToken.None);
        Assert.Equal(await BalancesAsync(session), sums);
    }
}

/// <summary>
/// The tests of the class share one server through the fixture, so what a test counts has to be
/// tied to its own reader.
/// </summary>
public sealed class PaidReadingSqliteTests(SqliteFixture fixture) : PaidReadingTests(fixture), IClassFixture<SqliteFixture>;

public sealed class PaidReadingPostgresTests(PostgresFixture fixture) : PaidReadingTests(fixture), IClassFixture<PostgresFixture>;

/// <summary>The author's preview server, started in-process by the app that embeds it.</summary>
public sealed class PreviewServerTests
{
    // The author's preview: every script, on that server alone; the reader is not made a tester, which would outlast it.
    [Fact]
    public async Task APreviewServerServesEveryScriptWithoutMakingTheReaderATester()
    {
        // The switch applies to the whole server, so this test starts its own; on a shared one it
        // would open the scripts that other tests expect to be closed.
        await using var preview = await TestServer.StartAsync(null, readEveryScript: true);
        var session = await preview.Api.SignUpAsync();
        var before = await PaidReadingTests.BalancesAsync(session);
        foreach (string id in new[] { "c2", "a1", "x1" })
            Assert.True((await Reader.RowsAsync(session, id)).Count > 1, id);
        // Opening every script must not charge the reader or give them anything.
        Assert.Equal(before, await PaidReadingTests.BalancesAsync(session));
        // Signs in again for a fresh answer about the reader, and the next check reads the stored
        // flag itself.
        Assert.False((await preview.Api.TokenAsync(session.Id, session.Udid)).Ok().Data!["isTester"]!.GetValue<bool>());
        Assert.Equal(0L, await preview.ScalarAsync<long>("SELECT is_tester FROM users WHERE id = @id", new { id = session.Id }));
    }
}
