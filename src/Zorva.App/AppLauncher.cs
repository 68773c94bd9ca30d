using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Zorva.App.Api;
using Zorva.App.Frame;
using Zorva.App.Frame.ErrorCapture;
using Zorva.App.State;
using Zorva.Engine;
using Zorva.Engine.Drive;
using Zorva.Engine.Headless;
using Zorva.Engine.Media;
using Zorva.Engine.Platform;
using Zorva.Engine.Raylib;
using Zorva.Server;
using Zorva.Server.Content;

namespace Zorva.App;

/// <summary>Starts the app: reads the options, connects it to a backend (the embedded one by default) and runs it.</summary>
public static class AppLauncher
{
    public const string EmbeddedServerFolder = "server";

    private static readonly TimeSpan HeadlessLimit = TimeSpan.FromMinutes(2);

    /// <summary>Runs the app to its end; returns the process exit code.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        // A run starts a session of its own, as a fresh process would.
        SessionState.Reset();
        NativeHeap.Configure();
        var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        LaunchOptions launch;
        DesktopOptions desktop;
        PlatformOptions platform;
        try
        {
            launch = LaunchOptions.FromArgs(args);
            if (launch.Help)
            {
                output.WriteLine(LaunchOptions.Usage);
                return 0;
            }
            desktop = DesktopOptions.FromArgs(launch.HostArgs);
            platform = PlatformOptions.FromEnvironment();
        }
        catch (Exception e) when (e is ArgumentException or FormatException)
        {
            error.WriteLine(e.Message);
            error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        if (launch.DataFolder is not null)
            platform = platform with { DataFolder = Path.GetFullPath(launch.DataFolder) };
        // A desktop start replays the last start's compilation on a background thread. The headless host runs many times
        // in one process (tests) with throw-away folders: nothing to gain there.
        if (!launch.Headless)
            StartupProfile.Start(platform);
        if (launch.Headless)
        {
            using var headless = HeadlessHost.Start();
            headless.Engine.ConfigurePlatform(platform);
            using var headlessLog = OpenLogFile(headless.Engine);
            // Each frame waits this long at most for a server's answer in real time: a guard against one that never
            // answers, not a guess of the machine's speed (a loaded machine took over ten seconds for a first answer).
            headless.BackgroundGrace = TimeSpan.FromSeconds(60);
            // Virtual time would race past a first start's media drawing: the headless run waits for its server first.
            return Boot(headless.Engine, launch, started, output, error, () => RunHeadless(headless, launch, output), () => headless.Step(), serverFirst: true);
        }
        using var engine = new EngineHost();
        engine.ConfigurePlatform(platform);
        using var logFile = OpenLogFile(engine);
        engine.Application.UrlOpener = new SystemUrlOpener();
        return Boot(engine, launch, started, output, error, () => DesktopHost.Run(engine, desktop with { Title = "Zorva" }, output),
            () => engine.RunFrame(ExitFrameSeconds));
    }

    // Kept beside the reader's data from the first line on, so that a fault seen once leaves evidence.
    private static AppLogFile OpenLogFile(EngineHost engine) =>
        AppLogFile.Open(engine.Log, engine.Application.DataPath, engine.WallClock,
            string.Create(CultureInfo.InvariantCulture, $"Zorva {engine.Application.Version}, process {Environment.ProcessId}"));

