/*
 * Holds the state of the novel page and prepares it for playing a script. Start runs StartUp,
 * which binds the companion components, settles the hero's names and asks the server for past
 * choices and the script. The script's arrival in CallBackChaptersAPI starts the first row; later
 * rows are read at CurrentLine. The static properties forward to the session and so outlast the
 * page, while the instance fields belong to one page and are shared by the methods that play rows,
 * skip and roll back.
 */
using System.Globalization;
using Zorva.App.State;
using Zorva.Engine.Json;
using Zorva.Engine.Scene;

namespace Zorva.App.Novel;

/// <summary>
/// The scenario interpreter of the novel page: loads the script, applies one row at a time and moves on at taps.
/// The static properties are the player-wide state that other screens set before opening the page; it lives in the session.
/// </summary>
public sealed partial class NovelDataManager : Component
{
    public const string TemplatePath = "Prefab/Canvas/Main/NovelPage";

    public static bool Prologue { get => S.Prologue; set => S.Prologue = value; }
    public static bool ExScenario { get => S.ExScenario; set => S.ExScenario = value; }
    public static bool AlbumExScenario { get => S.AlbumExScenario; set => S.AlbumExScenario = value; }
    public static bool ExScenario_Btn { get => S.ExScenario_Btn; set => S.ExScenario_Btn = value; }
    public static bool Final_Prologue { get => S.Final_Prologue; set => S.Final_Prologue = value; }
    public static string Chapter_ID { get => S.Chapter_ID; set => S.Chapter_ID = value; }
    public static string ExScenario_ID { get => S.ExScenario_ID; set => S.ExScenario_ID = value; }
    /// <summary>
    /// The chapter the page was last opened with; StartUp compares it with Chapter_ID to notice a
    /// change of chapter.
    /// </summary>
    public static string local_chapter_id { get => S.local_chapter_id; set => S.local_chapter_id = value; }
    /// <summary>
    /// Zero-based index into the script's data array. It is kept apart from ExScenario_Line_Cnt, so
    /// playing an extra scenario does not lose the chapter's place.
    /// </summary>
    public static int Line_Cnt { get => S.Line_Cnt; set => S.Line_Cnt = value; }

    /// <summary>The items page was opened from a paid option; its back button reopens the page on the same row.</summary>
    public static bool Items_Return_To_Novel { get => S.Items_Return_To_Novel; set => S.Items_Return_To_Novel = value; }
    public static int ExScenario_Line_Cnt { get => S.ExScenario_Line_Cnt; set => S.ExScenario_Line_Cnt = value; }
    /// <summary>
    /// Index of the last row, not the number of rows: a script of 40 rows gives 39.
    /// CallBackChaptersAPI sets it, or its extra-scenario twin, before the first row is played.
    /// </summary>
    public static int end_line { get => S.end_line; set => S.end_line = value; }
    public static int ExScenario_end_line { get => S.ExScenario_end_line; set => S.ExScenario_end_line = value; }
    public static bool Scenario_End_flg { get => S.Scenario_End_flg; set => S.Scenario_End_flg = value; }
    public static bool ExScenario_End_flg { get => S.ExScenario_End_flg; set => S.ExScenario_End_flg = value; }

    /// <summary>
    /// Looked up at each access, so the properties follow whichever session is current.
    /// </summary>
    private static SessionState S => SessionState.Current;

