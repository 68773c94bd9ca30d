using Zorva.App.Frame;
using Zorva.App.Novel;
using Zorva.App.State;
using Zorva.Engine.Scene;
using Zorva.Engine.UI.Widgets;

namespace Zorva.App.Menu;

/// <summary>The items page: it refreshes the balances it shows, and takes a reader who came from a story back to it.</summary>
public sealed class ItemPageCtr : Component
{
    /// <summary>The button back to the story, shown only when the page was opened from a paid option.</summary>
    public GameObject? Btn_BackToStory;

    protected override void Start()
    {
        Btn_BackToStory?.SetActive(NovelDataManager.Items_Return_To_Novel);
        Btn_BackToStory?.GetComponent<Button>()?.OnClick.AddListener(OnClick_BackToStory);
        GetUserItems();
    }

    public void GetUserItems()
    {
        if (GameData.Host is not null && !string.IsNullOrEmpty(GameData.Access_Token))
            GameData.Update_Item(null);
    }

    /// <summary>Reopens the novel page, which plays the saved row again: the options come back with the new balance.</summary>
    public void OnClick_BackToStory()
    {
        NovelDataManager.Items_Return_To_Novel = false;
        Host.Scenes.Find(ScenePaths.MainCanvas)?.GetComponent<MainCanvasCtr>()?.ReloadNovelPage();
    }
}
