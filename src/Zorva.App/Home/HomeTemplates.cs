/*
 * Registers what the home page creates by template key: the particle effects, through
 * HomeParticles, and the image popup. ImagePopup runs on each request and assembles a full-size
 * veil with a window, a picture, a close button and two sparkles, then hands those nodes to a
 * HomeImagePopupCtr.
 */
using Zorva.App.Frame;
using Zorva.Engine;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Kit;
using Zorva.Engine.UI.Typography;
using static Zorva.App.Frame.AppTheme;

namespace Zorva.App.Home;

/// <summary>The home page's own templates: its particle effects and the home image popup.</summary>
internal static class HomeTemplates
{
    public static void Register(EngineHost host)
    {
        HomeParticles.Register(host);
        host.Templates.Register("Prefab/Canvas/HomeOnly/" + nameof(HomePopups.Popup.HomeImagePopup), ImagePopup);
    }

    private static GameObject ImagePopup()
    {
        var popup = new GameObject(nameof(HomePopups.Popup.HomeImagePopup)) { Components = { new Image { Color = Theme.Veil } } };
        popup.Transform.Stretch();
        var window = UiKit.Node(popup, "Window", Place.Centre(540, 860));
        // Wider than its window: 600 units from -30 overhang the 540-unit window by 30 on each
        // side. The picture ends at 760, leaving 30 above the button.
        var picture = UiKit.Node(window, "Picture", Place.At(-30, -40, 600, 800), new RawImage { RaycastTarget = false, Enabled = false });
        var close = Ui.Button(window, "CloseBtn", Place.At(145, 790, 250, 90), "", primary: true);
        // Relies on Ui.Button creating a child named "Text"; the caption is set there by key.
        close.GameObject.Find("Text")!.AddComponent(new MenuLabel { Key = "common_close_button" });
        var left = UiKit.Node(window, "ParticleLeft", Place.At(-10, 300, 40, 40));
        var right = UiKit.Node(window, "ParticleRight", Place.At(510, 300, 40, 40));
        foreach (var sparkle in new[] { left, right })
            Ui.Label(sparkle, "Star", Place.At(0, 0, 40, 40), "✦", size: 36, color: Theme.Highlight, align: TextAnchor.MiddleCenter);
        // Added last because it takes references to nodes that must already exist.
        popup.AddComponent(new HomeImagePopupCtr
        {
            Btn_Close = close,
            particle_left = left,
            particle_right = right,
            Picture = picture.GetComponent<RawImage>(),
            Window = window,
        });
        return popup;
    }
}
