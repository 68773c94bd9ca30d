/*
 * Kills a real server process while parallel requests are writing, then opens its SQLite file
 * directly to check that what the server answered with 200 is still stored. Both tests take the
 * same path: start the server on a temporary folder, sign up over HTTP, let workers post until
 * enough answers have come back, kill the process, wait for the workers to end, and compare the
 * counts kept by the client with the rows. Those counts rise only after an OK answer has arrived.
 * The file is opened only after the server's using block has ended.
 */
using System.Net;
using Dapper;
using Microsoft.Data.Sqlite;
using Zorva.Server.Tests.Support;

namespace Zorva.Server.Tests;

public sealed class CrashTests
{
    [Fact]
    public async Task EveryAcknowledgedSpendSurvivesAKillAndTheLedgerStillMatches()
    {
        // Declared outside the try, so it is disposed after the finally block has cleared the
        // connection pools.
        using var folder = new TempFolder("crash");
        string data = folder.Path;
        // The workers send the same spend over and over and an OK is expected to have its own
        // ledger row, so the dedupe window is set to 0.
        var settings = new Dictionary<string, string> { ["Server:SpendDedupeSeconds"] = "0", ["Server:SignInPerMinute"] = "10000" };
        try
        {
            int acknowledged = 0;
            string userId;
            using (var server = await ServerProcess.StartAsync(data, settings))
            {
#pragma warning disable RS0030 // The tests' own client of the server under test.
                using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
#pragma warning restore RS0030
                var signUp = await PostAsync(http, "users", ServerProcess.AppToken, new() { ["udid"] = "crash-device" });
                var user = System.Text.Json.Nodes.JsonNode.Parse(await signUp.Content.ReadAsStringAsync())!["data"]!;
                userId = user["id"]!.GetValue<string>();
                string token = user["accessToken"]!.GetValue<string>();
                // The leading slash resolves against the host root, so a path in BaseUrl is
                // dropped. This call carries the admin key instead of the reader's token.
                using var balance = new HttpRequestMessage(HttpMethod.Post, new Uri(new Uri(server.BaseUrl), $"/admin/users/{userId}/balance"))
                {
                    Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["stones"] = "0", ["tickets"] = "100000" }),
                };
                balance.Headers.TryAddWithoutValidation("Authorization", "Bearer " + ServerProcess.AdminKey);
                Assert.Equal(HttpStatusCode.OK, (await http.SendAsync(balance)).StatusCode);

                // The token is looked at only between requests and cancels none of them. A worker
                // caught in a request by the kill leaves through the HttpRequestException instead.
                using var stop = new CancellationTokenSource();
                // Without asynchronous continuations, the worker that calls TrySetResult could run
                // the rest of the test, kill included, inside its own loop.
                var enough = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                var workers = Enumerable.Range(0, 16).Select(async _ =>
                {
                    while (!stop.IsCancellationRequested)
                    {
                        try
                        {
                            using var answer = await PostAsync(http, "users/self/items/ticket/consume", token,
                                new() { ["count"] = "1", ["scenario_id"] = "c2" });
                            // Interlocked.Increment gives each caller a different number, so just
                            // one worker sees 300. The count goes on rising after that until the
                            // kill.
                            if (answer.StatusCode == HttpStatusCode.OK && Interlocked.Increment(ref acknowledged) == 300)
                                enough.TrySetResult();
                        }
                        catch (HttpRequestException)
                        {
                            return;
                        }
                    }
                }).ToList();
                // If 300 answers do not come within 60 seconds this throws a TimeoutException, so
                // the test fails instead of hanging.
                await enough.Task.WaitAsync(TimeSpan.FromSeconds(60));
                // The kill has to come before the cancel: cancelling first would let the workers
                // finish quietly and leave no spend in flight.
                server.Kill();
                await stop.CancelAsync();
                // Once the workers have ended nobody changes the count any more, so it can be read
                // below without Interlocked.
                await Task.WhenAll(workers);
            }

