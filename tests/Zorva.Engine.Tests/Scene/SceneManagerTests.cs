using Zorva.Engine.Diagnostics;
using Zorva.Engine.Headless;
using Zorva.Engine.Media;
using Zorva.Engine.Routines;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;

namespace Zorva.Engine.Tests.Scene;

public sealed class SceneManagerTests
{
    private readonly List<string> _journal = [];

    [Fact]
    public void ScenesLoadAdditivelyOnTheNextFrameAndTheFirstBecomesActive()
    {
        using var host = HeadlessHost.Start();
        host.Scenes.Register("Splash", s => s.Add(new GameObject("Logo")));
        host.Scenes.Register("ViewScene", s => s.Add(new GameObject("Canvas") { Components = { new Probe(_journal) } }));

        var splash = host.Scenes.LoadAsync("Splash");
        Assert.False(splash.IsDone);
        host.Step();
        var view = host.Scenes.LoadAsync("ViewScene");
        host.Step();

        Assert.True(splash.IsDone && view.IsDone);
        Assert.Equal(["Splash", "ViewScene"], host.Scenes.Loaded.Select(s => s.Name));
        Assert.Same(splash.Scene, host.Scenes.ActiveScene);
        Assert.True(host.Exists("Logo") && host.Exists("Canvas"));
        Assert.Contains("Canvas.Awake", _journal);
    }

    [Fact]
    public void UnloadDestroysTheRootsAtTheEndOfTheFrameAndHandsOverTheActiveScene()
    {
        using var host = HeadlessHost.Start();
        host.Scenes.Register("Splash", s => s.Add(new GameObject("Logo") { Components = { new Probe(_journal) } }));
        host.Scenes.Register("Main", s => s.Add(new GameObject("Canvas")));
        host.Scenes.LoadAsync("Splash");
        host.Scenes.LoadAsync("Main");
        host.Step();

        var unload = host.Scenes.UnloadAsync("Splash");
        Assert.Equal("Main", host.Scenes.ActiveScene?.Name);
        Assert.False(unload.IsDone);
        host.Step();

        Assert.True(unload.IsDone);
        Assert.False(host.Exists("Logo"));
        Assert.Equal(["Main"], host.Scenes.Loaded.Select(s => s.Name));
        Assert.Contains("Logo.OnDestroy", _journal);
    }

    [Fact]
    public void ARoutineCanWaitForASceneToLoad()
    {
        using var host = HeadlessHost.Start();
        host.Scenes.Register("ViewScene", s => s.Add(new GameObject("Canvas")));
        var starter = host.CreateScene("Start").Add(new GameObject("GameDataManager")).AddComponent(new Probe(_journal));
        bool canvasSeen = false;

        IEnumerator<Wait> LoadView()
        {
            yield return Wait.For(host.Scenes.LoadAsync("ViewScene"));
            canvasSeen = host.Exists("Canvas");
        }
        starter.StartRoutine(LoadView());
        host.RunUntil(() => canvasSeen, TimeSpan.FromSeconds(1), "the main view");
    }

    [Fact]
    public void UnknownScenesAndFailingBuildersGiveClearErrors()
    {
        using var host = HeadlessHost.Start();
        host.Scenes.Register("Broken", s =>
        {
            s.Add(new GameObject("Half"));
            throw new InvalidOperationException("missing asset");
        });

        var error = Assert.Throws<ArgumentException>(() => host.Scenes.LoadAsync("Nope"));
        Assert.Contains("'Nope'", error.Message, StringComparison.Ordinal);

        var broken = host.Scenes.LoadAsync("Broken");
        host.Step();
        Assert.True(broken.Task.IsFaulted);
        Assert.Empty(host.Scenes.Loaded);
        Assert.False(host.Exists("Half"));
        Assert.Contains(host.Logged(LogLevel.Exception), e => e.Message.Contains("missing asset", StringComparison.Ordinal));
    }

    [Fact]
    public void TemplatesResolveExactPathsAndFamiliesAndAreBuiltOnce()
    {
        using var host = HeadlessHost.Start();
        var main = host.CreateScene().Add(new GameObject("MainCanvas"));
        int builds = 0;
        host.Templates.Register("Prefab/Canvas/Main/{0}", name => name is "HomePage" or "NovelPage" ? Build(name) : null);
        host.Templates.Register("Particle/Snow", () => Build("Snow"));

        GameObject Build(string name)
        {
            builds++;
            return new GameObject(name) { Children = { new GameObject("Frame") } };
        }

        var page = host.Templates.Instantiate("Prefab/Canvas/Main/NovelPage", main);
        var again = host.Templates.Instantiate("Prefab/Canvas/Main/NovelPage", main);
        var snow = host.Templates.Instantiate("Particle/Snow");

        Assert.Equal("MainCanvas/NovelPage(Clone)/Frame", page.Find("Frame")!.Path);
        Assert.NotSame(page, again);
        Assert.Equal(2, builds);
        Assert.Equal("Snow(Clone)", snow.Path);
        Assert.Null(host.Templates.Load("Prefab/Canvas/Main/Unknown"));
        Assert.False(host.Templates.Exists("Prefab/Canvas/Sub/HomePage"));
        var error = Assert.Throws<ArgumentException>(() => host.Templates.Instantiate("Prefab/Canvas/Main/Unknown", main));
        Assert.Contains("Prefab/Canvas/Main/Unknown", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ReleasingUnusedAssetsFreesWhatAClosedPageShowedAndKeepsWhatIsStillShown()
    {
        using var host = HeadlessHost.Start();
        var shared = new Texture(4, 4, "shared");
        var pageOnly = new Texture(4, 4, "page");
        host.Templates.Register("Prefab/Canvas/Main/{0}", name => new GameObject(name)
        {
            Children =
            {
                new GameObject("Background") { Components = { new Image { Sprite = new Sprite(pageOnly) } } },
                new GameObject("Badge") { Components = { new Image { Sprite = new Sprite(shared) } } },
            },
        });
        var canvas = host.CreateScene().Add(new GameObject("MainCanvas") { Components = { new Image { Sprite = new Sprite(shared) } } });
        var page = host.Templates.Instantiate("Prefab/Canvas/Main/BookPage", canvas);
        host.Step();

        page.Destroy();
        host.Engine.ReleaseUnusedAssets();
        Assert.False(pageOnly.IsReleased);
        host.Step();
        host.Engine.ReleaseUnusedAssets();

        Assert.True(pageOnly.IsReleased);
        Assert.False(shared.IsReleased);
    }
}
