/*
 * Adds the reading rows at the end of the settings list. ReaderRows goes through SettingCtr's two
 * tables, sliders first and then switches, and passes on the running offset y, which each row
 * moves down by its own height and a gap of 12. BuildSetting reads y afterwards as the height of
 * the whole content, so a row that did not advance it would be overlapped or cut off.
 */
using Zorva.App.Frame;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Kit;
using Zorva.Engine.UI.Typography;
using Zorva.Engine.UI.Widgets;
using static Zorva.App.Frame.AppTheme;

namespace Zorva.App.Menu;

// The settings page's reading rows: sliders with their value, and switches.
public static partial class MenuPages
{
    private const float SliderRow = 132;

    private static void ReaderRows(GameObject content, ref float y)
    {
        foreach (var row in SettingCtr.ReaderSliders)
            SliderLine(content, row.Name, ref y, row.Key, row.Min, row.Max);
        foreach (var (name, key) in SettingCtr.ReaderSwitches)
        {
            var line = SettingLine(content, name, ref y, key);
            // SettingLine makes the label 360 wide; here it grows to 650 - 24 - 56 - 48 = 522, so
            // it ends at 546 and leaves 24 before the toggle at 570.
            line.Find("Label")!.Transform.SizeDelta = new System.Numerics.Vector2(RowWidth - 24 - 56 - 48, SettingRow);
            Ui.Check(line, "Toggle", Place.At(RowWidth - 24 - 56, 20, 56, 56));
        }
    }

    // The label and its value on the first line, the bar under them across the row.
    private static void SliderLine(GameObject content, string name, ref float y, string key, float min, float max)
    {
        var line = Ui.Box(content, name, Place.At(0, y, RowWidth, SliderRow), Theme.Tint, new ShapeStyle { CornerRadius = 22 });
        Ui.Label(line, "Label", Place.At(24, 8, RowWidth - 24 - 160, 60), "", size: 26, color: Theme.Ink, align: TextAnchor.MiddleLeft, bold: true)
            .GameObject.AddComponent(new MenuLabel { Key = key });
        Ui.Label(line, "Value", Place.At(RowWidth - 24 - 140, 8, 140, 60), "", size: 26, color: Theme.AccentDeep, align: TextAnchor.MiddleRight, bold: true);
        // The bar's node is taller than the track, so that a press near it still takes it.
        var bar = UiKit.Node(line, "Slider", Place.At(24, 68, RowWidth - 48, 56), new Image { Color = Color.Clear });
        // Centred in the 56-high bar (20 + 16 + 20). Like the fill and the handle it takes no
        // raycast, so a press on it reaches the bar's transparent image.
        Ui.Box(bar, "Track", Place.At(0, 20, RowWidth - 48, 16), Theme.Soft, new ShapeStyle { CornerRadius = 8 }, raycast: false);
        var area = UiKit.Node(bar, "Fill Area", Place.At(0, 20, RowWidth - 48, 16));
        var fill = Ui.Box(area, "Fill", Place.Fill, Theme.Accent,
            new ShapeStyle { CornerRadius = 8, GradientEnd = Theme.AccentDeep, GradientDirection = GradientDirection.Horizontal }, raycast: false);
        var slide = UiKit.Node(bar, "Handle Slide Area", Place.Fill);
        // Rounded by half its size, 22 of 44, which makes it a circle.
        var handle = Ui.Box(slide, "Handle", Place.Centre(44, 44), Theme.Surface,
            new ShapeStyle { CornerRadius = 22, BorderWidth = 4, BorderColor = Theme.AccentDeep, ShadowColor = new Color(0, 0, 0, 0.2f), ShadowOffset = new System.Numerics.Vector2(0, -2), ShadowBlur = 6 },
            raycast: false);
        // Added after the fill and handle exist, because it needs their transforms. WholeNumbers
        // keeps the value to integer steps between min and max; no starting value is set here.
        bar.AddComponent(new Slider
        {
            MinValue = min,
            MaxValue = max,
            WholeNumbers = true,
            FillRect = fill.Transform,
            HandleRect = handle.Transform,
            TargetGraphic = bar.GetComponent<Image>(),
        });
        // Moves on by 132 + 12 = 144, against 108 for a plain setting line.
        y += SliderRow + 12;
    }
}
