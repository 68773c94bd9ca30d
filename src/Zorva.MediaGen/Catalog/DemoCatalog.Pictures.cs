/*
 * Supplies the picture half of the catalog: Pictures yields recipes lazily, and the Recipes list
 * places them ahead of the sounds. Building the list draws nothing, because a recipe only holds a
 * delegate that paints and encodes when Render is called. Jpeg and Png wrap a Canvas painter with
 * its encoder, while the two GIF recipes are built directly since their renderers already return
 * bytes. A change to drawing code alone leaves the stamp as it was, so the recipe's version or the
 * generator version has to rise with it.
 */
using Zorva.MediaGen.Art;
using Zorva.MediaGen.Raster;

namespace Zorva.MediaGen.Catalog;

internal static partial class DemoCatalog
{
    private static IEnumerable<MediaRecipe> Pictures()
    {
        // The loop variable is new in each pass, so the delegate still paints its own id when it
        // runs long after the loop has ended.
        foreach (string id in Backgrounds.Ids)
            yield return Jpeg(id, GeneratedKind.BackGround, 1, () => Backgrounds.Draw(id));
        foreach ((CharacterLook look, Expression expression) in PortraitSet)
            yield return Png($"portrait_{look.Id}_{expression.ToString().ToLowerInvariant()}", GeneratedKind.Portrait, 1, () => SceneCache.Portrait(look, expression));
        foreach (string id in Stills.Ids)
            yield return Jpeg(id, GeneratedKind.Album, 1, () => Stills.Draw(id));
        // Size and frame count are in the parameters, so changing either restamps the animation
        // without a new version.
        yield return new MediaRecipe("still_ren_fireworks", GeneratedKind.Album, "gif", 2, $"{AnimatedStills.Width}x{AnimatedStills.Height}|{AnimatedStills.FireworksFrames}", AnimatedStills.Fireworks);
        yield return new MediaRecipe("still_lucas_rain", GeneratedKind.Album, "gif", 1, $"{AnimatedStills.Width}x{AnimatedStills.Height}|{AnimatedStills.RainFrames}", AnimatedStills.Rain);
        yield return Png("still_locked", GeneratedKind.Album_Discri, 1, Cards.Locked);
        yield return Png("still_kai_mosaic", GeneratedKind.Album_Discri, 1, Cards.KaiMosaic);
        foreach (string id in Banners.BannerIds)
            yield return Png(id, GeneratedKind.Banner, 1, () => Banners.Banner(id));
        foreach (string id in Banners.CoverIds)
            yield return Png(id, GeneratedKind.Book, 1, () => Banners.Cover(id));
        // The chapter's drawing inputs go into the parameters, so an edited label redraws that
        // card; most other PNG recipes pass only the default text.
        foreach ((string id, string background, string label, int number) in Banners.Chapters)
            yield return Png(id, GeneratedKind.Chapter, 1, () => Banners.Chapter(background, label, number), $"{background}|{label}|{number}");
        yield return Png("choice_ren", GeneratedKind.CharacterChoice, 2, () => Cards.Choice(CharacterLook.Ren, mosaic: false));
        yield return Png("choice_lucas", GeneratedKind.CharacterChoice, 2, () => Cards.Choice(CharacterLook.Lucas, mosaic: false));
        yield return Png("choice_kai_mosaic", GeneratedKind.CharacterChoice, 2, () => Cards.Choice(CharacterLook.Kai, mosaic: true));
        foreach (CharacterLook look in new[] { CharacterLook.Ren, CharacterLook.Lucas, CharacterLook.Mio })
            yield return Png($"badge_{look.Id}", GeneratedKind.Badge, 1, () => Cards.Badge(look, mosaic: false));
        yield return Png("badge_kai_mosaic", GeneratedKind.Badge, 1, () => Cards.Badge(CharacterLook.Kai, mosaic: true));
        yield return Png("home_bg", GeneratedKind.Home, 2, Cards.HomeBackground);
        yield return Png("home_header", GeneratedKind.Home, 1, Cards.HomeHeader);
        yield return Png("home_deco_lantern", GeneratedKind.Home, 1, Cards.HomeLantern);
        yield return Png("home_popup_summer", GeneratedKind.Home, 1, Cards.SummerPopup);
        yield return Png("news_festival", GeneratedKind.News, 1, () => Cards.News("news_festival"));
        yield return Png("news_update", GeneratedKind.News, 1, () => Cards.News("news_update"));
        yield return Png("logo_zorva", GeneratedKind.Logo, 1, Logos.Zorva);
        yield return Png("logo_studio", GeneratedKind.Logo, 1, Logos.Studio);
    }

    /// <summary>
    /// The pattern after "is" covers both names, so the filter reads as "not Kai, or Normal or
    /// Smile": Kai gets two portraits and the other looks get one per Expression value.
    /// </summary>
    public static IEnumerable<(CharacterLook Look, Expression Expression)> PortraitSet =>
        from look in CharacterLook.All
        from expression in Enum.GetValues<Expression>()
        where look != CharacterLook.Kai || expression is Expression.Normal or Expression.Smile
        select (look, expression);

    /// <summary>
    /// The quality is part of the parameters, so changing ImageFiles.JpegQuality makes the JPEG
    /// files stale together.
    /// </summary>
    private static MediaRecipe Jpeg(string id, GeneratedKind kind, int version, Func<Canvas> paint) =>
        new(id, kind, "jpg", version, $"jpeg q{ImageFiles.JpegQuality}", () => ImageFiles.Jpeg(paint()));

    private static MediaRecipe Png(string id, GeneratedKind kind, int version, Func<Canvas> paint, string parameters = "png") =>
        new(id, kind, "png", version, parameters, () => ImageFiles.Png(paint()));
}
