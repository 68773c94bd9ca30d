/*
 * Checks that reading progress, chapter rewards, endings, choices, stills and hero names posted
 * over the HTTP API are kept and paid out correctly. The tests sit in an abstract class that takes
 * its server from a fixture, and two sealed classes run them once on SQLite and once on
 * PostgreSQL. The tests of a class share that server, so each one works with a reading session of
 * its own. Reader performs the reading steps, and much of the state is then fetched with separate
 * GET requests, which shows that it was stored.
 */
using System.Net;
using Zorva.Server.Tests.Support;

namespace Zorva.Server.Tests;

public abstract class ReadingTests(ServerFixture fixture)
{
    private TestServer Server => fixture.Server;

    /// <summary>
    /// The order of steps matters: c1 is read to its end before a ticket opens c2, and c2 is
    /// reported at its last line before it is finished. The same report and finish are then sent
    /// again, as a client would after losing the answer.
    /// </summary>
    [Fact]
    public async Task ChapterEndRewardsAreGrantedOnceUnderRetriesAndUnlockTheNextChapter()
    {
        var session = await Server.Api.SignUpAsync();
        // Chapters are picked by position, with c1 at index 0, c2 at 1 and c3 at 2, so these
        // checks depend on the order of the listing.
        var before = (await session.GetAsync("books/b_prologue")).Ok().Data!["book"]!["chapters"]!;
        Assert.True(before[0]!["can_read"]!.GetValue<bool>());
        Assert.False(before[1]!["can_read"]!.GetValue<bool>());

        var progress = (await Reader.ReportAsync(session, "c1", 3)).Ok();
        Assert.NotNull(progress.Data);
        Assert.Equal(3, (await session.GetAsync("books/b_prologue")).Ok().Data!["book"]!["chapters"]![0]!["line_number"]!.GetValue<int>());
        await Reader.ReadToEndAsync(session, "c1");
        await Reader.OpenWithTicketAsync(session, "c2");

        int end = await Reader.EndLineAsync(session, "c2");
        (await Reader.ReportAsync(session, "c2", end)).Ok();
        var first = (await Reader.FinishAsync(session, "c2", end)).Ok().Data!;
        (await Reader.ReportAsync(session, "c2", end)).Ok();
        var retry = (await Reader.FinishAsync(session, "c2", end)).Ok().Data!;
        Assert.Equal(5, first["reward_items"]!["zorva_stone"]!.GetValue<int>());
        Assert.Equal(0, first["reward_items"]!["ticket"]!.GetValue<int>());
        Assert.Equal(0, retry["reward_items"]!["zorva_stone"]!.GetValue<int>());
        // The balance catches a retry that answers 0 but pays all the same. The first finish of c2
        // accounts for 5 of the 15 stones, and a second payment would make it 20.
        Assert.Equal(15, (await session.GetAsync("users/self/items")).Ok().Data!["user"]!["zorva_stone"]!["total_count"]!.GetValue<int>());

        var after = (await session.GetAsync("books/b_prologue")).Ok().Data!["book"]!["chapters"]!;
        Assert.True(after[1]!["finish_even_once"]!.GetValue<bool>());
        Assert.True(after[2]!["can_read"]!.GetValue<bool>());
    }

