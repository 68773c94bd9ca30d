/*
 * Edits selected keys of the save file through a working copy held in the New_ fields. Awake finds
 * the controls and subscribes them, then each enable runs ReadFile, which loads the file into the
 * fields and shows them. User input changes the fields alone; the disk is untouched until the save
 * button merges them with the file's other keys. Closing reloads the file and so drops unsaved
 * edits.
 */
using Zorva.App.State;
using Zorva.Engine.Json;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Widgets;

namespace Zorva.App.Debug;

/// <summary>The testers' save-file editor: the two user ids, the five flags and the language, written back on save.</summary>
public sealed class SaveDataJsonEditCtr : Component
{
    /// <summary>
    /// The order is significant: UserLang_DropDown and the button listeners use positions in this
    /// list.
    /// </summary>
    public static readonly IReadOnlyList<string> LanguageList = ["ja", "fr", "en"];

    /// <summary>
    /// Builds a new array on each read, so a caller changing it cannot alter the shared list.
    /// </summary>
    internal static string[] Languages => [.. LanguageList];

    public DebugMenuCtr? debugMenu;
    /// <summary>
    /// The control references stay null when a node or its component is not found, and the code
    /// then skips that control.
    /// </summary>
    public InputField? Dev_UserID_Placeholder;
    public InputField? Rele_UserID_Placeholder;
    public Text? UserLang_Label;
    public Toggle? SoundMute_Toggle;
    public Toggle? Vibration_Toggle;
    public Toggle? PrologueSkip_Toggle;
    public Toggle? FirstInstall_Toggle;
    public Toggle? DataLink_Toggle;
    /// <summary>
    /// Position in LanguageList, kept within its bounds. New_UserLang is what gets saved, and the
    /// two can differ after loading an unlisted language.
    /// </summary>
    public int UserLang_DropDown;
    /// <summary>
    /// The New_ fields are the values that saving writes; the controls themselves are not read at
    /// that point.
    /// </summary>
    public string New_DevUserID = "";
    public string New_ReleUserID = "";
    public string New_UserLang = "";
    public bool New_SoundMute;
    public bool New_Vibration;
    public bool New_PrologueSkip;
    public bool New_FirstInstall;
    public bool New_DataLink;
    public string File_Path = "";
    /// <summary>
    /// The file's content as last read, kept so that saving can carry over keys this editor does
    /// not show.
    /// </summary>
    public JsonNode? SaveData_json;

    protected override void Awake()
    {
        debugMenu = GameObject.GetComponentInParent<DebugMenuCtr>();
        File_Path = Host.Application.DataPath + "/" + SaveDataManager.FileName;
        Dev_UserID_Placeholder = GameObject.Find("DevUserID")?.GetComponent<InputField>();
        Rele_UserID_Placeholder = GameObject.Find("ReleUserID")?.GetComponent<InputField>();
        UserLang_Label = GameObject.Find("UserLangLabel")?.GetComponent<Text>();
        SoundMute_Toggle = Toggle("SoundMute", v => New_SoundMute = v);
        Vibration_Toggle = Toggle("Vibration", v => New_Vibration = v);
        PrologueSkip_Toggle = Toggle("PrologueSkip", v => New_PrologueSkip = v);
        FirstInstall_Toggle = Toggle("FirstInstall", v => New_FirstInstall = v);
        DataLink_Toggle = Toggle("DataLink", v => New_DataLink = v);
        Dev_UserID_Placeholder?.OnValueChanged.Subscribe(v => New_DevUserID = v);
        Rele_UserID_Placeholder?.OnValueChanged.Subscribe(v => New_ReleUserID = v);
        for (int i = 0; i < LanguageList.Count; i++)
        {
            // Each listener needs its own copy, since the loop variable is shared by all the
            // lambdas. Without it every button would pass 3, which clamps to 2 and selects "en".
            int index = i;
            Listen("Lang_" + LanguageList[i], () => ValueChamge_UserLang(index));
        }
        Listen("DevUserIDClear", () => OnClick_ClearBtn(Dev_UserID_Placeholder));
        Listen("ReleUserIDClear", () => OnClick_ClearBtn(Rele_UserID_Placeholder));
        Listen("SaveBtn", OnClick_SaveBtn);
        Listen("CloseBtn", OnClick_CloseBtn);
    }

    /// <summary>
    /// Reading on every enable shows changes made to the file since the editor was last open.
    /// </summary>
    protected override void OnEnable() => ReadFile();

