using Zorva.Engine.Scene;
using Zorva.Engine.Tweens;
using Zorva.Engine.UI.Events;
using Zorva.Engine.UI.Layout;
using Zorva.Engine.UI.Scrolling;

namespace Zorva.App.Home;

/// <summary>
/// A sideways scroll view that comes to rest on whole pages (0 for the first, −1, −2, … for the next ones) and then
/// tells the page that owns it which page is showing.
/// </summary>
public class ContentScrollRectCtr : ScrollView
{
    public const float SnapSeconds = 0.3f;
    public const float NudgePixels = 5;

    public float pageWidth;
    public int prevPageIndex;
    public int pageIndex;

    private Tween? _snap;

    public ContentScrollRectCtr()
    {
        Horizontal = true;
        Vertical = false;
    }

    /// <summary>Places the content at (<paramref name="x_pos"/>, 0) at once.</summary>
    public void ReSet_Content_Position(float x_pos)
    {
        _snap?.Kill();
        if (Content is not null)
            Content.AnchoredPosition = new System.Numerics.Vector2(x_pos, 0);
    }

    public override void OnBeginDrag(PointerEventData data)
    {
        MeasurePage();
        base.OnBeginDrag(data);
    }

    public override void OnEndDrag(PointerEventData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        base.OnEndDrag(data);
        StopMovement();
        if (Content is null || pageWidth <= 0)
            return;
        int children = Content.GameObject.ChildCount;
        float x = Content.AnchoredPosition.X;
        int page = (int)Math.Round(x / pageWidth, MidpointRounding.ToEven);
        if (page == prevPageIndex && MathF.Abs(data.LastMove.X) >= NudgePixels)
            page += Math.Sign(data.LastMove.X);
        page = Math.Clamp(page, Math.Min(0, 1 - children), 0);
        var content = Content;
        float y = content.AnchoredPosition.Y;
        _snap?.Kill();
        int settled = page;
        _snap = Host.Tweens.Value(x, page * pageWidth, SnapSeconds, v => content.AnchoredPosition = new System.Numerics.Vector2(v, y))
            .WithEase(Ease.OutCubic).WithTarget(this).OnComplete(() => Finish(settled));
        if (page > -children && page <= 0 && GameObject.Parent?.Name == "Character")
            Owner()?.OnPageMoving(page);
        prevPageIndex = page;
        pageIndex = page;
    }

    protected override void Start() => MeasurePage();

    protected override void OnDestroy() => _snap?.Kill();

    private void MeasurePage()
    {
        if (Content is null)
            return;
        var owner = Content.GameObject;
        if (owner.GetComponent<GridLayoutGroup>() is { } grid)
            pageWidth = grid.CellSize.X + grid.Spacing.X;
        else if (owner.GetComponent<AxisLayoutGroup>() is { } row && owner.ChildCount > 0)
            pageWidth = owner.GetChild(0).Transform.Rect.Width + row.Spacing;
    }

    // The page that owns the view is the one its parent is named after; any other parent hears nothing.
    private void Finish(int page)
    {
        if (GameObject.Parent?.Name is "Tutorial" or "Chapter" or "Character" or "CharaAlbum")
            Owner()?.OnPageSettled(page);
    }

    private IContentPageOwner? Owner() => GameObject.Parent?.GetComponentInParent<IContentPageOwner>();
}
