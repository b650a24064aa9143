using System.Numerics;
using Phalanx.Engine.Content;
using Phalanx.Game.Squad.Combat;

namespace Phalanx.Game.Squad.Weapons;

/// <summary>Hits the target directly when it is closer than the reach; melee enemies and bosses carry it.</summary>
public class WeaponMelee : WeaponBase
{
    [Tunable]
    [Range(0, 1_000_000)]
    private float _damage = 10f;

    [Tunable]
    [Range(0, 100)]
    private float _distanceToHit = 2f;

    private IDamageTarget? _target;

    public float Damage
    {
        get => _damage;
        set => _damage = value;
    }

    public float DistanceToHit
    {
        get => _distanceToHit;
        set => _distanceToHit = value;
    }

    /// <summary>The last target swung at.</summary>
    public IDamageTarget? Target => _target;

    public override void Shoot(IDamageTarget target)
    {
        if (!target.IsPresent())
        {
            return;
        }

        _target = target;
        base.Shoot(target);
        if (Vector3.Distance(Transform.Position, target.Transform.Position) < _distanceToHit)
        {
            target.ApplyDamage(new DamageInfo(_damage * DamageValue, Transform.Forward, 0f, 0f, false));
        }
    }
}
