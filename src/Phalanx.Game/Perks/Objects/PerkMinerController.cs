/*
 * Follows the squad and lays pooled mines under it, keeping a list of those it has laid. Each
 * frame OnUpdate moves the controller, and once the cooldown has run out it asks IsSpawnAllowed
 * about spacing and then calls Lay, which checks the count and takes a mine from the pool. Mines
 * that are gone, triggered or disabled count as spent and block neither check. OnDestroyed returns
 * the mines still armed to the pool.
 */
using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Game.Squad.Controller;
using Phalanx.Game.Squad.Stats;

namespace Phalanx.Game.Perks.Objects;

/// <summary>
/// Lays a mine on the ground where the squad stands, one per cooldown, while no armed mine lies close by
/// and fewer than the maximum are armed.
/// </summary>
public sealed class PerkMinerController : PerkBaseController
{
    [Tunable]
    private Template? _mineTemplate = null;

    private PerkMinerSettings? _settings;
    private PlayerController? _playerController;
    private readonly List<BulletMine> _mines = new();
    private float _remainCooldown;

    /// <summary>
    /// May still hold spent mines, because they are dropped only when Lay runs.
    /// </summary>
    public IReadOnlyList<BulletMine> Mines => _mines;

    public override void Initialize(PerkSettings perkSettings)
    {
        base.Initialize(perkSettings);
        _settings = perkSettings as PerkMinerSettings
            ?? throw new ArgumentException($"The miner perk needs miner settings, not {perkSettings.GetType().Name}.", nameof(perkSettings));
        _playerController = FindPlayerController();
        _remainCooldown = 0f;
    }

    public override void Reload() => _playerController = FindPlayerController();

    protected override void OnUpdate()
    {
        if (_settings is null || !_playerController.Exists())
        {
            return;
        }

        Transform.Position = _playerController.Position;
        // When spacing or the maximum refuses a mine, the cooldown stays at or below zero, so the
        // attempt repeats every frame until one is laid.
        if (_remainCooldown <= 0f && IsSpawnAllowed())
        {
            Lay();
        }

        // Runs in the laying frame too: with a cooldown of 1 and frames of 0.25 the value goes
        // 0.75, 0.5, 0.25, 0, and the next mine comes on the fourth frame after the last.
        _remainCooldown -= Time.DeltaTime;
    }

    protected override void OnDestroyed()
    {
        foreach (var mine in _mines)
        {
            if (mine.Exists() && !mine.IsTriggered)
            {
                World.Pool.Release(mine.SceneObject);
            }
        }

        _mines.Clear();
    }

    private static readonly Predicate<BulletMine> Spent = IsSpent;

    private static bool IsSpent(BulletMine mine) => !mine.Exists() || mine.IsTriggered || !mine.IsActiveAndEnabled;

    private bool IsSpawnAllowed()
    {
        var squad = _playerController!.Position;
        var min = _settings!.MinDistanceBetweenMines;
        foreach (var mine in _mines)
        {
            if (IsSpent(mine))
            {
                continue;
            }

            var d = mine.Transform.Position - squad;
            // Height is ignored. With a minimum of 2, an offset of (1, 1) on the ground gives 2 <
            // 4 and blocks, while a mine exactly 2 away does not.
            d.Y = 0f;
            if (d.LengthSquared() < min * min)
            {
                return false;
            }
        }

        return true;
    }

    private void Lay()
    {
        // Must come before the count check, or spent mines would fill the maximum: five entries
        // with one triggered leave four, so a fifth may be laid.
        _mines.RemoveAll(Spent);
        if (_mineTemplate is null || _mines.Count >= _settings!.MaxMinesCount)
        {
            return;
        }

        var position = Transform.Position with { Y = 0f };
        // Placed under the controller's parent and not the controller itself, which moves with the
        // squad every frame.
        var obj = World.Pool.Get(_mineTemplate, position, Quaternion.Identity, SceneObject.Transform.Parent?.SceneObject);
        var mine = obj.GetComponent<BulletMine>()
            ?? throw new InvalidOperationException($"The mine template '{_mineTemplate.Path}' has no BulletMine.");
        var damage = _settings.BaseDamage * (_playerController!.StatsController?.GetStat(StatType.DAMAGE)?.Value ?? 1f);
        mine.Initialize(damage, _settings.ExplodeRadius, _settings.MineTriggerRadius);
        _remainCooldown = _settings.Cooldown;
        _mines.Add(mine);
    }
}
