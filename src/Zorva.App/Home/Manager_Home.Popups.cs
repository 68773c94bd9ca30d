using Zorva.App.Api;
using Zorva.App.Frame;
using Zorva.App.Menu;
using Zorva.App.State;
using Zorva.Engine.Json;
using Zorva.Engine.Net;

namespace Zorva.App.Home;

public sealed partial class Manager_Home
{
    /// <summary>The popups queued by the last build, in the order they are shown.</summary>
    public IReadOnlyList<HomePopups.Popup> LastQueue { get; private set; } = [];

    public void SetPopup()
    {
        var queue = new List<HomePopups>();
        if (GameData.First_Time)
        {
            GameData.First_Time = false;
            GameData.SavePrefs();
            queue.Add(new HomePopups { popup = HomePopups.Popup.Tutorial });
        }
        if (flg_Review)
            queue.Add(new HomePopups { popup = HomePopups.Popup.Review });
        // Each rebuild (after every chapter) would show the same picture again; a new picture shows once more.
        if (flg_HomeAnimation_Popup && SessionState.Current.HomeImagePopup_Queued != HomeImagePopupCtr.ImageUrl)
        {
            SessionState.Current.HomeImagePopup_Queued = HomeImagePopupCtr.ImageUrl;
            queue.Add(new HomePopups { popup = HomePopups.Popup.HomeImagePopup });
        }
        LastQueue = [.. queue.Select(p => p.popup)];
        if (queue.Count > 0)
            GameObject.FindChild("HomeOnlyPopup")?.GetComponent<HomeOnlyPopupCtr>()?.Set_HomePopup([.. queue]);
        Get_NewsPopup();
    }

    public void Get_Review()
    {
        if (string.IsNullOrEmpty(GameData.Access_Token))
            return;
        Get("Review_API", ServerRequestCtr.Api.users_self_review, CallBack_Review, connecting: false);
    }

    public void CallBack_Review(ServerRequestCtr.Api api, JsonNode? json)
    {
        if (json is null)
            return;
        var data = json["data"];
        if (!data.HasKey("time_now") || !data.HasKey("next_review"))
            return;
        var next = data["next_review"];
        if (next.IsNull)
            flg_Review = true;
        else if (data["time_now"].TryGetDouble(out double now) && next.TryGetDouble(out double due) && now > due)
            flg_Review = true;
    }

    public void Get_NewsPopup()
    {
        if (string.IsNullOrEmpty(GameData.Access_Token))
            return;
        Get("NewsPopup_API", ServerRequestCtr.Api.features, CallBack_NewsPopupAPI, connecting: true);
    }

    public void CallBack_NewsPopupAPI(ServerRequestCtr.Api api, JsonNode? json)
    {
        if (json is null)
            return;
        var hypes = json["data"]["hypes"];
        if (GameData.Flg_Open_NewsPopup || !hypes.IsArray || hypes.Count == 0)
            return;
        if (GameData.NewsPopup_BeforeTIme != 0 && HiddenForToday(GameData.NewsPopup_BeforeTIme, hypes[0]["time_now"].AsDouble()))
            return;
        var ids = new string?[hypes.Count];
        bool any = false;
        for (int i = 0; i < hypes.Count; i++)
        {
            var entry = hypes[i];
            double now = entry["time_now"].AsDouble();
            GameData.Now_Time = now;
            if (now < entry["non_display_period"].AsDouble())
            {
                ids[i] = entry["id"].AsString();
                any = true;
            }
        }
        if (!any)
            return;
        GameData.Flg_Open_NewsPopup = true;
        CtrNewsPopup.ids = [.. ids];
        Host.Scenes.Find(ScenePaths.SubCanvas)?.GetComponent<SubCanvasCtr>()?.CallSubCanvasPrefab(SubCanvasCtr.SubPopup.NewsPopup);
    }

    // The home page's requests are all GETs with the session's token and an empty form.
    private ServerRequestCtr Get(string name, ServerRequestCtr.Api api, Action<ServerRequestCtr.Api, JsonNode?> callback, bool connecting)
    {
        var request = ServerRequestCtr.Create(Host, name);
        request.ApiCallback.Add(callback);
        request.SetServerRequest(ServerRequestCtr.RequestType.Get, api, new WebForm(), GameData.Access_Token ?? "", "", connecting,
            ServerRequestCtr.ConnectingType.Connect);
        return request;
    }

    /// <summary>
    /// Whether the reader asked, at <paramref name="shownAt"/>, not to see the news popup again that day: true while
    /// <paramref name="now"/> is on the same UTC day (or earlier, as a clock set back would give).
    /// </summary>
    public static bool HiddenForToday(double shownAt, double now)
    {
        // Whole UTC days since the epoch, so that the end of a month is no different from any other night.
        static long Day(double seconds) => (long)Math.Floor(seconds / 86400);
        return Day(shownAt) >= Day(now);
    }
}
