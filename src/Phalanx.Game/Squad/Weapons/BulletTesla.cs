using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Physics;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Squad.Weapons.Settings;

namespace Phalanx.Game.Squad.Weapons;

/// <summary>
/// Flies as a plain bullet until its first hit, then jumps from target to target, each hurt once, until it
/// has hurt rebounds-count targets or finds no further one within the rebound distance.
/// </summary>
public class BulletTesla : Bullet
{
    [Tunable]
    private string[] _targetLayers = Array.Empty<string>();

    private TeslaGunInfo? _teslaInfo;
    private int _reboundsRemain;
    private bool _isTriggered;
    private IDamageTarget? _damageTarget;
    private readonly List<IDamageTarget> _damagedTargets = new(4);
    private LayerMaskCache _targetMask;

    public bool IsTriggered => _isTriggered;

    public int ReboundsRemain => _reboundsRemain;

    /// <summary>The target being chased after a hit.</summary>
    public IDamageTarget? DamageTarget => _damageTarget;

    public IReadOnlyList<IDamageTarget> DamagedTargets => _damagedTargets;

    public int TargetMask
    {
        get => _targetMask.Get(World, _targetLayers);
        set => _targetMask.Set(value);
    }

    public override void Shoot(object info, float damageMultiplier, float bulletSpeedMultiplier, bool isCrit)
    {
        _teslaInfo = info as TeslaGunInfo
            ?? throw new ArgumentException($"A tesla bullet cannot be armed with {info?.GetType().Name ?? "nothing"}.", nameof(info));
        base.Shoot(info, damageMultiplier, bulletSpeedMultiplier, isCrit);
        _reboundsRemain = _teslaInfo.ReboundsCount;
        _isTriggered = false;
        _damageTarget = null;
        _damagedTargets.Clear();
    }

    protected override void UpdateBullet()
    {
        if (!_isTriggered)
        {
            base.UpdateBullet();
            return;
        }

        if (IsSpent)
        {
            return;
        }

        if (!_damageTarget.IsAlive())
        {
            _damageTarget = FindNextTarget();
            _reboundsRemain--;
            if (!_damageTarget.IsAlive() || _reboundsRemain <= 0)
            {
                Despawn();
                return;
            }
        }

        var target = _damageTarget!;
        var position = Transform.Position;
        var targetPosition = target.Transform.Position;
        var step = Speed * Time.DeltaTime;

        // A target already touching the bullet sends no new enter notice, and one above or below the bullet's
        // flight is never touched: hit it on touching or on arrival over it, or the chase never ends.
        if (IsTouching(target) || MathUtil.HorizontalDistance(position, targetPosition) <= step)
        {
            ApplyDamageInternal(target);
            return;
        }

        var direction = Aim.Horizontal(position, targetPosition);
        SetForward(direction);
        Transform.Position = position + (direction * step);
    }

    protected override void ApplyDamageInternal(IDamageTarget target)
    {
        if (IsSpent || _damagedTargets.Contains(target))
        {
            return;
        }

        _isTriggered = true;
        var info = _teslaInfo!;
        var damage = info.Damage * DamageMultiplier * (IsCrit ? info.CritDamageMultiplier : 1f);
        target.ApplyDamage(new DamageInfo(damage, Forward, info.PushDistance, 0f, IsCrit));
        SpawnHitFx();
        _damagedTargets.Add(target);
        _reboundsRemain--;
        _damageTarget = _reboundsRemain > 0 ? FindNextTarget() : null;
        if (_damageTarget is null)
        {
            Despawn();
        }
    }

    /// <summary>The nearest collider on the ground plane within the rebound distance whose target is alive and not yet hurt.</summary>
    private IDamageTarget? FindNextTarget()
    {
        var physics = World.GetService<PhysicsWorld>();
        if (physics is null || _teslaInfo is null)
        {
            return null;
        }

        var position = Transform.Position;
        var hits = ColliderLists.Rent();
        try
        {
            physics.OverlapSphere(position, _teslaInfo.MaxReboundDistance, TargetMask, hits);
            IDamageTarget? best = null;
            var bestDistance = float.PositiveInfinity;
            foreach (var collider in hits)
            {
                var candidate = collider.FindDamageTarget();
                if (!candidate.IsAlive() || _damagedTargets.Contains(candidate!))
                {
                    continue;
                }

                var d = MathUtil.HorizontalDistance(position, collider.Transform.Position);
                if (d < bestDistance)
                {
                    best = candidate;
                    bestDistance = d;
                }
            }

            return best;
        }
        finally
        {
            ColliderLists.Return(hits);
        }
    }

    private bool IsTouching(IDamageTarget target)
    {
        var theirs = target.TargetCollider;
        if (!theirs.Exists() || !theirs!.Enabled)
        {
            return false;
        }

        foreach (var component in SceneObject.Components)
        {
            if (component is Collider own && own.Enabled && own.Overlaps(theirs))
            {
                return true;
            }
        }

        return false;
    }
}
