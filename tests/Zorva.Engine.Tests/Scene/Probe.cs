using Zorva.Engine.Scene;

namespace Zorva.Engine.Tests.Scene;

/// <summary>Records its life-cycle calls as "Name.Call" into a shared journal.</summary>
public sealed class Probe : Component
{
    public Probe(List<string> journal) => Journal = journal;

    public List<string> Journal { get; private set; }

    public Action<Probe>? OnUpdate { get; set; }

    public int Counter { get; set; }

    protected internal override void Awake() => Write("Awake");

    protected internal override void OnEnable() => Write("OnEnable");

    protected internal override void Start() => Write("Start");

    protected internal override void FixedUpdate() => Write("FixedUpdate");

    protected internal override void Update()
    {
        Write("Update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate() => Write("LateUpdate");

    protected internal override void OnDisable() => Write("OnDisable");

    protected internal override void OnDestroy() => Write("OnDestroy");

    private void Write(string call) => Journal.Add($"{GameObject.Name}.{call}");
}
