using System.Globalization;
using Zorva.App.Api;
using Zorva.App.Debug;
using Zorva.App.Home;
using Zorva.App.State;
using Zorva.Engine.Json;
using Zorva.Engine.Net;

namespace Zorva.App.Frame;

public sealed partial class GameDataManager
{
    /// <summary>Raised once the home page has been shown at the end of the session start.</summary>
    public static event Action? HomeShown
    {
        add => SessionState.Current.HomeShown += value;
        remove => SessionState.Current.HomeShown -= value;
    }

    /// <summary>Whether <paramref name="appVersion"/> is below <paramref name="minimumVersion"/>; parts missing or unreadable count as 0.</summary>
    public static bool IsBelowVersion(string? appVersion, string? minimumVersion)
    {
        var app = VersionParts(appVersion);
        var minimum = VersionParts(minimumVersion);
        for (int i = 0; i < 3; i++)
        {
            if (app[i] != minimum[i])
                return app[i] < minimum[i];
        }
        return false;
    }

    public void PostUserToken()
    {
        var request = ServerRequestCtr.Create(Host, "User_Login_API");
        request.ApiCallback.Add(CallBackUserTokenAPI);
        request.SetServerRequest(ServerRequestCtr.RequestType.Post, ServerRequestCtr.Api.users_self_token,
            new WebForm().Add("uid", GameData.User_ID ?? "").Add("udid", Host.Application.DeviceUniqueId),
            OrvaneManager.CurrentAppToken, "", true, ServerRequestCtr.ConnectingType.Connect);
    }

    public void CallBackUserTokenAPI(ServerRequestCtr.Api api, JsonNode? json)
    {
        var data = json?["data"] ?? JsonNode.Missing;
        // The stored id holds whatever the reader bought: an answer that does not open it, for whatever reason, is
        // never taken as leave to sign a new user up over it. The reader is told and can try again.
        if (!IsUsableToken(data["accessToken"]) || data["id"] is not { IsString: true } id || id.AsString() != GameData.User_ID)
        {
            Host.Log.Warning($"The token answer does not open the stored account ({Describe(data)}); it is kept.");
            OfferSessionRetry("account_not_opened");
            return;
        }
        GameData.Access_Token = data["accessToken"].AsString();
        GameData.Is_Tester = data["isTester"] is { IsBool: true } tester && tester.AsBool();
        OrvaneManager.CurrentDebugMode = GameData.Is_Tester;
        PostUserLogin();
    }

    public void PostUserCreate()
    {
        var request = ServerRequestCtr.Create(Host, "User_Login_API");
        request.ApiCallback.Add(CallBackUserCreateAPI);
        request.SetServerRequest(ServerRequestCtr.RequestType.Post, ServerRequestCtr.Api.users,
            new WebForm().Add("udid", Host.Application.DeviceUniqueId).Add("locale", GameData.User_Lang ?? "").Add("version", Host.Application.Version),
            OrvaneManager.CurrentAppToken, "", true, ServerRequestCtr.ConnectingType.Connect);
    }

    public void CallBackUserCreateAPI(ServerRequestCtr.Api api, JsonNode? json)
    {
        var data = json?["data"] ?? JsonNode.Missing;
        if (!IsUsableToken(data["accessToken"]) || data["id"] is not { IsString: true } id || !SaveDataManager.IsUsableId(id.AsString()))
        {
            // Nothing is saved: an id that is not one would only be signed up over at the next start.
            Host.Log.Warning($"The sign-up answer holds no usable token and id ({Describe(data)}).");
            OfferSessionRetry("game_error_description");
            return;
        }
        GameData.Access_Token = data["accessToken"].AsString();
        GameData.User_ID = data["id"].AsString();
        GameData.SavePrefs();
        GameData.First_Time = true;
        PostUserLogin();
        Post_Trackings_firstOpen();
    }

    public void Post_Trackings_firstOpen()
    {
        Host.Attribution.TrackEvent("first_open");
        TrackingEvents.Post(Host, "Trackings_firstOpen", "first_open", new WebForm());
    }

    public void PostUserLogin()
    {
        var request = ServerRequestCtr.Create(Host, "User_Login_API");
        request.ApiCallback.Add(CallBackUserLoginAPI);
        request.SetServerRequest(ServerRequestCtr.RequestType.Post, ServerRequestCtr.Api.users_self_login,
            new WebForm().Add("locale", GameData.User_Lang ?? "").Add("version", Host.Application.Version)
                .Add("devise_push", Host.Application.Notifications.IsPermitted ? "True" : "False"),
            GameData.Access_Token ?? "", "", true, ServerRequestCtr.ConnectingType.Connect);
    }

