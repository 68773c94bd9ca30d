namespace Zorva.App.State;

/// <summary>One backend environment: where it is and which credentials it expects.</summary>
public sealed class ServerEnvironmentSettings
{
    public static ServerEnvironmentSettings Empty { get; } = new();

    /// <summary>The API base URL, ending in "v1.1/".</summary>
    public string Url { get; set; } = "";

    /// <summary>The environment's fixed key that follows "Bearer " in every Authorization header.</summary>
    public string EnvKey { get; set; } = "";

    /// <summary>The app access token per store name; a store left out has none.</summary>
    public Dictionary<string, string> AppTokens { get; set; } = new(StringComparer.Ordinal);
}
