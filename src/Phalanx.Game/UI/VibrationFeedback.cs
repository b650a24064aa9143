using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Game.Core;
using Phalanx.Game.Levels.MapObjects;
using Phalanx.Game.Squad.Characters;

namespace Phalanx.Game.UI;

/// <summary>
/// What the vibration switch makes the pad feel during play: a short pulse when a soldier falls, a longer
/// one when a boss fight starts and when the squad is lost. Nothing while the switch is off or without a pad.
/// </summary>
public sealed class VibrationFeedback : Component
{
    [Tunable]
    private float _soldierLostSeconds = 0.08f;

    [Tunable]
    private float _bossSeconds = 0.4f;

    [Tunable]
    private float _squadLostSeconds = 0.6f;

    protected override void OnCreated()
    {
        GameEvents.OnPlayerCharacterDeath += OnSoldierLost;
        GameEvents.OnBossFightStarted += OnBossFightStarted;
        GameEvents.OnPlayerKilled += OnSquadLost;
    }

    protected override void OnDestroyed()
    {
        GameEvents.OnPlayerCharacterDeath -= OnSoldierLost;
        GameEvents.OnBossFightStarted -= OnBossFightStarted;
        GameEvents.OnPlayerKilled -= OnSquadLost;
    }

    private void OnSoldierLost(PlayerCharacter character) => GameVibration.Vibrate(World, GameVibration.LIGHT, _soldierLostSeconds);

    private void OnBossFightStarted(MapObjectBossFight fight) => GameVibration.Vibrate(World, GameVibration.STRONG, _bossSeconds);

    private void OnSquadLost() => GameVibration.Vibrate(World, GameVibration.STRONG, _squadLostSeconds);
}
