using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zorva.App.State;

/// <summary>
/// The build configuration: environment, store and switches, and what they select (base URL,
/// Authorization prefix, app token). Read once from the settings file and kept for the whole run.
/// </summary>
public sealed class OrvaneManager
{
    public enum eServer
    {
        DEV_SERVER = 0,
        RELEASE_SERVER = 1,
        MAZI_DEV_SERVER = 2,
    }

    public enum eStore
    {
        GOOGLE_PLAY = 0,
        APP_STORE = 1,
        AMAZON_APP_STORE = 2,
        XIAOMI_APP_STORE = 3,
    }

    /// <summary>The file name looked for in the data folder when no settings file is named.</summary>
    public const string SettingsFileName = "OrvaneManager.json";

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
        Converters = { new JsonStringEnumConverter() },
    };

    public OrvaneManager(OrvaneSettings? settings = null)
    {
        Settings = settings ?? new OrvaneSettings();
        Debug_Mode = Settings.Debug_Mode;
        Release_Bild = Settings.Release_Bild;
        Check_Storage = Settings.Check_Storage;
        m_eCurrentServer = Settings.CurrentServer;
        m_eCurrentStore = Settings.CurrentStore;
    }

    /// <summary>Everything the settings file supplied (addresses, keys, tokens, SDK keys, mail addresses).</summary>
    public OrvaneSettings Settings { get; }

    public string DEV_SERVER_URL => Settings.Server(eServer.DEV_SERVER).Url;
    public string RELEASE_SERVER_URL => Settings.Server(eServer.RELEASE_SERVER).Url;
    public string MAZI_DEV_SERVER_URL => Settings.Server(eServer.MAZI_DEV_SERVER).Url;
    public string DEV_SERVER_HEADERS => Prefix(eServer.DEV_SERVER);
    public string RELEASE_SERVER_HEADERS => Prefix(eServer.RELEASE_SERVER);
    public string MAZI_DEV_SERVER_URL_HEADERS => Prefix(eServer.MAZI_DEV_SERVER);

    public bool Debug_Mode { get; set; }
    public bool Release_Bild { get; set; }
    public bool Check_Storage { get; set; }
    public eServer m_eCurrentServer { get; set; }
    public eStore m_eCurrentStore { get; set; }

    /// <summary>The one configuration; a default one (DEV_SERVER, GOOGLE_PLAY, switches off) when none was loaded.</summary>
    public static OrvaneManager Instance => SessionState.Current.Configuration ??= new OrvaneManager();

    public static eServer CurrentServer
    {
        get => Instance.m_eCurrentServer;
        set => Instance.m_eCurrentServer = value;
    }

    public static eStore CurrentStore
    {
        get => Instance.m_eCurrentStore;
        set => Instance.m_eCurrentStore = value;
    }

    /// <summary>Debug mode; setting it switches the storage check along with it.</summary>
    public static bool CurrentDebugMode
    {
        get => Instance.Debug_Mode;
        set
        {
            Instance.Debug_Mode = value;
            Instance.Check_Storage = value;
        }
    }

    public static bool CurrentRelease_Bild
    {
        get => Instance.Release_Bild;
        set => Instance.Release_Bild = value;
    }

    public static bool CurrentCheck_Storage
    {
        get => Instance.Check_Storage;
        set => Instance.Check_Storage = value;
    }

    public static string CurrentSercerUrl => CurrentServer switch
    {
        eServer.DEV_SERVER => Instance.DEV_SERVER_URL,
        eServer.RELEASE_SERVER => Instance.RELEASE_SERVER_URL,
        eServer.MAZI_DEV_SERVER => Instance.MAZI_DEV_SERVER_URL,
        _ => "",
    };

    public static string CurrentSercerHeaders => Instance.Prefix(CurrentServer);

    public static string CurrentAppToken
    {
        get
        {
            if (!Enum.IsDefined(CurrentServer) || !Enum.IsDefined(CurrentStore) || CurrentStore == eStore.XIAOMI_APP_STORE)
                return "";
            return Instance.Settings.Server(CurrentServer).AppTokens.GetValueOrDefault(CurrentStore.ToString(), "");
        }
    }

    /// <summary>The store page of the current store, or empty when the build has none.</summary>
    public static string CurrentStoreUrl => Instance.Settings.StoreUrls.GetValueOrDefault(CurrentStore.ToString(), "");

    /// <summary>Makes <paramref name="manager"/> the configuration of this run.</summary>
    public static void Use(OrvaneManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        SessionState.Current.Configuration = manager;
    }

    /// <summary>Reads the settings file and makes it the configuration; a missing file gives the defaults.</summary>
    /// <exception cref="InvalidDataException">The file exists but is not valid settings JSON.</exception>
    public static OrvaneManager Load(string? settingsPath)
    {
        var manager = new OrvaneManager(ReadSettings(settingsPath));
        Use(manager);
        return manager;
    }

    /// <summary>The defaults file shipped beside the app: support addresses and store pages, never keys or tokens.</summary>
    public const string DefaultsFileName = "zorva.settings.json";

    /// <summary>Where the shipped defaults are read from.</summary>
    public static string DefaultsPath => Path.Combine(AppContext.BaseDirectory, DefaultsFileName);

    /// <summary>
    /// Reads a settings file over the shipped defaults: each key the file has replaces the default's, a map (store
    /// pages, addresses, servers) key by key. A missing file or no path gives the defaults alone.
    /// </summary>
    /// <exception cref="InvalidDataException">The file exists but is not valid settings JSON.</exception>
    public static OrvaneSettings ReadSettings(string? settingsPath, string? defaultsPath = null)
    {
        var merged = Read(defaultsPath ?? DefaultsPath) ?? new System.Text.Json.Nodes.JsonObject();
        if (!string.IsNullOrEmpty(settingsPath) && Read(settingsPath) is { } own)
        {
            foreach (var (key, value) in own)
            {
                if (value is System.Text.Json.Nodes.JsonObject map && merged[key] is System.Text.Json.Nodes.JsonObject shipped)
                {
                    foreach (var (entry, entryValue) in map)
                        shipped[entry] = entryValue?.DeepClone();
                }
                else
                {
                    merged[key] = value?.DeepClone();
                }
            }
        }
        try
        {
            return merged.Deserialize<OrvaneSettings>(JsonOptions) ?? new OrvaneSettings();
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Settings file '{settingsPath}' is not valid: {e.Message}", e);
        }
    }

    private static System.Text.Json.Nodes.JsonObject? Read(string path)
    {
        if (!File.Exists(path))
            return null;
        try
        {
            var node = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path), new System.Text.Json.Nodes.JsonNodeOptions { PropertyNameCaseInsensitive = true },
                new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return node as System.Text.Json.Nodes.JsonObject ?? throw new InvalidDataException($"Settings file '{path}' holds no settings object.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Settings file '{path}' is not valid: {e.Message}", e);
        }
    }

    /// <summary>The settings as the JSON text a settings file holds.</summary>
    public static string WriteSettings(OrvaneSettings settings) => JsonSerializer.Serialize(settings, JsonOptions);

    /// <summary>
    /// Points DEV_SERVER at a server started inside this process: its base URL, its environment key and its
    /// app token for every store that has one.
    /// </summary>
    public void UseEmbeddedServer(string baseUrl, string envKey, string appToken) =>
        UseServer(eServer.DEV_SERVER, baseUrl, envKey, appToken);

    /// <summary>Points <paramref name="server"/> at a backend named on the command line, with its keys.</summary>
    public void UseServer(eServer server, string baseUrl, string envKey, string appToken)
    {
        ArgumentNullException.ThrowIfNull(baseUrl);
        var environment = new ServerEnvironmentSettings { Url = baseUrl.EndsWith('/') ? baseUrl : baseUrl + "/", EnvKey = envKey ?? "" };
        foreach (var store in new[] { eStore.GOOGLE_PLAY, eStore.APP_STORE, eStore.AMAZON_APP_STORE })
            environment.AppTokens[store.ToString()] = appToken ?? "";
        Settings.Servers[server.ToString()] = environment;
    }

    /// <summary>Settings are never written back.</summary>
    public static void Save()
    {
    }

    private string Prefix(eServer server) => Enum.IsDefined(server) ? "Bearer " + Settings.Server(server).EnvKey : "";
}
