/*
 * Reads the store once, at construction; after that, reads come from memory, and a changed value
 * goes to the store and then to subscribers.
 */
using Phalanx.Engine.Storage;

namespace Phalanx.Game.Core.Persistence;

/// <summary>An int kept in the preference store under one key, cached in memory.</summary>
public sealed class PrefsInt
{
    private readonly PreferenceStore _store;
    private readonly string _key;
    private int _value;

    public PrefsInt(PreferenceStore store, string key, int defaultValue)
    {
        _store = store;
        _key = key;
        _value = store.HasKey(key) ? store.GetInt(key, defaultValue) : defaultValue;
    }

    public event Action<int>? OnValueChanged;

    public string Key => _key;

    public int Value
    {
        get => _value;
        set
        {
            // Setting the value already held does nothing, so a default used for a missing key
            // stays unstored until a different value is set.
            if (_value == value)
            {
                return;
            }

            _value = value;
            _store.SetInt(_key, value);
            OnValueChanged?.Invoke(value);
        }
    }
}
