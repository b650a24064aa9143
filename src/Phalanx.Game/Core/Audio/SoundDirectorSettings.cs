using Phalanx.Engine.Content;

namespace Phalanx.Game.Core.Audio;

/// <summary>Which sound of the library answers which moment of play; every value is a sound or music name.</summary>
public sealed class SoundDirectorSettings : SettingsAsset, IContentValidation
{
    public const string RESOURCE_PATH = "Settings/Audio/SoundDirector";

    /// <summary>The library file the names refer to.</summary>
    public string Library { get; set; } = "sounds/library";

    /// <summary>Weapon component type name ("WeaponPistol") to its shot; a type not listed uses its base class's entry.</summary>
    public Dictionary<string, string> Shots { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Map object component type name ("MapObjectAddCharacter") to the sound of running into it.</summary>
    public Dictionary<string, string> MapObjects { get; set; } = new(StringComparer.Ordinal);

    public string Hit { get; set; } = string.Empty;

    public string CritHit { get; set; } = string.Empty;

    public string EnemyDeath { get; set; } = string.Empty;

    public string Merge { get; set; } = string.Empty;

    public string Coin { get; set; } = string.Empty;

    public string LevelUp { get; set; } = string.Empty;

    public string PerkPick { get; set; } = string.Empty;

    public string ButtonTap { get; set; } = string.Empty;

    public string BossAppear { get; set; } = string.Empty;

    public string LevelWon { get; set; } = string.Empty;

    public string LevelLost { get; set; } = string.Empty;

    public string MainMusic { get; set; } = string.Empty;

    /// <summary>One loop per location in campaign order; generated locations beyond the list start again at its head.</summary>
    public List<string> LocationMusic { get; set; } = new();

    /// <summary>Every name given here, with the field that gives it, for checks against the library.</summary>
    public IEnumerable<(string Field, string Name, bool IsMusic)> Names()
    {
        foreach (var (type, name) in Shots)
        {
            yield return ($"shots.{type}", name, false);
        }

        foreach (var (type, name) in MapObjects)
        {
            yield return ($"mapObjects.{type}", name, false);
        }

        yield return ("hit", Hit, false);
        yield return ("critHit", CritHit, false);
        yield return ("enemyDeath", EnemyDeath, false);
        yield return ("merge", Merge, false);
        yield return ("coin", Coin, false);
        yield return ("levelUp", LevelUp, false);
        yield return ("perkPick", PerkPick, false);
        yield return ("buttonTap", ButtonTap, false);
        yield return ("bossAppear", BossAppear, false);
        yield return ("levelWon", LevelWon, false);
        yield return ("levelLost", LevelLost, false);
        yield return ("mainMusic", MainMusic, true);
        for (var i = 0; i < LocationMusic.Count; i++)
        {
            yield return ($"locationMusic[{i}]", LocationMusic[i], true);
        }
    }

    public void Validate(ContentValidation validation)
    {
        validation.Require(!string.IsNullOrWhiteSpace(Library), "library", "must name the sound library file");
        validation.Require(LocationMusic.Count > 0, "locationMusic", "needs at least one loop");
        foreach (var (field, name, _) in Names())
        {
            validation.Require(!string.IsNullOrWhiteSpace(name), field, "must name a sound");
        }
    }
}
