using System.Numerics;
using Zorva.Engine.Audio;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Layout;
using Zorva.Engine.UI.Scrolling;
using Zorva.Engine.UI.Typography;
using Zorva.Engine.UI.Widgets;

namespace Zorva.App.Novel;

public static partial class NovelPageTemplate
{
    private const float EngineInfoWidth = 750;

    private static ShapeStyle Pill(float radius) => new()
    {
        CornerRadius = radius,
        ShadowColor = new Color(0, 0, 0, 0.22f),
        ShadowOffset = new Vector2(0, -3),
        ShadowBlur = 10,
    };

    private static GameObject Button(string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Color fill, Color textColor, float fontSize = 26)
    {
        var button = new GameObject(name) { Components = { new Image { Color = fill, Style = Pill(size.Y / 2) }, new Button() } };
        Place(button.Transform, anchor, anchor, position, size, pivot: anchor);
        var text = new GameObject("Text") { Components = { new Text { Value = label, FontSize = fontSize, Bold = true, Color = textColor, Alignment = TextAnchor.MiddleCenter, RaycastTarget = false } } };
        text.Transform.Stretch(16, 0, 16, 0);
        button.Children.Add(text);
        return button;
    }

    private static GameObject BuildChoices(NovelChoiceCtr choice)
    {
        var root = Stretched("Choice", new Image { Color = new Color(0, 0, 0, 0.35f) });
        for (int i = 0; i < 3; i++)
        {
            var option = Button("Choice_" + i, "", new Vector2(0.5f, 0.5f), new Vector2(0, 210 - i * 150), new Vector2(620, 112),
                new Color(1, 1, 1, 0.96f), new Color(0.35f, 0.2f, 0.3f), 30);
            option.Transform.Pivot = new Vector2(0.5f, 0.5f);
            option.SetActive(false);
            root.Children.Add(option);
            choice.Btn_Choice[i] = option;
        }
        root.SetActive(false);
        choice.Obj_Choice = root;
        return root;
    }

    private static GameObject BuildUi(NovelDataManager mng, NovelLogCtr log)
    {
        var ui = Stretched("UI");
        ui.SetActive(false);
        var topRight = new Vector2(1, 1);
        var glass = new Color(0.10f, 0.09f, 0.16f, 0.55f);
        ui.Children.Add(Button("HomeBtn", "HOME", new Vector2(0, 1), new Vector2(24, -24), new Vector2(150, 64), glass, Color.White));
        var logBtn = Button("LogBtn", "LOG", topRight, new Vector2(-24, -24), new Vector2(130, 64), glass, Color.White);
        ui.Children.Add(logBtn);
        log.objBtn = logBtn;
        var mute = Button("MuteBtn", "♪", topRight, new Vector2(-170, -24), new Vector2(80, 64), glass, Color.White);
        var slash = new GameObject("Slash") { Components = { new Image { Color = Color.White, RaycastTarget = false, Style = Pill(3) } } };
        Place(slash.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(46, 6), pivot: new Vector2(0.5f, 0.5f));
        slash.SetActive(false);
        mute.Children.Add(slash);
        ui.Children.Add(mute);
        ui.Children.Add(Button("ExScenarioBtn", "EXTRA", topRight, new Vector2(-24, -104), new Vector2(150, 64), Accent, Color.White));
        ui.GetChild(3).SetActive(false);

        var panel = new GameObject("ScenarioAuto") { Components = { new TransparencyGroup() } };
        Place(panel.Transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(24, -104), new Vector2(460, 64), pivot: new Vector2(0, 1));
        string[] names = ["FullAutoBtn", "AutoBtn", "StopBtn", "AlphaBtn"];
        string[] labels = ["FULL", "AUTO", "STOP", "α"];
        for (int i = 0; i < names.Length; i++)
            panel.Children.Add(Button(names[i], labels[i], new Vector2(0, 1), new Vector2(i * 115, 0), new Vector2(105, 64), glass, Color.White, 22));
        var auto = new NovelAutoCtr
        {
            Mng = mng,
            Btn_FullAuto = panel.GetChild(0).GetComponent<Button>(),
            Btn_Auto = panel.GetChild(1).GetComponent<Button>(),
            Btn_Stop = panel.GetChild(2).GetComponent<Button>(),
            Btn_Alpha = panel.GetChild(3).GetComponent<Button>(),
            Group = panel.GetComponent<TransparencyGroup>(),
        };
        panel.Components.Add(auto);
        ui.Children.Add(panel);
        mng.Obj_ScenarioAuto = panel;
        return ui;
    }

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

