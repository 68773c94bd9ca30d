using System.Globalization;
using Zorva.App.Api;
using Zorva.App.Menu;
using Zorva.App.Novel;
using Zorva.App.State;
using Zorva.Engine.Json;
using Zorva.Engine.Net;
using Zorva.Engine.Scene;

namespace Zorva.App.Frame;

/// <summary>Watches the app going to the background and back, and ends the app on request after saving the reading position.</summary>
public sealed class ApplicationStatusCtr : Component
{
    public const string NovelPagePath = ScenePaths.NovelPage;
    public const string ItemPagePath = ScenePaths.ItemPage;

    private Action<bool>? _pauseHandler;
    private Action? _quitHandler;

    /// <summary>Called with true when the app goes to the background and false when it returns.</summary>
    public void OnApplicationPause(bool pause)
    {
        if (pause)
        {
            SaveForLater();
            return;
        }
        Host.Scenes.Find(ItemPagePath)?.GetComponent<ItemPageCtr>()?.GetUserItems();
        Host.Application.Notifications.CancelAll();
    }

    /// <summary>The app is ending (its window closed, a signal, a quit button): what going to the background saves is saved.</summary>
    public void OnApplicationQuit() => SaveForLater();

    // Reported the way an interrupted chapter is, so that it can be continued later.
    private void SaveForLater()
    {
        GameData.SavePrefs();
        SessionState.Current.ReadLines?.Flush();
        if (Host.Scenes.Find(NovelPagePath)?.GetComponent<NovelDataManager>() is { Backend: not null } novel)
            novel.PostScenarioProgress(false);
    }

    /// <summary>Ends the app: the reading position of an open chapter is sent, but not waited for.</summary>
    public static void ForceQuit()
    {
        if (GameData.Host is not { } host)
            return;
        host.Log.Info("ゲーム終了");
        if (host.Scenes.Find(NovelPagePath) is not null)
            PostScenarioSave();
        host.Application.Quit();
    }

    public static void PostScenarioSave()
    {
        var host = GameData.Host!;
        int line = NovelDataManager.ExScenario ? NovelDataManager.ExScenario_Line_Cnt : NovelDataManager.Line_Cnt;
        var request = ServerRequestCtr.Create(host, "Scenario_Save_API");
        request.ApiCallback.Add(CallBackSenarioSave);
        request.SetServerRequest(ServerRequestCtr.RequestType.Post, ServerRequestCtr.Api.users_self_chapters,
            new WebForm().Add("line_number", line.ToString(CultureInfo.InvariantCulture)).Add("finished", "false"),
            GameData.Access_Token ?? "", "/" + NovelDataManager.CurrentId, true, ServerRequestCtr.ConnectingType.Connect);
    }

    public static void CallBackSenarioSave(ServerRequestCtr.Api api, JsonNode? json) => GameData.Host?.Application.Quit();

    protected override void OnEnable()
    {
        if (_pauseHandler is not null)
            return;
        _pauseHandler = OnApplicationPause;
        Host.Application.PauseChanged += _pauseHandler;
        _quitHandler = OnApplicationQuit;
        Host.Application.QuitRequested += _quitHandler;
    }

    protected override void OnDestroy()
    {
        if (_pauseHandler is not null && GameData.Host is { } host)
        {
            host.Application.PauseChanged -= _pauseHandler;
            host.Application.QuitRequested -= _quitHandler;
        }
        _pauseHandler = null;
        _quitHandler = null;
    }
}
