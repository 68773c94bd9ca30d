/*
 * Moves components through Created, Awoken, Started and Destroyed and makes the matching
 * callbacks. Activate runs Awake and OnEnable at once and queues Start, which RunPendingStarts
 * makes before the Update pass; it also enters the component in the per-frame lists that RunEach
 * walks. Destroyed components stay in those lists, skipped by their stage, until Compact removes
 * them, so Compact must not run inside a pass. QueueDestroy only records an object; ApplyDestroys
 * later tears down its subtree. Callbacks go through Call, which logs exceptions instead of
 * passing them on.
 */
using System.Reflection;

namespace Zorva.Engine.Scene;

/// <summary>Makes the life-cycle calls of every live component, in the documented order.</summary>
internal sealed class LifeCycle(EngineHost host)
{
    /// <summary>
    /// Filled in the order components are first activated, which is therefore their call order.
    /// Disabled components stay listed.
    /// </summary>
    private readonly List<Component> _updaters = [], _lateUpdaters = [], _fixedUpdaters = [];
    private readonly List<Component> _pendingStart = [];
    private readonly List<GameObject> _destroyQueue = [];
    /// <summary>
    /// Keeps the result of FindOverrides, so reflection runs once per component type.
    /// </summary>
    private readonly Dictionary<Type, Overrides> _overrides = [];
    private bool _needsCompaction;

