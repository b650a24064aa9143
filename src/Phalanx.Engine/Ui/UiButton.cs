namespace Phalanx.Engine.Ui;

/// <summary>A push button: <see cref="Clicked"/> runs once per completed press.</summary>
public sealed class UiButton : UiSelectable
{
    public event Action? Clicked;

    /// <summary>Removes every handler (screens unbind their buttons when they go inactive).</summary>
    public void RemoveAllClickHandlers() => Clicked = null;

    protected override void OnPressed() => Clicked?.Invoke();
}
