/*
 * Checks the life of a session against a running server: sign-up, token, login, expiry, refused
 * keys and maintenance. The tests live in an abstract class, and the two sealed classes at the end
 * bring a SQLite or PostgreSQL fixture, so xUnit runs them once per database. Tests of one class
 * share a fixture, and with it server-wide state such as the clock and the maintenance switch.
 * Each test therefore signs up its own user, and the maintenance test switches the mode off again.
 */
using System.Net;
using Zorva.Server.Tests.Support;

namespace Zorva.Server.Tests;

public abstract class SessionTests(ServerFixture fixture)
{
    private TestServer Server => fixture.Server;

    [Fact]
    public async Task SignUpThenTokenThenLoginThenUiWordsInTheUsersLanguage()
    {
        // Signing up in "ja" and logging in with "fr" shows that the login changes the stored
        // locale.
        var signUp = await Server.Api.SignUpAsync(locale: "ja");
        var token = (await Server.Api.TokenAsync(signUp.Id, signUp.Udid)).Ok();
        Assert.Equal(signUp.Id, token.Data!["id"]!.GetValue<string>());
        Assert.False(token.Data["isTester"]!.GetValue<bool>());
        // From here on requests carry the token from the exchange, not the one from sign-up.
        var session = signUp.WithToken(token.Data["accessToken"]!.GetValue<string>());

        var login = (await session.PostAsync("users/self/login", new() { ["locale"] = "fr", ["version"] = "1.0.0", ["devise_push"] = "True" })).Ok();
        var user = login.Data!["user"]!;
        Assert.False(user["isLinked"]!.GetValue<bool>());
        Assert.Equal(signUp.Id, user["id"]!.GetValue<string>());
        Assert.Equal("fr", user["locale"]!.GetValue<string>());
        Assert.True(user["local_push"]!.GetValue<bool>());
        Assert.Equal("1.0.0", login.Data["app"]!["forceUpdateVersion"]!.GetValue<string>());

        (await session.PostAsync("users/self/login", new() { ["local_push"] = "false" })).Ok();
        // This login leaves local_push out, so the false read back is the value stored by the
        // login before it: an omitted field must not turn it on again.
        var again = (await session.PostAsync("users/self/login", new() { ["locale"] = "fr", ["version"] = "1.0.0" })).Ok();
        Assert.False(again.Data!["user"]!["local_push"]!.GetValue<bool>());

        var french = (await session.GetAsync("ui_words")).Ok().Data!.AsObject();
        (await session.PostAsync("users/self", new() { ["locale"] = "de", ["version"] = "1.0.0" })).Ok();
        var fallback = (await session.GetAsync("ui_words")).Ok().Data!.AsObject();
        Assert.NotEmpty(french);
        // Both languages must offer the same keys with different text. The keys are sorted because
        // the order of JSON properties carries no meaning.
        Assert.Equal(french.Select(p => p.Key).Order(), fallback.Select(p => p.Key).Order());
        Assert.NotEqual(french.ToJsonString(), fallback.ToJsonString());
    }

    /// <summary>
    /// A null uid stands for the user's own id. The rows are thus an unknown user with a real
    /// device, and a real user with another device; both get a normal answer with null fields, not
    /// an error status.
    /// </summary>
    [Theory]
    [InlineData("unknown-user", false)]
    [InlineData(null, true)]
    public async Task TokenForAnUnknownUserOrAnotherDeviceIsNull(string? uid, bool otherDevice)
    {
        var session = await Server.Api.SignUpAsync();
        var answer = (await Server.Api.TokenAsync(uid ?? session.Id, otherDevice ? "other-device" : session.Udid)).Ok();
        Assert.Null(answer.Data!["accessToken"]);
        Assert.Null(answer.Data["id"]);
    }