    /// <summary>Fills the editor from the file as it is on disk.</summary>
    public void ReadFile()
    {
        // A missing file, unparsable text or a root that is not an object all lead to an empty
        // object, so the reads below have something to work on.
        SaveData_json = File.Exists(File_Path) && JsonNode.TryParse(File.ReadAllText(File_Path), out var parsed, out _) && parsed.IsObject
            ? parsed : JsonNode.NewObject();
        var json = SaveData_json;
        New_DevUserID = json["dev_user_id"].AsString();
        New_ReleUserID = json["rele_user_id"].AsString();
        New_UserLang = json["user_lang"].AsString();
        New_SoundMute = json["sound_mute"].AsBool();
        New_Vibration = json["vibration"].AsBool();
        // This key and "first_time" below differ from their field names; the same pairs appear in
        // OnClick_SaveBtn and must stay matched.
        New_PrologueSkip = json["bookchoice_read_prologue"].AsBool();
        New_FirstInstall = json["first_time"].AsBool();
        New_DataLink = json["data_link"].AsBool();
        if (Dev_UserID_Placeholder is not null)
            Dev_UserID_Placeholder.Text = New_DevUserID;
        if (Rele_UserID_Placeholder is not null)
            Rele_UserID_Placeholder.Text = New_ReleUserID;
        // The fields already hold these values, so the toggles are set without raising their
        // change handlers.
        SoundMute_Toggle?.SetIsOnWithoutNotify(New_SoundMute);
        Vibration_Toggle?.SetIsOnWithoutNotify(New_Vibration);
        PrologueSkip_Toggle?.SetIsOnWithoutNotify(New_PrologueSkip);
        FirstInstall_Toggle?.SetIsOnWithoutNotify(New_FirstInstall);
        DataLink_Toggle?.SetIsOnWithoutNotify(New_DataLink);
        // "fr" gives 1. An unlisted code gives -1, raised to 0, while New_UserLang keeps the
        // stored text and is saved unchanged unless a button is pressed.
        UserLang_DropDown = Math.Max(0, LanguageList.ToList().IndexOf(New_UserLang));
        ShowLanguage();
    }

    /// <summary>
    /// Out-of-range positions are clamped, so 5 selects the last entry, 2.
    /// </summary>
    public void ValueChamge_UserLang(int index)
    {
        UserLang_DropDown = Math.Clamp(index, 0, LanguageList.Count - 1);
        New_UserLang = LanguageList[UserLang_DropDown];
        ShowLanguage();
    }

    private void ShowLanguage()
    {
        if (UserLang_Label is not null)
            UserLang_Label.Value = "言語 : " + New_UserLang;
    }

    public static void OnClick_ClearBtn(InputField? field)
    {
        if (field is not null)
            field.Text = "";
    }

    /// <summary>Writes the edited values over their keys, every other key of the file as it was.</summary>
    public void OnClick_SaveBtn()
    {
        // Edited keys go in first, so the merge below can recognise and keep them.
        var json = JsonNode.NewObject()
            .Set("rele_user_id", New_ReleUserID)
            .Set("dev_user_id", New_DevUserID)
            .Set("sound_mute", New_SoundMute)
            .Set("vibration", New_Vibration)
            .Set("user_lang", New_UserLang)
            .Set("bookchoice_read_prologue", New_PrologueSkip)
            .Set("first_time", New_FirstInstall)
            .Set("data_link", New_DataLink);
        // With nothing loaded the loop runs over an empty object, so its body never reaches a null
        // SaveData_json.
        foreach (string key in (SaveData_json ?? JsonNode.NewObject()).Keys)
        {
            // Without this test the old values from the file would overwrite the edits.
            if (!json.HasKey(key))
                json.Set(key, SaveData_json![key]);
        }
        SaveDataManager.WriteEdited(json);
        GameObject.SetActive(false);
        // The message asks for a restart, and its button is given the quit action.
        debugMenu?.ShowDetail("ローカルデータを更新しました。\nアプリを終了後、再度起動して下さい。", "終了", Host.Application.Quit);
    }

    public void OnClick_CloseBtn()
    {
        // Puts fields and controls back to what is on disk before hiding.
        ReadFile();
        GameObject.SetActive(false);
    }

    /// <summary>
    /// Finds a toggle and subscribes its handler once; returns null, with nothing subscribed, if it
    /// is missing.
    /// </summary>
    private Toggle? Toggle(string name, Action<bool> changed)
    {
        var toggle = GameObject.Find(name)?.GetComponent<Toggle>();
        toggle?.OnValueChanged.Subscribe(changed);
        return toggle;
    }

    private void Listen(string path, Action action) => GameObject.Find(path)?.GetComponent<Button>()?.OnClick.AddListener(action);
}
