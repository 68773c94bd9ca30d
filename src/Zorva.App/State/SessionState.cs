using Zorva.App.Api;
using Zorva.App.Resources;
using Zorva.Engine;
using Zorva.Engine.Audio;
using Zorva.Engine.Json;
using Zorva.Engine.Scene;

namespace Zorva.App.State;

/// <summary>
/// Everything the app keeps for a run, in one object. The static names other code uses (<see cref="GameData"/>'s
/// fields, the hand-over fields of the screens, the player-wide state of the novel page, ...) forward here, so one
/// <see cref="Reset"/> gives a new session and nothing else in the app holds mutable static state.
/// </summary>
/// <remarks>
/// The session belongs to the flow of work that first reset it and to all the work that flow starts (awaits, tasks,
/// threads), so that runs of the app side by side in one process — tests — keep apart. A later reset anywhere in that
/// flow replaces the session for the whole flow, also from inside an async method. Work that never reset uses the
/// process's own session. The first reset of a flow must happen in synchronous code (a constructor, a start method):
/// a flow set up inside an async method ends when that method returns.
/// </remarks>
public sealed class SessionState
{
    private static readonly SessionState s_process = new();
    private static readonly AsyncLocal<Slot?> s_flow = new();

    /// <summary>The session of the current flow of work.</summary>
    public static SessionState Current => s_flow.Value?.Session ?? s_process;

    /// <summary>Starts a new session for the current flow of work: every value back to a new process's.</summary>
    public static SessionState Reset()
    {
        var fresh = new SessionState();
        if (s_flow.Value is { } slot)
            slot.Session = fresh;
        else
            s_flow.Value = new Slot(fresh);
        return fresh;
    }

    private sealed class Slot(SessionState session)
    {
        public SessionState Session { get; set; } = session;
    }

    // GameData: session-wide values.
    public string? Access_Token { get; set; }
    public string? User_ID { get; set; }
    public string? User_Lang { get; set; }
    public bool First_Time { get; set; }
    public bool Sound_Mute { get; set; }
    public bool Vibration { get; set; }
    public bool Data_Link { get; set; }
    public bool Is_Tester { get; set; }
    public ReaderSettings Reader { get; set; } = new();
    public bool Local_Push_Notification { get; set; }
    public bool Flg_Open_NewsPopup { get; set; }
    public bool Today_NoOpen_NewsPopup { get; set; }
    public int Zorva_Stone { get; set; }
    public int Zorva_Ticket { get; set; }
    public JsonNode? Choice_Book_json { get; set; }
    public JsonNode? Now_Label_json { get; set; }
    public double Recovery_Time { get; set; }
    public double Now_Time { get; set; }
    public double NewsPopup_BeforeTIme { get; set; }
    public string? Link_MailAddres { get; set; }
    public List<StringPair>? Now_LocalLabel { get; set; }
    public List<string> User_choice_ID { get; set; } = [];
    public GameData.StatusAds statusAds { get; set; } = GameData.StatusAds.Impossible;
    public Dictionary<string, AudioClip> List_BGM { get; set; } = [];
    public Dictionary<string, AudioClip> List_SE { get; set; } = [];
    public Dictionary<string, AudioClip> List_Voice { get; set; } = [];
    public Action<ServerRequestCtr.Api, JsonNode?>? UpdateItem_CallBack { get; set; }
    public EngineHost? Host { get; set; }

    // The configuration and the save file owner.
    public OrvaneManager? Configuration { get; set; }
    public string SaveFile_Path { get; set; } = "";
    public JsonNode? SaveData_json { get; set; }
    public string Dev_UserID { get; set; } = "";
    public string Rele_UserID { get; set; } = "";
    public string Test_UserID { get; set; } = "";
    public string? SaveFile_ReadProblem { get; set; }

    // The request engine's popups.
    public IMessagePopup? Message_Ctr { get; set; }
    public ICommonPopup? Common_Ctr { get; set; }

