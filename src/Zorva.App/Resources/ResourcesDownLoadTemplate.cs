/*
 * Builds the download popup as one object tree and hands the builder to the host's templates. The
 * card, bar and cancel button start active, while the loading ring and the question panel start
 * hidden, and both controllers sit on the root above them. Texts that change at run time start
 * empty; button captions are looked up once, during the build.
 */
using System.Numerics;
using Zorva.App.Frame;
using Zorva.App.State;
using Zorva.Engine;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Kit;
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
        root.AddComponent(new Image { Color = Theme.Veil });
        root.AddComponent(new ResourceRequestCtr());
        root.AddComponent(new ResourcesDownLoadCtr());

        var frame = Ui.Card(root, "Frame", Place.At(75, 480, 600, 420), radius: Theme.WindowRadius);
        Ui.Box(frame, "Accent", Place.At(260, 28, 80, 8), Theme.Accent,
            new ShapeStyle { CornerRadius = 4, GradientEnd = Theme.AccentDeep, GradientDirection = GradientDirection.Horizontal });
        Ui.Label(frame, "CountText", Place.At(40, 50, 520, 70), "", size: 40, color: Theme.Ink, align: TextAnchor.MiddleCenter, bold: true);
        Ui.Label(frame, "SizeText", Place.At(40, 120, 520, 44), "", size: 26, color: Theme.Muted, align: TextAnchor.MiddleCenter);
        // A child of the root, not of the card, as is the cancel button: 690 is 210 below the
        // card's top at 480, and moving the card alone leaves both behind.
        Ui.ProgressBar(root, "ProgressBar", Place.At(125, 690, 500, 30));
        // On the card: a host that stops answering must not hold the reader behind the bar.
        Ui.Button(root, "CancelBtn", Place.At(255, 790, 240, 80), Word("download_cancel", "Cancel"), primary: false);

        var loading = UiKit.Node(root, "Loading", Place.At(315, 607, 120, 120), new ResourcesLoadingRing());
        for (int i = 0; i < ResourcesLoadingRing.Dots; i++)
        {
            // Eight dots stand 45 degrees apart on a circle of radius 44 about (60, 60); 48 is
            // that centre less half a dot's width.
            float angle = i * MathF.Tau / ResourcesLoadingRing.Dots;
            // Runs from 70 to 255 in whole numbers: i = 3 gives 70 + 555 / 7 = 149. The divisor
            // needs at least two dots.
            byte alpha = (byte)(70 + 185 * i / (ResourcesLoadingRing.Dots - 1));
            Ui.Box(loading, "Dot" + i, Place.At(48 + 44 * MathF.Cos(angle), 48 + 44 * MathF.Sin(angle), 24, 24),
                Color.FromBytes(248, 221, 226, alpha), new ShapeStyle { CornerRadius = 12 });
        }
        // Turned about its centre.
        loading.Transform.Pivot = new Vector2(0.5f, 0.5f);
        // With the pivot at the centre the position must name the centre too: 315 + 60 = 375, and
        // 607 + 60 = 667, negated.
        loading.Transform.AnchoredPosition = new Vector2(375, -667);
        loading.SetActive(false);

        var popup = Ui.Card(root, "Popup", Place.At(55, 430, 640, 470), radius: Theme.WindowRadius);
        var content = UiKit.Node(popup, "Content", Place.At(0, 0, 640, 320));
        Ui.Label(content, "TitleText", Place.At(40, 50, 560, 140), "", size: 34, color: Theme.Ink, align: TextAnchor.MiddleCenter, bold: true);
        Ui.Box(content, "Rule", Place.At(220, 205, 200, 4), Theme.Soft, new ShapeStyle { CornerRadius = 2 });
        Ui.Label(content, "WantSpeceText", Place.At(40, 225, 560, 70), "", size: 44, color: Theme.AccentDeep,
            align: TextAnchor.MiddleCenter, bold: true);
        var buttons = UiKit.Node(popup, "Btns", Place.At(40, 340, 560, 90));
        // Spans 130 to 430 and so overlaps both buttons below (0 to 270, 290 to 560): the row
        // suits either this one or that pair.
        Ui.Button(buttons, "OKBtn", Place.At(130, 0, 300, ButtonHeight), Word("common_user_name_ok_btn", "OK"), primary: true);
        Ui.Button(buttons, "RetryBtn", Place.At(0, 0, 270, ButtonHeight), Word("common_check", "Retry"), primary: true);
        Ui.Button(buttons, "QuitBtn", Place.At(290, 0, 270, ButtonHeight), Word("exit_button_common", "Quit"), primary: false);
        popup.SetActive(false);
        return root;
    }

    private static string Word(string key, string fallback)
    {
        // A missing word comes back empty or, in debug mode, as a text containing "missing!!";
        // both give way to the fallback.
        string word = GameData.UI_Label(key);
        return word.Length == 0 || word.Contains("missing!!", StringComparison.Ordinal) ? fallback : word;
    }
}