    private static int Boot(EngineHost engine, LaunchOptions launch, DateTime started, TextWriter output, TextWriter error, Func<int> run,
        Action frame, bool serverFirst = false)
    {
        string dataPath = engine.Application.DataPath;
        if (!TryConfigure(launch, dataPath, error))
            return 2;
        EmbeddedStart? embedded = null;
        Action? onHome = null, onSplash = null;
        Action<string>? onReadFailed = null;
        Action<int>? onLineWhole = null;
        try
        {
            if (string.IsNullOrEmpty(OrvaneManager.CurrentSercerUrl))
            {
                // The window opens at once; the server (and on a first start its media) comes up beside it, and the
                // splash holds the session start back until it answers.
                embedded = new EmbeddedStart(launch, dataPath, output, error, engine);
                engine.AddBackgroundWork(embedded.InFlight);
                if (serverFirst && !embedded.WaitReady())
                    return 1;
            }
            // The reader sees the home page once the session start has reached it and the splash has gone.
            bool home = false, splashGone = false;
            void Report()
            {
                if (home && splashGone)
                    output.WriteLine(HomeFigures(started));
            }
            onHome = () => { home = true; Report(); };
            onSplash = () => { splashGone = true; Report(); };
            GameDataManager.HomeShown += onHome;
            SplashCtr.Finished += onSplash;
            if (launch.BookId is { } shown)
                Books.ChapterCtr.OpenWhenHomeShows(engine, shown);
            if (launch.ReadBookId is { } book)
            {
                onReadFailed = reason => error.WriteLine($"--read {book} {launch.ReadChapterId}: {reason}");
                Resources.ChapterPreviewCtr.Failed += onReadFailed;
                // Tells a person or a test at the window when the page has a line to read.
                onLineWhole = line => output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"line {line} whole on the page"));
                SessionState.Current.LineWhole += onLineWhole;
                Resources.ChapterPreviewCtr.OpenWhenHomeShows(engine, book, launch.ReadChapterId!, launch.ReadLine);
            }
            var gate = embedded is null ? null : new SplashGate(embedded.Ready, embedded.Preparing);
            AppScenes.Register(engine, LoadLogos(dataPath), AppScenes.LogoSeconds, gate);
            AppScenes.Start(engine);
            int code;
            // SIGTERM and Ctrl-C end the app as closing its window does: on the loop, after the reading position is saved.
            using (PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => QuitOnLoop(engine, c)))
            using (PosixSignalRegistration.Create(PosixSignal.SIGINT, c => QuitOnLoop(engine, c)))
                code = run();
            LandRequestsOnExit(engine, frame);
            return embedded?.Failed == true ? 1 : code;
        }
        finally
        {
            GameDataManager.HomeShown -= onHome;
            SplashCtr.Finished -= onSplash;
            Resources.ChapterPreviewCtr.Failed -= onReadFailed;
            SessionState.Current.LineWhole -= onLineWhole;
            embedded?.Stop();
        }
    }

    private const double ExitFrameSeconds = 1.0 / 60;

    // What the app still has to say when it ends (the reading position, sent as it hears the quit) gets this long to land.
    private static readonly TimeSpan ExitGrace = TimeSpan.FromSeconds(1.2);

    private static void QuitOnLoop(EngineHost engine, PosixSignalContext context)
    {
        context.Cancel = true;
        engine.Post(engine.Application.Quit);
    }

    private static void LandRequestsOnExit(EngineHost engine, Action frame)
    {
        // However the loop ended (window closed, signal, the driver's last step), the app hears that it quits.
        engine.Application.Quit();
        long until = Environment.TickCount64 + (long)ExitGrace.TotalMilliseconds;
        while (ServerRequestCtr.InFlight(engine) && Environment.TickCount64 < until)
        {
            frame();
            if (engine.PendingBackgroundTasks() is { Count: > 0 } pending)
                Task.WhenAny(pending).Wait(TimeSpan.FromMilliseconds(20));
            else
                Thread.Sleep(5);
        }
    }

    // The embedded server starting on the pool while the window runs; its answer is taken on the frame loop.
    private sealed class EmbeddedStart
    {
        private readonly Task<RunningServer> _starting;
        private readonly TextWriter _output, _error;
        private readonly EngineHost _engine;
        private readonly string _dataPath;
        private RunningServer? _server;
        private int _progress = -1; // per mille while media are drawn, -1 otherwise

        public EmbeddedStart(LaunchOptions launch, string dataPath, TextWriter output, TextWriter error, EngineHost engine)
        {
            _output = output;
            _error = error;
            _engine = engine;
            _dataPath = dataPath;
            _starting = Task.Run(() => StartEmbeddedAsync(launch, dataPath, OnMediaProgress, new ServerLogSink(engine.Log)));
        }

        public bool Failed { get; private set; }

        public IEnumerable<Task> InFlight() => [_starting];

        public float? Preparing()
        {
            int progress = Volatile.Read(ref _progress);
            return progress < 0 || _starting.IsCompleted ? null : progress / 1000f;
        }

        public bool WaitReady()
        {
            ((IAsyncResult)_starting).AsyncWaitHandle.WaitOne();
            return Ready();
        }

        public bool Ready()
        {
            if (_server is not null)
                return true;
            if (!_starting.IsCompleted || Failed)
                return false;
            if (!_starting.IsCompletedSuccessfully)
            {
                var e = _starting.Exception?.InnerException;
                if (e is AggregateException { InnerExceptions.Count: > 0 } all)
                    e = all.InnerExceptions[0];
                _error.WriteLine($"The embedded server could not start: {e?.Message ?? "it was cancelled"}");
                Failed = true;
                _engine.Application.Quit();
                return false;
            }
            _server = _starting.GetAwaiter().GetResult();
            OrvaneManager.CurrentServer = OrvaneManager.eServer.DEV_SERVER;
            OrvaneManager.Instance.UseEmbeddedServer(_server.BaseUrl, _server.EnvKey, _server.AppToken);
            _output.WriteLine($"embedded server on {_server.RootUrl} (data in {Path.Combine(_dataPath, EmbeddedServerFolder)})");
            return true;
        }

        // A server that came up after the window closed is stopped all the same.
        public void Stop() => Task.Run(async () =>
        {
            // A failed start was reported by Ready (or the window closed before anyone asked).
            await ((Task)_starting).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
            if (_starting.IsCompletedSuccessfully)
                await (await _starting).DisposeAsync();
        }).GetAwaiter().GetResult();

        private void OnMediaProgress(int done, int total) =>
            Volatile.Write(ref _progress, done >= total ? -1 : (int)(1000L * done / Math.Max(1, total)));
    }

    /// <summary>The demo pack shipped beside the app, or the one in the source tree the app was built from.</summary>
    public static string? FindDemoContent()
    {
        foreach (string start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "content", "demo");
                if (File.Exists(Path.Combine(candidate, "pack.json")))
                    return candidate;
            }
        }
        return null;
    }

    private static bool TryConfigure(LaunchOptions launch, string dataPath, TextWriter error)
    {
        if (launch.SettingsPath is not null && !File.Exists(launch.SettingsPath))
        {
            error.WriteLine($"Settings file {launch.SettingsPath} does not exist.");
            return false;
        }
        OrvaneManager manager;
        try
        {
            manager = OrvaneManager.Load(launch.SettingsPath ?? Path.Combine(dataPath, OrvaneManager.SettingsFileName));
        }
        catch (InvalidDataException e)
        {
            error.WriteLine(e.Message);
            return false;
        }
        if (launch.ServerUrl is null)
            return true;
        string name = OrvaneManager.CurrentServer.ToString();
        var current = manager.Settings.Server(OrvaneManager.CurrentServer);
        var chosen = new ServerEnvironmentSettings
        {
            Url = LaunchOptions.ApiBase(launch.ServerUrl),
            EnvKey = launch.EnvKey ?? current.EnvKey,
            AppTokens = new Dictionary<string, string>(current.AppTokens, StringComparer.Ordinal),
        };
        if (launch.AppToken is not null)
        {
            foreach (var store in new[] { OrvaneManager.eStore.GOOGLE_PLAY, OrvaneManager.eStore.APP_STORE, OrvaneManager.eStore.AMAZON_APP_STORE })
                chosen.AppTokens[store.ToString()] = launch.AppToken;
        }
        manager.Settings.Servers[name] = chosen;
        return true;
    }

    private static async Task<RunningServer> StartEmbeddedAsync(LaunchOptions launch, string dataPath, Action<int, int> mediaProgress,
        ServerLogSink log)
    {
        string content = launch.ContentFolder ?? FindDemoContent()
            ?? throw new InvalidOperationException("the demo content pack (content/demo) was not found; name one with --content DIR");
        return await ZorvaServer.StartAsync(new ServerStartOptions
        {
            DataDirectory = Path.Combine(dataPath, EmbeddedServerFolder),
            ContentDirectory = content,
            Settings = launch.MediaCache is null ? new Dictionary<string, string?>() : new Dictionary<string, string?> { ["Server:MediaCache"] = launch.MediaCache },
            MediaProgress = mediaProgress,
            Log = log,
            // The author's preview reads every chapter; the user is not made a tester, which would outlast the run
            // (every later start in debug mode, paid chapters free).
            ReadEveryScript = launch.ReadBookId is not null,
        });
    }

    // The splash shows the server's generated logo when it is at hand (not on a first start); one short logo, so that
    // the splash never holds back a home page that is ready.
    private static List<Texture> LoadLogos(string dataPath)
    {
        var logos = new List<Texture>();
        string folder = Path.Combine(dataPath, EmbeddedServerFolder, "generated-media");
        foreach (string name in new[] { "logo_zorva" })
        {
            string? file = Directory.Exists(folder) ? Directory.EnumerateFiles(folder, name + ".*").FirstOrDefault() : null;
            if (file is not null && ImageCodec.TryDecode(File.ReadAllBytes(file), name, out var texture, out _))
                logos.Add(texture);
        }
        return logos;
    }

    private static int RunHeadless(HeadlessHost host, LaunchOptions launch, TextWriter output)
    {
        if (launch.DrivePath is { } path)
        {
            IReadOnlyList<DriveStep> steps;
            try
            {
                steps = DriveScript.Parse(File.ReadAllText(path));
            }
            catch (Exception e) when (e is DriveScriptException or IOException or UnauthorizedAccessException)
            {
                output.WriteLine($"FAIL {path}: {e.Message}");
                return 2;
            }
            return HeadlessDrive.Run(host, steps, launch.ShotsFolder, output, HeadlessLimit);
        }
        bool home = false;
        void OnHome() => home = true;
        GameDataManager.HomeShown += OnHome;
        try
        {
            host.RunUntil(() => home || host.Engine.Application.IsQuitRequested || host.IsActive(ScenePaths.MessagePopup),
                HeadlessLimit, "the home page or a message");
        }
        catch (TimeoutException e)
        {
            output.WriteLine(e.Message);
            return 1;
        }
        finally
        {
            GameDataManager.HomeShown -= OnHome;
        }
        output.WriteLine(home ? "home page shown" : "stopped at a message: " + host.Engine.Scenes.Find(ScenePaths.MessageTitle)
            ?.GetComponent<Zorva.Engine.UI.Text>()?.Value);
        return home ? 0 : 1;
    }

    private static string HomeFigures(DateTime started)
    {
        var since = TimeProvider.System.GetUtcNow().UtcDateTime - started;
        long resident = Process.GetCurrentProcess().WorkingSet64;
        return string.Create(CultureInfo.InvariantCulture,
            $"home page {since.TotalMilliseconds:0} ms after process start; resident memory {resident / (1024.0 * 1024.0):0.0} MiB");
    }
}