    public void CallBackUserLoginAPI(ServerRequestCtr.Api api, JsonNode? json)
    {
        var data = json?["data"] ?? JsonNode.Missing;
        var user = data["user"];
        if (!user.IsObject)
        {
            Host.Log.Warning($"The login answer holds no user ({Describe(data)}).");
            OfferSessionRetry("game_error_description");
            return;
        }
        // Each value is taken only in its own type; anything else leaves what the app already holds.
        if (user["isLinked"] is { IsBool: true } linked)
            GameData.Data_Link = linked.AsBool();
        GameData.Link_MailAddres = GameData.Data_Link && user["mailaddress"] is { IsString: true } mail ? mail.AsString() : "";
        if (data["app"]["forceUpdateVersion"] is { IsString: true } minimum && IsBelowVersion(Host.Application.Version, minimum.AsString()))
            force_update_flg = true;
        if (user["id"] is { IsString: true } id && id.AsString() != GameData.User_ID)
            Host.Log.Warning("The login answer names another user id; the one the token was issued for is kept.");
        if (user["locale"] is { IsString: true } locale && IsLanguageCode(locale.AsString()))
            GameData.User_Lang = locale.AsString();
        if (user["local_push"] is { IsBool: true } push)
            GameData.Local_Push_Notification = push.AsBool();
        UI_WordsGet();
        Host.Attribution.SetCustomerUserId(GameData.User_ID ?? "");
    }

    public void UI_WordsGet()
    {
        var request = ServerRequestCtr.Create(Host, "UI_Label_API");
        request.ApiCallback.Add(CallBackUILabelAPI);
        request.SetServerRequest(ServerRequestCtr.RequestType.Get, ServerRequestCtr.Api.ui_words, new WebForm(),
            GameData.Access_Token ?? "", "", true, ServerRequestCtr.ConnectingType.Connect);
    }

    public void CallBackUILabelAPI(ServerRequestCtr.Api api, JsonNode? json)
    {
        var data = json?["data"] ?? JsonNode.Missing;
        if (!data.IsObject || data.Count == 0)
        {
            Host.Log.Warning($"The UI words answer holds no words ({Describe(data)}).");
            OfferSessionRetry("game_error_description");
            return;
        }
        GameData.Now_Label_json = data;
        if (force_update_flg)
        {
            var message = Host.Scenes.Find(ScenePaths.MessageCanvas)?.GetComponent<MessageCanvasCtr>();
            message?.ActivePopup(MessageCanvasCtr.MessageType.ForceUpdate, GameData.UI_Label("force_update_title"),
                GameData.UI_Label("force_update_description"), GameData.UI_Label("common_appstore_button"));
            return;
        }
        if (DebugScene.Allowed && Host.Scenes.GetScene(DebugScene.Name) is null && Host.Scenes.IsRegistered(DebugScene.Name))
            Host.Scenes.LoadAsync(DebugScene.Name);
        Manager_Home.First_open = true;
        (Main_Canvas_Ctr ?? Host.Scenes.Find(ScenePaths.MainCanvas)?.GetComponent<MainCanvasCtr>())?.ActiveHome(true);
        Host.Log.Info("ホーム表示");
        SessionState.Current.HomeShown?.Invoke();
    }

    /// <summary>
    /// Before the login an answer that cannot be used ends here: the reader is told and can start the session again
    /// or close the app. The app's own labels are used, the server's words are not there yet.
    /// </summary>
    public void OfferSessionRetry(string textKey)
    {
        if (Host.Scenes.Find(ScenePaths.CommonCanvas)?.GetComponent<ICommonPopup>() is not { } popup)
        {
            Host.Log.Warning($"No common popup to offer the session start again ({textKey}).");
            return;
        }
        if (GameData.Now_LocalLabel is null)
            GameData.LoadLocalLang();
        popup.OpenPopup_Normal(GameData.UI_Local_Label("connection_error"), GameData.UI_Local_Label(textKey),
            [GameData.UI_Local_Label("retry_button"), GameData.UI_Local_Label("exit_button_common")],
            [
                () =>
                {
                    popup.ClosePopup();
                    StartSession();
                },
                () =>
                {
                    popup.ClosePopup();
                    ApplicationStatusCtr.ForceQuit();
                },
            ]);
    }

    private static bool IsLanguageCode(string code) =>
        code.Length is >= 2 and <= 16 && code.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    // A token is one printable word; a number, an object or a text with spaces or breaks cannot be sent as one.
    private static bool IsUsableToken(JsonNode token) =>
        token is { IsString: true } && token.AsString() is { Length: > 0 and <= 4096 } text && text.All(c => c > ' ' && c < 0x7F);

    // What came back, in a few words for the log; values are left out, they may hold credentials.
    private static string Describe(JsonNode data) => data.IsObject
        ? "members: " + string.Join(", ", data.Keys.Take(8).Select(k => $"{k}:{data[k].Kind}"))
        : data.Kind.ToString();

    private static int[] VersionParts(string? version)
    {
        var parts = new int[3];
        var texts = (version ?? "").Split('.');
        for (int i = 0; i < 3 && i < texts.Length; i++)
            parts[i] = int.TryParse(texts[i], NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0;
        return parts;
    }
}
