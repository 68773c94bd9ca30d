using System.Numerics;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Kit;
using Zorva.Engine.UI.Typography;
using Zorva.Engine.UI.Widgets;
using static Zorva.App.Frame.AppTheme;

namespace Zorva.App.Novel;

/// <summary>The novel page's layout: pictures, overlays, the text window, buttons, sound players and popups.</summary>
public static partial class NovelPageTemplate
{
    /// <summary>The app's accent (buttons, the name plate, the window border).</summary>
    public static readonly Color Accent = Theme.Accent;

    /// <summary>Alpha step per frame of the in-page fade: about one second at 60 frames a second.</summary>
    public const float PageFadeSpeed = 1f / 60f;

    /// <summary>Registers the page under its template path.</summary>
    public static void Register(TemplateRegistry templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        templates.Register(NovelDataManager.TemplatePath, Build);
    }

    /// <summary>Builds a fresh page tree.</summary>
    public static GameObject Build()
    {
        var page = new GameObject("NovelPage");
        page.Transform.Stretch();
        var mng = new NovelDataManager();
        var text = new NovelTextCtr();
        var chara = new NovelCharacterCtr();
        var choice = new NovelChoiceCtr();
        var bg = new NovelBgCtr();
        var fade = new NovelFadeCtr { FadeSpeed = PageFadeSpeed };
        var effect = new NovelEffectCtr();
        var endClear = new NovelEndClearCtr();
        var log = new NovelLogCtr();
        var view = new NovelViewCtr();
        var camera = new CameraEffects();
        var extra = new NovelExScenarioCtr();
        var epilogue = new NovelEpilogueCtr();
        foreach (Component c in new Component[] { mng, text, chara, choice, bg, fade, effect, extra, endClear, epilogue, log, view, camera })
            page.Components.Add(c);

        // "No background" is a black screen: the picture slot alone would draw nothing and show the page below.
        UiKit.Node(page, "Backdrop", Place.Fill, new Image { Color = Color.Black, RaycastTarget = false });
        var background = UiKit.Node(page, "BackGroundImg", Place.Fill, new RawImage { Color = Color.Black, RaycastTarget = false });
        background.SetActive(false);
        bg.BgImg = background.GetComponent<RawImage>();

        var characters = UiKit.Node(page, "Character", Place.Fill);
        characters.SetActive(false);
        // The speaker in the middle stands in front of the two at the sides.
        foreach (var (name, x) in new[] { ("Left", -235f), ("Right", 235f), ("Center", 0f) })
        {
            var slot = UiKit.Node(characters, name, Place.Pinned(new Vector2(0.5f, 0), new Vector2(x, 150), new Vector2(540, chara.PortraitHeight)),
                new RawImage { RaycastTarget = false });
            slot.SetActive(false);
        }
        chara.CharacterObj = [characters.GetChild(2), characters.GetChild(0), characters.GetChild(1)];

        var filter = UiKit.Node(page, "Filter", Place.Fill, new Image { RaycastTarget = false });
        filter.SetActive(false);
        var remini = UiKit.Node(page, "ReminiFilter", Place.Fill, new Image
        {
            Color = new Color(1f, 0.97f, 0.9f, 0.35f),
            RaycastTarget = false,
            Style = new ShapeStyle { GradientEnd = new Color(0.55f, 0.45f, 0.35f, 0.55f), GradientDirection = GradientDirection.Vertical },
        });
        remini.SetActive(false);
        effect.FilterObj = filter;
        effect.ReminiFilterObj = remini;
        effect.Effect_Impact_Obj = [background, characters];

        // The in-page black covers the scene only: the window, the buttons and the popups stay above it, and taps
        // go through it, so a line shown while the scene is black can still be read and left.
        var fadeImg = UiKit.Node(page, "FadeImg", Place.Fill, new Image { Color = Color.Black, RaycastTarget = false });
        fadeImg.SetActive(false);
        fade.FadeImg = fadeImg.GetComponent<Image>();

        choice.Obj_NextActionArea = UiKit.Node(page, "NextActionArea", Place.Fill, new Image { Color = Color.Clear }, new Button());

        BuildTextBox(page, text);
        effect.objSerifBox = fade.objSelifTextBox = text.objSelifTextBox;
        effect.objNameBox = fade.objNameBox = text.Name_Window_Obj;

        BuildChoices(page, choice);
        BuildUi(page, mng, log);
        BuildCall(page, choice);
        // While the interface is hidden a tap anywhere brings it back, and reads nothing on.
        view.Obj_UnhideArea = UiKit.Node(page, "UnhideArea", Place.Fill, new Image { Color = Color.Clear }, new Button());
        page.Children.Add(BuildSound());
        extra.Obj_ExScenarioBtn = page.FindChild("UI")?.FindChild("ExScenarioBtn");
        BuildOffer(page, extra, "ExScenarioOffer", "adv_offer_extra");
        BuildOffer(page, epilogue, "EpilogueOffer", "adv_offer_epilogue");
        BuildEndClear(page, endClear);
        BuildLog(page, log);
        BuildToast(page, view);
        return page;
    }

