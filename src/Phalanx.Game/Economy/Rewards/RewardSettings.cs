using Phalanx.Engine.Content;

namespace Phalanx.Game.Economy.Rewards;

/// <summary>Reward rules of a kind of level; each kind interprets the parameter its own way.</summary>
public abstract class RewardSettings : SettingsAsset
{
    public abstract double GetReward(object? parameter);
}
