namespace Phalanx.Engine.Ui;

/// <summary>
/// A component that takes presses. The pointer reaches the nearest handler at or above the top-most raycast
/// graphic under it. Every down is followed by exactly one up (possibly canceled) to the same handler.
/// </summary>
public interface IUiPointerHandler
{
    /// <summary>False makes the element block the pointer without taking presses (a disabled button).</summary>
    bool AcceptsPointer => true;

    void OnPointerDown(in UiPointerEvent e);

    void OnPointerUp(in UiPointerEvent e);
}
