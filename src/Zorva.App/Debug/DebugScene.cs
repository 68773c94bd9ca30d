/*
 * Builds the debug menu's node tree in code and registers it as a scene, so each load gets a newly
 * built tree. Build makes the canvas, the window and its three tabs, then lays the two overlay
 * panels over them. Tab creates a "DiscriArea" node that Panel and the ads note look up, so a tab
 * must exist before its contents. Action buttons get names and captions here but no click
 * handlers; controllers attached to the tree work by those node names, as SaveDataJsonEditCtr
 * does, so renaming a node can silently disconnect a control.
 */
using Zorva.App.State;
using Zorva.Engine;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Kit;
using Zorva.Engine.UI.Typography;
using static Zorva.App.Frame.AppTheme;

namespace Zorva.App.Debug;

/// <summary>The testers' scene: a small button that opens the debug menu, over every other canvas.</summary>
public static class DebugScene
{
    /// <summary>
    /// The key the scene is registered under; Root below is the name of the canvas node inside it.
    /// </summary>
    public const string Name = "Debug";
    public const string Root = "DebugCanvas";
    /// <summary>
    /// Sizes below are partly derived from this pair and partly fixed to suit it, such as the
    /// footer step of 214 and the language step of 130, so check both kinds when changing either
    /// value.
    /// </summary>
    public const float Width = 690;
    public const float Height = 1160;

    /// <summary>
    /// Only a build that is not a release build, and only for an account the server marks as a tester's: a reader's
    /// run never loads the scene, whatever its build.
    /// </summary>
    public static bool Allowed => !OrvaneManager.CurrentRelease_Bild && GameData.Is_Tester;

    /// <summary>
    /// Stores a builder and creates no nodes yet. Allowed is not consulted here, so whoever loads
    /// the scene has to test it first.
    /// </summary>
    public static void Register(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Scenes.Register(Name, scene => scene.Add(Build()));
    }

