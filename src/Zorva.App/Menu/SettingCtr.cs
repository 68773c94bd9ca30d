/*
 * Runs the general part of the settings page. Awake finds the widgets by path and connects the
 * buttons; Start finds the canvases it talks to, shows the stored values and only then listens to
 * the switches. Sound and vibration wait in fields until the close button stores them, while the
 * push choice takes effect and is sent at once. A language change takes two requests in a row,
 * first the locale and then its words, and CallBackUIWords switches over only when the words have
 * come.
 */
using Zorva.App.Api;
using Zorva.App.Frame;
using Zorva.App.State;
using Zorva.Engine.Json;
using Zorva.Engine.Net;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Widgets;

namespace Zorva.App.Menu;

/// <summary>The settings page: user id and its copy, version, sound mute, vibration, notifications, language and the cache clear entry.</summary>
public sealed partial class SettingCtr : Component
{
    public static readonly Color CurrentColor = new(69 / 255f, 45 / 255f, 45 / 255f);
    public static readonly Color OtherColor = new(156 / 255f, 156 / 255f, 156 / 255f);
    /// <summary>
    /// The codes serve three ends: they are compared with GameData.User_Lang, sent as the locale,
    /// and used as the names of the row objects under the language list. A new language therefore
    /// needs a row of the same name.
    /// </summary>
    public static readonly System.Collections.Immutable.ImmutableArray<string> Languages = ["ja", "en", "fr"];

    public Text? UserID_Text;
    public Text? AppVer_Text;
    public Text? AppOs_Text;
    public Toggle? SoundMute_Toggle;
    public Toggle? Vibration_Toggle;
    public Toggle? Tgl_PushNotification;
    public GameObject? LanguageChangePopup;
    public MainCanvasCtr? Main_Canvas_Ctr;
    public SubCanvasCtr? Sub_Canvas_Ctr;
    public MessageCanvasCtr? Message_Canvas_Ctr;
    /// <summary>
    /// Working copies of the two switches. They are loaded in Start and reach GameData only through
    /// OnClickHomeBtn, so leaving the page by another way drops the change.
    /// </summary>
    public bool Sound_Mute;
    public bool Vibration;

    /// <summary>The privacy policy page of a language, from the build's settings; the English one serves every other language.</summary>
    public static string PrivacyUrl(string? lang) => OrvaneManager.Instance.Settings.PrivacyPolicy(lang);

    /// <summary>
    /// A path that is not found gives null or connects nothing, so the page still works with a row
    /// missing; later code has to keep its null checks.
    /// </summary>
    protected override void Awake()
    {
        UserID_Text = TextAt("List/ScrollView/Viewport/Content/UserID/Text");
        AppVer_Text = TextAt("List/ScrollView/Viewport/Content/Version/Text");
        AppOs_Text = TextAt("List/ScrollView/Viewport/Content/Version/OsText");
        SoundMute_Toggle = ToggleAt("Sound");
        Vibration_Toggle = ToggleAt("Vibration");
        Tgl_PushNotification = ToggleAt("Push");
        // Despite the name this is a section of the scrolled list; LanguageChange_Initialization
        // looks for the language rows beneath it.
        LanguageChangePopup = GameObject.Find("List/ScrollView/Viewport/Content/Language");
        Listen("List/ScrollView/Viewport/Content/UserID/CopyBtn", OnClickCopyBtn);
        // This row and the password row open the same popup and differ only in the flag passed
        // along.
        Listen("List/ScrollView/Viewport/Content/DataLink", () => OnClickDataLink(passwordChange: false));
        Listen("List/ScrollView/Viewport/Content/PasswordChange", () => OnClickDataLink(passwordChange: true));
        Listen("List/ScrollView/Viewport/Content/CacheClear", OnClickCacheClear);
        Listen("List/ScrollView/Viewport/Content/Privacy", OnClickPPBtn);
        Listen("CloseBtn", OnClickHomeBtn);
        foreach (string lang in Languages)
        {
            string code = lang;
            Listen("List/ScrollView/Viewport/Content/Language/Content/" + code, () => OnClickLanguagebtn(code));
        }
    }

