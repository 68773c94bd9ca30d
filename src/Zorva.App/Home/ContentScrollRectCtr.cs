using Zorva.Engine.Scene;
using Zorva.Engine.Tweens;
using Zorva.Engine.UI.Events;
using Zorva.Engine.UI.Scrolling;

namespace Zorva.App.Home;

/// <summary>
/// A sideways scroll view that comes to rest on whole pages (0 for the first, −1, −2, … for the next ones) and then
/// tells the page that owns it which page is showing.
/// </summary>
public class ContentScrollRectCtr : ScrollView
{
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
        int page = Math.Clamp(PageSnap.Landing(Content.AnchoredPosition.X, pageWidth, prevPageIndex, data.LastMove.X, NudgePixels),
            Math.Min(0, 1 - children), 0);
        _snap?.Kill();
        _snap = PageSnap.Slide(Host, Content, page, pageWidth, this, () => Finish(page));
        if (page > -children && page <= 0 && GameObject.Parent?.Name == "Character")
            Owner()?.OnPageMoving(page);
        prevPageIndex = page;
        pageIndex = page;
    }

    protected override void Start() => MeasurePage();

    protected override void OnDestroy() => _snap?.Kill();

    private void MeasurePage()
    {
        if (Content is not null)
            pageWidth = PageSnap.WidthOf(Content) ?? pageWidth;
    }

    // The page that owns the view is the one its parent is named after; any other parent hears nothing.
    private void Finish(int page)
    {
        if (GameObject.Parent?.Name is "Tutorial" or "Chapter" or "Character" or "CharaAlbum")
            Owner()?.OnPageSettled(page);
    }

    private IContentPageOwner? Owner() => GameObject.Parent?.GetComponentInParent<IContentPageOwner>();
}
