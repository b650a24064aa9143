/*
 * Ties bunker fights to the squad and lowers the pay of a lost level to a share. Init subscribes
 * to the bunker event and Deinit unsubscribes; in between, an event gives the squad the fight's
 * position and a callback that starts it.
 */
using Phalanx.Engine;
using Phalanx.Game.Core;
using Phalanx.Game.Economy.Rewards;
using Phalanx.Game.Levels.MapObjects;

namespace Phalanx.Game.Levels.Lifecycle;

/// <summary>A campaign level ended by a teleport or a bunker fight; a loss pays the killed share.</summary>
public class LevelGeneral : Level
{
    private bool _isBunkerSubscribed;

    public override string LevelMode => "Level";

    public override LevelType LevelType => LevelType.General;

    public override RewardSettings GetRewardSettings() => LoadSettings<RewardSettingsLevel>(RewardSettingsLevel.RESOURCE_PATH);

    public override void Init(bool instantStart, List<bool>? characters)
    {
        base.Init(instantStart, characters);
        // The flag keeps a repeated Init from adding a second handler, which would prepare the
        // squad twice for one event.
        if (!_isBunkerSubscribed)
        {
            _isBunkerSubscribed = true;
            GameEvents.OnBunkerFightStarted += OnBunkerFightStarted;
        }
    }

    public override void Deinit()
    {
        base.Deinit();
        if (_isBunkerSubscribed)
        {
            _isBunkerSubscribed = false;
            GameEvents.OnBunkerFightStarted -= OnBunkerFightStarted;
        }
    }

    public override double CalculateReward()
    {
        var reward = base.CalculateReward();
        // Without Enemies the share passed for a loss is 0.
        return IsWin ? reward : LostReward(reward, Enemies?.Percent() ?? 0);
    }

    private void OnBunkerFightStarted(MapObjectBunker bunker)
    {
        var squad = PlayerController;
        if (!squad.Exists())
        {
            return;
        }

        var position = bunker.TriggerObject.Exists() ? bunker.TriggerObject.Transform.Position : bunker.Transform.Position;
        // The fight starts when the squad invokes the callback, not on this call.
        squad.PrepareToBunkerFight(position, () => bunker.StartFight(squad));
    }
}
