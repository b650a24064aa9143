using Phalanx.Engine;
using Phalanx.Game.Core;
using Phalanx.Game.Core.Utils;
using Phalanx.Game.Economy.Rewards;
using Phalanx.Game.Enemies;

namespace Phalanx.Game.Levels.Lifecycle;

/// <summary>
/// A campaign level of coin pillars against a timer. The level's reward is spread over the pillars
/// (and the chests of a few of them); the level pays what was knocked out of them, in whole coins.
/// </summary>
public class LevelBonus : Level, IBonusLevelProgress
{
    /// <summary>Half-width of the random split of a pillar pair around 0.5.</summary>
    public const float PAIR_SPREAD = 0.4f;

    private readonly Dictionary<IBonusPillar, float> _values = new();
    private readonly List<IBonusPillar> _pillars = new();
    private readonly List<int> _chestIndices = new();
    private double _currentMoney;
    private float _currentTimer;
    private float _timer;
    private double _deltaMoney;
    private bool _isPillarsSubscribed;

    /// <summary>The collected coins changed; carries the new total.</summary>
    public event Action<double>? OnMoneyChanged;

    /// <summary>Every frame while the timer runs: seconds left and the total.</summary>
    public event Action<float, float>? OnTimerChanged;

    public override string LevelMode => "LevelBonus";

    public override LevelType LevelType => LevelType.GeneralBonus;

    public double CurrentMoney => _currentMoney;

    public float CurrentTimer => _currentTimer;

    public float Timer => _timer;

    /// <summary>Pillars not yet paid out.</summary>
    public IReadOnlyList<IBonusPillar> Pillars => _pillars;

    /// <summary>Indices (in scene order) of the pillars that carry a chest.</summary>
    public IReadOnlyList<int> ChestIndices => _chestIndices;

    public float GetFactor(IBonusPillar pillar) => _values.TryGetValue(pillar, out var factor) ? factor : 0f;

    public override RewardSettings GetRewardSettings() => LoadSettings<RewardSettingsLevel>(RewardSettingsLevel.RESOURCE_PATH);

    public override void Init(bool instantStart, List<bool>? characters)
    {
        base.Init(instantStart, characters);
        _pillars.Clear();
        _values.Clear();
        _chestIndices.Clear();
        _pillars.AddRange(FindAllInScene<IBonusPillar>());
        var settings = LoadSettings<BonusLevelSettings>(BonusLevelSettings.RESOURCE_PATH);
        _currentMoney = 0;
        _deltaMoney = 0;
        _currentTimer = _timer = settings.Timer;
        var reward = settings.GetReward(new LevelResultInfo(CurrentLocationIndex, 0));
        var count = _pillars.Count;
        var factors = DrawFactors(count, World.Random);
        var chests = (int)(settings.PercentOfChestsFromPillarsCount * count);
        _chestIndices.AddRange(DrawChestIndices(count, chests, World.Random));
        var pillarsMoney = reward - (reward * settings.PercentInChests);
        var chestMoney = chests > 0 ? reward * settings.PercentInChests / chests : 0;
        for (var i = 0; i < count; i++)
        {
            _values[_pillars[i]] = factors[i];
            _pillars[i].SetFactor(factors[i], pillarsMoney * factors[i] / (count * 0.5), _chestIndices.Contains(i) ? chestMoney : 0);
        }

        if (!_isPillarsSubscribed)
        {
            _isPillarsSubscribed = true;
            EnemyPillar.OnMoneyEarn += OnMoneyEarn;
            EnemyPillar.OnAllMoneyCollected += OnPillarPaidOut;
        }
    }

    public override void Deinit()
    {
        base.Deinit();
        if (_isPillarsSubscribed)
        {
            _isPillarsSubscribed = false;
            EnemyPillar.OnMoneyEarn -= OnMoneyEarn;
            EnemyPillar.OnAllMoneyCollected -= OnPillarPaidOut;
        }
    }

    public override void FinishLevel(bool isVictory)
    {
        // The timer stops however the level ends.
        Active = false;
        base.FinishLevel(isVictory);
    }

    public override double CalculateReward() => _currentMoney;

    /// <summary>
    /// Share factors in pillar pairs: 0.5 + d and 0.5 − d with d uniform in [−0.4, 0.4]; a last unpaired
    /// pillar gets 0.5, so the factors sum to count / 2.
    /// </summary>
    public static float[] DrawFactors(int count, GameRandom random)
    {
        var factors = new float[count];
        for (var i = 0; i < count - 1; i += 2)
        {
            var d = random.Range(-PAIR_SPREAD, PAIR_SPREAD);
            factors[i] = 0.5f + d;
            factors[i + 1] = 0.5f - d;
        }

        if (count % 2 == 1)
        {
            factors[count - 1] = 0.5f;
        }

        return factors;
    }

    /// <summary><paramref name="chests"/> distinct indices below <paramref name="count"/>, drawn uniformly.</summary>
    public static List<int> DrawChestIndices(int count, int chests, GameRandom random)
    {
        var indices = new List<int>(count);
        for (var i = 0; i < count; i++)
        {
            indices.Add(i);
        }

        indices.Mix(random);
        return indices.GetRange(0, Math.Clamp(chests, 0, count));
    }

    /// <summary>Adds a payment in whole coins; the fractions carry over to later payments.</summary>
    public void OnMoneyEarn(double money)
    {
        var whole = Math.Round(money, MidpointRounding.ToEven);
        _deltaMoney += money - whole;
        var carried = Math.Round(_deltaMoney, MidpointRounding.ToEven);
        _deltaMoney -= carried;
        _currentMoney += whole + carried;
        OnMoneyChanged?.Invoke(_currentMoney);
    }

    /// <summary>A pillar paid out everything (its chest included); the last one ends the level as a win.</summary>
    public void OnAllMoneyCollected(IBonusPillar pillar)
    {
        _pillars.Remove(pillar);
        if (_pillars.Count == 0 && Active)
        {
            Active = false;
            GameEvents.RaiseLeveleForceComplete(true);
        }
    }

    private void OnPillarPaidOut(EnemyPillar pillar) => OnAllMoneyCollected(pillar);

    protected override void OnUpdate()
    {
        if (!Active)
        {
            return;
        }

        _currentTimer -= World.Time.DeltaTime;
        OnTimerChanged?.Invoke(_currentTimer, _timer);
        if (_currentTimer <= 0)
        {
            Active = false;
            GameEvents.RaiseLeveleForceComplete(true);
        }
    }
}
