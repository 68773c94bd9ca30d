/*
 * Shows one message popup at a time and wires its buttons to the action its type calls for. Awake
 * finds the popup's parts, reads the store addresses and hides the popup. ActivePopup then fills
 * in the texts, gives the shared first button a new action, adds a second button for Error and
 * Album, lays out the row and plays the opening scale. Most handlers remove the second button and
 * hide the popup themselves, while ForceStoreMove and MailBtn leave it showing.
 */
using System.Numerics;
using Zorva.App.Api;
using Zorva.App.Books;
using Zorva.App.Home;
using Zorva.App.State;
using Zorva.Engine.Scene;
using Zorva.Engine.Tweens;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Kit;
using Zorva.Engine.UI.Widgets;

namespace Zorva.App.Frame;

/// <summary>The message popup: a title, a text and one or two buttons whose actions depend on the kind of message.</summary>
public sealed class MessageCanvasCtr : Component, IMessagePopup
{
    public enum MessageType
    {
        Normal = 0,
        ServerError = 1,
        Error = 2,
        ForceUpdate = 3,
        Album = 4,
        NoMoveAlbum = 5,
        TextureLoad_Missing = 6,
        Maintenance = 7,
    }

    public GameObject? Popup;
    public GameObject? BtnObj;
    public GameObject? BtnsTrans;
    public Text? TitleText;
    public Text? DescriText;
    public string Error_condition { get; set; } = "";
    public string Error_stackTrace { get; set; } = "";
    public string app_store_url = "";
    public string google_play_url = "";
    public string amazon_store_url = "";
    /// <summary>
    /// JumpBook reads this and the chapter number at the tap, so both must hold the album's target
    /// by then.
    /// </summary>
    public string Jump_Book_ID = "";
    public int Jump_Chapter_Number;
    /// <summary>
    /// The second button while one exists; DestroyBtn2 sets it back to null so that it is not
    /// destroyed twice.
    /// </summary>
    public GameObject? Btn2Obj;

    /// <summary>
    /// Two buttons of this width with one gap take 2 × 250 + 28 = 528 units of the row.
    /// </summary>
    public const float ButtonWidth = 250;
    public const float ButtonGap = 28;

    void IMessagePopup.ActivePopup(MessageType type, string title, string descri, string btn, string btn2) =>
        ActivePopup(type, title, descri, btn, btn2);

    public void ActivePopup(MessageType type, string title, string descri, string btn, string btn2 = "")
    {
        if (Popup is null || BtnObj is null || BtnsTrans is null)
            return;
        var first = BtnObj.GetComponent<Button>()!;
        // The same button serves every message, so without this a tap would also run the actions
        // of earlier messages.
        first.OnClick.RemoveAllListeners();
        // LayoutButtons only arranges the children of BtnsTrans, so the button must hang there
        // before the row is laid out.
        BtnObj.SetParent(BtnsTrans);
        first.OnClick.AddListener(FirstAction(type));
        if (TitleText is not null)
            TitleText.Value = title;
        if (DescriText is not null)
            DescriText.Value = descri;
        SetCaption(BtnObj, btn);
        Popup.SetActive(true);
        if (type is MessageType.Error or MessageType.Album)
        {
            // One second button at most: popups that arrive back to back replace it, never add one more.
            DestroyBtn2();
            Btn2Obj = Host.Scenes.Instantiate(BtnObj, BtnsTrans);
            Btn2Obj.Name = "Btn2";
            var second = Btn2Obj.GetComponent<Button>()!;
            second.OnClick.RemoveAllListeners();
            second.OnClick.AddListener(type == MessageType.Error ? MailBtn : CloseBtn);
            SetCaption(Btn2Obj, btn2);
        }
        LayoutButtons();
        if (Popup.Find("Window") is { } window)
        {
            // Popups may follow each other within the half second of the animation; ending the old
            // tween keeps two of them from pulling at the same scale.
            Host.Tweens.KillTarget(window.Transform);
            Host.Tweens.Scale(window.Transform, new Vector2(0.75f), Vector2.One, 0.5f).WithEase(Ease.OutBack);
        }
    }

    public void CloseBtn()
    {
        DestroyBtn2();
        Popup?.SetActive(false);
    }

