/*
 * Checks the account endpoints over HTTP: linking an address to an account, moving it to another
 * device, resetting a password by a mailed key, locking after failed checks and limiting request
 * rates. The tests live in an abstract class, and its two subclasses run them on SQLite and on
 * PostgreSQL. Two tests use the fixture's server and keep apart by putting a new Guid in their
 * addresses, while the third starts its own server because it changes a setting. Expiry is tested
 * by moving the server's clock forward, after which a session has to be refreshed before it is
 * used again.
 */
using System.Net;
using Zorva.Server.Tests.Support;

namespace Zorva.Server.Tests;

public abstract class AccountTests(ServerFixture fixture)
{
    private TestServer Server => fixture.Server;

    [Fact]
    public async Task RegisteredAccountMovesToANewDeviceAndTheOldDeviceLosesIt()
    {
        var old = await Server.Api.SignUpAsync();
        // The capitals matter: the check further down sends the same address in lower case and
        // must still find the account.
        string email = $"Reader{Guid.NewGuid():N}@Example.org";
        var signup = (await old.PostAsync("users/self/signup", new() { ["email"] = email, ["password"] = "secret#12", ["confirm_password"] = "secret#12" })).Ok();
        Assert.Equal("success", signup.Json!["type"]!.GetValue<string>());
        var login = (await old.PostAsync("users/self/login", new() { ["locale"] = "en", ["version"] = "1.0.0" })).Ok();
        Assert.True(login.Data!["user"]!["isLinked"]!.GetValue<bool>());

        var device = await Server.Api.SignUpAsync();
        // A refused password still passes Ok(), so the refusal is read from the body: type is
        // "error", the error text is filled and data is absent.
        var wrong = (await device.PostAsync("users/self/check", new() { ["email"] = email, ["password"] = "wrong#123" })).Ok();
        Assert.Equal("error", wrong.Json!["type"]!.GetValue<string>());
        Assert.NotEmpty(wrong.Json["error"]!.GetValue<string>());
        Assert.Null(wrong.Json["data"]);
        var check = (await device.PostAsync("users/self/check", new() { ["email"] = email.ToLowerInvariant(), ["password"] = "secret#12" })).Ok();
        Assert.True(check.Data!["user"]!["update_time"]!.GetValue<long>() > 0);
        // Linking answers with the old account's id, not the id this device got when it signed up.
        var link = (await device.PostAsync("users/self/link", new() { ["email"] = email, ["password"] = "secret#12" })).Ok();
        Assert.Equal(old.Id, link.Data!["user"]!["id"]!.GetValue<string>());

        // What the new device holds after the move: its own Udid, with the old account's id and
        // the token that the link handed out.
        var moved = device with { Id = old.Id, Token = link.Data["user"]!["token"]!.GetValue<string>() };
        (await moved.GetAsync("users/self/items")).Ok();
        // The old session is not checked with Ok(): a token that no longer counts is reported in
        // meta.token, which must be present here.
        Assert.NotNull((await old.GetAsync("users/self/items")).Json!["meta"]!["token"]);
        // A token request pairs the user id with a device. For the old device it still passes Ok()
        // but carries no accessToken; the same id with the new device's Udid gets one.
        Assert.Null((await Server.Api.TokenAsync(old.Id, old.Udid)).Ok().Data!["accessToken"]);
        Assert.NotNull((await Server.Api.TokenAsync(old.Id, device.Udid)).Ok().Data!["accessToken"]);
    }

    [Fact]
    public async Task PassKeyResetsOnceExpiresAndRunsOutOfAttempts()
    {
        var owner = await Server.Api.SignUpAsync();
        string email = $"reset{Guid.NewGuid():N}@example.org";
        (await owner.PostAsync("users/self/signup", new() { ["email"] = email, ["password"] = "first#123", ["confirm_password"] = "first#123" })).Ok();
        var device = await Server.Api.SignUpAsync();
        // An address without an account gets the same "success" as a known one, so this field does
        // not tell the caller which addresses exist.
        var unknown = (await device.PostAsync("users/self/send", new() { ["email"] = "nobody@example.org" })).Ok();
        Assert.Equal("success", unknown.Json!["type"]!.GetValue<string>());

        string key = await SendKeyAsync(device, email);
        var reset = new Dictionary<string, string> { ["password"] = "second#12", ["confirm_password"] = "second#12", ["pass_key"] = key };
        Assert.Equal("success", (await device.PostAsync("users/self/reset", reset)).Ok().Json!["type"]!.GetValue<string>());
        // The same form sent again must fail, because the first reset used up the key.
        Assert.Equal("error", (await device.PostAsync("users/self/reset", reset)).Ok().Json!["type"]!.GetValue<string>());
        Assert.Equal("success", (await device.PostAsync("users/self/check", new() { ["email"] = email, ["password"] = "second#12" })).Ok().Json!["type"]!.GetValue<string>());
        // The owner's session dates from before the reset, and the new password has ended it.
        Assert.NotNull((await owner.GetAsync("home")).Json!["meta"]!["token"]);

        string late = await SendKeyAsync(device, email);
        // Sixteen minutes is past the key's lifetime. The session is refreshed afterwards so that
        // an aged token cannot be what refuses the reset.
        Server.Clock.Advance(TimeSpan.FromMinutes(16));
        device = await device.RefreshAsync();
        reset["pass_key"] = late;
        Assert.Equal("error", (await device.PostAsync("users/self/reset", reset)).Ok().Json!["type"]!.GetValue<string>());

        string guarded = await SendKeyAsync(device, email);
        // Five wrong keys use up the attempts, so the sixth try fails although it carries the
        // right key. The answers inside the loop are not checked; the one after it decides.
        for (int i = 0; i < 5; i++)
        {
            reset["pass_key"] = "WRONGKEY";
            await device.PostAsync("users/self/reset", reset);
        }
        reset["pass_key"] = guarded;
        Assert.Equal("error", (await device.PostAsync("users/self/reset", reset)).Ok().Json!["type"]!.GetValue<string>());
    }

