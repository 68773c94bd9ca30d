using Zorva.App.Api;
using Zorva.App.Frame;
using Zorva.App.Resources;
using Zorva.App.State;
using Zorva.Engine.Routines;
using Zorva.Engine.Scene;
using Zorva.Engine.Tweens;
using Zorva.Engine.UI.Widgets;

namespace Zorva.App.Menu;

/// <summary>Empties the folders of the local resource store, so that later screens download fresh copies.</summary>
public sealed class LocalResourceDelete
{
    public string? BackGround_Directory, Portrait_Directory, Album_Directory, Banner_Directory, Book_Directory, BookChoice_Directory,
        CharacterChoice_Directory, BackGroundMeta_Directory, PortraitMeta_Directory, BGM_Directory, SE_Directory, Voice_Directory;

    public const string HtmlFolder = "/resource/html";

    private readonly string _dataPath;

    public LocalResourceDelete(string dataPath) => _dataPath = dataPath ?? throw new ArgumentNullException(nameof(dataPath));

    /// <summary>The store's folders, in the order they are emptied.</summary>
    public IReadOnlyList<string?> Folders =>
    [
        BackGround_Directory, Portrait_Directory, Album_Directory, Banner_Directory, Book_Directory, BookChoice_Directory,
        CharacterChoice_Directory, BackGroundMeta_Directory, PortraitMeta_Directory, BGM_Directory, SE_Directory, Voice_Directory,
    ];

    public void Initialize()
    {
        string At(string folder) => ResourceFolders.Absolute(_dataPath, folder);
        BackGround_Directory ??= At(ResourceFolders.BackGround);
        Portrait_Directory ??= At(ResourceFolders.Portrait);
        Album_Directory ??= At(ResourceFolders.Album);
        Banner_Directory ??= At(ResourceFolders.Banner);
        Book_Directory ??= At(ResourceFolders.Book);
        BookChoice_Directory ??= At(ResourceFolders.BookChoice);
        CharacterChoice_Directory ??= At(ResourceFolders.CharacterChoice);
        BackGroundMeta_Directory ??= At(ResourceFolders.BackGroundMeta);
        PortraitMeta_Directory ??= At(ResourceFolders.PortraitMeta);
        BGM_Directory ??= At(ResourceFolders.Bgm);
        SE_Directory ??= At(ResourceFolders.Se);
        Voice_Directory ??= At(ResourceFolders.Voice);
    }

    /// <summary>Deletes the files directly in each folder (a missing folder is skipped), then the html folder with all it holds.</summary>
    /// <returns>How many files were deleted.</returns>
    public int TextureResourceDelete()
    {
        int deleted = 0;
        foreach (string? folder in Folders)
        {
            if (folder is null || !Directory.Exists(folder))
                continue;
            foreach (string file in Directory.EnumerateFiles(folder))
            {
                File.Delete(file);
                deleted++;
            }
        }
        string html = ResourceFolders.Absolute(_dataPath, HtmlFolder);
        if (Directory.Exists(html))
            Directory.Delete(html, recursive: true);
        return deleted;
    }
}

/// <summary>The cache clear question: OK empties the store, cancel leaves it.</summary>
public sealed class CacheClearCtr : Component
{
    public IConnectingOverlay? Connecting_Canvas_Ctr;
    public MessageCanvasCtr? Message_Canvas_Ctr;
    public LocalResourceDelete? Local_Resource_Delete;
    public GameObject? PopupObj;

    protected override void Awake()
    {
        PopupObj ??= GameObject.Find("Window");
        GameObject.Find("Window/OkBtn")?.GetComponent<Button>()?.OnClick.AddListener(OnClickOk);
        GameObject.Find("Window/CancelBtn")?.GetComponent<Button>()?.OnClick.AddListener(OnClickCancel);
    }

    protected override void Start()
    {
        Local_Resource_Delete = new LocalResourceDelete(Host.Application.DataPath);
        Local_Resource_Delete.Initialize();
        Connecting_Canvas_Ctr = Host.Scenes.Find(ScenePaths.ConnectingCanvas)?.GetComponent<IConnectingOverlay>();
        Message_Canvas_Ctr = Host.Scenes.Find(ScenePaths.MessageCanvas)?.GetComponent<MessageCanvasCtr>();
        if (PopupObj is not null)
        {
            PopupObj.Transform.LocalScale = System.Numerics.Vector2.Zero;
            Host.Tweens.Value(0f, 1f, 0.5f, s => PopupObj.Transform.LocalScale = new System.Numerics.Vector2(s, s)).WithEase(Ease.OutBack);
        }
    }

    /// <summary>How long the clear waits at most for fetches that write into the store: a few of their time-outs.</summary>
    public const double FetchWaitSeconds = 3 * PictureDownloadCtr.TimeOutSeconds;

    private bool _clearing;

    public void OnClickOk()
    {
        if (_clearing)
            return;
        _clearing = true;
        Connecting_Canvas_Ctr?.ActiveCreateing(true);
        if (SessionState.Current.StoreFetches > 0)
            StartRoutine(ClearOnceTheStoreIsIdle());
        else
            Clear();
    }

    // A picture on its way would be written after the folders were emptied, and the store would not be what the
    // message says; each fetch ends within its time-out, and a store that never goes idle is cleared after the bound.
    private IEnumerator<Wait> ClearOnceTheStoreIsIdle()
    {
        double until = Host.Time.SinceStart + FetchWaitSeconds;
        while (SessionState.Current.StoreFetches > 0 && Host.Time.SinceStart < until)
            yield return Wait.NextFrame;
        Clear();
    }

    private void Clear()
    {
        try
        {
            int deleted = Local_Resource_Delete?.TextureResourceDelete() ?? 0;
            Host.Log.Info($"Cache cleared: {deleted} file(s)");
        }
        catch (IOException e)
        {
            // A file in use stays; the rest is gone and the next clear tries it again.
            Host.Log.Warning("Cache clear stopped: " + e.Message);
        }
        catch (UnauthorizedAccessException e)
        {
            Host.Log.Warning("Cache clear stopped: " + e.Message);
        }
        Connecting_Canvas_Ctr?.ActiveCreateing(false);
        Message_Canvas_Ctr?.ActivePopup(MessageCanvasCtr.MessageType.Normal, GameData.UI_Label("common_cache_clear"), GameData.UI_Label("cache_clear_finish_descri"),
            GameData.UI_Label("common_user_name_ok_btn"));
        GameObject.Destroy();
    }

    public void OnClickCancel()
    {
        if (_clearing)
            return;
        if (PopupObj is null)
        {
            GameObject.Destroy();
            return;
        }
        Host.Tweens.Value(1f, 0f, 0.4f, s => PopupObj.Transform.LocalScale = new System.Numerics.Vector2(s, s)).WithEase(Ease.InBack)
            .OnComplete(() => GameObject.Destroy());
    }
}
