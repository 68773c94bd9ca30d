/*
 * Runs several servers, or one under special conditions, to check what has to hold outside a
 * single healthy process: limits shared through PostgreSQL, revocation across instances, a
 * database restart, a killed process, forwarded client addresses and the connection pool. Most
 * tests start TestServer instances with their own settings, in pairs through StartPairAsync where
 * two must share a database. The kill test uses separate ServerProcess instances and then reads
 * the tables directly, since the answers alone cannot show what was stored. Tests of shared limits
 * send their requests at the same time and alternate between the instances, so a count kept by one
 * instance alone would admit too many.
 */
using System.Net;
using Dapper;
using Npgsql;
using Zorva.Server.Tests.Support;

namespace Zorva.Server.Tests;

/// <summary>Two instances on one PostgreSQL database behave as one server: the same figures, one outbox, revocation.</summary>
public sealed class ClusterTests
{
    /// <summary>
    /// Both instances of a pair get the same keys, so one client's headers suit either of them.
    /// </summary>
    private static readonly Dictionary<string, string?> Shared = new()
    {
        ["Server:EnvKey"] = "cluster-env",
        ["Server:AppToken"] = "cluster-app",
        ["Server:AdminKey"] = "cluster-admin",
    };

    [Fact]
    public async Task CallerTokenAndMailLimitsAdmitExactlyTheirFigureOverBothInstancesIntoOneOutbox()
    {
        using var outbox = new TempFolder("cluster-outbox");
        // A copy, so that the additions do not reach the other tests that use Shared.
        var settings = new Dictionary<string, string?>(Shared)
        {
            ["Server:SignInPerMinute"] = "8",
            ["Server:PassKeyMailsPerAddressPerHour"] = "3",
            ["Server:Outbox"] = outbox.Path,
        };
        var (first, second) = await StartPairAsync(settings);
        // Disposal runs in reverse order: b, then a, then the outbox folder, which therefore
        // outlasts the servers that write to it.
        await using var a = first;
        await using var b = second;
        var both = new[] { a, b };

        // One caller's sign-in style requests, spread over both instances.
        var caller = await a.Api.SignUpAsync();
        // Twenty requests go to each instance at once. Separate counters would admit 8 on each, 16
        // in all, where the shared figure is 8.
        var checks = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => both[i % 2].Api.SendAsync(HttpMethod.Post, "users/self/check",
            caller.Token, new() { ["email"] = "not-an-address", ["password"] = "wrong#123" })));
        // Counted by status alone: a failed check still answers 200, so the 200s are the requests
        // that the limit let through.
        Assert.Equal(8, checks.Count(c => c.Status == HttpStatusCode.OK));
        Assert.Equal(32, checks.Count(c => c.Status == HttpStatusCode.TooManyRequests));

        // Token requests of one device.
        var device = await b.Api.SignUpAsync();
        var tokens = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => both[i % 2].Api.TokenAsync(device.Id, device.Udid)));
        // The status is not enough here, because a token request can answer 200 without an
        // accessToken.
        Assert.Equal(8, tokens.Count(t => t.Status == HttpStatusCode.OK && t.Data?["accessToken"] is not null));

        // Pass-key mails to one address, asked for by ten sessions through both instances, land in the one outbox.
        string email = $"cluster{Guid.NewGuid():N}@example.org";
        var owner = await a.Api.SignUpAsync();
        (await owner.PostAsync("users/self/signup", new() { ["email"] = email, ["password"] = "right#123", ["confirm_password"] = "right#123" }))
            .Ok();
        var senders = await Task.WhenAll(Enumerable.Range(0, 10).Select(i => both[i % 2].Api.SignUpAsync()));
        // Each of the ten sessions sends only twice, well below its own limit of 8, so the
        // address's limit of 3 is what refuses the rest.
        var sends = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => senders[i % 10].PostAsync("users/self/send", new() { ["email"] = email })));
        // Both instances must finish their mails before the files are counted, or the count could
        // come out too low.
        await a.MailsSentAsync();
        await b.MailsSentAsync();
        Assert.Equal(3, sends.Count(s => s.Status == HttpStatusCode.OK));
        Assert.Equal(3, Directory.GetFiles(outbox.Path, "*.eml").Length);
        // Neither instance may fall back to an outbox in its own data folder, where a mail would
        // escape the count above.
        Assert.False(Directory.Exists(Path.Combine(a.DataDirectory, "outbox")));
        Assert.False(Directory.Exists(Path.Combine(b.DataDirectory, "outbox")));
    }

    [Fact]
    public async Task TheDailyVideoLimitGrantsExactlyItsFigureOverBothInstances()
    {
        var (first, second) = await StartPairAsync(Shared);
        await using var a = first;
        await using var b = second;
        var both = new[] { a, b };
        var viewer = await a.Api.SignUpAsync();
        // Twenty separate tokens are collected before any is claimed, so the claims compete for
        // the daily limit and not for one token.
        var adTokens = await Task.WhenAll(Enumerable.Range(0, 20).Select(async i =>
            (await both[i % 2].Api.SendAsync(HttpMethod.Get, "ads", viewer.Token)).Ok().Data!["ad_token"]!.GetValue<string>()));
        // Token i goes back to the instance that issued it, since both steps choose by i % 2. What
        // the two instances share here is the viewer's daily count.
        var claims = await Task.WhenAll(adTokens.Select((token, i) =>
            both[i % 2].Api.SendAsync(HttpMethod.Post, "ads", viewer.Token, new() { ["ad_token"] = token })));
        // A 200 may also carry granted false for a used token, so both conditions are needed.
        int granted = claims.Count(c => c.Status == HttpStatusCode.OK && c.Data!["granted"]!.GetValue<bool>());
        Assert.Equal(3, granted);
        // The other 17 of the 20 must be refused by the limit; a 200 without a grant would make
        // this count fall short.
        Assert.Equal(17, claims.Count(c => c.Status == HttpStatusCode.TooManyRequests));
    }

    [Fact]
    public async Task ARevocationOnOneInstanceReachesTheOtherWithinTheCacheSecond()
    {
        var (first, second) = await StartPairAsync(Shared);
        await using var a = first;
        await using var b = second;
        var session = await a.Api.SignUpAsync();
        // The same account and token, sent to the second instance. Both instances accept the token
        // before it is revoked, so b may still remember it as valid.
        var onB = session with { Api = b.Api };
        (await session.GetAsync("users/self/presents")).Ok();
        (await onB.GetAsync("users/self/presents")).Ok();

        (await a.Api.AdminAsync($"admin/users/{session.Id}/expire-tokens", [])).Ok();
        // The instance that carried out the revocation refuses the token at once, with no move of
        // the clock.
        Assert.Equal("expired", (await session.GetAsync("users/self/presents")).Json!["meta"]!["token"]!.GetValue<string>());
        // The other instance may go on accepting the token for one second, so its clock is moved
        // by exactly that much.
        b.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal("expired", (await onB.GetAsync("users/self/presents")).Json!["meta"]!["token"]!.GetValue<string>());
        (await (await onB.RefreshAsync()).GetAsync("users/self/presents")).Ok();
    }

    [Fact]
    public async Task ReadinessFailsWhileTheDatabaseIsDownAndRequestsWorkAtOnceAfterARestart()
    {
        // A cluster of its own, because stopping the shared one would break other tests that use
        // it.
        var cluster = PostgresCluster.StartOwn();
        try
        {
            await using var server = await TestServer.StartAsync(await cluster.CreateDatabaseAsync());
            var session = await server.Api.SignUpAsync();
            Assert.Equal(HttpStatusCode.OK, (await Ready(server)).Status);
            (await session.PostAsync("users/self/chapters/c1", new() { ["line_number"] = "3", ["finished"] = "false" })).Ok();

            cluster.StopServer();
            var down = await Ready(server);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, down.Status);
            Assert.Equal(TimeSpan.FromSeconds(1), down.RetryAfter);
            // Liveness must not depend on the database: the process is still healthy while
            // readiness reports 503.
            Assert.Equal(HttpStatusCode.OK, (await server.Api.SendAsync(HttpMethod.Get, "health/live", "")).Status);
            cluster.StartServer();
            // Asked straight after the restart without moving the clock, so the earlier failure
            // must not be remembered.
            Assert.Equal(HttpStatusCode.OK, (await Ready(server)).Status);

            // A restart that no readiness check saw: the pooled connections it broke are replaced on the first request.
            cluster.StopServer();
            cluster.StartServer();
            server.Clock.Advance(TimeSpan.FromSeconds(2));
            (await session.PostAsync("users/self/chapters/c1", new() { ["line_number"] = "4", ["finished"] = "false" })).Ok();
            (await session.GetAsync("users/self/presents")).Ok();
        }
        finally
        {
            // An exception thrown in a finally block would replace the test's own failure, so the
            // one for a server that is already stopped is swallowed.
            try
            {
                cluster.StopServer();
            }
            catch (InvalidOperationException)
            {
                // Already stopped by a failed step; the cluster's own exit handler removes it.
            }
        }
    }

    [Fact]
    public async Task KillingOneInstanceUnderLoadLosesNoAcknowledgedSpend()
    {
        string database = await PostgresCluster.Instance.CreateDatabaseAsync();
        using var dataA = new TempFolder("cluster-kill-a");
        using var dataB = new TempFolder("cluster-kill-b");
        // The workers send the same form again and again, and each must count as its own spend, so
        // deduplication is off. The sign-in limit is raised well out of the way.
        var settings = new Dictionary<string, string> { ["Server:SpendDedupeSeconds"] = "0", ["Server:SignInPerMinute"] = "10000" };
        // Separate processes, so that one can be killed in the middle of its work without an
        // orderly shutdown.
        using var victim = await ServerProcess.StartAsync(dataA.Path, settings, database);
        using var survivor = await ServerProcess.StartAsync(dataB.Path, settings, database);
#pragma warning disable RS0030 // The tests' own clients of the servers under test.
        using var toVictim = new HttpClient { BaseAddress = new Uri(victim.BaseUrl) };
        using var toSurvivor = new HttpClient { BaseAddress = new Uri(survivor.BaseUrl) };
#pragma warning restore RS0030
        using var signUp = await PostAsync(toVictim, "users", ServerProcess.AppToken, new() { ["udid"] = "cluster-kill-device" });
        var user = System.Text.Json.Nodes.JsonNode.Parse(await signUp.Content.ReadAsStringAsync())!["data"]!;
        string userId = user["id"]!.GetValue<string>();
        string token = user["accessToken"]!.GetValue<string>();
        // The leading slash resolves the admin path from the root of the host, whatever path
        // BaseUrl has. The balance is set through the survivor for a user created through the
        // victim, and is far larger than the test needs.
        using (var balance = new HttpRequestMessage(HttpMethod.Post, new Uri(new Uri(survivor.BaseUrl), $"/admin/users/{userId}/balance"))
        {
            Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["stones"] = "0", ["tickets"] = "100000" }),
        })
        {
            balance.Headers.TryAddWithoutValidation("Authorization", "Bearer " + ServerProcess.AdminKey);
            Assert.Equal(HttpStatusCode.OK, (await toSurvivor.SendAsync(balance)).StatusCode);
        }

        int acknowledged = 0;
        using var stop = new CancellationTokenSource();
        // Without this option, the worker that sets the result could run the rest of the test, the
        // kill included, inside its own call.
        var killAt = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var enough = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // ToList starts all sixteen workers now; a lazy sequence would not start them until it was
        // enumerated. Even numbers call the victim and odd ones the survivor.
        var workers = Enumerable.Range(0, 16).Select(async i =>
        {
            var http = i % 2 == 0 ? toVictim : toSurvivor;
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    using var answer = await PostAsync(http, "users/self/items/ticket/consume", token, new() { ["count"] = "1", ["scenario_id"] = "c2" });
                    if (answer.StatusCode != HttpStatusCode.OK)
                        continue;
                    // Counted only after a 200 has arrived. Increment gives each number to one
                    // worker, so the tests for 300 and 600 cannot be skipped or met twice.
                    int count = Interlocked.Increment(ref acknowledged);
                    if (count == 300)
                        killAt.TrySetResult();
                    if (count == 600)
                        enough.TrySetResult();
                }
                catch (HttpRequestException)
                {
                    // A worker whose server is gone ends here, and the survivor's workers carry
                    // the count on to 600. The spend it was waiting for may have been stored
                    // without being counted.
                    return;
                }
            }
        }).ToList();
        await killAt.Task.WaitAsync(TimeSpan.FromSeconds(60));
        victim.Kill();
        await enough.Task.WaitAsync(TimeSpan.FromSeconds(60));
        // The workers must all have ended before the tables are read, or new spends could fall
        // between the two queries.
        await stop.CancelAsync();
        await Task.WhenAll(workers);

        await using var connection = new NpgsqlConnection(database);
        await connection.OpenAsync();
        long spends = await connection.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM ledger WHERE user_id = @userId AND reason = 'ticket_spend'", new { userId });
        var sums = await connection.QuerySingleAsync<(long Delta, long Wallet)>(
            "SELECT (SELECT SUM(ticket_delta) FROM ledger WHERE user_id = @userId), "
            + "(SELECT auto_tickets + free_tickets FROM wallets WHERE user_id = @userId)", new { userId });
        // The ledger may hold more than was acknowledged, as the victim can store a spend and die
        // before answering. With 600 acknowledged, 603 rows are fine, but 599 would mean a lost
        // spend.
        Assert.True(spends >= acknowledged, $"{acknowledged} spends acknowledged, {spends} in the ledger");
        // The ticket changes in the ledger, the admin's grant included, must add up to what the
        // wallet holds, so neither may be written without the other.
        Assert.Equal(sums.Wallet, sums.Delta);
        // Each spend takes one ticket: 605 rows must leave 99,395. A row without its deduction, or
        // a double one, breaks this.
        Assert.Equal(100_000 - spends, sums.Wallet);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task BehindATrustedBalancerSignUpsAreCountedPerForwardedClient(bool trusted)
    {
        var settings = new Dictionary<string, string?> { ["Server:SignUpsPerAddressPerHour"] = "2" };
        if (trusted)
            settings["Server:TrustedProxies"] = "127.0.0.1";
        await using var server = await TestServer.StartAsync(null, settings);
        // Signs up with a new udid each time, so the address is the only thing that repeated calls
        // have in common. The connection itself always comes from the local machine; only the
        // header names the client.
        async Task<HttpStatusCode> SignUpFromAsync(string client)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "users")
            {
                Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["udid"] = Guid.NewGuid().ToString("N") }),
            };
            request.Headers.TryAddWithoutValidation("Authorization", $"Bearer {server.Server.EnvKey} {server.Server.AppToken}");
            request.Headers.TryAddWithoutValidation("X-Forwarded-For", client);
            using var response = await server.Api.Http.SendAsync(request);
            return response.StatusCode;
        }
        Assert.Equal(HttpStatusCode.OK, await SignUpFromAsync("192.0.2.1"));
        Assert.Equal(HttpStatusCode.OK, await SignUpFromAsync("192.0.2.1"));
        Assert.Equal(HttpStatusCode.TooManyRequests, await SignUpFromAsync("192.0.2.1"));
        // Another client behind the balancer has its own allowance; without trust the header names nobody.
        Assert.Equal(trusted ? HttpStatusCode.OK : HttpStatusCode.TooManyRequests, await SignUpFromAsync("192.0.2.2"));
    }

    [Fact]
    public async Task AnInstanceHoldsNoMoreConnectionsThanItsPoolSetting()
    {
        // The tests' connection strings name their own pool size, which would win over the setting.
        string database = (await PostgresCluster.Instance.CreateDatabaseAsync()).Replace(";Maximum Pool Size=80", "", StringComparison.Ordinal);
        await using var server = await TestServer.StartAsync(database, new Dictionary<string, string?> { ["Server:DbPoolSize"] = "3" });
        // Thirty sign-ups and then thirty reads at once, ten times the pool: requests must wait
        // for a free connection instead of failing or opening more.
        var sessions = await Task.WhenAll(Enumerable.Range(0, 30).Select(_ => server.Api.SignUpAsync()));
        var answers = await Task.WhenAll(sessions.Select(s => s.GetAsync("users/self/presents")));
        Assert.All(answers, a => a.Ok());
        // Opened outside the pool. The query leaves out its own backend, so what remains are the
        // server's connections.
        await using var connection = new NpgsqlConnection(database + ";Pooling=false");
        await connection.OpenAsync();
        long held = await connection.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM pg_stat_activity WHERE datname = current_database() AND pid <> pg_backend_pid()");
        // The lower bound shows that the query really sees the server's connections; a count of 0
        // would prove nothing about the limit.
        Assert.InRange(held, 1, 3);
    }

    [Fact]
    public async Task ABalancersHealthChecksAreNotBarredWithTheClientsItForwards()
    {
        // The four requests with an invented token go past the limit of 3 faults, so the next one
        // is barred with 429. The health check that follows comes from the same client and must
        // still be answered.
        await using var server = await TestServer.StartAsync(null, new Dictionary<string, string?> { ["Server:FaultsPerMinute"] = "3" });
        for (int i = 0; i < 4; i++)
            await server.Api.SendAsync(HttpMethod.Get, "users/self/presents", "made-up-token");
        Assert.Equal(HttpStatusCode.TooManyRequests, (await server.Api.SendAsync(HttpMethod.Get, "users/self/presents", "made-up-token")).Status);
        Assert.Equal(HttpStatusCode.OK, (await Ready(server)).Status);
    }

    /// <summary>
    /// Starts the second instance only once the first is up, on the same new database and with the
    /// same settings. The caller owns both and must dispose them.
    /// </summary>
    private static async Task<(TestServer First, TestServer Second)> StartPairAsync(IReadOnlyDictionary<string, string?> settings)
    {
        string database = await PostgresCluster.Instance.CreateDatabaseAsync();
        var first = await TestServer.StartAsync(database, settings);
        return (first, await TestServer.StartAsync(database, settings));
    }

    /// <summary>
    /// Sends no token and leaves the answer unchecked, so that a test can also expect a 503.
    /// </summary>
    private static Task<Answer> Ready(TestServer server) => server.Api.SendAsync(HttpMethod.Get, "health/ready", "");

    /// <summary>
    /// Sends a form to a separate server process. The token is the app token for a sign-up and the
    /// user's own afterwards. The caller disposes the response.
    /// </summary>
    private static Task<HttpResponseMessage> PostAsync(HttpClient http, string path, string token, Dictionary<string, string> form)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new FormUrlEncodedContent(form) };
        request.Headers.TryAddWithoutValidation("Authorization", $"Bearer {ServerProcess.EnvKey} {token}");
        return http.SendAsync(request);
    }
}
