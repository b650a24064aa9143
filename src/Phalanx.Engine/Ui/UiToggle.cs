namespace Phalanx.Engine.Ui;

/// <summary>An on/off switch flipped by a press; shows <see cref="OnGraphic"/> or <see cref="OffGraphic"/>.</summary>
public sealed class UiToggle : UiSelectable
{
    private bool _isOn;

    /// <summary>Raised with the new value whenever it changes through a press or the <see cref="IsOn"/> setter.</summary>
    public event Action<bool>? ValueChanged;

    public SceneObject? OnGraphic { get; set; }

    public SceneObject? OffGraphic { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
            {
                return;
            }

            SetIsOnWithoutNotify(value);
            ValueChanged?.Invoke(value);
        }
    }

    /// <summary>Shows a stored value without telling listeners (screens set their toggles from saved settings).</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        ShowState();
    }

    protected internal override void OnBecameActive() => ShowState();

    protected override void OnPressed() => IsOn = !_isOn;

    private void ShowState()
    {
        if (OnGraphic.Exists())
        {
            OnGraphic!.SetActive(_isOn);
        }

        if (OffGraphic.Exists())
        {
            OffGraphic!.SetActive(!_isOn);
        }
    }
}
