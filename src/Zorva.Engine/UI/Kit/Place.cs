using System.Numerics;
using Zorva.Engine.Scene;

namespace Zorva.Engine.UI.Kit;

/// <summary>Where a kit builder puts a node in its parent: anchors, pivot, offset and size, made by the factories below.</summary>
public readonly record struct Place(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size)
{
    private static readonly Vector2 Middle = new(0.5f);
    private static readonly Vector2 TopLeft = new(0, 1);

    /// <summary>A rectangle at (x, y) from the parent's top-left corner, y down; the pivot is that corner.</summary>
    public static Place At(float x, float y, float width, float height) =>
        new(TopLeft, TopLeft, TopLeft, new Vector2(x, -y), new Vector2(width, height));

    /// <summary>A rectangle centred in the parent, for windows that scale about their middle.</summary>
    public static Place Centre(float width, float height) => new(Middle, Middle, Middle, Vector2.Zero, new Vector2(width, height));

    /// <summary>The parent's whole rectangle.</summary>
    public static Place Fill { get; } = Inset(0, 0, 0, 0);

    /// <summary>The parent's rectangle less the given insets (left, bottom, right, top), so it follows the parent's size.</summary>
    public static Place Inset(float left, float bottom, float right, float top) =>
        new(Vector2.Zero, Vector2.One, Middle, new Vector2((left - right) / 2, (bottom - top) / 2), new Vector2(-(left + right), -(bottom + top)));

    /// <summary>A rectangle pinned to one point of the parent (fractions, y up), offset from it; the pivot is that point unless given.</summary>
    public static Place Pinned(Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivot = null) =>
        new(anchor, anchor, pivot ?? anchor, offset, size);

    /// <summary>A rectangle whose anchors span part of the parent: <paramref name="size"/> is added to that span.</summary>
    public static Place Spanning(Vector2 anchorMin, Vector2 anchorMax, Vector2 offset, Vector2 size, Vector2 pivot) =>
        new(anchorMin, anchorMax, pivot, offset, size);

    /// <summary>Gives <paramref name="transform"/> this placement.</summary>
    public void ApplyTo(RectTransform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        transform.AnchorMin = AnchorMin;
        transform.AnchorMax = AnchorMax;
        transform.Pivot = Pivot;
        transform.AnchoredPosition = Position;
        transform.SizeDelta = Size;
    }
}
