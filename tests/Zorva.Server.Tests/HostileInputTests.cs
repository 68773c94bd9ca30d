/*
 * Sends injection strings, path tricks, oversized bodies and broken forms to a running server and
 * checks that they get a client error and change nothing, while a long error report is accepted in
 * shortened form. The tests sit in an abstract class, and the two subclasses at the end supply a
 * SQLite or a PostgreSQL server. Where storage matters, a test signs up a reader, takes
 * CountRowsAsync, sends its requests and counts again. That count covers whole tables, not one
 * reader, so it relies on xUnit running the tests of a class one after another.
 */
using System.Net;
using System.Text;
using Dapper;
using Microsoft.Extensions.DependencyInjection;
using Zorva.Server.Tests.Support;

namespace Zorva.Server.Tests;

public abstract class HostileInputTests(ServerFixture fixture)
{
    private TestServer Server => fixture.Server;

    [Theory]
    [InlineData("POST", "users/self/chapters/c1' OR '1'='1")]
    [InlineData("POST", "users/self/chapters/c1;DROP TABLE progress")]
    [InlineData("GET", "books/b_prologue'--")]
    [InlineData("GET", "chapters/..%2F..%2Fpack.json/script")]
    [InlineData("POST", "users/self/albums/..%2F..%2Fetc")]
    [InlineData("POST", "users/self/trackings/evil%27%3B--")]
    [InlineData("POST", "users/self/presents/x' OR 1=1 --")]
    public async Task HostileIdsAreRefusedAndNothingIsStored(string method, string path)
    {
        var session = await Server.Api.SignUpAsync();
        // Counted after the sign-up, so that rows the sign-up itself may add are not taken for
        // damage.
        long before = await CountRowsAsync();
        // The form is a well-formed progress report, so the id in the path is what has to cause
        // the refusal.
        var answer = await Server.Api.SendAsync(new HttpMethod(method), path, session.Token,
            method == "POST" ? new() { ["line_number"] = "1", ["finished"] = "true" } : null);
        Assert.True(answer.Status is HttpStatusCode.BadRequest or HttpStatusCode.NotFound, $"{(int)answer.Status} {answer.Body}");
        Assert.NotNull(answer.Json!["error"]!["message"]);
        Assert.Equal(before, await CountRowsAsync());
        // A new reader holds 10 stones, so 10 here means nothing was charged.
        Assert.Equal(10, (await session.GetAsync("users/self/items")).Ok().Data!["user"]!["zorva_stone"]!["total_count"]!.GetValue<int>());
    }

    [Fact]
    public async Task HostileFieldsAreRefusedWithoutChargingOrStoring()
    {
        var session = await Server.Api.SignUpAsync();
        long before = await CountRowsAsync();
        // In order: a negative count, SQL behind a number, SQL in the id, a path in the id, and a
        // count above the 32-bit limit of 2,147,483,647.
        var cases = new Dictionary<string, string>[]
        {
            new() { ["count"] = "-5", ["scenario_id"] = "a1" },
            new() { ["count"] = "5; UPDATE wallets SET free_stones = 999", ["scenario_id"] = "a1" },
            new() { ["count"] = "5", ["scenario_id"] = "a1' OR '1'='1" },
            new() { ["count"] = "5", ["scenario_id"] = "../a1" },
            new() { ["count"] = "99999999999", ["scenario_id"] = "a1" },
        };
        foreach (var form in cases)
        {
            var answer = await session.PostAsync("users/self/items/zorva_stone/consume", form);
            Assert.True(answer.Status is HttpStatusCode.BadRequest or HttpStatusCode.NotFound, $"{(int)answer.Status} {answer.Body}");
        }
        Assert.Equal(before, await CountRowsAsync());
        Assert.Equal(10, (await session.GetAsync("users/self/items")).Ok().Data!["user"]!["zorva_stone"]!["total_count"]!.GetValue<int>());
    }

