using Zorva.Engine.Routines;

namespace Zorva.Engine.Scene;

/// <summary>A piece of behaviour or data attached to a <see cref="GameObject"/>.</summary>
/// <remarks>
/// Life cycle, once the object is part of a live scene and active in the hierarchy: <see cref="Awake"/> once,
/// then <see cref="OnEnable"/> (both at once, inside the call that attached, activated or instantiated it);
/// <see cref="Start"/> once, before the first <see cref="FixedUpdate"/> or <see cref="Update"/>; then per frame
/// <see cref="FixedUpdate"/> (per fixed step), <see cref="Update"/> and <see cref="LateUpdate"/>;
/// <see cref="OnDisable"/> when the component or its object stops being active; <see cref="OnDestroy"/> when the
/// object is destroyed at the end of the frame (only for components that were awoken).
/// </remarks>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The object the component is attached to.</summary>
    public GameObject GameObject { get; internal set; } = null!;

    /// <summary>The rectangle transform of the object.</summary>
    public RectTransform Transform => GameObject.Transform;

    /// <summary>The object's name.</summary>
    public string Name => GameObject.Name;

    /// <summary>The host the object lives in; throws while the object is not in a live scene.</summary>
    public EngineHost Host => GameObject?.Host
        ?? throw new InvalidOperationException($"The {GetType().Name} on '{GameObject?.Name}' is not in a live scene.");

    /// <summary>Whether the component takes part in the life cycle; turning it off calls OnDisable.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            GameObject?.Host?.LifeCycle.EnabledChanged(this);
        }
    }

    /// <summary>Whether the component is enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && GameObject is { ActiveInHierarchy: true, Host: not null };

    internal LifeState LifeStage { get; set; }

    internal bool IsEnabledCalled { get; set; }

    internal bool IsPendingStart { get; set; }

    /// <summary>Starts a routine on this component; it runs at once until its first wait.</summary>
    /// <remarks>
    /// A routine stops when it ends, when stopped by handle or <see cref="StopAllRoutines"/>, or when the
    /// object is deactivated or destroyed. Disabling the component alone does not stop it.
    /// </remarks>
    public Routine StartRoutine(IEnumerator<Wait> routine) => Host.Routines.Start(this, routine);

    /// <summary>Stops one routine of this component; a finished or foreign handle is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine?.Owner == this)
            routine.Stop();
    }

    /// <summary>Stops every routine of this component.</summary>
    public void StopAllRoutines() => GameObject.Host?.Routines.StopAll(this);

    /// <summary>The first component of type <typeparamref name="T"/> on this object.</summary>
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>Copies <paramref name="source"/> with its children under <paramref name="parent"/> (a root of the active scene if null).</summary>
    protected GameObject Instantiate(GameObject source, GameObject? parent = null) => Host.Scenes.Instantiate(source, parent);

    /// <summary>Queues <paramref name="target"/> with its children for destruction at the end of the frame.</summary>
    protected static void Destroy(GameObject? target) => target?.Destroy();

    /// <summary>Called once, when the component first becomes live and active.</summary>
    protected internal virtual void Awake() { }

    /// <summary>Called whenever the component becomes enabled and active.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Called once, before the component's first Update or FixedUpdate.</summary>
    protected internal virtual void Start() { }

    /// <summary>Called once per fixed step.</summary>
    protected internal virtual void FixedUpdate() { }

    /// <summary>Called once per frame.</summary>
    protected internal virtual void Update() { }

    /// <summary>Called once per frame after routines and tweens.</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>Called whenever the component stops being enabled and active.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Called once, when the object is destroyed.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>Makes the copy used by Instantiate: by default a field-by-field copy.</summary>
    /// <remarks>
    /// After this returns, fields holding a <see cref="GameObject"/>, <see cref="RectTransform"/> or
    /// <see cref="Component"/> of the copied tree are pointed at their copies; arrays and lists of them are copied
    /// with their items mapped. Override <see cref="OnCopied"/> to give the copy its own other lists, listeners or
    /// mutable state.
    /// </remarks>
    protected internal virtual Component CreateCopy() => (Component)MemberwiseClone();

    /// <summary>Called on the copy after references were remapped; <paramref name="map"/> finds the copies of the source tree.</summary>
    protected internal virtual void OnCopied(Component source, InstanceMap map) { }
}
