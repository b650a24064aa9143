namespace Phalanx.Game.UI.Texts;

/// <summary>A language the settings screen offers: its saved id, its own name, and its table (none for the designed texts).</summary>
public sealed class LanguageOption
{
    public string Id { get; set; } = string.Empty;

    public string Name { get; set; } = string.Empty;

    public TextTableSettings? Table { get; set; }
}