    protected override void Start()
    {
        Main_Canvas_Ctr = Host.Scenes.Find(ScenePaths.MainCanvas)?.GetComponent<MainCanvasCtr>();
        Sub_Canvas_Ctr = Host.Scenes.Find(ScenePaths.SubCanvas)?.GetComponent<SubCanvasCtr>();
        Message_Canvas_Ctr = Host.Scenes.Find(ScenePaths.MessageCanvas)?.GetComponent<MessageCanvasCtr>();
        if (UserID_Text is not null)
            UserID_Text.Value = GameData.User_ID ?? "";
        Sound_Mute = GameData.Sound_Mute;
        Vibration = GameData.Vibration;
        // The stored states are set silently and before the subscriptions below. Otherwise opening
        // the page would look like a user's change, and for the push switch that would send a
        // request.
        SoundMute_Toggle?.SetIsOnWithoutNotify(Sound_Mute);
        Vibration_Toggle?.SetIsOnWithoutNotify(Vibration);
        Tgl_PushNotification?.SetIsOnWithoutNotify(GameData.Local_Push_Notification);
        SoundMute_Toggle?.OnValueChanged.Subscribe(on => ChangeToggle("Sound", on));
        Vibration_Toggle?.OnValueChanged.Subscribe(on => ChangeToggle("Vibration", on));
        Tgl_PushNotification?.OnValueChanged.Subscribe(OnClickLoaclPushNotification);
        if (AppVer_Text is not null)
            AppVer_Text.Value = Host.Application.Version;
        if (AppOs_Text is not null)
            AppOs_Text.Value = Host.Application.OperatingSystem;
        // Needs LanguageChangePopup from Awake; without it no row is marked.
        LanguageChange_Initialization();
        BindReaderRows();
        MenuCtr.FadeIn(this);
    }

    /// <summary>
    /// Only notes the choice in the working copy; nothing is applied or saved here, and an unknown
    /// name is ignored.
    /// </summary>
    public void ChangeToggle(string name, bool on)
    {
        switch (name)
        {
            case "Sound": Sound_Mute = on; break;
            case "Vibration": Vibration = on; break;
            default: break;
        }
    }

    public void OnClickHomeBtn()
    {
        // The working copies must be in GameData before the save, or the old values would be
        // written. The home page is brought back last.
        GameData.Sound_Mute = Sound_Mute;
        GameData.Vibration = Vibration;
        SaveDataManager.SaveData_Save();
        Main_Canvas_Ctr?.ActiveHome(true);
    }

    public void OnClickCopyBtn()
    {
        Host.Clipboard.SetText(GameData.User_ID ?? "");
        Message_Canvas_Ctr?.ActivePopup(MessageCanvasCtr.MessageType.Normal, GameData.UI_Label("common_check"), GameData.UI_Label("common_userid_copy"),
            GameData.UI_Label("common_user_name_ok_btn"));
    }

    public void OnClickPPBtn() => Host.Application.OpenUrl(PrivacyUrl(GameData.User_Lang));

    /// <summary>Opens the data link popup, on its password change when asked.</summary>
    public void OnClickDataLink(bool passwordChange)
    {
        // The static flag is how the choice reaches the popup, so it is set before the popup is
        // asked for. Both rows write it, so an earlier choice does not linger.
        DataLinlCtr.Password_Change = passwordChange;
        Sub_Canvas_Ctr?.CallSubCanvasPrefab(SubCanvasCtr.SubPopup.DataLink);
    }

    public void OnClickCacheClear() => Sub_Canvas_Ctr?.CallSubCanvasPrefab(SubCanvasCtr.SubPopup.CacheClear);

    public void OnClickLoaclPushNotification(bool flg)
    {
        // The choice is kept in GameData before the server is told, and no callback is given, so a
        // failed request does not turn the switch back.
        GameData.Local_Push_Notification = flg;
        if (!flg)
            Host.Application.Notifications.CancelAll();
        // The flag travels as the lower-case words "true" and "false".
        var form = new WebForm();
        form.Add("local_push", flg ? "true" : "false");
        Send("LocalPush_API", ServerRequestCtr.Api.users_self_login, form, null);
    }

