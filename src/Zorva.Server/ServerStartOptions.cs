namespace Zorva.Server;

/// <summary>How the app starts an in-process server; keys left empty are generated into the data folder.</summary>
public sealed record ServerStartOptions
{
    public required string DataDirectory { get; init; }
    public required string ContentDirectory { get; init; }

    /// <summary>Empty: SQLite in the data folder.</summary>
    public string Database { get; init; } = "";

    /// <summary>0 picks a free port on 127.0.0.1.</summary>
    public int Port { get; init; }

    public string? EnvKey { get; init; }
    public string? AppToken { get; init; }
    public string? AdminKey { get; init; }

    /// <summary>Further settings as configuration keys, e.g. "Server:AccessTokenMinutes".</summary>
    public IReadOnlyDictionary<string, string?> Settings { get; init; } = new Dictionary<string, string?>();

    /// <summary>Told (files done, files in all) while generated media are drawn at start; called from drawing threads.</summary>
    public Action<int, int>? MediaProgress { get; init; }

    /// <summary>
    /// Every user reads every script, paid or not, without being marked a tester: the author's preview of a pack in
    /// the app that embeds the server. Never a setting of a served catalogue.
    /// </summary>
    public bool ReadEveryScript { get; init; }

    /// <summary>Where the server's log lines go besides the console (an embedding app's own log); null: the console alone.</summary>
    public Microsoft.Extensions.Logging.ILoggerProvider? Log { get; init; }

    /// <summary>The clock; tests pass a fake one.</summary>
    public TimeProvider? Time { get; init; }
}
