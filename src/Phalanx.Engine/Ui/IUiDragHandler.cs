namespace Phalanx.Engine.Ui;

/// <summary>
/// A component that follows drags. The drag goes to the nearest drag handler at or above the top-most raycast
/// graphic where the press began; once it starts, a different press handler (a button in a scroll list) is canceled.
/// </summary>
public interface IUiDragHandler
{
    /// <summary>False starts the drag on the press itself; true waits until the pointer moved by the system's threshold.</summary>
    bool UsesDragThreshold => true;

    void OnDragBegin(in UiPointerEvent e);

    void OnDrag(in UiPointerEvent e);

    /// <summary>Always follows a drag begin, also when the press was canceled.</summary>
    void OnDragEnd(in UiPointerEvent e);
}
