using Zorva.Engine.Scene;

namespace Zorva.Engine.UI.Layout;

/// <summary>Settles the enabled fitters and layout groups once per frame, parents before children, and on each object
/// the fitter before the group, so that a group arranges its children in its final size.</summary>
internal sealed class LayoutRunner
{
    private readonly List<Component> _items = [];
    private readonly List<(int Depth, int Order, Component Item)> _ordered = [];

    public void Add(Component item)
    {
        if (!_items.Contains(item))
            _items.Add(item);
    }

    public void Remove(Component item) => _items.Remove(item);

    public void Run()
    {
        _ordered.Clear();
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (!item.IsActiveAndEnabled)
                continue;
            int depth = 0;
            for (var o = item.GameObject.Parent; o is not null; o = o.Parent)
                depth++;
            _ordered.Add((depth, item is ContentSizeFitter ? 0 : 1, item));
        }
        _ordered.Sort((a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Order.CompareTo(b.Order));
        foreach (var (_, _, item) in _ordered)
        {
            if (item is ContentSizeFitter fitter)
                fitter.Fit();
            else if (item is LayoutGroup group)
                group.Arrange();
        }
    }
}
