using System.Numerics;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Events;
using Zorva.Engine.UI.Scrolling;

namespace Zorva.Engine.Input;

/// <summary>A row (or column) of equally spaced items made on demand by a factory and recycled when they scroll out
/// of view; the item count may be endless, in both directions. Released, it snaps to the nearest item.</summary>
/// <remarks>Item i sits i × <see cref="ItemSize"/> from item 0 (to the right, or downwards when vertical). Scrolling
/// towards higher indexes raises <see cref="ScrollPosition"/>; at rest it is a whole multiple of the item size.
/// The object needs a raycast target (a transparent image will do) to receive drags; items are placed under
/// <see cref="Content"/> (this object if not set).</remarks>
public sealed class RecyclingListView : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The item count of an endless list.</summary>
    public const int Endless = -1;

    private Dictionary<int, GameObject?> _items = [];
    private Dictionary<string, GameObject> _templates = [];
    private Dictionary<GameObject, string> _itemTemplates = [];
    private Dictionary<string, Stack<GameObject>> _pool = [];
    private ScrollAxis _axis = new() { SnapVelocityThreshold = 200, SnapSmoothTime = 0.1f };
    private Vector2 _dragStart;
    private long _lastDragFrame = -1;
    private Func<RecyclingListView, int, GameObject?>? _factory;

    /// <summary>Creates a horizontal list with no items.</summary>
    public RecyclingListView() => OnNearestItemChanged = new ObservableValue<int>(0);

    /// <summary>The index of the item nearest the resting point; subscribers hear every change, during drags too.</summary>
    public ObservableValue<int> OnNearestItemChanged { get; private set; }

    /// <summary>Whether items run top to bottom instead of left to right.</summary>
    public bool Vertical { get; set; }

    /// <summary>Distance from one item to the next, in design units.</summary>
    public float ItemSize { get; set; } = 100;

    /// <summary>Whether the resting item is centred in the view (otherwise it sits at the start edge).</summary>
    public bool CenterItems { get; set; } = true;

    /// <summary>Where items are placed (this object's rectangle if not set).</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The number of items, or <see cref="Endless"/>.</summary>
    public int ItemCount { get; private set; }

    /// <summary>Makes the item for an index (usually with <see cref="NewListItem"/>), or returns null for no item.</summary>
    public Func<RecyclingListView, int, GameObject?>? ItemFactory
    {
        get => _factory;
        set
        {
            _factory = value;
            ReleaseAll();
        }
    }

    /// <summary>Whether a released list snaps to the nearest item.</summary>
    public bool Snap { get; set; } = true;

    /// <summary>Smoothing time of the move to a snapped item, in seconds.</summary>
    public float SmoothDampRate
    {
        get => _axis.SnapSmoothTime;
        set => _axis.SnapSmoothTime = value;
    }

    /// <summary>Speed (design units per second) under which a released list starts snapping.</summary>
    public float SnapVelocityThreshold
    {
        get => _axis.SnapVelocityThreshold;
        set => _axis.SnapVelocityThreshold = value;
    }

    /// <summary>How far the list is scrolled from item 0, in design units.</summary>
    public float ScrollPosition => _axis.Position;

    /// <summary>Whether the list is being dragged.</summary>
    public bool IsDragging => _axis.Dragging;

    /// <summary>The item nearest the resting point.</summary>
    public int NearestIndex => OnNearestItemChanged.Value;

    /// <summary>The items in view, by index.</summary>
    public IEnumerable<KeyValuePair<int, GameObject>> VisibleItems =>
        _items.Where(p => p.Value is not null).OrderBy(p => p.Key).Select(p => new KeyValuePair<int, GameObject>(p.Key, p.Value!));

    /// <summary>Registers a template (an object of the scene, usually inactive) that <see cref="NewListItem"/> copies by name.</summary>
    public void AddTemplate(GameObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        _templates[template.Name] = template;
    }

    /// <summary>Sets the item count and the factory, drops every item and goes back to item 0.</summary>
    public void Initialize(int itemCount, Func<RecyclingListView, int, GameObject?> factory)
    {
        _factory = factory ?? throw new ArgumentNullException(nameof(factory));
        SetItemCount(itemCount, resetPosition: true);
    }

    /// <summary>Changes the item count (a finite count stops the wrapping); items are made again.</summary>
    public void SetItemCount(int itemCount, bool resetPosition = true)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(itemCount, Endless);
        ItemCount = itemCount;
        if (resetPosition)
            _axis.Position = 0;
        _axis.StopMovement();
        ReleaseAll();
        Refresh();
    }

    /// <summary>Scrolls smoothly to the item <paramref name="index"/> (clamped to a finite list).</summary>
    public void SnapTo(int index) => _axis.SnapTo(ClampIndex(index) * ItemSize);

    /// <summary>Jumps to the item <paramref name="index"/> at once.</summary>
    public void JumpTo(int index)
    {
        _axis.StopMovement();
        _axis.Position = ClampIndex(index) * ItemSize;
        Refresh();
    }

    /// <summary>An item copied from the template named <paramref name="templateName"/>, reusing a recycled one when possible.</summary>
    public GameObject NewListItem(string templateName)
    {
        if (_pool.TryGetValue(templateName, out var pool) && pool.Count > 0)
        {
            var reused = pool.Pop();
            reused.SetActive(true);
            return reused;
        }
        if (!_templates.TryGetValue(templateName, out var template))
            throw new InvalidOperationException($"The list '{GameObject.Path}' has no template named '{templateName}'.");
        var item = Instantiate(template, (Content ?? Transform).GameObject);
        item.SetActive(true);
        _itemTemplates[item] = templateName;
        return item;
    }

    /// <summary>Makes the items in view again through the factory (after the data changed).</summary>
    public void RefreshItems()
    {
        ReleaseAll();
        Refresh();
    }

    /// <summary>A press stops the list under the finger; released without a drag, it snaps again.</summary>
    public void OnInitializePotentialDrag(PointerEventData data) => _axis.StopMovement();

    /// <inheritdoc/>
    public void OnBeginDrag(PointerEventData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _dragStart = data.PressPosition;
        Configure();
        _axis.BeginDrag();
    }

    /// <inheritdoc/>
    public void OnDrag(PointerEventData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var travel = data.Position - _dragStart;
        _axis.Drag(Vertical ? travel.Y : -travel.X, Host.Time.DeltaTime);
        _lastDragFrame = Host.Time.FrameCount;
        Refresh();
    }

    /// <inheritdoc/>
    public void OnEndDrag(PointerEventData data) => _axis.EndDrag();

    /// <inheritdoc/>
    protected internal override void LateUpdate()
    {
        Configure();
        if (_lastDragFrame != Host.Time.FrameCount)
            _axis.Hold(Host.Time.DeltaTime);
        _axis.Step(Host.Time.DeltaTime, Host.Time.StartDeltaTime);
        Refresh();
    }

    /// <inheritdoc/>
    protected internal override void OnCopied(Component source, InstanceMap map)
    {
        base.OnCopied(source, map);
        var original = (RecyclingListView)source;
        // A copy starts empty; its templates are the copies of the original's when they were copied along.
        _templates = original._templates.ToDictionary(p => p.Key, p => map.Map(p.Value));
        (_items, _itemTemplates, _pool) = ([], [], []);
        _axis = new ScrollAxis { SnapVelocityThreshold = original.SnapVelocityThreshold, SnapSmoothTime = original.SmoothDampRate };
        OnNearestItemChanged = new ObservableValue<int>(0);
    }

    private float ViewLength => Vertical ? Transform.Rect.Height : Transform.Rect.Width;

    private void Configure()
    {
        bool endless = ItemCount == Endless;
        float end = CenterItems ? Math.Max(0, ItemCount - 1) * ItemSize : Math.Max(0, ItemCount * ItemSize - ViewLength);
        _axis.Min = endless ? float.NegativeInfinity : 0;
        _axis.Max = endless ? float.PositiveInfinity : end;
        _axis.ViewSize = ViewLength;
        _axis.SnapStep = Snap ? ItemSize : 0;
    }

    private int ClampIndex(int index) => ItemCount == Endless ? index : Math.Clamp(index, 0, Math.Max(0, ItemCount - 1));

    private void Refresh()
    {
        if (ItemSize <= 0 || GameObject.Host is null)
            return;
        float scroll = _axis.Position, view = ViewLength;
        // Distance of item i's centre from the view's centre: i × size − scroll + shift.
        float shift = CenterItems ? 0 : ItemSize / 2 - view / 2;
        int first = (int)MathF.Floor((scroll - shift - view / 2) / ItemSize) - 1;
        int last = (int)MathF.Ceiling((scroll - shift + view / 2) / ItemSize) + 1;
        if (ItemCount != Endless)
            (first, last) = (Math.Max(first, 0), Math.Min(last, ItemCount - 1));
        foreach (int index in _items.Keys.Where(i => i < first || i > last).ToList())
            Release(index);
        for (int i = first; i <= last; i++)
        {
            if (!_items.TryGetValue(i, out var item) && _factory is not null)
                _items[i] = item = _factory(this, i);
            if (item is not null)
                Place(item, i * ItemSize - scroll + shift);
        }
        OnNearestItemChanged.Value = ClampIndex((int)MathF.Round(scroll / ItemSize, MidpointRounding.AwayFromZero));
    }

    private void Place(GameObject item, float distance)
    {
        var t = item.Transform;
        t.AnchorMin = t.AnchorMax = new Vector2(0.5f);
        t.AnchoredPosition = Vertical ? new Vector2(0, -distance) : new Vector2(distance, 0);
    }

    private void Release(int index)
    {
        if (_items.Remove(index, out var item) && item is not null && !item.IsDestroyed)
        {
            item.SetActive(false);
            if (_itemTemplates.TryGetValue(item, out var name))
            {
                if (!_pool.TryGetValue(name, out var pool))
                    _pool[name] = pool = new Stack<GameObject>();
                pool.Push(item);
            }
        }
    }

    private void ReleaseAll()
    {
        foreach (int index in _items.Keys.ToList())
            Release(index);
    }
}
