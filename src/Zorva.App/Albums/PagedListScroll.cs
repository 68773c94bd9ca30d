using Zorva.App.Home;
using Zorva.Engine.UI.Events;
using Zorva.Engine.UI.Scrolling;

namespace Zorva.App.Albums;

/// <summary>
/// An up-and-down list inside a page of a sideways pager: a drag that starts mostly sideways turns the pages
/// instead of scrolling the list.
/// </summary>
public sealed class PagedListScroll : ScrollView
{
    private ContentScrollRectCtr? _pager;

    public override void OnBeginDrag(PointerEventData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var travel = data.Position - data.PressPosition;
        _pager = MathF.Abs(travel.X) > MathF.Abs(travel.Y) ? GameObject.Parent?.GetComponentInParent<ContentScrollRectCtr>() : null;
        if (_pager is not null)
            _pager.OnBeginDrag(data);
        else
            base.OnBeginDrag(data);
    }

    public override void OnDrag(PointerEventData data)
    {
        if (_pager is not null)
            _pager.OnDrag(data);
        else
            base.OnDrag(data);
    }

    public override void OnEndDrag(PointerEventData data)
    {
        if (_pager is not null)
            _pager.OnEndDrag(data);
        else
            base.OnEndDrag(data);
        _pager = null;
    }
}
