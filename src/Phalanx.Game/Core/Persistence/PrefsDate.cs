using System.Globalization;
using Phalanx.Engine;
using Phalanx.Engine.Storage;

namespace Phalanx.Game.Core.Persistence;

/// <summary>
/// A date-time kept as the signed decimal text of its 64-bit binary form (see <see cref="DateBinary"/>).
/// A missing key takes the default and writes it at once, so the key exists from then on.
/// </summary>
public sealed class PrefsDate
{
    private readonly PreferenceStore _store;
    private readonly string _key;
    private readonly TimeSpan _localOffset;
    private DateTime _value;

    /// <param name="localOffset">The local zone's offset from universal time, used for local dates.</param>
    /// <param name="log">Where an unreadable entry is reported; it then restarts from the default.</param>
    public PrefsDate(PreferenceStore store, string key, DateTime defaultValue, TimeSpan localOffset, Log? log = null)
    {
        _store = store;
        _key = key;
        _localOffset = localOffset;
        if (store.HasKey(key))
        {
            var text = store.GetString(key, string.Empty);
            if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var binary) && DateBinary.TryDecode(binary, localOffset, out var date))
            {
                _value = date;
                return;
            }

            // One broken entry must not stop every later start; the default replaces it.
            log?.Error($"Preference '{key}' holds '{Shorten(text)}', which is not a date (a signed 64-bit date number was expected); it restarts from {defaultValue:O}.");
        }

        _value = defaultValue;
        Write();
    }

    public event Action<DateTime>? OnValueChanged;

    public string Key => _key;

    public DateTime Value
    {
        get => _value;
        set
        {
            // Dates are equal when their ticks are; the kind is ignored.
            if (_value.Ticks == value.Ticks)
            {
                return;
            }

            _value = value;
            Write();
            OnValueChanged?.Invoke(value);
        }
    }

    private void Write() =>
        _store.SetString(_key, DateBinary.Encode(_value, _localOffset).ToString(CultureInfo.InvariantCulture));

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";
}
