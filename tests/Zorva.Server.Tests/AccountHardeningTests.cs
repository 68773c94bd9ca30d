/*
 * Drives the account and ad endpoints of a running test server over HTTP and checks what a client
 * can learn or cause. Known and unknown addresses are compared by answer and by the password work
 * spent, which MeasureAsync reads from PasswordService. Other tests look past the answers, into
 * the database and the outbox, or send many requests at once and count the outcomes. The tests sit
 * in an abstract class, and two derived classes run them, one with the SQLite fixture and one with
 * the PostgreSQL fixture. That fixture is shared by a class's tests, so addresses carry a fresh
 * GUID.
 */
using System.Net;
using Dapper;
using Microsoft.Extensions.DependencyInjection;
using MimeKit;
using Zorva.Server.Security;
using Zorva.Server.Tests.Support;

namespace Zorva.Server.Tests;

/// <summary>Answers about addresses tell nobody which have accounts; addresses are ones a mail can go to; races end as on one writer.</summary>
public abstract class AccountHardeningTests(ServerFixture fixture)
{
    /// <summary>
    /// The correct password of accounts made by RegisterAsync; the wrong guesses differ from it but
    /// have the same form.
    /// </summary>
    private const string Password = "right#123";

    private TestServer Server => fixture.Server;

    [Fact]
    public async Task KnownAndUnknownAddressesGetTheSameAnswersAfterTheSameWork()
    {
        var owner = await Server.Api.SignUpAsync();
        string known = await RegisterAsync(owner);
        string unknown = $"nobody{Guid.NewGuid():N}@example.org";
        // A third session asks, so neither answer can depend on owning the account.
        var asker = await Server.Api.SignUpAsync();

        var (knownCheck, knownWork) = await MeasureAsync(() => asker.PostAsync("users/self/check", new() { ["email"] = known, ["password"] = "wrong#123" }));
        var (unknownCheck, unknownWork) = await MeasureAsync(() => asker.PostAsync("users/self/check", new() { ["email"] = unknown, ["password"] = "wrong#123" }));
        Assert.Equal(knownCheck.Body, unknownCheck.Body);
        // Requires exactly one password operation before comparing, because two zeros would also
        // be equal.
        Assert.Equal(1, knownWork);
        Assert.Equal(knownWork, unknownWork);

        var (knownSend, knownSendWork) = await MeasureAsync(() => asker.PostAsync("users/self/send", new() { ["email"] = known }));
        var (unknownSend, unknownSendWork) = await MeasureAsync(() => asker.PostAsync("users/self/send", new() { ["email"] = unknown }));
        // The answer may repeat the address that was sent, so both are replaced by one word before
        // the bodies are compared.
        Assert.Equal(knownSend.Body.Replace(known, "ADDRESS", StringComparison.Ordinal), unknownSend.Body.Replace(unknown, "ADDRESS", StringComparison.Ordinal));
        Assert.Equal(1, knownSendWork);
        Assert.Equal(knownSendWork, unknownSendWork);

        // Adds five wrong guesses per address to the one made above, enough to lock both.
        for (int i = 0; i < 5; i++)
        {
            await asker.PostAsync("users/self/check", new() { ["email"] = known, ["password"] = "wrong#123" });
            await asker.PostAsync("users/self/check", new() { ["email"] = unknown, ["password"] = "wrong#123" });
        }
        // The password is now the right one for the known address. A locked address must still
        // answer "Too many", and without any password operation, so neither text nor work tells
        // the two apart.
        var (knownLocked, knownLockedWork) = await MeasureAsync(() => asker.PostAsync("users/self/check", new() { ["email"] = known, ["password"] = Password }));
        var (unknownLocked, unknownLockedWork) = await MeasureAsync(() => asker.PostAsync("users/self/check", new() { ["email"] = unknown, ["password"] = Password }));
        Assert.Equal(knownLocked.Body, unknownLocked.Body);
        Assert.StartsWith("Too many", knownLocked.Json!["error"]!.GetValue<string>(), StringComparison.Ordinal);
        Assert.Equal(0, knownLockedWork);
        Assert.Equal(0, unknownLockedWork);
    }

