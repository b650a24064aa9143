namespace Phalanx.Engine.Ui;

/// <summary>
/// The one lookup every visible text goes through: keyed by the designed text, it answers the text of the
/// chosen language, or the designed text itself when the table has no entry (or no table is chosen).
/// Labels translate when they draw, and formats are translated before they are filled, so a table keys
/// "关卡 {0}" rather than every level number.
/// </summary>
public sealed class TextTable
{
    private IReadOnlyDictionary<string, string>? _entries;

    /// <summary>Changes whenever a table is chosen or dropped, so labels know to look their text up again.</summary>
    public int Version { get; private set; }

    /// <summary>True while a table other than the designed texts is chosen.</summary>
    public bool IsTranslating => _entries is not null;

    /// <summary>Chooses a table; null goes back to the designed texts.</summary>
    public void Use(IReadOnlyDictionary<string, string>? entries)
    {
        _entries = entries is { Count: > 0 } ? entries : null;
        Version++;
    }

    /// <summary>The chosen language's text for <paramref name="designed"/>, else the designed text.</summary>
    public string Lookup(string designed)
    {
        if (_entries is null || designed.Length == 0)
        {
            return designed;
        }

        return _entries.TryGetValue(designed, out var text) && !string.IsNullOrEmpty(text) ? text : designed;
    }
}
