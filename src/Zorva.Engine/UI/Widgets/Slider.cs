using System.Numerics;
using Zorva.Engine.Scene;
using Zorva.Engine.UI.Events;

namespace Zorva.Engine.UI.Widgets;

/// <summary>A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging along the rectangle.</summary>
/// <remarks>Inside a scroll view that moves across the slider's direction, a drag mostly along the scroll view's way
/// scrolls it instead, and the value goes back to where it was before the press.</remarks>
public class Slider : Selectable, IPointerDownHandler, IPointerUpHandler, IDragHandler, IBeginDragHandler, IEndDragHandler
{
    private float _min, _max = 1;
    private float _valueAtPress;
    private Scrolling.ScrollView? _scrolling;

    /// <summary>Creates a slider from 0 to 1 at 0.</summary>
    public Slider() => OnValueChanged = new ObservableValue<float>(0);

    /// <summary>The value; subscribers hear every change.</summary>
    public ObservableValue<float> OnValueChanged { get; private set; }

    /// <summary>Lowest value.</summary>
    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            Apply(OnValueChanged.Value);
        }
    }

    /// <summary>Highest value.</summary>
    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Apply(OnValueChanged.Value);
        }
    }

    /// <summary>Whether the value is rounded to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    /// <summary>Whether the slider runs bottom to top instead of left to right.</summary>
    public bool Vertical { get; set; }

    /// <summary>Stretched from the start to the value (anchors set, size delta and position zeroed), or null.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Placed at the value (anchors set, position along the bar zeroed), or null.</summary>
    public RectTransform? HandleRect { get; set; }

    /// <summary>The value, clamped (and rounded for whole numbers).</summary>
    public float Value
    {
        get => OnValueChanged.Value;
        set => Apply(value);
    }

    // A new range clamps the value held so far.
    private void Apply(float value)
    {
        float lo = Math.Min(_min, _max), hi = Math.Max(_min, _max);
        float v = float.IsFinite(value) ? Math.Clamp(value, lo, hi) : lo;
        OnValueChanged.Value = WholeNumbers ? MathF.Round(v) : v;
        UpdateVisuals();
    }

    /// <summary>The value as a fraction from min to max.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0 : (Value - _min) / (_max - _min);
        set => Value = _min + (_max - _min) * value;
    }

    /// <inheritdoc/>
    public void OnPointerDown(PointerEventData data)
    {
        if (!IsInteractable())
            return;
        _valueAtPress = Value;
        IsPressed = true;
        SetFromPointer(data.Position);
    }

    /// <inheritdoc/>
    public void OnBeginDrag(PointerEventData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var moved = data.Position - data.PressPosition;
        bool across = Vertical ? MathF.Abs(moved.X) > MathF.Abs(moved.Y) : MathF.Abs(moved.Y) > MathF.Abs(moved.X);
        if (!across || GameObject.Parent?.GetComponentInParent<Scrolling.ScrollView>() is not { } scroll
            || (Vertical ? !scroll.Horizontal : !scroll.Vertical))
            return;
        _scrolling = scroll;
        IsPressed = false;
        Value = _valueAtPress;
        scroll.OnInitializePotentialDrag(data);
        scroll.OnBeginDrag(data);
    }

    /// <inheritdoc/>
    public void OnEndDrag(PointerEventData data)
    {
        var scroll = _scrolling;
        _scrolling = null;
        scroll?.OnEndDrag(data);
    }

    /// <inheritdoc/>
    public void OnPointerUp(PointerEventData data) => IsPressed = false;

    /// <inheritdoc/>
    public void OnDrag(PointerEventData data)
    {
        if (_scrolling is { } scroll)
            scroll.OnDrag(data);
        else if (IsInteractable())
            SetFromPointer(data.Position);
    }

    /// <inheritdoc/>
    protected internal override void OnEnable() => UpdateVisuals();

    /// <inheritdoc/>
    protected internal override void OnCopied(Component source, InstanceMap map)
    {
        base.OnCopied(source, map);
        OnValueChanged = new ObservableValue<float>(((Slider)source).Value);
    }

    private void SetFromPointer(Vector2 world)
    {
        var rect = Transform.Rect;
        var local = Transform.WorldToLocal(world);
        float t = Vertical ? (local.Y - rect.Y) / Math.Max(rect.Height, 1e-3f) : (local.X - rect.X) / Math.Max(rect.Width, 1e-3f);
        NormalizedValue = Math.Clamp(t, 0, 1);
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        if (FillRect is not null)
        {
            FillRect.AnchorMin = Vector2.Zero;
            FillRect.AnchorMax = Vertical ? new Vector2(1, t) : new Vector2(t, 1);
            FillRect.SizeDelta = Vector2.Zero;
            FillRect.AnchoredPosition = Vector2.Zero;
        }
        if (HandleRect is not null)
        {
            HandleRect.AnchorMin = HandleRect.AnchorMax = Vertical ? new Vector2(0.5f, t) : new Vector2(t, 0.5f);
            var p = HandleRect.AnchoredPosition;
            HandleRect.AnchoredPosition = Vertical ? p with { Y = 0 } : p with { X = 0 };
        }
    }
}
