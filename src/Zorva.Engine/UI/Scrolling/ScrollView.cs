using System.Numerics;
using Zorva.Engine.Scene;
using Zorva.Engine.UI.Events;

namespace Zorva.Engine.UI.Scrolling;

/// <summary>Moves its content inside a viewport by drag and wheel, with inertia, elastic edges and optional snapping.</summary>
/// <remarks>The content rests with its left and top edges on the viewport's (normalised position (0, 1)); moving
/// towards the end lowers the content's x and raises its y. Subclasses may override the drag calls, call the
/// base first, and then take over (for example stop the movement and tween to a page). The viewport's mask, if
/// any, clips the content; add a <see cref="Mask"/> to it for that.</remarks>
public class ScrollView : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private ScrollAxis _x = new(), _y = new();
    private Vector2 _dragStartPointer;
    private long _lastDragFrame = -1;

    /// <summary>Creates a vertical, elastic scroll view.</summary>
    public ScrollView() => OnValueChanged = new ObservableValue<Vector2>(new Vector2(0, 1));

    /// <summary>The normalised position; subscribers hear every change.</summary>
    public ObservableValue<Vector2> OnValueChanged { get; private set; }

    /// <summary>The moving content.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The visible area (this object's rectangle if not set).</summary>
    public RectTransform? Viewport { get; set; }

    /// <summary>Whether the content moves sideways.</summary>
    public bool Horizontal { get; set; }

    /// <summary>Whether the content moves up and down.</summary>
    public bool Vertical { get; set; } = true;

    /// <summary>Edge behaviour.</summary>
    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Spring-back time in seconds.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>Whether the content keeps moving after release.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of velocity kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Design units moved per unit of wheel.</summary>
    public float ScrollSensitivity { get; set; } = 1;

    /// <summary>Distance between snap points along x and y (0: no snapping); points are multiples of it.</summary>
    public Vector2 SnapInterval { get; set; }

    /// <summary>Whether a drag is in progress.</summary>
    public bool Dragging => _x.Dragging || _y.Dragging;

    /// <summary>Content velocity in design units per second.</summary>
    public Vector2 Velocity
    {
        get => new(_x.Velocity, _y.Velocity);
        set => (_x.Velocity, _y.Velocity) = (value.X, value.Y);
    }

    /// <summary>Position from (0, 1) at the start (left, top) to (1, 0) at the end (right, bottom).</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            UpdateBounds();
            return new Vector2(Fraction(_x.Max, _x.Min, _x.Position, 0), Fraction(_y.Max, _y.Min, _y.Position, 1));
        }
        set
        {
            UpdateBounds();
            SetContent(new Vector2(_x.Max + (_x.Min - _x.Max) * value.X, _y.Max + (_y.Min - _y.Max) * value.Y));
            StopMovement();
        }
    }

    /// <summary>Horizontal part of <see cref="NormalizedPosition"/>.</summary>
    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => NormalizedPosition = NormalizedPosition with { X = value };
    }

    /// <summary>Vertical part of <see cref="NormalizedPosition"/> (1 at the top).</summary>
    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = NormalizedPosition with { Y = value };
    }

    /// <summary>Stops coasting, springing and snapping where the content is.</summary>
    public void StopMovement()
    {
        _x.StopMovement();
        _y.StopMovement();
    }

    /// <summary>A press stops the content where it is.</summary>
    public virtual void OnInitializePotentialDrag(PointerEventData data) => StopMovement();

    /// <inheritdoc/>
    public virtual void OnBeginDrag(PointerEventData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (Content is null || !IsActiveAndEnabled)
            return;
        UpdateBounds();
        _dragStartPointer = data.PressPosition;
        if (Horizontal)
            _x.BeginDrag();
        if (Vertical)
            _y.BeginDrag();
    }

    /// <inheritdoc/>
    public virtual void OnDrag(PointerEventData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (Content is null || !Dragging)
            return;
        UpdateBounds();
        var travel = data.Position - _dragStartPointer;
        float dt = Host.Time.DeltaTime;
        if (_x.Dragging)
            _x.Drag(travel.X, dt);
        if (_y.Dragging)
            _y.Drag(travel.Y, dt);
        _lastDragFrame = Host.Time.FrameCount;
        Apply();
    }

    /// <inheritdoc/>
    public virtual void OnEndDrag(PointerEventData data)
    {
        _x.EndDrag();
        _y.EndDrag();
    }

    /// <inheritdoc/>
    public virtual void OnScroll(PointerEventData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (Content is null || Dragging)
            return;
        UpdateBounds();
        var delta = data.ScrollDelta * ScrollSensitivity;
        if (Vertical)
            _y.Position = Math.Clamp(_y.Position + delta.Y, _y.Min, _y.Max);
        if (Horizontal)
            _x.Position = Math.Clamp(_x.Position + (Vertical ? delta.X : delta.X + delta.Y), _x.Min, _x.Max);
        StopMovement();
        Apply();
    }

    /// <inheritdoc/>
    protected internal override void LateUpdate()
    {
        if (Content is null)
            return;
        UpdateBounds();
        float dt = Host.Time.DeltaTime;
        if (Dragging && _lastDragFrame != Host.Time.FrameCount)
        {
            _x.Hold(dt);
            _y.Hold(dt);
        }
        float start = Host.Time.StartDeltaTime;
        _x.Step(dt, start);
        _y.Step(dt, start);
        Apply();
    }

    /// <inheritdoc/>
    protected internal override void OnDisable() => StopMovement();

    /// <inheritdoc/>
    protected internal override void OnCopied(Component source, InstanceMap map)
    {
        base.OnCopied(source, map);
        OnValueChanged = new ObservableValue<Vector2>(((ScrollView)source).OnValueChanged.Value);
        (_x, _y) = (new ScrollAxis(), new ScrollAxis());
    }

    private void UpdateBounds()
    {
        if (Content is null)
            return;
        var view = (Viewport ?? Transform).WorldRect;
        var content = Content.WorldRect;
        var p = Content.AnchoredPosition;
        _x.Position = p.X;
        _y.Position = p.Y;
        float xMax = p.X + (view.X - content.X), xMin = p.X + (view.X + view.Width - (content.X + content.Width));
        float yMin = p.Y + (view.Y + view.Height - (content.Y + content.Height)), yMax = p.Y + (view.Y - content.Y);
        Configure(_x, Math.Min(xMin, xMax), xMax, view.Width, SnapInterval.X);
        Configure(_y, yMin, Math.Max(yMin, yMax), view.Height, SnapInterval.Y);
    }

    private void Configure(ScrollAxis axis, float min, float max, float viewSize, float snap)
    {
        bool unrestricted = MovementType == MovementType.Unrestricted;
        axis.Min = unrestricted ? float.NegativeInfinity : min;
        axis.Max = unrestricted ? float.PositiveInfinity : max;
        axis.ViewSize = viewSize;
        axis.Elastic = MovementType == MovementType.Elastic;
        axis.Elasticity = Elasticity;
        axis.Inertia = Inertia;
        axis.DecelerationRate = DecelerationRate;
        axis.SnapStep = snap;
    }

    private void SetContent(Vector2 position)
    {
        _x.Position = position.X;
        _y.Position = position.Y;
        Apply();
    }

    private void Apply()
    {
        if (Content is null)
            return;
        var p = Content.AnchoredPosition;
        Content.AnchoredPosition = new Vector2(Horizontal ? _x.Position : p.X, Vertical ? _y.Position : p.Y);
        OnValueChanged.Value = new Vector2(Fraction(_x.Max, _x.Min, Content.AnchoredPosition.X, 0), Fraction(_y.Max, _y.Min, Content.AnchoredPosition.Y, 1));
    }

    private static float Fraction(float start, float end, float value, float whenFixed) =>
        !float.IsFinite(start) || !float.IsFinite(end) || start == end ? whenFixed : (value - start) / (end - start);
}
