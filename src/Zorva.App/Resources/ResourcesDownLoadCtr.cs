using System.Globalization;
using Zorva.App.Frame;
using Zorva.App.State;
using Zorva.Engine;
using Zorva.Engine.Routines;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Widgets;
using ResourceType = Zorva.App.Resources.ResourceRequestCtr.ResourceType;

namespace Zorva.App.Resources;

/// <summary>
/// The download popup: checks the free space, asks when the build wants it, then downloads the handed-over files
/// one at a time behind a progress bar and calls the screen back when the last one is done.
/// </summary>
public sealed partial class ResourcesDownLoadCtr : Component
{
    public const string TemplatePath = "Prefab/Canvas/Sub/DownLoad";

    public static Dictionary<string, string> Tbl_DownLoad_Content { get => S.Tbl_DownLoad_Content; set => S.Tbl_DownLoad_Content = value; }
    public static Dictionary<string, ResourceType> Tbl_DownLoad_Type { get => S.Tbl_DownLoad_Type; set => S.Tbl_DownLoad_Type = value; }
    public static Action? CallBack { get => S.DownLoad_CallBack; set => S.DownLoad_CallBack = value; }
    public static float KiloByteCnt { get => S.KiloByteCnt; set => S.KiloByteCnt = value; }
    public static bool Loading { get => S.DownLoad_Loading; set => S.DownLoad_Loading = value; }

    /// <summary>Free megabytes of the storage holding the data folder; tests and stand-ins may replace it.</summary>
    public static Func<EngineHost, long> FreeSpaceMegabytes { get => S.FreeSpaceMegabytes; set => S.FreeSpaceMegabytes = value; }

    private static SessionState S => SessionState.Current;

    public GameObject? Obj_Popup;
    public GameObject? Trns_Btns;
    public float AvailableSpaceCnt;
    public ResourceRequestCtr? Ctr_ResourceRequest;
    public bool DownLoad_One_Finish;
    public float Cnt_Now;
    public float Cnt_Max;
    public float Cnt_Percent;

    private Routine? _downLoad;
    private bool _finished;

    /// <summary>
    /// Opens the popup as the sub canvas's "DownLoad" popup (registering its template over any stand-in), or beside
    /// the calling screen when there is no sub canvas.
    /// </summary>
    public static GameObject OpenDefault(ResourcesCtr caller)
    {
        ArgumentNullException.ThrowIfNull(caller);
        var host = caller.Host;
        if (host.Templates.Load(TemplatePath)?.GetComponent<ResourcesDownLoadCtr>() is null)
            ResourcesDownLoadTemplate.Register(host);
        var sub = host.Scenes.Find(ScenePaths.SubCanvas);
        if (sub?.GetComponent<SubCanvasCtr>() is { } subCanvas)
        {
            subCanvas.CallSubCanvasPrefab(SubCanvasCtr.SubPopup.DownLoad);
            if (subCanvas.InstansObj is { } opened)
                return opened;
        }
        var popup = host.Templates.Instantiate(TemplatePath, sub ?? Root(caller.GameObject));
        popup.Name = "DownLoad";
        return popup;
    }

    /// <summary>The size text of the popup: KB with two decimals below one megabyte, else MB.</summary>
    public static string SizeText(float kiloBytes)
    {
        float megaBytes = kiloBytes / 1000f;
        return megaBytes < 1
            ? string.Format(CultureInfo.InvariantCulture, "{0} KB", kiloBytes.ToString("F2", CultureInfo.InvariantCulture))
            : string.Format(CultureInfo.InvariantCulture, "{0} MB", megaBytes.ToString("F2", CultureInfo.InvariantCulture));
    }