    /// <summary>
    /// An ending counts once its block's line is reported, the block is posted and the chapter is
    /// read on from there. One ending leaves the bonus null and the second brings 10, so it depends
    /// on the full set.
    /// </summary>
    [Fact]
    public async Task ReachingEveryEndingGrantsTheEndingBonusOnceWithTheBranchesMarked()
    {
        var session = await Reader.AtChapterThreeAsync(Server.Api);
        int good = await Reader.BlockLineAsync(session, "c3", "end_good");
        (await Reader.ReportAsync(session, "c3", good)).Ok();
        (await session.PostAsync("users/self/blocks/end_good")).Ok();
        var partial = await Reader.ReadToEndAsync(session, "c3", good);
        Assert.Null(partial["get_end_stone_count"]);
        int bad = await Reader.BlockLineAsync(session, "c3", "end_bad");
        (await Reader.ReportAsync(session, "c3", bad)).Ok();
        (await session.PostAsync("users/self/blocks/end_bad")).Ok();
        var all = await Reader.ReadToEndAsync(session, "c3", bad);
        Assert.Equal(10, all["get_end_stone_count"]!.GetValue<int>());
        var branches = (await session.GetAsync("books/b_prologue")).Ok().Data!["book"]!["chapters"]![2]!["branch"]!.AsArray();
        // Assert.All passes on an empty list, so the count has to be fixed first.
        Assert.Equal(2, branches.Count);
        Assert.All(branches, b => Assert.True(b!["is_finished"]!.GetValue<bool>()));
        Assert.Equal(HttpStatusCode.NotFound, (await session.PostAsync("users/self/blocks/no_such_block")).Status);
        (await Reader.ReportAsync(session, "c3", bad)).Ok();
        // Finishing through the bad branch again must give null, not another 10.
        Assert.Null((await Reader.FinishAsync(session, "c3", await Reader.EndLineAsync(session, "c3", bad))).Ok().Data!["get_end_stone_count"]);
    }

    [Fact]
    public async Task ChoicesStillsHeroNamesAndPrologueOptOutAreStored()
    {
        var session = await Reader.AtChapterThreeAsync(Server.Api);
        (await session.PostAsync("users/self/chapters/c3", new() { ["choice_id"] = "c3_a", ["finished"] = "false", ["line_number"] = "2" })).Ok();
        (await session.PostAsync("users/self/chapters/c3", new() { ["choice_id"] = "c3_c", ["finished"] = "false", ["line_number"] = "5" })).Ok();
        var choices = (await session.GetAsync("users/self/chapters/c3/choices")).Ok().Data!.AsArray();
        // Both ids must be present, so the second post adds to the first instead of replacing it.
        // Sorting makes the order of the answer irrelevant.
        Assert.Equal(["c3_a", "c3_c"], choices.Select(c => c!["id"]!.GetValue<string>()).Order());
        Assert.Empty((await session.GetAsync("users/self/chapters/c1/choices")).Ok().Data!.AsArray());

        await Reader.OpenStillAsync(session, "c3", "still_c3");
        var album = (await session.GetAsync("characters/amy/albums")).Ok().Data!["character"]!;
        // ToDictionary throws on a repeated collectionId, so a still listed twice fails here too.
        var stills = album["chapters"]!.AsArray().ToDictionary(c => c!["collectionId"]!.GetValue<string>(), c => c!["opened"]!.GetValue<bool>());
        Assert.True(stills["still_c3"]);
        Assert.False(stills["still_a1"]);

        var title = (await session.GetAsync("books/b_amy")).Ok().Data!["book"]!["title"]!;
        // Without this starting state, the checks after the two posts would prove no change.
        Assert.Null(title["setting"]!["first_name"]);
        Assert.False(title["read_prologue"]!.GetValue<bool>());
        (await session.PostAsync("users/self/titles/t1", new() { ["first_name"] = "Hana", ["last_name"] = "Sato" })).Ok();
        (await session.PostAsync("users/self/titles/t1/quit")).Ok();
        var named = (await session.GetAsync("books/b_amy")).Ok().Data!["book"]!["title"]!;
        Assert.Equal("Hana", named["setting"]!["first_name"]!.GetValue<string>());
        Assert.True(named["read_prologue"]!.GetValue<bool>());
        // Only the space inside the first name differs from the pair accepted above.
        var spaced = await session.PostAsync("users/self/titles/t1", new() { ["first_name"] = "Ha na", ["last_name"] = "Sato" });
        Assert.Equal(HttpStatusCode.BadRequest, spaced.Status);
    }
}

public sealed class ReadingSqliteTests(SqliteFixture fixture) : ReadingTests(fixture), IClassFixture<SqliteFixture>;

public sealed class ReadingPostgresTests(PostgresFixture fixture) : ReadingTests(fixture), IClassFixture<PostgresFixture>;
