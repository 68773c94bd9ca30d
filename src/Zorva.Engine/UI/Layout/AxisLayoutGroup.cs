using Zorva.Engine.Scene;

namespace Zorva.Engine.UI.Layout;

/// <summary>Children in one row or column with spacing; the common part of the vertical and horizontal groups.</summary>
public abstract class AxisLayoutGroup : LayoutGroup
{
    /// <summary>Space between neighbouring children.</summary>
    public float Spacing { get; set; }

    /// <summary>Whether the group sets each child's width (to its preferred width, or the full width when expanding).</summary>
    public bool ControlChildWidth { get; set; }

    /// <summary>Whether the group sets each child's height.</summary>
    public bool ControlChildHeight { get; set; }

    /// <summary>Whether controlled children fill the whole width of the group (across a column) or share extra width (along a row).</summary>
    public bool ChildForceExpandWidth { get; set; }

    /// <summary>Whether controlled children fill the whole height of the group (across a row) or share extra height (along a column).</summary>
    public bool ChildForceExpandHeight { get; set; }

    /// <summary>True for a column, false for a row.</summary>
    protected abstract bool Vertical { get; }

    /// <inheritdoc/>
    public override float PreferredWidth
    {
        get
        {
            var children = LaidOutChildren();
            if (Vertical)
                return Padding.Horizontal + (children.Count == 0 ? 0 : children.Max(Width));
            return Padding.Horizontal + children.Sum(Width) + Gaps(children.Count);
        }
    }

    /// <inheritdoc/>
    public override float GetPreferredHeight(float width)
    {
        var children = LaidOutChildren();
        if (children.Count == 0)
            return Padding.Vertical;
        if (Vertical)
        {
            float inner = Math.Max(0, width - Padding.Horizontal);
            return Padding.Vertical + children.Sum(c => Height(c, CrossWidth(c, inner))) + Gaps(children.Count);
        }
        return Padding.Vertical + children.Max(c => Height(c, Width(c)));
    }

    /// <inheritdoc/>
    public override void Arrange()
    {
        var children = LaidOutChildren();
        var rect = Transform.Rect;
        float innerW = Math.Max(0, rect.Width - Padding.Horizontal), innerH = Math.Max(0, rect.Height - Padding.Vertical);
        var (ax, ay) = AlignmentFactors;
        var sizes = children.Select(c =>
        {
            float w = Vertical ? CrossWidth(c, innerW) : Width(c);
            float h = Height(c, w);
            if (!Vertical && ControlChildHeight && ChildForceExpandHeight)
                h = innerH;
            return (W: w, H: h);
        }).ToList();
        float along = sizes.Sum(s => Vertical ? s.H : s.W) + Gaps(children.Count);
        float free = (Vertical ? innerH : innerW) - along;
        bool share = free > 0 && children.Count > 0 && (Vertical ? ControlChildHeight && ChildForceExpandHeight : ControlChildWidth && ChildForceExpandWidth);
        if (share)
        {
            float extra = free / children.Count;
            sizes = [.. sizes.Select(s => Vertical ? (s.W, s.H + extra) : (s.W + extra, s.H))];
            free = 0;
        }
        float pos = (Vertical ? Padding.Top : Padding.Left) + Math.Max(0, free) * (Vertical ? ay : ax);
        for (int i = 0; i < children.Count; i++)
        {
            var (w, h) = sizes[i];
            if (Vertical)
                Place(children[i], Padding.Left + (innerW - w) * ax, pos, w, h);
            else
                Place(children[i], pos, Padding.Top + (innerH - h) * ay, w, h);
            pos += (Vertical ? h : w) + Spacing;
        }
    }

    private float CrossWidth(GameObject child, float inner)
    {
        if (!ControlChildWidth)
            return child.Transform.Rect.Width;
        return ChildForceExpandWidth ? inner : Math.Min(ChildWidth(child), inner);
    }

    private float Width(GameObject child) => ControlChildWidth ? ChildWidth(child) : child.Transform.Rect.Width;

    private float Height(GameObject child, float width) => ControlChildHeight ? ChildHeight(child, width) : child.Transform.Rect.Height;

    private float Gaps(int count) => count > 1 ? Spacing * (count - 1) : 0;
}
