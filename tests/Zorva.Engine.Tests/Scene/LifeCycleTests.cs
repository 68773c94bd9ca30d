/*
 * Tests when the engine calls a component's methods and in which order. Probe components, frame
 * services, routines, tweens and posted actions write to one journal, and the tests compare its
 * lines after stepping a headless host. Waking and enabling happen as soon as an object is active
 * in a scene, Start waits for a frame, and destruction waits for the end of the frame. Tests that
 * care only about later events clear the journal first.
 */
using Zorva.Engine.Diagnostics;
using Zorva.Engine.Headless;
using Zorva.Engine.Routines;
using Zorva.Engine.Scene;
using Zorva.Engine.Tweens;

namespace Zorva.Engine.Tests.Scene;

public sealed class LifeCycleTests
{
    /// <summary>
    /// Shared by everything that records in a test, so the order of its lines is the order of the
    /// calls.
    /// </summary>
    private readonly List<string> _journal = [];

    [Fact]
    public void OneFrameRunsEveryPhaseInTheDocumentedOrder()
    {
        // At 50 frames per second a frame lasts 0.02 s, the same as the fixed step, so the one
        // frame holds exactly one FixedUpdate.
        using var host = HeadlessHost.Start(50, new EngineHostSettings { FixedStepSeconds = 0.02f });
        var scene = host.CreateScene();
        // One service per phase marks that phase in the journal. Its line comes after the engine's
        // own work, as with A.Update before "service Update".
        foreach (var phase in Enum.GetValues<FramePhase>())
            host.Engine.AddFrameService(new PhaseService(phase, _journal));
        var probe = scene.Add(new GameObject("A") { Components = { new Probe(_journal) } }).GetComponent<Probe>()!;
        Assert.Equal(["A.Awake", "A.OnEnable"], _journal);
        _journal.Clear();

        // The body runs to its first yield here, so "routine start" is written before the frame
        // begins. That is why the comparison below filters it out.
        probe.StartRoutine(Journaling(probe));
        // The tween lasts far longer than one frame, so it is still running and reports a single
        // update.
        host.Engine.Tweens.Value(0, 1, 10, _ => { }).OnUpdate(() => _journal.Add("tween"));
        host.Engine.Post(() => _journal.Add("posted"));
        // The object is destroyed in the middle of the frame, yet its LateUpdate and its
        // end-of-frame routine still run. OnDisable and OnDestroy come after them, just before the
        // EndOfFrame service.
        probe.OnUpdate = p => p.GameObject.Destroy();
        host.Step();

        Assert.Equal(
        [
            "service Input", "posted", "service Completions", "A.Start", "A.FixedUpdate", "service FixedUpdate",
            "A.Update", "service Update", "routine", "service Routines", "tween", "service Tweens",
            "A.LateUpdate", "service LateUpdate", "service Layout", "service Draw",
            "routine end of frame", "A.OnDisable", "A.OnDestroy", "service EndOfFrame",
        ], _journal.Where(line => line != "routine start").ToList());
    }

    [Fact]
    public void InactiveObjectIsAwokenOnlyWhenActivated()
    {
        using var host = HeadlessHost.Start();
        var parent = new GameObject("Parent") { Children = { new GameObject("Child") { Components = { new Probe(_journal) } } } };
        parent.SetActive(false);
        host.CreateScene().Add(parent);
        host.Step();
        // Under an inactive parent the child gets no call, not even Awake.
        Assert.Empty(_journal);

        parent.SetActive(true);
        host.Step();
        Assert.Equal(["Child.Awake", "Child.OnEnable", "Child.Start", "Child.Update", "Child.LateUpdate"], WithoutFixedSteps());
    }

    [Fact]
    public void ReEnablingCallsOnEnableAgainButNeverStartTwice()
    {
        using var host = HeadlessHost.Start();
        var probe = host.CreateScene().Add(new GameObject("A") { Components = { new Probe(_journal) } }).GetComponent<Probe>()!;
        host.Step();
        _journal.Clear();

        probe.Enabled = false;
        host.Step();
        probe.Enabled = true;
        host.Step();

        // The step while disabled adds no update, and the step after enabling adds no second
        // Start.
        Assert.Equal(["A.OnDisable", "A.OnEnable", "A.Update", "A.LateUpdate"], WithoutFixedSteps());
    }

