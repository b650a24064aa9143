using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Physics;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Squad.Weapons.Settings;

namespace Phalanx.Game.Squad.Weapons;

/// <summary>
/// Explodes once, on its first hit: full damage to the target it hit, splash damage to every other collider
/// within the explosion radius, then it lingers two seconds for the blast effect. A rocket that hits nothing
/// just runs out of travel.
/// </summary>
public class BulletRocket : Bullet
{
    private const float LINGER = 2f;

    [Tunable]
    private string[] _splashLayers = Array.Empty<string>();

    [Tunable]
    private SceneObject? _explodeFx = null;

    [Tunable]
    private SceneObject? _main = null;

    private RocketInfo? _rocketInfo;
    private bool _isTriggered;
    private LayerMaskCache _splashMask;

    public bool IsTriggered => _isTriggered;

    public RocketInfo? RocketInfo => _rocketInfo;

    /// <summary>The blast effect, inactive until the explosion.</summary>
    public SceneObject? ExplodeFx
    {
        get => _explodeFx;
        set => _explodeFx = value;
    }

    /// <summary>The visible rocket, removed at the blast.</summary>
    public SceneObject? Main
    {
        get => _main;
        set => _main = value;
    }

    /// <summary>Layers the blast reaches; from the template's layer names unless set in code.</summary>
    public int SplashMask
    {
        get => _splashMask.Get(World, _splashLayers);
        set => _splashMask.Set(value);
    }

    public override void Shoot(object info, float damageMultiplier, float bulletSpeedMultiplier, bool isCrit)
    {
        _rocketInfo = info as RocketInfo
            ?? throw new ArgumentException($"A rocket cannot be armed with {info?.GetType().Name ?? "nothing"}.", nameof(info));
        base.Shoot(info, damageMultiplier, bulletSpeedMultiplier, isCrit);
        _isTriggered = false;
    }

    protected override void ApplyDamageInternal(IDamageTarget target)
    {
        if (_isTriggered)
        {
            return;
        }

        _isTriggered = true;
        var info = _rocketInfo!;
        var critFactor = IsCrit ? info.CritDamageMultiplier : 1f;
        target.ApplyDamage(new DamageInfo(info.Damage * critFactor * DamageMultiplier, Forward, info.PushDistance, 0f, IsCrit));
        Splash(target, info, critFactor);

        Speed = 0f;
        if (_explodeFx.Exists())
        {
            _explodeFx!.SetActive(true);
        }

        if (_main.Exists())
        {
            World.Destroy(_main);
        }

        Despawn(LINGER);
    }

    private void Splash(IDamageTarget directTarget, RocketInfo info, float critFactor)
    {
        var physics = World.GetService<PhysicsWorld>();
        if (physics is null)
        {
            return;
        }

        var center = Transform.Position;
        var damage = info.SplashDamage * critFactor * DamageMultiplier;
        var hits = ColliderLists.Rent();
        try
        {
            physics.OverlapSphere(center, info.ExplodeRadius, SplashMask, hits);
            foreach (var collider in hits)
            {
                var victim = collider.FindDamageTarget();
                if (victim is null || ReferenceEquals(victim, directTarget) || !victim.IsPresent())
                {
                    continue;
                }

                var away = victim.Transform.Position - center;
                var direction = away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : Vector3.Zero;
                victim.ApplyDamage(new DamageInfo(damage, direction, info.PushDistance, 0f, IsCrit));
            }
        }
        finally
        {
            ColliderLists.Return(hits);
        }
    }
}
