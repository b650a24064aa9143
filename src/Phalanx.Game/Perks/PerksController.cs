using Phalanx.Engine;
using Phalanx.Game.Core;
using Phalanx.Game.Economy.Store;

namespace Phalanx.Game.Perks;

/// <summary>
/// The perk pool of one level: the perks unlocked in the store, each with a weight. Offers draw distinct
/// perks by weight; a pick removes a unique perk from the pool and moves the weights of related perks.
/// </summary>
public sealed class PerksController : Component
{
    private readonly List<PerkSettings> _availablePerks = new();
    private readonly Dictionary<PerkSettings, PerkGenerationInfo> _generationData = new();
    private readonly List<PerkSettings> _candidates = new();
    private readonly List<float> _sums = new();
    private bool _isInitialized;

    public IReadOnlyList<PerkSettings> AvailablePerks => _availablePerks;

    public bool IsInitialized => _isInitialized;

    /// <summary>The current weight of a pooled perk, or null when it is not (or no longer) in the pool.</summary>
    public float? GetWeight(PerkSettings perk) => _generationData.TryGetValue(perk, out var info) ? info.CurrentWeight : null;

    /// <summary>Builds the pool from the store's unlocked perk items, in store order.</summary>
    public void Initialize()
    {
        var perks = new List<PerkSettings>();
        if (IngameStoreController.Instance is { } store)
        {
            foreach (var item in store.GetUnlockedByCategory(StoreCategoryType.Perk))
            {
                if (item is StoreItemPerkSettings { PerkSettings: { } perk })
                {
                    perks.Add(perk);
                }
            }
        }

        Initialize(perks);
    }

    /// <summary>Builds the pool from the given perks (tests, tools); a perk listed twice is pooled once.</summary>
    public void Initialize(IEnumerable<PerkSettings> perks)
    {
        _availablePerks.Clear();
        _generationData.Clear();
        foreach (var perk in perks)
        {
            if (_generationData.ContainsKey(perk))
            {
                continue;
            }

            _availablePerks.Add(perk);
            _generationData[perk] = new PerkGenerationInfo(perk.BaseWeight);
        }

        _isInitialized = true;
    }

    /// <summary>Up to <paramref name="targetCount"/> distinct perks, drawn one after the other by weight.</summary>
    public List<PerkSettings> GetNextPerks(int targetCount)
    {
        var result = new List<PerkSettings>(Math.Max(0, targetCount));
        _candidates.Clear();
        foreach (var perk in _availablePerks)
        {
            if (_generationData.TryGetValue(perk, out var info) && info.CurrentWeight > 0f)
            {
                _candidates.Add(perk);
            }
        }

        for (var n = 0; n < targetCount && _candidates.Count > 0; n++)
        {
            _sums.Clear();
            var total = 0f;
            foreach (var candidate in _candidates)
            {
                total += _generationData[candidate].CurrentWeight;
                _sums.Add(total);
            }

            var r = (float)World.Random.NextDouble() * total;
            var picked = _candidates.Count - 1;
            for (var j = 0; j < _sums.Count; j++)
            {
                if (r <= _sums[j])
                {
                    picked = j;
                    break;
                }
            }

            result.Add(_candidates[picked]);
            _candidates.RemoveAt(picked);
        }

        return result;
    }

    /// <summary>A pick: a unique perk leaves the pool; each correlation moves the weight of a perk still pooled.</summary>
    public void OnPerkActivated(PerkSettings perk)
    {
        if (perk.IsUnique)
        {
            _availablePerks.Remove(perk);
            _generationData.Remove(perk);
        }

        foreach (var correlation in perk.CorrelationSettings)
        {
            foreach (var (other, info) in _generationData)
            {
                if (string.Equals(other.Path, correlation.OtherSettings, StringComparison.Ordinal))
                {
                    info.CurrentWeight += correlation.DeltaWeight;
                }
            }
        }
    }

    protected override void OnBecameActive() => GameEvents.OnPerkActivated += OnPerkActivated;

    protected override void OnBecameInactive() => GameEvents.OnPerkActivated -= OnPerkActivated;
}
