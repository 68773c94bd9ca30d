using Zorva.Engine.Scene;

namespace Zorva.Engine.UI.Widgets;

/// <summary>Base of the widgets a person operates: whether it reacts, and the tint of its graphic while pressed or disabled.</summary>
public abstract class Selectable : Component
{
    /// <summary>Creates the widget with its interactable state on.</summary>
    protected Selectable() => InteractableState = new ObservableValue<bool>(true);

    /// <summary>Whether the widget reacts; subscribers hear every change.</summary>
    public ObservableValue<bool> InteractableState { get; private set; }

    /// <summary>Whether the widget reacts (itself; see <see cref="IsInteractable"/> for transparency groups above it).</summary>
    public bool Interactable
    {
        get => InteractableState.Value;
        set => InteractableState.Value = value;
    }

    /// <summary>The graphic tinted by the state (the graphic on the same object if not set).</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>Tint when idle.</summary>
    public Color NormalColor { get; set; } = Color.White;

    /// <summary>Tint while held down.</summary>
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    /// <summary>Tint when not interactable.</summary>
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Whether the pointer is held down on the widget.</summary>
    public bool IsPressed { get; protected set; }

    /// <summary>Whether the widget and every transparency group above it are interactable.</summary>
    public bool IsInteractable()
    {
        if (!Interactable)
            return false;
        for (var o = GameObject; o is not null; o = o.Parent)
        {
            if (o.GetComponent<TransparencyGroup>() is { Enabled: true, Interactable: false })
                return false;
        }
        return true;
    }

    /// <inheritdoc/>
    protected internal override void LateUpdate()
    {
        var graphic = TargetGraphic ?? GetComponent<Graphic>();
        if (graphic is not null)
            graphic.Tint = !IsInteractable() ? DisabledColor : IsPressed ? PressedColor : NormalColor;
    }

    /// <inheritdoc/>
    protected internal override void OnDisable() => IsPressed = false;

    /// <inheritdoc/>
    protected internal override void OnCopied(Component source, InstanceMap map)
    {
        base.OnCopied(source, map);
        InteractableState = new ObservableValue<bool>(((Selectable)source).Interactable);
    }
}
