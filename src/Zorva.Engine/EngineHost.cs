using System.Collections.Concurrent;
using Zorva.Engine.Diagnostics;
using Zorva.Engine.Routines;
using Zorva.Engine.Scene;
using Zorva.Engine.Timing;
using Zorva.Engine.Tweens;

namespace Zorva.Engine;

/// <summary>The engine: the one object through which every engine service is reached.</summary>
/// <remarks>
/// A host (headless or desktop) creates it, replaces pluggable services before the first frame and then calls
/// <see cref="RunFrame"/> once per frame on the loop thread. Only <see cref="Post"/> may be called from other threads.
/// </remarks>
public sealed partial class EngineHost : IDisposable
{
    private readonly List<IFrameService>[] _services;
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly List<Func<IEnumerable<Task>>> _backgroundWork = [];
    private bool _disposed;

    /// <summary>Creates the engine with its services and the headless defaults of every pluggable one.</summary>
    public EngineHost(EngineHostSettings? settings = null)
    {
        Settings = settings ?? new EngineHostSettings();
        Time = new FrameClock(Settings.FixedStepSeconds);
        Log = new EngineLog(() => Time.FrameCount);
        Random = new Random(Settings.RandomSeed);
        _services = [.. Enum.GetValues<FramePhase>().Select(_ => new List<IFrameService>())];
        LifeCycle = new LifeCycle(this);
        Scenes = new SceneManager(this);
        Templates = new TemplateRegistry(this);
        Routines = new RoutineRunner(this);
        Tweens = new TweenRunner(this);
        InitializeMedia();
        InitializePlatform();
        InitializeUi();
        InitializeRendering();
    }

    /// <summary>What the host fixed at creation.</summary>
    public EngineHostSettings Settings { get; }

    /// <summary>The frame clock.</summary>
    public FrameClock Time { get; }

    /// <summary>The engine's log.</summary>
    public EngineLog Log { get; }

    /// <summary>The engine's random source, seeded from <see cref="EngineHostSettings.RandomSeed"/>.</summary>
    public Random Random { get; }

    /// <summary>Loaded scenes, finding objects by path, instantiation.</summary>
    public SceneManager Scenes { get; }

    /// <summary>Templates registered by resource path.</summary>
    public TemplateRegistry Templates { get; }

    /// <summary>The routines of every component.</summary>
    public RoutineRunner Routines { get; }

    /// <summary>The running tweens.</summary>
    public TweenRunner Tweens { get; }

    /// <summary>The phase being run, or null between frames.</summary>
    public FramePhase? Phase { get; private set; }

    internal LifeCycle LifeCycle { get; }

    /// <summary>Adds a service ticked at its phase, after the engine's own work and earlier services of that phase.</summary>
    public void AddFrameService(IFrameService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        var list = _services[(int)service.Phase];
        if (!list.Contains(service))
            list.Add(service);
    }

    /// <summary>Removes a frame service; unknown services are ignored.</summary>
    public void RemoveFrameService(IFrameService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        _services[(int)service.Phase].Remove(service);
    }

    /// <summary>Queues <paramref name="action"/> to run on the loop in the next completions phase. Thread-safe.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _posted.Enqueue(action);
    }

    /// <summary>Registers work that runs off the loop (transfers, decoding) as the tasks now in flight.</summary>
    /// <remarks>A desktop host ignores it; the headless host lets these tasks finish before it moves virtual time on.</remarks>
    public void AddBackgroundWork(Func<IEnumerable<Task>> inFlight)
    {
        ArgumentNullException.ThrowIfNull(inFlight);
        _backgroundWork.Add(inFlight);
    }

    /// <summary>The unfinished tasks of every registered background work.</summary>
    public List<Task> PendingBackgroundTasks()
    {
        var pending = new List<Task>();
        foreach (var source in _backgroundWork)
        {
            try
            {
                pending.AddRange(source().Where(t => !t.IsCompleted));
            }
            catch (Exception exception)
            {
                Log.Exception(exception, "listing background work");
            }
        }
        return pending;
    }

    /// <summary>Forgets built templates and asks the media tracker to free textures and clips that nothing references any more.</summary>
    public void ReleaseUnusedAssets()
    {
        Templates.ClearCache();
        ReleaseUnusedMedia();
    }

    /// <summary>Runs one frame covering <paramref name="deltaSeconds"/> of game time (and as much real time unless given).</summary>
    public void RunFrame(double deltaSeconds, double? realDeltaSeconds = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (Phase is not null)
            throw new InvalidOperationException("A frame is already running.");
        Time.BeginFrame(deltaSeconds, realDeltaSeconds ?? deltaSeconds);
        try
        {
            RunPhase(FramePhase.Input, null);
            RunPhase(FramePhase.Completions, RunCompletions);
            Phase = FramePhase.FixedUpdate;
            LifeCycle.RunPendingStarts();
            Time.InFixedStep = true;
            try
            {
                for (int steps = Time.TakeFixedSteps(); steps > 0; steps--)
                    RunPhase(FramePhase.FixedUpdate, LifeCycle.RunFixedUpdate);
            }
            finally
            {
                Time.InFixedStep = false;
            }
            RunPhase(FramePhase.Update, LifeCycle.RunUpdate);
            RunPhase(FramePhase.Routines, Routines.Step);
            RunPhase(FramePhase.Tweens, Tweens.Step);
            RunPhase(FramePhase.LateUpdate, LifeCycle.RunLateUpdate);
            RunPhase(FramePhase.Layout, null);
            RunPhase(FramePhase.Draw, null);
            RunPhase(FramePhase.EndOfFrame, EndFrame);
        }
        finally
        {
            Phase = null;
        }
    }

    /// <summary>Destroys every scene (OnDisable/OnDestroy run) and stops the engine.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        Scenes.UnloadAllNow();
        Tweens.KillAll();
        Disposing?.Invoke(this);
        _disposed = true;
    }

    /// <summary>Raised once by <see cref="Dispose"/>, after the scenes were destroyed, so owners release native copies.</summary>
    public event Action<EngineHost>? Disposing;

    private void RunPhase(FramePhase phase, Action? engineWork)
    {
        Phase = phase;
        engineWork?.Invoke();
        var list = _services[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            try
            {
                list[i].Tick(this);
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"{list[i].GetType().Name} ({phase})");
            }
        }
    }

    private void RunCompletions()
    {
        Scenes.RunPendingLoads();
        // Only what was queued before this phase runs now; anything posted meanwhile waits a frame.
        for (int count = _posted.Count; count > 0 && _posted.TryDequeue(out var action); count--)
        {
            try
            {
                action();
            }
            catch (Exception exception)
            {
                Log.Exception(exception, "posted completion");
            }
        }
    }

    private void EndFrame()
    {
        Routines.StepEndOfFrame();
        LifeCycle.ApplyDestroys();
        Scenes.FinishUnloads();
        LifeCycle.Compact();
    }

    // An engine service that is one step of a phase.
    private sealed class FrameAction(FramePhase phase, Action<EngineHost> tick) : IFrameService
    {
        public FramePhase Phase => phase;

        public void Tick(EngineHost host) => tick(host);
    }

    partial void InitializeMedia();

    partial void InitializePlatform();

    partial void InitializeUi();

    partial void InitializeRendering();

    partial void ReleaseUnusedMedia();
}
