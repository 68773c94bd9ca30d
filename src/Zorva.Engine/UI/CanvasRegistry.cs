/*
 * Tracks enabled canvases and sorts them on demand. A Canvas adds itself when enabled and removes
 * itself when disabled; each InDrawingOrder call filters and sorts afresh, so a changed sort order
 * or sibling position needs no notification. The result and path lists are reused between calls.
 */
using Zorva.Engine.Scene;

namespace Zorva.Engine.UI;

/// <summary>The enabled canvases of a host, handed out in drawing order.</summary>
public sealed class CanvasRegistry
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _ordered = [];
    private readonly List<int> _pathA = [], _pathB = [];

    internal void Add(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
            _canvases.Add(canvas);
    }

    internal void Remove(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>The enabled canvases, back to front: by sort order, then hierarchy order.</summary>
    public IReadOnlyList<Canvas> InDrawingOrder()
    {
        _ordered.Clear();
        foreach (var canvas in _canvases)
        {
            if (canvas.IsActiveAndEnabled)
                _ordered.Add(canvas);
        }
        // Insertion sort: stable, and the list is short and usually already in order.
        for (int i = 1; i < _ordered.Count; i++)
        {
            var item = _ordered[i];
            int j = i - 1;
            while (j >= 0 && Compare(_ordered[j], item) > 0)
            {
                _ordered[j + 1] = _ordered[j];
                j--;
            }
            _ordered[j + 1] = item;
        }
        // This same list is refilled by the next call, so callers must not keep it.
        return _ordered;
    }

    private int Compare(Canvas a, Canvas b)
    {
        if (a.SortOrder != b.SortOrder)
            return a.SortOrder.CompareTo(b.SortOrder);
        // A tie stops the insertion sort from moving the later item past the earlier one.
        if (!ReferenceEquals(a.GameObject.Scene, b.GameObject.Scene))
            return 0;
        Fill(_pathA, a.GameObject);
        Fill(_pathB, b.GameObject);
        for (int i = 0; i < Math.Min(_pathA.Count, _pathB.Count); i++)
        {
            if (_pathA[i] != _pathB[i])
                return _pathA[i].CompareTo(_pathB[i]);
        }
        // One path is a prefix of the other: [0, 2] sorts before [0, 2, 1], putting a nested
        // canvas above its ancestor.
        return _pathA.Count.CompareTo(_pathB.Count);
    }

    private static void Fill(List<int> path, GameObject target)
    {
        path.Clear();
        for (var o = target; o is not null; o = o.Parent)
            path.Add(o.SiblingIndex);
        // Collected leaf to root, but comparison must start at the root.
        path.Reverse();
    }
}