    [Fact]
    public async Task ATakenAddressGetsTheRefusalOfAnyUnusableAddressAndItsOwnerANotice()
    {
        var owner = await Server.Api.SignUpAsync();
        string email = await RegisterAsync(owner);
        var other = await Server.Api.SignUpAsync();
        // Sent in capitals to show that an address counts as taken whatever its case.
        var taken = (await other.PostAsync("users/self/signup", new() { ["email"] = email.ToUpperInvariant(), ["password"] = Password, ["confirm_password"] = Password })).Ok();
        // A refusal for a different reason: this session already has an address. Its body is the
        // yardstick for the taken one.
        var linkedAlready = (await owner.PostAsync("users/self/signup", new() { ["email"] = $"second{Guid.NewGuid():N}@example.org", ["password"] = Password, ["confirm_password"] = Password })).Ok();
        Assert.Equal("error", taken.Json!["type"]!.GetValue<string>());
        Assert.Equal(linkedAlready.Body, taken.Body);
        Assert.DoesNotContain("account", taken.Json["error"]!.GetValue<string>(), StringComparison.OrdinalIgnoreCase);
        // Awaited before the outbox is read, so that a notice still on its way is not missed.
        await Server.MailsSentAsync();
        var notices = new List<MimeMessage>();
        foreach (string file in Outbox.Mails(Server))
            notices.Add(await MimeMessage.LoadAsync(file));
        // Exactly one mail may go to the owner. The outbox can also hold mail from other tests on
        // the same fixture, hence the filter by address.
        var notice = Assert.Single(notices, m => m.To.Mailboxes.Single().Address == email);
        Assert.Contains("tried to register", notice.TextBody, StringComparison.Ordinal);
    }

    /// <summary>
    /// Covers misplaced dots, a display name and a domain without a dot, plus two lookalikes:
    /// U+212A is the Kelvin sign, which lower-cases to an ordinary k, and U+0261 resembles g.
    /// </summary>
    [Theory]
    [InlineData("a..b@example.org")]
    [InlineData(".a@example.org")]
    [InlineData("a.@example.org")]
    [InlineData("a@x..test")]
    [InlineData("\u212Aate@example.org")]
    [InlineData("kate@example.or\u0261")]
    [InlineData("Kate <kate@example.org>")]
    [InlineData("kate@example")]
    public async Task AddressesAMailCannotGoToAreRefusedAtSignUpAndLinkWithoutAFault(string address)
    {
        var session = await Server.Api.SignUpAsync();
        var signUp = (await session.PostAsync("users/self/signup", new() { ["email"] = address, ["password"] = Password, ["confirm_password"] = Password })).Ok();
        Assert.Equal("The mail address is not valid.", signUp.Json!["error"]!.GetValue<string>());
        // Linking answers with an error too, but its text is left open here, unlike the one for
        // sign-up.
        var link = (await session.PostAsync("users/self/link", new() { ["email"] = address, ["password"] = Password })).Ok();
        Assert.Equal("error", link.Json!["type"]!.GetValue<string>());
        (await session.PostAsync("users/self/send", new() { ["email"] = address })).Ok();
        // The user row must still have no address after all three requests.
        Assert.Null(await Server.ScalarAsync<string?>("SELECT email FROM users WHERE id = @id", new { id = session.Id }));
    }

