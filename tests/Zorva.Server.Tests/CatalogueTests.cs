/*
 * Checks the answers the app reads for content: the home page, books, scripts, files, albums,
 * news, help, review prompts and rewarded videos. Each test signs up its own session on the
 * fixture's server and compares the JSON with the ids and counts of the test content. Some tests
 * change state through the admin endpoints and then read it back as a reader. The abstract class
 * holds the tests, and two empty subclasses run them on SQLite and on PostgreSQL.
 */
using System.Globalization;
using System.Net;
using Zorva.Server.Tests.Support;

namespace Zorva.Server.Tests;

public abstract class CatalogueTests(ServerFixture fixture)
{
    /// <summary>
    /// Keys that a script row must contain. The test uses ContainsKey, so a null value is accepted
    /// but a missing key is not.
    /// </summary>
    private static readonly string[] RowKeys = ["id", "type", "speaker_name", "query", "show_balloon", "scenes", "inventories", "forms", "system"];

    private TestServer Server => fixture.Server;

    [Fact]
    public async Task HomeBookScriptAndMediaListCarryTheFieldsTheAppReads()
    {
        var session = await Server.Api.SignUpAsync();
        var home = (await session.GetAsync("home")).Ok().Data!;
        Assert.Equal("snow", home["img"]!["img"]!["efe"]!.GetValue<string>());
        Assert.NotEmpty(home["img"]!["fea"]!.AsArray());
        var cover = home["tit"]![0]!["chp"]![0]!;
        // The JSON indexer gives null both for a missing key and for a null value, so this check
        // refuses either, unlike the one for script rows.
        foreach (string key in new[] { "id", "main_cover_file_url", "new", "pur", "op", "cs", "plg", "include_free_chapter" })
            Assert.NotNull(cover[key]);
        // Fetches the address exactly as the answer gave it, so a cover link that leads nowhere
        // fails here.
        var picture = await Server.Api.Http.GetAsync(cover["main_cover_file_url"]!.GetValue<string>());
        Assert.Equal(HttpStatusCode.OK, picture.StatusCode);
        Assert.Equal("image/png", picture.Content.Headers.ContentType!.MediaType);

        var book = (await session.GetAsync("books/b_prologue")).Ok().Data!["book"]!;
        Assert.Equal(3, book["chapter_count"]!.GetValue<int>());
        Assert.Equal("b_prologue", book["title"]!["prologue_book_id"]!.GetValue<string>());
        // Index 1 is the second of the three chapters, and it costs one ticket.
        var chapter = book["chapters"]![1]!;
        Assert.Equal(1, chapter["consumeItem"]!["ticket"]!.GetValue<int>());
        foreach (string key in new[] { "title", "name", "description", "note", "comingSoon", "isOpenedSecretChapter", "is_recent_added", "branch" })
            Assert.NotNull(chapter[key]);

        var rows = (await session.GetAsync("chapters/c1/script")).Ok().Data!.AsArray();
        Assert.All(rows, row =>
        {
            foreach (string key in RowKeys)
                Assert.True(row!.AsObject().ContainsKey(key), key);
        });
        var resources = (await session.GetAsync("chapters/c1/resources")).Ok().Data!;
        var background = resources["backgrounds"]![0]!;
        // The time arrives as text with a possible decimal point, so it is parsed with the
        // invariant culture to read the same on any machine.
        Assert.True(double.Parse(background["updated_at"]!.GetValue<string>(), System.Globalization.CultureInfo.InvariantCulture) > 0);
        Assert.True(background["size"]!.GetValue<double>() > 0);
        Assert.NotNull(resources["portraits"]);
        Assert.Equal(HttpStatusCode.NotFound, (await session.GetAsync("books/nope")).Status);
    }

    [Fact]
    public async Task TheHomePageOpensABookForTheReaderWhoOwnsItsPaidChapterOnly()
    {
        var buyer = await Server.Api.SignUpAsync();
        var other = await Server.Api.SignUpAsync();
        // Flattens the covers of the shelves and reads the "op" flag of b_amy. Single throws
        // unless exactly one cover has that id, so a book that is missing or listed twice fails
        // too.
        async Task<bool> Opened(Session session) => (await session.GetAsync("home")).Ok().Data!["tit"]!.AsArray()
            .SelectMany(shelf => shelf!["chp"]!.AsArray()).Single(cover => cover!["id"]!.GetValue<string>() == "b_amy")!["op"]!.GetValue<bool>();
        Assert.False(await Opened(buyer));

        // Gives the buyer exactly the five stones that the next request spends on a1, the purchase
        // that opens the book.
        await Server.Api.AdminAsync($"admin/users/{buyer.Id}/balance", new() { ["stones"] = "5", ["tickets"] = "0" });
        (await buyer.PostAsync("users/self/items/zorva_stone/consume", new() { ["count"] = "5", ["scenario_id"] = "a1" })).Ok();

        Assert.True(await Opened(buyer));
        // The other reader asks after the purchase, so a flag kept with the shared page instead of
        // per reader would show up here.
        Assert.False(await Opened(other));
    }

