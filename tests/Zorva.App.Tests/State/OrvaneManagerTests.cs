/*
 * Checks how settings files and the chosen server and store decide the address, header prefix, app
 * token and pages the app uses. Load and Use install a manager behind static properties, and the
 * tests read their results mostly through those. ReadSettings returns settings alone, which the
 * tests use to look at the shipped defaults and at how an own file is laid over them. Because the
 * current manager is static, the constructor resets the session before every test, and settings
 * files go into a temporary folder.
 */
using Zorva.App.State;
using Zorva.Engine.Testing.Platform;
using static Zorva.App.State.OrvaneManager;

namespace Zorva.App.Tests.State;

public sealed class OrvaneManagerTests : IDisposable
{
    private readonly TempDataFolder _folder = new();

    public OrvaneManagerTests() => SessionState.Reset();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void WithoutASettingsFileTheDefaultsHold()
    {
        Assert.Equal((eServer.DEV_SERVER, eStore.GOOGLE_PLAY), (CurrentServer, CurrentStore));
        Assert.False(CurrentDebugMode || CurrentRelease_Bild || CurrentCheck_Storage);
        // A path without a file behind it must not throw; the default server stays in force.
        Load(_folder.File("absent.json"));
        Assert.Equal(eServer.DEV_SERVER, CurrentServer);
    }

    /// <summary>
    /// The rows separate what depends on the server from what depends on the store. A server absent
    /// from the file has no address or token but still gives the bare "Bearer " prefix, while
    /// (eServer)7 empties all three values. With (eStore)9 the address and prefix remain and just
    /// the token is empty.
    /// </summary>
    [Theory]
    [InlineData(eServer.RELEASE_SERVER, eStore.APP_STORE, "https://rel.example/v1.1/", "Bearer rel-key", "rel-apple")]
    [InlineData(eServer.DEV_SERVER, eStore.AMAZON_APP_STORE, "https://dev.example/v1.1/", "Bearer dev-key", "dev-amazon")]
    [InlineData(eServer.MAZI_DEV_SERVER, eStore.XIAOMI_APP_STORE, "", "Bearer ", "")]
    [InlineData((eServer)7, eStore.GOOGLE_PLAY, "", "", "")]
    [InlineData(eServer.DEV_SERVER, (eStore)9, "https://dev.example/v1.1/", "Bearer dev-key", "")]
    public void TheEnvironmentAndStoreSelectUrlPrefixAndAppToken(eServer server, eStore store, string url, string prefix, string token)
    {
        File.WriteAllText(_folder.File("settings.json"), """
            {
              "CurrentServer": "RELEASE_SERVER", "CurrentStore": "APP_STORE", "Debug_Mode": true, "Release_Bild": true,
              "Servers": {
                "DEV_SERVER": { "Url": "https://dev.example/v1.1/", "EnvKey": "dev-key",
                                "AppTokens": { "GOOGLE_PLAY": "dev-google", "AMAZON_APP_STORE": "dev-amazon", "XIAOMI_APP_STORE": "never" } },
                "RELEASE_SERVER": { "Url": "https://rel.example/v1.1/", "EnvKey": "rel-key", "AppTokens": { "APP_STORE": "rel-apple" } }
              },
              "StoreUrls": { "APP_STORE": "https://store.example/zorva" }
            }
            """);
        var manager = Load(_folder.File("settings.json"));
        // The choices made by the file are checked before the lines below overwrite them.
        // Check_Storage is not in the file and so must come out false.
        Assert.Equal((eServer.RELEASE_SERVER, eStore.APP_STORE, true, true, false),
            (CurrentServer, CurrentStore, manager.Debug_Mode, manager.Release_Bild, manager.Check_Storage));
        Assert.Equal("https://store.example/zorva", CurrentStoreUrl);

        // Setting these two is enough to change address, prefix and token; the file is not loaded
        // again.
        CurrentServer = server;
        CurrentStore = store;

        Assert.Equal((url, prefix, token), (CurrentSercerUrl, CurrentSercerHeaders, CurrentAppToken));
    }

    [Fact]
    public void DebugModeSwitchesTheStorageCheckAlongInBothDirections()
    {
        // The settings begin with debug on and the storage check off. Assigning true must
        // therefore turn the check on although Debug_Mode already holds true.
        Use(new OrvaneManager(new OrvaneSettings { Debug_Mode = true, Check_Storage = false }));
        CurrentDebugMode = true;
        Assert.True(CurrentCheck_Storage);

        CurrentDebugMode = false;
        Assert.False(CurrentDebugMode || CurrentCheck_Storage);
    }

