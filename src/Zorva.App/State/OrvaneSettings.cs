namespace Zorva.App.State;

/// <summary>
/// What a build is configured with, read from the JSON settings file: the stored choices of
/// <see cref="OrvaneManager"/> plus the addresses, keys and tokens of every environment and store.
/// </summary>
public sealed class OrvaneSettings
{
    public OrvaneManager.eServer CurrentServer { get; set; } = OrvaneManager.eServer.DEV_SERVER;
    public OrvaneManager.eStore CurrentStore { get; set; } = OrvaneManager.eStore.GOOGLE_PLAY;
    public bool Debug_Mode { get; set; }
    public bool Release_Bild { get; set; }
    public bool Check_Storage { get; set; }

    /// <summary>Base URL, environment key and app tokens per environment name ("DEV_SERVER", ...).</summary>
    public Dictionary<string, ServerEnvironmentSettings> Servers { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Keys and ids of the ad, interstitial and attribution SDKs by name.</summary>
    public Dictionary<string, string> SdkKeys { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Store pages by store name ("GOOGLE_PLAY", "APP_STORE", "AMAZON_APP_STORE").</summary>
    public Dictionary<string, string> StoreUrls { get; set; } = new(StringComparer.Ordinal);

    public string PrivacyPolicyUrl { get; set; } = "";
    public string TermsUrl { get; set; } = "";
    public string SupportMailAddress { get; set; } = "";
    public string FeedbackMailAddress { get; set; } = "";

    public ServerEnvironmentSettings Server(OrvaneManager.eServer server) =>
        Servers.TryGetValue(server.ToString(), out var found) ? found : ServerEnvironmentSettings.Empty;
}
