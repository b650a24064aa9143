using Phalanx.Engine.Content;

namespace Phalanx.Game.Economy.Rewards;

/// <summary>
/// The bonus level's time limit and how its reward is spread over pillars and chests
/// (loaded from "Settings/Levels/BonusLevelSettings").
/// </summary>
public sealed class BonusLevelSettings : RewardSettingsLevel
{
    public new const string RESOURCE_PATH = "Settings/Levels/BonusLevelSettings";

    [Tunable]
    [Range(1, 3600)]
    private int _timer;

    [Tunable]
    [Range(0, 1)]
    private float _percentInChests;

    [Tunable]
    [Range(0, 1)]
    private float _percentOfChestsFromPillarsCount = 0.2f;

    /// <summary>Seconds a bonus level lasts.</summary>
    public int Timer => _timer;

    /// <summary>Share of the bonus reward placed in chests.</summary>
    public float PercentInChests => _percentInChests;

    /// <summary>Share of the pillars that carry a chest.</summary>
    public float PercentOfChestsFromPillarsCount => _percentOfChestsFromPillarsCount;

    public void ConfigureBonus(int timer, float percentInChests, float percentOfChestsFromPillarsCount)
    {
        _timer = timer;
        _percentInChests = percentInChests;
        _percentOfChestsFromPillarsCount = percentOfChestsFromPillarsCount;
    }
}
