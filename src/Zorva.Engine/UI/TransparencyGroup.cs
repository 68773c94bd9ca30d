using Zorva.Engine.Scene;
using Zorva.Engine.Tweens;

namespace Zorva.Engine.UI;

/// <summary>Fades, disables or hides from the pointer everything under its object.</summary>
public sealed class TransparencyGroup : Component, IFadeable
{
    private float _alpha = 1;

    /// <summary>Alpha multiplied into every element below, 0..1.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Whether the widgets below react to the pointer; when off, hits on them are swallowed.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether the elements below can be hit at all; when off, the pointer passes through them.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
