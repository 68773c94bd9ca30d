using Zorva.Engine.Input;
using Zorva.Engine.Scene;
using Zorva.Engine.UI.Events;
using Zorva.Engine.UI.Scrolling;

namespace Zorva.App.Home;

/// <summary>
/// Sits before a horizontal list inside the vertical page: a drag that starts mostly sideways moves the list, any
/// other drag (and the vertical wheel) moves the page, so shelves never trap the reader's scrolling.
/// </summary>
internal sealed class NestedScrollRouter : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private bool _toPage;

    private RecyclingListView? List => GetComponent<RecyclingListView>();

    private ScrollView? Page => GameObject.Parent?.GetComponentInParent<ScrollView>();

    public void OnInitializePotentialDrag(PointerEventData data)
    {
        List?.OnInitializePotentialDrag(data);
        Page?.OnInitializePotentialDrag(data);
    }

    public void OnBeginDrag(PointerEventData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var travel = data.Position - data.PressPosition;
        _toPage = MathF.Abs(travel.Y) > MathF.Abs(travel.X);
        if (_toPage)
            Page?.OnBeginDrag(data);
        else
            List?.OnBeginDrag(data);
    }

    public void OnDrag(PointerEventData data)
    {
        if (_toPage)
            Page?.OnDrag(data);
        else
            List?.OnDrag(data);
    }

    public void OnEndDrag(PointerEventData data)
    {
        if (_toPage)
            Page?.OnEndDrag(data);
        else
            List?.OnEndDrag(data);
    }

    /// <summary>A sideways wheel (or tilt) steps the list by one item a notch; an upright one scrolls the page.</summary>
    public void OnScroll(PointerEventData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.ScrollDelta.X != 0 && List is { } list)
        {
            list.SnapTo(list.NearestIndex + Math.Sign(data.ScrollDelta.X));
            return;
        }
        if (data.ScrollDelta.Y != 0)
            Page?.OnScroll(data);
    }
}