    /// <summary>
    /// Backlog slots, with Log_Cnt as the highest one that can be gone back to. RollBackTo sets the
    /// slots after its target to null and puts a fresh entry in the target, because the replayed
    /// row is logged again.
    /// </summary>
    public ListData_Log?[] _dataLog = [];
    public bool TextComplete;
    public bool Flg_Auto;
    /// <summary>
    /// Takes the first choice unseen and raises no special-scenario popup.
    /// </summary>
    public bool Flg_FullAuto;
    public string User_LastName = "";
    public string User_FirstName = "";
    /// <summary>
    /// This and the next two may stay null when the page is opened without those canvases, so
    /// callers must check them.
    /// </summary>
    public INovelFadeCanvas? Main_Fade_Ctr;
    public INovelNavigation? Main_Canvas_Ctr;
    public GameObject? Sub_Canvas_Ctr;
    /// <summary>
    /// The companions are null until BindCompanions has run in Start; it throws if one is absent,
    /// so code that runs later can use them unchecked.
    /// </summary>
    public NovelTextCtr Text_Ctr = null!;
    public NovelCharacterCtr Chara_Ctr = null!;
    public NovelChoiceCtr Choice_Ctr = null!;
    public NovelBgCtr Bg_Ctr = null!;
    public NovelFadeCtr Fade_Ctr = null!;
    public NovelEffectCtr Effect_Ctr = null!;
    public NovelExScenarioCtr ExScenario_Ctr = null!;
    public NovelEndClearCtr EndClear_Ctr = null!;
    public NovelEpilogueCtr Epilogue_Ctr = null!;
    public NovelSoundManager Sound_Mng = null!;
    /// <summary>
    /// Null until a script with at least one row has arrived; RunComforts and CanRollBackTo rely on
    /// that to do nothing before then.
    /// </summary>
    public JsonNode? Script_json;
    /// <summary>
    /// These start as Missing rather than null, so lookups made before the first row need no null
    /// checks.
    /// </summary>
    public JsonNode ViewScript = JsonNode.Missing;
    public JsonNode ViewScript_Scenes = JsonNode.Missing;
    public JsonNode ViewScript_Effects = JsonNode.Missing;
    public JsonNode ViewScript_Inventories = JsonNode.Missing;
    public JsonNode ViewScript_Forms = JsonNode.Missing;
    public JsonNode ViewScript_System = JsonNode.Missing;
    public JsonNode ViewScript_Info = JsonNode.Missing;
    /// <summary>
    /// Skip and reader auto tap only while this is true; RollBackTo clears it before replaying a
    /// row.
    /// </summary>
    public bool NextAction;
    public bool Fade_Out_Flg;
    public bool Name_Input_flg;
    public bool ExScenarioPopup_Flg;
    public bool EpiloguePopup_Flg;
    public bool Flg_AutoChoice;
    /// <summary>
    /// The three portrait flags are used within a single ShowPictures call and are false again when
    /// it ends.
    /// </summary>
    public bool Flg_Portrait_Center;
    public bool Flg_Portrait_Left;
    public bool Flg_Portrait_Right;
    public bool Flg_LogNext;
    public string Name_str = "";
    public string Text_str = "";
    /// <summary>
    /// Id of the option taken; in full auto ApplyForms fills it and raises Flg_AutoChoice with it.
    /// </summary>
    public string Choice_Number = "";
    public int Log_Cnt;
    public GameObject? Obj_ScenarioAuto;
    public float currentTime;

    /// <summary>Where the page's requests go; the server unless a host of the page puts another in before the first frame.</summary>
    public INovelBackend? Backend { get; set; }

    /// <summary>Whether the page plays an extra scenario's rows.</summary>
    public static string CurrentId => ExScenario ? ExScenario_ID : Chapter_ID;

    /// <summary>The row being played, of the extra scenario or of the chapter.</summary>
    public static int CurrentLine
    {
        get => ExScenario ? ExScenario_Line_Cnt : Line_Cnt;
        set
        {
            // Moves only the counter of the script being played: with Line_Cnt at 12 and an extra
            // scenario open, setting 3 changes ExScenario_Line_Cnt and leaves 12 for the return to
            // the chapter.
            if (ExScenario)
                ExScenario_Line_Cnt = value;
            else
                Line_Cnt = value;
        }
    }

    protected override void Awake()
    {
        // Containers left by the special-scenario downloads belong to no page any more.
        Host.Scenes.Find("Download_BackGround")?.Destroy();
        Host.Scenes.Find("Download_Portrait")?.Destroy();
    }

    protected override void Start() => StartUp();

