/*
 * Builds the banner row and its dots as inactive templates plus the presenters that use them. The
 * row node carries the recycling list and the presenter side by side, and the presenter is handed
 * the list, the banner template and the dot presenter before it is returned. Nothing here creates
 * a real banner; that needs the returned presenter.
 */
using System.Numerics;
using Zorva.App.Frame;
using Zorva.App.Resources;
using Zorva.Engine.Input;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Kit;
using Zorva.Engine.UI.Widgets;
using static Zorva.App.Frame.AppTheme;

namespace Zorva.App.Home;

/// <summary>The carousel's tree: the endless row of banners and the dots under it.</summary>
internal static class BannerCarousel
{
    public const float BannerWidth = 690;
    public const float BannerHeight = 276;

    public static Presenter_Banner Build(GameObject content)
    {
        var area = UiKit.Node(content, "Banner", Place.At(0, 0, 750, BannerHeight + 64));
        // One step is 690 + 16 = 706, the banner and its gap. The item's own width stays 690, so
        // change both through BannerWidth.
        var list = new RecyclingListView { ItemSize = BannerWidth + 16, CenterItems = true };
        var presenter = new Presenter_Banner();
        // The clear image draws nothing but gives the row a surface for pointer input, including
        // the gaps between banners.
        var row = UiKit.Node(area, "BannerList", Place.At(0, 18, 750, BannerHeight), new Image { Color = Color.Clear }, new NestedScrollRouter(), list, presenter);
        var item = UiKit.Node(row, "BannerItem", Place.At(0, 0, BannerWidth, BannerHeight), new Image { Color = Color.Clear }, new Button());
        item.Transform.Pivot = new Vector2(0.5f);
        var placeholder = Ui.Box(item, "NoImage", Place.At(0, 0, BannerWidth, BannerHeight), Theme.Soft, new ShapeStyle
        {
            CornerRadius = 28,
            GradientEnd = Theme.Tint,
            GradientDirection = GradientDirection.Horizontal,
            ShadowColor = Color.FromBytes(150, 70, 100, 40),
            ShadowOffset = new Vector2(0, 6),
            ShadowBlur = 14,
        });
        Ui.Box(placeholder, "Glow", Place.At(BannerWidth - 220, 40, 180, 180), Color.White.WithAlpha(0.3f), new ShapeStyle { CornerRadius = 90 });
        // Starts disabled above the placeholder, so the placeholder is what shows until a picture
        // is there.
        var picture = UiKit.Node(item, "Picture", Place.At(0, 0, BannerWidth, BannerHeight), new RawImage { RaycastTarget = false, Enabled = false });
        item.AddComponent(new TextureGet_Home
        {
            textureNoimage = placeholder,
            gameObjectRaw = picture.GetComponent<RawImage>(),
            Kind = ResourceRequestCtr.ResourceType.Banner,
        });
        item.AddComponent(new View_Banner());
        // The template stays hidden; it serves only as the pattern given to the list and the
        // presenter.
        item.SetActive(false);
        list.AddTemplate(item);
        presenter._listView = list;
        presenter._objTemplete = item;

        var dots = UiKit.Node(area, "Dots", Place.At(0, BannerHeight + 34, 750, 20));
        var dot = UiKit.Node(dots, "DotTemplate", Place.At(0, 0, 20, 20));
        // Anchors and pivot all at the middle make a dot's position an offset from the centre of
        // the strip.
        dot.Transform.AnchorMin = dot.Transform.AnchorMax = dot.Transform.Pivot = new Vector2(0.5f);
        Ui.Box(dot, "Off", Place.At(3, 3, 14, 14), Theme.Soft, new ShapeStyle { CornerRadius = 7 });
        // Drawn after Off and larger, 20 against 14 on the same centre, so it hides Off completely
        // when shown.
        Ui.Box(dot, "On", Place.At(0, 0, 20, 20), Theme.Accent, new ShapeStyle { CornerRadius = 10, GradientEnd = Theme.AccentDeep });
        dot.AddComponent(new View_Dot());
        dot.SetActive(false);
        presenter.Prs_Dot = dots.AddComponent(new Presenter_Banner_Dot { _templeteObj = dot });
        return presenter;
    }
}
