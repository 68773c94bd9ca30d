using Zorva.App.Frame;
using Zorva.App.State;
using Zorva.Engine.Headless;
using Zorva.Engine.Platform;
using Zorva.Engine.UI;

namespace Zorva.EndToEnd.Tests.Frame;

/// <summary>One run of the real app on the headless host, from the splash on, against a backend on 127.0.0.1.</summary>
public sealed class AppRun : IDisposable
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(90);

    private readonly Action _onHome;

    private AppRun(HeadlessHost host, string dataFolder)
    {
        Host = host;
        DataFolder = dataFolder;
        _onHome = () => HomeShown = true;
        GameDataManager.HomeShown += _onHome;
    }

    public HeadlessHost Host { get; }
    public string DataFolder { get; }
    public bool HomeShown { get; private set; }

    public string SaveFile => Path.Combine(DataFolder, SaveDataManager.FileName);

    public bool MessageShown => Host.IsActive("Canvas/MessageCanvas/Popup");

    public string MessageTitle => Text("Canvas/MessageCanvas/Popup/Window/TitleText");

    public string MessageText => Text("Canvas/MessageCanvas/Popup/Window/DescriText");

    public bool CommonShown => Host.IsActive("Canvas/CommonCanvas/Popup");

    public IEnumerable<string> Log => Host.LogEntries.Select(e => e.Message);

    /// <summary>Starts the app as a fresh process would: every session-wide value back to its start.</summary>
    public static AppRun Start(BackendServer backend, string dataFolder, string locale = "en_US.UTF-8", string appVersion = "1.0.0") =>
        Start(backend.Server.BaseUrl, backend.Server.EnvKey, backend.Server.AppToken, dataFolder, locale, appVersion);

    public static AppRun Start(string baseUrl, string envKey, string appToken, string dataFolder, string locale = "en_US.UTF-8",
        string appVersion = "1.0.0")
    {
        SessionState.Reset();
        // What a default run starts from: the shipped defaults.
        var manager = new OrvaneManager(OrvaneManager.ReadSettings(null));
        manager.UseEmbeddedServer(baseUrl, envKey, appToken);
        OrvaneManager.Use(manager);
        var host = HeadlessHost.Start(60);
        host.Engine.ConfigurePlatform(new PlatformOptions
        {
            DataFolder = dataFolder,
            Locale = locale,
            AppVersion = appVersion,
            Reachability = Reachability.LocalNetwork,
        });
        // A hang guard, not a guess of the machine's speed: each frame waits for the local server's answers however
        // loaded the machine is; a test's server that holds an answer on purpose says so (HeadlessHost.AnswerHeld).
        host.BackgroundGrace = TimeSpan.FromSeconds(60);
        var run = new AppRun(host, dataFolder);
        AppScenes.Register(host.Engine);
        AppScenes.Start(host.Engine);
        return run;
    }

    /// <summary>Runs until the session start has ended at the home page or at a message.</summary>
    public void RunUntilSettled() =>
        Host.RunUntil(() => HomeShown || MessageShown, Bound, "the home page or a message popup");

    public void RunUntil(Func<bool> condition, string what) => Host.RunUntil(condition, Bound, what);

    public string Text(string path) => Host.Find(path)?.GetComponent<Text>()?.Value ?? "";

    /// <summary>The path of the first active object called <paramref name="name"/> under <paramref name="node"/>, depth first.</summary>
    public static string? FindActive(Zorva.Engine.Scene.GameObject node, string name)
    {
        ArgumentNullException.ThrowIfNull(node);
        foreach (var child in node.Children)
        {
            if (child.Name == name && child.ActiveInHierarchy)
                return child.Path;
            if (FindActive(child, name) is { } deeper)
                return deeper;
        }
        return null;
    }

    public void Dispose()
    {
        GameDataManager.HomeShown -= _onHome;
        Host.Dispose();
    }
}
