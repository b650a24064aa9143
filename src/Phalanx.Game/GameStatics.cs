using Phalanx.Game.Core;
using Phalanx.Game.Economy.Store;
using Phalanx.Game.Economy.Upgrades;
using Phalanx.Game.Enemies;
using Phalanx.Game.Levels.MapObjects;
using Phalanx.Game.Squad.Merging;
using Phalanx.Game.Squad.Weapons;
using Phalanx.Game.UI;

namespace Phalanx.Game;

/// <summary>
/// Clears every class-wide event and stored single instance of the game, so a second game can start in
/// the same process from a clean slate (tests, restarts on the headless host).
/// </summary>
internal static class GameStatics
{
    internal static void ResetAll()
    {
        GameEvents.Reset();
        Singletons.ResetAll();
        UiStatics.ResetAll();
        IngameStoreController.ResetEvents();
        Upgrade.ResetEvents();
        MapObjectBase.ResetStatics();
        EnemiesController.ResetEvents();
        EnemyPillar.ResetMoneyEvents();
        EnemyBase.ResetEvents();
        WeaponBase.ResetEvents();
        MergeController.ResetEvents();
    }
}
