using Phalanx.Engine.Storage;

namespace Phalanx.Game.Core.Persistence;

/// <summary>
/// A double in memory, stored as a 32-bit float: after a restart the value is the float-rounded one
/// (balances above 2^24 lose their lowest units).
/// </summary>
public sealed class PrefsDouble
{
    private readonly PreferenceStore _store;
    private readonly string _key;
    private double _value;

    public PrefsDouble(PreferenceStore store, string key, double defaultValue)
    {
        _store = store;
        _key = key;
        _value = store.HasKey(key) ? store.GetFloat(key, (float)defaultValue) : defaultValue;
    }

    public event Action<double>? OnValueChanged;

    public string Key => _key;

    public double Value
    {
        get => _value;
        set
        {
            // Compared before narrowing, as the in-memory value keeps full precision.
            if (_value.Equals(value))
            {
                return;
            }

            _value = value;
            _store.SetFloat(_key, (float)value);
            OnValueChanged?.Invoke(value);
        }
    }
}