    private static GameObject BuildEndClear(NovelEndClearCtr endClear)
    {
        var popup = Stretched("EndClearPopup", new Image { Color = new Color(0, 0, 0, 0.5f) }, new Button());
        var content = new GameObject("Content") { Components = { new Image { Color = new Color(1, 1, 1, 0.97f), Style = Pill(36) with { BorderWidth = 4, BorderColor = Accent } } } };
        Place(content.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 260), pivot: new Vector2(0.5f, 0.5f));
        var title = new GameObject("Title") { Components = { new Text { Value = "ENDING", FontSize = 26, Bold = true, Color = Accent, Alignment = TextAnchor.MiddleCenter } } };
        Place(title.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -30), new Vector2(0, 50), pivot: new Vector2(0.5f, 1));
        var name = new GameObject("Text") { Components = { new Text { FontSize = 36, Bold = true, Color = new Color(0.3f, 0.18f, 0.26f), Alignment = TextAnchor.MiddleCenter } } };
        name.Transform.Stretch(30, 30, 30, 80);
        content.Children.Add(title);
        content.Children.Add(name);
        popup.Children.Add(content);
        popup.SetActive(false);
        endClear.Obj_Popup = popup;
        endClear.Obj_Content = content;
        endClear.text = name.GetComponent<Text>();
        return popup;
    }

    // Opaque colours: even a few per cent of the bright page behind this dark cover leaves the speech window's
    // text legible under the backlog's own rows.
    private static GameObject BuildLog(NovelLogCtr log)
    {
        var popup = Stretched("LogPopup", new Image { Color = new Color(0.06f, 0.05f, 0.10f) });
        var frame = Stretched("Frame");
        frame.Transform.Stretch(24, 40, 24, 120);
        var viewport = Stretched("Viewport", new Image { Color = Color.Clear }, new Mask());
        viewport.Transform.Stretch(0, 0, 0, 70);
        var content = new GameObject("Content")
        {
            Components =
            {
                new VerticalLayoutGroup { Spacing = 18, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, Padding = new Padding(8, 8, 8, 24) },
                new ContentSizeFitter { VerticalFit = FitMode.PreferredSize },
            },
        };
        Place(content.Transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(EngineInfoWidth - 48, 0), pivot: new Vector2(0.5f, 1));
        viewport.Children.Add(content);
        var scroll = new ScrollView { Content = content.Transform, Viewport = viewport.Transform };
        frame.Components.Add(scroll);
        frame.Children.Add(viewport);
        var title = new GameObject("Title") { Components = { new Text { Value = "BACKLOG", FontSize = 30, Bold = true, Color = Accent } } };
        Place(title.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(-80, 0), new Vector2(-180, 60), pivot: new Vector2(0.5f, 1));
        frame.Children.Add(title);
        frame.Children.Add(Button("CloseBtn", "CLOSE", new Vector2(1, 1), Vector2.Zero, new Vector2(150, 60), Accent, Color.White));
        popup.Children.Add(frame);
        popup.Children.Add(BuildLogRow(log));
        popup.SetActive(false);
        log.objPopup = popup;
        log.TrnsContent = content;
        return popup;
    }

    private static GameObject BuildLogRow(NovelLogCtr log)
    {
        var row = new GameObject("LogRow")
        {
            Components =
            {
                new Image { Color = new Color(0.135f, 0.126f, 0.172f), Style = new ShapeStyle { CornerRadius = 18 } },
                new VerticalLayoutGroup { Spacing = 6, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, Padding = new Padding(22, 76, 16, 16) },
            },
        };
        Text Line(string name, float size, Color color, bool bold = false)
        {
            var obj = new GameObject(name) { Components = { new Text { FontSize = size, Color = color, Bold = bold } } };
            row.Children.Add(obj);
            return obj.GetComponent<Text>()!;
        }
        var view = new View_Log
        {
            textName = Line("Name", 24, Accent, bold: true),
            textText = Line("Text", 27, new Color(0.96f, 0.94f, 0.98f)),
            textChoice_0 = Line("Choice_0", 24, new Color(0.85f, 0.8f, 0.95f)),
            textChoice_1 = Line("Choice_1", 24, new Color(0.85f, 0.8f, 0.95f)),
            textChoice_2 = Line("Choice_2", 24, new Color(0.85f, 0.8f, 0.95f)),
        };
        var voice = new GameObject("VoiceBtn") { Components = { new Image { Color = Accent.WithAlpha(0.8f), Style = Pill(22) }, new Button(), new LayoutElement { IgnoreLayout = true } } };
        Place(voice.Transform, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-14, -12), new Vector2(44, 44), pivot: new Vector2(1, 1));
        var play = new GameObject("Text") { Components = { new Text { Value = "▶", FontSize = 20, Color = Color.White, Alignment = TextAnchor.MiddleCenter, RaycastTarget = false } } };
        play.Transform.Stretch(4, 0, 0, 0);
        voice.Children.Add(play);
        row.Children.Add(voice);
        view.btnVoicePlay = voice.GetComponent<Button>();
        row.Components.Add(view);
        row.SetActive(false);
        log.objTemp = row;
        return row;
    }
}
