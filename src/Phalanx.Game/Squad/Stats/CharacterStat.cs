namespace Phalanx.Game.Squad.Stats;

/// <summary>A named multiplier around 1; readers take <see cref="Value"/> at the moment they need it.</summary>
public class CharacterStat
{
    private readonly StatType _statType;
    private float _value;

    public CharacterStat(StatType statType, float value)
    {
        _statType = statType;
        _value = value;
    }

    /// <summary>Raised on every write, also when the value did not change.</summary>
    public event Action<CharacterStat>? OnValueChanged;

    public StatType StatType => _statType;

    public float Value
    {
        get => _value;
        set
        {
            _value = value;
            OnValueChanged?.Invoke(this);
        }
    }
}