    /// <summary>
    /// Without a login and without a GameDataManager in the scene, the test fails and the home
    /// branch runs after all.
    /// </summary>
    public void ForceHome()
    {
        // Before the login there is no home to go to: the button starts the session again instead.
        if (!GameData.IsLogin && Host.Scenes.Find("GameDataManager")?.GetComponent<GameDataManager>() is { } start)
        {
            DestroyBtn2();
            Host.Log.Info("セッション開始をやり直す");
            Popup?.SetActive(false);
            start.StartSession();
            return;
        }
        DestroyBtn2();
        Host.Log.Info("強制マイページボタン押下");
        Manager_Home.Reload = true;
        Host.Scenes.Find(ScenePaths.MainCanvas)?.GetComponent<MainCanvasCtr>()?.ActiveHome(true);
        Popup?.SetActive(false);
    }

    public void ForceStoreMove()
    {
        Host.Log.Info("強制ストアリンク");
        string url = OrvaneManager.CurrentStore switch
        {
            OrvaneManager.eStore.GOOGLE_PLAY => google_play_url,
            OrvaneManager.eStore.AMAZON_APP_STORE => amazon_store_url,
            _ => "",
        };
        // With no address for the current store the tap opens nothing, and the popup stays up.
        if (url.Length > 0)
            Host.Application.OpenUrl(url);
    }

    public void MailBtn()
    {
        Host.Log.Info("メーラー起動");
        Menu.MailCtr.Open(Host.Application);
    }

    public void JumpBook()
    {
        // Clearing comes before the Chapter popup is created further down, otherwise the new popup
        // would be cleared with the old ones.
        Host.Scenes.Find(ScenePaths.SubCanvas)?.GetComponent<SubCanvasCtr>()?.DestroyChilds();
        DestroyBtn2();
        Host.Log.Info("アルバムからブック詳細へ");
        ChapterCtr.ID_Book = Jump_Book_ID;
        // Chapter numbers count from one and the page index from zero: chapter 3 gives index 2.
        // Both static fields are set before the Chapter popup is created, so it finds them ready.
        ChapterCtr.Start_Page_Index = Jump_Chapter_Number - 1;
        Host.Scenes.Find(ScenePaths.SubCanvas)?.GetComponent<SubCanvasCtr>()?.CallSubCanvasPrefab(SubCanvasCtr.SubPopup.Chapter);
        Popup?.SetActive(false);
    }

    protected override void Awake()
    {
        // A part that is already assigned is kept; only missing ones are looked up, by paths that
        // must match the names in the scene.
        Popup ??= GameObject.Find("Popup");
        BtnObj ??= GameObject.Find("Popup/Window/Btn");
        BtnsTrans ??= GameObject.Find("Popup/Window/Btns");
        TitleText ??= GameObject.Find("Popup/Window/TitleText")?.GetComponent<Text>();
        DescriText ??= GameObject.Find("Popup/Window/DescriText")?.GetComponent<Text>();
        var urls = OrvaneManager.Instance.Settings.StoreUrls;
        // The settings are keyed by the enum member's name; a missing key leaves the field as it
        // was.
        app_store_url = urls.GetValueOrDefault(nameof(OrvaneManager.eStore.APP_STORE), app_store_url);
        google_play_url = urls.GetValueOrDefault(nameof(OrvaneManager.eStore.GOOGLE_PLAY), google_play_url);
        amazon_store_url = urls.GetValueOrDefault(nameof(OrvaneManager.eStore.AMAZON_APP_STORE), amazon_store_url);
        Popup?.SetActive(false);
    }

    private Action FirstAction(MessageType type) => type switch
    {
        MessageType.ServerError => ForceHome,
        MessageType.Error or MessageType.Maintenance => ApplicationStatusCtr.ForceQuit,
        MessageType.ForceUpdate => ForceStoreMove,
        MessageType.Album => JumpBook,
        _ => CloseBtn,
    };

    private void DestroyBtn2()
    {
        if (Btn2Obj is null)
            return;
        Btn2Obj.Destroy();
        Btn2Obj = null;
    }

    private static void SetCaption(GameObject button, string caption)
    {
        if (button.Find("Text")?.GetComponent<Text>() is { } text)
            text.Value = caption;
    }

    // The row is centred whatever the number of buttons, counting only those not on their way out.
    private void LayoutButtons()
    {
        var buttons = new List<GameObject>();
        for (int i = 0; i < BtnsTrans!.ChildCount; i++)
        {
            var child = BtnsTrans.GetChild(i);
            // A destroyed button can still be in the child list. When one Error follows another,
            // the list may hold three buttons, but the old second one is pending and only two are
            // laid out.
            if (!child.IsDestroyPending && !child.IsDestroyed)
                buttons.Add(child);
        }
        UiKit.LayOutRow(buttons, left: 0, top: 0, width: BtnsTrans.Transform.SizeDelta.X, minWidth: ButtonWidth, gap: ButtonGap);
    }
}
