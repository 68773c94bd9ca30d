/*
 * Settles the server's three keys at start. For each, a configured value wins, then the one kept
 * in keys.json, and only then is a new one made. The file is rewritten only when a key was made,
 * so generated keys survive a restart.
 */
using System.Text.Json;
using Zorva.Server.Security;

namespace Zorva.Server.Options;

/// <summary>The environment key, app token and admin key in effect; missing ones are generated once into the data folder.</summary>
internal sealed record ServerKeys(string EnvKey, string AppToken, string AdminKey)
{
    public const string FileName = "keys.json";

    public static ServerKeys Resolve(ServerOptions options)
    {
        Directory.CreateDirectory(options.Data);
        string path = Path.Combine(options.Data, FileName);
        // A file holding just a JSON null counts as empty, but malformed JSON throws rather than
        // replacing the keys.
        StoredKeys stored = File.Exists(path)
            ? JsonSerializer.Deserialize<StoredKeys>(File.ReadAllText(path)) ?? new StoredKeys()
            : new StoredKeys();
        bool changed = false;
        // Blank values count as missing. A configured key is returned without being kept, so it
        // overrides the stored one without changing the file.
        string Pick(string? given, string? kept, Action<string> keep)
        {
            if (!string.IsNullOrWhiteSpace(given))
                return given;
            if (!string.IsNullOrWhiteSpace(kept))
                return kept;
            string made = Secrets.NewToken();
            keep(made);
            changed = true;
            return made;
        }
        var keys = new ServerKeys(
            Pick(options.EnvKey, stored.EnvKey, k => stored.EnvKey = k),
            Pick(options.AppToken, stored.AppToken, k => stored.AppToken = k),
            Pick(options.AdminKey, stored.AdminKey, k => stored.AdminKey = k));
        if (changed)
            WritePrivate(path, JsonSerializer.Serialize(stored));
        return keys;
    }

    private static void WritePrivate(string path, string text)
    {
        // Written beside the target and then moved over it, so a crash midway cannot leave a
        // half-written keys.json.
        string temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write))
        {
            // Set while the file is still empty, so the keys are never written under wider
            // permissions.
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            using var writer = new StreamWriter(stream);
            writer.Write(text);
        }
        File.Move(temp, path, overwrite: true);
    }

    private sealed class StoredKeys
    {
        public string? EnvKey { get; set; }
        public string? AppToken { get; set; }
        public string? AdminKey { get; set; }
    }

    /// <summary>
    /// A record's generated ToString would print the keys, for instance into a log.
    /// </summary>
    public override string ToString() => "ServerKeys { (hidden) }";
}
