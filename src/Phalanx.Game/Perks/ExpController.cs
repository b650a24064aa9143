using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Game.Core;
using Phalanx.Game.Enemies;
using Phalanx.Game.Levels.Lifecycle;

namespace Phalanx.Game.Perks;

/// <summary>
/// The squad's experience within one level. In a level that pays experience for kills the kills fill a
/// threshold table; in the others every sub-level start is one full level-up. Each level-up asks the perk
/// pool for up to three perks, shows them and stops the game clock until the player picks one.
/// </summary>
public sealed class ExpController : SingletonComponent<ExpController>, IExpCounter
{
    public const int OFFER_SIZE = 3;

    [Tunable]
    private ExpSettings? _expSettings = null;

    private bool _isSurviveMode;
    private PerksController? _perksController;
    private int _currentLevel = 1;
    private float _currentExp;
    private float _targetExp;
    private bool _isLevelUpReady;
    private bool _isInitialized;
    private bool _pausedTheGame;
    private bool _isSubscribed;
    private List<PerkSettings>? _pendingOffer;
    private Action<EnemyBase>? _killHandler;

    static ExpController() => StaticResets.Register(ResetEvents);

    /// <summary>The experience changed in a kill-paid level (current, target).</summary>
    public static event Action<float, float>? OnExpChanged;

    /// <summary>The controller has its first threshold.</summary>
    public static event Action? OnInitialized;

    /// <summary>A level-up offers these perks; raised before the level is counted. The sound of a level-up follows it.</summary>
    public static event Action<List<PerkSettings>>? OnLvlUpReady;

    public bool IsSurviveMode => _isSurviveMode;

    public int CurrentLevel => _currentLevel;

    /// <summary>Experience gathered since the last level-up (the survive reward reads it).</summary>
    public float CurrentExp => _currentExp;

    public float TargetExp => _targetExp;

    public bool IsLevelUpReady => _isLevelUpReady;

    public bool IsInitialized => _isInitialized;

    public PerksController? PerksController => _perksController;

    /// <summary>The perks of the offer waiting for a pick, or null.</summary>
    public IReadOnlyList<PerkSettings>? PendingOffer => _isLevelUpReady ? _pendingOffer : null;

    public ExpSettings? ExpSettings
    {
        get => _expSettings;
        set => _expSettings = value;
    }

    /// <summary>Fills the current level at once (a debug button).</summary>
    public void AddLevelDebug()
    {
        EnsureInitialized();
        _currentExp = _targetExp;
        CheckLevelUp();
        OnExpChanged?.Invoke(_currentExp, _targetExp);
    }

    /// <summary>The offer is shown again (its screen came back): the game clock stops again until the pick.</summary>
    public void HoldForOffer()
    {
        if (PendingOffer is { Count: > 0 })
        {
            _pausedTheGame = true;
            World.Time.TimeScale = 0f;
        }
    }

    internal static void ResetEvents()
    {
        OnExpChanged = null;
        OnInitialized = null;
        OnLvlUpReady = null;
    }

    protected override void OnBecameActive()
    {
        if (_isSubscribed)
        {
            return;
        }

        _isSubscribed = true;
        _isSurviveMode = Level.Instance is { GrantsExpForKills: true };
        if (_isSurviveMode)
        {
            EnemiesController.OnEnemyKilled += _killHandler ??= OnEnemyKilled;
        }
        else
        {
            GameEvents.OnSublevelStarted += OnSublevelStarted;
        }

        GameEvents.OnPerkActivated += OnPerkActivated;
    }

    protected override void OnBecameInactive()
    {
        if (!_isSubscribed)
        {
            return;
        }

        _isSubscribed = false;
        EnemiesController.OnEnemyKilled -= _killHandler;
        GameEvents.OnSublevelStarted -= OnSublevelStarted;
        GameEvents.OnPerkActivated -= OnPerkActivated;
    }

    protected override void OnBeforeFirstFrame() => EnsureInitialized();

    protected override void OnDestroyed()
    {
        OnBecameInactive();

        // A level left while its offer is open (home, an unload) must not leave the game clock stopped.
        if (_pausedTheGame && IsAttached)
        {
            _pausedTheGame = false;
            World.Time.TimeScale = 1f;
        }
    }

    // The sub-level start can come before the first frame (a level that starts at once); the pool is built then.
    private void EnsureInitialized()
    {
        if (_isInitialized)
        {
            return;
        }

        _expSettings ??= World.Content.LoadSettings<ExpSettings>(ExpSettings.RESOURCE_PATH);
        _perksController = GetComponent<PerksController>();
        if (_perksController is not null && !_perksController.IsInitialized)
        {
            _perksController.Initialize();
        }

        _targetExp = _expSettings.GetNextLevelExp(_currentLevel);
        _isInitialized = true;
        OnInitialized?.Invoke();
    }

    private void OnEnemyKilled(EnemyBase enemy)
    {
        EnsureInitialized();
        if (_isLevelUpReady)
        {
            return;
        }

        _currentExp += enemy.Exp;
        CheckLevelUp();
        OnExpChanged?.Invoke(_currentExp, _targetExp);
    }

    private void OnSublevelStarted()
    {
        EnsureInitialized();
        _currentExp = _targetExp;
        CheckLevelUp();
    }

    private void CheckLevelUp()
    {
        if (_currentExp < _targetExp)
        {
            return;
        }

        _isLevelUpReady = true;
        var perks = _perksController?.GetNextPerks(OFFER_SIZE) ?? new List<PerkSettings>();
        if (perks.Count > 0)
        {
            _pendingOffer = perks;
            OnLvlUpReady?.Invoke(perks);
            _pausedTheGame = true;
            World.Time.TimeScale = 0f;
        }
        else
        {
            // Nothing to choose: no choice is waiting, so later kills keep counting.
            _isLevelUpReady = false;
        }

        _currentLevel++;
        _currentExp = 0f;
        _targetExp = _expSettings!.GetNextLevelExp(_currentLevel);
    }

    private void OnPerkActivated(PerkSettings perk)
    {
        if (_pausedTheGame || _isLevelUpReady)
        {
            World.Time.TimeScale = 1f;
        }

        _pausedTheGame = false;
        _isLevelUpReady = false;
        _pendingOffer = null;
    }
}
