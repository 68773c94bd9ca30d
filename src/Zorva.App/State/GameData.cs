using Zorva.App.Api;
using Zorva.Engine;
using Zorva.Engine.Audio;
using Zorva.Engine.Json;

namespace Zorva.App.State;

/// <summary>What the whole app shares during a run: identity, language, words, balances, the open book, flags.</summary>
public static partial class GameData
{
    public enum StatusAds
    {
        Impossible = 0,
        Possible = 1,
        Limit = 2,
    }

    public static string? Access_Token;
    public static string? User_ID;
    public static string? User_Lang;
    public static bool First_Time;
    public static bool Sound_Mute;
    public static bool Vibration;
    public static bool Data_Link;
    public static bool Local_Push_Notification;
    public static bool Flg_Open_NewsPopup;
    public static bool Today_NoOpen_NewsPopup;
    public static int Zorva_Stone;
    public static int Zorva_Ticket;
    public static JsonNode? Choice_Book_json;
    public static JsonNode? Now_Label_json;
    public static double Recovery_Time;
    public static double Now_Time;
    public static double NewsPopup_BeforeTIme;
    public static string? Link_MailAddres;
    public static List<StringPair>? Now_LocalLabel;
    public static List<string> User_choice_ID = [];
    public static StatusAds statusAds = StatusAds.Impossible;
    public static Dictionary<string, AudioClip> List_BGM = [];
    public static Dictionary<string, AudioClip> List_SE = [];
    public static Dictionary<string, AudioClip> List_Voice = [];
    public static Action<ServerRequestCtr.Api, JsonNode?>? UpdateItem_CallBack;

    /// <summary>
    /// The engine of this run, set once by the start-up before any request; the static operations here
    /// (item refresh, local label loading, the device language) reach the platform through it.
    /// </summary>
    public static EngineHost? Host { get; set; }

    /// <summary>True once a token was obtained and the UI words have arrived.</summary>
    public static bool IsLogin => !string.IsNullOrEmpty(Access_Token) && Now_Label_json is not null;

    public static void SavePrefs() => SaveDataManager.SaveData_Save();

    public static void LoadPrefs() => SaveDataManager.SaveData_Load();

    /// <summary>Puts every field back to its start-of-process value (a new session in the same process).</summary>
    public static void Reset()
    {
        Access_Token = null;
        User_ID = null;
        User_Lang = null;
        First_Time = Sound_Mute = Vibration = Data_Link = Local_Push_Notification = false;
        Flg_Open_NewsPopup = Today_NoOpen_NewsPopup = false;
        Zorva_Stone = Zorva_Ticket = 0;
        Choice_Book_json = Now_Label_json = null;
        Recovery_Time = Now_Time = NewsPopup_BeforeTIme = 0;
        Link_MailAddres = null;
        Now_LocalLabel = null;
        User_choice_ID = [];
        statusAds = StatusAds.Impossible;
        List_BGM = [];
        List_SE = [];
        List_Voice = [];
        UpdateItem_CallBack = null;
        Host = null;
    }
}
