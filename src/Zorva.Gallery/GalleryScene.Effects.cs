/*
 * Builds the effects page from three cards: colour patches with and without sepia, a picture under
 * a white overlay, and a grid of particle looks. Build calls BuildEffects and later switches the
 * returned page on and off. PatchGroup draws the same patches for both sepia halves, and Cell
 * makes one masked, labelled particle box from a preset passed in as a function.
 */
using System.Numerics;
using Zorva.Engine.Particles;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Kit;
using Zorva.Engine.UI.Typography;
using static Zorva.Gallery.GalleryTheme;

namespace Zorva.Gallery;

public static partial class GalleryScene
{
    private static readonly Color[] Patches =
        [Color.FromBytes(220, 60, 70), Color.FromBytes(70, 170, 90), Color.FromBytes(240, 200, 60), Color.FromBytes(60, 110, 230)];

    private static GameObject BuildEffects(GameObject pages)
    {
        var page = UiKit.Node(pages, "Effects", Place.At(0, 0, 750, 1334));
        var sepia = Ui.Card(page, "SepiaPanel", Place.At(20, 150, 710, 300), title: "Original · sepia");
        PatchGroup(sepia, "Original", 28);
        // Only this second group carries the effect, so the same four patches can be compared side
        // by side.
        PatchGroup(sepia, "Sepia", 362).AddComponent(new CameraEffects { Sepia = true });

        var overlay = Ui.Card(page, "OverlayPanel", Place.At(20, 470, 710, 150), title: "White overlay, intensity 1 of 2");
        var flash = UiKit.Node(overlay, "Flash", Place.At(28, 64, 654, 70), new CameraEffects { OverlayIntensity = 1 });
        Ui.Box(flash, "Picture", Place.At(0, 0, 654, 70), Theme.Accent,
            new ShapeStyle { CornerRadius = 18, GradientEnd = Color.FromBytes(90, 60, 160), GradientDirection = GradientDirection.Horizontal });
        Ui.Label(flash, "Label", Place.At(0, 16, 654, 40), "a flash at half strength", size: 28, color: Color.White,
            align: TextAnchor.UpperCenter, bold: true);

        var particles = Ui.Card(page, "ParticlesPanel", Place.At(20, 640, 710, 570), title: "Particles");
        var night = Color.FromBytes(52, 40, 78);
        Cell(particles, "Snow", 0, 0, night, new Vector2(109, 0), p => p.Snow(218));
        Cell(particles, "Fireworks", 1, 0, Color.FromBytes(36, 28, 56), new Vector2(109, 110), p => p.Fireworks(), repeat: 2.4f);
        Cell(particles, "Leaves", 2, 0, Color.FromBytes(250, 236, 214), new Vector2(109, 0), p => p.FallenLeaves(218));
        Cell(particles, "Bats", 0, 1, Color.FromBytes(120, 80, 130), new Vector2(109, 250), p => p.Bats(218));
        Cell(particles, "Sparkle", 1, 1, Theme.Soft, new Vector2(109, 120), p => p.TapSparkle(), repeat: 0.6f);
        Cell(particles, "Trail", 2, 1, Theme.Page, new Vector2(109, 120), p => p.DragTrail(), trail: true);
        return page;
    }

    private static GameObject PatchGroup(GameObject panel, string name, float x)
    {
        var group = UiKit.Node(panel, name, Place.At(x, 66, 320, 210));
        // Fills two columns row by row with gaps of 15: i = 3 gives column 1, row 1 and so (165,
        // 110).
        for (int i = 0; i < Patches.Length; i++)
            Ui.Box(group, $"Patch{i}", Place.At(i % 2 * 165, i / 2 * 110, 150, 95), Patches[i], new ShapeStyle { CornerRadius = 12 });
        return group;
    }

    private static void Cell(GameObject panel, string name, int column, int row, Color background, Vector2 emitter,
        Func<ParticleSystem, ParticleSystem> preset, float repeat = 0, bool trail = false)
    {
        // Steps of 222 leave 12 between columns and end column 2 at 472 + 210 = 682, which keeps
        // the 28 margin in the 710 card.
        var cell = UiKit.Node(panel, name, Place.At(28 + column * 222, 62 + row * 250, 210, 240), new Mask());
        Ui.Box(cell, "Back", Place.At(0, 0, 210, 240), background, new ShapeStyle { CornerRadius = 18 });
        // Gives the six cells different seeds, 7 to 12. The node gets whatever the preset returns,
        // so a preset must hand back the system to show.
        var system = preset(new ParticleSystem { Seed = 7 + column + row * 3 });
        var node = UiKit.Node(cell, "Emitter", Place.At(emitter.X, emitter.Y, 0, 0), system);
        // Snow, Leaves and Bats pass neither value and get no ParticleDemo.
        if (repeat > 0 || trail)
            node.AddComponent(new ParticleDemo { Every = repeat, Trail = trail });
        // The three channels add up to at most 3, so 1.5 is the middle: Snow's 170 / 255 = 0.67
        // gets a white label, Leaves' 700 / 255 = 2.75 the dark ink.
        bool dark = background.R + background.G + background.B < 1.5f;
        Ui.Label(cell, "Label", Place.At(0, 200, 210, 34), name, size: 22, color: dark ? Color.White : Theme.Ink,
            align: TextAnchor.UpperCenter, bold: true);
    }
}
