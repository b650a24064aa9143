/*
 * Keeps the HUD's level label, experience bar and wave counter in step with ExpController and
 * EnemyGenerator. On activation it subscribes to their static events, then draws the current
 * state, because changes made while it was inactive were not received. If the experience
 * controller is not initialised yet, the first drawing of the bar waits for OnInitialized.
 * Deactivation removes every handler, so the static events do not keep a closed screen alive.
 */
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Ui;
using Phalanx.Game.Levels.Lifecycle;
using Phalanx.Game.Levels.Survive;

namespace Phalanx.Game.Perks.Ui;

/// <summary>
/// The HUD's perk level ("关卡 N"), and in kill-paid levels the experience bar and the wave counter.
/// The bar is a horizontally filled image.
/// </summary>
public sealed class GUIExpController : Component
{
    public const string LEVEL_FORMAT = "关卡 {0}";
    public const string WAVE_FORMAT = "{0}/{1}";

    [Tunable]
    private UiImage? _progressBar = null;

    // The bar's frame, shown and hidden with the bar.
    [Tunable]
    private SceneObject? _barObject = null;

    [Tunable]
    private UiLabel? _progressLabel = null;

    [Tunable]
    private UiLabel? _perkLevelLabel = null;

    /// <summary>
    /// Looked up again at each activation and at OnInitialized, as it may be null when the screen
    /// opens first.
    /// </summary>
    private ExpController? _expController;
    private EnemyGenerator? _enemyGenerator;
    private bool _isSurvive;
    private Action<float, float>? _expHandler;
    private Action<List<PerkSettings>>? _offerHandler;
    private Action? _initHandler;
    private Action<int, int>? _waveHandler;

    public UiImage? ProgressBar => _progressBar;

    public UiLabel? PerkLevelLabel => _perkLevelLabel;

    public UiLabel? ProgressLabel => _progressLabel;

    /// <summary>Gives what the game screen's template would (tests, tools).</summary>
    internal void Configure(UiImage? progressBar, SceneObject? barObject, UiLabel? progressLabel, UiLabel? perkLevelLabel)
    {
        _progressBar = progressBar;
        _barObject = barObject;
        _progressLabel = progressLabel;
        _perkLevelLabel = perkLevelLabel;
    }

    protected override void OnBecameActive()
    {
        _expController = ExpController.Instance;
        _enemyGenerator = EnemyGenerator.Instance;
        // No current level counts as not paying for kills, so the bar stays hidden.
        _isSurvive = Level.Instance is { GrantsExpForKills: true };
        // The delegate is created once and reused at later activations.
        ExpController.OnLvlUpReady += _offerHandler ??= OnLvlUpReady;
        if (_isSurvive)
        {
            ExpController.OnExpChanged += _expHandler ??= UpdateDisplay;
            EnemyGenerator.OnWaveCompleted += _waveHandler ??= OnWaveCompleted;
        }

        if (_expController is { IsInitialized: true } exp)
        {
            UpdateDisplay(exp.CurrentExp, exp.TargetExp);
        }
        else
        {
            ExpController.OnInitialized += _initHandler ??= OnInitialized;
        }

        ShowLevel(_expController?.CurrentLevel);
        ShowBar();
    }

    protected override void OnBecameInactive()
    {
        // Removing a handler that is null or was not added does nothing, so no check of the mode
        // is needed.
        ExpController.OnLvlUpReady -= _offerHandler;
        ExpController.OnExpChanged -= _expHandler;
        ExpController.OnInitialized -= _initHandler;
        EnemyGenerator.OnWaveCompleted -= _waveHandler;
    }

    private void OnInitialized()
    {
        _expController = ExpController.Instance;
        // One use only: from here on the other events keep the display current.
        ExpController.OnInitialized -= _initHandler;
        if (_expController is { } exp)
        {
            UpdateDisplay(exp.CurrentExp, exp.TargetExp);
        }

        ShowLevel(_expController?.CurrentLevel);
        ShowBar();
    }

    // Raised before the controller counts the new level.
    private void OnLvlUpReady(List<PerkSettings> perks) => ShowLevel((ExpController.Instance?.CurrentLevel ?? 0) + 1);

    /// <summary>
    /// The arguments are not used; UpdateDisplay reads the wave numbers from the generator itself,
    /// and the experience values are passed only to redraw the bar.
    /// </summary>
    private void OnWaveCompleted(int current, int count)
    {
        if (_expController.Exists())
        {
            UpdateDisplay(_expController.CurrentExp, _expController.TargetExp);
        }
    }

    private void UpdateDisplay(float current, float target)
    {
        // The generator may appear after this screen, so the lookup repeats until it finds one.
        _enemyGenerator ??= EnemyGenerator.Instance;
        if (_enemyGenerator.Exists() && _progressLabel.Exists())
        {
            _progressLabel.SetText(WAVE_FORMAT, _enemyGenerator.CurrentWave, _enemyGenerator.WavesCount);
        }

        if (_progressBar.Exists())
        {
            // 30 of 120 fills a quarter; a target of zero gives an empty bar instead of a division
            // by zero.
            _progressBar.FillAmount = target > 0f ? current / target : 0f;
        }
    }

    private void ShowLevel(int? level)
    {
        // A null level, meaning no controller yet, leaves the label's text as it was.
        if (level is { } value && _perkLevelLabel.Exists())
        {
            _perkLevelLabel.SetText(LEVEL_FORMAT, value);
        }
    }

    private void ShowBar()
    {
        // Both must agree: the level pays for kills and the controller runs in survive mode. A
        // missing controller hides the bar.
        var shown = _isSurvive && _expController is { IsSurviveMode: true };
        if (_progressBar.Exists())
        {
            _progressBar.SceneObject.SetActive(shown);
        }

        if (_progressLabel.Exists())
        {
            _progressLabel.SceneObject.SetActive(shown);
        }

        if (_barObject.Exists())
        {
            _barObject.SetActive(shown);
        }
    }
}
