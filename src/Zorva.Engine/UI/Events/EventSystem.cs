using System.Numerics;
using Zorva.Engine.Input;
using Zorva.Engine.Scene;

namespace Zorva.Engine.UI.Events;

/// <summary>Delivers the pointer to the topmost element: down, up, click, drag begin/drag/end, wheel, and keyboard
/// input to the focused widget.</summary>
/// <remarks>Runs in the input phase. Handlers are looked up from the hit object towards the root, so a press on a
/// button's label reaches the button, and a drag that starts on a button inside a scroll view goes to the
/// scroll view: the button then gets its pointer-up at once and no click.</remarks>
public sealed class EventSystem
{
    private readonly EngineHost _host;
    private PointerEventData? _press;
    private GameObject? _pressHandler, _clickHandler, _dragHandler;
    private bool _eligibleForClick, _pressUpSent;

    internal EventSystem(EngineHost host) => _host = host;

    /// <summary>Travel in design units before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10;

    /// <summary>The widget with keyboard focus, if any.</summary>
    public IFocusHandler? Focused { get; private set; }

    /// <summary>Whether a drag is in progress.</summary>
    public bool IsDragging => _press?.Dragging == true;

    /// <summary>The topmost raycast target at a world point, or null.</summary>
    public RaycastHit? Raycast(Vector2 point) =>
        Raycaster.Raycast(_host.Canvases, point, new Vector2(_host.Settings.DesignWidth, _host.Settings.DesignHeight), _host.Window.DrawBeyondDesign);

    /// <summary>Moves keyboard focus (null clears it).</summary>
    public void SetFocus(IFocusHandler? target)
    {
        if (ReferenceEquals(Focused, target))
            return;
        var previous = Focused;
        Focused = target;
        previous?.OnBlur();
        target?.OnFocus();
    }

    internal void Process(InputState input)
    {
        if (input.PointerDown)
            Press(input);
        if (_press is not null && (input.PointerHeld || input.PointerUp))
            Move(input);
        if (input.PointerUp && _press is not null)
            Release(input);
        if (input.Wheel != Vector2.Zero)
            Scroll(input);
        if (Focused is Component { IsActiveAndEnabled: false })
            SetFocus(null);
        Focused?.OnKeyboard(input);
    }

    private void Press(InputState input)
    {
        var hit = Raycast(input.PressPosition);
        _press = new PointerEventData
        {
            Position = input.PressPosition,
            PressPosition = input.PressPosition,
            Time = _host.Time.SinceStart,
            PressTarget = hit?.Target,
            CurrentTarget = hit?.Target,
        };
        _pressHandler = _clickHandler = _dragHandler = null;
        _pressUpSent = false;
        if (hit is not { Interactable: true })
        {
            SetFocus(null);
            return;
        }
        var target = hit.Target;
        var down = Find<IPointerDownHandler>(target, out var downObject);
        _clickHandler = Find<IPointerClickHandler>(target, out var clickObject) is null ? null : clickObject;
        _pressHandler = downObject ?? _clickHandler;
        _dragHandler = Find<IDragHandler>(target, out var dragObject) is null ? null : dragObject;
        _eligibleForClick = true;
        var focus = Find<IFocusHandler>(target, out _);
        SetFocus(focus is Widgets.Selectable { } selectable && !selectable.IsInteractable() ? null : focus);
        down?.OnPointerDown(_press);
        if (_dragHandler is not null)
            Send<IInitializePotentialDragHandler>(_dragHandler, h => h.OnInitializePotentialDrag(_press));
    }

    private void Move(InputState input)
    {
        var press = _press!;
        press.Delta = input.PointerPosition - press.Position;
        if (press.Delta != Vector2.Zero)
            press.LastMove = press.Delta;
        press.Position = input.PointerPosition;
        press.Time = _host.Time.SinceStart;
        if (_dragHandler is null)
            return;
        if (!press.Dragging && Vector2.Distance(press.Position, press.PressPosition) >= DragThreshold)
        {
            press.Dragging = true;
            if (!ReferenceEquals(_pressHandler, _dragHandler))
            {
                SendUp(press);
                _eligibleForClick = false;
            }
            Send<IBeginDragHandler>(_dragHandler, h => h.OnBeginDrag(press));
        }
        if (press.Dragging && press.Delta != Vector2.Zero)
            Send<IDragHandler>(_dragHandler, h => h.OnDrag(press));
    }

    private void Release(InputState input)
    {
        var press = _press!;
        press.Position = input.PointerPosition;
        press.CurrentTarget = Raycast(input.PointerPosition)?.Target;
        SendUp(press);
        if (_eligibleForClick && _clickHandler is not null && press.CurrentTarget is { } over
            && Find<IPointerClickHandler>(over, out var clickObject) is not null && ReferenceEquals(clickObject, _clickHandler))
            Send<IPointerClickHandler>(_clickHandler, h => h.OnPointerClick(press));
        if (press.Dragging && _dragHandler is not null)
            Send<IEndDragHandler>(_dragHandler, h => h.OnEndDrag(press));
        press.Dragging = false;
        _press = null;
        _pressHandler = _clickHandler = _dragHandler = null;
    }

    private void SendUp(PointerEventData press)
    {
        if (_pressUpSent || _pressHandler is null)
            return;
        _pressUpSent = true;
        Send<IPointerUpHandler>(_pressHandler, h => h.OnPointerUp(press));
    }

    private void Scroll(InputState input)
    {
        var hit = Raycast(input.PointerPosition);
        if (hit is not { Interactable: true })
            return;
        var data = new PointerEventData
        {
            Position = input.PointerPosition,
            PressPosition = input.PointerPosition,
            ScrollDelta = input.Wheel,
            Time = _host.Time.SinceStart,
            CurrentTarget = hit.Target,
        };
        Find<IScrollHandler>(hit.Target, out _)?.OnScroll(data);
    }

    // The nearest enabled component of type T from the object up to its root.
    private static T? Find<T>(GameObject start, out GameObject? owner) where T : class
    {
        for (var o = start; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is T handler && components[i].IsActiveAndEnabled)
                {
                    owner = o;
                    return handler;
                }
            }
        }
        owner = null;
        return null;
    }

    // Handlers stay bound to the object they were found on; one gone inactive or destroyed meanwhile gets nothing.
    private static void Send<T>(GameObject target, Action<T> call) where T : class
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy)
            return;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T handler && components[i].IsActiveAndEnabled)
            {
                call(handler);
                return;
            }
        }
    }
}
