namespace Zorva.Server.Content;

/// <summary>The home page: banners, shelves and the design layer behind them.</summary>
internal sealed record HomeLayout
{
    public IReadOnlyList<HomeBanner> Banners { get; init; } = [];
    public IReadOnlyList<HomeShelf> Shelves { get; init; } = [];

    /// <summary>The pick-up panel's works; null hides the panel.</summary>
    public HomePickUp? PickUp { get; init; }

    /// <summary>Null leaves the app's design layer as it is and shows no home image popup.</summary>
    public HomeDesign? Design { get; init; }
}
