using System.Collections;
using Phalanx.Engine;
using Phalanx.Engine.Routines;
using Phalanx.Game.Core;
using Phalanx.Game.Economy.Rewards;
using Phalanx.Game.Levels.MapObjects;
using Phalanx.Game.UI;

namespace Phalanx.Game.Levels.Lifecycle;

/// <summary>A campaign level won when its boss dies; it pays the full reward won or lost.</summary>
public class LevelGeneralBoss : Level
{
    /// <summary>Interface input stays off this long after the boss fight starts (and while the camera frames the arena before).</summary>
    public const float BOSS_INPUT_PAUSE = 1f;

    private bool _isBossSubscribed;

    // Input is off while the camera frames the arena; the framing's end gives it back. A finish meanwhile takes the
    // camera elsewhere and that end never comes, so the finish gives input back instead.
    private bool _isFramingArena;

    public override string LevelMode => "LevelBoss";

    public override LevelType LevelType => LevelType.GeneralBoss;

    public override RewardSettings GetRewardSettings() => LoadSettings<RewardSettingsLevel>(RewardSettingsLevel.RESOURCE_PATH);

    public override void Init(bool instantStart, List<bool>? characters)
    {
        base.Init(instantStart, characters);
        if (!_isBossSubscribed)
        {
            _isBossSubscribed = true;
            GameEvents.OnBossFightTriggered += OnBossFightTriggered;
            GameEvents.OnBossFightFinished += OnBossFightFinished;
        }
    }

    public override void Deinit()
    {
        base.Deinit();
        if (_isBossSubscribed)
        {
            _isBossSubscribed = false;
            GameEvents.OnBossFightTriggered -= OnBossFightTriggered;
            GameEvents.OnBossFightFinished -= OnBossFightFinished;
        }
    }

    private void OnBossFightTriggered(MapObjectBossFight fight)
    {
        var squad = PlayerController;
        if (!squad.Exists())
        {
            StartRoutine(PauseInput());
            return;
        }

        // The camera first frames the arena (input stays off meanwhile), so the boss is in full view from
        // the frame it appears in; without a boss framing the fight starts at once.
        GUIManager.Instance?.SetInputAvailability(false);
        _isFramingArena = true;
        squad.PrepareToBossFight(() =>
        {
            _isFramingArena = false;
            if (!IsBusy && squad.Exists())
            {
                fight.StartFight(squad);
            }

            StartRoutine(PauseInput());
        });
    }

    public override void FinishLevel(bool isVictory)
    {
        if (_isFramingArena)
        {
            _isFramingArena = false;
            GUIManager.Instance?.SetInputAvailability(true);
        }

        base.FinishLevel(isVictory);
    }

    private void OnBossFightFinished(MapObjectBossFight fight) => FinishLevel(true);

    private IEnumerator PauseInput()
    {
        GUIManager.Instance?.SetInputAvailability(false);
        yield return Wait.Seconds(BOSS_INPUT_PAUSE);
        GUIManager.Instance?.SetInputAvailability(true);
    }
}
