namespace Toyworks.Engine.UI;

/// <summary>Where the pointer is, for a handler: in window pixels and in the units of the canvas that was hit.</summary>
public readonly struct PointerEvent
{
    public PointerEvent(Vector2 screenPosition, Canvas canvas)
    {
        this.screenPosition = screenPosition;
        this.canvas = canvas;
        canvasPosition = canvas.ScreenToCanvas(screenPosition);
    }

    public readonly Vector2 screenPosition;
    public readonly Vector2 canvasPosition;
    public readonly Canvas canvas;
}

/// <summary>
/// A component that takes the pointer: the event system delivers to the first handler found on the hit graphic's
/// object or above it. A handler that is not <see cref="interactable"/> still stops the pointer (a greyed-out button
/// over a popup's background must not close the popup) but hears nothing.
/// </summary>
public interface IPointerHandler
{
    bool interactable { get; }
}

public interface IPointerDownHandler : IPointerHandler
{
    void OnPointerDown(in PointerEvent e);
}

public interface IPointerUpHandler : IPointerHandler
{
    void OnPointerUp(in PointerEvent e);
}

/// <summary>Pressed and released over the same handler.</summary>
public interface IPointerClickHandler : IPointerHandler
{
    void OnPointerClick(in PointerEvent e);
}

/// <summary>Each frame the button stays down after it went down on this handler, wherever the pointer is.</summary>
public interface IDragHandler : IPointerHandler
{
    void OnDrag(in PointerEvent e);
}

/// <summary>
/// Told when a drag starts on it or below it: at the press when it is itself the pressed handler, or, when the press
/// went to a control below it (a button in a scroll list), once the pointer has moved past the drag threshold, which
/// cancels that control's press.
/// </summary>
public interface IBeginDragHandler : IDragHandler
{
    void OnBeginDrag(in PointerEvent e);
}

/// <summary>Told when the button is released after a drag it took.</summary>
public interface IEndDragHandler : IDragHandler
{
    void OnEndDrag(in PointerEvent e);
}

/// <summary>The mouse wheel turned over it or over a control below it; <paramref name="delta"/> is in notches, positive away from the player.</summary>
public interface IScrollHandler : IPointerHandler
{
    void OnScroll(in PointerEvent e, float delta);
}
