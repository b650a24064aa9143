namespace Phalanx.Engine.Ui;

/// <summary>Settings for a whole subtree: alpha multiplies every graphic below; the flags gate the pointer.</summary>
public sealed class UiGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False: controls below still block the pointer but take no presses, and show as disabled.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False: nothing below is hit, so the pointer passes through to whatever lies underneath.</summary>
    public bool BlocksInput { get; set; } = true;
}