    [Fact]
    public async Task ExpiredTokenGetsTheTokenSignalAndTheRefreshedTokenWorks()
    {
        var session = await Server.Api.SignUpAsync();
        (await session.GetAsync("users/self/items")).Ok();
        // Moves the server's clock instead of waiting. Nothing moves it back, so later tests rely
        // on tokens issued after the jump.
        Server.Clock.Advance(TimeSpan.FromMinutes(61));

        var expired = await session.GetAsync("users/self/items");
        // An expired token is answered with 200 and a signal under meta, so the status alone does
        // not show it.
        Assert.Equal(HttpStatusCode.OK, expired.Status);
        Assert.Equal("expired", expired.Json!["meta"]!["token"]!.GetValue<string>());
        Assert.Null(expired.Json["data"]);

        // The refresh needs only the user id and device id under the app token; the expired token
        // plays no part.
        var refreshed = (await Server.Api.TokenAsync(session.Id, session.Udid)).Ok();
        var items = (await session.WithToken(refreshed.Data!["accessToken"]!.GetValue<string>()).GetAsync("users/self/items")).Ok();
        Assert.NotNull(items.Data!["user"]!["zorva_stone"]);
    }

    [Fact]
    public async Task AdminExpiryRevokesEveryTokenOfTheUser()
    {
        var session = await Server.Api.SignUpAsync();
        await Server.Api.AdminAsync($"admin/users/{session.Id}/expire-tokens", []);
        var answer = await session.GetAsync("home");
        // Only the presence of the signal is checked here, not its value.
        Assert.NotNull(answer.Json!["meta"]!["token"]);
    }

    /// <summary>
    /// Null means the correct value, so each row spoils one part of the header. The empty string is
    /// not replaced by the session token, because ?? reacts to null only.
    /// </summary>
    [Theory]
    [InlineData("wrong-env", null)]
    [InlineData(null, "not-a-token")]
    [InlineData(null, "")]
    public async Task WrongEnvironmentKeyOrTokenIsRefused(string? envKey, string? token)
    {
        var session = await Server.Api.SignUpAsync();
        var answer = await Server.Api.SendAsync(HttpMethod.Get, "users/self/items", token ?? session.Token, null, envKey);
        Assert.Equal(HttpStatusCode.Unauthorized, answer.Status);
        Assert.NotNull(answer.Json!["error"]!["message"]);
        // Sign-up expects the app token; a user's valid token must not open it.
        var signUp = await Server.Api.SendAsync(HttpMethod.Post, "users", session.Token, new() { ["udid"] = "x" });
        Assert.Equal(HttpStatusCode.Unauthorized, signUp.Status);
    }

    [Fact]
    public async Task MaintenanceAnswersTheSignalEverywhereButHealthAndStoresNothing()
    {
        var session = await Server.Api.SignUpAsync();
        await Server.Api.AdminAsync("admin/maintenance", new() { ["on"] = "true" });
        try
        {
            // The cases cover a user's read, a user's post, an app-token call and an unknown path
            // without authorization. The last must get the signal too, not 401 or 404.
            foreach (var answer in new[]
            {
                await session.GetAsync("home"),
                await session.PostAsync("users/self/presents"),
                await Server.Api.TokenAsync(session.Id, session.Udid),
                await Server.Api.SendRawAsync(HttpMethod.Get, "no/such/path", null, null),
            })
            {
                Assert.Equal(HttpStatusCode.OK, answer.Status);
                Assert.True(answer.Json!["meta"]!["isMaintenance"]!.GetValue<bool>());
            }
            (await Server.Api.SendRawAsync(HttpMethod.Get, "health", null, null)).Ok();
        }
        finally
        {
            // Runs even when an assertion fails; otherwise the other tests on this fixture would
            // meet a server in maintenance.
            await Server.Api.AdminAsync("admin/maintenance", new() { ["on"] = "false" });
        }
        // Read only after the switch is off, as before that the answer would be the signal. The
        // single present shows that the refused post left the list alone.
        var presents = (await session.GetAsync("users/self/presents")).Ok();
        Assert.Single(presents.Data!["presents"]!.AsArray());
    }
}

/// <summary>
/// IClassFixture sits on the concrete class, since it names the fixture type that xUnit creates and
/// passes to the constructor.
/// </summary>
public sealed class SessionSqliteTests(SqliteFixture fixture) : SessionTests(fixture), IClassFixture<SqliteFixture>;

public sealed class SessionPostgresTests(PostgresFixture fixture) : SessionTests(fixture), IClassFixture<PostgresFixture>;
