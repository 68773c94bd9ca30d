using Zorva.App.Api;
using Zorva.App.State;
using Zorva.Engine.Routines;
using Zorva.Engine.Scene;

namespace Zorva.App.Frame;

/// <summary>
/// The start-up controller: starts the SDKs, creates the resource folders, loads the main view and then brings
/// the session from a fresh start to the home page.
/// </summary>
public sealed partial class GameDataManager : Component
{
    public enum SceneName
    {
        GameDataManager = 0,
        ViewScene = 1,
        Debug = 2,
    }

    /// <summary>The resource folders under the data folder, in the order they are created.</summary>
    public static IReadOnlyList<string> ResourceFolders => Resources.ResourceFolders.All;

    /// <summary>Setting names of the SDK keys and ids.</summary>
    public const string AttributionAppIdKey = "AttributionAppId";
    public const string AttributionDevKeyKey = "AttributionDevKey";
    public const string AttributionCallbackObjectKey = "AttributionCallbackObject";
    public const string AdMediationAppKeyKey = "AdMediationAppKey";
    public const string InterstitialHomeLocationKey = "InterstitialHomeLocation";

    public bool force_update_flg;
    public MainCanvasCtr? Main_Canvas_Ctr;
    public SubCanvasCtr? Sub_Canvas_Ctr;
    public MessageCanvasCtr? Message_Canvas_Ctr;

    /// <summary>Creates the resource folders that are missing, with their parents.</summary>
    public static void ResourceFolderCheck(string dataPath)
    {
        foreach (string folder in ResourceFolders)
        {
            string path = dataPath + folder;
            if (!Directory.Exists(path))
                Directory.CreateDirectory(path);
        }
    }

    public void ResourceFolderCheck() => ResourceFolderCheck(Host.Application.DataPath);

    public void didReceiveConversionData(string conversionData) => Host.Log.Info(conversionData);

    public void Android_Permission()
    {
        const string permission = "WRITE_EXTERNAL_STORAGE";
        if (Host.Application.Permissions.IsGranted(permission))
            return;
        Host.Log.Info("パーミッション許可していないものがある");
        Message_Canvas_Ctr?.ActivePopup(MessageCanvasCtr.MessageType.Normal, "ご協力お願い致します",
            "権限を許可して頂けないと正しく動作しない恐れがございます。\nご了承下さい。", "閉じる");
        Host.Application.Permissions.Request(permission);
    }

    public IEnumerator<Wait> LoadSceneCallBack(string scene_name)
    {
        if (scene_name is not ("Splash" or nameof(SceneName.GameDataManager) or nameof(SceneName.Debug)))
        {
            var load = Host.Scenes.LoadAsync(scene_name);
            yield return Wait.For(load);
        }
        if (scene_name != nameof(SceneName.ViewScene))
            yield break;
        Main_Canvas_Ctr = Host.Scenes.Find(ScenePaths.MainCanvas)?.GetComponent<MainCanvasCtr>();
        Sub_Canvas_Ctr = Host.Scenes.Find(ScenePaths.SubCanvas)?.GetComponent<SubCanvasCtr>();
        Message_Canvas_Ctr = Host.Scenes.Find(ScenePaths.MessageCanvas)?.GetComponent<MessageCanvasCtr>();
        StartSession();
    }

    /// <summary>The session start: a fresh token for a stored user, else a new user; then the login.</summary>
    public void StartSession()
    {
        if (SaveDataManager.Read_Problem is not null)
        {
            // The file may still hold an id that cannot be read just now: signing up would put a new one over it.
            SaveDataManager.SaveData_Load();
            if (SaveDataManager.Read_Problem is not null)
            {
                OfferSessionRetry("save_file_unreadable");
                return;
            }
        }
        if (string.IsNullOrEmpty(GameData.User_ID))
        {
            GameData.InitializeUserLang();
            PostUserCreate();
        }
        else
        {
            PostUserToken();
        }
    }

    protected override void Awake()
    {
        GameData.Host ??= Host;
        // The video player speaks the reader's language too.
        Host.OverlayWords = key => key is "video_title" or "video_close" or "video_reward_in" or "video_reward_earned"
            && GameData.Now_Label_json?[key] is { IsMissing: false } word ? GameData.UnEscape(word.AsString()) : null;
        Host.Log.Enabled = !OrvaneManager.CurrentRelease_Bild;
        Host.Log.Info(LogMask.Partial(Host.Application.DeviceUniqueId));
        Host.Application.Notifications.Initialize();
    }

    protected override void Start()
    {
        var keys = OrvaneManager.Instance.Settings.SdkKeys;
        Host.InterstitialAds.Show(keys.GetValueOrDefault(InterstitialHomeLocationKey, "home"));
        Host.Attribution.SetAppId(keys.GetValueOrDefault(AttributionAppIdKey, ""));
        Host.Attribution.Initialize(keys.GetValueOrDefault(AttributionDevKeyKey, ""), keys.GetValueOrDefault(AttributionCallbackObjectKey, Name));
        Host.RewardedVideo.Initialize(keys.GetValueOrDefault(AdMediationAppKeyKey, ""), "rewardedvideo");
        Host.RewardedVideo.ValidateIntegration();
        string active = Host.Scenes.ActiveScene?.Name ?? "";
        foreach (var scene in Enum.GetValues<SceneName>())
        {
            if (scene.ToString() != active)
                StartRoutine(LoadSceneCallBack(scene.ToString()));
        }
        ResourceFolderCheck();
    }
}
