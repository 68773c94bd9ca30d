/*
 * Drives the testers' debug menu. DebugModeCtr sits on the scene's root, attaches DebugMenuCtr to
 * the "Menu" object and toggles it, calling Initialized on each opening. DebugMenuCtr wires its
 * buttons once in Find; a tab shows its main buttons, a main button shows a panel, and a panel's
 * button runs the OnClickAction case that matches its object name. Results and confirmations share
 * one detail window, filled by ShowDetail. The scenario moves act on the novel page through
 * NovelDataManager's static line counter, and do nothing when no such page is loaded.
 */
using System.Globalization;
using System.Text;
using Zorva.App.Frame;
using Zorva.App.Novel;
using Zorva.App.State;
using Zorva.Engine.Json;
using Zorva.Engine.Routines;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Widgets;

namespace Zorva.App.Debug;

/// <summary>The small button of the testers' scene: opens and closes the debug menu.</summary>
public sealed class DebugModeCtr : Component
{
    public GameObject? MenuObj;
    public DebugMenuCtr? MenuCtr;

    protected override void Awake()
    {
        // A scene loaded for anyone else (it never is) removes itself before it shows anything.
        if (!DebugScene.Allowed)
        {
            GameObject.Destroy();
            return;
        }
        MenuObj = GameObject.Find("Menu");
        MenuCtr = MenuObj?.AddComponent<DebugMenuCtr>();
        MenuObj?.SetActive(false);
        GameObject.Find("DebugBtn")?.GetComponent<Button>()?.OnClick.AddListener(Toggle);
    }

    public void Toggle()
    {
        if (MenuObj is null || !DebugScene.Allowed)
            return;
        MenuObj.SetActive(!MenuObj.ActiveSelf);
        // Tested after the flip, so the menu is reset on opening and left alone on closing.
        if (MenuObj.ActiveSelf)
            MenuCtr?.Initialized();
    }
}

/// <summary>
/// The testers' tool: the save file shown and edited, the server environment switched with a restart, the local data
/// deleted, the log viewer and memory figures, and quick moves through the chapter being played.
/// </summary>
public sealed class DebugMenuCtr : Component
{
    public JsonNode? SaveDataJson;
    public string json_str = SaveDataManager.DefaultContents;
    public string FilePath = "";
    public GameObject? SaveDataEditObj;
    public Text? NowDataTimeText;
    public Text? ServerTypeText;
    public Text? CheckStorageText;
    /// <summary>
    /// Starts at -1, which no clock minute equals, so the first Update writes the time at once.
    /// </summary>
    public int Minute = -1;
    public GameObject? DataObj;
    public GameObject? ScenarioObj;
    public GameObject? AdsObj;
    public GameObject? DiscriAreaTrns;
    /// <summary>
    /// Set at the first opening, which selects the data tab; later openings keep the tab that was
    /// last shown.
    /// </summary>
    public bool Once;
    public GameObject? MoreDetailObj;
    public TransparencyGroup? Img_DebugBtn;
    /// <summary>
    /// These four figures are in bytes and are refreshed by each Update; ShowMemory only formats
    /// the latest ones.
    /// </summary>
    public long monoUsed;
    public long monoSize;
    public long totalUsed;
    public long totalSize;

    /// <summary>The script of the chapter being played; the novel page hands it over when it loads one.</summary>
    public static JsonNode? ScenarioJSON => (Zorva.App.State.GameData.Host?.Scenes.Find(ScenePaths.NovelPage)?.GetComponent<NovelDataManager>())?.Script_json;

    /// <summary>
    /// What the detail window's shared button does at the moment; each ShowDetail call replaces it.
    /// </summary>
    private Action? _detailButton;
    private Routine? _auto;

    private bool _found;

    protected override void Awake() => Find();

