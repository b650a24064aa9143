using Phalanx.Engine.Content;
using Phalanx.Game.Economy.Rewards;
using Phalanx.Game.Economy.Store;
using Phalanx.Game.Levels.Authoring;
using Phalanx.Game.Levels.Lighting;

namespace Phalanx.Game.Levels.Lifecycle;

/// <summary>
/// A survive-mode level: timed enemy stages, its own enemy strength and colours, a first-win amount with
/// store items and a smaller amount for later wins; a loss pays the experience share of the latter.
/// </summary>
public class LevelSurvive : Level
{
    [Tunable]
    private double _firstWinReward;

    [Tunable]
    private double _currencyReward;

    [Tunable]
    private string _name = string.Empty;

    [Tunable]
    private float _enemyHpMultiplier = 1f;

    [Tunable]
    private float _enemyPower;

    [Tunable]
    private ColorSchemeSettings? _colorSettings;

    [Tunable]
    private List<StoreItemSettings> _rewardPerks = new();

    public override string LevelMode => "Survive";

    public override LevelType LevelType => LevelType.Survive;

    /// <summary>Survive kills fill the perk experience.</summary>
    public override bool GrantsExpForKills => true;

    public double FirstWinReward => _firstWinReward;

    public double CurrencyReward => _currencyReward;

    /// <summary>Display name in the survive list (not the object name).</summary>
    public new string Name => _name;

    public float EnemyHpMultiplier => _enemyHpMultiplier;

    public float EnemyPower => _enemyPower;

    public ColorSchemeSettings? ColorSettings => _colorSettings;

    public IReadOnlyList<StoreItemSettings> RewardPerks => _rewardPerks;

    public LevelFile? Previous => LevelsController.Instance?.GetPreviousLevel(SceneName);

    public bool IsComplete => LevelsController.Instance?.IsSurviveComplete(SceneName) ?? false;

    public bool IsAvailable => LevelsController.Instance?.IsSurviveAvailable(SceneName) ?? false;

    /// <summary>Sets the level's values (the level factory copies them from the level file).</summary>
    public void Configure(string name, double firstWinReward, double currencyReward, float enemyHpMultiplier, float enemyPower, ColorSchemeSettings? colorSettings, IEnumerable<StoreItemSettings>? rewardPerks)
    {
        _name = name;
        _firstWinReward = firstWinReward;
        _currencyReward = currencyReward;
        _enemyHpMultiplier = enemyHpMultiplier;
        _enemyPower = enemyPower;
        _colorSettings = colorSettings;
        _rewardPerks = rewardPerks is null ? new List<StoreItemSettings>() : new List<StoreItemSettings>(rewardPerks);
    }

    /// <summary>A survive win counts for this level only; the campaign position stays where it is.</summary>
    public override void RecordWin(LevelsController levels) => levels.OnSurviveLevelCompleted();

    /// <summary>Copies the file's survive values; its reward items are looked up in the store by id.</summary>
    public override void ConfigureFrom(LevelFile template)
    {
        if (template.SurviveInfo is not { } info)
        {
            return;
        }

        var scheme = info.ColorSettings is { Length: > 0 } path ? LoadSettings<ColorSchemeSettings>(path) : null;
        Configure(info.Name, info.FirstWinReward, info.CurrencyReward, info.EnemyHpMultiplier, info.EnemyPower, scheme, FindStoreItems(info.RewardPerks));
    }

    /// <summary>A survive level reports under its own keys, with its attempts and wins.</summary>
    public override void ReportStarted(ILevelReport report) => report.SurviveStarted(this);

    public override void ReportFinished(ILevelReport report) => report.SurviveFinished(this);

    public override RewardSettings GetRewardSettings() => LoadSettings<RewardSettingsSurvive>(RewardSettingsSurvive.RESOURCE_PATH);

    public override void SetLocationInfo() => Enemies?.Initialize(_enemyHpMultiplier);

    protected override bool AsksForRating => false;

    protected override void RecordStart(LevelsController levels) => levels.OnSurviveLevelStarted();

    public override void OnLevelStarted()
    {
        base.OnLevelStarted();
        FindInScene<IEnemyGenerator>()?.Initialize();
    }

    public override void FinishLevel(bool isVictory)
    {
        // Only the finish that counts stops the generator.
        var isFirst = !IsBusy;
        base.FinishLevel(isVictory);
        if (isFirst)
        {
            FindInScene<IEnemyGenerator>()?.Deinitialize();
        }
    }

    /// <summary>
    /// Won: the first-win amount unless the level was won before (this win is not recorded yet), else the
    /// repeat amount. Lost: the experience share of the repeat amount, at least its floor.
    /// </summary>
    public override double CalculateReward()
    {
        if (IsWin)
        {
            return IsComplete ? _currencyReward : _firstWinReward;
        }

        var coeff = (RewardSettings as RewardSettingsSurvive)?.Coeff ?? 0;
        var share = LevelGeneralSurvive.ExpShare(FindInScene<IExpCounter>()?.CurrentExp ?? 0, FindInScene<IEnemyGenerator>());
        return Math.Max(_currencyReward * share, _currencyReward * coeff);
    }

    private static List<StoreItemSettings> FindStoreItems(List<string> ids)
    {
        var result = new List<StoreItemSettings>(ids.Count);
        if (IngameStoreController.Instance is not { } store)
        {
            return result;
        }

        var all = store.GetAllItems();
        foreach (var id in ids)
        {
            var item = all.Find(i => i.Id == id) ?? throw new InvalidOperationException($"Survive reward item '{id}' is not in the store.");
            result.Add(item);
        }

        return result;
    }

    /// <summary>The first win also grants the level's store items.</summary>
    protected override List<StoreItemSettings>? GetResultItems() =>
        IsComplete ? null : new List<StoreItemSettings>(_rewardPerks);
}
