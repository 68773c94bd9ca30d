using Zorva.Engine.Scene;

namespace Zorva.Engine.UI.Widgets;

/// <summary>Keeps at most one of its toggles on; with <see cref="AllowSwitchOff"/> off, a tap cannot turn the last one off.</summary>
public sealed class ToggleGroup : Component
{
    private List<Toggle> _toggles = [];

    /// <summary>Whether every toggle may be off.</summary>
    public bool AllowSwitchOff { get; set; }

    /// <summary>The toggles that are on.</summary>
    public IEnumerable<Toggle> ActiveToggles => _toggles.Where(t => t.IsOn);

    /// <summary>Whether any toggle is on.</summary>
    public bool AnyTogglesOn => _toggles.Exists(t => t.IsOn);

    /// <summary>Turns every toggle off.</summary>
    public void SetAllTogglesOff()
    {
        foreach (var toggle in _toggles.ToArray())
            toggle.IsOn = false;
    }

    internal void Register(Toggle toggle)
    {
        if (!_toggles.Contains(toggle))
            _toggles.Add(toggle);
    }

    internal void Unregister(Toggle toggle) => _toggles.Remove(toggle);

    internal void TurnedOn(Toggle toggle)
    {
        foreach (var other in _toggles.ToArray())
        {
            if (!ReferenceEquals(other, toggle))
                other.IsOn = false;
        }
    }

    /// <inheritdoc/>
    protected internal override void OnCopied(Component source, InstanceMap map)
    {
        base.OnCopied(source, map);
        // The copy's toggles register themselves when they are enabled.
        _toggles = [];
    }
}
