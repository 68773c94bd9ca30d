using Zorva.Engine;
using Zorva.Engine.Scene;
using Zorva.Engine.Tweens;
using Zorva.Engine.UI.Layout;

namespace Zorva.App.Home;

/// <summary>What the paging scroll views share: the width of one page, the page a released drag lands on, and the slide there.</summary>
internal static class PageSnap
{
    public const float Seconds = 0.3f;

    /// <summary>A grid's cell plus spacing, else a row's first child plus spacing; null when the content has neither.</summary>
    public static float? WidthOf(RectTransform content)
    {
        var owner = content.GameObject;
        if (owner.GetComponent<GridLayoutGroup>() is { } grid)
            return grid.CellSize.X + grid.Spacing.X;
        if (owner.GetComponent<AxisLayoutGroup>() is { } row && owner.ChildCount > 0)
            return owner.GetChild(0).Transform.Rect.Width + row.Spacing;
        return null;
    }

    /// <summary>
    /// The nearest page of the content's x (halves to even); when that is still <paramref name="previous"/>, a last
    /// movement of at least <paramref name="nudge"/> moves one page its way.
    /// </summary>
    public static int Landing(float x, float pageWidth, int previous, float lastMoveX, float nudge)
    {
        int page = (int)Math.Round(x / pageWidth, MidpointRounding.ToEven);
        if (page == previous && MathF.Abs(lastMoveX) >= nudge)
            page += Math.Sign(lastMoveX);
        return page;
    }

    /// <summary>Slides the content's x to <paramref name="page"/> × <paramref name="pageWidth"/>, keeping its y, then runs <paramref name="done"/>.</summary>
    public static Tween Slide(EngineHost host, RectTransform content, int page, float pageWidth, object owner, Action done)
    {
        float y = content.AnchoredPosition.Y;
        return host.Tweens.Value(content.AnchoredPosition.X, page * pageWidth, Seconds, v => content.AnchoredPosition = new System.Numerics.Vector2(v, y))
            .WithEase(Ease.OutCubic).WithTarget(owner).OnComplete(done);
    }
}
