using System.Globalization;
using Zorva.App.Api;
using Zorva.App.Home;
using Zorva.App.State;
using Zorva.Engine.Json;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;

namespace Zorva.App.Frame;

/// <summary>The header bar: stone and ticket balances and the countdown to the next recovered ticket.</summary>
public sealed class HeaderCanvasCtr : Component, IBalanceHeader
{
    public Text? textTicket;
    public Text? textStone;
    public Text? textTimer;
    public MainCanvasCtr? Ctr_MainCanvas;
    public bool m_IsStartTimer;
    public double m_LastNowTime;
    public double m_NextRecoveryTime;
    public float m_LastResponseSinceStartup;

    /// <summary>The longest countdown shown: 99:59:59.</summary>
    public const double MaxShownSeconds = 99 * 3600 + 59 * 60 + 59;

    // The balance refresh at the end of a countdown: once per recovery, and further apart each time the countdown
    // ends without a ticket having come back, so that a server clock a little ahead cannot drive a request loop.
    private const double FirstRefreshGap = 2;
    private const double LongestRefreshGap = 300;
    private double _refreshGap = FirstRefreshGap;
    private double _nextRefreshAt;
    private double _refreshedFor = double.NaN;
    private int _ticketsAtRefresh = -1;

    /// <summary>The largest balance the header has room for.</summary>
    public const int MaxShownCount = 99_999;

    /// <summary>A balance as the header shows it, at most <see cref="MaxShownCount"/>.</summary>
    public static string CountText(int count) => Math.Clamp(count, 0, MaxShownCount).ToString(CultureInfo.InvariantCulture);

    /// <summary>Remaining seconds as "HH:MM:SS", at most 99:59:59.</summary>
    public static string TimeText(double remainingSeconds)
    {
        long total = double.IsFinite(remainingSeconds) ? (long)Math.Clamp(Math.Floor(remainingSeconds), 0, MaxShownSeconds) : 0;
        long hours = total / 3600;
        long minutes = total % 3600 / 60;
        long seconds = total % 60;
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", hours, minutes, seconds);
    }

    public void Active_Header(bool flg)
    {
        if (GameObject.ChildCount > 0)
            GameObject.GetChild(0).SetActive(flg);
    }

    public void CallBackUserItemAPI(ServerRequestCtr.Api api, JsonNode? json)
    {
        if (json is null)
            return;
        var user = json["data"]["user"];
        GameData.Zorva_Stone = GameData.CountOf(user["zorva_stone"]["total_count"]);
        GameData.Zorva_Ticket = GameData.CountOf(user["ticket"]["total_count"]);
        if (GameData.Zorva_Ticket > _ticketsAtRefresh && _ticketsAtRefresh >= 0)
            _refreshGap = FirstRefreshGap; // a ticket came back: the clocks agree again
        _ticketsAtRefresh = GameData.Zorva_Ticket;
        SetText(textStone, CountText(GameData.Zorva_Stone));
        SetText(textTicket, CountText(GameData.Zorva_Ticket));
        string next = user["ticket"]["next_recover_time"].AsString();
        if (next.Length == 0)
        {
            if (textTimer is { GameObject.ActiveSelf: true })
                textTimer.GameObject.SetActive(false);
            return;
        }
        GameData.Recovery_Time = Number(next);
        GameData.Now_Time = Number(user["ticket"]["time_now"].AsString());
        m_NextRecoveryTime = GameData.Recovery_Time;
        m_LastNowTime = GameData.Now_Time;
        m_LastResponseSinceStartup = (float)Host.Time.SinceStart;
        if (m_LastNowTime < m_NextRecoveryTime)
        {
            SetText(textTimer, TimeText(m_NextRecoveryTime - m_LastNowTime));
            textTimer?.GameObject.SetActive(true);
            m_IsStartTimer = true;
        }
        else
        {
            SetText(textTimer, TimeText(0));
            textTimer?.GameObject.SetActive(false);
            m_IsStartTimer = false;
        }
    }

    public void OnClick_LogoBtn()
    {
        var main = Ctr_MainCanvas?.GameObject;
        if (main is { ChildCount: > 0 } && main.GetChild(0).ActiveSelf)
            main.GetChild(0).GetComponent<Manager_Home>()?.Reload_Home();
    }

    protected override void Awake()
    {
        textTicket ??= GameObject.Find("Bar/Ticket/Count")?.GetComponent<Text>();
        textStone ??= GameObject.Find("Bar/Stone/Count")?.GetComponent<Text>();
        textTimer ??= GameObject.Find("Bar/Ticket/Timer")?.GetComponent<Text>();
        textTimer?.GameObject.SetActive(false);
    }

    protected override void Start() => Ctr_MainCanvas ??= Host.Scenes.Find(ScenePaths.MainCanvas)?.GetComponent<MainCanvasCtr>();

    protected override void Update()
    {
        if (!m_IsStartTimer)
            return;
        double now = m_LastNowTime + (Host.Time.SinceStart - m_LastResponseSinceStartup);
        if (m_NextRecoveryTime >= now)
        {
            SetText(textTimer, TimeText(m_NextRecoveryTime - now));
            return;
        }
        SetText(textTimer, TimeText(0));
        double clock = Host.Time.SinceStart;
        if (m_NextRecoveryTime.Equals(_refreshedFor) || clock < _nextRefreshAt)
            return; // this recovery was asked about already, or it is too soon to ask again: the timer waits at zero
        m_IsStartTimer = false;
        _refreshedFor = m_NextRecoveryTime;
        _nextRefreshAt = clock + _refreshGap;
        _refreshGap = Math.Min(_refreshGap * 2, LongestRefreshGap);
        if (GameData.Host is not null && !string.IsNullOrEmpty(GameData.Access_Token))
            GameData.Update_Item_Without_Connecting(null, false);
    }

    private static double Number(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) ? value : 0;

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
            text.Value = value;
    }
}
