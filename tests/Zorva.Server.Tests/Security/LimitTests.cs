/*
 * Fires many requests at once at servers with low limits and counts how many get through.
 * Expecting the exact figure catches errors in both directions: a check and an update that are not
 * atomic admit too many, and a count that is too strict admits too few. Each test starts its own
 * server on its own database, so counts begin at zero. The abstract class runs on SQLite and
 * PostgreSQL, and a separate class runs two servers against one PostgreSQL database.
 */
using System.Net;
using Zorva.Server.Tests.Support;

namespace Zorva.Server.Tests.Security;

/// <summary>Counted limits under parallel requests: each admits exactly its figure, however many arrive at once.</summary>
public abstract class LimitTests
{
    /// <summary>
    /// Must differ from every "wrong#" guess below, or a guess would succeed and upset the counts.
    /// </summary>
    private const string Password = "right#123";

    [Theory]
    [InlineData(5, 40)]
    [InlineData(20, 200)]
    public async Task NewUsersFromOneAddressStopAtTheLimitAndAnotherAddressIsNotCounted(int limit, int parallel)
    {
        await using var server = await StartAsync(new() { ["Server:SignUpsPerAddressPerHour"] = limit.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        // Every request names a different device, so what they share is the address they come
        // from. With a limit of 5 and 40 requests, 35 must be refused.
        var answers = await Task.WhenAll(Enumerable.Range(0, parallel).Select(i =>
            server.Api.SendAsync(HttpMethod.Post, "users", server.Server.AppToken, new() { ["udid"] = $"device-{i}" })));
        Assert.Equal(limit, answers.Count(a => a.Status == HttpStatusCode.OK));
        Assert.All(answers.Where(a => a.Status != HttpStatusCode.OK), a => Assert.Equal(HttpStatusCode.TooManyRequests, a.Status));
        // Counts the rows as well as the answers, so a refused request that still created a user
        // is caught.
        Assert.Equal(limit, await server.ScalarAsync<long>("SELECT COUNT(*) FROM users"));

        using var other = LoopbackClient.From("127.0.0.2", server.Server);
        var elsewhere = await other.SendAsync(HttpMethod.Post, "users", server.Server.AppToken, new() { ["udid"] = "device-elsewhere" });
        elsewhere.Ok();
    }

    [Fact]
    public async Task ParallelPasswordGuessesGetNoMoreChecksThanTheLockoutAllows()
    {
        await using var server = await StartAsync(new() { ["Server:LockoutFailures"] = "5" });
        var owner = await server.Api.SignUpAsync();
        string email = $"guess{Guid.NewGuid():N}@example.org";
        (await owner.PostAsync("users/self/signup", new() { ["email"] = email, ["password"] = Password, ["confirm_password"] = Password })).Ok();
        var attacker = await server.Api.SignUpAsync();
        var answers = await Task.WhenAll(Enumerable.Range(0, 60).Select(i =>
            attacker.PostAsync("users/self/check", new() { ["email"] = email, ["password"] = $"wrong#{i:D3}" })));
        // A failed check is reported in the error text of an otherwise successful answer, so the
        // text has to tell a checked guess from one turned away. The 60 guesses split into 5 that
        // were checked and 55 that were not.
        var texts = answers.Select(a => a.Ok().Json!["error"]!.GetValue<string>()).ToList();
        Assert.Equal(5, texts.Count(t => t.Contains("wrong", StringComparison.Ordinal)));
        Assert.Equal(55, texts.Count(t => t.StartsWith("Too many", StringComparison.Ordinal)));
        // The correct password from the owner's session, which made no guesses, is refused too.
        // The lockout is therefore not confined to the session that guessed.
        var right = (await owner.PostAsync("users/self/check", new() { ["email"] = email, ["password"] = Password })).Ok();
        Assert.StartsWith("Too many", right.Json!["error"]!.GetValue<string>(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task ParallelPassKeyGuessesUseUpTheAttemptsExactlyAndTheRightKeyIsThenRefused()
    {
        await using var server = await StartAsync(new() { ["Server:PassKeyAttempts"] = "5" });
        var owner = await server.Api.SignUpAsync();
        string email = $"key{Guid.NewGuid():N}@example.org";
        (await owner.PostAsync("users/self/signup", new() { ["email"] = email, ["password"] = Password, ["confirm_password"] = Password })).Ok();
        var device = await server.Api.SignUpAsync();
        string key = await Outbox.SendKeyAsync(server, device, email);
        var answers = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => device.PostAsync("users/self/reset",
            new() { ["password"] = "second#12", ["confirm_password"] = "second#12", ["pass_key"] = $"WRONG{i:D3}" })));
        // Checked and refused guesses both answer with type "error", so the answers cannot show
        // how many were checked. The attempts column can: it must stop at 5 although 40 guesses
        // arrived.
        Assert.All(answers, a => Assert.Equal("error", a.Ok().Json!["type"]!.GetValue<string>()));
        Assert.Equal(5, await server.ScalarAsync<long>("SELECT MAX(attempts) FROM pass_keys"));
        // The genuine key fails once the attempts are spent, so using them up invalidates the key
        // itself and not only further wrong guesses.
        var right = await device.PostAsync("users/self/reset",
            new() { ["password"] = "second#12", ["confirm_password"] = "second#12", ["pass_key"] = key });
        Assert.Equal("error", right.Ok().Json!["type"]!.GetValue<string>());
    }

    [Fact]
    public async Task WrongDevicesCannotLockTheRightDeviceOutOfItsTokenRequests()
    {
        await using var server = await StartAsync(new() { ["Server:SignInPerMinute"] = "5" });
        var victim = await server.Api.SignUpAsync();
        var wrong = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => server.Api.TokenAsync(victim.Id, $"guessed-device-{i}")));
        // A wrong device gets a successful answer without a token while the limit lasts, and 429
        // after that. The 20 guesses name 20 different devices yet share one count, which gives 5
        // and 15.
        Assert.Equal(5, wrong.Count(a => a.Status == HttpStatusCode.OK));
        Assert.All(wrong.Where(a => a.Status == HttpStatusCode.OK), a => Assert.Null(a.Data!["accessToken"]));
        Assert.Equal(15, wrong.Count(a => a.Status == HttpStatusCode.TooManyRequests));

        // Succeeds although the wrong devices have exhausted their count, so the right device must
        // be counted separately. This request uses the first of its five places.
        var right = (await server.Api.TokenAsync(victim.Id, victim.Udid)).Ok();
        Assert.Equal(victim.Id, right.Data!["id"]!.GetValue<string>());
        var own = await Task.WhenAll(Enumerable.Range(0, 10).Select(_ => server.Api.TokenAsync(victim.Id, victim.Udid)));
        // One place was taken by the single request above, so 4 of these 10 are admitted and not
        // 5.
        Assert.Equal(4, own.Count(a => a.Status == HttpStatusCode.OK));
    }

    [Fact]
    public async Task PassKeyMailsAreLimitedPerAddressAcrossSessionsAndPerSessionAcrossAddresses()
    {
        // "Address" here is the e-mail address a mail goes to, unlike the network address in the
        // sign-up limit. The two figures differ so that the results show which limit was at work.
        await using var server = await StartAsync(new()
        {
            ["Server:PassKeyMailsPerAddressPerHour"] = "3",
            ["Server:PassKeyMailsPerSessionPerHour"] = "4",
        });
        var owner = await server.Api.SignUpAsync();
        string email = $"mail{Guid.NewGuid():N}@example.org";
        (await owner.PostAsync("users/self/signup", new() { ["email"] = email, ["password"] = Password, ["confirm_password"] = Password })).Ok();
        var sessions = await Task.WhenAll(Enumerable.Range(0, 10).Select(_ => server.Api.SignUpAsync()));
        // Ten sessions send twice each, which stays below the session limit of 4. Only the address
        // limit of 3 can act, so 17 of the 20 are refused.
        var answers = await Task.WhenAll(sessions.SelectMany(s => new[] { s, s }).Select(s => s.PostAsync("users/self/send", new() { ["email"] = email })));
        Assert.Equal(3, answers.Count(a => a.Status == HttpStatusCode.OK));
        Assert.Equal(17, answers.Count(a => a.Status == HttpStatusCode.TooManyRequests));
        await server.MailsSentAsync();
        // The outbox must match the accepted answers, so a refused request has sent no mail.
        Assert.Equal(3, Outbox.Mails(server).Count);

        // A fresh session is needed because the earlier ones have already spent part of their
        // allowance. Each of the 12 addresses is used once, so only the session limit can stop the
        // requests.
        var sender = await server.Api.SignUpAsync();
        var spread = await Task.WhenAll(Enumerable.Range(0, 12).Select(i =>
            sender.PostAsync("users/self/send", new() { ["email"] = $"someone{i}@example.org" })));
        Assert.Equal(4, spread.Count(a => a.Status == HttpStatusCode.OK));
    }

    /// <summary>
    /// Must supply an empty database on each call, since the tests count all rows of a table. Null
    /// selects SQLite.
    /// </summary>
    protected abstract Task<string?> DatabaseAsync();

    private async Task<TestServer> StartAsync(Dictionary<string, string?> settings) => await TestServer.StartAsync(await DatabaseAsync(), settings);
}

public sealed class LimitSqliteTests : LimitTests
{
    protected override Task<string?> DatabaseAsync() => Task.FromResult<string?>(null);
}

public sealed class LimitPostgresTests : LimitTests
{
    protected override async Task<string?> DatabaseAsync() => await PostgresCluster.Instance.CreateDatabaseAsync();
}

/// <summary>Two instances on one PostgreSQL database count against the same figures.</summary>
public sealed class ClusterLimitTests
{
    [Fact]
    public async Task SignUpsAndPasswordGuessesSpreadOverTwoInstancesAdmitExactlyTheirFigure()
    {
        string database = await PostgresCluster.Instance.CreateDatabaseAsync();
        // Both instances get the same keys because the requests below send one token to either of
        // them. With differing keys, one instance would refuse what the other accepts.
        var settings = new Dictionary<string, string?>
        {
            ["Server:SignUpsPerAddressPerHour"] = "10",
            ["Server:EnvKey"] = "cluster-env",
            ["Server:AppToken"] = "cluster-app",
            ["Server:AdminKey"] = "cluster-admin",
        };
        await using var first = await TestServer.StartAsync(database, settings);
        await using var second = await TestServer.StartAsync(database, settings);
        var both = new[] { first, second };
        // Even numbers go to the first instance and odd ones to the second, 20 each. Instances
        // that counted separately would admit 10 apiece, 20 in all.
        var signUps = await Task.WhenAll(Enumerable.Range(0, 40).Select(i =>
            both[i % 2].Api.SendAsync(HttpMethod.Post, "users", "cluster-app", new() { ["udid"] = $"cluster-device-{i}" })));
        var created = signUps.Where(a => a.Status == HttpStatusCode.OK).Select(a => a.Data!["accessToken"]!.GetValue<string>()).ToList();
        Assert.Equal(10, created.Count);

        string email = $"cluster{Guid.NewGuid():N}@example.org";
        (await first.Api.SendAsync(HttpMethod.Post, "users/self/signup", created[0],
            new() { ["email"] = email, ["password"] = "right#123", ["confirm_password"] = "right#123" })).Ok();
        // This token comes from the shared sign-ups and is used on both instances, whichever of
        // them issued it.
        string guesser = created[1];
        var guesses = await Task.WhenAll(Enumerable.Range(0, 60).Select(i => both[i % 2].Api.SendAsync(HttpMethod.Post, "users/self/check", guesser,
            new() { ["email"] = email, ["password"] = $"wrong#{i:D3}" })));
        // The settings above leave out the lockout figure, so the 5 rests on the server's own
        // value and must follow it if that changes. Separate counts would let 10 guesses be
        // checked.
        Assert.Equal(5, guesses.Count(a => a.Ok().Json!["error"]!.GetValue<string>().Contains("wrong", StringComparison.Ordinal)));
    }
}