    [Fact]
    public async Task FailedChecksLockTheAddressAndSignInRequestsAreRateLimited()
    {
        // The limit of 8 leaves room for the five wrong checks and the right one that follow, so
        // the refusal there comes from the lock and not from the rate limit.
        await using var server = await TestServer.StartAsync(await DatabaseAsync(), new Dictionary<string, string?> { ["Server:SignInPerMinute"] = "8" });
        var session = await server.Api.SignUpAsync();
        string email = $"lock{Guid.NewGuid():N}@example.org";
        (await session.PostAsync("users/self/signup", new() { ["email"] = email, ["password"] = "right#123", ["confirm_password"] = "right#123" })).Ok();
        for (int i = 0; i < 5; i++)
            await session.PostAsync("users/self/check", new() { ["email"] = email, ["password"] = "wrong#123" });
        // The password is right, so only the lock from the five failures can explain the error.
        // Ok() also shows that this is not yet the rate limit's 429.
        var locked = (await session.PostAsync("users/self/check", new() { ["email"] = email, ["password"] = "right#123" })).Ok();
        Assert.Equal("error", locked.Json!["type"]!.GetValue<string>());
        server.Clock.Advance(TimeSpan.FromMinutes(16));
        session = await session.RefreshAsync();
        Assert.Equal("success", (await session.PostAsync("users/self/check", new() { ["email"] = email, ["password"] = "right#123" })).Ok().Json!["type"]!.GetValue<string>());
        var answers = new List<Answer>();
        // With the successful check just before, these nine make ten in one minute against a limit
        // of 8. The first must pass and the last must be refused; the exact turning point is left
        // open.
        for (int i = 0; i < 9; i++)
            answers.Add(await session.PostAsync("users/self/check", new() { ["email"] = email, ["password"] = "right#123" }));
        Assert.Equal(HttpStatusCode.OK, answers[0].Status);
        var limited = answers[^1];
        Assert.Equal(HttpStatusCode.TooManyRequests, limited.Status);
        Assert.NotNull(limited.Json!["error"]!["message"]);

        // Token requests all carry the shared app token, so they are counted per user id.
        var other = await server.Api.SignUpAsync();
        var tokens = new List<HttpStatusCode>();
        // Nine requests for one user id pass the limit of 8, so the last is refused, while the
        // other user's request afterwards must still succeed.
        for (int i = 0; i < 9; i++)
            tokens.Add((await server.Api.TokenAsync(session.Id, session.Udid)).Status);
        Assert.Equal(HttpStatusCode.TooManyRequests, tokens[^1]);
        (await server.Api.TokenAsync(other.Id, other.Udid)).Ok();
    }

    /// <summary>
    /// Reads the key from the outbox of the fixture's server, so the session must belong to that
    /// server.
    /// </summary>
    private Task<string> SendKeyAsync(Session device, string email) => Outbox.SendKeyAsync(Server, device, email);

    /// <summary>
    /// Names the database for a server that a test starts itself; tests on the fixture's server do
    /// not call it.
    /// </summary>
    protected abstract Task<string?> DatabaseAsync();
}

/// <summary>
/// xunit does not run tests from an abstract class, so each database needs a concrete subclass that
/// also declares its class fixture.
/// </summary>
public sealed class AccountSqliteTests(SqliteFixture fixture) : AccountTests(fixture), IClassFixture<SqliteFixture>
{
    protected override Task<string?> DatabaseAsync() => Task.FromResult<string?>(null);
}

public sealed class AccountPostgresTests(PostgresFixture fixture) : AccountTests(fixture), IClassFixture<PostgresFixture>
{
    /// <summary>
    /// Creates a database at each call, which keeps the test's own server apart from the fixture's
    /// data.
    /// </summary>
    protected override async Task<string?> DatabaseAsync() => await PostgresCluster.Instance.CreateDatabaseAsync();
}
