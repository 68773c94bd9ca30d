/*
 * Lists the presents the server holds, receives them singly or together, and runs the
 * rewarded-video row above them. Each change is followed by a fresh GetPresent, so
 * CallBackPresentListAPI is the one place that rebuilds the rows and the expiry table. The video
 * path goes from OnClickAdsPlay, which fetches a token, to Mng_RewardAds, whose end callback leads
 * to Post_Ads_Finish and whose error callback leads to ForceNotAds. Ads_Ctr sets that row from
 * GameData.statusAds, and a routine counts down to the end of the UTC day. The _busy flag holds
 * off further taps while a request is open.
 */
using System.Globalization;
using Zorva.App.Ads;
using Zorva.App.Api;
using Zorva.App.Frame;
using Zorva.App.State;
using Zorva.Engine.Json;
using Zorva.Engine.Net;
using Zorva.Engine.Routines;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Kit;
using Zorva.Engine.UI.Widgets;

namespace Zorva.App.Menu;

/// <summary>The present page: the presents waiting on the server, received one by one or all at once, and the rewarded-video row.</summary>
public sealed class PresentPageCtr : Component
{
    public const string AdsRowName = "ads";
    public const float RowHeight = 200;
    /// <summary>
    /// Subtracting the time of day from this gives the time to the day's last second: at 22:30:00
    /// UTC it leaves 1:29:59.
    /// </summary>
    public static readonly TimeSpan resetTimeSpan = new(23, 59, 59);
    public static readonly TimeSpan downTimeSpan = TimeSpan.FromSeconds(1);

    public Button? btnAdsPlay;
    public Button? AllGetBtn;
    public GameObject? PresentTempleObj;
    public GameObject? NoneTextObj;
    public GameObject? ContentTrans;
    public Color Stone_Thum_Spr = AppTheme.Theme.Accent;
    public Color Ticket_Thum_Spr = AppTheme.Theme.Highlight;
    public Text? textTimer;
    /// <summary>
    /// Time left on the video row; ForceNotAds sets it and CountDown lowers it one second per pass.
    /// </summary>
    public TimeSpan timerSpan;
    public MainCanvasCtr? Ctr_MainCanvas;
    public MessageCanvasCtr? Ctr_MessageCanvas;
    public IConnectingOverlay? Ctr_ConnectingCanvas;
    public FooterCanvasCtr? Ctr_FooterCanvas;
    public Mng_RewardAds? Ctr_RewardAds;

    private Routine? _countdown;
    /// <summary>
    /// Set by the two receive buttons and the play button, and cleared when their reply comes in,
    /// so a double tap does not send a second request.
    /// </summary>
    private bool _busy;
    // When each listed present ends, on this device's clock.
    private readonly Dictionary<string, DateTimeOffset> _ends = new(StringComparer.Ordinal);

    /// <summary>Whether the video row's countdown runs.</summary>
    public bool CountingDown => _countdown is { IsRunning: true };

    protected override void Awake()
    {
        ContentTrans ??= GameObject.Find("List/ScrollView/Viewport/Content");
        PresentTempleObj ??= GameObject.Find("Row");
        NoneTextObj ??= GameObject.Find("List/NoneText");
        AllGetBtn ??= GameObject.Find("AllGetBtn")?.GetComponent<Button>();
        // The play button and timer belong to the video row, which is part of the content from the
        // start and not built from the template.
        btnAdsPlay ??= ContentTrans?.Find(AdsRowName + "/PlayBtn")?.GetComponent<Button>();
        textTimer ??= ContentTrans?.Find(AdsRowName + "/TimerText")?.GetComponent<Text>();
        PresentTempleObj?.SetActive(false);
        AllGetBtn?.OnClick.AddListener(OnClickAllGetBtn);
        btnAdsPlay?.OnClick.AddListener(OnClickAdsPlay);
        GameObject.Find("CloseBtn")?.GetComponent<Button>()?.OnClick.AddListener(OnClickCloseBtn);
    }

