using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Zorva.Engine.Json;
using Zorva.Engine.Scene;

namespace Zorva.App.State;

/// <summary>
/// Owns "SaveData.json" in the data folder: the user id per environment, the language and a few settings.
/// Read once at start-up into <see cref="GameData"/>, rebuilt from it and rewritten whenever a save is asked for.
/// </summary>
public sealed class SaveDataManager : Component
{
    public const string FileName = "SaveData.json";

    public static string File_Path { get => S.SaveFile_Path; set => S.SaveFile_Path = value; }
    public static JsonNode? SaveData_json { get => S.SaveData_json; set => S.SaveData_json = value; }
    public static string Dev_UserID { get => S.Dev_UserID; set => S.Dev_UserID = value; }
    public static string Rele_UserID { get => S.Rele_UserID; set => S.Rele_UserID = value; }
    public static string Test_UserID { get => S.Test_UserID; set => S.Test_UserID = value; }

    /// <summary>The largest file read; the real one is a few hundred bytes, so anything past this is damage.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>Why the file exists but could not be read this run (null when it was read or made).</summary>
    /// <remarks>While set, nothing is written over the file: the user id in it is only out of reach, not gone.</remarks>
    public static string? Read_Problem { get => S.SaveFile_ReadProblem; private set => S.SaveFile_ReadProblem = value; }

    private static SessionState S => SessionState.Current;

    public string json_str { get; } = DefaultContents;

    /// <summary>What a new file holds, exactly.</summary>
    public const string DefaultContents =
        "{\"rele_user_id\":\"\",\"dev_user_id\":\"\",\"test_user_id\":\"\",\"sound_mute\":false,\"vibration\":false," +
        "\"user_lang\":\"\",\"bookchoice_read_prologue\":false,\"first_time\":true,\"NewsPopup_Before\":\"0\"}";

    protected override void Awake()
    {
        GameData.Host ??= Host;
        Initialize(Host.Application.DataPath);
    }

    /// <summary>The creation step: reads the file in <paramref name="dataPath"/>, or creates it with the default contents.</summary>
    public static void Initialize(string dataPath)
    {
        File_Path = dataPath + "/" + FileName;
        Read_Problem = null;
        if (File.Exists(File_Path))
        {
            SaveData_Load();
            return;
        }
        // A first run keeps the type defaults in GameData: the defaults are written, not applied.
        WriteReplacing(DefaultContents);
        SaveData_json = JsonNode.Parse(DefaultContents);
    }

    public static void SaveData_Load()
    {
        SaveData_json = ReadFile();
        SaveData_json_Load();
        GameData.LoadLocalLang();
    }

    public static void SaveData_Save()
    {
        if (Read_Problem is not null)
        {
            // Writing now would put an empty id over the one the file still holds.
            GameData.Host?.Log.Warning($"{FileName} is not written: it could not be read this run ({Read_Problem}).");
            return;
        }
        SaveData_json_Save();
        WriteReplacing(SaveData_json!.ToJson());
    }

    /// <summary>Replaces the file with <paramref name="json"/> as it stands, as the testers' editor writes it.</summary>
    public static void WriteEdited(JsonNode json)
    {
        ArgumentNullException.ThrowIfNull(json);
        WriteReplacing(json.ToJson());
        SaveData_json = json;
    }

    public static void SaveData_json_Load()
    {
        var json = SaveData_json is { IsObject: true } ? SaveData_json : JsonNode.NewObject();
        Dev_UserID = Text(json, "dev_user_id");
        Rele_UserID = Text(json, "rele_user_id");
        Test_UserID = Text(json, "test_user_id");
        switch (OrvaneManager.CurrentServer)
        {
            case OrvaneManager.eServer.DEV_SERVER: GameData.User_ID = Dev_UserID; break;
            case OrvaneManager.eServer.RELEASE_SERVER: GameData.User_ID = Rele_UserID; break;
            case OrvaneManager.eServer.MAZI_DEV_SERVER: GameData.User_ID = Test_UserID; break;
        }
        GameData.Sound_Mute = json["sound_mute"].AsBool(false);
        GameData.Vibration = json["vibration"].AsBool(false);
        if (json.HasKey("data_link"))
            GameData.Data_Link = json["data_link"].AsBool(GameData.Data_Link);
        string lang = Text(json, "user_lang");
        if (lang.Length > 0)
            GameData.User_Lang = lang;
        else
            GameData.InitializeUserLang();
        GameData.First_Time = json["first_time"].AsBool(false);
        if (json.HasKey("NewsPopup_Before")
            && double.TryParse(json["NewsPopup_Before"].AsString(), NumberStyles.Float, CultureInfo.InvariantCulture, out double shown))
            GameData.NewsPopup_BeforeTIme = shown;
        GameData.Reader = ReaderSettings.Read(json["reader"]);
        foreach (string problem in GameData.Reader.Problems)
            GameData.Host?.Log.Warning($"{FileName}: reader setting repaired: {problem}");
    }

