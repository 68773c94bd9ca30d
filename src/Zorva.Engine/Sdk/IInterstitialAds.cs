namespace Zorva.Engine.Sdk;

/// <summary>Full-screen interstitial ads.</summary>
public interface IInterstitialAds
{
    /// <summary>Asks for an interstitial at a named location of the app, e.g. "HomeScreen".</summary>
    void Show(string location);
}