    [Fact]
    public async Task HugeMalformedAndForeignBodiesGetAClientError()
    {
        var session = await Server.Api.SignUpAsync();
        long before = await CountRowsAsync();
        string auth = $"Bearer {Server.Server.EnvKey} {session.Token}";
        // The size limit depends on the path: 200,000 characters are too many for review, while
        // unity_error takes 300,000 in the test below and is refused here at 1,100,000. The 20,000
        // character body gets past the size check and is refused with 400 instead.
        var bodies = new (string Path, HttpContent Content, HttpStatusCode Status)[]
        {
            ("users/self/review", Form("is_reviewed=true&x=" + new string('x', 200_000)), HttpStatusCode.RequestEntityTooLarge),
            ("users/self/trackings/unity_error", Form("detail=" + new string('x', 1_100_000)), HttpStatusCode.RequestEntityTooLarge),
            ("users/self/trackings/chapter_start", Form(string.Join('&', Enumerable.Range(0, 500).Select(i => $"label={i}"))),
                HttpStatusCode.BadRequest),
            ("users/self/review", Form("is_reviewed=true&x=" + new string('y', 20_000)), HttpStatusCode.BadRequest),
            ("users/self/trackings/chapter_start", new StringContent("{\"label\": 1}", Encoding.UTF8, "application/json"),
                HttpStatusCode.UnsupportedMediaType),
        };
        foreach (var (path, content, status) in bodies)
        {
            var answer = await Server.Api.SendRawAsync(HttpMethod.Post, path, auth, content);
            Assert.Equal(status, answer.Status);
            // The null-conditional steps turn a body without JSON into a failed assertion instead
            // of a NullReferenceException.
            Assert.NotNull(answer.Json?["error"]?["message"]);
        }
        // %zz is not a valid percent escape. The body is written raw because FormUrlEncodedContent
        // would escape the percent sign and make it valid.
        var malformed = await Server.Api.SendRawAsync(HttpMethod.Post, "users/self/chapters/c1", auth,
            new StringContent("line_number=%zz&finished=maybe", Encoding.ASCII, "application/x-www-form-urlencoded"));
        Assert.Equal(HttpStatusCode.BadRequest, malformed.Status);
        Assert.Equal(before, await CountRowsAsync());
    }

    [Fact]
    public async Task MediaPathsCannotLeaveTheMediaFolder()
    {
        // Uri folds a plain ../ away before sending, so the first path asks for pack.json beside
        // the media folder, while ..%2F reaches the server as written. The last path is a name
        // inside the folder that is not listed.
        foreach (string path in new[] { "media/../pack.json", "media/..%2Fpack.json", "media/%2e%2e/%2e%2e/story.json", "media/unlisted.png" })
        {
            using var response = await Server.Api.Http.GetAsync(new Uri(new Uri(Server.Server.RootUrl), path));
            Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        }
    }

    [Fact]
    public async Task ALongErrorReportIsAcceptedAndStoredCutShort()
    {
        var session = await Server.Api.SignUpAsync();
        string detail = "{\"condition\":\"boom\",\"normal_logs\":\"" + new string('z', 300_000) + "\"}";
        (await session.PostAsync("users/self/trackings/unity_error", new() { ["detail"] = detail })).Ok();
        var database = Server.Server.Services.GetRequiredService<Zorva.Server.Data.Database>();
        await using var connection = await database.OpenReadAsync(CancellationToken.None);
        // A missing row becomes an empty string, which then fails the length check below.
        string stored = await connection.ExecuteScalarAsync<string>(
            "SELECT fields_json FROM trackings WHERE user_id = @id AND event = 'unity_error'", new { id = session.Id }) ?? "";
        Assert.InRange(stored.Length, 8_192, 9_000);
        // The word stands at the front of the report, so finding it shows that the start was kept
        // and the tail was cut.
        Assert.Contains("boom", stored);
    }

    /// <summary>
    /// Takes a body that is already encoded and sends it unchanged, so a test decides on each
    /// character.
    /// </summary>
    private static StringContent Form(string body) => new(body, Encoding.ASCII, "application/x-www-form-urlencoded");

    /// <summary>
    /// Adds up the tables a reader's actions write to. Presents count only once accepted, so one
    /// that merely arrives does not change the sum.
    /// </summary>
    private async Task<long> CountRowsAsync()
    {
        var database = Server.Server.Services.GetRequiredService<Zorva.Server.Data.Database>();
        await using var connection = await database.OpenReadAsync(CancellationToken.None);
        return await connection.ExecuteScalarAsync<long>(
            "SELECT (SELECT COUNT(*) FROM progress) + (SELECT COUNT(*) FROM trackings) + (SELECT COUNT(*) FROM ledger) "
            + "+ (SELECT COUNT(*) FROM albums) + (SELECT COUNT(*) FROM grants) + (SELECT COUNT(*) FROM presents WHERE accepted_at IS NOT NULL)");
    }
}

/// <summary>
/// The class fixture gives all tests of the class the same server, which is why they sign up
/// readers of their own.
/// </summary>
public sealed class HostileInputSqliteTests(SqliteFixture fixture) : HostileInputTests(fixture), IClassFixture<SqliteFixture>;

public sealed class HostileInputPostgresTests(PostgresFixture fixture) : HostileInputTests(fixture), IClassFixture<PostgresFixture>;
