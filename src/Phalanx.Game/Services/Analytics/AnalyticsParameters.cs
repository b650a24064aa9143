using System.Collections;

namespace Phalanx.Game.Services.Analytics;

/// <summary>
/// The parameters of one event, in the order they were added (the order is part of what is sent and
/// stored). Values are ints, bools, floats, doubles, strings or null.
/// </summary>
public sealed class AnalyticsParameters : IEnumerable<KeyValuePair<string, object?>>
{
    private readonly List<KeyValuePair<string, object?>> _items = new();

    public int Count => _items.Count;

    public object? this[string name]
    {
        get
        {
            foreach (var item in _items)
            {
                if (item.Key == name)
                {
                    return item.Value;
                }
            }

            throw new KeyNotFoundException(name);
        }
    }

    /// <summary>Adds a parameter; a name given twice keeps its first place and takes the new value.</summary>
    public void Add(string name, object? value)
    {
        for (var i = 0; i < _items.Count; i++)
        {
            if (_items[i].Key == name)
            {
                _items[i] = new KeyValuePair<string, object?>(name, value);
                return;
            }
        }

        _items.Add(new KeyValuePair<string, object?>(name, value));
    }

    public IEnumerator<KeyValuePair<string, object?>> GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