    protected override void Start()
    {
        Ctr_MainCanvas = Host.Scenes.Find(ScenePaths.MainCanvas)?.GetComponent<MainCanvasCtr>();
        Ctr_MessageCanvas = Host.Scenes.Find(ScenePaths.MessageCanvas)?.GetComponent<MessageCanvasCtr>();
        Ctr_ConnectingCanvas = Host.Scenes.Find(ScenePaths.ConnectingCanvas)?.GetComponent<IConnectingOverlay>();
        Ctr_FooterCanvas = Host.Scenes.Find(ScenePaths.FooterCanvas)?.GetComponent<FooterCanvasCtr>();
        Ctr_RewardAds = Host.Scenes.Find(ScenePaths.RewardAdsMng)?.GetComponent<Mng_RewardAds>();
        if (Ctr_RewardAds is not null)
            Ctr_RewardAds.CallBack_AdError = ForceNotAds;
        // Sets the video row at once from the known status; the list reply calls this again with
        // whatever the status is by then.
        Ads_Ctr();
        MenuCtr.FadeIn(this);
        GetPresent();
    }

    protected override void OnDestroy()
    {
        if (Ctr_RewardAds is null)
            return;
        // A page that is gone must not be called back by a later video.
        if (Ctr_RewardAds.CallBack_AdError == ForceNotAds)
            Ctr_RewardAds.CallBack_AdError = null;
        // Delegates compare by target and method, so only this page's own handler is removed and
        // one installed by another object stays.
        if (Ctr_RewardAds.CallBack_AdEnd == Post_Ads_Finish)
            Ctr_RewardAds.CallBack_AdEnd = null;
    }

    public void GetPresent() => Send("Present_API", ServerRequestCtr.RequestType.Get, ServerRequestCtr.Api.users_self_presents, "", new WebForm(), CallBackPresentListAPI);

    public void PostPresent(string id) => Send("PresentGet_API", ServerRequestCtr.RequestType.Post, ServerRequestCtr.Api.users_self_presents,
        "/" + Uri.EscapeDataString(id), new WebForm(), CallBackPresentUseCheck);

    /// <summary>
    /// Same endpoint and verb as PostPresent; leaving out the id suffix is what makes it apply to
    /// all presents.
    /// </summary>
    public void PostPresentAll() => Send("PresentAll_API", ServerRequestCtr.RequestType.Post, ServerRequestCtr.Api.users_self_presents, "", new WebForm(),
        CallBackPresentUseCheck);

    public void OnClickGetBtn(GameObject row)
    {
        ArgumentNullException.ThrowIfNull(row);
        if (_busy)
            return;
        // The row's name is the present id and also the key into _ends. The end moment itself
        // already counts as expired, and an id without an entry is sent to the server as usual.
        if (_ends.TryGetValue(row.Name, out var end) && Host.WallClock.GetUtcNow() >= end)
        {
            // Past its end while the list was open: say so and show what is still waiting.
            Message("present_page_title", "present_expired");
            GetPresent();
            return;
        }
        _busy = true;
        PostPresent(row.Name);
    }

    public void OnClickAllGetBtn()
    {
        if (_busy)
            return;
        _busy = true;
        PostPresentAll();
    }

    public void OnClickAdsPlay()
    {
        if (_busy || GameData.statusAds != GameData.StatusAds.Possible)
            return;
        _busy = true;
        Send("Ads_API", ServerRequestCtr.RequestType.Get, ServerRequestCtr.Api.ads, "", new WebForm(), (_, json) =>
        {
            // Released before the null check, so a failed token request also lets the user tap
            // again.
            _busy = false;
            if (json is null)
                return;
            // The token must be stored before the video starts, because Post_Ads_Finish sends it
            // back to claim the reward.
            Mng_RewardAds.Ad_Token = json["data"]["ad_token"].AsString();
            Ctr_RewardAds?.Show();
        });
    }

    public void Post_Ads_Finish()
    {
        var form = new WebForm();
        form.Add("ad_token", Mng_RewardAds.Ad_Token);
        Send("AdsFinish_API", ServerRequestCtr.RequestType.Post, ServerRequestCtr.Api.ads, "", form, (_, json) =>
        {
            if (json is null)
            {
                // An answer without its payload says nothing of the reward: the list shows what the server holds.
                GetPresent();
                return;
            }
            GetPresent();
            Message("common_ads_title", "common_ads_finish_descri");
        });
    }

    public void OnClickCloseBtn() => Ctr_MainCanvas?.ActiveHome(true);

