namespace Zorva.MediaGen.Catalog;

/// <summary>Every file of the demo title, in the order they are listed.</summary>
internal static partial class DemoCatalog
{
    private static readonly Lazy<IReadOnlyList<MediaRecipe>> All = new(() => [.. Pictures(), .. Sounds()]);

    public static IReadOnlyList<MediaRecipe> Recipes => All.Value;
}
