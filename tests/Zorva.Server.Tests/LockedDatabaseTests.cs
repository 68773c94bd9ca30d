/*
 * Holds SQLite's write lock from a second connection while the server receives a progress report,
 * expects 503 with Retry-After, then releases the lock and expects the same report to be stored.
 */
using System.Net;
using Microsoft.Data.Sqlite;
using Zorva.Server.Tests.Support;

namespace Zorva.Server.Tests;

public sealed class LockedDatabaseTests
{
    [Fact]
    public async Task ALockedSqliteFileGetsBusyWithRetryAfterAndTheServerRecovers()
    {
        // A busy timeout of 1 second lets the refusal come quickly.
        await using var server = await TestServer.StartAsync(null, new Dictionary<string, string?> { ["Server:BusyTimeoutSeconds"] = "1" });
        var session = await server.Api.SignUpAsync();
        var progress = new Dictionary<string, string> { ["line_number"] = "2", ["finished"] = "false" };

        // Without pooling, disposing really closes the connection, which rolls back the open
        // transaction and frees the lock for the second report.
        await using (var other = new SqliteConnection($"Data Source={Path.Combine(server.DataDirectory, "zorva.db")};Pooling=False"))
        {
            await other.OpenAsync();
            await using var hold = other.CreateCommand();
            // IMMEDIATE takes the write lock at once; a plain BEGIN would take none until its
            // first statement.
            hold.CommandText = "BEGIN IMMEDIATE";
            await hold.ExecuteNonQueryAsync();

            using var request = new HttpRequestMessage(HttpMethod.Post, "users/self/chapters/c1") { Content = new FormUrlEncodedContent(progress) };
            request.Headers.TryAddWithoutValidation("Authorization", $"Bearer {server.Server.EnvKey} {session.Token}");
            using var busy = await server.Api.Http.SendAsync(request);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, busy.StatusCode);
            Assert.Equal("1", busy.Headers.GetValues("Retry-After").Single());
        }

        (await session.PostAsync("users/self/chapters/c1", progress)).Ok();
        Assert.Equal(2, (await session.GetAsync("books/b_prologue")).Ok().Data!["book"]!["chapters"]![0]!["line_number"]!.GetValue<int>());
    }
}
