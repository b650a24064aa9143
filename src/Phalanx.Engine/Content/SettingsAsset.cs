namespace Phalanx.Engine.Content;

/// <summary>
/// Base of designer settings loaded from a JSON file under content/ by path. Loaded once per world and
/// shared; validated on load.
/// </summary>
public abstract class SettingsAsset
{
    /// <summary>The path the asset was loaded from ("Settings/Levels/BonusLevelSettings").</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public string ContentPath { get; internal set; } = string.Empty;
}