    protected override void Awake()
    {
        Ctr_ResourceRequest = GetComponent<ResourceRequestCtr>() ?? GameObject.AddComponent<ResourceRequestCtr>();
        Obj_Popup ??= GameObject.Find("Popup");
        Trns_Btns ??= GameObject.Find("Popup/Btns");
        if (GameObject.Find("ProgressBar") is { } bar && bar.GetComponent<Slider>() is { } slider)
            slider.FillRect ??= bar.Find("Fill Area/Fill")?.Transform;
        Wire("OKBtn", OnClick_OKBtn);
        Wire("RetryBtn", OnClick_RetryBtn);
        Wire("QuitBtn", OnClick_QuitBtn);
        if (GameObject.Find("CancelBtn")?.GetComponent<Button>() is { } cancel)
            cancel.OnClick.AddListener(OnClick_CancelBtn);
    }

    protected override void Start()
    {
        Cnt_Now = 0;
        DownLoad_One_Finish = false;
        Cnt_Max = Tbl_DownLoad_Content.Count;
        Cnt_Percent = 0;
        SetBar(0);
        ShowCount();
        Obj_Popup?.SetActive(false);
        if (Loading)
            ShowLoadingLook();
        CheckSpace();
    }

    public void OnClick_OKBtn()
    {
        Obj_Popup?.SetActive(false);
        StartDownLoad();
    }

    public void OnClick_RetryBtn()
    {
        Obj_Popup?.SetActive(false);
        CheckSpace();
    }

    public void OnClick_QuitBtn() => Host.Application.Quit();

    /// <summary>Stops the download where it is and closes the popup; what was stored stays, the screen is not called back.</summary>
    public void OnClick_CancelBtn()
    {
        if (_finished)
            return;
        _finished = true;
        StopRoutine(_downLoad);
        Host.Log.Info($"ダウンロード中止 : {Cnt_Now} / {Cnt_Max}");
        KiloByteCnt = 0;
        GameObject.Destroy(); // the worker goes with it, and its request with the worker
    }

    /// <summary>Run by the worker after each file, stored or not.</summary>
    public void ReStart()
    {
        if (_finished)
            return;
        Cnt_Percent = (Cnt_Now + 1) / Cnt_Max * 100;
        Cnt_Now += 1;
        if (!Loading)
        {
            SetBar(Cnt_Percent);
            ShowCount();
        }
        if (Cnt_Percent < 100)
        {
            DownLoad_One_Finish = true;
            return;
        }
        _finished = true;
        StopRoutine(_downLoad);
        KiloByteCnt = 0;
        CallBack?.Invoke();
        GameObject.Destroy();
    }

    private void StartDownLoad()
    {
        if (_downLoad is null && !_finished)
            _downLoad = StartRoutine(DownLoad());
    }

    private IEnumerator<Wait> DownLoad()
    {
        // A snapshot: the screen may register its next check while this popup is still open.
        var files = Tbl_DownLoad_Content.ToList();
        var types = Tbl_DownLoad_Type;
        foreach (var (name, url) in files)
        {
            DownLoad_One_Finish = false;
            Ctr_ResourceRequest!.SetResouceRequest(types.GetValueOrDefault(name), url, name, ReStart);
            while (!DownLoad_One_Finish)
                yield return Wait.EndOfFrame;
        }
    }

    private void SetBar(float value)
    {
        if (GameObject.Find("ProgressBar")?.GetComponent<Slider>() is { } bar)
            bar.Value = value;
    }

    private void ShowCount()
    {
        if (GameObject.Find("Frame/CountText")?.GetComponent<Text>() is { } count)
            count.Value = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", Cnt_Now, Cnt_Max);
        if (GameObject.Find("Frame/SizeText")?.GetComponent<Text>() is { } size)
            size.Value = SizeText(KiloByteCnt);
    }

    private void Wire(string name, Action handler)
    {
        if (Trns_Btns?.Find(name)?.GetComponent<Button>() is { } button)
            button.OnClick.AddListener(handler);
    }

    private static GameObject Root(GameObject node)
    {
        while (node.Parent is not null)
            node = node.Parent;
        return node;
    }
}