    // The menu may be opened before its first frame, so it finds its parts on first need.
    private void Find()
    {
        // Both Awake and Initialized come here. Without this guard the second pass would add each
        // listener again, and one tap would act twice; a toggle such as CheckStorage would then
        // undo itself.
        if (_found)
            return;
        _found = true;
        FilePath = Host.Application.DataPath + "/" + SaveDataManager.FileName;
        SaveDataEditObj = GameObject.Find("Window/SaveDataEdit");
        NowDataTimeText = GameObject.Find("Window/NowDataTimeText")?.GetComponent<Text>();
        ServerTypeText = GameObject.Find("Window/ServerTypeText")?.GetComponent<Text>();
        CheckStorageText = GameObject.Find("Window/CheckStorageText")?.GetComponent<Text>();
        DataObj = GameObject.Find("Window/DataTab");
        ScenarioObj = GameObject.Find("Window/ScenarioTab");
        AdsObj = GameObject.Find("Window/AdsTab");
        MoreDetailObj = GameObject.Find("Window/MoreDetail");
        Img_DebugBtn = GameObject.Parent?.Find("DebugBtn")?.GetComponent<TransparencyGroup>();
        DiscriAreaTrns = DataObj?.Find("DiscriArea");
        if (ServerTypeText is not null)
        {
            // A server without a case here, such as MAZI_DEV_SERVER, leaves the label's existing
            // text in place.
            ServerTypeText.Value = OrvaneManager.CurrentServer switch
            {
                OrvaneManager.eServer.RELEASE_SERVER => "<color=red>本番環境</color>",
                OrvaneManager.eServer.DEV_SERVER => "<color=yellow>開発環境</color>",
                _ => ServerTypeText.Value,
            };
        }
        foreach (string tab in (string[])["Data", "Scenario", "Ads"])
            Listen("Window/Footer/" + tab, () => OnClickFooter(tab));
        Listen("Window/CloseMenuBtn", () => GameObject.SetActive(false));
        Listen("Back", () => GameObject.SetActive(false));
        foreach (var tab in new[] { DataObj, ScenarioObj, AdsObj })
        {
            foreach (var main in Kids(tab?.Find("Mains")))
                main.GetComponent<Button>()?.OnClick.AddListener(() => OnClickMainContent(main));
        }
        // Inactive objects are included because the tabs and panels may be hidden at this point. A
        // button directly under a "Panel_" object is wired by its own name, so a new action needs
        // only such a button and a case in OnClickAction.
        foreach (var button in GameObject.Find("Window")!.GetComponentsInChildren<Button>(includeInactive: true))
        {
            var owner = button.GameObject;
            if (owner.Parent?.Name.StartsWith("Panel_", StringComparison.Ordinal) == true)
                button.OnClick.AddListener(() => OnClickAction(owner.Name));
        }
        Listen("Window/MoreDetail/MoreDetail_CloseBtn", () => MoreDetailObj?.SetActive(false));
        Listen("Window/MoreDetail/MoreDetail_CopyClose", CopyClose);
        Listen("Window/MoreDetail/Btn", () => _detailButton?.Invoke());
    }

    /// <summary>Run each time the menu opens.</summary>
    public void Initialized()
    {
        Find();
        if (!Once)
        {
            Once = true;
            ShowTab(DataObj);
            MoreDetailObj?.SetActive(false);
        }
        // DiscriAreaTrns belongs to the tab being shown, so only that tab's panels are folded
        // away.
        foreach (var panel in Kids(DiscriAreaTrns))
        {
            if (panel.Name.StartsWith("Panel_", StringComparison.Ordinal))
                panel.SetActive(false);
        }
        SaveDataEditObj?.SetActive(false);
        SetStorageText();
    }

    protected override void Update()
    {
        var now = Host.WallClock.GetLocalNow();
        // The label is rewritten only when the minute changes, not on each frame.
        if (now.Minute != Minute && NowDataTimeText is not null)
        {
            Minute = now.Minute;
            NowDataTimeText.Value = string.Format(CultureInfo.InvariantCulture, "{0}年 {1}月 {2}日  {3} : {4}", now.Year, now.Month, now.Day, now.Hour, now.Minute);
        }
        var memory = GC.GetGCMemoryInfo();
        monoUsed = GC.GetTotalMemory(false);
        monoSize = memory.HeapSizeBytes;
        totalUsed = Environment.WorkingSet;
        // Taking the larger value keeps totalSize at or above totalUsed, so the total share in
        // ShowMemory cannot pass 100%.
        totalSize = Math.Max(memory.TotalCommittedBytes, totalUsed);
    }

