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
        if (json is null)
            return;
        var data = json["data"];
        if (data["accessToken"].IsNullOrMissing || data["id"].IsNullOrMissing)
        {
            // The server does not know the stored id (or not on this device): a new user replaces it.
            PostUserCreate();
            return;
        }
        GameData.Access_Token = data["accessToken"].AsString();
        OrvaneManager.CurrentDebugMode = data["isTester"].AsBool(false);
        GameData.User_ID = data["id"].AsString();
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
        if (json is null)
            return;
        var data = json["data"];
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
        if (json is null)
            return;
        var data = json["data"];
        var user = data["user"];
        GameData.Data_Link = user["isLinked"].AsBool(false);
        GameData.Link_MailAddres = GameData.Data_Link ? user["mailaddress"].AsString() : "";
        if (IsBelowVersion(Host.Application.Version, data["app"]["forceUpdateVersion"].AsString()))
            force_update_flg = true;
        GameData.User_ID = user["id"].AsString();
        GameData.User_Lang = user["locale"].AsString();
        GameData.Local_Push_Notification = user["local_push"].AsBool(false);
        UI_WordsGet();
        Host.Attribution.SetCustomerUserId(GameData.User_ID);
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
        if (json is null)
            return;
        GameData.Now_Label_json = json["data"];
        if (force_update_flg)
        {
            var message = Host.Scenes.Find(ScenePaths.MessageCanvas)?.GetComponent<MessageCanvasCtr>();
            message?.ActivePopup(MessageCanvasCtr.MessageType.ForceUpdate, GameData.UI_Label("force_update_title"),
                GameData.UI_Label("force_update_description"), GameData.UI_Label("common_appstore_button"));
            return;
        }
        if (!OrvaneManager.CurrentRelease_Bild && Host.Scenes.GetScene(DebugScene.Name) is null && Host.Scenes.IsRegistered(DebugScene.Name))
            Host.Scenes.LoadAsync(DebugScene.Name);
        Manager_Home.First_open = true;
        (Main_Canvas_Ctr ?? Host.Scenes.Find(ScenePaths.MainCanvas)?.GetComponent<MainCanvasCtr>())?.ActiveHome(true);
        Host.Log.Info("ホーム表示");
        SessionState.Current.HomeShown?.Invoke();
    }

    private static int[] VersionParts(string? version)
    {
        var parts = new int[3];
        var texts = (version ?? "").Split('.');
        for (int i = 0; i < 3 && i < texts.Length; i++)
            parts[i] = int.TryParse(texts[i], NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0;
        return parts;
    }
}