    /// <summary>
    /// BindCompanions must come first, as the steps below use ExScenario_Ctr. The names must be
    /// settled before a row is shown, since PutNames writes them into the text.
    /// </summary>
    private void StartUp()
    {
        ExScenario_End_flg = false;
        BindCompanions();
        ResolveHeroNames();
        Host.Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} : {1}", Chapter_ID, local_chapter_id));
        // Must be compared before local_chapter_id is overwritten below, or a change of chapter
        // would never be seen. The extra-scenario button belongs to the chapter that earned it, so
        // a new chapter drops it.
        if (Chapter_ID != local_chapter_id)
        {
            Host.Log.Info("チャプターが前回と違う");
            ExScenario_Btn = false;
            ExScenario_Ctr.HideExScenarioBtn();
        }
        local_chapter_id = Chapter_ID;
        if (ExScenario)
        {
            ExScenario_Btn = false;
            ExScenario_Ctr.HideExScenarioBtn();
        }
        Obj_ScenarioAuto?.SetActive(OrvaneManager.CurrentDebugMode);
        // Keeps a backend that the page's host has already put in.
        Backend ??= new NovelServerBackend(Host);
        // Also records the position as reported, which keeps ReportRow from sending it again for
        // the first row.
        PostScenarioProgress(false);
        GetUserChoice();
        // Asked for last, because its answer starts playing at once; nothing here waits for the
        // past choices to arrive first.
        GetScript();
    }

    private void BindCompanions()
    {
        Main_Canvas_Ctr = GameObject.GetComponentInParent<INovelNavigation>();
        Main_Fade_Ctr = Host.Scenes.Find(Frame.ScenePaths.FadeCanvas)?.GetComponent<INovelFadeCanvas>();
        Sub_Canvas_Ctr = Host.Scenes.Find(Frame.ScenePaths.SubCanvas);
        Text_Ctr = Companion<NovelTextCtr>();
        Chara_Ctr = Companion<NovelCharacterCtr>();
        Choice_Ctr = Companion<NovelChoiceCtr>();
        Bg_Ctr = Companion<NovelBgCtr>();
        Fade_Ctr = Companion<NovelFadeCtr>();
        Effect_Ctr = Companion<NovelEffectCtr>();
        ExScenario_Ctr = Companion<NovelExScenarioCtr>();
        EndClear_Ctr = Companion<NovelEndClearCtr>();
        Epilogue_Ctr = Companion<NovelEpilogueCtr>();
        // Inactive children are searched too, so a sound manager that is switched off is still
        // found.
        Sound_Mng = GameObject.GetComponentInChildren<NovelSoundManager>(includeInactive: true)
                    ?? throw new InvalidOperationException("The novel page has no sound manager.");
        // The ??= assignments keep a reference that was already set and only fill the gaps.
        Text_Ctr.mngSound ??= Sound_Mng;
        Sound_Mng.objBtn ??= GameObject.Find("UI/MuteBtn");
        Sound_Mng.ApplySavedMute();
        Listen("NextActionArea", OnClickNextActionArea);
        LocalizeCaptions();
        Listen("UI/HomeBtn", OnClickHomeBtn);
        Listen("UI/MuteBtn", Sound_Mng.OnClick_MuteBtn);
        Listen("UI/AutoBtn", ToggleAuto);
        Listen("UI/SkipBtn", ToggleSkip);
        ExScenario_Ctr.Obj_ExScenarioBtn ??= GameObject.Find("UI/ExScenarioBtn");
    }

    // The page's own captions in the reader's language: the server's words, else the app's own.
    private void LocalizeCaptions()
    {
        foreach (var (path, key) in (ReadOnlySpan<(string, string)>)[
                     ("UI/HomeBtn/Text", "reader_home_button"), ("UI/LogBtn/Text", "reader_log_button"),
                     ("UI/ExScenarioBtn/Text", "reader_extra_button"), ("UI/AutoBtn/Text", "reader_auto_button"),
                     ("UI/SkipBtn/Text", "reader_skip_button"), ("UI/SkipIndicator/Text", "reader_skip_indicator"), ("LogPopup/Frame/Title", "reader_backlog_title"),
                     ("LogPopup/Frame/CloseBtn/Text", "common_close_button"), ("EndClearPopup/Content/Title", "reader_ending_title")])
            Frame.MenuLabel.Attach(GameObject.Find(path), key);
    }

    /// <summary>
    /// A path that is absent or has no button is passed over silently, so a misspelt path shows up
    /// only as a button that does nothing.
    /// </summary>
    private void Listen(string path, Action action) =>
        GameObject.Find(path)?.GetComponent<Zorva.Engine.UI.Widgets.Button>()?.OnClick.AddListener(action);

    /// <summary>
    /// Fails at start with the type's name instead of with a null reference in the middle of a row.
    /// </summary>
    private T Companion<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"The novel page has no {typeof(T).Name}.");

    private void ResolveHeroNames()
    {
        var title = (GameData.Choice_Book_json ?? JsonNode.Missing)["data"]["book"]["title"];
        User_LastName = Pick(title["setting"]["last_name"].AsString(), title["default_last_name"].AsString());
        User_FirstName = Pick(title["setting"]["first_name"].AsString(), title["default_first_name"].AsString());

        // The reader's own name wins unless it is null or empty: "" with a default of "Sato" gives
        // "Sato". With neither, the result is "", and PutNames then removes the placeholder from
        // the text.
        static string Pick(string? chosen, string? fallback) => string.IsNullOrEmpty(chosen) ? fallback ?? "" : chosen;
    }
}
