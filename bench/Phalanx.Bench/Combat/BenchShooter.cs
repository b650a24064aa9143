using Phalanx.Engine;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Squad.Weapons;

namespace Phalanx.Bench.Combat;

/// <summary>
/// Stand-in for a soldier: on every ready notice it passes the facing test (its aiming part snaps to the
/// target, as a turned body would), starts the cooldown and shoots.
/// </summary>
public sealed class BenchShooter : Component
{
    private Attacking _attacking = null!;
    private WeaponBase _weapon = null!;

    public long Shots { get; private set; }

    public void Initialize(Attacking attacking, WeaponBase weapon)
    {
        _attacking = attacking;
        _weapon = weapon;
        _attacking.OnReady += OnReady;
    }

    private void OnReady(IDamageTarget target)
    {
        var aim = _weapon.Transform;
        aim.Rotation = Phalanx.Engine.MathUtil.YawTowards(Aim.Horizontal(aim.Position, target.Transform.Position));
        if (!Facing.SoldierMayShoot(aim, target.Transform.Position))
        {
            return;
        }

        _attacking.Attack();
        _weapon.Shoot(target);
        Shots++;
    }
}
