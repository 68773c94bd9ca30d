using System.Numerics;
using Zorva.App.Frame;
using Zorva.App.State;
using Zorva.Engine;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Typography;
using static Zorva.App.Frame.AppTheme;

namespace Zorva.App.Resources;

/// <summary>The download popup's tree: a dimmed backdrop, the progress card, the loading ring and the question panel.</summary>
public static class ResourcesDownLoadTemplate
{
    private const float ButtonHeight = 84;

    /// <summary>Registers the popup under its sub-popup path.</summary>
    public static void Register(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Templates.Register(ResourcesDownLoadCtr.TemplatePath, Build);
    }

    public static GameObject Build()
    {
        var root = new GameObject("DownLoad");
        root.Transform.Stretch();
        root.AddComponent(new Image { Color = Veil });
        root.AddComponent(new ResourceRequestCtr());
        root.AddComponent(new ResourcesDownLoadCtr());

        var frame = Box(root, "Frame", 75, 500, 600, 300, Paper, Card(WindowRadius));
        Box(frame, "Accent", 260, 28, 80, 8, Rose, new ShapeStyle { CornerRadius = 4, GradientEnd = DeepRose, GradientDirection = GradientDirection.Horizontal });
        Label(frame, "CountText", 40, 50, 520, 70, "", 40, Plum, TextAnchor.MiddleCenter, bold: true);
        Label(frame, "SizeText", 40, 120, 520, 44, "", 26, Muted, TextAnchor.MiddleCenter);
        ProgressBar(root, "ProgressBar", 125, 690, 500, 30);

        var loading = Node(root, "Loading", 315, 607, 120, 120, new ResourcesLoadingRing());
        for (int i = 0; i < ResourcesLoadingRing.Dots; i++)
        {
            float angle = i * MathF.Tau / ResourcesLoadingRing.Dots;
            byte alpha = (byte)(70 + 185 * i / (ResourcesLoadingRing.Dots - 1));
            Box(loading, "Dot" + i, 48 + 44 * MathF.Cos(angle), 48 + 44 * MathF.Sin(angle), 24, 24,
                Color.FromBytes(248, 221, 226, alpha), new ShapeStyle { CornerRadius = 12 });
        }
        // Turned about its centre.
        loading.Transform.Pivot = new Vector2(0.5f, 0.5f);
        loading.Transform.AnchoredPosition = new Vector2(375, -667);
        loading.SetActive(false);

        var popup = Box(root, "Popup", 55, 430, 640, 470, Paper, Card(WindowRadius));
        var content = Node(popup, "Content", 0, 0, 640, 320);
        Label(content, "TitleText", 40, 50, 560, 140, "", 34, Plum, TextAnchor.MiddleCenter, bold: true);
        Box(content, "Rule", 220, 205, 200, 4, Blush, new ShapeStyle { CornerRadius = 2 });
        Label(content, "WantSpeceText", 40, 225, 560, 70, "", 44, DeepRose, TextAnchor.MiddleCenter, bold: true);
        var buttons = Node(popup, "Btns", 40, 340, 560, 90);
        PillButton(buttons, "OKBtn", 130, 0, 300, ButtonHeight, Word("common_user_name_ok_btn", "OK"), primary: true);
        PillButton(buttons, "RetryBtn", 0, 0, 270, ButtonHeight, Word("common_check", "Retry"), primary: true);
        PillButton(buttons, "QuitBtn", 290, 0, 270, ButtonHeight, Word("exit_button_common", "Quit"), primary: false);
        popup.SetActive(false);
        return root;
    }

    private static string Word(string key, string fallback)
    {
        string word = GameData.UI_Label(key);
        return word.Length == 0 || word.Contains("missing!!", StringComparison.Ordinal) ? fallback : word;
    }
}
