/*
 * Starts servers on data folders in various states and checks file modes, behaviour on a full disk
 * and the message of a failed start. The abstract class holds the tests, and its two sealed
 * subclasses run them on SQLite and on PostgreSQL by what DatabaseAsync returns. Tests branch on
 * that value wherever it matters that SQLite keeps its files inside the data folder. The first two
 * tests use an in-process TestServer, while the start failures run the standalone program to its
 * exit and read its error output.
 */
using System.Net;
using Zorva.Server.Tests.Support;

namespace Zorva.Server.Tests.Data;

/// <summary>The data folder and its secret files are the owner's alone; a full disk refuses writes plainly; a start that cannot work says why.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public abstract class DataFolderTests
{
    /// <summary>
    /// As octal modes these are 0600 for files and 0700 for folders; a folder needs the execute bit
    /// to be entered.
    /// </summary>
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OwnerFolder = OwnerOnly | UnixFileMode.UserExecute;

    [Fact]
    public async Task TheDataFolderDatabaseJournalAndOutboxMailsAreTheOwnersAlone()
    {
        using var folder = new TempFolder("modes");
        // Asks for 0755, wider than the 0700 expected below, so the test covers a folder that
        // already exists when the server starts.
        Directory.CreateDirectory(folder.Path, OwnerFolder | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead
            | UnixFileMode.OtherExecute);
        await using var server = await TestServer.StartAsync(await DatabaseAsync(), dataDirectory: folder.Path);
        var session = await server.Api.SignUpAsync();
        string email = $"modes{Guid.NewGuid():N}@example.org";
        (await session.PostAsync("users/self/signup", new() { ["email"] = email, ["password"] = "right#123", ["confirm_password"] = "right#123" })).Ok();
        // Has to run before the checks, since sending a key is what puts a mail into the outbox.
        await Outbox.SendKeyAsync(server, session, email);

        Assert.Equal(OwnerFolder, File.GetUnixFileMode(folder.Path));
        string outbox = Path.Combine(folder.Path, "outbox");
        Assert.Equal(OwnerFolder, File.GetUnixFileMode(outbox));
        Assert.All(Directory.GetFiles(outbox), f => Assert.Equal(OwnerOnly, File.GetUnixFileMode(f)));
        // Checked while the server still runs: SQLite removes the -wal and -shm files when the
        // last connection closes.
        if (await DatabaseAsync() is null)
        {
            foreach (string file in new[] { "zorva.db", "zorva.db-wal", "zorva.db-shm", "keys.json" })
                Assert.Equal(OwnerOnly, File.GetUnixFileMode(Path.Combine(folder.Path, file)));
        }
    }

    [Fact]
    public async Task AFullDiskRefusesWritesWithRetryAfterServesReadsAndShowsInHealthUntilItHasRoomAgain()
    {
        // Declared before the server, so it is disposed after it and the disk is still there while
        // the server stops.
        using var disk = SmallDisk.Mount(16);
        await using var server = await TestServer.StartAsync(await DatabaseAsync(), new Dictionary<string, string?> { ["Server:MinFreeDiskMegabytes"] = "1" },
            dataDirectory: Path.Combine(disk.Path, "data"));
        // Signing up writes to the database, so it has to happen while the disk still has room.
        var session = await server.Api.SignUpAsync();
        string filler = disk.Fill();
        if (await DatabaseAsync() is not null)
            await FailTrackingWritesAsDiskFullAsync(server);
        server.Clock.Advance(TimeSpan.FromSeconds(2));

        var refused = await session.PostAsync("users/self/trackings/chapter_start", new() { ["label"] = "x" });
        Assert.Equal(HttpStatusCode.ServiceUnavailable, refused.Status);
        Assert.Equal(TimeSpan.FromSeconds(60), refused.RetryAfter);
        Assert.NotNull(refused.Json!["error"]!["message"]);
        (await session.GetAsync("home")).Ok();
        // Ok() has to pass here as well: health tells of trouble in its body, not by its status
        // code.
        var health = (await session.GetAsync("health")).Ok();
        Assert.Equal("degraded", health.Data!["status"]!.GetValue<string>());
        Assert.Equal("full", health.Data!["disk"]!.GetValue<string>());

        File.Delete(filler);
        if (await DatabaseAsync() is not null)
            await RestoreTrackingWritesAsync(server);
        // One second more than the 60 that the refusal asked for in Retry-After.
        server.Clock.Advance(TimeSpan.FromSeconds(61));
        session = await session.RefreshAsync();
        (await session.PostAsync("users/self/trackings/chapter_start", new() { ["label"] = "y" })).Ok();
        Assert.Equal("ok", (await session.GetAsync("health")).Ok().Data!["status"]!.GetValue<string>());
    }

    [Fact]
    public async Task AReadOnlyDataFolderStopsTheStandaloneServerWithOneLine()
    {
        // A read-only mount refuses writes even to root, which permission bits would not do.
        using var disk = SmallDisk.Mount(1, readOnly: true);
        var arguments = new List<string> { "--urls", "http://127.0.0.1:0", "--content", RepositoryPaths.TestPack, "--data", disk.Path };
        if (await DatabaseAsync() is { } database)
            arguments.AddRange(["--db", database]);
        var (exitCode, _, errors) = await ServerProcess.RunToExitAsync(arguments);
        Assert.NotEqual(0, exitCode);
        // Exactly one line means that no stack trace was printed beside the message.
        string line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("cannot be written", line, StringComparison.Ordinal);
        Assert.Contains(disk.Path, line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--content", "no content pack: give --content DIR")]
    [InlineData("--data", "no data folder: give --data DIR")]
    public async Task AMissingFolderStopsTheStandaloneServerWithOneLineNamingIt(string left, string expected)
    {
        using var data = new TempFolder("start");
        var arguments = new Dictionary<string, string> { ["--content"] = RepositoryPaths.TestPack, ["--data"] = data.Path };
        // Starts from a full set of options and takes one away, so that option alone is the reason
        // to stop. With "--data" left out, the program still gets its address and content pack.
        arguments.Remove(left);
        var all = new List<string> { "--urls", "http://127.0.0.1:0" };
        foreach (var (name, value) in arguments)
            all.AddRange([name, value]);
        if (await DatabaseAsync() is { } database)
            all.AddRange(["--db", database]);
        var (exitCode, _, errors) = await ServerProcess.RunToExitAsync(all);
        Assert.Equal(2, exitCode);
        string line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(expected, line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Null means SQLite inside the data folder, anything else is passed on as the PostgreSQL
    /// connection string. Tests call this several times, so it must give the same database on every
    /// call within a test.
    /// </summary>
    protected abstract Task<string?> DatabaseAsync();

    // PostgreSQL's disk is its own: the test makes its server answer as a full disk does (SQLSTATE 53100).
    private static Task FailTrackingWritesAsDiskFullAsync(TestServer server) => server.ExecuteAsync(
        "CREATE FUNCTION full_disk() RETURNS trigger AS $$ BEGIN RAISE EXCEPTION 'could not extend file' USING ERRCODE = 'disk_full'; END $$ "
        + "LANGUAGE plpgsql; CREATE TRIGGER full_disk BEFORE INSERT ON trackings FOR EACH ROW EXECUTE FUNCTION full_disk();");

    /// <summary>
    /// Drops the trigger but leaves its function, so the pair of helpers can be used once per
    /// database: a second CREATE FUNCTION would fail.
    /// </summary>
    private static Task RestoreTrackingWritesAsync(TestServer server) => server.ExecuteAsync("DROP TRIGGER full_disk ON trackings;");
}

public sealed class DataFolderSqliteTests : DataFolderTests
{
    protected override Task<string?> DatabaseAsync() => Task.FromResult<string?>(null);
}

public sealed class DataFolderPostgresTests : DataFolderTests
{
    /// <summary>
    /// Lazy creates the database at the first call and shares it with later ones. xUnit makes a new
    /// instance for each test, so tests do not share a database.
    /// </summary>
    private readonly Lazy<Task<string>> _database = new(() => PostgresCluster.Instance.CreateDatabaseAsync());

    protected override async Task<string?> DatabaseAsync() => await _database.Value;
}
