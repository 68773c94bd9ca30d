using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Kit;
using Zorva.Engine.UI.Typography;
using static Zorva.Gallery.GalleryTheme;

namespace Zorva.Gallery.Pages;

/// <summary>The demo story's generated pictures as the app shows them: home banners, album stills (one animated) and character badges.</summary>
/// <remarks>Path "Gallery/Pages/StoryMedia"; "Gallery/Pages/StoryMedia/Status" says what is loading or what went wrong. The pictures are
/// read only when the page is first shown, so the other pages never wait for them.</remarks>
public static class StoryMediaPage
{
    public const string Title = "Story media";

    /// <summary>The folder of generated pictures; null draws them (or finds them already drawn) in the gallery's cache folder.</summary>
    public static string? Folder { get; set; }

    public static GameObject Build(GameObject pages)
    {
        ArgumentNullException.ThrowIfNull(pages);
        var page = UiKit.Node(pages, "StoryMedia", Place.At(0, 0, 750, 1334));
        var slots = new StoryMediaSlots();

        var banners = Ui.Card(page, "BannersPanel", Place.At(20, 150, 710, 408), title: "Home banners");
        slots.Banners.Add(Picture(banners, "Main", 55, 60, 600, 240, 24));
        for (int i = 0; i < 3; i++)
            slots.Banners.Add(Picture(banners, "Thumb" + i, 55 + i * 205, 312, 190, 76, 12));

        var stills = Ui.Card(page, "StillsPanel", Place.At(20, 568, 710, 430), title: "Album stills");
        for (int i = 0; i < 3; i++)
        {
            slots.Stills.Add(Picture(stills, "Still" + i, 55 + i * 210, 60, 180, 320, 18));
            slots.StillCaptions.Add(Ui.Label(stills, "Caption" + i, Place.At(55 + i * 210, 388, 180, 32), "", size: 20, color: Theme.Muted,
                align: TextAnchor.UpperCenter));
        }

        var badges = Ui.Card(page, "BadgesPanel", Place.At(20, 1012, 710, 198), title: "Character badges");
        for (int i = 0; i < 4; i++)
        {
            float x = 55 + i * 150;
            Ui.Box(badges, "Ring" + i, Place.At(x + 14, 48, 122, 122), Theme.Soft,
                new ShapeStyle { CornerRadius = 61, GradientEnd = Theme.Highlight });
            slots.Badges.Add(Picture(badges, "Badge" + i, x + 20, 54, 110, 110, 55));
            slots.BadgeCaptions.Add(Ui.Label(badges, "Name" + i, Place.At(x, 168, 150, 28), "", size: 20, color: Theme.Ink,
                align: TextAnchor.UpperCenter, bold: true));
        }

        slots.Status = Ui.Label(page, "Status", Place.At(40, 1160, 670, 40), "", size: 22, color: Theme.AccentDeep, align: TextAnchor.UpperCenter);
        page.AddComponent(new StoryMediaLoader(slots, () => Folder));
        return page;
    }

    // A soft placeholder card that shows through until the picture is in.
    private static RawImage Picture(GameObject parent, string name, float x, float y, float width, float height, float radius)
    {
        var frame = Ui.Box(parent, name, Place.At(x, y, width, height), Theme.Soft, new ShapeStyle { CornerRadius = radius });
        var image = new RawImage { Color = Color.White };
        UiKit.Node(frame, "Picture", Place.At(0, 0, width, height), image);
        return image;
    }
}
