using Phalanx.Engine.Content;

namespace Phalanx.Game.Economy.Rewards;

/// <summary>
/// Survive levels carry their own amounts; this only gives the consolation share of a loss
/// (loaded from "RewardSettingsSurvive").
/// </summary>
public sealed class RewardSettingsSurvive : RewardSettings
{
    public const string RESOURCE_PATH = "RewardSettingsSurvive";

    [Tunable]
    [Range(0, 1)]
    private double _coeff = 0.1;

    /// <summary>Share of the repeat amount paid at least for a lost survive level.</summary>
    public double Coeff => _coeff;

    public void Configure(double coeff) => _coeff = coeff;

    public override double GetReward(object? parameter) => 0;
}
