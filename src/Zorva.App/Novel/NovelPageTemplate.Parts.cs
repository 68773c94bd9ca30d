/*
 * Builds the page's button layer, skip sign, sound players, ending popup and backlog, and the
 * button helper and shadow style that other parts of the page use too. Build calls these methods
 * while it assembles the page; each creates its nodes, hides what must not show at first, and
 * stores references in the controllers passed to it. One NovelLogCtr goes through both BuildUi,
 * which gives it the open button, and BuildLog, which gives it the popup, content and row
 * template. Later siblings lie over earlier ones, so the order of the calls matters.
 */
using System.Numerics;
using Zorva.Engine.Audio;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Kit;
using Zorva.Engine.UI.Layout;
using Zorva.Engine.UI.Scrolling;
using Zorva.Engine.UI.Typography;
using Zorva.Engine.UI.Widgets;
using static Zorva.App.Frame.AppTheme;

namespace Zorva.App.Novel;

public static partial class NovelPageTemplate
{
    // The accent as it reads on the backlog's dark panel: the deep rose would sink into it.
    private static readonly Color OnDark = Frame.AppTheme.Theme.Soft;

    /// <summary>
    /// The page width the layout is drawn for. BuildLog subtracts the frame's two side margins of
    /// 24 from it: 750 - 48 = 702.
    /// </summary>
    private const float EngineInfoWidth = 750;

    /// <summary>The face of the page's buttons over the picture; a switched-on mode lights its button in the accent.</summary>
    public static readonly Color Glass = new(0.10f, 0.09f, 0.16f, 0.55f);

    // Raised faces on the page: a dark shadow reads on any picture, where the app's rose glow would not.
    private static ShapeStyle Raised(float radius) => new()
    {
        CornerRadius = radius,
        ShadowColor = new Color(0, 0, 0, 0.22f),
        ShadowOffset = new Vector2(0, -3),
        ShadowBlur = 10,
    };

    /// <summary>
    /// Half the height as corner radius gives round ends: a 64 high button gets 32, and the 220 by
    /// 220 call buttons become full circles. The offset runs from the anchored corner, so it is
    /// negative to go left or down.
    /// </summary>
    private static Button PageButton(GameObject parent, string name, string caption, Vector2 anchor, Vector2 offset, Vector2 size, Color fill,
        float captionSize = 26) =>
        Ui.Button(parent, name, Place.Pinned(anchor, offset, size), caption, size: captionSize, fill: fill, ink: Color.White,
            style: Raised(size.Y / 2));

    private static void BuildUi(GameObject page, NovelDataManager mng, NovelLogCtr log)
    {
        // Build looks this node up by the name "UI" to reach ExScenarioBtn, so both names must
        // stay in step with that lookup. It starts hidden, and every button below is hidden with
        // it.
        var ui = UiKit.Node(page, "UI", Place.Fill);
        ui.SetActive(false);
        var topLeft = new Vector2(0, 1);
        var topRight = new Vector2(1, 1);
        var glass = Glass;
        // Wide enough for the captions in every language ("ACCUEIL", "JOURNAL").
        PageButton(ui, "HomeBtn", "HOME", topLeft, new Vector2(24, -24), new Vector2(170, 64), glass);
        log.objBtn = PageButton(ui, "LogBtn", "LOG", topRight, new Vector2(-24, -24), new Vector2(160, 64), glass).GameObject;
        // The top row is tight on a 750 wide page: SkipBtn ends at 336 + 126 = 462, and this
        // button starts at 750 - 200 - 80 = 470. Widening either one makes them touch.
        var mute = PageButton(ui, "MuteBtn", "♪", topRight, new Vector2(-200, -24), new Vector2(80, 64), glass).GameObject;
        Ui.Box(mute, "Slash", Place.Centre(46, 6), Color.White, Raised(3), raycast: false).SetActive(false);
        // Auto and skip for every reader, between the home button and the sound switch.
        // 126 wide: "スキップ" and "PASSER" fit on one line at 22.
        PageButton(ui, "AutoBtn", "AUTO", topLeft, new Vector2(202, -24), new Vector2(126, 64), glass, 22);
        PageButton(ui, "SkipBtn", "SKIP", topLeft, new Vector2(336, -24), new Vector2(126, 64), glass, 22);
        BuildSkipIndicator(ui);
        // Build fetches this button by name with null-conditional calls, so after a rename the
        // extra offer's button field would be null without an error.
        PageButton(ui, "ExScenarioBtn", "EXTRA", topRight, new Vector2(-24, -104), new Vector2(150, 64), Accent).GameObject.SetActive(false);

        // Second row, 16 below the first, which ends at 24 + 64 = 88. The group on the panel is
        // handed to NovelAutoCtr below, so the four buttons can fade as one.
        var panel = UiKit.Node(ui, "ScenarioAuto", Place.Pinned(topLeft, new Vector2(24, -104), new Vector2(460, 64)), new TransparencyGroup());
        // Names, labels and the indices used for NovelAutoCtr belong together by position; reorder
        // one and the others must follow. "AutoBtn" also names a button directly under UI, so a
        // search by name has to start from the right parent.
        string[] names = ["FullAutoBtn", "AutoBtn", "StopBtn", "AlphaBtn"];
        string[] labels = ["FULL", "AUTO", "STOP", "α"];
        // Steps of 115 with a width of 105 leave gaps of 10, and the last button ends at 450
        // inside the 460 panel. ToArray runs the lazy Select once; enumerating it again would
        // create the buttons again.
        var buttons = names.Select((name, i) => PageButton(panel, name, labels[i], topLeft, new Vector2(i * 115, 0), new Vector2(105, 64), glass, 22))
            .ToArray();
        panel.Components.Add(new NovelAutoCtr
        {
            Mng = mng,
            Btn_FullAuto = buttons[0],
            Btn_Auto = buttons[1],
            Btn_Stop = buttons[2],
            Btn_Alpha = buttons[3],
            Group = panel.GetComponent<TransparencyGroup>(),
        });
        mng.Obj_ScenarioAuto = panel;
    }