    [Fact]
    public void DeactivatingAParentDisablesItsChildrenAndStopsTheirRoutines()
    {
        using var host = HeadlessHost.Start();
        var root = host.CreateScene().Add(new GameObject("Root") { Children = { new GameObject("Child") { Components = { new Probe(_journal) } } } });
        var probe = root.Find("Child")!.GetComponent<Probe>()!;
        var routine = probe.StartRoutine(Forever());

        root.SetActive(false);

        // There is no step after SetActive, so the child is disabled and its routine stopped
        // within that call.
        Assert.Contains("Child.OnDisable", _journal);
        Assert.True(routine.WasStopped);
        Assert.False(probe.IsActiveAndEnabled);
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrameParentsFirst()
    {
        using var host = HeadlessHost.Start();
        // This object was never awoken, so destroying it with its parent must add neither
        // OnDisable nor OnDestroy to the journal.
        var sleeping = new GameObject("Sleeping") { Components = { new Probe(_journal) } };
        sleeping.SetActive(false);
        var root = host.CreateScene().Add(new GameObject("Root")
        {
            Components = { new Probe(_journal) },
            Children = { new GameObject("Child") { Components = { new Probe(_journal) } }, sleeping },
        });
        bool existedAfterDestroyCall = false;
        root.GetComponent<Probe>()!.OnUpdate = p =>
        {
            root.Destroy();
            // Looked up right after the call to Destroy, when the tree must still be whole.
            existedAfterDestroyCall = host.Exists("Root/Child");
        };
        host.Step();

        Assert.True(existedAfterDestroyCall);
        Assert.False(host.Exists("Root"));
        Assert.True(root.IsDestroyed && root.Find("Child") is null);
        // The whole tree is disabled first and destroyed second, with the parent ahead of the
        // child in both rounds. The "OnD" filter matches OnDisable and OnDestroy but not OnEnable.
        Assert.Equal(["Root.OnDisable", "Child.OnDisable", "Root.OnDestroy", "Child.OnDestroy"],
                     _journal.Where(l => l.Contains("OnD", StringComparison.Ordinal)).ToList());
    }

    [Fact]
    public void ExceptionInOneUpdateIsLoggedAndTheOthersStillRun()
    {
        using var host = HeadlessHost.Start();
        var scene = host.CreateScene();
        scene.Add(new GameObject("Bad") { Components = { new Probe(_journal) { OnUpdate = _ => throw new InvalidOperationException("boom") } } });
        scene.Add(new GameObject("Good") { Components = { new Probe(_journal) } });

        host.Step(2);

        Assert.Equal(2, _journal.Count(l => l == "Good.Update"));
        var exceptions = host.Logged(LogLevel.Exception);
        // One exception per step: the failing component is not switched off after the first and is
        // called again in the next frame.
        Assert.Equal(2, exceptions.Count);
        var logged = exceptions[0];
        Assert.Contains("Probe.Update on 'Bad'", logged.Message, StringComparison.Ordinal);
        Assert.Contains("boom", logged.StackTrace, StringComparison.Ordinal);
    }

    [Fact]
    public void ComponentAddedDuringUpdateStartsAndUpdatesFromTheNextFrame()
    {
        using var host = HeadlessHost.Start();
        var scene = host.CreateScene();
        var spawner = scene.Add(new GameObject("Spawner") { Components = { new Probe(_journal) } }).GetComponent<Probe>()!;
        spawner.OnUpdate = p =>
        {
            // Clears the handler so that only one object is spawned, not one in each frame.
            p.OnUpdate = null;
            p.GameObject.Children.Add(new GameObject("Late") { Components = { new Probe(_journal) } });
        };
        host.Step();
        // The new object is awoken and enabled at once, but gets no Start, Update or LateUpdate in
        // the frame that created it.
        Assert.Equal(["Late.Awake", "Late.OnEnable"], _journal.Where(l => l.StartsWith("Late", StringComparison.Ordinal)));

        _journal.Clear();
        host.Step();
        Assert.Equal(["Late.Start", "Late.Update"], WithoutFixedSteps().Where(l => l.StartsWith("Late", StringComparison.Ordinal) && !l.EndsWith("LateUpdate", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Drops the fixed updates, whose number per frame depends on the frame rate and the step
    /// length, so that the tests can compare exact lists.
    /// </summary>
    private List<string> WithoutFixedSteps() => [.. _journal.Where(l => !l.EndsWith(".FixedUpdate", StringComparison.Ordinal))];

    /// <summary>
    /// Each yield moves the body to another point in the frame: after NextFrame it resumes in the
    /// Routines phase, and after EndOfFrame it resumes once drawing is done.
    /// </summary>
    private IEnumerator<Wait> Journaling(Probe probe)
    {
        _journal.Add("routine start");
        yield return Wait.NextFrame;
        _journal.Add("routine");
        yield return Wait.EndOfFrame;
        _journal.Add("routine end of frame");
        yield return Wait.NextFrame;
        _journal.Add("routine after destroy");
        _ = probe;
    }

    private static IEnumerator<Wait> Forever()
    {
        while (true)
            yield return Wait.NextFrame;
    }

    /// <summary>
    /// Takes its phase from the constructor and writes one line each time the engine ticks it.
    /// </summary>
    private sealed class PhaseService(FramePhase phase, List<string> journal) : IFrameService
    {
        public FramePhase Phase => phase;

        public void Tick(EngineHost host) => journal.Add($"service {phase}");
    }
}
