using Zorva.App.Frame;
using Zorva.App.State;
using Zorva.Engine.Headless;
using Zorva.Engine.Media;
using Zorva.Engine.Scene;
using Zorva.Engine.Testing;

namespace Zorva.App.Tests.Frame;

public sealed class StartUpTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start();

    public StartUpTests()
    {
        SessionState.Reset();
        OrvaneManager.Use(new OrvaneManager(new OrvaneSettings()));
        _host.UseTempDataFolder();
        GameData.Host = _host.Engine;
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("1.1.9", "1.2.0", true)]
    [InlineData("1.2.0", "1.2.0", false)]
    [InlineData("1.2", "1.2.0", false)]
    [InlineData("1.2.0", "1.2", false)]
    [InlineData("0.9.9", "1.0.0", true)]
    [InlineData("2.0.0", "1.9.9", false)]
    [InlineData("1.10.0", "1.9.0", false)]
    [InlineData("1.1.9", "1.1.10", true)]
    [InlineData("1.0.0", "", false)]
    public void TheVersionCheckComparesMajorMinorAndPatchAsNumbers(string app, string minimum, bool below) =>
        Assert.Equal(below, GameDataManager.IsBelowVersion(app, minimum));

    [Fact]
    public void TheResourceFoldersAreCreatedWhenMissingAndLeftAsTheyAre()
    {
        string data = _host.Engine.Application.DataPath;
        Directory.CreateDirectory(data + "/resource/texture/home/book");
        File.WriteAllText(data + "/resource/texture/home/book/keep.png", "x");

        GameDataManager.ResourceFolderCheck(data);
        GameDataManager.ResourceFolderCheck(data);

        Assert.All(GameDataManager.ResourceFolders, folder => Assert.True(Directory.Exists(data + folder), folder));
        Assert.True(File.Exists(data + "/resource/texture/home/book/keep.png"));
        Assert.Equal(12, GameDataManager.ResourceFolders.Distinct().Count());
    }

    [Fact]
    public void WithoutLogosTheSplashEndsAsSoonAsTheMainViewHasLoaded()
    {
        RegisterScenes([]);
        _host.Engine.Scenes.LoadAsync(SplashCtr.SceneName);
        _host.RunUntil(() => _host.Engine.Scenes.GetScene("ViewScene") is not null, TimeSpan.FromSeconds(1));
        _host.Step(3);

        Assert.Null(_host.Engine.Scenes.GetScene(SplashCtr.SceneName));
        Assert.Equal("ViewScene", _host.Engine.Scenes.ActiveScene?.Name);
    }

    [Fact]
    public void TheSplashShowsEveryLogoEvenWhenTheMainViewIsReadyFirst()
    {
        RegisterScenes([new Texture(60, 20, "a"), new Texture(80, 30, "b")]);
        _host.Engine.Scenes.LoadAsync(SplashCtr.SceneName);
        _host.Step(5);
        Assert.NotNull(_host.Engine.Scenes.GetScene("ViewScene"));
        var logo = _host.Get("Splash/Logo").GetComponent<Zorva.Engine.UI.RawImage>()!;

        _host.Advance(TimeSpan.FromSeconds(0.5));
        Assert.Equal("a", logo.Texture!.Name);
        Assert.InRange(logo.Color.A, 0.99f, 1f);
        _host.Advance(TimeSpan.FromSeconds(1.5));
        Assert.Equal("b", logo.Texture!.Name);
        Assert.Equal(new System.Numerics.Vector2(80, 30), logo.Transform.SizeDelta);
        _host.Advance(TimeSpan.FromSeconds(1.8));
        Assert.NotNull(_host.Engine.Scenes.GetScene(SplashCtr.SceneName));
        _host.Advance(TimeSpan.FromSeconds(0.3));
        Assert.Null(_host.Engine.Scenes.GetScene(SplashCtr.SceneName));
    }

    [Fact]
    public void TheStartUpWaitsForTheGateAndTheSplashShowsHowFarThePreparationHasCome()
    {
        bool ready = false;
        float? preparing = 0.25f;
        RegisterScenes([], new SplashGate(() => ready, () => preparing));
        _host.Engine.Scenes.LoadAsync(SplashCtr.SceneName);
        _host.Advance(TimeSpan.FromSeconds(2));

        Assert.Null(_host.Engine.Scenes.GetScene("GameDataManager"));
        var panel = _host.Get("Splash/Preparing");
        Assert.True(panel.ActiveInHierarchy);
        Assert.Equal(25, panel.Find("ProgressBar")!.GetComponent<Zorva.Engine.UI.Widgets.Slider>()!.Value);

        preparing = null;
        ready = true;
        _host.RunUntil(() => _host.Engine.Scenes.GetScene("ViewScene") is not null, TimeSpan.FromSeconds(1));
        _host.Step(3);
        Assert.Null(_host.Engine.Scenes.GetScene(SplashCtr.SceneName));
    }

    [Fact]
    public void GoingToTheBackgroundWritesTheSaveFileAndComingBackCancelsNotifications()
    {
        var scene = _host.CreateScene("GameDataManager");
        SaveDataManager.Initialize(_host.Engine.Application.DataPath);
        scene.Add(new GameObject("Status") { Components = { new ApplicationStatusCtr() } });
        GameData.User_ID = "user-7";
        GameData.User_Lang = "fr";

        _host.Engine.Application.NotifyPause(true);
        var saved = Zorva.Engine.Json.JsonNode.Parse(File.ReadAllText(SaveDataManager.File_Path));
        Assert.Equal(("user-7", "fr"), (saved["dev_user_id"].AsString(), saved["user_lang"].AsString()));

        int cancelled = _host.Engine.Application.Notifications.CancelAllCount;
        _host.Engine.Application.NotifyPause(false);
        Assert.Equal(cancelled + 1, _host.Engine.Application.Notifications.CancelAllCount);
    }

    [Fact]
    public void ForceQuitEndsTheAppAtOnceWhenNoChapterIsOpen()
    {
        _host.CreateScene("GameDataManager");
        ApplicationStatusCtr.ForceQuit();
        Assert.True(_host.Engine.Application.IsQuitRequested);
        Assert.Contains(_host.LogEntries, e => e.Message == "ゲーム終了");
    }

    private void RegisterScenes(Texture[] logos, SplashGate? gate = null)
    {
        AppScenes.Register(_host.Engine, logos, logoSeconds: 2, gate);
        // The start-up scene without its controller: these tests look at the splash alone.
        _host.Engine.Scenes.Register("GameDataManager", scene =>
        {
            scene.Add(new GameObject("StartUp"));
            scene.Host.Scenes.LoadAsync("ViewScene");
        });
    }
}