            await using var connection = new SqliteConnection($"Data Source={Path.Combine(data, "zorva.db")}");
            await connection.OpenAsync();
            long spends = await connection.ExecuteScalarAsync<long>(
                "SELECT COUNT(*) FROM ledger WHERE user_id = @userId AND reason = 'ticket_spend'", new { userId });
            var sums = await connection.QuerySingleAsync<(long Delta, long Wallet)>(
                "SELECT (SELECT SUM(ticket_delta) FROM ledger WHERE user_id = @userId), "
                + "(SELECT auto_tickets + free_tickets FROM wallets WHERE user_id = @userId)", new { userId });
            // Only a lower bound, because a spend can be committed and its answer lost in the
            // kill. With 300 acknowledged, 305 rows pass and 299 fail.
            Assert.True(spends >= acknowledged, $"{acknowledged} spends acknowledged, {spends} in the ledger");
            Assert.Equal(sums.Wallet, sums.Delta);
            // One ticket per spend: 305 ledger rows must leave 100,000 - 305 = 99,695 in the
            // wallet.
            Assert.Equal(100_000 - spends, sums.Wallet);
        }
        finally
        {
            // Pooled connections keep the database file open until they are cleared.
            SqliteConnection.ClearAllPools();
        }
    }

    [Fact]
    public async Task EveryAcknowledgedReadingPositionSurvivesAKill()
    {
        using var folder = new TempFolder("crash-positions");
        string data = folder.Path;
        var settings = new Dictionary<string, string> { ["Server:SignInPerMinute"] = "10000" };
        try
        {
            var readers = new List<(string Id, string Token)>();
            // One slot per reader, written only by that reader's worker, so it needs no lock. The
            // total is shared and does need Interlocked.
            var acknowledged = new int[16];
            int total = 0;
            using (var server = await ServerProcess.StartAsync(data, settings))
            {
#pragma warning disable RS0030 // The tests' own client of the server under test.
                using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
#pragma warning restore RS0030
                for (int i = 0; i < acknowledged.Length; i++)
                {
                    var signUp = await PostAsync(http, "users", ServerProcess.AppToken, new() { ["udid"] = $"crash-reader-{i}" });
                    var user = System.Text.Json.Nodes.JsonNode.Parse(await signUp.Content.ReadAsStringAsync())!["data"]!;
                    readers.Add((user["id"]!.GetValue<string>(), user["accessToken"]!.GetValue<string>()));
                }
                var enough = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                // Each reader reports line after line, as the app does; the kill comes in the middle of it.
                var workers = readers.Select(async (reader, r) =>
                {
                    // No stop token here: a worker runs until an answer is not OK or the killed
                    // server breaks the connection.
                    for (int line = 1; ; line++)
                    {
                        try
                        {
                            using var answer = await PostAsync(http, "users/self/chapters/c1", reader.Token,
                                new() { ["line_number"] = line.ToString(System.Globalization.CultureInfo.InvariantCulture), ["finished"] = "false" });
                            // Leaving on the first refusal keeps the lines without gaps, so at
                            // most one report, the acknowledged line plus one, can be open at the
                            // kill.
                            if (answer.StatusCode != HttpStatusCode.OK)
                                return;
                            acknowledged[r] = line;
                            if (Interlocked.Increment(ref total) == 2000)
                                enough.TrySetResult();
                        }
                        catch (HttpRequestException)
                        {
                            return;
                        }
                    }
                }).ToList();
                await enough.Task.WaitAsync(TimeSpan.FromSeconds(60));
                server.Kill();
                await Task.WhenAll(workers);
            }

            await using var connection = new SqliteConnection($"Data Source={Path.Combine(data, "zorva.db")}");
            await connection.OpenAsync();
            for (int r = 0; r < readers.Count; r++)
            {
                // Dapper gives 0 when there is no row, which passes the range check only for a
                // reader with nothing acknowledged.
                long stored = await connection.ExecuteScalarAsync<long>(
                    "SELECT line_number FROM progress WHERE user_id = @id AND scenario_id = 'c1'", new { id = readers[r].Id });
                // The save after the last acknowledged one may have been stored with its answer lost, never less.
                Assert.InRange(stored, acknowledged[r], acknowledged[r] + 1);
            }
        }
        finally
        {
            SqliteConnection.ClearAllPools();
        }
    }

    /// <summary>
    /// Returns the answer whatever its status, so callers check it themselves. The header holds two
    /// values after Bearer, the environment key and the token, and is added without validation so
    /// that it goes out as written.
    /// </summary>
    private static Task<HttpResponseMessage> PostAsync(HttpClient http, string path, string token, Dictionary<string, string> form)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new FormUrlEncodedContent(form) };
        request.Headers.TryAddWithoutValidation("Authorization", $"Bearer {ServerProcess.EnvKey} {token}");
        return http.SendAsync(request);
    }
}
