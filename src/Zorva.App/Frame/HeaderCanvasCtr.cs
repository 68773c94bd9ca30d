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

    /// <summary>Remaining seconds as "HH:MM:SS".</summary>
    public static string TimeText(double remainingSeconds)
    {
        long total = (long)Math.Max(0, Math.Floor(remainingSeconds));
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
        GameData.Zorva_Stone = (int)Math.Truncate(user["zorva_stone"]["total_count"].AsDouble());
        GameData.Zorva_Ticket = (int)Math.Truncate(user["ticket"]["total_count"].AsDouble());
        SetText(textStone, GameData.Zorva_Stone.ToString(CultureInfo.InvariantCulture));
        SetText(textTicket, GameData.Zorva_Ticket.ToString(CultureInfo.InvariantCulture));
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
        m_IsStartTimer = false;
        SetText(textTimer, TimeText(0));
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
