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

    /// <summary>The wallet ledger of <paramref name="userId"/>, oldest first: why, for what, and the stone change.</summary>
    public IReadOnlyList<(string Reason, string Ref, int Stones)> Ledger(string userId)
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(_data, "zorva.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT reason, ref, stone_delta FROM ledger WHERE user_id = $user ORDER BY id";
        command.Parameters.AddWithValue("$user", userId);
        using var reader = command.ExecuteReader();
        var rows = new List<(string, string, int)>();
        while (reader.Read())
            rows.Add((reader.GetString(0), reader.GetString(1), reader.GetInt32(2)));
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

    /// <summary>Chapters 1 and 2 read to their end rows and chapter 3's ticket spent for the reader of
    /// <paramref name="accessToken"/>, through the server, as the reader had done: chapter 3 opens at its first line.</summary>
    public async Task OpenChapterThreeAsync(string accessToken)
    {
        await PostAsync("users/self/chapters/c1", "finished=false&line_number=8", accessToken);
        await PostAsync("users/self/chapters/c1", "finished=true&line_number=8", accessToken);
        await PostAsync("users/self/items/ticket/consume", "count=1&scenario_id=c2", accessToken);
        await FinishAsync("c2", accessToken);
        await PostAsync("users/self/items/ticket/consume", "count=1&scenario_id=c3", accessToken);
    }

    /// <summary>The reader of <paramref name="accessToken"/> reaches the first end row of <paramref name="chapter"/> and reports its end.</summary>
    public async Task FinishAsync(string chapter, string accessToken)
    {
        string end = (await EndRowAsync(chapter, accessToken)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        await PostAsync($"users/self/chapters/{chapter}", "finished=false&line_number=" + end, accessToken);
        await PostAsync($"users/self/chapters/{chapter}", "finished=true&line_number=" + end, accessToken);
    }

    /// <summary>The reader of <paramref name="accessToken"/> reaches the row of <paramref name="chapter"/> that unlocks
    /// <paramref name="still"/>, reported as the reader's row routine does: its position, then the still.</summary>
    public async Task ReachStillAsync(string chapter, string still, string accessToken)
    {
        var rows = (await GetAsync($"chapters/{chapter}/script", accessToken)).AsArray();
        int row = Enumerable.Range(0, rows.Count).First(i => rows[i]!["scenes"]?["album"]?["id"]?.GetValue<string>() == still);
        await PostAsync($"users/self/chapters/{chapter}", "finished=false&line_number=" + row.ToString(System.Globalization.CultureInfo.InvariantCulture), accessToken);
        await PostAsync("users/self/albums/" + still, "", accessToken);
    }

    /// <summary>The payload of a GET as the reader of <paramref name="accessToken"/>; a refusal fails the test.</summary>
    public async Task<JsonNode> GetAsync(string path, string accessToken)
    {
        using var http = Client(accessToken);
        using var response = await http.GetAsync(new Uri(path, UriKind.Relative));
        string body = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, body);
        return JsonNode.Parse(body)!["data"]!;
    }

    /// <summary>A form POST as the reader of <paramref name="accessToken"/>; a refusal fails the test.</summary>
    public async Task PostAsync(string path, string form, string accessToken)
    {
        using var http = Client(accessToken);
        using var content = new StringContent(form, System.Text.Encoding.UTF8, "application/x-www-form-urlencoded");
        using var response = await http.PostAsync(new Uri(path, UriKind.Relative), content);
        Assert.True(response.IsSuccessStatusCode, path + " " + await response.Content.ReadAsStringAsync());
    }

    /// <summary>An operator's request to the server's admin side, as its admin command sends it; a refusal fails the test.</summary>
    public async Task AdminAsync(string path, string form)
    {
#pragma warning disable RS0030 // The test's own client of the server under test, beside the app's.
        using var http = new HttpClient { BaseAddress = new Uri(Server.RootUrl) };
#pragma warning restore RS0030
        http.DefaultRequestHeaders.TryAddWithoutValidation("Authorization", "Bearer " + Server.AdminKey);
        using var content = new StringContent(form, System.Text.Encoding.UTF8, "application/x-www-form-urlencoded");
        using var response = await http.PostAsync(new Uri(path, UriKind.Relative), content);
        Assert.True(response.IsSuccessStatusCode, path + " " + await response.Content.ReadAsStringAsync());
    }

    private async Task<int> EndRowAsync(string chapter, string accessToken)
    {
        var rows = (await GetAsync($"chapters/{chapter}/script", accessToken)).AsArray();
        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i]!["system"]!["isEnd"]?.GetValue<bool>() == true)
                return i;
        }
        throw new InvalidOperationException("no end row in " + chapter);
    }

    private HttpClient Client(string accessToken)
    {
#pragma warning disable RS0030 // The test's own client of the server under test, beside the app's.
        var http = new HttpClient { BaseAddress = new Uri(Server.BaseUrl) };
#pragma warning restore RS0030
        http.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", Server.EnvKey + " " + accessToken);
        return http;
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