    public void OnClickFooter(string tab)
    {
        // ShowTab has to come first: it points DiscriAreaTrns at the new tab, whose panels
        // Initialized then hides. An unknown name falls back to the data tab.
        ShowTab(tab switch
        {
            "Scenario" => ScenarioObj,
            "Ads" => AdsObj,
            _ => DataObj,
        });
        Initialized();
    }

    private void ShowTab(GameObject? shown)
    {
        foreach (var tab in new[] { DataObj, ScenarioObj, AdsObj })
            tab?.SetActive(tab == shown);
        DiscriAreaTrns = shown?.Find("DiscriArea");
    }

    public void OnClickMainContent(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        // The match is by containment: a button named "Foo" shows "Panel_Foo", but also
        // "Panel_FooBar", and hides the rest. Panel names within a tab should therefore not
        // contain each other's button names.
        foreach (var panel in Kids(DiscriAreaTrns))
            panel.SetActive(panel.Name.Contains(obj.Name, StringComparison.Ordinal));
    }

    public void OnClickAction(string name)
    {
        // The labels are the object names of the panel buttons; renaming a button without its case
        // sends the tap to the warning at the end.
        switch (name)
        {
            case "DeleteLocalData": DeleteLocalData(); break;
            case "ShowSaveData": ShowSaveData(); break;
            case "EditSaveData":
                // Saving first puts the current values into what the load then reads back.
                SaveDataManager.SaveData_Save();
                SaveDataManager.SaveData_Load();
                SaveDataJson = SaveDataManager.SaveData_json;
                SaveDataEditObj?.SetActive(true);
                break;
            case "DiscriArea_LogView": Host.LogViewer.Show(); break;
            case "DiscriArea_ErrorClose":
                if (Host.Scenes.Find(ScenePaths.MessagePopup) is { ActiveSelf: true } popup)
                    popup.SetActive(false);
                break;
            case "DiscriArea_CheckStorage":
                OrvaneManager.CurrentCheck_Storage = !OrvaneManager.CurrentCheck_Storage;
                SetStorageText();
                break;
            case "DiscriArea_AcitveBtn":
                // Only the alpha changes; the button object itself stays active.
                if (Img_DebugBtn is not null)
                    Img_DebugBtn.Alpha = Img_DebugBtn.Alpha > 0 ? 0 : 1;
                break;
            case "DiscriArea_ServerSelectDev": SelectServer(OrvaneManager.eServer.DEV_SERVER, "通信先を<color=yellow>開発環境</color>へ変更した事によるリセットを行います。"); break;
            case "DiscriArea_ServerSelectRelease": SelectServer(OrvaneManager.eServer.RELEASE_SERVER, "通信先を<color=red>本番環境</color>へ変更した事によるリセットを行います。"); break;
            case "DiscriArea_ServerSelectTest": SelectServer(OrvaneManager.eServer.MAZI_DEV_SERVER, "通信先を<color=blue>テスト環境</color>へ変更した事によるリセットを行います。"); break;
            case "DiscriArea_GameReset": ResetGame(); break;
            case "DiscriArea_GameQuit": Host.Application.Quit(); break;
            case "MoreDetail_SystemMemory": ShowMemory(); break;
            case "DiscriArea_Scenario_Auto_On": AutoOn(); break;
            case "DiscriArea_Scenario_Auto_Off": StopRoutine(_auto); _auto = null; break;
            // With last set, SkipTo goes straight to the end and never calls the match, so this
            // one is just a filler.
            case "DiscriArea_Scenario_Skip_Last": SkipTo(_ => true, last: true); break;
            case "DiscriArea_Scenario_Skip_Choice": SkipTo(row => row["forms"].HasKey("choices"), last: false); break;
            // This search begins at row 0 and can move the player backwards, while the other
            // searches look only past the current line.
            case "DiscriArea_Scenario_Skip_ExScenario": SkipTo(row => row["system"]["include_special_scenario"].AsBool(), last: false, fromStart: true); break;
            case "DiscriArea_Scenario_Skip_Purchase_Choice": SkipTo(PurchaseChoice, last: false); break;
            default: Host.Log.Warning("No debug action " + name); break;
        }
    }

