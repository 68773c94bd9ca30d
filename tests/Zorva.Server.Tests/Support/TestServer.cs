using Dapper;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;

namespace Zorva.Server.Tests.Support;

/// <summary>A real server on 127.0.0.1 with the test pack, its own data folder and a clock the test moves.</summary>
public sealed class TestServer : IAsyncDisposable
{
    private readonly TempFolder _data;

    private TestServer(RunningServer server, FakeTimeProvider clock, TempFolder data)
    {
        Server = server;
        Clock = clock;
        _data = data;
        Api = new ApiClient(server);
    }

    public RunningServer Server { get; }
    public FakeTimeProvider Clock { get; }
    public string DataDirectory => _data.Path;
    public ApiClient Api { get; }

    /// <summary>Starts on <paramref name="database"/> (null: SQLite), in <paramref name="dataDirectory"/> or a fresh temp folder.</summary>
    public static async Task<TestServer> StartAsync(string? database, IReadOnlyDictionary<string, string?>? settings = null,
        string? dataDirectory = null, bool readEveryScript = false)
    {
        var data = dataDirectory is null ? new TempFolder("server") : new TempFolder(dataDirectory, owned: false);
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 7, 1, 9, 0, 0, TimeSpan.Zero));
        var all = new Dictionary<string, string?>
        {
            ["Server:SignInPerMinute"] = "10000",
            ["Server:SpendDedupeSeconds"] = "0",
            ["Server:PasswordIterations"] = "10000",
            // Every test client is 127.0.0.1: the per-address limits are tested on servers of their own.
            ["Server:SignUpsPerAddressPerHour"] = "1000000",
            ["Server:FaultsPerMinute"] = "1000000",
            ["Server:PassKeyMailsPerAddressPerHour"] = "1000",
            ["Server:PassKeyMailsPerSessionPerHour"] = "1000",
            ["Server:MinFreeDiskMegabytes"] = "0",
        };
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>())
            all[key] = value;
        var server = await ZorvaServer.StartAsync(new ServerStartOptions
        {
            DataDirectory = data.Path,
            ContentDirectory = RepositoryPaths.TestPack,
            Database = database ?? "",
            Settings = all,
            // Instances that share a database share their keys too, as a cluster's do.
            EnvKey = all.GetValueOrDefault("Server:EnvKey"),
            AppToken = all.GetValueOrDefault("Server:AppToken"),
            AdminKey = all.GetValueOrDefault("Server:AdminKey"),
            Time = clock,
            ReadEveryScript = readEveryScript,
        });
        return new TestServer(server, clock, data);
    }

    /// <summary>One value read straight from the server's database (what a test checks was or was not stored).</summary>
    public async Task<T?> ScalarAsync<T>(string sql, object? parameters = null)
    {
        var database = Server.Services.GetRequiredService<Zorva.Server.Data.Database>();
        await using var connection = await database.OpenReadAsync(CancellationToken.None);
        return await connection.ExecuteScalarAsync<T>(sql, parameters);
    }

    /// <summary>Runs a statement straight on the server's database, outside its writer.</summary>
    public async Task ExecuteAsync(string sql, object? parameters = null)
    {
        var database = Server.Services.GetRequiredService<Zorva.Server.Data.Database>();
        await using var connection = await database.OpenReadAsync(CancellationToken.None);
        await connection.ExecuteAsync(sql, parameters);
    }

    /// <summary>Completes once the mails queued so far (pass keys, notices) are in the outbox.</summary>
    public Task MailsSentAsync() => Server.Services.GetRequiredService<Zorva.Server.Mail.MailQueue>().WhenIdleAsync();

    public async ValueTask DisposeAsync()
    {
        Api.Dispose();
        await Server.DisposeAsync();
        _data.Dispose();
    }
}