    [Fact]
    public async Task AddressesAreStoredTrimmedAndMatchWhateverTheirCase()
    {
        var session = await Server.Api.SignUpAsync();
        string email = $"Mixed.Case+{Guid.NewGuid():N}@Example.org";
        (await session.PostAsync("users/self/signup", new() { ["email"] = "  " + email + " ", ["password"] = Password, ["confirm_password"] = Password })).Ok();
        // The outer spaces are gone but the capitals remain: the address is stored as typed, and
        // only matching ignores case.
        Assert.Equal(email, await Server.ScalarAsync<string?>("SELECT email FROM users WHERE id = @id", new { id = session.Id }));
        var device = await Server.Api.SignUpAsync();
        // A second session signs in with the lower-case form, so the match cannot come from the
        // first session.
        Assert.Equal("success", (await device.PostAsync("users/self/check", new() { ["email"] = email.ToLowerInvariant(), ["password"] = Password })).Ok().Json!["type"]!.GetValue<string>());
    }

    [Fact]
    public async Task AnAddressStoredBeforeItWasCheckedGetsNoPassKeyRowAndNoFault()
    {
        var session = await Server.Api.SignUpAsync();
        // The double dot makes this an address that sign-up refuses, so the row has to be written
        // directly. It contains no capitals and can serve as its own email_key.
        string stored = $"a..{Guid.NewGuid():N}@example.org";
        var database = Server.Server.Services.GetRequiredService<Zorva.Server.Data.Database>();
        await database.WriteAsync((connection, transaction) => connection.ExecuteAsync(
            "UPDATE users SET email = @stored, email_key = @stored, password_hash = 'x' WHERE id = @id", new { stored, id = session.Id }, transaction),
            CancellationToken.None);
        var device = await Server.Api.SignUpAsync();
        var answer = await device.PostAsync("users/self/send", new() { ["email"] = stored });
        Assert.Equal(HttpStatusCode.OK, answer.Status);
        await Server.MailsSentAsync();
        // Counted by requester, since other tests on the same database may leave pass key rows of
        // their own.
        Assert.Equal(0, await Server.ScalarAsync<long>("SELECT COUNT(*) FROM pass_keys WHERE requester_id = @id", new { id = device.Id }));
    }

    [Fact]
    public async Task AResetWithThePassKeyLiftsTheLockThatGuessesLeftOnTheAddress()
    {
        var owner = await Server.Api.SignUpAsync();
        string email = await RegisterAsync(owner);
        var device = await Server.Api.SignUpAsync();
        for (int i = 0; i < 5; i++)
            await device.PostAsync("users/self/check", new() { ["email"] = email, ["password"] = "wrong#123" });
        // Even the right password is refused now, which proves the lock is in place before the
        // reset.
        var locked = (await device.PostAsync("users/self/check", new() { ["email"] = email, ["password"] = Password })).Ok();
        Assert.StartsWith("Too many", locked.Json!["error"]!.GetValue<string>(), StringComparison.Ordinal);
        // The same device asks for the key and redeems it.
        string key = await Outbox.SendKeyAsync(Server, device, email);
        (await device.PostAsync("users/self/reset", new() { ["password"] = "second#12", ["confirm_password"] = "second#12", ["pass_key"] = key })).Ok();
        // Succeeds only if the reset changed the password and also lifted the lock, as no time is
        // allowed to pass in between.
        var check = (await device.PostAsync("users/self/check", new() { ["email"] = email, ["password"] = "second#12" })).Ok();
        Assert.Equal("success", check.Json!["type"]!.GetValue<string>());
    }

