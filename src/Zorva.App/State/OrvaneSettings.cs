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

    /// <summary>Store pages by store name ("GOOGLE_PLAY", "APP_STORE", "AMAZON_APP_STORE"); the shipped defaults file has the app's pages.</summary>
    public Dictionary<string, string> StoreUrls { get; set; } = new(StringComparer.Ordinal);

    /// <summary>The app's store page the review prompt leads to, whatever the current store.</summary>
    public string ReviewStoreUrl { get; set; } = "";

    /// <summary>Support addresses by user language ("ja", "en", "fr"); a language without one uses <see cref="SupportMailAddress"/>.</summary>
    public Dictionary<string, string> SupportMailAddresses { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Privacy policy pages by user language; a language without one has <see cref="PrivacyPolicyUrl"/>.</summary>
    public Dictionary<string, string> PrivacyPolicyUrls { get; set; } = new(StringComparer.Ordinal)
    {
        ["ja"] = "https://zorva.app/ja/privacy",
        ["fr"] = "https://zorva.app/fr/privacy",
        ["en"] = "https://zorva.app/en/privacy",
    };

    /// <summary>The privacy policy page of every language without its own: the English one.</summary>
    public string PrivacyPolicyUrl { get; set; } = "https://zorva.app/en/privacy";
    public string TermsUrl { get; set; } = "";
    public string SupportMailAddress { get; set; } = "";
    public string FeedbackMailAddress { get; set; } = "";

    public string SupportMail(string lang) =>
        SupportMailAddresses.TryGetValue(lang, out string? address) && address.Length > 0 ? address : SupportMailAddress;

    public string PrivacyPolicy(string? lang) =>
        lang is not null && PrivacyPolicyUrls.TryGetValue(lang, out string? page) && page.Length > 0 ? page : PrivacyPolicyUrl;

    public ServerEnvironmentSettings Server(OrvaneManager.eServer server) =>
        Servers.TryGetValue(server.ToString(), out var found) ? found : ServerEnvironmentSettings.Empty;
}
