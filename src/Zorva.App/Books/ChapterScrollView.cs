using Zorva.Engine.UI.Events;
using Zorva.Engine.UI.Scrolling;

namespace Zorva.App.Books;

/// <summary>The book page's pager: a drag or a wheel notch moves one chapter page; the page itself runs the tween.</summary>
public sealed class ChapterScrollView : ScrollView
{
    /// <summary>A drag further than this share of the page width turns the page.</summary>
    public const float TurnShare = 0.12f;

    /// <summary>Told the page index (0, −1, …) that a drag or the wheel chose.</summary>
    public Action<int>? PageChosen { get; set; }

    /// <summary>Set while the page tween runs: the content is not dragged meanwhile.</summary>
    public bool Paging { get; set; }

    public ChapterScrollView()
    {
        Horizontal = true;
        Vertical = false;
        Inertia = false;
    }

    private int PageOf(float x) => Viewport is { Rect.Width: > 0 } view ? (int)MathF.Round(x / view.Rect.Width) : 0;

    public override void OnBeginDrag(PointerEventData data)
    {
        if (!Paging)
            base.OnBeginDrag(data);
    }

    public override void OnEndDrag(PointerEventData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!Dragging)
            return;
        base.OnEndDrag(data);
        StopMovement();
        if (Content is null || Viewport is null)
            return;
        float width = Viewport.Rect.Width;
        float travel = data.Position.X - data.PressPosition.X;
        int page = PageOf(Content.AnchoredPosition.X - travel);
        if (MathF.Abs(travel) > width * TurnShare)
            page += travel < 0 ? -1 : 1;
        PageChosen?.Invoke(page);
    }

    public override void OnScroll(PointerEventData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (Paging || Content is null)
            return;
        float delta = data.ScrollDelta.Y != 0 ? data.ScrollDelta.Y : data.ScrollDelta.X;
        if (delta == 0)
            return;
        // Wheel down (negative) reads on, like the right arrow.
        PageChosen?.Invoke(PageOf(Content.AnchoredPosition.X) + (delta < 0 ? -1 : 1));
    }
}
