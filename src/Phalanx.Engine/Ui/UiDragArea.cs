namespace Phalanx.Engine.Ui;

/// <summary>
/// Forwards presses and drags over its rectangle as events (a floating joystick, a swipe area, a scroll list).
/// Needs a raycast graphic on this object or a child to be hit; an invisible one (alpha 0) is enough.
/// </summary>
public sealed class UiDragArea : Component, IUiPointerHandler, IUiDragHandler
{
    public event Action<UiPointerEvent>? PointerDown;

    public event Action<UiPointerEvent>? PointerUp;

    public event Action<UiPointerEvent>? DragBegan;

    public event Action<UiPointerEvent>? Dragged;

    public event Action<UiPointerEvent>? DragEnded;

    public bool Interactable { get; set; } = true;

    /// <summary>False starts the drag with the press, so the first movement already arrives as a drag.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>True from the press until its release or cancel.</summary>
    public bool IsHeld { get; private set; }

    public bool IsDragging { get; private set; }

    bool IUiPointerHandler.AcceptsPointer => Interactable;

    bool IUiDragHandler.UsesDragThreshold => UseDragThreshold;

    void IUiPointerHandler.OnPointerDown(in UiPointerEvent e)
    {
        IsHeld = true;
        PointerDown?.Invoke(e);
    }

    void IUiPointerHandler.OnPointerUp(in UiPointerEvent e)
    {
        IsHeld = false;
        PointerUp?.Invoke(e);
    }

    void IUiDragHandler.OnDragBegin(in UiPointerEvent e)
    {
        IsDragging = true;
        DragBegan?.Invoke(e);
    }

    void IUiDragHandler.OnDrag(in UiPointerEvent e) => Dragged?.Invoke(e);

    void IUiDragHandler.OnDragEnd(in UiPointerEvent e)
    {
        IsDragging = false;
        DragEnded?.Invoke(e);
    }

    protected internal override void OnBecameInactive()
    {
        IsHeld = false;
        IsDragging = false;
    }
}
