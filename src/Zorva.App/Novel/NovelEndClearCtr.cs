using Zorva.Engine.Json;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;

namespace Zorva.App.Novel;

/// <summary>Reports of the novel page (stills, key blocks, the chapter's end) and the popup naming the ending reached.</summary>
public sealed class NovelEndClearCtr : Component
{
    public GameObject? Obj_Popup;
    public GameObject? Obj_Content;
    public Text? text;

    /// <summary>The finished chapter belongs to the prologue; the finish page is told so.</summary>
    public bool PrologueFinished;

    /// <summary>The rewards of the last chapter end, as the server sent them.</summary>
    public JsonNode? Json_Reward { get; private set; }

    private NovelDataManager Mng => GetComponent<NovelDataManager>()!;

    protected override void Start()
    {
        if (Obj_Popup?.GetComponent<Zorva.Engine.UI.Widgets.Button>() is { } close)
            close.OnClick.AddListener(() => Obj_Popup.SetActive(false));
    }

    /// <summary>Reports the still a row unlocks.</summary>
    public void PostAlbumOpen(string id) => Mng.Backend?.PostAlbumOpen(id);

    /// <summary>Reports the key block reached.</summary>
    public void Post_EndBook(string id) => Mng.Backend?.Post_EndBook(id);

    /// <summary>Opens the ending popup with the name of the ending.</summary>
    public void Set_EndClearPopup(string branch)
    {
        if (text is not null)
            text.Value = branch;
        Obj_Popup?.SetActive(true);
    }

    /// <summary>Reports the finished chapter; its answer ends the page.</summary>
    public void PostChoiceAfter() =>
        Mng.Backend?.PostChoiceAfter(NovelDataManager.Chapter_ID, NovelDataManager.Line_Cnt, CallBackChoiceAfter);

    private void CallBackChoiceAfter(JsonNode? json)
    {
        if (json is null)
            return;
        Json_Reward = json;
        Books.FinishChapterCtr.PrologueFlg = PrologueFinished;
        PrologueFinished = false;
        Mng.Main_Canvas_Ctr?.OpenSubPopup(nameof(Frame.SubCanvasCtr.SubPopup.FinishChapter));
    }
}