    // Above the text window's right end, where the reader's eyes are, clear of the name plate at its left.
    private static void BuildSkipIndicator(GameObject ui)
    {
        // The speech window's top edge is at 28 + 330 = 358, so a bottom edge at 402 leaves 44
        // between them. Move this when the window's height changes.
        var indicator = Ui.Box(ui, "SkipIndicator", Place.Pinned(new Vector2(1, 0), new Vector2(-34, 402), new Vector2(236, 50)),
            Accent.WithAlpha(0.92f), Raised(25), raycast: false);
        Ui.Label(indicator, "Text", Place.Inset(14, 0, 14, 0), "SKIP ▶▶", size: 24, color: Color.White, align: TextAnchor.MiddleCenter,
            bold: true, wrap: false);
        indicator.SetActive(false);
    }

    /// <summary>
    /// Returns a tree without a parent, which Build adds to the page. Both music players loop; the
    /// voice and effect players do not.
    /// </summary>
    private static GameObject BuildSound()
    {
        var sound = new GameObject("Sound");
        var bgm0 = new GameObject("BGM0") { Components = { new AudioPlayer { Loop = true } } };
        var bgm1 = new GameObject("BGM1") { Components = { new AudioPlayer { Loop = true } } };
        var voices = new GameObject("Voice");
        var voice = new GameObject("VoicePlayer") { Components = { new AudioPlayer() } };
        voices.Children.Add(voice);
        var effects = new GameObject("SE");
        var template = new GameObject("def_se") { Components = { new AudioPlayer() } };
        // Only this player starts inactive; the manager receives it as def_SE, together with its
        // parent node.
        template.SetActive(false);
        effects.Children.Add(template);
        foreach (var child in new[] { bgm0, bgm1, voices, effects })
            sound.Children.Add(child);
        sound.Components.Add(new NovelSoundManager
        {
            def_SE = template,
            def_BGM0 = bgm0.GetComponent<AudioPlayer>()!,
            def_BGM1 = bgm1.GetComponent<AudioPlayer>()!,
            def_VOICE = voice.GetComponent<AudioPlayer>()!,
            trnsSe = effects,
            trnsVoice = voices,
        });
        return sound;
    }

    private static void BuildEndClear(GameObject page, NovelEndClearCtr endClear)
    {
        var popup = Ui.Blocker(page, "EndClearPopup", new Color(0, 0, 0, 0.5f));
        // The title takes the strip from 30 to 80 below the top edge, and the name's top inset of
        // 80 starts right under it.
        var content = UiKit.Node(popup, "Content", Place.Centre(560, 260),
            new Image { Color = new Color(1, 1, 1, 0.97f), Style = Raised(36) with { BorderWidth = 4, BorderColor = Accent } });
        Ui.Label(content, "Title",
            Place.Spanning(new Vector2(0, 1), Vector2.One, new Vector2(0, -30), new Vector2(0, 50), new Vector2(0.5f, 1)), "ENDING",
            size: 26, color: Accent, align: TextAnchor.MiddleCenter, bold: true).GameObject.AddComponent(new Frame.MenuLabel { Key = "adv_ending_title" });
        var name = Ui.Label(content, "Text", Place.Inset(30, 30, 30, 80), "", size: 36, color: new Color(0.3f, 0.18f, 0.26f),
            align: TextAnchor.MiddleCenter,
            bold: true);
        popup.SetActive(false);
        endClear.Obj_Popup = popup;
        endClear.Obj_Content = content;
        endClear.text = name;
    }