    /// <summary>
    /// Distinct bits that combine: a type overriding Update and FixedUpdate is stored as 1 | 4 = 5.
    /// </summary>
    [Flags]
    private enum Overrides
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
        FixedUpdate = 4,
    }

    public void ObjectActivated(GameObject target)
    {
        // Walks a snapshot, because Awake and OnEnable may add or remove components.
        foreach (var component in target.ComponentItems.ToArray())
            Activate(component);
    }

    public void ObjectDeactivated(GameObject target)
    {
        foreach (var component in target.ComponentItems.ToArray())
        {
            // EnabledChanged makes no such call, so routines are stopped here when the object goes
            // inactive but not there when a single component is disabled.
            host.Routines.StopAll(component);
            Deactivate(component);
        }
    }

    public void EnabledChanged(Component component)
    {
        // On an inactive or unhosted object the new flag has no immediate effect; Activate reads
        // it once the object becomes active.
        if (component.GameObject is not { ActiveInHierarchy: true, Host: not null } || component.LifeStage == LifeState.Destroyed)
            return;
        if (component.Enabled)
            Activate(component);
        else
            Deactivate(component);
    }

    public void Activate(Component component)
    {
        if (component.LifeStage == LifeState.Destroyed || component.GameObject.IsDestroyed)
            return;
        if (component.LifeStage == LifeState.Created)
        {
            // Set before the callback, so neither a nested Activate from Awake nor one after a
            // failed Awake calls it again.
            component.LifeStage = LifeState.Awoken;
            Register(component);
            Call(component, static c => c.Awake(), nameof(Component.Awake));
        }
        // Awake may have disabled the component or deactivated its object.
        if (component is { Enabled: true, IsEnabledCalled: false, LifeStage: not LifeState.Destroyed } && component.GameObject.ActiveInHierarchy)
        {
            component.IsEnabledCalled = true;
            Call(component, static c => c.OnEnable(), nameof(Component.OnEnable));
            // A Started component that is enabled again gets only OnEnable. IsPendingStart keeps
            // one that is disabled and re-enabled before the pass from being listed twice.
            if (component.LifeStage == LifeState.Awoken && !component.IsPendingStart)
            {
                component.IsPendingStart = true;
                _pendingStart.Add(component);
            }
        }
    }

    public void QueueDestroy(GameObject target) => _destroyQueue.Add(target);

    public void DestroyComponent(Component component)
    {
        if (component.LifeStage is LifeState.Created or LifeState.Destroyed)
            return;
        host.Routines.StopAll(component);
        Deactivate(component);
        Call(component, static c => c.OnDestroy(), nameof(Component.OnDestroy));
        component.LifeStage = LifeState.Destroyed;
        _needsCompaction = true;
    }

    public void RunPendingStarts()
    {
        // Starts may enable further components; those start in the same pass.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var component = _pendingStart[i];
            if (component.LifeStage != LifeState.Awoken || !component.IsEnabledCalled)
                continue;
            // Set before the call, so a Start that throws is not retried.
            component.LifeStage = LifeState.Started;
            Call(component, static c => c.Start(), nameof(Component.Start));
        }
        _pendingStart.RemoveAll(c =>
        {
            // Not every entry is done after the loop. If A is skipped as disabled and B's Start
            // then enables it, A is still marked pending and so was not added again; it must stay
            // listed for the next pass. One that is still disabled leaves with its mark cleared,
            // so enabling it later queues it anew.
            bool done = c.LifeStage != LifeState.Awoken || !c.IsEnabledCalled;
            if (done)
                c.IsPendingStart = false;
            return done;
        });
    }

    public void RunFixedUpdate() => RunEach(_fixedUpdaters, static c => c.FixedUpdate(), nameof(Component.FixedUpdate));

    public void RunUpdate()
    {
        RunPendingStarts();
        RunEach(_updaters, static c => c.Update(), nameof(Component.Update));
    }

    public void RunLateUpdate() => RunEach(_lateUpdaters, static c => c.LateUpdate(), nameof(Component.LateUpdate));

    /// <summary>Destroys what was queued: OnDisable for the whole subtree first, then OnDestroy, parents before children.</summary>
    public void ApplyDestroys()
    {
        while (_destroyQueue.Count > 0)
        {
            // OnDisable and OnDestroy may queue further objects. They land in the emptied queue
            // and are handled by another turn of the outer loop, within the same call.
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var root in batch)
            {
                if (root.IsDestroyed)
                    continue;
                var nodes = new List<GameObject>();
                Collect(root, nodes);
                // Finishing this loop before the next means that no component of the subtree has
                // been destroyed by this teardown while OnDisable runs.
                foreach (var node in nodes)
                    foreach (var component in node.ComponentItems)
                    {
                        host.Routines.StopAll(component);
                        Deactivate(component);
                    }
                foreach (var node in nodes)
                    foreach (var component in node.ComponentItems.ToArray())
                    {
                        if (component.LifeStage is not (LifeState.Created or LifeState.Destroyed))
                            Call(component, static c => c.OnDestroy(), nameof(Component.OnDestroy));
                        // Components still in Created are marked too, but get no OnDestroy because
                        // their Awake never ran.
                        component.LifeStage = LifeState.Destroyed;
                    }
                root.DetachFromParentForDestroy();
                root.MarkDestroyed();
                _needsCompaction = true;
            }
        }
    }

    public void Compact()
    {
        // Spares scanning four lists when nothing was destroyed since the last call.
        if (!_needsCompaction)
            return;
        _needsCompaction = false;
        _updaters.RemoveAll(IsDead);
        _lateUpdaters.RemoveAll(IsDead);
        _fixedUpdaters.RemoveAll(IsDead);
        _pendingStart.RemoveAll(IsDead);
    }

    private static bool IsDead(Component component) => component.LifeStage == LifeState.Destroyed;

    private static void Collect(GameObject node, List<GameObject> into)
    {
        into.Add(node);
        foreach (var child in node.ChildList)
            Collect(child, into);
    }

    private void Deactivate(Component component)
    {
        // Pairs each OnDisable with an earlier OnEnable. Clearing the flag before the callback
        // keeps a nested call from repeating it.
        if (!component.IsEnabledCalled)
            return;
        component.IsEnabledCalled = false;
        Call(component, static c => c.OnDisable(), nameof(Component.OnDisable));
    }

    private void RunEach(List<Component> list, Action<Component> call, string name)
    {
        // Components added during the pass wait for the next frame (they have not started yet anyway).
        for (int i = 0, count = list.Count; i < count; i++)
        {
            var component = list[i];
            // Tested at the moment of the call, since an earlier component in the same pass may
            // have disabled or destroyed this one.
            if (component.LifeStage == LifeState.Started && component.IsEnabledCalled)
                Call(component, call, name);
        }
    }

    private void Register(Component component)
    {
        var type = component.GetType();
        if (!_overrides.TryGetValue(type, out var overrides))
            _overrides[type] = overrides = FindOverrides(type);
        if (overrides.HasFlag(Overrides.Update))
            _updaters.Add(component);
        if (overrides.HasFlag(Overrides.LateUpdate))
            _lateUpdaters.Add(component);
        if (overrides.HasFlag(Overrides.FixedUpdate))
            _fixedUpdaters.Add(component);
    }

    // Calling empty virtuals on thousands of images every frame would be pure cost, so only overriders are listed.
    private static Overrides FindOverrides(Type type)
    {
        // True only for a real override: the method's base definition must lie in Component while
        // the most derived version lies elsewhere. A parameterless Update declared with "new" is
        // its own base definition, so it fails the first test and is not listed.
        static bool Has(Type type, string name) =>
            type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                ?.GetBaseDefinition().DeclaringType == typeof(Component)
            && type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                ?.DeclaringType != typeof(Component);

        var found = Overrides.None;
        if (Has(type, nameof(Component.Update)))
            found |= Overrides.Update;
        if (Has(type, nameof(Component.LateUpdate)))
            found |= Overrides.LateUpdate;
        if (Has(type, nameof(Component.FixedUpdate)))
            found |= Overrides.FixedUpdate;
        return found;
    }

    private void Call(Component component, Action<Component> call, string name)
    {
        try
        {
            call(component);
        }
        catch (Exception exception)
        {
            // Swallowed after logging, so one failing component does not keep the others from
            // their calls; the stage and flags set beforehand stand.
            host.Log.Exception(exception, $"{component.GetType().Name}.{name} on '{component.GameObject.Path}'");
        }
    }
}