    public void OnClickLanguagebtn(string lang)
    {
        // Choosing the language already in use sends nothing, and a code outside Languages is
        // refused.
        if (lang == GameData.User_Lang || !Languages.Contains(lang))
            return;
        // The new language is taken only with its words: a change the server does not answer leaves the old one everywhere.
        var form = new WebForm();
        form.Add("locale", lang);
        form.Add("version", Host.Application.Version);
        Send("UserLocale_API", ServerRequestCtr.Api.users_self, form, (_, json) =>
        {
            if (json is null)
                return;
            // Asked for only after the locale request was answered, so a failure there ends the
            // change before anything is switched.
            var words = ServerRequestCtr.Create(Host, "UIWords_API");
            // The chosen code is captured with the callback, so the words are applied to the
            // language they were asked for.
            words.ApiCallback.Add((a, j) => CallBackUIWords(lang, j));
            words.SetServerRequest(ServerRequestCtr.RequestType.Get, ServerRequestCtr.Api.ui_words, new WebForm(), GameData.Access_Token ?? "", "", true,
                ServerRequestCtr.ConnectingType.Connect);
        });
    }

    public void CallBackUIWords(string lang, JsonNode? json)
    {
        if (json is null)
            return;
        // From here on the order counts. The new code must be set before the rows are marked, and
        // the words must be in place before RefreshWords and ShowReaderValues write them out.
        GameData.User_Lang = lang;
        SaveDataManager.SaveData_Save();
        Home.Manager_Home.Reload = true;
        LanguageChange_Initialization();
        GameData.Now_Label_json = json["data"];
        GameData.LoadLocalLang();
        RefreshWords(Host);
        ShowReaderValues();
    }

    /// <summary>Writes every caption of the app again in the session's words, shown or not.</summary>
    public static void RefreshWords(Zorva.Engine.EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        // Without a root in the scene there are no captions to write, and the call ends quietly.
        if (host.Scenes.Find(ScenePaths.Root) is not { } root)
            return;
        // Captions come from two kinds of component, so the tree is searched twice. Inactive
        // objects are included because a hidden page would otherwise come back in the old
        // language.
        foreach (var label in root.GetComponentsInChildren<MenuLabel>(includeInactive: true))
            label.Refresh();
        foreach (var label in root.GetComponentsInChildren<LabelLanguageCtr>(includeInactive: true))
            label.SetText();
    }

    /// <summary>Marks the current language: its title dark with its check mark, the others grey.</summary>
    public void LanguageChange_Initialization()
    {
        foreach (string lang in Languages)
        {
            // With no language stored nothing matches, so the titles are all grey and no check
            // mark shows.
            bool current = lang == GameData.User_Lang;
            if (LanguageChangePopup?.Find("Content/" + lang + "/TitleText")?.GetComponent<Text>() is { } title)
                title.Color = string.IsNullOrEmpty(GameData.User_Lang) ? OtherColor : current ? CurrentColor : OtherColor;
            // Set on each row and not just the chosen one, which is what takes the mark off the
            // previous language.
            LanguageChangePopup?.Find("Content/" + lang + "/CheckMark")?.SetActive(current);
        }
    }

    private Text? TextAt(string path) => GameObject.Find(path)?.GetComponent<Text>();

    /// <summary>
    /// Turns a row name into its switch: "Sound" leads to "Sound/Toggle" under the list's content.
    /// </summary>
    private Toggle? ToggleAt(string name) => GameObject.Find("List/ScrollView/Viewport/Content/" + name + "/Toggle")?.GetComponent<Toggle>();

    /// <summary>
    /// Paths are relative to this page's object; a missing object or button connects nothing.
    /// </summary>
    private void Listen(string path, Action click) => GameObject.Find(path)?.GetComponent<Button>()?.OnClick.AddListener(click);

    private void Send(string name, ServerRequestCtr.Api api, WebForm form, Action<ServerRequestCtr.Api, JsonNode?>? callback)
    {
        // Without a host or an access token the request is dropped and the callback is never run.
        // For a language change this means that the old language stays.
        if (GameData.Host is null || string.IsNullOrEmpty(GameData.Access_Token))
            return;
        var request = ServerRequestCtr.Create(Host, name);
        // Attached before the request is started, so it is in place when the answer comes.
        if (callback is not null)
            request.ApiCallback.Add(callback);
        request.SetServerRequest(ServerRequestCtr.RequestType.Post, api, form, GameData.Access_Token, "", true, ServerRequestCtr.ConnectingType.Connect);
    }
}
