namespace Phalanx.Game.Squad.Stats;

/// <summary>One named number. Every write raises <see cref="OnValueChanged"/>, even one that keeps the value.</summary>
public sealed class CharacterStat
{
    private readonly StatType _statType;
    private float _value;

    public CharacterStat(StatType statType, float value)
    {
        _statType = statType;
        _value = value;
    }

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

    public override string ToString() => $"{_statType} {_value}";
}