    // A note at the top of the page ("saved to ..."), over everything, taking no taps.
    private static void BuildToast(GameObject page, NovelViewCtr view)
    {
        var toast = Ui.Box(page, "Toast", Place.Pinned(new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(690, 110), pivot: new Vector2(0.5f, 1)),
            new Color(0.08f, 0.06f, 0.10f, 0.88f), new ShapeStyle { CornerRadius = 24 }, raycast: false);
        view.Text_Toast = Ui.Label(toast, "Text", Place.Inset(28, 10, 28, 10), "", size: 24, color: Color.White, align: TextAnchor.MiddleCenter);
        view.Text_Toast.Overflow = TextOverflow.Ellipsis;
        view.Obj_Toast = toast;
        toast.SetActive(false);
    }

    private static void BuildTextBox(GameObject page, NovelTextCtr text)
    {
        var textBox = UiKit.Node(page, "TextBox", Place.Fill);
        textBox.SetActive(false);
        var selif = UiKit.Node(textBox, "SelifTextBox",
            Place.Spanning(Vector2.Zero, new Vector2(1, 0), new Vector2(0, 28), new Vector2(-40, 330), new Vector2(0.5f, 0)));
        selif.SetActive(false);
        var window = Ui.Box(selif, "Image", Place.Fill, Color.White, new ShapeStyle
        {
            CornerRadius = 30,
            BorderWidth = 3,
            BorderColor = Accent.WithAlpha(0.85f),
            ShadowColor = new Color(0, 0, 0, 0.28f),
            ShadowOffset = new Vector2(0, -6),
            ShadowBlur = 18,
        }, raycast: false);
        var line = Ui.Label(window, "Text", Place.Inset(40, 40, 40, 52), "", size: 31, color: Color.White);
        line.LineSpacing = 1.25f;
        var mark = Ui.Label(line.GameObject, "NextMark",
            Place.Pinned(new Vector2(1, 0), new Vector2(-4, -18), new Vector2(40, 40), pivot: new Vector2(0.5f, 0)), "▼",
            size: 26, color: Accent, align: TextAnchor.MiddleCenter).GameObject;
        mark.SetActive(false);

        var plate = new ShapeStyle
        {
            CornerRadius = 26,
            GradientEnd = Theme.AccentDeep,
            GradientDirection = GradientDirection.Vertical,
            ShadowColor = new Color(0, 0, 0, 0.22f),
            ShadowOffset = new Vector2(0, -3),
            ShadowBlur = 8,
        };
        var nameBox = Ui.Box(selif, "NameBox", Place.Pinned(new Vector2(0, 1), new Vector2(30, -4), new Vector2(260, 60), pivot: new Vector2(0, 0.5f)),
            Accent, plate, raycast: false);
        var name = Ui.Label(nameBox, "NameText", Place.Inset(12, 0, 12, 0), "", size: 29, color: Color.White,
            align: TextAnchor.MiddleCenter, bold: true, wrap: false);
        nameBox.SetActive(false);

        text.objSelifTextBox = selif;
        text.Selif_text = line;
        text.Name_text = name;
        text.Name_Window_Obj = nameBox;
        text.Next_MarkObj = mark;
        text.Text_Window_Img = window.GetComponent<Image>();
        text.SerifWindowColor = Theme.Surface;
        text.TextWindowColor = Color.FromBytes(40, 24, 34, 216);
        text.SerifTextColor = Theme.Ink;
        text.NarrationTextColor = Theme.Page;
    }
}