    [Fact]
    public async Task ParallelSignUpsWithOneAddressRegisterItOnceAndRefuseTheRestPlainly()
    {
        string email = $"race{Guid.NewGuid():N}@example.org";
        // The sessions are created beforehand, so only the sign-ups with the shared address
        // compete.
        var sessions = await Task.WhenAll(Enumerable.Range(0, 30).Select(_ => Server.Api.SignUpAsync()));
        var answers = await Task.WhenAll(sessions.Select(s =>
            s.PostAsync("users/self/signup", new() { ["email"] = email, ["password"] = Password, ["confirm_password"] = Password })));
        // Losing the race must be an ordinary refusal with status 200, not a server error.
        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a.Status));
        Assert.Single(answers, a => a.Json!["type"]!.GetValue<string>() == "success");
        Assert.All(answers.Where(a => a.Json!["type"]!.GetValue<string>() != "success"),
            a => Assert.Equal("This mail address cannot be registered.", a.Json!["error"]!.GetValue<string>()));
        // The address is all lower case, so it can be compared with email_key as it stands. The
        // count shows that the one success left one row.
        Assert.Equal(1, await Server.ScalarAsync<long>("SELECT COUNT(*) FROM users WHERE email_key = @key", new { key = email }));
    }

    [Fact]
    public async Task OneAdTokenRedeemedInParallelGrantsOnceAndTellsTheRestNotGranted()
    {
        var session = await Server.Api.SignUpAsync();
        string token = (await session.GetAsync("ads")).Ok().Data!["ad_token"]!.GetValue<string>();
        var answers = await Task.WhenAll(Enumerable.Range(0, 40).Select(_ => session.PostAsync("ads", new() { ["ad_token"] = token })));
        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a.Status));
        // The other 39 answers also have status 200 but carry granted = false.
        Assert.Single(answers, a => a.Data!["granted"]!.GetValue<bool>());
    }

    [Fact]
    public async Task ParallelAdTokensGrantExactlyTheDailyLimit()
    {
        var session = await Server.Api.SignUpAsync();
        var tokens = new List<string>();
        // Tokens are fetched one after another before any is redeemed, so all 20 are in hand when
        // the parallel requests start.
        for (int i = 0; i < 20; i++)
            tokens.Add((await session.GetAsync("ads")).Ok().Data!["ad_token"]!.GetValue<string>());
        var answers = await Task.WhenAll(tokens.Select(t => session.PostAsync("ads", new() { ["ad_token"] = t })));
        // Three grants and 17 refusals make up all 20 answers, so no request may end in any other
        // way. A check of the limit that was not atomic with the grant could let a fourth through.
        Assert.Equal(3, answers.Count(a => a.Status == HttpStatusCode.OK && a.Data!["granted"]!.GetValue<bool>()));
        Assert.Equal(17, answers.Count(a => a.Status == HttpStatusCode.TooManyRequests));
    }

    /// <summary>
    /// Links a new address to the session and returns it in lower case; Ok() stands between a
    /// failed request and the tests that build on it.
    /// </summary>
    private async Task<string> RegisterAsync(Session owner)
    {
        string email = $"known{Guid.NewGuid():N}@example.org";
        (await owner.PostAsync("users/self/signup", new() { ["email"] = email, ["password"] = Password, ["confirm_password"] = Password })).Ok();
        return email;
    }

    /// <summary>
    /// Returns the answer with the growth of PasswordService.Operations during the request. The
    /// counter belongs to the whole server, so nothing else may use passwords meanwhile; requests
    /// are therefore measured one at a time.
    /// </summary>
    private async Task<(Answer Answer, long Work)> MeasureAsync(Func<Task<Answer>> request)
    {
        var passwords = Server.Server.Services.GetRequiredService<PasswordService>();
        // Lets earlier mail work finish first, so that it cannot add to the count of this request.
        await Server.MailsSentAsync();
        long before = passwords.Operations;
        var answer = (await request()).Ok();
        return (answer, passwords.Operations - before);
    }
}

/// <summary>
/// xUnit does not run the abstract base by itself; this class supplies the fixture, created once
/// for all its tests.
/// </summary>
public sealed class AccountHardeningSqliteTests(SqliteFixture fixture) : AccountHardeningTests(fixture), IClassFixture<SqliteFixture>;

/// <summary>
/// Repeats the same tests on PostgreSQL, where the parallel ones meet another database's locking
/// and constraint behaviour.
/// </summary>
public sealed class AccountHardeningPostgresTests(PostgresFixture fixture) : AccountHardeningTests(fixture), IClassFixture<PostgresFixture>;