    public void CallBackPresentListAPI(ServerRequestCtr.Api api, JsonNode? json)
    {
        // A failed reply leaves the rows and their end times as they were; only the video row and
        // the overlay are updated below.
        if (json is not null && ContentTrans is not null)
        {
            for (int i = ContentTrans.ChildCount - 1; i >= 0; i--)
            {
                var child = ContentTrans.GetChild(i);
                // The video row survives each rebuild, because btnAdsPlay and textTimer point into
                // it.
                if (child.Name != AdsRowName)
                    child.Destroy();
            }
            _ends.Clear();
            var presents = json["data"]["presents"];
            bool any = presents.Count > 0;
            NoneTextObj?.SetActive(!any);
            if (AllGetBtn is not null)
                AllGetBtn.Interactable = any;
            // Slot 0 belongs to the video row, so the presents start at slot 1.
            for (int i = 0; i < presents.Count; i++)
                AddRow(presents[i], i + 1);
            var size = ContentTrans.Transform.SizeDelta;
            // One extra row for the video: 3 presents give a height of 800.
            ContentTrans.Transform.SizeDelta = new System.Numerics.Vector2(size.X, (presents.Count + 1) * RowHeight);
        }
        Ads_Ctr();
        // Outside the null check, so the overlay is taken down after a failed reply too.
        Ctr_ConnectingCanvas?.ActiveCreateing(false);
    }

    /// <summary>
    /// Shared by the single and the receive-all request. A failed reply reloads the list without a
    /// message, since what the server now holds is not known.
    /// </summary>
    public void CallBackPresentUseCheck(ServerRequestCtr.Api api, JsonNode? json)
    {
        _busy = false;
        if (json is null)
        {
            GetPresent();
            return;
        }
        Message("present_page_title", "present_accepted");
        GetPresent();
        // Items and menu badge are refreshed only after an accepted request, as that is when both
        // can have changed.
        GameData.Update_Item_Without_Connecting(null, false);
        Ctr_FooterCanvas?.Get_MenuBadge();
    }

    /// <summary>The video row by the session's availability.</summary>
    public void Ads_Ctr()
    {
        // Impossible shows a dashed timer with no countdown, Possible enables the button, and any
        // other status counts down to the next day. The first two stop a running countdown so that
        // it cannot write over the timer text.
        switch (GameData.statusAds)
        {
            case GameData.StatusAds.Impossible:
                StopCountdown();
                if (btnAdsPlay is not null)
                    btnAdsPlay.Interactable = false;
                if (textTimer is not null)
                {
                    textTimer.GameObject.SetActive(true);
                    textTimer.Value = "--:--:--";
                }
                break;
            case GameData.StatusAds.Possible:
                StopCountdown();
                if (btnAdsPlay is not null)
                    btnAdsPlay.Interactable = true;
                textTimer?.GameObject.SetActive(false);
                Ctr_RewardAds ??= Host.Scenes.Find(ScenePaths.RewardAdsMng)?.GetComponent<Mng_RewardAds>();
                // The finish handler is installed only while a video can be played, and OnDestroy
                // takes it away again.
                if (Ctr_RewardAds is not null)
                    Ctr_RewardAds.CallBack_AdEnd = Post_Ads_Finish;
                break;
            default:
                ForceNotAds();
                break;
        }
    }

    /// <summary>No video until the next UTC day: the play button is off and the row counts down to midnight.</summary>
    public void ForceNotAds()
    {
        // Reached both from Ads_Ctr and from the ad manager's error callback, so it sets the whole
        // row itself and does not rely on an earlier state.
        if (btnAdsPlay is not null)
            btnAdsPlay.Interactable = false;
        textTimer?.GameObject.SetActive(true);
        timerSpan = resetTimeSpan - Host.WallClock.GetUtcNow().TimeOfDay;
        // The old routine must stop before a new one starts; two of them would both lower
        // timerSpan and the clock would run at double speed.
        StopCountdown();
        _countdown = StartRoutine(CountDown());
    }

    public IEnumerator<Wait> CountDown()
    {
        while (true)
        {
            // The check comes before the subtraction, so the routine ends on the pass after the
            // span has dropped below zero.
            if (timerSpan < TimeSpan.Zero)
            {
                // Forgotten before the reload, whose reply goes through Ads_Ctr and may start a
                // new countdown for the new day.
                _countdown = null;
                GetPresent();
                yield break;
            }
            timerSpan -= downTimeSpan;
            if (textTimer is not null)
                textTimer.Value = Clock(timerSpan);
            yield return Wait.Seconds((float)downTimeSpan.TotalSeconds);
        }
    }

