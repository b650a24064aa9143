using Phalanx.Engine.Rendering;

namespace Phalanx.Engine.Ui;

/// <summary>
/// Base of the pressable controls. A press counts when the pointer goes down and comes up over the control
/// while it is interactable; the target graphic is tinted for the normal, pressed and disabled states.
/// </summary>
public abstract class UiSelectable : Component, IUiPointerHandler
{
    private UiGraphic? _target;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by state; the first graphic on this object unless set.</summary>
    public UiGraphic? TargetGraphic
    {
        get => _target is { IsDestroyed: false } ? _target : _target = GetComponent<UiGraphic>();
        set => _target = value;
    }

    public Color NormalTint { get; set; } = Color.White;

    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Interactable here and in every enclosing group, as of the last UI pass.</summary>
    public bool IsInteractableInHierarchy => Interactable && GroupInteractable;

    /// <summary>Presses that ran the control's action; lets test drivers tell whether a tap landed.</summary>
    internal int ActivationCount { get; private set; }

    internal bool GroupInteractable { get; set; } = true;

    bool IUiPointerHandler.AcceptsPointer => Interactable;

    void IUiPointerHandler.OnPointerDown(in UiPointerEvent e)
    {
    }

    void IUiPointerHandler.OnPointerUp(in UiPointerEvent e)
    {
        if (e.IsCanceled || !e.IsOverTarget || !Interactable || !IsActiveAndEnabled)
        {
            return;
        }

        ActivationCount++;
        World.GetService<UiSystem>()?.NotifyPressed(this);
        OnPressed();
    }

    private protected void CountActivation() => ActivationCount++;

    /// <summary>The control's action for one completed press.</summary>
    protected abstract void OnPressed();

    /// <summary>Called by the draw pass before this object's graphics are drawn.</summary>
    internal void UpdateTint(bool groupInteractable, bool pressed)
    {
        GroupInteractable = groupInteractable;
        var target = TargetGraphic;
        if (target is null)
        {
            return;
        }

        target.Tint = !IsInteractableInHierarchy ? DisabledTint : pressed ? PressedTint : NormalTint;
    }
}