    // The app frame.
    public Action? SplashFinished { get; set; }
    public Action? HomeShown { get; set; }
    public string[] LogRing { get; set; } = ["log1", "log2", "log3", "log4", "log5"];

    // Hand-over fields of the screens.
    public string ID_Book { get; set; } = "";
    public int Start_Page_Index { get; set; }
    public string ChapterStart_Chapter_ID { get; set; } = "";
    public bool FinishChapter_PrologueFlg { get; set; }
    public JsonNode Album_CharacterJson { get; set; } = JsonNode.Missing;
    public string Album_Choice_Character_ID { get; set; } = "";
    public string CharaAlbum_ID_Title { get; set; } = "";
    public string CharaAlbum_Name_Chara { get; set; } = "";
    public int Badge_Present { get; set; }
    public int Badge_News { get; set; }
    public bool Home_First_open { get; set; }
    public bool Home_Reload { get; set; }
    public int Home_ReloadCount { get; set; }
    public string Home_ImagePopupUrl { get; set; } = "";
    public string?[] NewsPopup_ids { get; set; } = [];
    public string Ad_Token { get; set; } = "";

    public bool DataLink_Password_Change { get; set; }

    /// <summary>The connecting overlay the help page found (a component, kept untyped so state stays below the frame).</summary>
    public object? Help_Conect_Ctr { get; set; }

    // The lines each user has read, and the chapter each has in progress.
    public ReadLinesStore? ReadLines { get; set; }

    // The novel page's player-wide state.
    public bool Prologue { get; set; }
    public bool ExScenario { get; set; }
    public bool AlbumExScenario { get; set; }

    /// <summary>The album popup an album's extra scenario came from (a sub-popup name, "" = none): reopened at its end.</summary>
    public string AlbumExScenario_Return { get; set; } = "";
    public bool ExScenario_Btn { get; set; }
    public bool Final_Prologue { get; set; }
    public string Chapter_ID { get; set; } = "";
    public string ExScenario_ID { get; set; } = "";
    public string local_chapter_id { get; set; } = "";
    public int Line_Cnt { get; set; }
    public int ExScenario_Line_Cnt { get; set; }
    public int end_line { get; set; }
    public int ExScenario_end_line { get; set; }
    public bool Scenario_End_flg { get; set; }
    public bool ExScenario_End_flg { get; set; }

    // The chapter-end reward popups' shared counts and the stone popup's receive action.
    public int FinishChapter_Cnt_Stone { get; set; }
    public int ALL_FinishChapter_Cnt_Stone { get; set; }
    public int AllEnd_FinishChapter_Cnt_Stone { get; set; }
    public string RouteName { get; set; } = "";
    public Action? Reward_CallBack { get; set; }
    public int Reward_Cnt_Ticket { get; set; }
    public int Reward_Cnt_Stone { get; set; }

    // A reader short of stones at a paid option went to the items page and comes back to the same row.
    public bool Items_Return_To_Novel { get; set; }

    // The resource check and the download popup.
    public Func<ResourcesCtr, GameObject?>? OpenDownLoadPopup { get; set; }
    public Action<string>? PreviewFailed { get; set; }

    // A line of the reading page stands whole (the row number).
    public Action<int>? LineWhole { get; set; }
    public Dictionary<string, string> Tbl_DownLoad_Content { get; set; } = [];
    public Dictionary<string, ResourceRequestCtr.ResourceType> Tbl_DownLoad_Type { get; set; } = [];
    public Action? DownLoad_CallBack { get; set; }
    public float KiloByteCnt { get; set; }
    public bool DownLoad_Loading { get; set; }

    // The season's picture the home page has already queued this run (its address): shown once, not after every chapter.
    public string? HomeImagePopup_Queued { get; set; }

    // Fetches that write into the store when they arrive; the cache clear waits until none is left.
    public int StoreFetches { get; set; }
    public Func<EngineHost, long> FreeSpaceMegabytes { get; set; } = host => host.Application.FreeSpaceMegabytes;
}
