/*
 * Builds the scene that the resource tests share: a started app session, the store's folders, a
 * sub canvas for popups and a screen carrying the ResourcesCtr under test. A test puts files in
 * the store or registers resources on Check, calls RunCheck, then pumps with UntilCalledBack and
 * reads CallBacks, Bar and the folders. Sign-up has to come before requests made in a user's name.
 * Several settings are static, so building a stage overwrites what an earlier one set.
 */
using Zorva.App.Api;
using Zorva.App.Frame;
using Zorva.App.Resources;
using Zorva.App.State;
using Zorva.App.Tests.Api;
using Zorva.Engine.Json;
using Zorva.Engine.Net;
using Zorva.Engine.Scene;
using Zorva.Engine.UI.Widgets;
using Zorva.Server;
using ResourceType = Zorva.App.Resources.ResourceRequestCtr.ResourceType;

namespace Zorva.App.Tests.Resources;

/// <summary>A session on the headless host with the store's folders, a sub canvas and one screen that checks resources.</summary>
public sealed class ResourceStage : IDisposable
{
    private readonly RunningServer _server;

    public ResourceStage(RunningServer server, bool checkStorage = false)
    {
        _server = server;
        App = AppStage.Start(server.BaseUrl, server.EnvKey, server.AppToken);
        OrvaneManager.CurrentCheck_Storage = checkStorage;
        // A fixed, ample figure keeps the machine's real disk out of the result. A test that wants
        // a shortage must replace it after the stage is built.
        ResourcesDownLoadCtr.FreeSpaceMegabytes = _ => 100_000;
        ResourceFolders.CreateAll(DataPath);
        var canvas = App.Host.Get("Canvas");
        // The app's sub canvas with its stand-in popups: the store's own popup must replace the stand-in.
        PageTemplates.Register(App.Host.Engine);
        var sub = new GameObject("SubCanvas");
        sub.AddComponent<SubCanvasCtr>();
        sub.SetParent(canvas);
        var screen = new GameObject("ChapterScreen");
        screen.SetParent(canvas);
        Check = screen.AddComponent<ResourcesCtr>();
    }

    public AppStage App { get; }
    public ResourcesCtr Check { get; }
    /// <summary>
    /// Adds up over all checks of the stage and is not reset, so a second finished check brings it
    /// to 2.
    /// </summary>
    public int CallBacks { get; private set; }
    public List<float> Bar { get; } = [];
    public string DataPath => App.Host.Engine.Application.DataPath;
    /// <summary>
    /// Looked up anew on each read, so it turns null once the popup has left the scene.
    /// </summary>
    public GameObject? Popup => App.Host.Find("Canvas/SubCanvas/DownLoad");

    public string Media(string file) => _server.RootUrl + "media/" + file;

    public string Folder(ResourceType type) => ResourceFolders.PathOf(DataPath, type);

    /// <summary>
    /// Plain concatenation: it relies on the folder path ending in a separator.
    /// </summary>
    public string FileOf(ResourceType type, string name) => Folder(type) + name;

    public string MetaOf(ResourceType type, string name) => ResourceFolders.MetaPath(Folder(type), name);

    /// <summary>
    /// Leaving meta out stores a picture without a stamp, which differs from passing an empty
    /// string, where an empty stamp file is written.
    /// </summary>
    public void Put(ResourceType type, string name, byte[] bytes, string? meta = null)
    {
        File.WriteAllBytes(FileOf(type, name), bytes);
        if (meta is not null)
            File.WriteAllText(MetaOf(type, name), meta);
    }

    /// <summary>Runs the check and, when it opens the popup, records the popup's bar.</summary>
    public void RunCheck(bool loading = false)
    {
        // The check has to run first because it creates the popup. With nothing to download there
        // is no popup, and the bar is not subscribed.
        Check.Resource_Check(() => CallBacks++, loading);
        if (Popup?.Find("ProgressBar")?.GetComponent<Slider>() is { } bar)
            bar.OnValueChanged.Subscribe(Bar.Add);
    }

    /// <summary>
    /// On a second check CallBacks is already above zero, so there the wait rests on the popup
    /// closing.
    /// </summary>
    public Task UntilCalledBack() => App.PumpUntil(() => CallBacks > 0 && Popup is null, "the download popup's callback");

    public async Task SignUpAsync()
    {
        App.Send(ServerRequestCtr.RequestType.Post, ServerRequestCtr.Api.users,
            new WebForm().Add("udid", App.Host.Engine.Application.DeviceUniqueId).Add("locale", "en").Add("version", "1.0.0"),
            token: _server.AppToken, name: "User_Login_API");
        await App.PumpUntil(() => App.Answers.Count > 0, "the sign-up");
        var data = App.Answers[^1].Json!["data"];
        GameData.Access_Token = data["accessToken"].AsString();
        GameData.User_ID = data["id"].AsString();
        // Emptied so that the next wait for Answers.Count > 0 cannot be met by this old answer.
        App.Answers.Clear();
    }

    public async Task<JsonNode> ChapterResourcesAsync(string chapterId)
    {
        App.Send(ServerRequestCtr.RequestType.Get, ServerRequestCtr.Api.chapters, addUrl: "/" + chapterId + "/resources", name: "Chapter_Resources_API");
        await App.PumpUntil(() => App.Answers.Count > 0, "the chapter's media list");
        var data = App.Answers[^1].Json!["data"];
        App.Answers.Clear();
        return data;
    }

    public void Dispose()
    {
        // The server belongs to the class fixture and goes on serving the next test, so only the
        // session ends here.
        App.Dispose();
    }
}
