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

    private static SessionState S => SessionState.Current;

    public static string? Access_Token { get => S.Access_Token; set => S.Access_Token = value; }
    public static string? User_ID { get => S.User_ID; set => S.User_ID = value; }
    public static string? User_Lang { get => S.User_Lang; set => S.User_Lang = value; }
    public static bool First_Time { get => S.First_Time; set => S.First_Time = value; }
    public static bool Sound_Mute { get => S.Sound_Mute; set => S.Sound_Mute = value; }
    public static bool Vibration { get => S.Vibration; set => S.Vibration = value; }
    public static bool Data_Link { get => S.Data_Link; set => S.Data_Link = value; }

    /// <summary>Whether the server says this account is a tester's (set by the operator); only the token answer sets it.</summary>
    public static bool Is_Tester { get => S.Is_Tester; set => S.Is_Tester = value; }

    /// <summary>The reader's desktop settings (text, sound, window, comforts), kept in the save file under "reader".</summary>
    public static ReaderSettings Reader { get => S.Reader; set => S.Reader = value ?? new ReaderSettings(); }
    public static bool Local_Push_Notification { get => S.Local_Push_Notification; set => S.Local_Push_Notification = value; }
    public static bool Flg_Open_NewsPopup { get => S.Flg_Open_NewsPopup; set => S.Flg_Open_NewsPopup = value; }
    public static bool Today_NoOpen_NewsPopup { get => S.Today_NoOpen_NewsPopup; set => S.Today_NoOpen_NewsPopup = value; }
    public static int Zorva_Stone { get => S.Zorva_Stone; set => S.Zorva_Stone = value; }
    public static int Zorva_Ticket { get => S.Zorva_Ticket; set => S.Zorva_Ticket = value; }
    public static JsonNode? Choice_Book_json { get => S.Choice_Book_json; set => S.Choice_Book_json = value; }
    public static JsonNode? Now_Label_json { get => S.Now_Label_json; set => S.Now_Label_json = value; }
    public static double Recovery_Time { get => S.Recovery_Time; set => S.Recovery_Time = value; }
    public static double Now_Time { get => S.Now_Time; set => S.Now_Time = value; }
    public static double NewsPopup_BeforeTIme { get => S.NewsPopup_BeforeTIme; set => S.NewsPopup_BeforeTIme = value; }
    public static string? Link_MailAddres { get => S.Link_MailAddres; set => S.Link_MailAddres = value; }
    public static List<StringPair>? Now_LocalLabel { get => S.Now_LocalLabel; set => S.Now_LocalLabel = value; }
    public static List<string> User_choice_ID { get => S.User_choice_ID; set => S.User_choice_ID = value; }
    public static StatusAds statusAds { get => S.statusAds; set => S.statusAds = value; }
    public static Dictionary<string, AudioClip> List_BGM { get => S.List_BGM; set => S.List_BGM = value; }
    public static Dictionary<string, AudioClip> List_SE { get => S.List_SE; set => S.List_SE = value; }
    public static Dictionary<string, AudioClip> List_Voice { get => S.List_Voice; set => S.List_Voice = value; }
    public static Action<ServerRequestCtr.Api, JsonNode?>? UpdateItem_CallBack { get => S.UpdateItem_CallBack; set => S.UpdateItem_CallBack = value; }

    /// <summary>
    /// The engine of this run, set once by the start-up before any request; the static operations here
    /// (item refresh, local label loading, the device language) reach the platform through it.
    /// </summary>
    public static EngineHost? Host { get => S.Host; set => S.Host = value; }

    /// <summary>True once a token was obtained and the UI words have arrived.</summary>
    public static bool IsLogin => !string.IsNullOrEmpty(Access_Token) && Now_Label_json is not null;

    public static void SavePrefs() => SaveDataManager.SaveData_Save();

    public static void LoadPrefs() => SaveDataManager.SaveData_Load();
}
