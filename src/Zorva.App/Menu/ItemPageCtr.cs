/*
 * Shows the ticket and stone balances and counts down to the next ticket. Start requests the
 * balances through GetUserItems, and CallBackUserItemAPI writes them and starts CountDown if a
 * recovery lies ahead. When the countdown has run out it calls GetUserItems again, so the page
 * keeps itself current in a loop. Timer holds the running countdown and ReTime what is left of it.
 */
using System.Globalization;
using Zorva.App.Api;
using Zorva.App.Frame;
using Zorva.App.Novel;
using Zorva.App.State;
using Zorva.Engine.Json;
using Zorva.Engine.Routines;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Widgets;

namespace Zorva.App.Menu;

/// <summary>The items page: balances split into free and bought, the ticket recovery count and the time to the next ticket.</summary>
public sealed class ItemPageCtr : Component
{
    public static readonly TimeSpan DownCount = TimeSpan.FromSeconds(1);

    /// <summary>The button back to the story, shown only when the page was opened from a paid option.</summary>
    public GameObject? Btn_BackToStory;
    public Text? TicketCnt_FreeRecovery_text;
    public Text? TicketCnt_Free_text;
    public Text? TicketCnt_Compen_text;
    public Text? TicketTimer_Text;
    public Text? StoneCnt_Free_text;
    public Text? StoneCnt_Compen_text;
    public JsonNode Json_ZorvaStone = JsonNode.Missing;
    public JsonNode Json_Ticket = JsonNode.Missing;
    public Routine? Timer;
    public TimeSpan ReTime;

    /// <summary>Whether the recovery countdown runs.</summary>
    public bool CountingDown => Timer is { IsRunning: true };

    protected override void Awake()
    {
        // A text that was assigned beforehand is kept; only the empty fields are looked up by
        // path.
        TicketCnt_FreeRecovery_text ??= TextAt("Tickets/FreeRecovery/Text");
        TicketCnt_Free_text ??= TextAt("Tickets/Free/Text");
        TicketCnt_Compen_text ??= TextAt("Tickets/Compen/Text");
        TicketTimer_Text ??= TextAt("Tickets/Timer/Text");
        StoneCnt_Free_text ??= TextAt("Stones/Free/Text");
        StoneCnt_Compen_text ??= TextAt("Stones/Compen/Text");
        GameObject.Find("CloseBtn")?.GetComponent<Button>()?.OnClick.AddListener(OnClickHomeBtn);
    }

    protected override void Start()
    {
        Btn_BackToStory?.SetActive(NovelDataManager.Items_Return_To_Novel);
        Btn_BackToStory?.GetComponent<Button>()?.OnClick.AddListener(OnClick_BackToStory);
        MenuCtr.FadeIn(this);
        GetUserItems();
    }

    /// <summary>
    /// Without a host or a token nothing is requested, and the texts stay as they are.
    /// </summary>
    public void GetUserItems()
    {
        if (GameData.Host is not null && !string.IsNullOrEmpty(GameData.Access_Token))
            GameData.Update_Item(CallBackUserItemAPI);
    }

    /// <summary>
    /// Ends the running countdown. It is called before a new one starts, because two at once would
    /// both subtract from ReTime and the clock would run at double speed.
    /// </summary>
    public void Initialize()
    {
        StopRoutine(Timer);
        Timer = null;
    }

    public void OnClickHomeBtn() => Host.Scenes.Find(ScenePaths.MainCanvas)?.GetComponent<MainCanvasCtr>()?.ActiveHome(true);

    /// <summary>Reopens the novel page, which plays the saved row again: the options come back with the new balance.</summary>
    public void OnClick_BackToStory()
    {
        // Cleared before leaving, so a later visit to this page from elsewhere does not show the
        // button.
        NovelDataManager.Items_Return_To_Novel = false;
        Host.Scenes.Find(ScenePaths.MainCanvas)?.GetComponent<MainCanvasCtr>()?.ReloadNovelPage();
    }

    public void CallBackUserItemAPI(ServerRequestCtr.Api api, JsonNode? json)
    {
        // A failed request keeps the last balances and a running countdown untouched.
        if (json is null)
            return;
        Json_ZorvaStone = json["data"]["user"]["zorva_stone"];
        Json_Ticket = json["data"]["user"]["ticket"];
        // Current and maximum count in one text: 3 and 5 give "3/5".
        Set(TicketCnt_FreeRecovery_text, string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Json_Ticket["auto_recover_count"].ToJson(),
            Json_Ticket["max_ticket_count"].ToJson()));
        Set(TicketCnt_Free_text, Json_Ticket["free_item_count"].ToJson());
        Set(TicketCnt_Compen_text, Json_Ticket["purchase_item_count"].ToJson());
        Set(StoneCnt_Free_text, Json_ZorvaStone["free_item_count"].ToJson());
        Set(StoneCnt_Compen_text, Json_ZorvaStone["purchase_item_count"].ToJson());
        string next = Json_Ticket["next_recover_time"].AsString();
        // Both times must be present and readable as numbers, with a point as decimal sign
        // whatever the device's language. If not, the clock shows zero.
        if (Json_Ticket.HasKey("next_recover_time") && Json_Ticket.HasKey("time_now") && next.Length > 0
            && double.TryParse(next, NumberStyles.Float, CultureInfo.InvariantCulture, out double recover)
            && double.TryParse(Json_Ticket["time_now"].AsString(), NumberStyles.Float, CultureInfo.InvariantCulture, out double now))
        {
            Initialize();
            GameData.Recovery_Time = recover;
            GameData.Now_Time = now;
            if (now < recover)
            {
                // Both times come from the server, so a wrong device clock does not matter: 1000
                // now and 1090 for the recovery give 90 seconds.
                ReTime = TimeSpan.FromSeconds(recover - now);
                Timer = StartRoutine(CountDown());
                return;
            }
        }
        Set(TicketTimer_Text, "00:00:00");
    }

    /// <summary>
    /// Subtracts first, then shows and waits. From 2 seconds it shows 1, 0 and 0 again (ReTime is
    /// then -1, clamped for display), and the fourth pass asks for new balances. The request thus
    /// goes out about a second after the due time.
    /// </summary>
    public IEnumerator<Wait> CountDown()
    {
        while (true)
        {
            if (ReTime < TimeSpan.Zero)
            {
                // Cleared before the request, so that Initialize, run by the answer, finds no old
                // routine to stop.
                Timer = null;
                GetUserItems();
                yield break;
            }
            ReTime -= DownCount;
            Set(TicketTimer_Text, PresentPageCtr.Clock(ReTime < TimeSpan.Zero ? TimeSpan.Zero : ReTime));
            yield return Wait.Seconds((float)DownCount.TotalSeconds);
        }
    }

    private Text? TextAt(string path) => GameObject.Find(path)?.GetComponent<Text>();

    private static void Set(Text? text, string value)
    {
        if (text is not null)
            text.Value = value;
    }
}
