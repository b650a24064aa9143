using Phalanx.Game.Squad.Combat;

namespace Phalanx.Game.Squad.Weapons;

/// <summary>Hurts everything it passes until its travel runs out; never critical.</summary>
public class BulletPiercing : Bullet
{
    protected override void ApplyDamageInternal(IDamageTarget target)
    {
        var info = Info!;
        target.ApplyDamage(new DamageInfo(info.Damage * DamageMultiplier, Forward, info.PushDistance, 0f, false));
        SpawnHitFx();
    }
}
