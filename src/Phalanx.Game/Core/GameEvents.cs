using System.Reflection;
using Phalanx.Game.Levels.Authoring;
using Phalanx.Game.Levels.Lifecycle;
using Phalanx.Game.Levels.MapObjects;
using Phalanx.Game.Perks;
using Phalanx.Game.Squad.Characters;
using Phalanx.Game.Squad.Weapons.Settings;

namespace Phalanx.Game.Core;

/// <summary>
/// The game-wide events. Handlers run at once, in subscription order, on the raiser's call; raising an
/// event nobody listens to does nothing. Events whose payload types belong to later subsystems (levels,
/// map objects, soldiers, weapons, perks) are declared here together with those types.
/// </summary>
public static class GameEvents
{
    /// <summary>Home was chosen (result claimed, home buttons, skip, store back, chest OK).</summary>
    public static event Action? OnHomeButtonClicked;

    /// <summary>The game or pause screen's home button, just before <see cref="OnHomeButtonClicked"/>.</summary>
    public static event Action? OnGameRestarted;

    /// <summary>The test group id was fixed, on the first start.</summary>
    public static event Action<string>? OnGroupRecieved;

    public static event Action? OnSublevelStarted;

    /// <summary>A level was won by a teleport, a bunker fight, the last survive stage or a bonus level's end; the payload is always true.</summary>
    public static event Action<bool>? OnLeveleForceComplete;

    /// <summary>The squad lost its last soldier.</summary>
    public static event Action? OnPlayerKilled;

    /// <summary>The survive button's first press ever.</summary>
    public static event Action? OnRaidButtonClicked;

    /// <summary>A survive level was chosen from the list (its level file); the application enters it.</summary>
    public static event Action<LevelFile>? OnSurviveLevelSelected;

    /// <summary>A chest reward was claimed (true) or declined (false).</summary>
    public static event Action<bool>? OnChestLevelRewardTaken;

    /// <summary>The offline reward was claimed; true when a rewarded video doubled it.</summary>
    public static event Action<bool>? OnOfflineRewardClaimed;

    /// <summary>The player picked a weapon on the HUD; soldiers and the weapons controller follow it.</summary>
    public static event Action<WeaponSettings>? OnWeaponChanged;

    /// <summary>The squad created a soldier (after it joined the squad list).</summary>
    public static event Action<PlayerCharacter>? OnPlayerCharacterAdded;

    /// <summary>A soldier died in a fight (not merged away or rebuilt).</summary>
    public static event Action<PlayerCharacter>? OnPlayerCharacterDeath;

    /// <summary>Play of a level began (the squad is prepared).</summary>
    public static event Action<Level>? OnLevelStarted;

    /// <summary>The result of a level was claimed.</summary>
    public static event Action<Level>? OnLevelFinished;

    /// <summary>The squad entered an armed bunker; the general level moves it into position and starts the fight.</summary>
    public static event Action<MapObjectBunker>? OnBunkerFightStarted;

    /// <summary>The squad entered an armed boss arena; the boss level starts the boss fight.</summary>
    public static event Action<MapObjectBossFight>? OnBossFightTriggered;

    /// <summary>The arena closed and its boss is appearing.</summary>
    public static event Action<MapObjectBossFight>? OnBossFightStarted;

    /// <summary>The arena's boss died.</summary>
    public static event Action<MapObjectBossFight>? OnBossFightFinished;

    /// <summary>The player picked a perk card; the pool, the experience and the squad's perks follow it.</summary>
    public static event Action<PerkSettings>? OnPerkActivated;

    public static void RaiseHomeButtonClicked() => OnHomeButtonClicked?.Invoke();

    public static void RaiseGameRestarted() => OnGameRestarted?.Invoke();

    public static void RaiseGroupRecieved(string groupId) => OnGroupRecieved?.Invoke(groupId);

    public static void RaiseSublevelStarted() => OnSublevelStarted?.Invoke();

    public static void RaiseLeveleForceComplete(bool value = true) => OnLeveleForceComplete?.Invoke(value);

    public static void RaisePlayerKilled() => OnPlayerKilled?.Invoke();

    public static void RaiseRaidButtonClicked() => OnRaidButtonClicked?.Invoke();

    public static void RaiseSurviveLevelSelected(LevelFile level) => OnSurviveLevelSelected?.Invoke(level);

    public static void RaiseChestLevelRewardTaken(bool claimed) => OnChestLevelRewardTaken?.Invoke(claimed);

    public static void RaiseOfflineRewardClaimed(bool doubled) => OnOfflineRewardClaimed?.Invoke(doubled);

    public static void RaiseWeaponChanged(WeaponSettings settings) => OnWeaponChanged?.Invoke(settings);

    public static void RaisePlayerCharacterAdded(PlayerCharacter character) => OnPlayerCharacterAdded?.Invoke(character);

    public static void RaisePlayerCharacterDeath(PlayerCharacter character) => OnPlayerCharacterDeath?.Invoke(character);

    public static void RaiseLevelStarted(Level level) => OnLevelStarted?.Invoke(level);

    public static void RaiseLevelFinished(Level level) => OnLevelFinished?.Invoke(level);

    public static void RaiseBunkerFightStarted(MapObjectBunker bunker) => OnBunkerFightStarted?.Invoke(bunker);

    public static void RaiseBossFightTriggered(MapObjectBossFight bossFight) => OnBossFightTriggered?.Invoke(bossFight);

    public static void RaiseBossFightStarted(MapObjectBossFight bossFight) => OnBossFightStarted?.Invoke(bossFight);

    public static void RaisePerkActivated(PerkSettings perk) => OnPerkActivated?.Invoke(perk);

    public static void RaiseBossFightFinished(MapObjectBossFight bossFight) => OnBossFightFinished?.Invoke(bossFight);


    static GameEvents() => StaticResets.Register(Reset);

    /// <summary>Drops every subscriber of every event (tests start from a clean hub; events added later are covered too).</summary>
    internal static void Reset()
    {
        foreach (var field in typeof(GameEvents).GetFields(BindingFlags.Static | BindingFlags.NonPublic))
        {
            if (typeof(Delegate).IsAssignableFrom(field.FieldType))
            {
                field.SetValue(null, null);
            }
        }
    }
}