    /// <summary>
    /// Returns the finished tree with the menu hidden and just the small button showing. Sibling
    /// order matters throughout, because later nodes lie above earlier ones.
    /// </summary>
    public static GameObject Build()
    {
        // The high sort order keeps this canvas over the others; the splash, for instance, uses
        // 100.
        var root = new GameObject(Root) { Components = { new Canvas { SortOrder = 31000 } } };
        root.Transform.Stretch();

        var menu = UiKit.Node(root, "Menu", Place.Fill);
        // Added before the window, so it covers the page behind the menu without covering the menu
        // itself.
        Ui.Blocker(menu, "Back", Theme.Veil);
        var window = Ui.Card(menu, "Window", Place.Centre(Width, Height), radius: Theme.WindowRadius);
        Ui.Label(window, "TitleText", Place.At(30, 20, 300, 50), "DEBUG MENU", size: 30, color: Theme.AccentDeep, bold: true);
        // The environment's colour tags (yellow, red, blue) read on a dark pill.
        Ui.Box(window, "ServerTypeBack", Place.At(400, 22, 180, 48), Theme.Ink, new ShapeStyle { CornerRadius = 24 }, raycast: false);
        // Shares the rectangle of the pill before it, so the centred text stays inside; the two
        // must be moved together.
        Ui.Label(window, "ServerTypeText", Place.At(400, 22, 180, 48), "", size: 24, color: Color.White, align: TextAnchor.MiddleCenter, bold: true);
        // The x position leaves 24 units to the window's right edge: 690 - 24 - 56 = 610.
        Ui.Button(window, "CloseMenuBtn", Place.At(Width - 24 - 56, 18, 56, 56), "×", primary: false, size: 32);
        Ui.Label(window, "NowDataTimeText", Place.At(30, 74, 400, 40), "", size: 22, color: Theme.Muted);
        Ui.Label(window, "CheckStorageText", Place.At(440, 78, 220, 56), "", size: 18, color: Theme.Muted, align: TextAnchor.MiddleRight);

        // In the first two tabs a main button "X" is matched by a panel named "Panel_X"; keep both
        // names in step when adding a group.
        var data = Tab(window, "DataTab");
        Mains(data, ("Local", "ローカル"), ("Server", "通信先"), ("Game", "ゲーム"), ("Tools", "ツール"));
        Panel(data, "Panel_Local", ("DeleteLocalData", "ローカルデータ削除"), ("ShowSaveData", "セーブデータ表示"), ("EditSaveData", "セーブデータ編集"));
        Panel(data, "Panel_Server", ("DiscriArea_ServerSelectDev", "開発環境"), ("DiscriArea_ServerSelectRelease", "本番環境"), ("DiscriArea_ServerSelectTest", "テスト環境"));
        Panel(data, "Panel_Game", ("DiscriArea_GameReset", "リセット"), ("DiscriArea_GameQuit", "終了"));
        Panel(data, "Panel_Tools", ("DiscriArea_LogView", "ログ表示"), ("DiscriArea_ErrorClose", "エラーを閉じる"), ("DiscriArea_CheckStorage", "DLリソース確認"),
            ("DiscriArea_AcitveBtn", "ボタン表示切替"), ("MoreDetail_SystemMemory", "メモリ"));
        var scenario = Tab(window, "ScenarioTab");
        Mains(scenario, ("Auto", "オート"), ("Skip", "スキップ"));
        Panel(scenario, "Panel_Auto", ("DiscriArea_Scenario_Auto_On", "オート ON"), ("DiscriArea_Scenario_Auto_Off", "オート OFF"));
        Panel(scenario, "Panel_Skip", ("DiscriArea_Scenario_Skip_Last", "最後へ"), ("DiscriArea_Scenario_Skip_Choice", "次の選択肢へ"),
            ("DiscriArea_Scenario_Skip_ExScenario", "番外編の分岐へ"), ("DiscriArea_Scenario_Skip_Purchase_Choice", "有料選択肢へ"));
        // This tab has no main buttons and no panels, just a dash placed straight in its content
        // area.
        var ads = Tab(window, "AdsTab");
        Ui.Label(ads.Find("DiscriArea")!, "Note", Place.At(20, 20, Width - 100, 60), "—", size: 24, color: Theme.Muted, align: TextAnchor.MiddleCenter);

        // Starts at 1160 - 110 = 1050, 20 units below the tabs, which end at 140 + 890 = 1030.
        var footer = UiKit.Node(window, "Footer", Place.At(30, Height - 110, Width - 60, 84));
        // Each entry is a tab node's name without its "Tab" ending, and serves as both button name
        // and caption. Three buttons of 200 at a step of 214 take 628 of the 630 units available.
        string[] tabs = ["Data", "Scenario", "Ads"];
        for (int i = 0; i < tabs.Length; i++)
            Ui.Button(footer, tabs[i], Place.At(i * 214, 0, 200, 84), tabs[i], primary: false, size: 26);

        // Both overlays come after the tabs and footer so that they cover them. They start at y
        // 150, which leaves the title row and the close button uncovered.
        MoreDetail(window);
        SaveDataEdit(window);
        menu.SetActive(false);
        // Above the menu, so that the same button closes it.
        // A narrow tab on the right edge, clear of the menu's window and of the page's own buttons.
        var button = Ui.Button(root, "DebugBtn", Place.At(750 - 30, 560, 30, 120), "D", primary: true, size: 18);
        button.GameObject.AddComponent(new TransparencyGroup());
        // Attached once the whole tree stands, so lookups by name can find each node.
        root.AddComponent(new DebugModeCtr());
        return root;
    }

    /// <summary>
    /// Creates a 630 by 890 tab whose top 100 units are left for the main buttons; the content area
    /// takes the other 790. The tab is returned active.
    /// </summary>
    private static GameObject Tab(GameObject window, string name)
    {
        var tab = UiKit.Node(window, name, Place.At(30, 140, Width - 60, Height - 270));
        Ui.Box(tab, "DiscriArea", Place.At(0, 100, Width - 60, Height - 370), Theme.Page, new ShapeStyle { CornerRadius = 24 }, raycast: false);
        return tab;
    }

    /// <summary>
    /// Shares the row's 630 units equally after taking out gaps of 12: four buttons get (630 - 36)
    /// / 4 = 148.5 each, two get 309. An empty list would still divide by its length, so pass at
    /// least one.
    /// </summary>
    private static void Mains(GameObject tab, params (string Name, string Caption)[] mains)
    {
        var row = UiKit.Node(tab, "Mains", Place.At(0, 0, Width - 60, 84));
        float width = (Width - 60 - (mains.Length - 1) * 12) / mains.Length;
        for (int i = 0; i < mains.Length; i++)
            Ui.Button(row, mains[i].Name, Place.At(i * (width + 12), 0, width, 84), mains[i].Caption, primary: true, size: 24);
    }

    /// <summary>
    /// Stacks the actions in the tab's content area, 88 high with 16 between them, and starts
    /// hidden. Five actions end at 4 * 104 + 88 = 504 of the panel's 750 units, and seven is the
    /// most that fit.
    /// </summary>
    private static void Panel(GameObject tab, string name, params (string Name, string Caption)[] actions)
    {
        var panel = UiKit.Node(tab.Find("DiscriArea")!, name, Place.At(20, 20, Width - 100, Height - 410));
        for (int i = 0; i < actions.Length; i++)
            Ui.Button(panel, actions[i].Name, Place.At(0, i * 104, Width - 100, 88), actions[i].Caption, primary: false, size: 26);
        panel.SetActive(false);
    }

