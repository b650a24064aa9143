/*
 * Activation decides whether the counter applies: the current level must be of type GeneralSurvive
 * and a live IWaveProgress service must be found. Only then is the generator kept and its wave
 * event followed until deactivation, so a non-null generator field also means there is a
 * subscription to undo.
 */
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Ui;
using Phalanx.Game.Core;
using Phalanx.Game.Levels;
using Phalanx.Game.Levels.Lifecycle;

namespace Phalanx.Game.UI.Hud;

/// <summary>The wave counter "{0}/{1}" of a survive wave level; hidden in every other level or without a wave generator.</summary>
public sealed class GUISurviveScrore : Component
{
    public const string PROGRESS_FORMAT = "{0}/{1}";

    [Tunable]
    private UiLabel? _progressLabel = null;

    [Tunable]
    private SceneObject? _labelObject = null;

    private IWaveProgress? _enemyGenerator;

    public IWaveProgress? EnemyGenerator => _enemyGenerator;

    protected override void OnBecameActive()
    {
        _enemyGenerator = null;
        if (World.FindService<ICurrentLevel>()?.LevelType == LevelType.GeneralSurvive
            && World.FindService<IWaveProgress>() is { } generator && generator.ExistsObject())
        {
            _enemyGenerator = generator;
            _enemyGenerator.OnWaveCompleted += OnWaveCompleted;
            // The handler is called by hand to fill the label before any wave event: wave 2 of 5
            // reads "2/5".
            OnWaveCompleted(generator.CurrentWave, generator.WavesCount);
        }

        if (_labelObject.Exists())
        {
            // Runs in both cases, so a label left visible by an earlier activation is hidden when
            // no generator was kept.
            _labelObject!.SetActive(_enemyGenerator is not null);
        }
    }

    protected override void OnBecameInactive()
    {
        if (_enemyGenerator is not null)
        {
            _enemyGenerator.OnWaveCompleted -= OnWaveCompleted;
            _enemyGenerator = null;
        }
    }

    private void OnWaveCompleted(int currentWave, int wavesCount)
    {
        if (_progressLabel.Exists())
        {
            _progressLabel!.Text = SafeFormat.Format(World, PROGRESS_FORMAT, currentWave, wavesCount);
        }
    }
}
