using Zorva.MediaGen.Art;
using Zorva.MediaGen.Raster;

namespace Zorva.MediaGen.Catalog;

internal static partial class DemoCatalog
{
    private static IEnumerable<MediaRecipe> Pictures()
    {
        foreach (string id in Backgrounds.Ids)
            yield return Jpeg(id, GeneratedKind.BackGround, 1, () => Backgrounds.Draw(id));
        foreach ((CharacterLook look, Expression expression) in PortraitSet)
            yield return Png($"portrait_{look.Id}_{expression.ToString().ToLowerInvariant()}", GeneratedKind.Portrait, 1, () => Portraits.Draw(look, expression));
    }

    public static IEnumerable<(CharacterLook Look, Expression Expression)> PortraitSet =>
        from look in CharacterLook.All
        from expression in Enum.GetValues<Expression>()
        where look != CharacterLook.Kai || expression is Expression.Normal or Expression.Smile
        select (look, expression);

    private static MediaRecipe Jpeg(string id, GeneratedKind kind, int version, Func<Canvas> paint) =>
        new(id, kind, "jpg", version, $"jpeg q{ImageFiles.JpegQuality}", () => ImageFiles.Jpeg(paint()));

    private static MediaRecipe Png(string id, GeneratedKind kind, int version, Func<Canvas> paint, string parameters = "png") =>
        new(id, kind, "png", version, parameters, () => ImageFiles.Png(paint()));
}
