/*
 * Runs one reusable message box whose type decides what its buttons do. Awake finds the parts and
 * ends in PopupInitialized, which leaves the box blank and hidden. PopupCreate resets it again,
 * fills in the texts, attaches the listeners for the type and shows it; a tap then calls into
 * DataLinlCtr, MainCanvasCtr or MailCtr, or just closes the box. Parts that were not found are
 * skipped.
 */
using System.Numerics;
using Zorva.App.Frame;
using Zorva.Engine.Scene;
using Zorva.Engine.Tweens;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Widgets;

namespace Zorva.App.Menu;

/// <summary>The data link popup's own message box: results, refusals and the questions before a request.</summary>
public sealed class DataLinkMessageCtr : Component
{
    public enum MessageType
    {
        Success = 0,
        Error = 1,
        Entry_Address = 2,
        Data_Link_Check = 3,
        PassKey_Access = 4,
    }

    public GameObject? PopupObj;
    public Text? TitleText;
    public Text? DescriText;
    public Text? Btn0Text;
    public Text? Btn1Text;
    public Text? AddText;
    public GameObject? Btn0Obj;
    public GameObject? Btn1Obj;
    public DataLinlCtr? Data_Linl_Ctr;
    public MainCanvasCtr? Main_Canvas_Ctr;
    public Button? Btn0;
    public Button? Btn1;

    protected override void Awake()
    {
        PopupObj = GameObject;
        TitleText = GameObject.Find("Window/TitleText")?.GetComponent<Text>();
        DescriText = GameObject.Find("Window/DescriText")?.GetComponent<Text>();
        AddText = GameObject.Find("Window/AddText")?.GetComponent<Text>();
        Btn0Obj = GameObject.Find("Window/Btns/Btn0");
        Btn1Obj = GameObject.Find("Window/Btns/Btn1");
        Btn0 = Btn0Obj?.GetComponent<Button>();
        Btn1 = Btn1Obj?.GetComponent<Button>();
        Btn0Text = Btn0Obj?.Find("Text")?.GetComponent<Text>();
        Btn1Text = Btn1Obj?.Find("Text")?.GetComponent<Text>();
        // Looks one level up only, so the box must stay a direct child of the object that carries
        // DataLinlCtr, as DataLinkTemplate builds it.
        Data_Linl_Ctr = GameObject.Parent?.GetComponent<DataLinlCtr>();
        Main_Canvas_Ctr = Host.Scenes.Find(ScenePaths.MainCanvas)?.GetComponent<MainCanvasCtr>();
        PopupInitialized();
    }

    /// <summary>
    /// The btn1_text is used by the types with two buttons and add_text by PassKey_Access alone;
    /// for the other types they are ignored.
    /// </summary>
    public void PopupCreate(MessageType type, string title, string descri, string btn0_text, string btn1_text = "", string add_text = "")
    {
        // Listeners add up, so without this reset a tap would also run the actions of the message
        // before. It hides Btn1 as well, which Success and Error rely on because they never touch
        // it.
        PopupInitialized();
        if (TitleText is not null)
            TitleText.Value = title;
        if (DescriText is not null)
            DescriText.Value = descri;
        if (Btn0Text is not null)
            Btn0Text.Value = btn0_text;
        switch (type)
        {
            case MessageType.Success:
                Btn0?.OnClick.AddListener(() =>
                {
                    PopupInitialized();
                    Data_Linl_Ctr?.Close();
                    Main_Canvas_Ctr?.ActiveHome(true);
                });
                break;
            case MessageType.Error:
                Btn0?.OnClick.AddListener(PopupInitialized);
                break;
            case MessageType.Entry_Address:
            case MessageType.Data_Link_Check:
                Btn0?.OnClick.AddListener(() =>
                {
                    // The lambda captures the type, so the tap sends the request that belongs to
                    // the question asked.
                    if (type == MessageType.Entry_Address)
                        Data_Linl_Ctr?.EntryMailAddressAPI();
                    else
                        Data_Linl_Ctr?.DataLinkAPI();
                    PopupInitialized();
                });
                SecondButton(btn1_text, PopupInitialized);
                if (AddText is not null)
                {
                    AddText.Value = "";
                    AddText.GameObject.SetActive(false);
                }
                break;
            case MessageType.PassKey_Access:
                Btn0?.OnClick.AddListener(() =>
                {
                    PopupInitialized();
                    Data_Linl_Ctr?.OnClick_Goto_Reset();
                });
                // Unlike the second button of the two questions above, this one does not reset the
                // box, which stays open so that its first button can still be used.
                SecondButton(btn1_text, () => MailCtr.Open(Host.Application));
                if (AddText is not null)
                {
                    AddText.Value = add_text;
                    AddText.GameObject.SetActive(true);
                }
                break;
        }
        GameObject.SetActive(true);
        // OutBack carries the window slightly past full size before it settles at one.
        if (GameObject.Find("Window") is { } window)
            Host.Tweens.Scale(window.Transform, new Vector2(0.75f), Vector2.One, 0.5f).WithEase(Ease.OutBack);
    }

    private void SecondButton(string text, Action action)
    {
        if (Btn1Text is not null)
            Btn1Text.Value = text;
        Btn1?.OnClick.AddListener(action);
        Btn1Obj?.SetActive(true);
    }

    public void PopupInitialized()
    {
        Host.ReleaseUnusedAssets();
        Btn0?.OnClick.RemoveAllListeners();
        Btn1?.OnClick.RemoveAllListeners();
        // AddText is not in this list: it is only hidden below and keeps its old text until
        // PopupCreate sets it again.
        foreach (var text in new[] { TitleText, DescriText, Btn0Text, Btn1Text })
        {
            if (text is not null)
                text.Value = "";
        }
        AddText?.GameObject.SetActive(false);
        Btn1Obj?.SetActive(false);
        GameObject.SetActive(false);
    }
}
