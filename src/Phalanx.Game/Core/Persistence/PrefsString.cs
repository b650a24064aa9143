/*
 * Loads the stored text once, at construction, and serves it from memory; a changed value is
 * written to the store before subscribers hear of it.
 */
using Phalanx.Engine.Storage;

namespace Phalanx.Game.Core.Persistence;

/// <summary>A string kept in the preference store under one key, cached in memory.</summary>
public sealed class PrefsString
{
    private readonly PreferenceStore _store;
    private readonly string _key;
    private string _value;

    public PrefsString(PreferenceStore store, string key, string defaultValue)
    {
        _store = store;
        _key = key;
        _value = store.HasKey(key) ? store.GetString(key, defaultValue) : defaultValue;
    }

    public event Action<string>? OnValueChanged;

    public string Key => _key;

    public string Value
    {
        get => _value;
        set
        {
            // Null turns into the empty string before the comparison, so setting null on an empty
            // value counts as no change.
            value ??= string.Empty;
            if (string.Equals(_value, value, StringComparison.Ordinal))
            {
                return;
            }

            _value = value;
            _store.SetString(_key, value);
            OnValueChanged?.Invoke(value);
        }
    }
}
