using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Kit;
using Zorva.Engine.UI.Typography;
using static Zorva.App.Frame.AppTheme;

namespace Zorva.App.Resources;

/// <summary>The progress panel's tree: a small cream card with "Progress/ProgressBar" and "Progress/ProgressText".</summary>
public static class DownLoadPanelTemplate
{
    public const float Width = 520;
    public const float Height = 170;

    /// <summary>Builds the panel at (<paramref name="x"/>, <paramref name="y"/>) from the parent's top-left corner.</summary>
    public static GameObject Build(GameObject parent, float x = 115, float y = 582)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var panel = UiKit.Node(parent, "DownLoadPanel", Place.At(x, y, Width, Height),
            new Image { Color = Theme.Surface, Style = Theme.Card(28) }, new DownLoadCtr());
        // Scaled about its centre when it pops in.
        panel.Transform.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
        panel.Transform.AnchoredPosition = new System.Numerics.Vector2(x + Width / 2, -(y + Height / 2));
        var progress = UiKit.Node(panel, "Progress", Place.At(0, 0, Width, Height));
        Ui.Label(progress, "ProgressText", Place.At(30, 28, Width - 60, 50), "", size: 30, color: Theme.Ink,
            align: TextAnchor.MiddleCenter, bold: true);
        Ui.ProgressBar(progress, "ProgressBar", Place.At(40, 104, Width - 80, 26));
        return panel;
    }
}
