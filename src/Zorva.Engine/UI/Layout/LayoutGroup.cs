using System.Numerics;
using Zorva.Engine.Scene;
using Zorva.Engine.UI.Typography;

namespace Zorva.Engine.UI.Layout;

/// <summary>Base of the layout groups: places the active children of its object every layout phase.</summary>
public abstract class LayoutGroup : Component, ILayoutElement
{
    /// <summary>Space kept free inside the rectangle.</summary>
    public Padding Padding { get; set; }

    /// <summary>Where the children sit when they need less room than the rectangle has.</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>The width the children need, padding included.</summary>
    public abstract float PreferredWidth { get; }

    /// <summary>The height the children need when the group is <paramref name="width"/> wide, padding included.</summary>
    public abstract float GetPreferredHeight(float width);

    /// <summary>Places the children now.</summary>
    public abstract void Arrange();

    /// <inheritdoc/>
    protected internal override void OnEnable() => Host.Layouts.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => GameObject.Host?.Layouts.Remove(this);

    /// <summary>The children that take part, in sibling order.</summary>
    protected List<GameObject> LaidOutChildren()
    {
        var list = new List<GameObject>(GameObject.ChildCount);
        foreach (var child in GameObject.Children)
        {
            if (!LayoutSizes.Ignored(child))
                list.Add(child);
        }
        return list;
    }

    /// <summary>Alignment as fractions: 0 left/top, 0.5 centre, 1 right/bottom.</summary>
    protected (float X, float Y) AlignmentFactors => (((int)ChildAlignment % 3) * 0.5f, ((int)ChildAlignment / 3) * 0.5f);

    /// <summary>Puts a child's rectangle at (x, y) from this rectangle's top-left corner (y down) with the given size.</summary>
    protected static void Place(GameObject child, float x, float y, float width, float height)
    {
        var t = child.Transform;
        var pivot = t.Pivot;
        t.AnchorMin = t.AnchorMax = new Vector2(0, 1);
        t.SizeDelta = new Vector2(width, height);
        t.AnchoredPosition = new Vector2(x + width * pivot.X, -(y + height * (1 - pivot.Y)));
    }

    /// <summary>The preferred width of a child whose width the group sets.</summary>
    protected static float ChildWidth(GameObject child) => LayoutSizes.PreferredWidth(child, currentWhenEmpty: false);

    /// <summary>The preferred height at a width of a child whose height the group sets.</summary>
    protected static float ChildHeight(GameObject child, float width) => LayoutSizes.PreferredHeight(child, width, currentWhenEmpty: false);
}
