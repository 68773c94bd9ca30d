using Zorva.Engine.Scene;
using Zorva.Engine.UI.Events;

namespace Zorva.Engine.UI.Widgets;

/// <summary>An on/off switch; a tap flips it, and in a group turning one on turns the others off.</summary>
public class Toggle : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private ToggleGroup? _group;

    /// <summary>Creates the toggle switched off.</summary>
    public Toggle() => OnValueChanged = new ObservableValue<bool>(false);

    /// <summary>The state; subscribers hear every change (set it through <see cref="IsOn"/> so the group and check mark follow).</summary>
    public ObservableValue<bool> OnValueChanged { get; private set; }

    /// <summary>Whether the toggle is on.</summary>
    public bool IsOn
    {
        get => OnValueChanged.Value;
        set
        {
            if (value == OnValueChanged.Value)
                return;
            if (value)
                _group?.TurnedOn(this);
            OnValueChanged.Value = value;
            ShowGraphic();
        }
    }

    /// <summary>Shown only while the toggle is on (the check mark).</summary>
    public Graphic? Graphic { get; set; }

    /// <summary>The group, or null.</summary>
    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (ReferenceEquals(_group, value))
                return;
            _group?.Unregister(this);
            _group = value;
            if (IsActiveAndEnabled)
                Register();
        }
    }

    /// <summary>Sets the state without telling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        OnValueChanged.SetSilently(value);
        ShowGraphic();
    }

    /// <inheritdoc/>
    public void OnPointerDown(PointerEventData data) => IsPressed = IsInteractable();

    /// <inheritdoc/>
    public void OnPointerUp(PointerEventData data) => IsPressed = false;

    /// <inheritdoc/>
    public void OnPointerClick(PointerEventData data)
    {
        if (!IsInteractable())
            return;
        if (IsOn && _group is { AllowSwitchOff: false })
            return;
        IsOn = !IsOn;
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        Register();
        ShowGraphic();
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        base.OnDisable();
        _group?.Unregister(this);
    }

    /// <inheritdoc/>
    protected internal override void OnCopied(Component source, InstanceMap map)
    {
        base.OnCopied(source, map);
        OnValueChanged = new ObservableValue<bool>(((Toggle)source).IsOn);
    }

    private void Register()
    {
        if (_group is null)
            return;
        _group.Register(this);
        if (IsOn)
            _group.TurnedOn(this);
    }

    private void ShowGraphic()
    {
        if (Graphic is not null)
            Graphic.Enabled = IsOn;
    }
}