    /// <summary>
    /// Builds the detail overlay blank, with empty text and an uncaptioned action button. Its
    /// heights add up to the 980 of the card: text to 770, action button 790 to 870, the last row
    /// 880 to 950.
    /// </summary>
    private static void MoreDetail(GameObject window)
    {
        var panel = Ui.Card(window, "MoreDetail", Place.At(20, 150, Width - 40, Height - 180), radius: Theme.PanelRadius);
        var text = Ui.Label(panel, "Text", Place.At(30, 30, Width - 100, Height - 420), "", size: 22, color: Theme.Ink);
        text.Wrap = true;
        // Text too long for the fixed box is cut with an ellipsis and does not run over the
        // buttons below.
        text.Overflow = TextOverflow.Ellipsis;
        Ui.Button(panel, "Btn", Place.At(30, Height - 370, Width - 100, 80), "", primary: true, size: 26);
        Ui.Button(panel, "MoreDetail_CopyClose", Place.At(30, Height - 280, (Width - 112) / 2, 70), "コピーして閉じる", primary: false, size: 22);
        // Two buttons of 289 share the row: the first ends at 319 and this one starts 12 later at
        // 331, ending 30 short of the card's edge.
        Ui.Button(panel, "MoreDetail_CloseBtn", Place.At(42 + (Width - 112) / 2, Height - 280, (Width - 112) / 2, 70), "閉じる", primary: false, size: 22);
        panel.SetActive(false);
    }

    /// <summary>
    /// Lays the editor out from top to bottom with a running y, so an added row moves everything
    /// after it. The node names are the ones SaveDataJsonEditCtr searches for.
    /// </summary>
    private static void SaveDataEdit(GameObject window)
    {
        var panel = Ui.Card(window, "SaveDataEdit", Place.At(20, 150, Width - 40, Height - 180), radius: Theme.PanelRadius);
        float y = 24;
        // The field name is also the stem of its label and clear button, giving "DevUserIDClear"
        // for the first.
        foreach (string field in (string[])["DevUserID", "ReleUserID"])
        {
            Ui.Label(panel, field + "Label", Place.At(30, y, 220, 64), field == "DevUserID" ? "開発 ID" : "本番 ID", size: 22, color: Theme.Ink, bold: true);
            Ui.Field(panel, field, Place.At(230, y, Width - 420, 64), "", size: 20);
            Ui.Button(panel, field + "Clear", Place.At(Width - 180, y, 120, 64), "クリア", primary: false, size: 20);
            y += 80;
        }
        foreach (var (toggle, caption) in new[] { ("SoundMute", "ミュート"), ("Vibration", "端末振動"), ("PrologueSkip", "プロローグスキップ"),
            ("FirstInstall", "初回起動"), ("DataLink", "データ連携ずみ") })
        {
            Ui.Label(panel, toggle + "Label", Place.At(30, y, 400, 64), caption, size: 22, color: Theme.Ink, bold: true);
            Ui.Check(panel, toggle, Place.At(Width - 140, y + 4, 56, 56));
            y += 72;
        }
        // Left blank because the editor's ShowLanguage writes the caption together with the chosen
        // language.
        Ui.Label(panel, "UserLangLabel", Place.At(30, y, 200, 64), "", size: 22, color: Theme.Ink, bold: true);
        // Taken from the editor's own list, so each "Lang_" button has a matching listener. Three
        // buttons end at 230 + 2 * 130 + 118 = 608 in a card 650 wide; a fourth would not fit.
        string[] langs = SaveDataJsonEditCtr.Languages;
        for (int i = 0; i < langs.Length; i++)
            Ui.Button(panel, "Lang_" + langs[i], Place.At(230 + i * 130, y, 118, 64), langs[i], primary: false, size: 22);
        y += 96;
        Ui.Button(panel, "SaveBtn", Place.At(30, y, (Width - 112) / 2, 80), "保存", primary: true, size: 26);
        Ui.Button(panel, "CloseBtn", Place.At(42 + (Width - 112) / 2, y, (Width - 112) / 2, 80), "閉じる", primary: false, size: 26);
        // Attached after the controls, because its Awake finds them by name.
        panel.AddComponent(new SaveDataJsonEditCtr());
        panel.SetActive(false);
    }
}
