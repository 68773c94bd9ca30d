using System.Numerics;
using Zorva.App.Frame;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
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
        var camera = new CameraEffects();
        foreach (Component c in new Component[] { mng, text, chara, choice, bg, fade, effect, new NovelExScenarioCtr(), endClear, new NovelEpilogueCtr(), log, camera })
            page.Components.Add(c);

        // "No background" is a black screen: the picture slot alone would draw nothing and show the page below.
        page.Children.Add(Stretched("Backdrop", new Image { Color = Color.Black, RaycastTarget = false }));
        var background = Stretched("BackGroundImg", new RawImage { Color = Color.Black, RaycastTarget = false });
        background.SetActive(false);
        bg.BgImg = background.GetComponent<RawImage>();
        page.Children.Add(background);

        var characters = Stretched("Character");
        characters.SetActive(false);
        // The speaker in the middle stands in front of the two at the sides.
        foreach (var (name, x) in new[] { ("Left", -235f), ("Right", 235f), ("Center", 0f) })
        {
            var slot = new GameObject(name) { Components = { new RawImage { RaycastTarget = false } } };
            Place(slot.Transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(x, 150), new Vector2(540, chara.PortraitHeight));
            slot.SetActive(false);
            characters.Children.Add(slot);
        }
        chara.CharacterObj = [characters.GetChild(2), characters.GetChild(0), characters.GetChild(1)];
        page.Children.Add(characters);

        var filter = Stretched("Filter", new Image { RaycastTarget = false });
        filter.SetActive(false);
        var remini = Stretched("ReminiFilter", new Image
        {
            Color = new Color(1f, 0.97f, 0.9f, 0.35f),
            RaycastTarget = false,
            Style = new ShapeStyle { GradientEnd = new Color(0.55f, 0.45f, 0.35f, 0.55f), GradientDirection = GradientDirection.Vertical },
        });
        remini.SetActive(false);
        page.Children.Add(filter);
        page.Children.Add(remini);
        effect.FilterObj = filter;
        effect.ReminiFilterObj = remini;
        effect.Effect_Impact_Obj = [background, characters];

        // The in-page black covers the scene only: the window, the buttons and the popups stay above it, and taps
        // go through it, so a line shown while the scene is black can still be read and left.
        var fadeImg = Stretched("FadeImg", new Image { Color = Color.Black, RaycastTarget = false });
        fadeImg.SetActive(false);
        fade.FadeImg = fadeImg.GetComponent<Image>();
        page.Children.Add(fadeImg);

        var tapArea = Stretched("NextActionArea", new Image { Color = Color.Clear }, new Button());
        page.Children.Add(tapArea);
        choice.Obj_NextActionArea = tapArea;

        var textBox = BuildTextBox(text);
        page.Children.Add(textBox);
        effect.objSerifBox = fade.objSelifTextBox = text.objSelifTextBox;
        effect.objNameBox = fade.objNameBox = text.Name_Window_Obj;

        page.Children.Add(BuildChoices(choice));
        page.Children.Add(BuildUi(mng, log));
        page.Children.Add(BuildSound());
        page.Children.Add(BuildEndClear(endClear));
        page.Children.Add(BuildLog(log));
        return page;
    }

    private static GameObject BuildTextBox(NovelTextCtr text)
    {
        var textBox = Stretched("TextBox");
        textBox.SetActive(false);
        var selif = new GameObject("SelifTextBox");
        Place(selif.Transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 28), new Vector2(-40, 330), pivot: new Vector2(0.5f, 0));
        selif.SetActive(false);
        var window = new GameObject("Image")
        {
            Components =
            {
                new Image
                {
                    Color = Color.White,
                    RaycastTarget = false,
                    Style = new ShapeStyle
                    {
                        CornerRadius = 30, BorderWidth = 3, BorderColor = Accent.WithAlpha(0.85f),
                        ShadowColor = new Color(0, 0, 0, 0.28f), ShadowOffset = new Vector2(0, -6), ShadowBlur = 18,
                    },
                },
            },
        };
        window.Transform.Stretch();
        var line = new GameObject("Text") { Components = { new Text { FontSize = 31, LineSpacing = 1.25f, RaycastTarget = false } } };
        line.Transform.Stretch(40, 40, 40, 52);
        var mark = new GameObject("NextMark") { Components = { new Text { Value = "▼", FontSize = 26, Color = Accent, Alignment = Zorva.Engine.UI.Typography.TextAnchor.MiddleCenter, RaycastTarget = false } } };
        Place(mark.Transform, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-4, -18), new Vector2(40, 40));
        mark.SetActive(false);
        line.Children.Add(mark);
        window.Children.Add(line);
        selif.Children.Add(window);

        var nameBox = new GameObject("NameBox")
        {
            Components =
            {
                new Image
                {
                    Color = Accent, RaycastTarget = false,
                    Style = new ShapeStyle
                    {
                        CornerRadius = 26, GradientEnd = Theme.AccentDeep, GradientDirection = GradientDirection.Vertical,
                        ShadowColor = new Color(0, 0, 0, 0.22f), ShadowOffset = new Vector2(0, -3), ShadowBlur = 8,
                    },
                },
            },
        };
        Place(nameBox.Transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(30, -4), new Vector2(260, 60), pivot: new Vector2(0, 0.5f));
        var name = new GameObject("NameText") { Components = { new Text { FontSize = 29, Bold = true, Color = Color.White, Alignment = Zorva.Engine.UI.Typography.TextAnchor.MiddleCenter, Wrap = false, RaycastTarget = false } } };
        name.Transform.Stretch(12, 0, 12, 0);
        nameBox.Children.Add(name);
        nameBox.SetActive(false);
        selif.Children.Add(nameBox);
        textBox.Children.Add(selif);

        text.objSelifTextBox = selif;
        text.Selif_text = line.GetComponent<Text>();
        text.Name_text = name.GetComponent<Text>();
        text.Name_Window_Obj = nameBox;
        text.Next_MarkObj = mark;
        text.Text_Window_Img = window.GetComponent<Image>();
        text.SerifWindowColor = Theme.Surface;
        text.TextWindowColor = Color.FromBytes(40, 24, 34, 216);
        text.SerifTextColor = Theme.Ink;
        text.NarrationTextColor = Theme.Page;
        return textBox;
    }

    internal static GameObject Stretched(string name, params Component[] components)
    {
        var obj = new GameObject(name);
        foreach (var component in components)
            obj.Components.Add(component);
        obj.Transform.Stretch();
        return obj;
    }

    internal static void Place(RectTransform transform, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        transform.AnchorMin = anchorMin;
        transform.AnchorMax = anchorMax;
        transform.Pivot = pivot ?? new Vector2(0.5f, anchorMin.Y);
        transform.AnchoredPosition = position;
        transform.SizeDelta = size;
    }
}
