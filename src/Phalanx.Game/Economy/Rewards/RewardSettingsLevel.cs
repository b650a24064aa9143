using Phalanx.Engine.Content;

namespace Phalanx.Game.Economy.Rewards;

/// <summary>
/// Coins of the campaign levels: a base amount growing linearly with the location index
/// (loaded from "RewardSettingsLevel").
/// </summary>
public class RewardSettingsLevel : RewardSettings
{
    public const string RESOURCE_PATH = "RewardSettingsLevel";

    [Tunable]
    [Range(0, 1e12)]
    private double _baseReward = 500;

    [Tunable]
    [Range(0, 1e6)]
    private double _baseRewardMultiplier = 1;

    [Tunable]
    [Range(0, 1e6)]
    private double _levelIncrementionMultiplier = 0.2;

    [Tunable]
    [Range(0, 1)]
    private double _minRewardCoeff = 0.1;

    /// <summary>Share paid at least for a lost level.</summary>
    public double MinRewardCoeff => _minRewardCoeff;

    /// <summary>Sets the values from code (tests, tools).</summary>
    public void Configure(double baseReward, double baseRewardMultiplier, double levelIncrementionMultiplier, double minRewardCoeff)
    {
        _baseReward = baseReward;
        _baseRewardMultiplier = baseRewardMultiplier;
        _levelIncrementionMultiplier = levelIncrementionMultiplier;
        _minRewardCoeff = minRewardCoeff;
    }

    public override double GetReward(object? parameter)
    {
        if (parameter is not LevelResultInfo info)
        {
            throw new ArgumentException($"A level reward needs a {nameof(LevelResultInfo)}, got {parameter?.GetType().Name ?? "null"}.", nameof(parameter));
        }

        return _baseReward * (_baseRewardMultiplier + _levelIncrementionMultiplier * info.CurrentLevel);
    }
}
