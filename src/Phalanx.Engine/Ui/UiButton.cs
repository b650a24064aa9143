namespace Phalanx.Engine.Ui;

/// <summary>A push button: <see cref="Clicked"/> runs once per completed press.</summary>
public sealed class UiButton : UiSelectable
{
    public event Action? Clicked;

    /// <summary>Removes every handler (screens unbind their buttons when they go inactive).</summary>
    public void RemoveAllClickHandlers() => Clicked = null;

    /// <summary>
    /// Runs the button's action as a completed tap would, if it is active and interactable (keyboard
    /// shortcuts, a highlight that forwards taps to the control below it). Returns whether it ran.
    /// </summary>
    public bool Press()
    {
        if (!IsActiveAndEnabled || !IsInteractableInHierarchy)
        {
            return false;
        }

        CountActivation();
        OnPressed();
        return true;
    }

    protected override void OnPressed() => Clicked?.Invoke();
}
