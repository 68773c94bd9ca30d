using Zorva.Engine.Diagnostics;

namespace Zorva.Engine.Sdk;

/// <summary>The desktop stand-in for interstitial ads: it shows nothing and logs each request.</summary>
public sealed class LogInterstitialAds : IInterstitialAds
{
    private readonly EngineLog _log;
    private readonly List<string> _requests = [];

    internal LogInterstitialAds(EngineLog log) => _log = log;

    /// <summary>The locations asked for, in order.</summary>
    public IReadOnlyList<string> Requests => _requests;

    /// <inheritdoc />
    public void Show(string location)
    {
        _requests.Add(location ?? string.Empty);
        _log.Info($"Interstitial ad requested at '{location}'");
    }
}