    /// <summary>Hours unpadded, minutes and seconds in two digits.</summary>
    public static string Clock(TimeSpan span) => string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}",
        (int)span.TotalHours, Math.Abs(span.Minutes), Math.Abs(span.Seconds));

    /// <summary>Whole days left, truncated towards zero, in the user's language.</summary>
    public static string DaysLeft(double timeNow, double availableTill, string? lang)
    {
        // Both times are in seconds and 86400 is one day: 172799 seconds left gives 1, and 3600
        // gives 0.
        long days = (long)Math.Truncate((availableTill - timeNow) / 86400);
        string format = lang switch
        {
            "ja" => "あと{0}日",
            "fr" => "{0} jours restants",
            _ => "{0} days left",
        };
        return string.Format(CultureInfo.InvariantCulture, format, days);
    }

    private void AddRow(JsonNode present, int slot)
    {
        if (PresentTempleObj is null || ContentTrans is null)
            return;
        var row = Host.Scenes.Instantiate(PresentTempleObj, ContentTrans);
        string id = present["id"].AsString();
        row.Name = id;
        // Slot 1 starts at y 200 and is 184 high, which leaves 16 units between rows.
        Place.At(0, slot * RowHeight, ContentTrans.Transform.SizeDelta.X, RowHeight - 16).ApplyTo(row.Transform);
        SetText(row, "Content/TextBox/TitleText", GameData.UnEscape(present["name"].AsString()));
        SetText(row, "Content/TextBox/DescriText", GameData.UnEscape(present["description"].AsString()));
        double now = Seconds(present["time_now"]), till = Seconds(present["available_till"]);
        SetText(row, "Content/Info/LimitText", DaysLeft(now, till, GameData.User_Lang));
        // Only the difference between the two server times is used, added to the device clock, so
        // a wrongly set device clock does not shift the expiry. With time_now 1000 and
        // available_till 4600 the present ends 3600 seconds from now.
        _ends[id] = Host.WallClock.GetUtcNow().AddSeconds(till - now);
        if (row.Find("Content/ItemThum")?.GetComponent<Image>() is { } thumb)
        {
            // A type not listed here keeps the colour of the template.
            switch (present["present_type"].AsString())
            {
                case "zorva_stone": thumb.Color = Stone_Thum_Spr; break;
                case "ticket": thumb.Color = Ticket_Thum_Spr; break;
                default: break;
            }
        }
        row.Find("Content/Info/ReciveBtn")?.GetComponent<Button>()?.OnClick.AddListener(() => OnClickGetBtn(row));
        SetText(row, "Content/Info/ReciveBtn/Text", GameData.UI_Label("present_accept"));
        row.SetActive(true);
    }

    /// <summary>
    /// Accepts a time sent as text or as a number. The invariant culture keeps the decimal point
    /// from depending on the device's language.
    /// </summary>
    private static double Seconds(JsonNode value) =>
        double.TryParse(value.AsString(), NumberStyles.Float, CultureInfo.InvariantCulture, out double s) ? s : value.AsDouble();

    private void StopCountdown()
    {
        _countdown?.Stop();
        _countdown = null;
    }

    private void Message(string title, string text) =>
        Ctr_MessageCanvas?.ActivePopup(MessageCanvasCtr.MessageType.Normal, GameData.UI_Label(title), GameData.UI_Label(text), GameData.UI_Label("common_user_name_ok_btn"));

    private static void SetText(GameObject row, string path, string value)
    {
        if (row.Find(path)?.GetComponent<Text>() is { } text)
            text.Value = value;
    }

    private void Send(string name, ServerRequestCtr.RequestType type, ServerRequestCtr.Api api, string suffix, WebForm form,
        Action<ServerRequestCtr.Api, JsonNode?> callback)
    {
        if (GameData.Host is null || string.IsNullOrEmpty(GameData.Access_Token))
            return;
        var request = ServerRequestCtr.Create(Host, name);
        // Added before the request is started, so the answer finds its callback in place.
        request.ApiCallback.Add(callback);
        request.SetServerRequest(type, api, form, GameData.Access_Token, suffix, true, ServerRequestCtr.ConnectingType.Connect);
    }
}
