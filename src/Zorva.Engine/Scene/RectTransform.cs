using System.Numerics;

namespace Zorva.Engine.Scene;

/// <summary>Where an object sits: a rectangle placed by anchors in its parent's rectangle, in design units.</summary>
/// <remarks>
/// Coordinates grow right and up. The anchors are fractions of the parent's rectangle; the pivot is a fraction of
/// this rectangle; the anchored position moves the pivot from the point the anchors give it; the size delta is
/// added to the anchors' span. Scale and rotation (degrees, counter-clockwise) turn about the pivot. A root is
/// placed in the screen rectangle (0, 0)–(design width, design height).
/// </remarks>
public sealed class RectTransform
{
    private Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f);
    private Vector2 _sizeDelta = new(100), _anchoredPosition, _localScale = Vector2.One;
    private float _localRotation;
    private int _version = 1;
    private int _cachedVersion;
    private long _cachedParentStamp;
    private RectTransform? _cachedParent;
    private long _stamp;
    private Matrix3x2 _localToWorld, _worldToLocal;
    private long _inverseStamp;
    private bool _invertible;
    private Rect _rect;

    internal RectTransform(GameObject owner) => GameObject = owner;

    /// <summary>The object this transform places.</summary>
    public GameObject GameObject { get; }

    /// <summary>The parent's transform, or null for a root.</summary>
    public RectTransform? Parent => GameObject.Parent?.Transform;

    /// <summary>The lower-left anchor, as fractions of the parent's rectangle.</summary>
    public Vector2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }

    /// <summary>The upper-right anchor, as fractions of the parent's rectangle.</summary>
    public Vector2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }

    /// <summary>The point of this rectangle that is positioned, scaled and rotated about, as fractions of its size.</summary>
    public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, value); }

    /// <summary>What is added to the anchors' span to give the size.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }

    /// <summary>The pivot's offset from the anchor reference point.</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => Set(ref _anchoredPosition, value); }

    /// <summary>The scale about the pivot.</summary>
    public Vector2 LocalScale { get => _localScale; set => Set(ref _localScale, value); }

    /// <summary>The rotation about the pivot, in degrees counter-clockwise.</summary>
    public float LocalRotation { get => _localRotation; set => Set(ref _localRotation, value); }

    /// <summary>The pivot's position relative to the parent's pivot, in the parent's unscaled space.</summary>
    public Vector2 LocalPosition
    {
        get => AnchorReference() + _anchoredPosition;
        set => AnchoredPosition = value - AnchorReference();
    }

    /// <summary>The rectangle's size in its own (unscaled) space.</summary>
    public Vector2 Size
    {
        get
        {
            Refresh();
            return _rect.Size;
        }
    }

    /// <summary>The rectangle in its own space, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            Refresh();
            return _rect;
        }
    }

    /// <summary>The transform from this rectangle's space (origin at the pivot) to world space.</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    /// <summary>The pivot in world space.</summary>
    public Vector2 WorldPosition => LocalToWorld.Translation;

    /// <summary>The world-space bounds of the rectangle's four corners.</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector2> corners = stackalloc Vector2[4];
            GetWorldCorners(corners);
            var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
            var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>Writes the world corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var m = LocalToWorld;
        var r = _rect;
        corners[0] = Vector2.Transform(r.Min, m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m);
        corners[2] = Vector2.Transform(r.Max, m);
        corners[3] = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m);
    }

    /// <summary>Whether a world point lies inside the (possibly rotated) rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world) => Inverse() && _rect.Contains(Vector2.Transform(world, _worldToLocal));

    /// <summary>A world point in this rectangle's space (origin at the pivot); zero when the scale is zero.</summary>
    public Vector2 WorldToLocal(Vector2 world) => Inverse() ? Vector2.Transform(world, _worldToLocal) : Vector2.Zero;

    /// <summary>Puts the rectangle at (x, y) from its parent's top-left corner, y down, with the given size; the pivot becomes that corner.</summary>
    public void PlaceFromTopLeft(float x, float y, float width, float height)
    {
        _anchorMin = _anchorMax = _pivot = new Vector2(0, 1);
        _anchoredPosition = new Vector2(x, -y);
        _sizeDelta = new Vector2(width, height);
        Invalidate();
    }

    /// <summary>Stretches the rectangle over its parent with the given insets (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        _anchoredPosition = new Vector2(left * (1 - _pivot.X) - right * _pivot.X, bottom * (1 - _pivot.Y) - top * _pivot.Y);
        Invalidate();
    }

    /// <summary>Sets the size delta so that the rectangle has <paramref name="size"/> under its current anchors.</summary>
    public void SetSize(Vector2 size) => SizeDelta = size - (_anchorMax - _anchorMin) * ParentSize();

    internal void Invalidate() => _version++;

    // Hit tests ask for the inverse many times per frame, so it is kept until the transform changes.
    private bool Inverse()
    {
        long stamp = Refresh();
        if (_inverseStamp != stamp)
        {
            _invertible = Matrix3x2.Invert(_localToWorld, out _worldToLocal);
            _inverseStamp = stamp;
        }
        return _invertible;
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        _version++;
    }

    private Vector2 ParentSize() => Parent?.Size ?? ScreenSize();

    private Vector2 ScreenSize() => GameObject.Host is { } host
        ? new Vector2(host.Settings.DesignWidth, host.Settings.DesignHeight)
        : new Vector2(EngineInfo.DesignWidth, EngineInfo.DesignHeight);

    private Rect ParentRect()
    {
        if (Parent is { } parent)
            return parent.Rect;
        var screen = ScreenSize();
        return new Rect(0, 0, screen.X, screen.Y);
    }

    // The anchor reference point in the parent's pivot-centred space.
    private Vector2 AnchorReference()
    {
        var parent = ParentRect();
        var anchorMin = parent.Min + _anchorMin * parent.Size;
        var anchorMax = parent.Min + _anchorMax * parent.Size;
        return anchorMin + (anchorMax - anchorMin) * _pivot;
    }

    private long Refresh()
    {
        var parent = Parent;
        long parentStamp = parent?.Refresh() ?? 0;
        if (_cachedVersion == _version && ReferenceEquals(_cachedParent, parent) && _cachedParentStamp == parentStamp && _stamp != 0)
            return _stamp;

        var parentRect = ParentRect();
        var size = (_anchorMax - _anchorMin) * parentRect.Size + _sizeDelta;
        _rect = new Rect(-size.X * _pivot.X, -size.Y * _pivot.Y, size.X, size.Y);
        var local = Matrix3x2.CreateScale(_localScale)
                  * Matrix3x2.CreateRotation(_localRotation * (MathF.PI / 180f))
                  * Matrix3x2.CreateTranslation(LocalPosition);
        _localToWorld = parent is null ? local : local * parent._localToWorld;
        _cachedVersion = _version;
        _cachedParent = parent;
        _cachedParentStamp = parentStamp;
        return ++_stamp;
    }
}