    [Fact]
    public void TheEmbeddedServerFillsTheTestEnvironmentForEveryStoreButTheOneWithoutTokens()
    {
        var manager = UseSettings(new OrvaneSettings());
        // No server was chosen, so DEV_SERVER is current, and that is the entry the embedded
        // server has to fill for the next assertion to hold.
        manager.UseEmbeddedServer("http://127.0.0.1:5000/v1.1/", "env", "app");

        Assert.Equal(("http://127.0.0.1:5000/v1.1/", "Bearer env", "app"), (CurrentSercerUrl, CurrentSercerHeaders, CurrentAppToken));
        CurrentStore = eStore.XIAOMI_APP_STORE;
        Assert.Equal("", CurrentAppToken);
        // The address is passed without a final slash and must come back with one, so that
        // relative paths can be appended to it.
        manager.UseServer(eServer.RELEASE_SERVER, "https://other.example/v1.1", "rk", "rt");
        // Writing the settings out and reading them into a second manager shows that servers
        // filled in by code survive as a file.
        var reread = new OrvaneManager(ReadSettingsText(WriteSettings(manager.Settings)));
        Assert.Equal(("http://127.0.0.1:5000/v1.1/", "https://other.example/v1.1/", "Bearer rk"),
            (reread.DEV_SERVER_URL, reread.RELEASE_SERVER_URL, reread.RELEASE_SERVER_HEADERS));
    }

    /// <summary>
    /// Without an own file, ja, fr and en have their own pages and other or null languages get the
    /// English one. With an own file, its page for the language comes first, then its general
    /// PrivacyPolicyUrl, which for fr wins over the shipped French page.
    /// </summary>
    [Theory]
    [InlineData(null, "ja", "https://zorva.app/ja/privacy")]
    [InlineData(null, "fr", "https://zorva.app/fr/privacy")]
    [InlineData(null, "en", "https://zorva.app/en/privacy")]
    [InlineData(null, "de", "https://zorva.app/en/privacy")]
    [InlineData(null, null, "https://zorva.app/en/privacy")]
    [InlineData("""{ "PrivacyPolicyUrls": { "ja": "https://p.example/ja" }, "PrivacyPolicyUrl": "https://p.example/all" }""", "ja", "https://p.example/ja")]
    [InlineData("""{ "PrivacyPolicyUrls": { "ja": "https://p.example/ja" }, "PrivacyPolicyUrl": "https://p.example/all" }""", "fr", "https://p.example/all")]
    public void ThePrivacyPageOfALanguageIsASetting(string? file, string? lang, string expected)
    {
        if (file is not null)
            File.WriteAllText(_folder.File("privacy.json"), file);
        // A null path stands for no own file, so the shipped defaults apply.
        Load(file is null ? null : _folder.File("privacy.json"));

        Assert.Equal(expected, Zorva.App.Menu.SettingCtr.PrivacyUrl(lang));
    }

    /// <summary>
    /// Broken syntax, a JSON null and an unknown server name must end in the same exception type,
    /// with the file name in the message so that the user can tell which file to mend.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("null")]
    [InlineData("""{ "CurrentServer": "NOWHERE" }""")]
    public void AnUnreadableSettingsFileIsAClearError(string text)
    {
        File.WriteAllText(_folder.File("bad.json"), text);

        var error = Assert.Throws<InvalidDataException>(() => Load(_folder.File("bad.json")));
        Assert.Contains("bad.json", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AnOwnSettingsFileOverridesTheShippedDefaultsKeyByKeyAndTheDefaultsHoldNoSecret()
    {
        var shipped = ReadSettings(null);
        Assert.Equal("support-ja@zorva.app", shipped.SupportMail("ja"));
        Assert.Equal("https://zorva.app/download", shipped.ReviewStoreUrl);
        Assert.DoesNotContain("example", File.ReadAllText(DefaultsPath), StringComparison.Ordinal);
        // Addresses and pages only: no server, key or token ships with the app.
        Assert.Empty(shipped.Servers);
        Assert.Empty(shipped.SdkKeys);

        // Dictionaries are merged by key and not replaced: the own file changes the fr address,
        // while ja keeps the shipped one. Likewise ReviewStoreUrl changes and the APP_STORE entry
        // of StoreUrls stays.
        var own = ReadSettingsText("""{ "SupportMailAddresses": { "fr": "aide@zorva.fr" }, "ReviewStoreUrl": "https://store.zorva.fr/" }""");
        Assert.Equal(("aide@zorva.fr", "support-ja@zorva.app", "support@zorva.app"), (own.SupportMail("fr"), own.SupportMail("ja"), own.SupportMail("en")));
        Assert.Equal("https://store.zorva.fr/", own.ReviewStoreUrl);
        Assert.Equal("https://zorva.app/download", own.StoreUrls["APP_STORE"]);
    }

    /// <summary>
    /// Installs the manager as the current one and also returns it, so that calls on the instance
    /// and reads of the static properties concern the same settings.
    /// </summary>
    private static OrvaneManager UseSettings(OrvaneSettings settings)
    {
        var manager = new OrvaneManager(settings);
        OrvaneManager.Use(manager);
        return manager;
    }

    /// <summary>
    /// Goes through a real file because ReadSettings is given a path. Each call overwrites the same
    /// file, and the settings are returned without becoming current.
    /// </summary>
    private OrvaneSettings ReadSettingsText(string text)
    {
        File.WriteAllText(_folder.File("round.json"), text);
        return ReadSettings(_folder.File("round.json"));
    }
}
