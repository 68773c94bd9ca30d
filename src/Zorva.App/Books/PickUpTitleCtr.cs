using System.Numerics;
using Zorva.App.Frame;
using Zorva.App.Home;
using Zorva.App.State;
using Zorva.Engine.Json;
using Zorva.Engine.Scene;
using Zorva.Engine.Tweens;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Widgets;

namespace Zorva.App.Books;

/// <summary>
/// The pick-up panel: two featured works with a picture and a title in the app's language, one of them a
/// Japanese-only work for Japanese readers; a tap opens the work's book.
/// </summary>
public sealed class PickUpTitleCtr : Component
{
    public string Tirrel_BookID = "";
    public string Brosk_BookID = "";
    public string Rele_Pellin_BookID = "";
    public string Dev_Pellin_BookID = "";
    public TextureGet_Home? Tirrel_Thum;
    public TextureGet_Home? Brosk_Thum;
    public Text? Tirrel_Title;
    public Text? Brosk_Title;

    /// <summary>Picture addresses per language: index 0 Japanese, 1 French, 2 English.</summary>
    public string[] Tirrel_Spr = ["", "", ""];
    public string[] Brosk_Spr = ["", "", ""];
    public string JapaneseOnly = "";

    /// <summary>Titles in the same order as the pictures, and the Japanese-only work's title.</summary>
    public string[] Tirrel_Titles = ["", "", ""];
    public string[] Brosk_Titles = ["", "", ""];
    public string JapaneseOnly_Title = "";

    public GameObject? ContentObj;
    public SubCanvasCtr? Sub_Canvas_Ctr;

    /// <summary>Whether the panel has its works (a home answer without them leaves it hidden).</summary>
    public bool HasLayout => Tirrel_BookID.Length > 0 && Brosk_BookID.Length > 0;

    /// <summary>Reads the featured works from the home answer's <c>pku</c> object; false (panel hidden) when they are not all there.</summary>
    public bool Set_Layout(JsonNode pickUp)
    {
        ArgumentNullException.ThrowIfNull(pickUp);
        var first = pickUp["tirrel"];
        var second = pickUp["brosk"];
        var japanese = pickUp["pellin"];
        Tirrel_BookID = first["id"].AsString();
        Brosk_BookID = second["id"].AsString();
        Rele_Pellin_BookID = japanese["rele"].AsString();
        Dev_Pellin_BookID = japanese["dev"].AsString(Rele_Pellin_BookID);
        Tirrel_Spr = ByLanguage(first["img"]);
        Brosk_Spr = ByLanguage(second["img"]);
        Tirrel_Titles = ByLanguage(first["tit"]);
        Brosk_Titles = ByLanguage(second["tit"]);
        JapaneseOnly = japanese["img"].AsString();
        JapaneseOnly_Title = japanese["tit"].AsString();
        bool complete = HasLayout && Rele_Pellin_BookID.Length > 0;
        GameObject.SetActive(complete);
        if (complete)
            Show();
        return complete;
    }

    /// <summary>Fills both slots for the app's language and pops the body in.</summary>
    public void Show()
    {
        (string firstUrl, string firstTitle, string secondUrl, string secondTitle) = GameData.User_Lang switch
        {
            "ja" => (Tirrel_Spr[0], Tirrel_Titles[0], JapaneseOnly, JapaneseOnly_Title),
            "fr" => (Tirrel_Spr[1], Tirrel_Titles[1], Brosk_Spr[1], Brosk_Titles[1]),
            _ => (Tirrel_Spr[2], Tirrel_Titles[2], Brosk_Spr[2], Brosk_Titles[2]),
        };
        Tirrel_Thum?.Set_Texture(firstUrl);
        Brosk_Thum?.Set_Texture(secondUrl);
        if (Tirrel_Title is not null)
            Tirrel_Title.Value = firstTitle;
        if (Brosk_Title is not null)
            Brosk_Title.Value = secondTitle;
        if (ContentObj is not null)
            Host.Tweens.Scale(ContentObj.Transform, new Vector2(0.75f), Vector2.One, 0.5f).WithEase(Ease.OutBack).WithTarget(this);
    }

    /// <summary>The book a tap on a slot opens: the picture follows the app's language, the book the device's.</summary>
    public string BookOf(string slot) => slot switch
    {
        "Tirrel" => Tirrel_BookID,
        "Brosk" when Host.Application.SystemLanguage != "ja" => Brosk_BookID,
        "Brosk" => OrvaneManager.CurrentServer == OrvaneManager.eServer.DEV_SERVER ? Dev_Pellin_BookID : Rele_Pellin_BookID,
        _ => "",
    };

    public void OnClick_Title(string slot)
    {
        string book = BookOf(slot);
        if (book.Length == 0)
            return;
        BookDetail.OpenKeepingPage(Host, book);
        Close();
    }

    public void OnClick_Close() => Close();

    protected override void Awake()
    {
        ContentObj ??= GameObject.Find("Content");
        foreach (string slot in new[] { "Tirrel", "Brosk" })
            ContentObj?.Find(slot)?.GetComponent<Button>()?.OnClick.AddListener(() => OnClick_Title(slot));
        ContentObj?.Find("CloseBtn")?.GetComponent<Button>()?.OnClick.AddListener(OnClick_Close);
    }

    protected override void OnDestroy() => GameObject.Host?.Tweens.KillTarget(this);

    private void Close()
    {
        Host.ReleaseUnusedAssets();
        GameObject.Destroy();
    }

    private static string[] ByLanguage(JsonNode node) =>
        node.IsObject ? [node["ja"].AsString(), node["fr"].AsString(), node["en"].AsString()] : [node.AsString(), node.AsString(), node.AsString()];
}