    // Opaque colours: even a few per cent of the bright page behind this dark cover leaves the speech window's
    // text legible under the backlog's own rows.
    private static void BuildLog(GameObject page, NovelLogCtr log)
    {
        var popup = UiKit.Node(page, "LogPopup", Place.Fill, new Image { Color = new Color(0.06f, 0.05f, 0.10f) });
        var frame = UiKit.Node(popup, "Frame", Place.Inset(24, 40, 24, 120));
        // The 70 left free at the top holds the title and the close button, both 60 high, outside
        // the mask, so they stay put while the rows scroll.
        var viewport = UiKit.Node(frame, "Viewport", Place.Inset(0, 0, 0, 70), new Image { Color = Color.Clear }, new Mask());
        // Starts with height 0 and is pinned at its top centre: the fitter sets the height from
        // the rows, and the list grows downwards.
        var content = UiKit.Node(viewport, "Content", Place.Pinned(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(EngineInfoWidth - 48, 0)),
            new VerticalLayoutGroup { Spacing = 18, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, Padding = new Padding(8, 8, 8, 24) },
            new ContentSizeFitter { VerticalFit = FitMode.PreferredSize });
        frame.Components.Add(new ScrollView { Content = content.Transform, Viewport = viewport.Transform });
        // Shifted left and narrowed to stay clear of the close button: in a 702 wide frame it runs
        // from 10 to 532, and the button starts at 552.
        Ui.Label(frame, "Title",
            Place.Spanning(new Vector2(0, 1), Vector2.One, new Vector2(-80, 0), new Vector2(-180, 60), new Vector2(0.5f, 1)), "BACKLOG",
            size: 30, color: OnDark, bold: true);
        PageButton(frame, "CloseBtn", "CLOSE", Vector2.One, Vector2.Zero, new Vector2(150, 60), Accent);
        // The template hangs on the popup, not on the content, so it takes no place in the
        // scrolling list.
        BuildLogRow(popup, log);
        popup.SetActive(false);
        log.objPopup = popup;
        log.TrnsContent = content;
    }

    private static void BuildLogRow(GameObject popup, NovelLogCtr log)
    {
        // A template: the backlog copies it into its content, whose layout places each copy.
        var row = UiKit.Node(popup, "LogRow", Place.Centre(100, 100),
            new Image { Color = new Color(0.135f, 0.126f, 0.172f), Style = new ShapeStyle { CornerRadius = 18 } },
            new VerticalLayoutGroup { Spacing = 6, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, Padding = new Padding(22, 128, 16, 16) });
        // Adds each line to the row as it is created, so the order of the calls below is the order
        // from top to bottom. The initializer runs as written: moving an entry there moves the
        // line on screen.
        Text Line(string name, float size, Color color, bool bold = false)
        {
            var obj = new GameObject(name) { Components = { new Text { FontSize = size, Color = color, Bold = bold } } };
            row.Children.Add(obj);
            return obj.GetComponent<Text>()!;
        }
        var view = new View_Log
        {
            textName = Line("Name", 24, OnDark, bold: true),
            textText = Line("Text", 27, new Color(0.96f, 0.94f, 0.98f)),
            textChoice_0 = Line("Choice_0", 24, new Color(0.85f, 0.8f, 0.95f)),
            textChoice_1 = Line("Choice_1", 24, new Color(0.85f, 0.8f, 0.95f)),
            textChoice_2 = Line("Choice_2", 24, new Color(0.85f, 0.8f, 0.95f)),
        };
        // IgnoreLayout keeps the button out of the row's vertical stack, pinned to the top right
        // corner. With the jump button it covers the right 110 units (66 + 44), and the row's
        // right padding of 128 keeps the texts clear of both.
        var voice = UiKit.Node(row, "VoiceBtn", Place.Pinned(Vector2.One, new Vector2(-14, -12), new Vector2(44, 44)),
            new Image { Color = Accent.WithAlpha(0.8f), Style = Raised(22) }, new Button(), new LayoutElement { IgnoreLayout = true });
        // Nudged right: the triangle's weight sits left of its box.
        Ui.Label(voice, "Text", Place.Inset(4, 0, 0, 0), "▶", size: 20, color: Color.White, align: TextAnchor.MiddleCenter);
        view.btnVoicePlay = voice.GetComponent<Button>();
        var jump = UiKit.Node(row, "JumpBtn", Place.Pinned(Vector2.One, new Vector2(-66, -12), new Vector2(44, 44)),
            new Image { Color = Glass with { A = 0.9f }, Style = Raised(22) with { BorderWidth = 2, BorderColor = OnDark } }, new Button(),
            new LayoutElement { IgnoreLayout = true });
        // Back to this line, beside the voice's play mark; nudged left as the play mark is right.
        Ui.Label(jump, "Text", Place.Inset(0, 0, 4, 0), "◀", size: 18, color: Color.White, align: TextAnchor.MiddleCenter);
        view.btnJump = jump.GetComponent<Button>();
        row.Components.Add(view);
        row.SetActive(false);
        log.objTemp = row;
    }
}
