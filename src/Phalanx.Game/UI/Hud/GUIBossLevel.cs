using System.Globalization;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Ui;
using Phalanx.Game.Core;
using Phalanx.Game.Enemies;
using Phalanx.Game.Levels.MapObjects;

namespace Phalanx.Game.UI.Hud;

/// <summary>
/// The boss panel: hidden until a boss fight starts, then the boss's name and its health as a bar and as
/// "{0}/{1} 生命值", following every health change of the boss.
/// </summary>
public sealed class GUIBossLevel : Component
{
    public const string HP_FORMAT = "{0}/{1} 生命值";

    [Tunable]
    private UiLabel? _hpLabel = null;

    [Tunable]
    private UiLabel? _nameLabel = null;

    [Tunable]
    private GUIRectProgressBar? _hpBar = null;

    [Tunable]
    private SceneObject? _rootObject = null;

    [Tunable]
    private string _hpFormat = HP_FORMAT;

    private EnemyBase? _boss;

    public EnemyBase? Boss => _boss;

    /// <summary>The health text: the remaining health clamped at 0 and cut to an integer, over the start health.</summary>
    public static string HpText(Phalanx.Engine.World world, string format, float remaining, float start) =>
        SafeFormat.Format(world, format, (int)Math.Max(0f, remaining), start.ToString("G7", CultureInfo.InvariantCulture));

    protected override void OnBecameActive()
    {
        SetRootActive(false);
        GameEvents.OnBossFightStarted += OnBossFightStarted;

        // Coming back from another screen (pause) mid-fight picks the running fight up again.
        foreach (var fight in World.FindAll<MapObjectBossFight>())
        {
            if (fight.Boss is { IsAlive: true })
            {
                OnBossFightStarted(fight);
                if (fight.Boss.StartHp > 0f)
                {
                    OnRemainHpChanged(fight.Boss.RemainHp, fight.Boss.StartHp);
                }

                break;
            }
        }
    }

    protected override void OnBecameInactive()
    {
        GameEvents.OnBossFightStarted -= OnBossFightStarted;
        Unbind();
    }

    private void OnBossFightStarted(MapObjectBossFight fight)
    {
        if (fight.Boss is not { } boss || !boss.Exists())
        {
            return;
        }

        Unbind();
        _boss = boss;
        SetRootActive(true);
        if (_nameLabel.Exists())
        {
            _nameLabel!.Text = boss is IDisplayName named ? named.DisplayName : boss.SceneObject.Name;
        }

        boss.OnRemainHpChanged += OnRemainHpChanged;
    }

    private void OnRemainHpChanged(float remaining, float start)
    {
        _hpBar?.FillAmount(start > 0f ? remaining / start : 0f);
        if (_hpLabel.Exists())
        {
            _hpLabel!.Text = HpText(World, _hpFormat, remaining, start);
        }
    }

    private void Unbind()
    {
        if (_boss is not null)
        {
            _boss.OnRemainHpChanged -= OnRemainHpChanged;
            _boss = null;
        }
    }

    private void SetRootActive(bool active)
    {
        if (_rootObject.Exists())
        {
            _rootObject!.SetActive(active);
        }
    }
}