    [Fact]
    public async Task AlbumsAndRouteBooksListEveryCharacterWithItsFiles()
    {
        var session = await Server.Api.SignUpAsync();
        var byTitle = (await session.GetAsync("titles/t1/albums")).Ok().Data!["characters"]!.AsArray();
        // Assert.Single also returns the element, so this both proves that the title has one
        // character and picks it.
        var amy = Assert.Single(byTitle)!;
        Assert.EndsWith(".png", amy["character_badge_file_name"]!.GetValue<string>());
        Assert.NotNull(amy["chapters"]![0]!["still_file_size"]);
        // With no title id between the slashes, the route must still match and give the same
        // characters as t1. Comparing the JSON text makes the order of the entries count as well.
        var unnamed = (await session.GetAsync("titles//albums")).Ok().Data!["characters"]!.AsArray();
        Assert.Equal(byTitle.ToJsonString(), unnamed.ToJsonString());

        var primaries = (await session.GetAsync("titles/t1/books/primaries")).Ok().Data!.AsArray();
        var route = Assert.Single(primaries)!;
        Assert.Equal("b_amy", route["id"]!.GetValue<string>());
        Assert.NotEqual("", route["character_banner_url"]!.GetValue<string>());
    }

    [Fact]
    public async Task NewsHelpTutorialFeaturesReviewAndBadgesAnswer()
    {
        var session = await Server.Api.SignUpAsync();
        // Read before the admin adds a post: the count is 1 here and the list holds 2 afterwards.
        // Another test that added posts to the same server would upset both figures.
        Assert.Equal(1, (await session.GetAsync("users/self/status")).Ok().Data!["user"]!["postCount"]!.GetValue<int>());
        await Server.Api.AdminAsync("admin/posts", new() { ["name"] = "Update", ["text"] = "New chapter" });
        var posts = (await session.GetAsync("posts")).Ok().Data!["posts"]!.AsArray();
        Assert.Equal(2, posts.Count);
        var post = (await session.GetAsync("posts/p1")).Ok().Data!;
        Assert.Equal("image", post["hype"]!["blocks"]![1]!["type"]!.GetValue<string>());
        (await session.PostAsync("posts/p1")).Ok();
        // Posting to p1 marked it as read for this session. The post is found by its id, so its
        // place in the list does not matter.
        Assert.True((await session.GetAsync("posts")).Ok().Data!["posts"]!.AsArray().Single(p => p!["id"]!.GetValue<string>() == "p1")!["is_read"]!.GetValue<bool>());

        Assert.NotEmpty((await session.GetAsync("supports")).Ok().Data!["supports"]!.AsArray());
        Assert.NotEmpty((await session.GetAsync("tutorial/recommend")).Ok().Data!["tutorial"]!["chapters"]!.AsArray());
        var hype = (await session.GetAsync("features")).Ok().Data!["hypes"]![0]!;
        // Both times are sent as text and must be compared as numbers: as text, "9" would come
        // after "10".
        Assert.True(long.Parse(hype["time_now"]!.GetValue<string>(), CultureInfo.InvariantCulture) < long.Parse(hype["non_display_period"]!.GetValue<string>(), CultureInfo.InvariantCulture));

        var review = (await session.GetAsync("users/self/review")).Ok().Data!;
        // No next prompt is set until the reader answers. Answering "false" then puts it later
        // than the server's own time_now, which comes in the same answer, so the machine's clock
        // plays no part.
        Assert.Null(review["next_review"]);
        (await session.PostAsync("users/self/review", new() { ["is_reviewed"] = "false" })).Ok();
        var pushed = (await session.GetAsync("users/self/review")).Ok().Data!;
        Assert.True(pushed["next_review"]!.GetValue<long>() > pushed["time_now"]!.GetValue<long>());

        Assert.Null((await session.GetAsync("categories/recent")).Ok().Data);
        Assert.Null((await session.PostAsync("users/self/trackings/first_open")).Ok().Data);
    }

    [Fact]
    public async Task AdTokenGrantsItsPresentOnceWithinTheDailyLimit()
    {
        var session = await Server.Api.SignUpAsync();
        // Without an argument it fetches a new ad token and claims it; with one it claims that
        // token, which lets the test replay a used or invented token.
        async Task<Answer> WatchAsync(string? token = null)
        {
            token ??= (await session.GetAsync("ads")).Ok().Data!["ad_token"]!.GetValue<string>();
            return await session.PostAsync("ads", new() { ["ad_token"] = token });
        }
        string once = (await session.GetAsync("ads")).Ok().Data!["ad_token"]!.GetValue<string>();
        Assert.True((await WatchAsync(once)).Ok().Data!["granted"]!.GetValue<bool>());
        // A used token is answered normally with granted false, while an invented one gets 400.
        Assert.False((await WatchAsync(once)).Ok().Data!["granted"]!.GetValue<bool>());
        Assert.Equal(HttpStatusCode.BadRequest, (await WatchAsync("made-up")).Status);
        (await WatchAsync()).Ok();
        (await WatchAsync()).Ok();
        // One grant above and two more make three, the day's limit, so the next new token gets
        // 429. The replayed and the invented token did not count, or the third grant would already
        // have failed.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await WatchAsync()).Status);
        // The videos were granted three times, so one of the four presents did not come from a
        // video.
        Assert.Equal(4, (await session.GetAsync("users/self/presents")).Ok().Data!["presents"]!.AsArray().Count);
    }
}

public sealed class CatalogueSqliteTests(SqliteFixture fixture) : CatalogueTests(fixture), IClassFixture<SqliteFixture>;

public sealed class CataloguePostgresTests(PostgresFixture fixture) : CatalogueTests(fixture), IClassFixture<PostgresFixture>;
