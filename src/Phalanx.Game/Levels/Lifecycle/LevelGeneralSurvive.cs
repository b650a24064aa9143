using Phalanx.Game.Core.Utils;
using Phalanx.Game.Economy.Rewards;

namespace Phalanx.Game.Levels.Lifecycle;

/// <summary>A campaign level of timed enemy stages; a loss pays the share of the score gained.</summary>
public class LevelGeneralSurvive : Level
{
    public override string LevelMode => "LevelSurvive";

    public override LevelType LevelType => LevelType.GeneralSurvive;

    public override RewardSettings GetRewardSettings() => LoadSettings<RewardSettingsLevel>(RewardSettingsLevel.RESOURCE_PATH);

    public override void OnLevelStarted()
    {
        base.OnLevelStarted();

        // The generator keeps running after the finish; only survive mode stops it.
        FindInScene<IEnemyGenerator>()?.Initialize();
    }

    public override double CalculateReward()
    {
        var reward = base.CalculateReward();
        return IsWin ? reward : LostReward(reward, ExpShare(ScoreController.Instance?.CurrentExp ?? 0, FindInScene<IEnemyGenerator>()));
    }

    /// <summary>Experience gained over what the stages could give; 0 when the stages give nothing.</summary>
    internal static double ExpShare(float currentExp, IEnemyGenerator? generator) =>
        generator is { MaxPossibleExp: > 0 } g ? currentExp / (double)g.MaxPossibleExp : 0;
}
