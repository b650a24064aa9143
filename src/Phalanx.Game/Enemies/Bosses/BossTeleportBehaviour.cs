using Phalanx.Engine.Content;
using Phalanx.Game.Core.Utils;
using Phalanx.Game.Squad.Controller;
using Phalanx.Game.Squad.Stats;

namespace Phalanx.Game.Enemies.Bosses;

/// <summary>
/// The boss jumps to a random walkable point around itself each time it has lost another share of its start
/// health, counted from the previous jump.
/// </summary>
public sealed class BossTeleportBehaviour : BossBaseBehaviour
{
    [Tunable]
    [Range(0.01, 1)]
    private float _hpReductionPercentToActivate = 0.25f;

    [Tunable]
    [Range(0, 200)]
    private float _minTeleportRadius = 4f;

    [Tunable]
    [Range(0, 200)]
    private float _maxTeleportRadius = 8f;

    // After a search that found no point, the next try waits this long, so the other behaviours run meanwhile.
    [Tunable]
    [Range(0, 60)]
    private float _retryDelay = 1f;

    private float _borderHp = float.MinValue;

    /// <summary>The health at or below which the next jump becomes ready.</summary>
    public float BorderHp => _borderHp;

    /// <summary>Jumps made.</summary>
    public int Teleports { get; private set; }

    /// <summary>Sets the designer values (tests, tools).</summary>
    internal void Configure(float hpReductionPercentToActivate, float minTeleportRadius, float maxTeleportRadius)
    {
        _hpReductionPercentToActivate = hpReductionPercentToActivate;
        _minTeleportRadius = minTeleportRadius;
        _maxTeleportRadius = maxTeleportRadius;
    }

    public override void Initialize(PlayerController? playerController, StatsController? statsController)
    {
        base.Initialize(playerController, statsController);
        Ready = false;
        if (Boss is { } boss)
        {
            _borderHp = boss.StartHp - (boss.StartHp * _hpReductionPercentToActivate);
        }
    }

    public override void Activate()
    {
        base.Activate();
        if (Boss is not { } boss)
        {
            return;
        }

        var previousBorder = _borderHp;
        _borderHp = boss.RemainHp - (boss.StartHp * _hpReductionPercentToActivate);
        if (!Teleport(boss))
        {
            _borderHp = previousBorder;
        }
    }

    protected override void OnRemainHpChanged(float current, float start)
    {
        if (current <= _borderHp && !Ready)
        {
            Ready = true;
        }
    }

    private bool Teleport(EnemyBoss boss)
    {
        Ready = false;
        if (NavmeshUtils.GetRandomPoint(World, boss.Transform.Position, _minTeleportRadius, _maxTeleportRadius, out var point, _minTeleportRadius))
        {
            boss.SetPosition(point);
            Teleports++;
            Diactivate();
            return true;
        }

        // No point found: step aside for the other behaviours and try again shortly, rather than staying active
        // and keeping them from running for the rest of the fight.
        Diactivate();
        SetCooldown(_retryDelay);
        return false;
    }
}