    public static void SaveData_json_Save()
    {
        switch (OrvaneManager.CurrentServer)
        {
            case OrvaneManager.eServer.MAZI_DEV_SERVER: Test_UserID = GameData.User_ID ?? ""; break;
            case OrvaneManager.eServer.RELEASE_SERVER: Rele_UserID = GameData.User_ID ?? ""; break;
            case OrvaneManager.eServer.DEV_SERVER: Dev_UserID = GameData.User_ID ?? ""; break;
        }
        var json = JsonNode.NewObject();
        if (Rele_UserID.Length > 0)
            json.Set("rele_user_id", Rele_UserID);
        if (Dev_UserID.Length > 0)
            json.Set("dev_user_id", Dev_UserID);
        if (Test_UserID.Length > 0)
            json.Set("test_user_id", Test_UserID);
        json.Set("sound_mute", GameData.Sound_Mute);
        json.Set("vibration", GameData.Vibration);
        json.Set("user_lang", GameData.User_Lang ?? "");
        json.Set("first_time", GameData.First_Time);
        json.Set("data_link", GameData.Data_Link);
        json.Set("NewsPopup_Before", GameData.NewsPopup_BeforeTIme.ToString("R", CultureInfo.InvariantCulture));
        // Left out while every value is its default, so a file that never changed a setting reads as before.
        GameData.Reader.Clamp();
        if (!GameData.Reader.IsDefault)
            json.Set("reader", GameData.Reader.Write());
        SaveData_json = json;
    }

    private static string Text(JsonNode json, string key) => json[key] is { IsString: true } value ? value.AsString() : "";

    // A file that cannot be opened now keeps its place and stops every write; one whose text is damaged gives up
    // what can still be read in it and is kept beside the new one for a person to look at.
    private static JsonNode ReadFile()
    {
        Read_Problem = null;
        byte[] bytes;
        long length;
        try
        {
            using var stream = new FileStream(File_Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            length = stream.Length;
            bytes = new byte[(int)Math.Min(length, MaxFileBytes)];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Read_Problem = e.Message;
            GameData.Host?.Log.Error($"{FileName} exists but cannot be read ({e.Message}); it is left as it is.");
            return JsonNode.NewObject();
        }
        // A stray bad byte only spoils the value it sits in, not the user id beside it; NULs at the end are a torn write.
        string text = Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF').TrimEnd('\0', ' ', '\t', '\r', '\n');
        string problem;
        if (length > MaxFileBytes)
            problem = $"the file holds {length} bytes, more than the {MaxFileBytes} a save file can need";
        else if (JsonNode.TryParse(text, out var json, out var error) && json.IsObject)
            return json;
        else
            problem = error?.Message ?? "the file does not hold a JSON object";
        var salvaged = Salvage(text);
        string kept = MoveAside();
        GameData.Host?.Log.Warning($"{FileName} could not be read ({problem}); kept as {Path.GetFileName(kept)}, " +
            (salvaged.Count > 0 ? "with the user ids still legible in it." : "starting without it."));
        return salvaged;
    }

    // The user ids of a cut or padded file, where their members are still whole.
    private static JsonNode Salvage(string text)
    {
        var json = JsonNode.NewObject();
        foreach (string key in (string[])["rele_user_id", "dev_user_id", "test_user_id"])
        {
            var match = Regex.Match(text, "\"" + key + "\"\\s*:\\s*\"([^\"\\\\\\u0000-\\u001f]{1,200})\"", RegexOptions.CultureInvariant, TimeSpan.FromSeconds(1));
            if (match.Success && IsUsableId(match.Groups[1].Value))
                json.Set(key, match.Groups[1].Value);
        }
        return json;
    }

    /// <summary>Whether a text can be a user id: visible characters only, none of them space, at most 200.</summary>
    public static bool IsUsableId(string? id) =>
        !string.IsNullOrEmpty(id) && id.Length <= 200 && id.All(c => c > ' ' && c < 0x7F);

    private static string MoveAside() => SafeFile.MoveAside(File_Path, message => GameData.Host?.Log.Warning(message));

    private static void WriteReplacing(string contents) =>
        SafeFile.WriteReplacing(File_Path, contents, message => GameData.Host?.Log.Error(message));
}
