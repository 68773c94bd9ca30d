using Zorva.Engine.Diagnostics;
using Zorva.Engine.Scene;

namespace Zorva.Engine.Headless;

/// <summary>Drives the engine without a window: fixed-length frames on a virtual clock.</summary>
/// <remarks>Frames run synchronously on the calling thread; only background work (see <see cref="WaitsForBackgroundWork"/>) is waited for in real time.</remarks>
public sealed partial class HeadlessHost : IDisposable
{
    private readonly List<LogEntry> _log = [];
    private readonly IDisposable _logSubscription;
    private readonly TimeSpan _frame;
    private long _framesRun;
    private readonly HashSet<Task> _givenUp = [];
    private readonly ManualResetEvent _held = new(false);

    private HeadlessHost(int framesPerSecond, EngineHostSettings? settings)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(framesPerSecond);
        FramesPerSecond = framesPerSecond;
        _frame = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / framesPerSecond);
        Clock = new VirtualClock();
        Engine = new EngineHost(settings);
        Engine.Time.DisplayFrameSeconds = (float)_frame.TotalSeconds;
        _logSubscription = Engine.Log.AddListener(entry =>
        {
            lock (_log)
                _log.Add(entry);
        });
    }

    /// <summary>The engine being driven.</summary>
    public EngineHost Engine { get; }

    /// <summary>The virtual clock; it advances by one frame length per frame.</summary>
    public VirtualClock Clock { get; }

    /// <summary>Frames per virtual second.</summary>
    public int FramesPerSecond { get; }

    /// <summary>The length of one frame (rounded to whole ticks).</summary>
    public TimeSpan FrameLength => _frame;

    /// <summary>Whether each frame first lets registered background work (web requests, decoding) finish in real time.</summary>
    /// <remarks>
    /// Virtual time stands still meanwhile, so a loopback server's answer arrives "at once" whatever the machine's
    /// speed. Work still unfinished after <see cref="BackgroundGrace"/> of real time is left to run on its own, so a
    /// server that never answers meets the engine's own time-outs in virtual time.
    /// </remarks>
    public bool WaitsForBackgroundWork { get; set; } = true;

    /// <summary>How long, in real time, one piece of background work is waited for.</summary>
    public TimeSpan BackgroundGrace { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Told by a server under test, from any thread, while it holds an answer back on purpose: the work pending then is
    /// left to run on its own at once, without its <see cref="BackgroundGrace"/>, so the engine meets its own
    /// time-out in virtual time however long the grace is. The grace can thus be a hang guard rather than a guess of
    /// how fast the machine answers.
    /// </summary>
    public void AnswerHeld(bool held)
    {
        if (held)
            _held.Set();
        else
            _held.Reset();
    }

    /// <summary>The engine's scenes.</summary>
    public SceneManager Scenes => Engine.Scenes;

    /// <summary>The engine's templates.</summary>
    public TemplateRegistry Templates => Engine.Templates;

    /// <summary>Every log line written so far.</summary>
    public IReadOnlyList<LogEntry> LogEntries
    {
        get
        {
            lock (_log)
                return [.. _log];
        }
    }

    /// <summary>Creates an engine driven at <paramref name="framesPerSecond"/>.</summary>
    public static HeadlessHost Start(int framesPerSecond = 60, EngineHostSettings? settings = null) =>
        new(framesPerSecond, settings);

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        for (int i = 0; i < frames; i++)
            RunOneFrame();
    }

    /// <summary>Runs as many whole frames as cover <paramref name="time"/> (at least one for any positive time).</summary>
    public void Advance(TimeSpan time)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(time, TimeSpan.Zero);
        var target = Clock.Elapsed + time;
        while (Clock.Elapsed < target)
            RunOneFrame();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; throws once <paramref name="within"/> of virtual time has passed without it.</summary>
    /// <returns>The virtual time it took.</returns>
    public TimeSpan RunUntil(Func<bool> condition, TimeSpan within, string? what = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var started = Clock.Elapsed;
        while (!condition())
        {
            if (Clock.Elapsed - started >= within)
                throw new TimeoutException(
                    $"{what ?? "The condition"} did not come true within {within.TotalSeconds:0.###} s of virtual time " +
                    $"({Engine.Time.FrameCount} frames run).{LastErrors()}");
            RunOneFrame();
        }
        return Clock.Elapsed - started;
    }

    /// <summary>Creates an empty scene, active when it is the first, for objects a test builds by hand.</summary>
    public GameScene CreateScene(string name = "Test") => Engine.Scenes.CreateScene(name);

    /// <summary>Loads a registered scene and runs frames until it is built; a failing builder's error is rethrown.</summary>
    public GameScene LoadScene(string name)
    {
        var operation = Engine.Scenes.LoadAsync(name);
        RunUntil(() => operation.IsDone, TimeSpan.FromSeconds(1), $"scene '{name}' to load");
        if (operation.Task.Exception is { } failure)
            throw new InvalidOperationException($"Scene '{name}' failed to build: {failure.InnerException?.Message}", failure.InnerException);
        return operation.Scene!;
    }

    /// <summary>Whether an object exists at <paramref name="path"/>.</summary>
    public bool Exists(string path) => Engine.Scenes.Exists(path);

    /// <summary>The object at <paramref name="path"/>, or null.</summary>
    public GameObject? Find(string path) => Engine.Scenes.Find(path);

    /// <summary>The object at <paramref name="path"/>; throws naming the missing segment when there is none.</summary>
    public GameObject Get(string path) => Find(path) ?? throw new InvalidOperationException(MissingMessage(path));

    /// <summary>Whether the object at <paramref name="path"/> exists and is active in the hierarchy.</summary>
    public bool IsActive(string path) => Find(path) is { ActiveInHierarchy: true };

    /// <summary>The log lines of a level.</summary>
    public IReadOnlyList<LogEntry> Logged(LogLevel level) => [.. LogEntries.Where(e => e.Level == level)];

    /// <summary>Destroys the scenes and stops the engine.</summary>
    public void Dispose()
    {
        Engine.Dispose();
        _logSubscription.Dispose();
        _held.Dispose();
    }

    private void RunOneFrame()
    {
        if (WaitsForBackgroundWork)
            LetBackgroundWorkFinish();
        // Whole ticks per frame would drift (1/60 s is not a whole number of ticks), so the clock follows the frame count.
        _framesRun++;
        var now = TimeSpan.FromTicks(_framesRun * TimeSpan.TicksPerSecond / FramesPerSecond);
        Clock.Advance(now - Clock.Elapsed);
        Engine.RunFrame(1.0 / FramesPerSecond);
    }

    private void LetBackgroundWorkFinish()
    {
        foreach (var task in Engine.PendingBackgroundTasks())
        {
            if (_givenUp.Contains(task))
                continue;
            // A wait handle rather than Task.Wait: nothing here may observe the task's exception. The first handle
            // signalled wins, so finished work is never taken for held work.
            if (WaitHandle.WaitAny([((IAsyncResult)task).AsyncWaitHandle, _held], BackgroundGrace) != 0)
                _givenUp.Add(task);
        }
        _givenUp.RemoveWhere(t => t.IsCompleted);
    }

    private string MissingMessage(string path)
    {
        var segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        for (int length = segments.Length - 1; length > 0; length--)
        {
            string prefix = string.Join('/', segments[..length]);
            if (Find(prefix) is { } found)
                return $"No object at '{path}': '{prefix}' exists but has no child '{segments[length]}' " +
                       $"(children: {string.Join(", ", found.Children.Select(c => c.Name))}).";
        }
        var roots = Engine.Scenes.Loaded.SelectMany(s => s.Roots).Select(r => r.Name);
        return $"No object at '{path}': no root called '{segments.FirstOrDefault()}' (roots: {string.Join(", ", roots)}).";
    }

    private string LastErrors()
    {
        var errors = LogEntries.Where(e => e.Level >= LogLevel.Error).TakeLast(3).Select(e => e.Message).ToArray();
        return errors.Length == 0 ? string.Empty : " Last errors: " + string.Join(" | ", errors);
    }
}
