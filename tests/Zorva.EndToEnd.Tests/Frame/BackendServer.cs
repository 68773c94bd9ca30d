using System.Text.Json.Nodes;
using Zorva.Engine.Testing.Platform;
using Zorva.Server;

namespace Zorva.EndToEnd.Tests.Frame;

/// <summary>The real backend on 127.0.0.1 with the test content pack, in its own temporary folder.</summary>
public sealed class BackendServer : IAsyncDisposable
{
    private readonly string _data;

    private BackendServer(string data, RunningServer server) => (_data, Server) = (data, server);

    public RunningServer Server { get; }

    /// <summary>Where the server writes its mails when no SMTP host is set.</summary>
    public string Outbox => Path.Combine(_data, "outbox");

    /// <summary>The tracking events the server stored, oldest first, as event name and the fields' JSON.</summary>
    public IReadOnlyList<(string UserId, string Event, string Fields)> Trackings()
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(_data, "zorva.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT user_id, event, fields_json FROM trackings ORDER BY id";
        using var reader = command.ExecuteReader();
        var rows = new List<(string, string, string)>();
        while (reader.Read())
            rows.Add((reader.GetString(0), reader.GetString(1), reader.GetString(2)));
        return rows;
    }

    /// <summary>Starts a server; <paramref name="extraWords"/> are added to the pack's UI words of every language.</summary>
    public static async Task<BackendServer> StartAsync(string forceUpdateVersion = "1.0.0", bool maintenance = false,
        IReadOnlyDictionary<string, string>? extraWords = null, string pack = "test-pack")
    {
        string data = Path.Combine(Path.GetTempPath(), "zorva-e2e-server-" + Guid.NewGuid().ToString("N")[..10]);
        string content = Path.Combine(RepositoryRoot(), "content", pack);
        if (extraWords is not null)
            content = CopyWithWords(content, Path.Combine(data, "pack"), extraWords);
        var server = await ZorvaServer.StartAsync(new ServerStartOptions
        {
            DataDirectory = data,
            ContentDirectory = content,
            Settings = new Dictionary<string, string?>
            {
                ["Server:ForceUpdateVersion"] = forceUpdateVersion,
                ["Server:Maintenance"] = maintenance ? "true" : "false",
                ["Server:SignInPerMinute"] = "10000",
                // Tests spend tickets one by one through the server to set a balance; none is a resent request.
                ["Server:SpendDedupeSeconds"] = "0",
            },
        });
        return new BackendServer(data, server);
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open only leaves a folder in the temp area.
        }
    }

    private static string CopyWithWords(string source, string target, IReadOnlyDictionary<string, string> words)
    {
        foreach (string file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        foreach (string file in Directory.EnumerateFiles(Path.Combine(target, "ui-words"), "*.json"))
        {
            var table = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
            foreach (var (key, text) in words)
                table[key] = text;
            File.WriteAllText(file, table.ToJsonString());
        }
        return target;
    }

    internal static string RepositoryRoot() => RepositoryFolder.Root();
}