    private void SetStorageText()
    {
        if (CheckStorageText is not null)
            CheckStorageText.Value = "DLリソース確認\n" + (OrvaneManager.CurrentCheck_Storage ? "true" : "false");
    }

    private void DeleteLocalData()
    {
        // Only the file goes; the save data already loaded stays in memory, which is why the
        // detail button quits the app.
        if (File.Exists(FilePath))
            File.Delete(FilePath);
        // The stored preferences live in that file too.
        ShowDetail("ローカルデータを削除しました。\nアプリを終了後、再度起動して下さい。", "終了", Host.Application.Quit);
    }

    private void ShowSaveData()
    {
        SaveDataManager.SaveData_Save();
        SaveDataManager.SaveData_Load();
        // An empty object replaces missing save data, so the text below can still be built.
        var json = SaveDataJson = SaveDataManager.SaveData_json ?? JsonNode.NewObject();
        var text = new StringBuilder()
            .Append("環境 : ").Append(OrvaneManager.CurrentServer).Append('\n')
            .Append("開発環境のユーザーID : ").Append(json["dev_user_id"].AsString()).Append('\n')
            .Append("本番環境のユーザーID : ").Append(json["rele_user_id"].AsString()).Append('\n')
            .Append("テスト環境のユーザーID : ").Append(json["test_user_id"].AsString()).Append('\n')
            .Append("端末情報 : ").Append(Host.Application.OperatingSystem).Append('\n')
            .Append("ミュートか : ").Append(Flag(json["sound_mute"])).Append('\n')
            .Append("端末振動ありか : ").Append(Flag(json["vibration"])).Append('\n')
            .Append("データ連携ずみか : ").Append(Flag(json["data_link"])).Append('\n')
            .Append("選択言語 : ").Append(json["user_lang"].AsString()).Append('\n')
            .Append("プロローグスキップ : ").Append(Flag(json["bookchoice_read_prologue"])).Append('\n');
        ShowDetail(text.ToString(), "閉じる", () => MoreDetailObj?.SetActive(false));
    }

    private static string Flag(JsonNode value) => value.AsBool() ? "true" : "false";

    private void SelectServer(OrvaneManager.eServer server, string message)
    {
        // Set before the load, so the load already runs under the new server. The switch takes
        // effect here and not on the button: closing the detail window skips the restart but keeps
        // the new server.
        OrvaneManager.CurrentServer = server;
        SaveDataManager.SaveData_Load();
        ShowDetail(message, "再起動", ResetGame);
    }

    /// <summary>Starts the app again from its start-up scene, this scene staying.</summary>
    public void ResetGame()
    {
        GameObject.SetActive(false);
        MoreDetailObj?.SetActive(false);
        // The debug scene is made the active one before the others are unloaded, since it is the
        // scene that stays.
        if (Host.Scenes.GetScene(DebugScene.Name) is { } debug)
            Host.Scenes.SetActiveScene(debug);
        foreach (string scene in (string[])[nameof(GameDataManager.SceneName.GameDataManager), nameof(GameDataManager.SceneName.ViewScene)])
        {
            // A scene that is not loaded is passed over, so a restart also works when only one of
            // the two is present.
            if (Host.Scenes.GetScene(scene) is not null)
                Host.Scenes.UnloadAsync(scene);
        }
        Host.Scenes.LoadAsync(nameof(GameDataManager.SceneName.GameDataManager));
    }

    /// <summary>
    /// Shifting right by 10 turns bytes into kilobytes: 5242880 becomes 5120. With 2621440 bytes
    /// used of that size, the share reads 50.0%.
    /// </summary>
    private void ShowMemory() => ShowDetail(string.Format(CultureInfo.InvariantCulture, "mono:  {0}/{1} kb({2:f1}%)\ntotal: {3}/{4} kb({5:f1}%)\n",
        monoUsed >> 10, monoSize >> 10, Share(monoUsed, monoSize), totalUsed >> 10, totalSize >> 10, Share(totalUsed, totalSize)), "閉じる",
        () => MoreDetailObj?.SetActive(false));

