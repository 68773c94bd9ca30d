namespace Zorva.MediaGen.Catalog;

internal static partial class DemoCatalog
{
    private static IEnumerable<MediaRecipe> Pictures()
    {
        yield break;
    }
}
