using Phalanx.Engine.Content;
using Phalanx.Game.Core;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Levels.Lifecycle;
using Phalanx.Game.Services.Advertising;
using Phalanx.Game.UI.Upgrades;

namespace Phalanx.Game.Economy.Upgrades;

/// <summary>
/// Now and then offers the dearest upgrade the player cannot pay for a rewarded video instead: from a
/// campaign level on, re-evaluated after a number of played levels, and withheld for a while after an
/// offer was ignored (a level started without taking it). No offer is made where there are no videos.
/// </summary>
public sealed class FreeUpgradesProposal : Phalanx.Engine.Component, IFreeUpgradesProposal
{
    [Tunable]
    [Range(0, 1000)]
    private int _cooldownAfterReject = 2;

    [Tunable]
    [Range(1, 100000)]
    private int _minLevel = 3;

    [Tunable]
    [Range(0, 1000)]
    private int _gamesBeforeAvailable = 1;

    private int _remainBeforeAvailable;
    private int _cooldown;
    private IReadOnlyList<Upgrade>? _upgrades;
    private Action<Level>? _startedHandler;
    private Action<Level>? _finishedHandler;
    private Action? _takenHandler;

    public int RemainBeforeAvailable => _remainBeforeAvailable;

    public int Cooldown => _cooldown;

    public int CooldownAfterReject => _cooldownAfterReject;

    /// <summary>Sets the designer values from code (tests, tools).</summary>
    public void Configure(int cooldownAfterReject, int minLevel = 3, int gamesBeforeAvailable = 1)
    {
        _cooldownAfterReject = cooldownAfterReject;
        _minLevel = minLevel;
        _gamesBeforeAvailable = gamesBeforeAvailable;
    }

    public void CheckUpgrades(IReadOnlyList<Upgrade> upgrades)
    {
        _upgrades = upgrades;
        if (Saves.CurrentLevel.Value < _minLevel || _remainBeforeAvailable > 0)
        {
            return;
        }

        _remainBeforeAvailable = _gamesBeforeAvailable;
        var unaffordable = new List<Upgrade>();
        foreach (var upgrade in upgrades)
        {
            upgrade.IsFree = false;
            if (upgrade.Price > Saves.SoftCurrency.Value)
            {
                unaffordable.Add(upgrade);
            }
        }

        // An offer that only a video can pay is no offer where the game has no videos.
        if (_cooldown > 0 || unaffordable.Count == 0 || !IsAttached || !RewardedVideo.IsAvailable(World))
        {
            return;
        }

        unaffordable.Sort(static (a, b) => a.Price.CompareTo(b.Price));
        unaffordable[^1].IsFree = true;
    }

    protected override void OnBecameActive()
    {
        UpgradesController.Instance?.SetFreeUpgradesProposal(this);
        _startedHandler ??= HandleLevelStarted;
        _finishedHandler ??= HandleLevelFinished;
        _takenHandler ??= HandleFreeUpgradeTaken;
        GameEvents.OnLevelStarted += _startedHandler;
        GameEvents.OnLevelFinished += _finishedHandler;
        GUIUpgrade.OnFreeUpgradeTaken += _takenHandler;
    }

    protected override void OnBeforeFirstFrame() => _remainBeforeAvailable = _gamesBeforeAvailable;

    protected override void OnBecameInactive()
    {
        GameEvents.OnLevelStarted -= _startedHandler;
        GameEvents.OnLevelFinished -= _finishedHandler;
        GUIUpgrade.OnFreeUpgradeTaken -= _takenHandler;
    }

    private void HandleLevelStarted(Level level)
    {
        if (_upgrades is null)
        {
            return;
        }

        foreach (var upgrade in _upgrades)
        {
            if (upgrade.IsFree)
            {
                // Ignored: the player went to play instead.
                _cooldown = _cooldownAfterReject;
                upgrade.IsFree = false;
            }
        }
    }

    private void HandleLevelFinished(Level level)
    {
        _remainBeforeAvailable--;
        _cooldown--;
    }

    private void HandleFreeUpgradeTaken()
    {
        _remainBeforeAvailable = _gamesBeforeAvailable;
        if (_upgrades is null)
        {
            return;
        }

        foreach (var upgrade in _upgrades)
        {
            upgrade.IsFree = false;
        }
    }
}