    /// <summary>
    /// A size of 0 gives 0 instead of a division by zero, and 100.0 comes first so that the whole
    /// sum is done in floating point.
    /// </summary>
    private static double Share(long used, long size) => size > 0 ? 100.0 * used / size : 0;

    /// <summary>
    /// Replaces the text, caption and action of the one detail window. The window does not hide
    /// itself when its button is pressed, so an action meant to dismiss it must do that.
    /// </summary>
    public void ShowDetail(string text, string button, Action action)
    {
        if (MoreDetailObj is null)
            return;
        if (MoreDetailObj.Find("Text")?.GetComponent<Text>() is { } body)
            body.Value = text;
        if (MoreDetailObj.Find("Btn/Text")?.GetComponent<Text>() is { } caption)
            caption.Value = button;
        _detailButton = action;
        MoreDetailObj.SetActive(true);
    }

    private void CopyClose()
    {
        Host.Clipboard.SetText(MoreDetailObj?.Find("Text")?.GetComponent<Text>()?.Value ?? "");
        MoreDetailObj?.SetActive(false);
    }

    /// <summary>
    /// Looked up on each call, so a page closed in the meantime gives null rather than a stale
    /// player.
    /// </summary>
    private static NovelDataManager? Player() => GameData.Host?.Scenes.Find(ScenePaths.NovelPage)?.GetComponent<NovelDataManager>();

    private void AutoOn()
    {
        if (Player() is null)
            return;
        // Stops an earlier run first; otherwise two presses of On would leave two loops tapping at
        // once, and Off could stop only the later one.
        StopRoutine(_auto);
        _auto = StartRoutine(Auto());
    }

    private static IEnumerator<Wait> Auto()
    {
        // The page and the line are checked again after each quarter-second wait, so the loop ends
        // by itself when the page closes or the last line is reached. TextComplete is set before
        // the tap, so the handler sees the line as finished.
        while (Player() is { } player && NovelDataManager.Line_Cnt < NovelDataManager.end_line)
        {
            player.TextComplete = true;
            player.OnClickNextActionArea();
            yield return Wait.Seconds(0.25f);
        }
    }

    private static bool PurchaseChoice(JsonNode row)
    {
        var choices = row["forms"]["choices"];
        // A row without a choices array never enters the loop and gives false. For stone counts of
        // 0 and 30 the second entry, at i = 1, gives true.
        for (int i = 0; choices.IsArray && i < choices.Count; i++)
        {
            if (choices[i]["require_stone_count"].AsDouble() != 0)
                return true;
        }
        return false;
    }

    // Moves the player to the row before the first one that matches (after the current line unless told), then taps on.
    private static void SkipTo(Func<JsonNode, bool> match, bool last, bool fromStart = false)
    {
        if (Player() is not { } player)
            return;
        if (last)
        {
            NovelDataManager.Line_Cnt = NovelDataManager.end_line - 1;
            player.OnClickNextActionArea();
            return;
        }
        var rows = ScenarioJSON?["data"];
        // Without a script, or with no matching row, the loop ends and the player stays where it
        // is.
        for (int i = fromStart ? 0 : NovelDataManager.Line_Cnt + 1; rows is { IsArray: true } && i < rows.Count; i++)
        {
            if (!match(rows[i]))
                continue;
            // One row short of the target, because the tap advances: a match at row 40 sets 39,
            // and a match at row 0 sets -1.
            NovelDataManager.Line_Cnt = i - 1;
            player.OnClickNextActionArea();
            return;
        }
    }

    /// <summary>
    /// Returns a copy of the child list, so callers can go through it without depending on the live
    /// collection.
    /// </summary>
    private static IEnumerable<GameObject> Kids(GameObject? parent) => parent is null ? [] : [.. parent.Children];

    /// <summary>
    /// A path that leads to no object or no button is passed over silently, so a renamed object
    /// shows up only as a button that does nothing.
    /// </summary>
    private void Listen(string path, Action action) => GameObject.Find(path)?.GetComponent<Button>()?.OnClick.AddListener(action);
}
